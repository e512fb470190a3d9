using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Gui;

/// <summary>
/// The immediate-mode GUI of the GUI pass. Components lay it out in GUI pixels on a reference screen
/// (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>, origin top left); it is scaled to the window
/// keeping its aspect ratio and centred, with bars on the long sides (letterboxed), in a portrait or a landscape
/// window alike. A button is clicked when the pointer goes down and comes up again inside it; the first button
/// drawn under the pointer takes the press. The keyboard and a gamepad work it too: the menu keys move a
/// visible focus between the buttons of the pass (as laid out in the pass before) and press the focused one;
/// a pointer press hides the focus until a menu key is used again.
/// </summary>
public sealed class ImmediateGui
{
    public const float ReferenceWidth = 700f, ReferenceHeight = 525f;

    private readonly Canvas2D _canvas;
    private readonly InputState _input;
    private readonly EngineLog _log;
    private readonly HashSet<(string Skin, string Style)> _missingStyles = new();
    private int _controlId;
    private int _pressedId;
    private bool _downUsed, _upUsed, _hoverUsed, _warnedNoSkin;

    // Keyboard and gamepad focus: the focusable buttons' rectangles in call order, this pass and the last.
    // (Made with room: the first screen with focusable buttons, late in a session, grows nothing.)
    private List<GuiRect> _rects = new(16), _lastRects = new(16);
    // The focusable button (by place in the pass) a screen's focus starts on, when one asked to; −1 for reading order.
    private int _startFocus = -1, _lastStartFocus = -1;
    private Vector2[] _centres = new Vector2[8], _halves = new Vector2[8];
    private int _focus = -1;
    private bool _keyboard = true;
    private bool _pressFocused;
    private static readonly Color FocusColour = new(1f, 0.88f, 0.29f, 1f);

    internal ImmediateGui(Canvas2D canvas, InputState input, EngineLog log)
    {
        _canvas = canvas;
        _input = input;
        _log = log;
    }

    /// <summary>The skin whose styles the calls name; set by each component at the top of its GUI pass.</summary>
    public GuiSkin? Skin { get; set; }

    /// <summary>Window pixels per GUI pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Window pixels (origin top left) of the GUI's top-left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The pointer in GUI pixels.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>
    /// Window pixels kept clear at the top this frame (the host's notice band when it is up there): the GUI,
    /// and a camera lined up with it, fit below them so the band covers nothing of the screen.
    /// </summary>
    public float TopReserve { get; internal set; }

    /// <summary>Fits the reference screen into a window of this size, below <paramref name="topReserve"/> window pixels kept clear at the top.</summary>
    public static (float Scale, Vector2 Offset) Fit(int screenWidth, int screenHeight, float topReserve = 0f)
    {
        float top = Math.Clamp(topReserve, 0f, screenHeight * 0.5f);
        float height = screenHeight - top;
        float s = MathF.Min(screenWidth / ReferenceWidth, height / ReferenceHeight);
        if (!(s > 0f)) s = 1f;
        return (s, new Vector2((screenWidth - ReferenceWidth * s) * 0.5f, top + (height - ReferenceHeight * s) * 0.5f));
    }

    /// <summary>The window area the GUI covers as a normalised viewport (x, y from the lower left, width, height), for a camera that should line up with it.</summary>
    public static Vector4 Viewport(int screenWidth, int screenHeight, float topReserve = 0f)
    {
        var (s, o) = Fit(screenWidth, screenHeight, topReserve);
        float w = ReferenceWidth * s / screenWidth, h = ReferenceHeight * s / screenHeight;
        // y from the lower left: the window pixels under the GUI (not those above it when a reserve is kept).
        return new Vector4(o.X / screenWidth, (screenHeight - o.Y - ReferenceHeight * s) / screenHeight, w, h);
    }

    /// <summary>Input pointer position (window pixels, origin lower left) of a GUI point, for scripted clicks.</summary>
    public static Vector2 ToPointer(Vector2 gui, int screenWidth, int screenHeight, float topReserve = 0f)
    {
        var (s, o) = Fit(screenWidth, screenHeight, topReserve);
        return new Vector2(o.X + gui.X * s, screenHeight - (o.Y + gui.Y * s));
    }

