namespace Trailblaze.Engine.Input;

/// <summary>A step of menu focus: a direction, or the next/previous item in reading order.</summary>
public enum FocusMove { None, Up, Down, Left, Right, Next, Previous }

/// <summary>
/// The menu keys every front end shares, read from one frame's input: arrows, Tab and Shift+Tab, the D-pad or
/// the left stick move the focus; Enter, Space or the pad's A press the focused item; Escape or the pad's B go
/// back. Each push acts once.
/// </summary>
public static class MenuInput
{
    /// <summary>The focus move asked for in this frame, if any.</summary>
    public static FocusMove Move(InputState s)
    {
        if (s.GetKeyDown(Key.Tab))
            return s.GetKey(Key.LeftShift) || s.GetKey(Key.RightShift) ? FocusMove.Previous : FocusMove.Next;
        if (s.GetKeyDown(Key.Up) || s.PadPushed(Direction.Up)) return FocusMove.Up;
        if (s.GetKeyDown(Key.Down) || s.PadPushed(Direction.Down)) return FocusMove.Down;
        if (s.GetKeyDown(Key.Left) || s.PadPushed(Direction.Left)) return FocusMove.Left;
        if (s.GetKeyDown(Key.Right) || s.PadPushed(Direction.Right)) return FocusMove.Right;
        return FocusMove.None;
    }

    /// <summary>The focused item is pressed in this frame.</summary>
    public static bool PressDown(InputState s) =>
        s.GetKeyDown(Key.Enter) || s.GetKeyDown(Key.Space) || s.GetPadDown(PadButton.A);

    public static bool BackDown(InputState s) => s.GetKeyDown(Key.Back) || s.GetPadDown(PadButton.B);

    public static bool BackUp(InputState s) => s.GetKeyUp(Key.Back) || s.GetPadUp(PadButton.B);

    /// <summary>Escape, P or the pad's Start: the keys that pause a run (P through its binding, see <see cref="KeyBindings"/>).</summary>
    public static bool PauseButtonDown(InputState s) => s.GetKeyDown(Key.Back) || s.GetPadDown(PadButton.Start);
}
