/*
 * Checks how TextResources loads named .txt files from a folder: the size limit, the refusal it
 * logs, and that a changed file is read anew. Each test writes real files to its own temporary
 * folder, which Dispose removes.
 */
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

public sealed class TextResourceLimitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-resources-" + Guid.NewGuid().ToString("N"));

    public TextResourceLimitTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AListOverTheSizeLimitIsRefusedWithALogLineAndASmallOneReadsWhole()
    {
        // Length grows only as the writer flushes its buffer, so the file ends somewhat over three
        // times the limit.
        using (var w = new StreamWriter(Path.Combine(_dir, "Huge.txt")))
            while (w.BaseStream.Length <= TextResources.MaxBytes * 3L) w.Write("Jump a lot\n1000\nJump\n");
        // Starts with a byte order mark, which must not appear in the loaded text.
        File.WriteAllText(Path.Combine(_dir, "Small.txt"), "\uFEFFPlay\n1\nStartGame");
        var log = new EngineLog(null, console: false);
        var resources = new TextResources(new[] { _dir }, log);

        Assert.Null(resources.Load("Huge"));
        Assert.Contains(log.Lines, l => l.Contains("Huge.txt") && l.Contains("larger than the limit"));
        Assert.Equal("Play\n1\nStartGame", resources.Load("Small"));
    }

    [Fact]
    public void AListReadAgainGivesWhatTheFileHoldsThen()
    {
        string file = Path.Combine(_dir, "List.txt");
        File.WriteAllText(file, "Run\n100\nRun");
        var log = new EngineLog(null, console: false);
        var resources = new TextResources(new[] { _dir }, log);
        Assert.Equal("Run\n100\nRun", resources.Load("List"));
        Assert.Equal("Run\n100\nRun", resources.Load("List")); // unchanged: the same text

        File.WriteAllText(file, "Jog\n200\nJog"); // the same length
        // With the length unchanged, a comparison of file sizes alone would miss this edit.
        Assert.Equal("Jog\n200\nJog", resources.Load("List"));
        File.WriteAllText(file, "Jog\n2000\nJog");
        Assert.Equal("Jog\n2000\nJog", resources.Load("List"));

        // A list grown past the limit is refused as before, not answered from the last read.
        using (var w = new StreamWriter(file))
            while (w.BaseStream.Length <= TextResources.MaxBytes + 10L) w.Write("Jump a lot\n1000\nJump\n");
        Assert.Null(resources.Load("List"));
        Assert.Contains(log.Lines, l => l.Contains("List.txt") && l.Contains("larger than the limit"));
    }
}
