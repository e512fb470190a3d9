using System.Numerics;

namespace Trailblaze.Engine.Input;

/// <summary>
/// Keyboard keys the game can read. Stored key bindings keep these numbers, so new keys are only ever added
/// at the end.
/// </summary>
public enum Key
{
    W, A, S, D, Up, Down, Left, Right, Space, M, Enter, Back, F11, P,
    B, C, E, F, G, H, I, J, K, L, N, O, Q, R, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    Comma, Period, Slash, Semicolon, Minus, Equal,
}

/// <summary>Buttons of a gamepad, by their place on an ordinary pad (A is the lower face button).</summary>
public enum PadButton
{
    A, B, X, Y, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder,
}

/// <summary>A push of a stick or D-pad, or an arrow key.</summary>
public enum Direction { Up, Down, Left, Right }

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>
/// Input as sampled at the start of the frame. "Went down/up" holds for the whole frame. Pointer positions
/// are pixels with the origin at the lower left and y up.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)Key.Equal + 1;
    internal const int PadButtonCount = (int)PadButton.RightShoulder + 1;

    /// <summary>A stick pushed past this counts as one push in its direction...</summary>
    public const float StickPushThreshold = 0.5f;
    /// <summary>...and it must come back inside this before it can push again.</summary>
    public const float StickReleaseThreshold = 0.3f;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private Direction? _stickHeldDirection;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public ScreenOrientation Orientation => ScreenHeight >= ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>A whole click (press and release) arrived within this frame.</summary>
    public bool PointerTapped => PointerWentDown && PointerWentUp;

    /// <summary>Device acceleration in g (x to the right of the screen, y up the screen).</summary>
    public Vector3 Tilt { get; set; }

    /// <summary>
    /// True when <see cref="Tilt"/> comes from a sensor that turns with the screen (a phone's); a gamepad stick
    /// standing in for it does not, so its sideways reading never changes sign with the window's shape.
    /// </summary>
    public bool TiltTurnsWithScreen { get; set; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The first gamepad's left stick, each axis −1…1 (x to the right, y up).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The direction the left stick was pushed into in this frame (one per push), else null.</summary>
    public Direction? StickPushed { get; private set; }

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    public bool GetPad(PadButton b) => _padHeld[(int)b];
    public bool GetPadDown(PadButton b) => _padDown[(int)b];
    public bool GetPadUp(PadButton b) => _padUp[(int)b];

    /// <summary>True when any key went down in this frame; <paramref name="key"/> is the first of them.</summary>
    public bool AnyKeyDown(out Key key)
    {
        for (int i = 0; i < KeyCount; i++)
            if (_down[i]) { key = (Key)i; return true; }
        key = default;
        return false;
    }

    /// <summary>A push in this frame from the D-pad or the left stick (one per push).</summary>
    public bool PadPushed(Direction d) => GetPadDown(DPadButton(d)) || StickPushed == d;

    public static PadButton DPadButton(Direction d) => d switch
    {
        Direction.Up => PadButton.DPadUp,
        Direction.Down => PadButton.DPadDown,
        Direction.Left => PadButton.DPadLeft,
        _ => PadButton.DPadRight,
    };

    /// <summary>Hides this frame's pointer press from the game (the rest of a double click, see <see cref="DoubleClickGuard"/>).</summary>
    public void IgnorePointerPress()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        PointerHeld = false;
    }

    /// <summary>The double-click guard every menu reports its screen changes to.</summary>
    public DoubleClickGuard DoubleClicks { get; } = new();

    /// <summary>Sets the pointer for this frame; a device calls it once per frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerWentDown = held && !PointerHeld;
        PointerWentUp = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>
    /// Counts the calls that changed a key's or a pad button's state: a device that finds it where it left it,
    /// with nothing of its own changed meanwhile, knows setting them all again would change nothing.
    /// </summary>
    internal int ButtonChanges { get; private set; }

    /// <summary>Sets a key for this frame; a device calls it once per frame and key.</summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        bool down = held && !_held[i], up = !held && _held[i];
        if (down == _down[i] && up == _up[i] && held == _held[i]) return;
        _down[i] = down;
        _up[i] = up;
        _held[i] = held;
        ButtonChanges++;
    }

    /// <summary>A press and release inside one frame still reads as down and up.</summary>
    public void SetPointerTap(Vector2 position)
    {
        PointerPosition = position;
        PointerWentDown = true;
        PointerWentUp = true;
        PointerHeld = false;
    }

    public void SetKeyTap(Key k)
    {
        int i = (int)k;
        _down[i] = true;
        _up[i] = true;
        _held[i] = false;
        ButtonChanges++;
    }

    /// <summary>Sets a gamepad button for this frame; a device calls it once per frame and button.</summary>
    public void SetPad(PadButton b, bool held)
    {
        int i = (int)b;
        bool down = held && !_padHeld[i], up = !held && _padHeld[i];
        if (down == _padDown[i] && up == _padUp[i] && held == _padHeld[i]) return;
        _padDown[i] = down;
        _padUp[i] = up;
        _padHeld[i] = held;
        ButtonChanges++;
    }

    public void SetPadTap(PadButton b)
    {
        int i = (int)b;
        _padDown[i] = true;
        _padUp[i] = true;
        _padHeld[i] = false;
        ButtonChanges++;
    }

    /// <summary>
    /// Sets the left stick for this frame. A push is reported once, when the stick first leans past the push
    /// threshold along its larger axis; it has to come back near the centre before the next push counts, so a
    /// held stick never repeats and a wobble at the edge never doubles.
    /// </summary>
    public void SetLeftStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        LeftStick = stick;
        StickPushed = null;
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (_stickHeldDirection.HasValue)
        {
            if (MathF.Max(ax, ay) < StickReleaseThreshold) _stickHeldDirection = null;
            return;
        }
        if (MathF.Max(ax, ay) < StickPushThreshold) return;
        var d = ax >= ay ? (stick.X > 0 ? Direction.Right : Direction.Left) : (stick.Y > 0 ? Direction.Up : Direction.Down);
        _stickHeldDirection = d;
        StickPushed = d;
    }
}

/// <summary>A source of input sampled once per frame.</summary>
public interface IInputDevice
{
    void Sample(InputState state, float realDelta);
    void EndFrame(InputState state) { }
}
