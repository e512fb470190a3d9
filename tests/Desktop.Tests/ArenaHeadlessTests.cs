/*
 * Runs the built game as a child process and checks its ball-arena mode from outside, by exit
 * code, error text and the JSON line printed at the end. Each test goes through one helper that
 * adds a temporary profile folder, so the runs leave the player's own progress alone. xUnit builds
 * a new instance per test case, which gives each case a fresh folder, deleted on disposal.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Trailblaze.Desktop.Tests;

/// <summary>The executable's ball-arena options and the JSON line of an arena run.</summary>
public sealed class ArenaHeadlessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-arena-" + Guid.NewGuid().ToString("N"));

    public ArenaHeadlessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int Exit, string Out, string Err) Run(params string[] args)
    {
        using var p = Process.Start(GameProcess.StartInfo(args.Append("--profile").Append(_dir)))!;
        // Both pipes are drained before the wait: a child blocked on a full pipe would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the run finished");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void TheAutopilotPlaysTheLastLevelToTheEndScreenAndTheLineSaysSo()
    {
        // The level option starts play by itself, so no auto-start option is needed.
        var (exit, output, err) = Run("--headless", "--arena", "--autoplay", "--level", "4", "--seconds", "70");
        Assert.True(exit == 0, err);
        // The report is printed last, so only the final line is parsed.
        var json = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("Game", json.GetProperty("scene").GetString());
        Assert.Equal("finished", json.GetProperty("state").GetString());
        // Starting at 4 and clearing one level leaves the counter at 5.
        Assert.Equal(5, json.GetProperty("level").GetInt32());
        Assert.Equal(1, json.GetProperty("levelsCleared").GetInt32());
        Assert.Equal(0, json.GetProperty("balls").GetInt32());
        Assert.True(json.GetProperty("score").GetDouble() >= 20 * 10, "every pop scored");
        Assert.True(json.GetProperty("lives").GetDouble() >= 0);
        Assert.True(json.GetProperty("bullets").GetInt32() >= 1);
        Assert.Equal(JsonValueKind.Number, json.GetProperty("allocatedBytesPerFrame").ValueKind);
    }

    [Fact]
    public void WithoutAStartOptionTheArenaWaitsInItsMenu()
    {
        var (exit, output, _) = Run("--headless", "--arena", "--seconds", "2");
        Assert.Equal(0, exit);
        var json = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("MainMenu", json.GetProperty("scene").GetString());
        Assert.Equal("menu", json.GetProperty("state").GetString());
    }

    [Theory]
    [InlineData("--level needs a level from 1 to 4", "--arena", "--level", "5")]
    [InlineData("--level needs a level from 1 to 4", "--arena", "--level", "x")]
    [InlineData("--level needs --arena", "--level", "2")]
    [InlineData("give --arena or --scene, not both", "--arena", "--scene", "Demo")]
    public void BadArenaOptionsAreRefusedWithAReason(string message, params string[] args)
    {
        // Exit code 2 is what Main returns for a rejected command line, before any profile is
        // opened.
        var (exit, _, err) = Run(args.Append("--headless").ToArray());
        Assert.Equal(2, exit);
        Assert.Contains(message, err);
    }
}
