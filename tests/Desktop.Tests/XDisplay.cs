using System.Diagnostics;

namespace Trailblaze.Desktop.Tests;

/// <summary>
/// An X display for window tests: a private virtual X server started for the test (and stopped again)
/// when one is installed, else the one in DISPLAY. A private server holds the game's window alone, at the
/// screen size the test asks for: on a shared display the tests' windows (and a window manager) would take
/// the focus and the screen from one another while the tests run side by side.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? _server;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display name, e.g. ":99".</summary>
    public string Name { get; }

    /// <summary>A display, or null with the reason when none can be had.</summary>
    public static XDisplay? Open(int width, int height, out string? reason)
    {
        reason = null;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            string? existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new XDisplay(existing, null);
            reason = "no X display and no Xvfb";
            return null;
        }
        // -displayfd makes the server pick a free display number and print it: no races between runs.
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi);
        if (server == null)
        {
            reason = "Xvfb did not start";
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            reason = "Xvfb did not report a display";
            return null;
        }
        return new XDisplay(":" + line.Result.Trim(), server);
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_server != null) Stop(_server);
    }
}
