using System.ComponentModel;
using System.Diagnostics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// The desktop machine: Escape is the back key, quitting ends the loop, and web links open in the
/// system's opener. The link goes to the opener as one argument, never through a shell, and only
/// http and https links are opened, so a link cannot name a local program or file.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly EngineLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; replaced in tests. Returns false when nothing was started.</param>
    public DesktopPlatform(EngineLog log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public bool IsDevelopmentHost => false;
    public bool HasBackKey => true;
    public string Name => "desktop";
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool CanSwitchFullScreen => true;

    /// <summary>Whether the window fills the screen; the host keeps it up to date.</summary>
    public bool IsFullScreen { get; internal set; }

    /// <summary>A switch asked for by the game, applied by the host before the next frame.</summary>
    internal bool? FullScreenRequest { get; set; }

    public void SetFullScreen(bool fullScreen) => FullScreenRequest = fullScreen;

    /// <summary>The program that opens links on this operating system.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How the opener is started for a link: no shell, the link as the only argument.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        var psi = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>True for absolute http(s) links; anything else is refused.</summary>
    public static bool IsOpenableUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && url.IndexOfAny(new[] { '\r', '\n', '\0' }) < 0;

    public void OpenUrl(string url)
    {
        if (!IsOpenableUrl(url))
        {
            _log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }
        try
        {
            if (!_start(OpenerFor(url))) _log.Warning($"Could not open {url}: the system opener did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {url}: {e.Message}");
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var process = Process.Start(psi);
        return process != null;
    }
}
