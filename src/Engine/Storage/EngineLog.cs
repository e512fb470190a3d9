namespace Trailblaze.Engine.Storage;

/// <summary>One line per message, to the console and (when given) a log file. Recent lines are kept for tests.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _console;
    private readonly List<string> _recent = new();
    private const int MaxRecent = 2000;

    public EngineLog(string? filePath = null, bool console = true)
    {
        _console = console;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {filePath}: {e.Message}");
        }
    }

    public string? FilePath { get; }

    public IReadOnlyList<string> Lines => _recent;

    public void Info(string message) => Write(message);

    public void Warning(string message) => Write("WARNING: " + message);

    public void Error(string message) => Write("ERROR: " + message);

    /// <summary>True when some logged line equals <paramref name="line"/>.</summary>
    public bool Contains(string line) => _recent.Contains(line);

    private void Write(string line)
    {
        // One message is one line.
        if (line.Contains('\n')) line = line.Replace("\r", "").Replace("\n", " | ");
        lock (_recent)
        {
            if (_recent.Count == MaxRecent) _recent.RemoveAt(0);
            _recent.Add(line);
        }
        if (_console) Console.WriteLine(line);
        try { _file?.WriteLine(line); } catch (IOException) { }
    }

    public void Dispose() => _file?.Dispose();
}
