namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Turns the window's focus and minimised state into background notices: minimising, or losing focus
/// after having had it, sends the game to the background; restoring or regaining focus brings it back.
/// A window that never had focus (a bare X server gives none) is not in the background for that.
/// </summary>
public sealed class BackgroundTracker
{
    private bool _hadFocus;

    public bool InBackground { get; private set; }

    /// <summary>The new state when it changed this frame, else null.</summary>
    public bool? Update(bool focused, bool minimized)
    {
        if (focused) _hadFocus = true;
        bool now = minimized || (_hadFocus && !focused);
        if (now == InBackground) return null;
        InBackground = now;
        return now;
    }
}
