using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

public sealed class TextResourceLimitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-resources-" + Guid.NewGuid().ToString("N"));

    public TextResourceLimitTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AListOverTheSizeLimitIsRefusedWithALogLineAndASmallOneReadsWhole()
    {
        using (var w = new StreamWriter(Path.Combine(_dir, "Huge.txt")))
            while (w.BaseStream.Length <= TextResources.MaxBytes * 3L) w.Write("Jump a lot\n1000\nJump\n");
        File.WriteAllText(Path.Combine(_dir, "Small.txt"), "\uFEFFPlay\n1\nStartGame");
        var log = new EngineLog(null, console: false);
        var resources = new TextResources(new[] { _dir }, log);

        Assert.Null(resources.Load("Huge"));
        Assert.Contains(log.Lines, l => l.Contains("Huge.txt") && l.Contains("larger than the limit"));
        Assert.Equal("Play\n1\nStartGame", resources.Load("Small"));
    }
}
