using System.Globalization;
using System.Text;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Progression;

/// <summary>One finished run as the records keep it.</summary>
public readonly record struct RunRecord(int Score, int Distance, int Currency, string Cause, DateOnly Date);

/// <summary>What booking a run changed in the records.</summary>
public readonly record struct RecordResult(int Rank, bool NewDailyBest);

/// <summary>
/// The player's records, in a file of their own beside the preferences: the ten best runs in order, the best
/// score of each recent daily run, and lifetime totals (runs, distance, gems, jumps, ducks, and how many runs
/// each cause ended). Saved atomically like the preferences; a damaged file is kept aside and logged, and every
/// line of it that still reads is kept. A save that fails counts as the profile's (the preferences beside them
/// report it and retry it at their save points). Without a file (tests, runs that must not touch the profile)
/// they live in memory.
/// </summary>
public sealed class RunRecords : IProfileCompanion
{
    public const int MaxBest = 10;
    public const int MaxDailyDays = 30;
    public const string FileName = "records.txt";
    public const string Header = "# Trailblaze records: best runs, daily bests and lifetime totals.";
    public const string Footer = "# end";

    // (Room for one past the ten, so booking a run grows nothing.)
    private readonly List<RunRecord> _best = new(MaxBest + 1);
    // By day, oldest first; read by position when saved (a sorted dictionary's enumerator allocates).
    private readonly SortedList<DateOnly, int> _daily = new(MaxDailyDays + 1);
    private readonly Dictionary<string, int> _endedBy = new(16, StringComparer.Ordinal);
    private readonly EngineLog? _log;

    /// <summary>Records kept in memory only.</summary>
    public RunRecords(EngineLog? log = null) => _log = log;

    /// <summary>
    /// Records kept in <paramref name="filePath"/>; loads it now. <paramref name="readOnly"/> records are read but
    /// never written, moved or created (another game holds the profile).
    /// </summary>
    public RunRecords(string filePath, EngineLog? log = null, bool readOnly = false)
    {
        _log = log;
        FilePath = filePath;
        ReadOnly = readOnly;
        if (!readOnly) _file = new AtomicFileWriter(filePath);
        Load();
    }

    /// <summary>
    /// The records file beside a preferences file (read-only when the preferences are), or in-memory records when
    /// there is none. Its failed saves are the preferences store's to report and retry. When the preferences were
    /// damaged, a best score they lost is taken back from the best run kept here.
    /// </summary>
    public static RunRecords Beside(PreferencesStore prefs, EngineLog? log)
    {
        if (prefs.FilePath == null) return new RunRecords(log);
        string folder = Path.GetDirectoryName(Path.GetFullPath(prefs.FilePath))!;
        var records = new RunRecords(Path.Combine(folder, FileName), log, prefs.ReadOnly);
        prefs.Attach(records);
        if (prefs.LoadedFromDamagedFile) records.RestoreBestScore(prefs);
        return records;
    }

    /// <summary>The preferences' key of the best score, which every finished run also books here.</summary>
    public const string BestScoreKey = "hiscore";

    private void RestoreBestScore(PreferencesStore prefs)
    {
        if (_best.Count == 0 || _best[0].Score <= prefs.GetInt(BestScoreKey, 0)) return;
        prefs.SetInt(BestScoreKey, _best[0].Score);
        _log?.Warning($"The best score {_best[0].Score} was taken back from the records.");
    }

    public string? FilePath { get; }

    /// <summary>True when saves never reach the file.</summary>
    public bool ReadOnly { get; }

