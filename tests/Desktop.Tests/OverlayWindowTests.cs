/*
 * Runs the game executable with the overlay front end, once headless to read its JSON report and
 * once in a window on a display from XDisplay to take a screenshot. For the screenshot, a
 * HeadlessHost in the test process builds the same menu at the image's size, which tells where
 * each button should be, and the pixels there are compared with the expected colours. RunGame
 * keeps profile and working directory inside a temporary folder that each test deletes at its end.
 */
using System.Diagnostics;
using System.Text.Json;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Overlay;
using Trailblaze.Game.Scenes;
using Xunit.Abstractions;

namespace Trailblaze.Desktop.Tests;

/// <summary>The overlay menus drawn by the real executable in a real window, and its headless line.</summary>
public class OverlayWindowTests(ITestOutputHelper output)
{
    private static (int Exit, string Output) RunGame(string dir, string? display, params string[] args)
    {
        var psi = GameProcess.StartInfo(args.Append("--profile").Append(Path.Combine(dir, "profile")), display, workingDirectory: dir);
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is read to its end; reading one after the
        // other could leave the child blocked on a full pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        // A run that does not end in time is killed with its children, and the second wait makes
        // sure it has exited, since ExitCode cannot be read before that.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void The_headless_line_says_the_overlay_front_end_ran()
    {
        string dir = Directory.CreateTempSubdirectory("tb-overlay-report-").FullName;
        try
        {
            var (exit, text) = RunGame(dir, null, "--headless", "--frontend", "overlay", "--autostart", "--seconds", "3");
            Assert.True(exit == 0, text);
            // Stderr is appended after stdout, so the report need not be the last line; the last
            // line opening with a brace is taken instead.
            var report = JsonDocument.Parse(text.Split('\n').Last(l => l.StartsWith('{'))).RootElement;
            Assert.Equal("overlay", report.GetProperty("frontend").GetString());
            Assert.Equal("running", report.GetProperty("state").GetString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_window_shows_the_overlay_main_menu_where_its_widgets_are_laid_out()
    {
        string dir = Directory.CreateTempSubdirectory("tb-overlay-window-").FullName;
        try
        {
            using var display = XDisplay.Open(540, 960, out string? reason);
            // Without a display the test returns early and counts as passed, leaving only the
            // reason in its output.
            if (display == null)
            {
                output.WriteLine("skipped: " + reason);
                return;
            }
            string shot = Path.Combine(dir, "menu.png");
            var (exit, text) = RunGame(dir, display.Name, "--frontend", "overlay", "--frames", "20", "--screenshot", shot);
            Assert.True(exit == 0 && File.Exists(shot), text);
            var image = PngImage.Load(shot);

            // The size comes from the screenshot and not from the 540 by 960 asked for, so both
            // layouts are worked out for the same number of pixels.
            using var headless = new HeadlessHost(s => GameScenes.Register(s, new RunnerSceneSettings { FrontEnd = MenuStyle.Style.Overlay }),
                new HeadlessOptions { ScreenWidth = image.Width, ScreenHeight = image.Height });
            headless.Step();
            var root = headless.Scene.Find("UI Root (2D)")!.GetComponent<OverlayRoot>()!;
            // Left of the captions, on each button's face: its own colour.
            foreach (var (path, r, g, b) in new[] { ("Button_TapToPlay", 0x2f, 0xc2, 0x6b), ("Button_Shop", 0xff, 0x9a, 0x1f), ("Button_Settings", 0x7b, 0x86, 0xa6) })
            {
                var widget = headless.Scene.Find("UI Root (2D)/Camera/Anchor/MainMenu/" + path)!.GetComponent<Widget>()!;
                // The shift is 0.42 of the widget's width in screen pixels: a widget 200 wide at a
                // pixel scale of 1 is sampled 84 pixels further left.
                var at = root.PixelOf(widget) - new System.Numerics.Vector2(widget.Rect.Width * 0.42f * root.PixelScale, 0);
                // The image counts rows from the top while the overlay's y grows upwards, so y = 0
                // reads row Height - 1. Each channel may be off by up to 23.
                var px = image[(int)at.X, image.Height - 1 - (int)at.Y];
                Assert.True(Math.Abs(px.R - r) < 24 && Math.Abs(px.G - g) < 24 && Math.Abs(px.B - b) < 24, $"{path}: {px} at {at}");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
