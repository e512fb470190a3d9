namespace Trailblaze.Engine.Hosting;

/// <summary>What the game may ask of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>True only inside a development host (an editor); the desktop game and the headless host are not.</summary>
    bool IsDevelopmentHost { get; }

    /// <summary>True where the platform has a back key (Escape on the desktop).</summary>
    bool HasBackKey { get; }

    string Name { get; }

    /// <summary>Opens a URL with the system's opener; the URL is passed as one argument, never through a shell.</summary>
    void OpenUrl(string url);

    /// <summary>
    /// A link asked for that the system could not open (no opener, or the opener failed), once, or null. The
    /// host shows it so the player can type the address; an opener may fail a moment after it was started.
    /// </summary>
    string? TakeUnopenedLink() => null;

    /// <summary>Asks the host to close the game at the end of this frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>True where the game can switch between a window and the full screen.</summary>
    bool CanSwitchFullScreen => false;

    bool IsFullScreen => false;

    /// <summary>Asks for the full screen (true) or a window; the host applies it before the next frame.</summary>
    void SetFullScreen(bool fullScreen) { }
}

/// <summary>Desktop-like platform used by both hosts; URL opening is logged and delegated.</summary>
public sealed class DefaultPlatform : IPlatform
{
    private readonly Action<string>? _openUrl;

    public DefaultPlatform(string name = "desktop", Action<string>? openUrl = null)
    {
        Name = name;
        _openUrl = openUrl;
    }

    public bool IsDevelopmentHost => false;
    public bool HasBackKey => true;
    public string Name { get; }
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>False to act as a machine without a link opener: links asked for are reported as not opened.</summary>
    public bool OpensLinks { get; set; } = true;

    private string? _unopened;

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        _openUrl?.Invoke(url);
        if (!OpensLinks) _unopened = url;
    }

    public string? TakeUnopenedLink()
    {
        string? url = _unopened;
        _unopened = null;
        return url;
    }

    public void Quit() => QuitRequested = true;

    public bool CanSwitchFullScreen => true;

    /// <summary>Only remembered here: a headless game has no screen to fill.</summary>
    public bool IsFullScreen { get; private set; }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;
}
