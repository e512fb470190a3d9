using System.Numerics;
using Raylib_cs;
using Trailblaze.Engine.Input;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Mouse (or first touch) as the primary pointer, the game's keys, the window's drawing size, and the
/// first gamepad's left stick standing in for sideways device tilt.
/// Pointer positions are drawing-buffer pixels with the origin at the lower left, y up.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    /// <summary>Stick deflection below this reads as centred, so a resting stick does not drift.</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly (KeyboardKey Device, Key Game)[] Keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P),
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.F11, Key.F11),
    };

    private readonly bool[] _queued = new bool[Keys.Length];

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
        state.SetPointer(new Vector2(p.X * kx, renderH - p.Y * ky), mouseHeld || touch);

        // A key pressed and released between two frames only shows in the pressed-key queue: read it as a tap.
        Array.Clear(_queued);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].Device == k) _queued[i] = true;
        for (int i = 0; i < Keys.Length; i++)
        {
            bool held = Raylib.IsKeyDown(Keys[i].Device);
            if (!held && _queued[i] && !state.GetKey(Keys[i].Game)) state.SetKeyTap(Keys[i].Game);
            else state.SetKey(Keys[i].Game, held);
        }
        state.SetKey(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));

        state.Tilt = new Vector3(StickTilt(Raylib.IsGamepadAvailable(0) ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f), 0f, 0f);
    }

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
