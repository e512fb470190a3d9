using System.Globalization;
using System.Text;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// Int values by key, kept as a human-readable file ("key = value" per line). Saving is atomic (see
/// <see cref="AtomicFile"/>), so a crash during a save leaves the previous file intact. A damaged file is moved
/// aside as a backup and logged, and every line of it that still reads is kept. A save that fails is logged,
/// counted and tried again at the next save; the values stay in memory meanwhile. Companion files of the
/// profile (<see cref="Attach"/>) count their failed saves here too and are retried at the same save points.
/// </summary>
public sealed class PreferencesStore
{
    public const string Header = "# Trailblaze preferences: one 'key = value' per line, values are whole numbers.";
    public const string Footer = "# end";

    /// <summary>A real file holds a few dozen lines; anything near this is not ours and is not read whole.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>How many faults of one damaged file are logged one by one.</summary>
    private const int MaxLoggedProblems = 10;

    // Room for every key a profile holds, so a key first set in play (a new mission's counter) grows nothing.
    private readonly Dictionary<string, int> _values = new(KeyRoom, StringComparer.Ordinal);
    private const int KeyRoom = 128;

    /// <summary>Changes whenever a value is written, removed or loaded, so what is read from the values can be kept until then.</summary>
    public int Version { get; private set; }

    // The keys of one set of key bindings as last read from this store, with the version they were read at
    // (see KeyBindings): the controls ask for their keys every frame. Made with the store, so no frame allocates.
    internal object? BoundKeysOf;
    internal int BoundKeysVersion = -1;
    internal int[] BoundKeys = new int[8];
    private readonly List<IProfileCompanion> _companions = new();
    private readonly EngineLog? _log;
    private int _ownSaveErrors;
    private string? _ownSaveError;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferencesStore(EngineLog? log = null) => _log = log;

    /// <summary>
    /// A store kept in <paramref name="filePath"/>; loads it now. A <paramref name="readOnly"/> store only reads:
    /// it never writes, moves or creates a file (another game holds the profile).
    /// </summary>
    public PreferencesStore(string filePath, EngineLog? log = null, bool readOnly = false)
    {
        _log = log;
        FilePath = filePath;
        ReadOnly = readOnly;
        if (!readOnly) _file = new AtomicFileWriter(filePath);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True when saves never reach the file (the profile is held by another game).</summary>
    public bool ReadOnly { get; }

    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>Saves that did not reach the file, over the life of the store, its companions' included.</summary>
    public int SaveErrors
    {
        get
        {
            int n = _ownSaveErrors;
            for (int i = 0; i < _companions.Count; i++) n += _companions[i].SaveErrors;
            return n;
        }
    }

    /// <summary>
    /// Why the last save failed (this file's, else a companion's); null once every file's last save succeeded
    /// (or none failed).
    /// </summary>
    public string? LastSaveError
    {
        get
        {
            if (_ownSaveError != null) return _ownSaveError;
            for (int i = 0; i < _companions.Count; i++)
                if (_companions[i].LastSaveError is string e) return e;
            return null;
        }
    }

    /// <summary>
    /// Makes <paramref name="companion"/> a file of this profile: its failed saves count as the profile's, and
    /// while its last save failed it is saved again at each of this store's save points.
    /// </summary>
    public void Attach(IProfileCompanion companion)
    {
        if (!_companions.Contains(companion)) _companions.Add(companion);
    }

    /// <summary>Where a damaged file was moved to on load, if that happened.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>True when the file was damaged on load (some or all of its values were lost).</summary>
    public bool LoadedFromDamagedFile { get; private set; }

    /// <summary>True when a companion file of the profile was damaged on load.</summary>
    public bool CompanionLoadedFromDamagedFile
    {
        get
        {
            for (int i = 0; i < _companions.Count; i++)
                if (_companions[i].LoadedFromDamagedFile) return true;
            return false;
        }
    }

    /// <summary>How many values of a damaged file were kept.</summary>
    public int RecoveredValues { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!IsUsableKey(key)) throw new ArgumentException($"Unusable preferences key '{key}'.", nameof(key));
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        Version++;
        IsDirty = true;
    }

    public static bool IsUsableKey(string key) =>
        !string.IsNullOrEmpty(key) && key.AsSpan().IndexOfAny("=\r\n") < 0 && !key.StartsWith('#') && key.Trim() == key;

