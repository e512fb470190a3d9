using System.Numerics;
using Raylib_cs;
using Trailblaze.Engine.Input;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Mouse (or first touch) as the primary pointer (a whole click between two frames is read from the window
/// system's event queue), the keyboard, the first gamepad (buttons, D-pad, left stick),
/// the window's drawing size, and the left stick's x standing in for sideways device tilt.
/// Pointer positions are drawing-buffer pixels with the origin at the lower left, y up.
/// </summary>
public sealed class RaylibInput : IInputDevice, IDisposable
{
    /// <summary>Stick deflection below this reads as centred, so a resting stick does not drift.</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly (KeyboardKey Device, Key Game)[] Keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P),
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal),
    };

    private static readonly (GamepadButton Device, PadButton Game)[] Pads =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    private readonly bool[] _queued = new bool[Keys.Length];
    private readonly X11ButtonEvents? _buttonEvents = X11ButtonEvents.Open();
    private readonly MissedClicks _missedClicks = new();

    public void Sample(InputState state, float realDelta)
    {
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        state.ScreenWidth = Math.Max(1, renderW);
        state.ScreenHeight = Math.Max(1, renderH);

        // Window coordinates are logical points; on HiDPI screens the drawing buffer has more pixels.
        float kx = screenW > 0 ? (float)renderW / screenW : 1f;
        float ky = screenH > 0 ? (float)renderH / screenH : 1f;
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool touch = !mouseHeld && Raylib.GetTouchPointCount() > 0;
        Vector2 p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var pointer = new Vector2(p.X * kx, renderH - p.Y * ky);

        // A whole click between two frames shows only in the window system's event queue (read a frame late).
        _buttonEvents?.Drain();
        bool librarySawButton = mouseHeld || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool quickClick = _buttonEvents != null && _missedClicks.Take(_buttonEvents.Presses, _buttonEvents.Releases, librarySawButton)
            && !state.PointerHeld && Raylib.IsCursorOnScreen();
        if (quickClick) state.SetPointerTap(pointer);
        else state.SetPointer(pointer, mouseHeld || touch);

        // A key pressed and released between two frames only shows in the pressed-key queue: read it as a tap.
        Array.Clear(_queued);
        bool enterQueued = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.Enter || k == (int)KeyboardKey.KpEnter) enterQueued = true;
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].Device == k) _queued[i] = true;
        }
        for (int i = 0; i < Keys.Length; i++)
            SetKey(state, Keys[i].Game, Raylib.IsKeyDown(Keys[i].Device), _queued[i]);
        // Both Enter keys are the one Enter.
        SetKey(state, Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter), enterQueued);

        bool pad = Raylib.IsGamepadAvailable(0);
        state.PadConnected = pad;
        for (int i = 0; i < Pads.Length; i++)
            state.SetPad(Pads[i].Game, pad && Raylib.IsGamepadButtonDown(0, Pads[i].Device));
        float sx = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        float sy = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        // The device's y axis grows downwards; the game's grows upwards.
        state.SetLeftStick(new Vector2(DeadZone(sx), -DeadZone(sy)));

        state.Tilt = new Vector3(StickTilt(sx), 0f, 0f);
    }

    /// <summary>Closes the connection to the window system's event queue.</summary>
    public void Dispose() => _buttonEvents?.Dispose();

    private static void SetKey(InputState state, Key key, bool held, bool queued)
    {
        if (!held && queued && !state.GetKey(key)) state.SetKeyTap(key);
        else state.SetKey(key, held);
    }

    private static float DeadZone(float v) => float.IsFinite(v) && MathF.Abs(v) > StickDeadZone ? v : 0f;

    /// <summary>Stick x (−1…1) to sideways tilt in g: a dead zone around the centre, then linear up to ±1.</summary>
    public static float StickTilt(float stickX)
    {
        if (!float.IsFinite(stickX)) return 0f;
        float a = MathF.Abs(stickX);
        if (a <= StickDeadZone) return 0f;
        float t = MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
        return MathF.Sign(stickX) * t;
    }
}
