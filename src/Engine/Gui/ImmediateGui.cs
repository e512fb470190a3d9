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
/// drawn under the pointer takes the press.
/// </summary>
public sealed class ImmediateGui
{
    public const float ReferenceWidth = 700f, ReferenceHeight = 525f;

    private readonly Canvas2D _canvas;
    private readonly InputState _input;
    private readonly EngineLog _log;
    private readonly HashSet<string> _missingStyles = new(StringComparer.Ordinal);
    private int _controlId;
    private int _pressedId;
    private bool _downUsed, _upUsed, _warnedNoSkin;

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

    /// <summary>Fits the reference screen into a window of this size.</summary>
    public static (float Scale, Vector2 Offset) Fit(int screenWidth, int screenHeight)
    {
        float s = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        if (!(s > 0f)) s = 1f;
        return (s, new Vector2((screenWidth - ReferenceWidth * s) * 0.5f, (screenHeight - ReferenceHeight * s) * 0.5f));
    }

    /// <summary>The window area the GUI covers as a normalised viewport (x, y from the lower left, width, height), for a camera that should line up with it.</summary>
    public static Vector4 Viewport(int screenWidth, int screenHeight)
    {
        var (s, o) = Fit(screenWidth, screenHeight);
        float w = ReferenceWidth * s / screenWidth, h = ReferenceHeight * s / screenHeight;
        return new Vector4(o.X / screenWidth, o.Y / screenHeight, w, h);
    }

    /// <summary>Input pointer position (window pixels, origin lower left) of a GUI point, for scripted clicks.</summary>
    public static Vector2 ToPointer(Vector2 gui, int screenWidth, int screenHeight)
    {
        var (s, o) = Fit(screenWidth, screenHeight);
        return new Vector2(o.X + gui.X * s, screenHeight - (o.Y + gui.Y * s));
    }

    internal void BeginPass()
    {
        var (s, o) = Fit(_input.ScreenWidth, _input.ScreenHeight);
        Scale = s;
        Offset = o;
        var p = _input.PointerPosition;
        Pointer = new Vector2((p.X - o.X) / s, (_input.ScreenHeight - p.Y - o.Y) / s);
        _controlId = 0;
        _downUsed = _upUsed = false;
        Skin = null;
    }

    internal void EndPass()
    {
        // A press released outside every button (or whose button went away) is forgotten.
        if (_input.PointerWentUp || !_input.PointerHeld) _pressedId = 0;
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
        if (_missingStyles.Add(Skin.Name + "/" + name)) _log.Warning($"GUI skin '{Skin.Name}' has no style '{name}'");
        return style;
    }

    private static readonly GuiStyle FallbackStyle = new("");

    public void Box(GuiRect r, string text, string style) => Draw(r, text, Style(style));

    public void Label(GuiRect r, string text, string style) => DrawText(r, text, Style(style));

    /// <summary>Draws the button and says whether it was clicked in this frame.</summary>
    public bool Button(GuiRect r, string text, string style)
    {
        Draw(r, text, Style(style));
        int id = ++_controlId;
        bool inside = r.Contains(Pointer);
        if (_input.PointerWentDown && !_downUsed && inside)
        {
            _pressedId = id;
            _downUsed = true;
        }
        if (_input.PointerWentUp && !_upUsed && _pressedId == id)
        {
            _upUsed = true;
            _pressedId = 0;
            return inside;
        }
        return false;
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
        int row = (int)style.Alignment / 3, column = (int)style.Alignment % 3;
        float y = row == 0 ? w.Y : row == 1 ? w.Y + (w.Height - size) * 0.5f : w.Y + w.Height - size;
        var align = column == 0 ? TextAlignment.Left : column == 1 ? TextAlignment.Center : TextAlignment.Right;
        _canvas.DrawText(text, w.X, y, w.Width, size, size, style.TextColor, align);
    }

    private GuiRect ToWindow(GuiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