    /// <summary>A real file holds a few dozen lines; anything near this is not ours and is not read whole.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Where a damaged file was moved to on load, if that happened.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>True when the file could not be read whole on load.</summary>
    public bool LoadedFromDamagedFile { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeded (or none failed).</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Saves that did not reach the file, over the life of the records.</summary>
    public int SaveErrors { get; private set; }

    /// <summary>The best runs, best first (equal scores in the order they were run).</summary>
    public IReadOnlyList<RunRecord> Best => _best;

    public int Runs { get; private set; }
    public long TotalDistance { get; private set; }
    public long TotalCurrency { get; private set; }
    public long TotalJumps { get; private set; }
    public long TotalDucks { get; private set; }

    /// <summary>How many runs each cause ended, by the words shown for it.</summary>
    public IReadOnlyDictionary<string, int> EndedBy => _endedBy;

    /// <summary>The best score of the daily run of <paramref name="day"/>, 0 when it was not played.</summary>
    public int DailyBest(DateOnly day) => _daily.TryGetValue(day, out int s) ? s : 0;

    public bool WasDailyPlayed(DateOnly day) => _daily.ContainsKey(day);

    /// <summary>
    /// Books a finished run: into the totals, into the best runs when it makes the ten, and as the day's daily
    /// best when it was the daily run of <paramref name="dailyDay"/> and beat that day's best. Saves at once.
    /// </summary>
    public RecordResult Add(RunRecord run, int jumps, int ducks, DateOnly? dailyDay = null)
    {
        run = run with { Cause = Clean(run.Cause) };
        Runs++;
        TotalDistance += Math.Max(0, run.Distance);
        TotalCurrency += Math.Max(0, run.Currency);
        TotalJumps += Math.Max(0, jumps);
        TotalDucks += Math.Max(0, ducks);
        if (run.Cause.Length > 0) _endedBy[run.Cause] = _endedBy.GetValueOrDefault(run.Cause) + 1;

        int rank = 0;
        if (run.Score > 0)
        {
            int at = 0;
            while (at < _best.Count && _best[at].Score >= run.Score) at++;
            if (at < MaxBest)
            {
                _best.Insert(at, run);
                if (_best.Count > MaxBest) _best.RemoveAt(_best.Count - 1);
                rank = at + 1;
            }
        }

        bool newDaily = false;
        if (dailyDay is DateOnly day)
        {
            int before = _daily.GetValueOrDefault(day);
            newDaily = run.Score > before;
            _daily[day] = Math.Max(before, run.Score);
            while (_daily.Count > MaxDailyDays) _daily.RemoveAt(0);
        }

        Save();
        return new RecordResult(rank, newDaily);
    }

    /// <summary>Words go into a line of the file; keep them to one line without the field separator.</summary>
    private static string Clean(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        // The game's own words are clean already: kept as they are, with no copy made.
        if (text.AsSpan().IndexOfAny("|\r\n\t") < 0 && !char.IsWhiteSpace(text[0]) && !char.IsWhiteSpace(text[^1])) return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text.Trim()) sb.Append(c is '|' or '\r' or '\n' or '\t' ? ' ' : c);
        return sb.ToString();
    }

    // ---- file ------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the records atomically. Failures are logged (once while the same one lasts) and counted; the
    /// records stay in memory and the next save writes them all.
    /// </summary>
    // Kept between saves (every run's end saves): the text goes into the same buffer each time.
    private readonly AtomicFileWriter? _file;
    private readonly Utf8TextBuffer _text = new(8192);
    private string[] _causes = new string[16];

    public void Save()
    {
        if (FilePath == null || ReadOnly) return;
        lock (_text) SaveText();
    }

    private void SaveText()
    {
        var text = _text.Clear();
        text.Append(Header).Append('\n');
        text.Append("# best = score|distance|gems|what ended it|date; daily = date|best score; ended = count|what ended it\n");
        text.Append("runs = ").Append(Runs).Append('\n');
        text.Append("distance = ").Append(TotalDistance).Append('\n');
        text.Append("gems = ").Append(TotalCurrency).Append('\n');
        text.Append("jumps = ").Append(TotalJumps).Append('\n');
        text.Append("ducks = ").Append(TotalDucks).Append('\n');
        SortCauses();
        for (int i = 0; i < _endedBy.Count; i++)
        {
            string c = _causes[i];
            text.Append("ended = ").Append(_endedBy[c]).Append('|').Append(c).Append('\n');
        }
        foreach (var r in _best)
            text.Append("best = ").Append(r.Score).Append('|').Append(r.Distance).Append('|').Append(r.Currency)
                .Append('|').Append(r.Cause).Append('|').Append(r.Date).Append('\n');
        for (int i = 0; i < _daily.Count; i++)
            text.Append("daily = ").Append(_daily.GetKeyAtIndex(i)).Append('|').Append(_daily.GetValueAtIndex(i)).Append('\n');
        text.Append(Footer).Append('\n');
        try
        {
            _file!.Write(text.Bytes);
            if (LastSaveError != null) _log?.Info($"Records saved to {FilePath} again.");
            LastSaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveErrors++;
            if (AtomicFile.SameFailure(LastSaveError, e.Message)) return;
            _log?.Error($"Could not save the records to {FilePath}: {e.Message}");
            LastSaveError = e.Message;
        }
    }

