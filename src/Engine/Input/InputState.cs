using System.Numerics;

namespace Trailblaze.Engine.Input;

public enum Key
{
    W, A, S, D, Up, Down, Left, Right, Space, M, Enter, Back, F11, P,
}

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>
/// Input as sampled at the start of the frame. "Went down/up" holds for the whole frame. Pointer positions
/// are pixels with the origin at the lower left and y up.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)Key.P + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public ScreenOrientation Orientation => ScreenHeight >= ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>Device acceleration in g (x to the right of the screen, y up the screen).</summary>
    public Vector3 Tilt { get; set; }

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>Sets the pointer for this frame; a device calls it once per frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerWentDown = held && !PointerHeld;
        PointerWentUp = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>Sets a key for this frame; a device calls it once per frame and key.</summary>
    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        _down[i] = held && !_held[i];
        _up[i] = !held && _held[i];
        _held[i] = held;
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
    }
}

/// <summary>A source of input sampled once per frame.</summary>
public interface IInputDevice
{
    void Sample(InputState state, float realDelta);
    void EndFrame(InputState state) { }
}
