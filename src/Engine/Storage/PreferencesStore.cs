using System.Globalization;
using System.Text;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// Int values by key, kept as a human-readable file ("key = value" per line). Saving is atomic
/// (<see cref="AtomicFile"/>), so a crash during a save leaves the previous file intact. A damaged file is
/// moved aside as a backup and logged, and the game starts from defaults.
/// </summary>
public sealed class PreferencesStore
{
    public const string Header = "# Trailblaze preferences: one 'key = value' per line, values are whole numbers.";
    public const string Footer = "# end";
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferencesStore(EngineLog? log = null) => _log = log;

    /// <summary>A store kept in <paramref name="filePath"/>; loads it now.</summary>
    public PreferencesStore(string filePath, EngineLog? log = null)
    {
        _log = log;
        FilePath = filePath;
        Load();
    }

    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>Where a damaged file was moved to on load, if that happened.</summary>
    public string? BackupPath { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (string.IsNullOrEmpty(key) || key.AsSpan().IndexOfAny("=\r\n") >= 0 || key.StartsWith('#') || key.Trim() != key)
            throw new ArgumentException($"Unusable preferences key '{key}'.", nameof(key));
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>An in-memory store holding the same values; nothing done to it reaches this store's file.</summary>
    public PreferencesStore InMemoryCopy()
    {
        var copy = new PreferencesStore(_log);
        foreach (var (k, v) in _values) copy._values[k] = v;
        return copy;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store to its file atomically. Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        SaveCount++;
        if (FilePath == null) { IsDirty = false; return; }
        try
        {
            var sb = new StringBuilder();
            sb.Append(Header).Append('\n');
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys) sb.Append(k).Append(" = ").Append(_values[k].ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append(Footer).Append('\n');
            AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(sb.ToString()));
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not read preferences {FilePath}: {e.Message}; starting from defaults.");
            return;
        }
        if (!TryParse(text, _values, out string? problem))
        {
            _values.Clear();
            BackupPath = AtomicFile.KeepAside(FilePath, _log);
            _log?.Error($"Preferences file {FilePath} is damaged ({problem}); kept it as {BackupPath} and started from defaults.");
        }
    }

    /// <summary>Parses the file format; false with a reason when the file is damaged or truncated.</summary>
    public static bool TryParse(string text, Dictionary<string, int> into, out string? problem)
    {
        problem = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool sawFooter = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (sawFooter) { problem = $"text after the end marker on line {i + 1}"; return false; }
            if (line == Footer) { sawFooter = true; continue; }
            if (line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { problem = $"line {i + 1} is not 'key = value'"; return false; }
            string key = line[..eq].Trim();
            if (!int.TryParse(line[(eq + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                problem = $"line {i + 1} has no whole-number value";
                return false;
            }
            into[key] = value;
        }
        if (!sawFooter) { problem = "the end marker is missing (the file is truncated)"; return false; }
        return true;
    }
}
