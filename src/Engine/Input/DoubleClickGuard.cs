using System.Numerics;

namespace Trailblaze.Engine.Input;

/// <summary>
/// Keeps the second click of a double click from pressing whatever the next screen has under the pointer. A menu
/// that changes its screen says so (<see cref="ScreenChanged"/>); if a pointer click made that change, a press that
/// begins within <see cref="DoubleClickSeconds"/> of the click and within <see cref="DoubleClickPixels"/> of its
/// place is the rest of the double click and is hidden from the game, from its press to its release. Keys and
/// gamepad buttons never go through here, a press elsewhere or later acts at once, and a double click on a screen
/// that stays (two quick taps on a "+") still acts twice.
/// </summary>
public sealed class DoubleClickGuard
{
    /// <summary>The double-click time, in seconds of unscaled real time.</summary>
    public const double DoubleClickSeconds = 0.5;

    /// <summary>How far (pixels) the second press of a double click may land from the first.</summary>
    public const float DoubleClickPixels = 8f;

    /// <summary>
    /// A screen change this soon after the pointer's last press or release counts as made by that click (menus
    /// pick on the pass after the release, a scene loads at the end of its frame).
    /// </summary>
    private const double ClickToChangeSeconds = 0.25;

    private double _now;
    private bool _seenPointer;
    private double _lastPointerTime;
    private Vector2 _lastPointerPosition;
    private bool _armed;
    private double _armedTime;
    private Vector2 _armedPosition;
    private bool _hidingPress;

    /// <summary>Presses hidden so far (for tests and logs).</summary>
    public int IgnoredPresses { get; private set; }

    /// <summary>A menu's screen changed in this frame. If a pointer click just made it, the click's twin is ignored.</summary>
    public void ScreenChanged()
    {
        if (!_seenPointer || _now - _lastPointerTime > ClickToChangeSeconds) return;
        _armed = true;
        _armedTime = _lastPointerTime;
        _armedPosition = _lastPointerPosition;
    }

    /// <summary>
    /// Runs once a frame, right after the devices sampled <paramref name="input"/>, at <paramref name="now"/>
    /// seconds of unscaled real time.
    /// </summary>
    public void Filter(InputState input, double now)
    {
        _now = now;
        if (_hidingPress)
        {
            // Hidden, the held pointer reads as pressed afresh each frame; its release reads as nothing at all.
            if (input.PointerHeld || input.PointerWentDown)
            {
                input.IgnorePointerPress();
                return;
            }
            _hidingPress = false;
        }
        if (input.PointerWentDown)
        {
            bool twin = _armed && now - _armedTime < DoubleClickSeconds
                && Vector2.Distance(input.PointerPosition, _armedPosition) <= DoubleClickPixels;
            _armed = false;
            if (twin)
            {
                _hidingPress = input.PointerHeld;
                input.IgnorePointerPress();
                IgnoredPresses++;
                return;
            }
        }
        if (input.PointerWentDown || input.PointerWentUp)
        {
            _seenPointer = true;
            _lastPointerTime = now;
            _lastPointerPosition = input.PointerPosition;
        }
    }
}