    internal void BeginPass()
    {
        var (s, o) = Fit(_input.ScreenWidth, _input.ScreenHeight, TopReserve);
        Scale = s;
        Offset = o;
        var p = _input.PointerPosition;
        Pointer = new Vector2((p.X - o.X) / s, (_input.ScreenHeight - p.Y - o.Y) / s);
        _controlId = 0;
        _downUsed = _upUsed = _hoverUsed = false;
        Skin = null;

        (_rects, _lastRects) = (_lastRects, _rects);
        _rects.Clear();
        _lastStartFocus = _startFocus;
        _startFocus = -1;
        _pressFocused = false;
        if (_input.PointerWentDown) _keyboard = false;
        int n = _lastRects.Count;
        if (n == 0) return;
        var move = MenuInput.Move(_input);
        if (move != FocusMove.None)
        {
            if (!_keyboard || _focus < 0 || _focus >= n)
            {
                _keyboard = true;
                _focus = FirstFocus(_lastRects, _lastStartFocus);
            }
            else _focus = FocusNavigator.Next(Centres(_lastRects), new ReadOnlySpan<Vector2>(_halves, 0, n), _focus, move);
        }
        else if (MenuInput.PressDown(_input))
        {
            if (_keyboard && _focus >= 0 && _focus < n) _pressFocused = true;
            else
            {
                _keyboard = true;
                _focus = FirstFocus(_lastRects, _lastStartFocus);
            }
        }
    }

    internal void EndPass()
    {
        // A press released outside every button (or whose button went away) is forgotten.
        if (_input.PointerWentUp || !_input.PointerHeld) _pressedId = 0;

        // Another screen (other buttons): the focus starts again on its first button (or the one asked for).
        if (!SameButtons(_rects, _lastRects)) _focus = FirstFocus(_rects, _startFocus);
        if (_keyboard && _focus >= 0 && _focus < _rects.Count) DrawFocus(_rects[_focus]);
    }

    private int FirstFocus(List<GuiRect> rects, int asked) =>
        rects.Count == 0 ? -1 : asked >= 0 && asked < rects.Count ? asked : FocusNavigator.FirstInReadingOrder(Centres(rects));

    /// <summary>The focused button's place in the pass's order of focusable buttons (−1 for none or hidden).</summary>
    public int FocusedButton => _keyboard ? _focus : -1;

    private static bool SameButtons(List<GuiRect> a, List<GuiRect> b)
    {
        if (a.Count != b.Count) return false;
        // Field by field: the record's own equality makes a comparer the first time two screens are compared.
        for (int i = 0; i < a.Count; i++)
        {
            GuiRect x = a[i], y = b[i];
            if (x.X != y.X || x.Y != y.Y || x.Width != y.Width || x.Height != y.Height) return false;
        }
        return true;
    }

