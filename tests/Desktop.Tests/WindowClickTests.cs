using System.Diagnostics;
using System.Runtime.InteropServices;
using Trailblaze.Engine.Storage;
using Xunit.Abstractions;

namespace Trailblaze.Desktop.Tests;

/// <summary>
/// A click whose press and release reach the real window together (as a fast click or a test tool sends
/// them) still presses the menu button under it.
/// </summary>
public sealed class WindowClickTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-click-test-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public WindowClickTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A connection of our own to the test display, to send it events; zero (and a skip note) if none.</summary>
    private IntPtr ConnectOrSkip(XDisplay display)
    {
        IntPtr x;
        try { x = XOpenDisplay(display.Name); }
        catch (DllNotFoundException) { _output.WriteLine("skipped: no libX11"); return IntPtr.Zero; }
        if (x == IntPtr.Zero) _output.WriteLine("skipped: cannot connect to " + display.Name);
        return x;
    }

    [Fact]
    public async Task A_press_and_release_sent_together_start_a_run_from_the_main_menu()
    {
        using var display = XDisplay.Open(1024, 1024, out string? reason);
        if (display == null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }
        IntPtr x = ConnectOrSkip(display);
        if (x == IntPtr.Zero) return;
        try
        {
            string profile = Path.Combine(_dir, "profile");
            Directory.CreateDirectory(profile);
            // The window at its usual size, so the play button's place in it is known.
            File.WriteAllText(Path.Combine(profile, "preferences.txt"),
                PreferencesStore.Header + "\nwindow_x = 0\nwindow_y = 0\nwindow_width = 540\nwindow_height = 960\n" + PreferencesStore.Footer + "\n");
            var psi = GameProcess.StartInfo(new[] { "--seconds", "6", "--profile", profile }, display.Name, workingDirectory: _dir);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();

            // TAP TO PLAY stands at the middle, 302 pixels from the top of a 540 x 960 window. Clicks land
            // until the game ends: the first that finds the menu starts the run; the others tap the track.
            // They are aimed at the game's own window, wherever it was put.
            ulong window = GameWindow.Find(x, p.Id, TimeSpan.FromMinutes(1), () => p.HasExited);
            Assert.True(window != 0 || p.HasExited, "the game's window did not appear");
            var watch = Stopwatch.StartNew();
            bool sent = false;
            while (!p.WaitForExit(300) && watch.Elapsed < TimeSpan.FromMinutes(2))
            {
                try
                {
                    var (sx, sy) = GameWindow.ToScreen(x, window, 270, 302);
                    XTestFakeMotionEvent(x, -1, sx, sy, 0);
                    XTestFakeButtonEvent(x, 1, true, 0);
                    XTestFakeButtonEvent(x, 1, false, 0);
                    XFlush(x);
                    sent = true;
                }
                catch (DllNotFoundException)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                    _output.WriteLine("skipped: no libXtst to send clicks");
                    return;
                }
            }
            if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
            string log = await output + await errors;
            Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}:\n{log}");
            Assert.True(sent);
            var saved = new PreferencesStore(Path.Combine(profile, "preferences.txt"), readOnly: true);
            // A run that went on for a while has a best score; the main menu alone has none.
            Assert.True(saved.GetInt("hiscore") > 0, "no run was started:\n" + log);
        }
        finally { XCloseDisplay(x); }
    }

    [Fact]
    public async Task The_full_screen_key_pressed_and_released_together_switches_the_full_screen()
    {
        using var display = XDisplay.Open(1024, 1024, out string? reason);
        if (display == null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }
        IntPtr x = ConnectOrSkip(display);
        if (x == IntPtr.Zero) return;
        try
        {
            string profile = Path.Combine(_dir, "profile");
            Directory.CreateDirectory(profile);
            var psi = GameProcess.StartInfo(new[] { "--seconds", "5", "--profile", profile }, display.Name, workingDirectory: _dir);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();

            // Once the first frame is up, one F11 whose press and release reach the window together. The key
            // goes to whichever window holds the focus, so the game's window is given it first (another
            // window on the display, or a slow start, must not decide where the key lands).
            string logPath = Path.Combine(profile, "trailblaze.log");
            var watch = Stopwatch.StartNew();
            while (!p.HasExited && watch.Elapsed < TimeSpan.FromMinutes(1)
                   && !(File.Exists(logPath) && File.ReadAllText(logPath).Contains("first frame")))
                await Task.Delay(100);
            ulong window = GameWindow.Find(x, p.Id, TimeSpan.FromMinutes(1), () => p.HasExited);
            Assert.True(window != 0, "the game's window did not appear");
            Assert.True(GameWindow.Focus(x, window, TimeSpan.FromSeconds(30)), "the game's window could not be given the keyboard focus");
            try
            {
                uint f11 = XKeysymToKeycode(x, 0xFFC8);
                XTestFakeKeyEvent(x, f11, true, 0);
                XTestFakeKeyEvent(x, f11, false, 0);
                XFlush(x);
            }
            catch (DllNotFoundException)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                _output.WriteLine("skipped: no libXtst to send keys");
                return;
            }
            if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
            string log = await output + await errors;
            Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}:\n{log}");
            var saved = new PreferencesStore(Path.Combine(profile, "preferences.txt"), readOnly: true);
            Assert.True(saved.GetInt("window_fullscreen") == 1, "the window did not go full screen:\n" + log);
        }
        finally { XCloseDisplay(x); }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
