using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Gui;

/// <summary>How a box, button or label looks: a background picture stretched over the rectangle, and its text.</summary>
public sealed class GuiStyle
{
    public GuiStyle(string name) => Name = name;

    public string Name { get; }

    /// <summary>Drawn stretched over the whole rectangle; none draws only the text.</summary>
    public Texture? Background { get; set; }

    /// <summary>Text height in GUI pixels (the game's font at that size).</summary>
    public float FontSize { get; set; } = 14f;

    public Color TextColor { get; set; } = Color.White;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Laid over a button of this style while the pointer is on it (clear: no hover look).</summary>
    public Color HoverTint { get; set; } = Color.Clear;

    /// <summary>Laid over a button of this style while it is held down under the pointer (clear: no pressed look).</summary>
    public Color PressedTint { get; set; } = Color.Clear;

    /// <summary>Corner radius of those tints in GUI pixels, to follow the button picture beneath.</summary>
    public float TintCornerRadius { get; set; }
}

/// <summary>A set of named styles, handed to the GUI before drawing.</summary>
public sealed class GuiSkin
{
    private readonly Dictionary<string, GuiStyle> _styles = new(StringComparer.Ordinal);

    public GuiSkin(string name) => Name = name;

    public string Name { get; }

    /// <summary>Used for text with no style of its own and for names the skin does not have.</summary>
    public GuiStyle Fallback { get; } = new("");

    public IEnumerable<GuiStyle> Styles => _styles.Values;

    public GuiStyle Add(GuiStyle style)
    {
        _styles[style.Name] = style;
        return style;
    }

    public bool TryGetStyle(string name, out GuiStyle style)
    {
        if (_styles.TryGetValue(name, out var s)) { style = s; return true; }
        style = Fallback;
        return false;
    }
}
