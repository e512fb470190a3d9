namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Finds the quick clicks that the drawing library's once-a-frame button state misses, from the window
/// system's own queue of button events. The library reads its events once a frame and the queue is drained
/// at another moment of it, so the two can disagree for a frame: a press drained in one frame may have its
/// release drained a frame or two later, and a click drained now may come with a pointer move the library
/// has not read yet. A whole click is therefore read one frame after its release is drained, at the pointer's
/// place by then, unless the library has seen the button itself by then (it then handles the click).
/// </summary>
public sealed class MissedClicks
{
    private bool _pressWaiting;
    private bool _clickDue;

    /// <summary>
    /// True when this frame should read as a click. <paramref name="presses"/> and <paramref name="releases"/>
    /// are the primary button's events drained this frame; <paramref name="librarySawButton"/> is true when
    /// the library reports the button held, pressed or released this frame.
    /// </summary>
    public bool Take(int presses, int releases, bool librarySawButton)
    {
        bool click = _clickDue && !librarySawButton;
        _clickDue = !librarySawButton && releases > 0 && (presses > 0 || _pressWaiting);
        if (librarySawButton || (releases > 0 && presses <= releases)) _pressWaiting = false;
        else if (presses > releases) _pressWaiting = true;
        return click;
    }
}
