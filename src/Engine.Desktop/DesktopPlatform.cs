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
    /// <summary>
    /// How long after its start an opener's failure still counts as the link not opening. Openers that find no
    /// browser end at once; one that runs the browser itself ends only when the browser closes, whatever its code.
    /// </summary>
    public static readonly TimeSpan OpenerAnswerTime = TimeSpan.FromSeconds(15);

    private readonly EngineLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly string _opener;
    private string? _unopened;

    /// <param name="start">Starts the opener; replaced in tests. Returns false when nothing was started.</param>
    /// <param name="opener">The opener program; <see cref="OpenerProgram"/> unless a test names another.</param>
    public DesktopPlatform(EngineLog log, Func<ProcessStartInfo, bool>? start = null, string? opener = null)
    {
        _log = log;
        _start = start ?? StartProcess;
        _opener = opener ?? OpenerProgram;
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
    public static ProcessStartInfo OpenerFor(string url) => OpenerFor(url, OpenerProgram);

    private static ProcessStartInfo OpenerFor(string url, string opener)
    {
        var psi = new ProcessStartInfo(opener)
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
            if (!_start(OpenerFor(url, _opener))) NotOpened(url, "the system opener did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            NotOpened(url, e.Message);
        }
    }

    public string? TakeUnopenedLink() => Interlocked.Exchange(ref _unopened, null);

    private void NotOpened(string url, string reason)
    {
        _log.Warning($"Could not open {url}: {reason}");
        Volatile.Write(ref _unopened, url);
    }

    private bool StartProcess(ProcessStartInfo psi)
    {
        var process = Process.Start(psi);
        if (process == null) return false;
        _ = WatchOpener(process, psi.ArgumentList[0]);
        return true;
    }

    // An opener that finds nothing to open the link with says so by its exit code, a moment after it started.
    private async Task WatchOpener(Process process, string url)
    {
        using (process)
        {
            var waited = Stopwatch.StartNew();
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode != 0 && waited.Elapsed < OpenerAnswerTime)
                NotOpened(url, $"the system opener ended with code {process.ExitCode}.");
        }
    }
}
