namespace Trailblaze.Engine.Storage;

/// <summary>
/// One line per message, to the console and (when given) a log file. Recent lines are kept for tests. The
/// log of the previous start is kept as "NAME.1", so the log of a game that crashed survives the next start.
/// Writing never throws: a full disk costs log lines, not the game.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _console;
    // Made at full size: a line logged in play (a fall into a pit) never grows the list.
    private const int MaxRecent = 2000;
    private readonly List<string> _recent = new(MaxRecent);

    public EngineLog(string? filePath = null, bool console = true)
    {
        _console = console;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            KeepPrevious(filePath);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {filePath}: {e.Message}");
        }
    }

    public string? FilePath { get; }

    /// <summary>The name the previous log is kept under.</summary>
    public static string PreviousPath(string filePath) => filePath + ".1";

    private static void KeepPrevious(string filePath)
    {
        try
        {
            if (File.Exists(filePath)) File.Move(filePath, PreviousPath(filePath), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot keep the previous log {filePath}: {e.Message}");
        }
    }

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
        try { _file?.WriteLine(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Closing flushes what is buffered; on a full disk that fails, and the lines are lost, not the exit.
        try { _file?.Dispose(); }
        catch (IOException) { }
    }
}
