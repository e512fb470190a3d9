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

    [Theory]
    // stored x, y, w, h, has place  →  x, y, w, h[, has place]  (screen 1280 × 1024 at 0, 0; 32 px kept for the title bar where there is room)
    [InlineData(120, 40, 480, 720, true, 120, 40, 480, 720)]         // fits: kept exactly
    [InlineData(900, 600, 480, 720, true, 800, 304, 480, 720)]       // fits, placed past the corner: moved on
    [InlineData(-300, 0, 480, 720, true, 0, 32, 480, 720)]           // left and top edges
    [InlineData(100, 100, 1080, 1920, true, 100, 32, 558, 992)]       // taller than the screen: shrinks, shape kept
    [InlineData(0, 0, 2560, 1440, false, 0, 152, 1280, 720, true)]   // wider, no place stored: shrunk and centred
    [InlineData(0, 0, 1200, 2000, false, 342, 32, 595, 992, true)]   // taller, no place stored: centred, title bar on screen
    [InlineData(0, 0, 540, 960, false, 0, 0, 540, 960)]              // fits, no place stored: the system places it
    [InlineData(0, 500, 4000, 380, true, 0, 500, 1280, 360)]
    [InlineData(0, 0, 1280, 1024, true, 0, 0, 1280, 1024)]           // exactly the screen's size: kept         // a long strip keeps the window's minimum
    public void A_stored_window_larger_than_the_screen_or_off_its_edge_is_fitted_onto_it(
        int x, int y, int w, int h, bool placed, int ex, int ey, int ew, int eh, bool? placedAfter = null)
    {
        var fitted = WindowPlacement.FitOnScreen(new WindowGeometry(x, y, w, h, false, placed), 0, 0, ScreenW, ScreenH);
        Assert.Equal((ex, ey, ew, eh, placedAfter ?? placed), (fitted.X, fitted.Y, fitted.Width, fitted.Height, fitted.HasPosition));
    }

    [Fact]
    public void A_second_monitor_is_fitted_in_its_own_coordinates()
    {
        var fitted = WindowPlacement.FitOnScreen(new WindowGeometry(1900, 10, 1200, 1200, false, true), 1920, 0, 1024, 768);
        Assert.Equal((1920, 32, 736, 736), (fitted.X, fitted.Y, fitted.Width, fitted.Height));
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

        // Stored larger than this screen and partly past its corner: opened (and stored) whole on the screen.
        run = Launch(display.Name, "large", "window_x = 700\nwindow_y = 300\nwindow_width = 1000\nwindow_height = 1600\n")!.Value;
        Assert.True(run.ShotH <= ScreenH - WindowPlacement.TitleBarAllowance && run.ShotW < 1000, $"opened at {run.ShotW} x {run.ShotH}");
        Assert.True(run.Saved["window_x"] >= 0 && run.Saved["window_x"] + run.Saved["window_width"] <= ScreenW, $"x {run.Saved["window_x"]}");
        Assert.True(run.Saved["window_y"] >= 0 && run.Saved["window_y"] + run.Saved["window_height"] <= ScreenH, $"y {run.Saved["window_y"]}");

        // Full screen: the picture fills the screen; the windowed size is kept for coming back.
        run = Launch(display.Name, "full", "window_x = 30\nwindow_y = 20\nwindow_width = 500\nwindow_height = 800\nwindow_fullscreen = 1\n")!.Value;
        Assert.True(run.ShotW > 500 && run.ShotH > 800, $"full screen picture is {run.ShotW} x {run.ShotH}");
        Assert.Equal(1, run.Saved["window_fullscreen"]);
        Assert.Equal((500, 800), (run.Saved["window_width"], run.Saved["window_height"]));
    }
}
