using System.Diagnostics;
using Trailblaze.Engine.Desktop;
using Trailblaze.Engine.Storage;
using Xunit.Abstractions;

namespace Trailblaze.Desktop.Tests;

/// <summary>The real window opens as the profile left it, never below its minimum, and stores where it was.</summary>
public sealed class WindowGeometryTests : IDisposable
{
    private const int ScreenW = 1280, ScreenH = 1024;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-window-test-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public WindowGeometryTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(360, 640, 360, 640)]
    [InlineData(200, 300, 360, 640)]    // portrait, too small both ways
    [InlineData(500, 600, 500, 640)]
    [InlineData(700, 300, 700, 360)]    // landscape keeps the landscape minimum
    [InlineData(380, 400, 380, 640)]    // only just taller than wide: portrait
    [InlineData(420, 400, 640, 400)]
    public void The_minimum_follows_the_window_shape(int w, int h, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), WindowPlacement.AtLeastMinimum(w, h));

    [Fact]
    public void An_unusable_stored_size_is_logged_and_the_default_used()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt(WindowPlacement.WidthKey, -5);
        using var log = new EngineLog(null, console: false);
        var g = WindowPlacement.Load(prefs, 540, 960, log);
        Assert.Equal((540, 960, false), (g.Width, g.Height, g.HasPosition));
        Assert.Single(log.Lines);
    }

    /// <summary>Runs the game for a few frames on a profile holding <paramref name="stored"/>; the saved values and the screenshot's size.</summary>
    private (Dictionary<string, int> Saved, int ShotW, int ShotH)? Launch(string display, string name, string stored)
    {
        string profile = Path.Combine(_dir, name);
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "preferences.txt"), PreferencesStore.Header + "\n" + stored + PreferencesStore.Footer + "\n");
        string shot = Path.Combine(profile, "shot.png");
        var psi = GameProcess.StartInfo(new[] { "--frames", "15", "--screenshot", shot, "--profile", profile }, display, workingDirectory: _dir);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}:\n{output.Result}{errors.Result}");
        var saved = new Dictionary<string, int>(new PreferencesStore(Path.Combine(profile, "preferences.txt"), readOnly: true).Values);
        var image = PngImage.Load(shot);
        return (saved, image.Width, image.Height);
    }

    [Fact]
    public void The_window_opens_at_its_stored_place_and_size_and_stores_them_again()
    {
        using var display = XDisplay.Open(ScreenW, ScreenH, out string? reason);
        if (display == null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }

        var run = Launch(display.Name, "placed", "window_x = 120\nwindow_y = 40\nwindow_width = 480\nwindow_height = 720\n")!.Value;
        Assert.Equal((480, 720), (run.ShotW, run.ShotH));
        Assert.Equal(120, run.Saved["window_x"]);
        Assert.Equal(40, run.Saved["window_y"]);
        Assert.Equal((480, 720, 0), (run.Saved["window_width"], run.Saved["window_height"], run.Saved["window_fullscreen"]));

        // Stored too small: opened (and stored) at the minimum for its shape.
        run = Launch(display.Name, "small", "window_width = 200\nwindow_height = 300\n")!.Value;
        Assert.Equal((360, 640), (run.ShotW, run.ShotH));
        Assert.Equal((360, 640), (run.Saved["window_width"], run.Saved["window_height"]));
        run = Launch(display.Name, "wide", "window_width = 500\nwindow_height = 300\n")!.Value;
        Assert.Equal((640, 360), (run.ShotW, run.ShotH));

        // Full screen: the picture fills the screen; the windowed size is kept for coming back.
        run = Launch(display.Name, "full", "window_x = 30\nwindow_y = 20\nwindow_width = 500\nwindow_height = 800\nwindow_fullscreen = 1\n")!.Value;
        Assert.True(run.ShotW > 500 && run.ShotH > 800, $"full screen picture is {run.ShotW} x {run.ShotH}");
        Assert.Equal(1, run.Saved["window_fullscreen"]);
        Assert.Equal((500, 800), (run.Saved["window_width"], run.Saved["window_height"]));
    }
}