    /// <summary>An in-memory store holding the same values; nothing done to it reaches this store's file.</summary>
    public PreferencesStore InMemoryCopy()
    {
        var copy = new PreferencesStore(_log);
        foreach (var (k, v) in _values) copy._values[k] = v;
        return copy;
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        Version++;
        IsDirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        Version++;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file atomically. Nothing is written when nothing changed since the last good
    /// save. Failures are logged and counted; the values stay in memory and the next save tries again. A
    /// companion whose last save failed is saved again too.
    /// </summary>
    public void Save()
    {
        SaveOwn();
        for (int i = 0; i < _companions.Count; i++)
            if (_companions[i].LastSaveError != null) _companions[i].Save();
    }

    private void SaveOwn()
    {
        SaveCount++;
        if (FilePath == null) { IsDirty = false; return; }
        if (ReadOnly) return;
        if (!IsDirty && _ownSaveError == null && File.Exists(FilePath)) return;
        try
        {
            // (The text buffers are the store's own: one save at a time writes them.)
            lock (_text) _file!.Write(Serialize());
            IsDirty = false;
            if (_ownSaveError != null) _log?.Info($"Preferences saved to {FilePath} again.");
            _ownSaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _ownSaveErrors++;
            // Log a failure once, not at every save point while it lasts (the notice keeps its text meanwhile).
            if (AtomicFile.SameFailure(_ownSaveError, e.Message)) return;
            _log?.Error($"Could not save preferences to {FilePath}: {e.Message}");
            _ownSaveError = e.Message;
        }
    }

    // Kept between saves (a run's end saves, and so does every pause): the text is written into the same
    // buffer each time, and the keys are sorted again only when the set of keys changed (in place: keys first set
    // during play, a new mission's counter, come in at save points too).
    private readonly AtomicFileWriter? _file;
    private readonly Utf8TextBuffer _text = new();
    private string[] _sortedKeys = new string[KeyRoom];
    private int _sortedCount;

    private ReadOnlySpan<byte> Serialize()
    {
        if (_sortedCount != _values.Count || !SameKeys()) SortKeys();
        var text = _text.Clear();
        text.Append(Header).Append('\n');
        for (int i = 0; i < _sortedCount; i++)
        {
            string k = _sortedKeys[i];
            text.Append(k).Append(" = ").Append(_values[k]).Append('\n');
        }
        text.Append(Footer).Append('\n');
        return text.Bytes;
    }

    private bool SameKeys()
    {
        for (int i = 0; i < _sortedCount; i++)
            if (!_values.ContainsKey(_sortedKeys[i])) return false;
        return true;
    }

    private void SortKeys() => _sortedCount = OrdinalKeys.SortInto(_values, ref _sortedKeys);

    private void Load()
    {
        if (FilePath == null) return;
        if (!ReadOnly) AtomicFile.RemoveLeftoverTemporaries(FilePath);
        var status = AtomicFile.TryRead(FilePath, MaxFileBytes, out byte[] bytes, out string readProblem);
        switch (status)
        {
            case AtomicFile.ReadStatus.Missing:
                return;
            case AtomicFile.ReadStatus.NotARegularFile when Directory.Exists(FilePath):
                // Nothing to keep; saves fail (and say so) until the folder is out of the way.
                _log?.Error($"Could not read preferences {FilePath}: {readProblem}; starting from defaults.");
                LoadedFromDamagedFile = true;
                return;
            case AtomicFile.ReadStatus.NotARegularFile or AtomicFile.ReadStatus.Failed:
                // Whatever is there is kept aside rather than overwritten by the next save.
                _log?.Error($"Could not read preferences {FilePath}: {readProblem}; starting from defaults.");
                LoadedFromDamagedFile = true;
                MoveAside();
                return;
        }
        var problems = new List<string>();
        if (status == AtomicFile.ReadStatus.TooLarge) problems.Add(readProblem + "; only its first part was read");
        // Invalid bytes become replacement characters, which no key or number contains by accident.
        string text = new UTF8Encoding(false, false).GetString(bytes);
        bool clean = Parse(text, _values, problems) && status == AtomicFile.ReadStatus.Read;
        Version++;
        if (clean) return;

        LoadedFromDamagedFile = true;
        RecoveredValues = _values.Count;
        for (int i = 0; i < problems.Count && i < MaxLoggedProblems; i++)
            _log?.Warning($"Preferences file {FilePath}: {problems[i]}.");
        if (problems.Count > MaxLoggedProblems)
            _log?.Warning($"Preferences file {FilePath}: {problems.Count - MaxLoggedProblems} more faults.");
        if (ReadOnly)
        {
            _log?.Error($"Preferences file {FilePath} is damaged; kept {RecoveredValues} values (the file is left as it is).");
            return;
        }
        MoveAside();
        _log?.Error($"Preferences file {FilePath} is damaged; kept it as {BackupPath} and recovered {RecoveredValues} {(RecoveredValues == 1 ? "value" : "values")}.");
        // The recovered values are written out at the next save.
        IsDirty = true;
    }

    private void MoveAside()
    {
        if (!ReadOnly && FilePath != null) BackupPath = AtomicFile.KeepAside(FilePath, _log);
    }

    /// <summary>
    /// Parses the file format, keeping every line that reads. Returns false when something was wrong, with one
    /// entry per fault in <paramref name="problems"/>: a line that is not "key = value", a value that is not a
    /// whole number, a key given twice (the first is kept), text after the end marker, a missing end marker
    /// (the file is truncated: its last line, which may be cut short, is not trusted).
    /// </summary>
    public static bool Parse(string text, Dictionary<string, int> into, List<string> problems)
    {
        int before = problems.Count;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Without a final line feed the last line may have been cut in the middle of its number.
        int usable = text.EndsWith('\n') ? lines.Length : lines.Length - 1;
        bool sawFooter = false, reportedAfterFooter = false;
        for (int i = 0; i < usable; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (line == Footer) { sawFooter = true; continue; }
            if (line.StartsWith('#')) continue;
            if (sawFooter && !reportedAfterFooter) { problems.Add($"text after the end marker on line {i + 1}"); reportedAfterFooter = true; }
            int eq = line.IndexOf('=');
            string key = eq > 0 ? line[..eq].Trim() : "";
            if (!IsUsableKey(key)) { problems.Add($"line {i + 1} is not 'key = value'"); continue; }
            if (!int.TryParse(line[(eq + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                problems.Add($"line {i + 1} ('{key}') has no whole-number value");
                continue;
            }
            if (!into.TryAdd(key, value)) problems.Add($"line {i + 1} gives '{key}' a second time; the first value is kept");
        }
        if (usable < lines.Length && lines[^1].Trim().Length > 0)
            problems.Add($"the last line ({lines.Length}) is cut short");
        if (!sawFooter) problems.Add("the end marker is missing (the file is truncated)");
        return problems.Count == before;
    }
}