    // The causes in ordinal order, sorted in place (a sort with a comparer makes a delegate each time).
    private void SortCauses() => OrdinalKeys.SortInto(_endedBy, ref _causes);

    private void Load()
    {
        if (FilePath == null) return;
        var status = AtomicFile.TryRead(FilePath, MaxFileBytes, out byte[] bytes, out string readProblem);
        if (status == AtomicFile.ReadStatus.Missing) return;
        var problems = new List<string>();
        if (status is AtomicFile.ReadStatus.NotARegularFile or AtomicFile.ReadStatus.Failed)
        {
            _log?.Error($"Could not read the records {FilePath}: {readProblem}; starting without records.");
            LoadedFromDamagedFile = true;
            if (!Directory.Exists(FilePath)) MoveAside();
            return;
        }
        if (status == AtomicFile.ReadStatus.TooLarge) problems.Add(readProblem + "; only its first part was read");
        // Invalid bytes become replacement characters, which no number or date contains by accident.
        Parse(new UTF8Encoding(false, false).GetString(bytes), problems);
        if (problems.Count == 0) return;
        LoadedFromDamagedFile = true;

        for (int i = 0; i < problems.Count && i < 10; i++) _log?.Warning($"Records file {FilePath}: {problems[i]}.");
        if (ReadOnly)
        {
            _log?.Error($"Records file {FilePath} is damaged; kept what still reads (the file is left as it is).");
            return;
        }
        MoveAside();
        _log?.Error($"Records file {FilePath} is damaged; kept it as {BackupPath} and kept every line that still reads.");
        // What was recovered goes back into a good file at once.
        Save();
    }

    private void MoveAside()
    {
        if (!ReadOnly && FilePath != null) BackupPath = AtomicFile.KeepAside(FilePath, _log);
    }

    /// <summary>Reads every line that reads; each one that does not (and a missing end marker) is a problem.</summary>
    private void Parse(string text, List<string> problems)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool sawFooter = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (sawFooter) { problems.Add($"text after the end marker on line {i + 1}"); break; }
            if (line == Footer) { sawFooter = true; continue; }
            if (line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { problems.Add($"line {i + 1} is not 'key = value'"); continue; }
            string key = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            if (!ParseEntry(key, value)) problems.Add($"line {i + 1} ('{key}') cannot be read");
        }
        if (!sawFooter) problems.Add("the end marker is missing (the file is truncated)");
        if (_best.Count > MaxBest) _best.RemoveRange(MaxBest, _best.Count - MaxBest);
    }

    private bool ParseEntry(string key, string value)
    {
        switch (key)
        {
            case "runs":
                if (!Int(value, out int runs)) return false;
                Runs = runs;
                return true;
            case "distance": return Long(value, v => TotalDistance = v);
            case "gems": return Long(value, v => TotalCurrency = v);
            case "jumps": return Long(value, v => TotalJumps = v);
            case "ducks": return Long(value, v => TotalDucks = v);
            case "ended":
            {
                var f = value.Split('|');
                if (f.Length != 2 || !Int(f[0], out int count) || f[1].Trim().Length == 0) return false;
                _endedBy[f[1].Trim()] = count;
                return true;
            }
            case "best":
            {
                var f = value.Split('|');
                if (f.Length != 5 || !Int(f[0], out int score) || !Int(f[1], out int distance) || !Int(f[2], out int gems)
                    || !Date(f[4], out var date)) return false;
                var r = new RunRecord(score, distance, gems, f[3].Trim(), date);
                // Kept in order whatever order the lines are in.
                int at = 0;
                while (at < _best.Count && _best[at].Score >= r.Score) at++;
                _best.Insert(at, r);
                return true;
            }
            case "daily":
            {
                var f = value.Split('|');
                if (f.Length != 2 || !Date(f[0], out var day) || !Int(f[1], out int score)) return false;
                _daily[day] = score;
                return true;
            }
            default:
                // A line a later version may write: ignored, not a reason to throw the records away.
                return true;
        }
    }

    private static bool Int(string s, out int v) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= 0;

    private static bool Long(string s, Action<long> set)
    {
        if (!long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < 0) return false;
        set(v);
        return true;
    }

    private static bool Date(string s, out DateOnly d) =>
        DateOnly.TryParseExact(s.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out d);
}
