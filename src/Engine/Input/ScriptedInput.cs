using System.Numerics;

namespace Trailblaze.Engine.Input;

/// <summary>
/// Input for the headless host: presses, drags, releases and keys scheduled at frame numbers (or queued for
/// the next frame). Deterministic by construction.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly SortedDictionary<long, List<Action<InputState>>> _byFrame = new();
    // Held and tapped keys by number: sampled every frame, all of them, so no look-up per key.
    private readonly bool[] _keys = new bool[InputState.KeyCount];
    private readonly bool[] _tappedKeys = new bool[InputState.KeyCount];
    private long _frame;
    private Vector2 _pointer;
    private bool _held;
    private readonly List<Key> _tapKeys = new();
    private bool _tap;
    private readonly bool[] _pads = new bool[InputState.PadButtonCount];
    private readonly List<PadButton> _tapPads = new();
    private Vector2 _stick;

    /// <summary>Frame about to be sampled (1 for the first frame).</summary>
    public long NextFrame => _frame + 1;

    public Vector3 Tilt { get; set; }

    /// <summary>Frame duration used to turn times into frame numbers.</summary>
    public float FrameDuration { get; set; } = 1f / 60f;

    public void At(long frame, Action<InputState> action)
    {
        if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = new List<Action<InputState>>();
        list.Add(action);
    }

    public long FrameAt(float seconds) => Math.Max(1, (long)MathF.Round(seconds / FrameDuration));

    // ---- immediate helpers: they act on the next sampled frame -------------------------------------------------
    public void PointerDown(Vector2 pos) { _pointer = pos; _held = true; }
    public void PointerMove(Vector2 pos) => _pointer = pos;
    public void PointerUp() => _held = false;
    public void PointerUp(Vector2 pos) { _pointer = pos; _held = false; }
    /// <summary>Press and release seen in the same frame.</summary>
    public void Tap(Vector2 pos) { _pointer = pos; _tap = true; }
    // A number that is no key (a script may name one) is never sampled, so it is ignored here too.
    public void KeyDown(Key k) { if (IsKey(k)) { _keys[(int)k] = true; _buttonsTouched = true; } }
    public void KeyUp(Key k) { if (IsKey(k)) { _keys[(int)k] = false; _buttonsTouched = true; } }
    /// <summary>Key goes down and up within the next frame.</summary>
    public void KeyTap(Key k)
    {
        if (!IsKey(k)) return;
        _tapKeys.Add(k);
        _tappedKeys[(int)k] = true;
        _buttonsTouched = true;
    }

    private static bool IsKey(Key k) => (uint)k < InputState.KeyCount;
    public void PadDown(PadButton b) { _pads[(int)b] = true; PadConnected = true; _buttonsTouched = true; }
    public void PadUp(PadButton b) { _pads[(int)b] = false; _buttonsTouched = true; }
    /// <summary>Pad button goes down and up within the next frame.</summary>
    public void PadTap(PadButton b) { _tapPads.Add(b); PadConnected = true; _buttonsTouched = true; }

    // Keys and pad buttons are set again only when something may have changed: our own keys since the last
    // sample, or the state since we last set it (by another device), or the last setting changed something
    // (what went down or up must go back). A frame of play with no key in it sets none.
    private bool _buttonsTouched = true;
    private InputState? _settledState;
    private int _settledChanges;
    /// <summary>Left stick position from the next frame on (x right, y up, −1…1).</summary>
    public void Stick(Vector2 position) { _stick = position; PadConnected = true; }

    public bool PadConnected { get; set; }

    /// <summary>Schedules a drag from <paramref name="from"/> to <paramref name="to"/> starting at a frame, over some frames, then a release.</summary>
    public void Drag(long startFrame, Vector2 from, Vector2 to, int frames = 4)
    {
        At(startFrame, _ => PointerDown(from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            At(startFrame + i, _ => PointerMove(p));
        }
        At(startFrame + frames + 1, _ => PointerUp());
    }

    public void Sample(InputState state, float realDelta)
    {
        _frame++;
        if (_byFrame.Count > 0 && _byFrame.Remove(_frame, out var actions))
            foreach (var a in actions) a(state);
        if (_tap)
        {
            _tap = false;
            state.SetPointerTap(_pointer);
        }
        else state.SetPointer(_pointer, _held);
        if (_buttonsTouched || !ReferenceEquals(_settledState, state) || state.ButtonChanges != _settledChanges)
        {
            _buttonsTouched = false;
            int before = state.ButtonChanges;
            SetButtons(state);
            // Settled once a setting changed nothing; until then the next sample sets them again.
            _settledState = state.ButtonChanges == before ? state : null;
            _settledChanges = state.ButtonChanges;
        }
        state.SetLeftStick(_stick);
        state.PadConnected = PadConnected;
        state.Tilt = Tilt;
    }

    private void SetButtons(InputState state)
    {
        for (int k = 0; k < InputState.KeyCount; k++)
        {
            if (_tappedKeys[k]) state.SetKeyTap((Key)k);
            else state.SetKey((Key)k, _keys[k]);
        }
        for (int i = 0; i < _tapKeys.Count; i++) _tappedKeys[(int)_tapKeys[i]] = false;
        _tapKeys.Clear();
        for (int b = 0; b < InputState.PadButtonCount; b++)
        {
            var button = (PadButton)b;
            if (_tapPads.Contains(button)) state.SetPadTap(button);
            else state.SetPad(button, _pads[b]);
        }
        _tapPads.Clear();
    }
}