    // GUI pixels grow downwards; the navigator wants y up.
    private ReadOnlySpan<Vector2> Centres(List<GuiRect> rects)
    {
        if (_centres.Length < rects.Count)
        {
            _centres = new Vector2[rects.Count * 2];
            _halves = new Vector2[rects.Count * 2];
        }
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            _centres[i] = new Vector2(r.X + r.Width * 0.5f, -(r.Y + r.Height * 0.5f));
            _halves[i] = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        }
        return new ReadOnlySpan<Vector2>(_centres, 0, rects.Count);
    }

    private void DrawFocus(GuiRect r)
    {
        var w = ToWindow(r);
        float t = MathF.Max(2f, 3f * Scale);
        _canvas.FillRect(w.X - t, w.Y - t, w.Width + 2 * t, t, FocusColour);
        _canvas.FillRect(w.X - t, w.Y + w.Height, w.Width + 2 * t, t, FocusColour);
        _canvas.FillRect(w.X - t, w.Y, t, w.Height, FocusColour);
        _canvas.FillRect(w.X + w.Width, w.Y, t, w.Height, FocusColour);
    }

    /// <summary>The named style of the current skin; a missing name is logged once and drawn plainly.</summary>
    public GuiStyle Style(string name)
    {
        if (Skin == null)
        {
            if (!_warnedNoSkin) { _warnedNoSkin = true; _log.Warning($"GUI style '{name}' asked for with no skin set"); }
            return FallbackStyle;
        }
        if (Skin.TryGetStyle(name, out var style)) return style;
        if (_missingStyles.Add((Skin.Name, name))) _log.Warning($"GUI skin '{Skin.Name}' has no style '{name}'");
        return style;
    }

    private static readonly GuiStyle FallbackStyle = new("");

    public void Box(GuiRect r, string text, string style) => Draw(r, text, Style(style));

    public void Label(GuiRect r, string text, string style) => DrawText(r, text, Style(style));

    /// <summary>
    /// A label from the first <paramref name="count"/> characters of a buffer (a counter that changes often), with
    /// no string made: the buffer must keep them until the frame is drawn.
    /// </summary>
    public void Label(GuiRect r, char[] chars, int count, string style)
    {
        if (count <= 0) return;
        var look = Style(style);
        var w = ToWindow(r);
        float size = look.FontSize * Scale;
        float y = TextTop(w, size, look, out var align);
        _canvas.DrawText(chars, count, w.X, y, w.Width, size, size, look.TextColor, align);
    }

    /// <summary>
    /// Draws the button and says whether it was clicked in this frame (or pressed from the keys while focused).
    /// A button that is not <paramref name="focusable"/> is left out of the keyboard focus (in-play buttons whose
    /// keys are taken by the game). Under the pointer it takes its style's hover tint, and while held down on it
    /// the pressed tint; <paramref name="showsState"/> off leaves both out (a whole-screen "tap to go on").
    /// A screen's focus starts on its button marked <paramref name="startsFocus"/> (the harmless choice, where
    /// the first one would throw something away), else on the first in reading order.
    /// </summary>
    public bool Button(GuiRect r, string text, string style, bool focusable = true, bool showsState = true, bool startsFocus = false)
    {
        var look = Style(style);
        Draw(r, text, look);
        int id = ++_controlId;
        bool clicked = false;
        if (focusable)
        {
            int index = _rects.Count;
            _rects.Add(r);
            if (startsFocus) _startFocus = index;
            if (_pressFocused && index == _focus)
            {
                _pressFocused = false;
                clicked = true;
            }
        }
        bool inside = r.Contains(Pointer);
        // The first button drawn under the pointer is the one it is on (and the one a press goes to).
        bool over = inside && !_hoverUsed;
        if (inside) _hoverUsed = true;
        if (!clicked && _input.PointerWentDown && !_downUsed && inside)
        {
            _pressedId = id;
            _downUsed = true;
        }
        bool held = _pressedId == id && _input.PointerHeld && !_input.PointerWentUp;
        if (!clicked && _input.PointerWentUp && !_upUsed && _pressedId == id)
        {
            _upUsed = true;
            _pressedId = 0;
            clicked = inside;
        }
        if (showsState && over)
        {
            // While a press is held only its own button lights, and only while the pointer is on it.
            if (held) Tint(r, look.PressedTint, look.TintCornerRadius);
            else if (_pressedId == 0 || _pressedId == id) Tint(r, look.HoverTint, look.TintCornerRadius);
        }
        return clicked;
    }

    private void Tint(GuiRect r, Color tint, float radius)
    {
        if (tint.A <= 0f) return;
        var w = ToWindow(r);
        float shorter = MathF.Min(w.Width, w.Height);
        float roundness = shorter > 0f ? Math.Clamp(2f * radius * Scale / shorter, 0f, 1f) : 0f;
        if (roundness > 0f) _canvas.FillRoundedRect(w.X, w.Y, w.Width, w.Height, roundness, tint);
        else _canvas.FillRect(w.X, w.Y, w.Width, w.Height, tint);
    }

    /// <summary>Draws a picture stretched to fill the rectangle.</summary>
    public void DrawTexture(GuiRect r, Texture texture)
    {
        var w = ToWindow(r);
        _canvas.DrawTexture(w.X, w.Y, w.Width, w.Height, texture, Color.White);
    }

    private void Draw(GuiRect r, string text, GuiStyle style)
    {
        if (style.Background != null) DrawTexture(r, style.Background);
        DrawText(r, text, style);
    }

    private void DrawText(GuiRect r, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var w = ToWindow(r);
        float size = style.FontSize * Scale;
        float y = TextTop(w, size, style, out var align);
        _canvas.DrawText(text, w.X, y, w.Width, size, size, style.TextColor, align);
    }

    // Where a line of text of the style's size sits in a window rectangle, and how it is aligned.
    private static float TextTop(GuiRect w, float size, GuiStyle style, out TextAlignment align)
    {
        int row = (int)style.Alignment / 3, column = (int)style.Alignment % 3;
        align = column == 0 ? TextAlignment.Left : column == 1 ? TextAlignment.Center : TextAlignment.Right;
        return row == 0 ? w.Y : row == 1 ? w.Y + (w.Height - size) * 0.5f : w.Y + w.Height - size;
    }

    private GuiRect ToWindow(GuiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
