/*
 * Runs the game once as a child process in a temporary directory and keeps its exit code, output
 * and screenshot for tests to read. The constructor does all the work: it opens a display, starts
 * the game, waits for it, then builds and steps a headless host. Without a display it returns
 * early, leaving ExitCode at 0 and Screenshot and Headless null, so SkipReason has to be looked at
 * before the rest.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Trailblaze.Engine.Hosting;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Desktop.Tests;

/// <summary>
/// Runs the real game executable once in a real window on the demo scene and keeps its screenshot,
/// plus a headless copy of the same scene at the same screen size to ask where things should be.
/// </summary>
public sealed class DemoWindowFixture : IDisposable
{
    public const int Frames = 30;
    private readonly string _dir;

    public DemoWindowFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tb-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        using var display = XDisplay.Open(540, 960, out string? reason);
        if (display == null)
        {
            SkipReason = reason;
            return;
        }

        string shot = Path.Combine(_dir, "demo.png");
        string profile = Path.Combine(_dir, "profile");
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        string? soundConfig = FindNullSoundConfig();
        // The game gets this directory as HOME below, so ALSA finds this .asoundrc there and not
        // the one of the user running the tests.
        if (soundConfig != null) File.Copy(soundConfig, Path.Combine(home, ".asoundrc"));

        var psi = GameProcess.StartInfo(new[] { "--scene", DemoScene.Name, "--frames", Frames.ToString(), "--screenshot", shot, "--profile", profile },
            display.Name, workingDirectory: _dir);
        psi.Environment["HOME"] = home;

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe would block it until the wait
        // below timed out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        ExitCode = p.HasExited ? p.ExitCode : -1;
        Output = stdout.Result + stderr.Result;
        if (File.Exists(shot)) Screenshot = PngImage.Load(shot);

        // Takes the size of the real picture, so that points projected here can be compared with
        // its pixels; 540 by 960 serves when no picture was written.
        Headless = new HeadlessHost(s => GameScenes.Register(s), new HeadlessOptions
        {
            FirstScene = DemoScene.Name,
            ScreenWidth = Screenshot?.Width ?? 540,
            ScreenHeight = Screenshot?.Height ?? 960,
        });
        Headless.Step();
    }

    /// <summary>Set when no display could be had; the tests then only report it.</summary>
    public string? SkipReason { get; }

    public int ExitCode { get; }
    public string Output { get; } = "";
    public PngImage? Screenshot { get; }
    public HeadlessHost? Headless { get; }

    /// <summary>The shared null sound device setting beside the checkout; absent elsewhere.</summary>
    private static string? FindNullSoundConfig()
    {
        // Climbs from each start to the nearest directory holding the solution. If the setting is
        // not beside that one, the break ends only this climb and the next start is tried.
        foreach (string start in new[] { Path.GetDirectoryName(SourceFile()) ?? "", AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Trailblaze.sln"))) continue;
                string candidate = Path.GetFullPath(Path.Combine(dir.FullName, "..", "shared", "asound-null.conf"));
                if (File.Exists(candidate)) return candidate;
                break;
            }
        return null;
    }

    /// <summary>
    /// The compiler fills in the path of this source file, because the caller passes no argument.
    /// </summary>
    private static string SourceFile([CallerFilePath] string path = "") => path;

    public void Dispose()
    {
        Headless?.Dispose();
        // A directory that cannot be deleted is left behind and does not fail the tests.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
