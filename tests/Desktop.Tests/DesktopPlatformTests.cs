/*
 * Checks what DesktopPlatform.OpenUrl does with a link: start the opener with it, refuse it with a
 * log line, or keep it for TakeUnopenedLink when the opener fails. Tests that pass a delegate see
 * the ProcessStartInfo and run no program. The last test runs a real opener by name and has to
 * poll, because a failing exit is noticed only after OpenUrl has returned.
 */
using System.Diagnostics;
using Trailblaze.Engine.Desktop;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Desktop.Tests;

public sealed class DesktopPlatformTests
{
    [Theory]
    [InlineData("https://example.org/store?id=1&x=\"a b\"")]
    [InlineData("http://example.org/privacy;rm -rf ~")]
    [InlineData("https://example.org/$(touch pwned)`id`|&")]
    public void WebLinksGoToTheOpenerAsOneArgumentWithoutAShell(string url)
    {
        var started = new List<ProcessStartInfo>();
        using var log = new EngineLog(null, console: false);
        // The delegate stands where the process would be started; returning true reports a
        // successful start.
        var platform = new DesktopPlatform(log, psi => { started.Add(psi); return true; });

        platform.OpenUrl(url);

        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(DesktopPlatform.OpenerProgram, psi.FileName);
        // The link must sit whole in ArgumentList, with Arguments empty: spaces, quotes or $( ) in
        // it then stay plain text of one argument.
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("https://example.org/\nsecond line")]
    public void OtherLinksAreRefusedAndLogged(string url)
    {
        var started = new List<ProcessStartInfo>();
        using var log = new EngineLog(null, console: false);
        var platform = new DesktopPlatform(log, psi => { started.Add(psi); return true; });

        platform.OpenUrl(url);

        Assert.Empty(started);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AMissingOpenerIsLoggedAndTheGameGoesOn()
    {
        using var log = new EngineLog(null, console: false);
        var platform = new DesktopPlatform(log, _ => throw new System.ComponentModel.Win32Exception("not found"));

        platform.OpenUrl("https://example.org/");

        Assert.Contains("not found", Assert.Single(log.Lines));
        Assert.Equal("https://example.org/", platform.TakeUnopenedLink());   // for the host to show
        // Taking the link also clears it, so a host that asks repeatedly gets it once.
        Assert.Null(platform.TakeUnopenedLink());
    }

    [Theory]
    [InlineData("false")]                          // started, then ended with a failure code
    [InlineData("/nonexistent/trailblaze-opener")] // not there at all
    public void AnOpenerThatFailsReportsTheLinkAsNotOpened(string opener)
    {
        if (OperatingSystem.IsWindows()) return;
        using var log = new EngineLog(null, console: false);
        var platform = new DesktopPlatform(log, opener: opener);

        platform.OpenUrl("https://example.org/page");

        string? unopened = null;
        // Up to 200 looks 50 ms apart, about ten seconds, ending at the first link returned.
        for (int i = 0; i < 200 && unopened == null; i++)   // the opener's exit is watched in the background
        {
            unopened = platform.TakeUnopenedLink();
            if (unopened == null) Thread.Sleep(50);
        }
        Assert.Equal("https://example.org/page", unopened);
        Assert.Single(log.Lines);
    }
}
