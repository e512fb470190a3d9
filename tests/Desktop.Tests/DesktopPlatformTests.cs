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
        var platform = new DesktopPlatform(log, psi => { started.Add(psi); return true; });

        platform.OpenUrl(url);

        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(DesktopPlatform.OpenerProgram, psi.FileName);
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
    }
}
