using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using static Trailblaze.Game.UiOverlay.OverlayArt;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Small builders the overlay's screens are made of: every piece is a scene object with one widget, placed
/// against the centre of its screen (or an edge, for the HUD) in design units of a 540 × 960 portrait screen.
/// </summary>
internal static class OverlayBuild
{
    public static SceneObject Node(SceneObject parent, string name) => parent.Scene.CreateObject(name, parent);

    public static T Add<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
        where T : Widget, new()
    {
        var o = Node(parent, name);
        var w = o.AddComponent<T>();
        w.Place(anchor, size, pivot ?? Anchors.Center, offset);
        return w;
    }

    /// <summary>A full-screen screen: a dimming sheet that keeps presses from what lies under it.</summary>
    public static SceneObject Screen(SceneObject parent, string name, Color? backdrop = null)
    {
        var o = Node(parent, name);
        var sheet = o.AddComponent<OverlayPanel>();
        sheet.Stretch();
        sheet.CornerRadius = 0;
        sheet.Color = backdrop ?? Backdrop;
        sheet.BlocksPointer = true;
        return o;
    }

    public static OverlayPanel Panel(SceneObject parent, string name, Vector2 size, Vector2 offset, Color color, float radius = 24f,
        Vector2? anchor = null, float shadow = 0f)
    {
        var p = Add<OverlayPanel>(parent, name, anchor ?? Anchors.Center, size, offset);
        p.Color = color;
        p.CornerRadius = radius;
        if (shadow > 0f)
        {
            p.ShadowDepth = shadow;
            p.ShadowColor = CardShadow;
        }
        return p;
    }

    /// <summary>A light card with a soft shadow, behind a screen's content.</summary>
    public static OverlayPanel Card(SceneObject screen, Vector2 size, Vector2 offset) =>
        Panel(screen, "Card", size, offset, CardFace, 30f, shadow: 8f);

    public static OverlayLabel Label(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, float fontSize,
        Color color, TextAlignment alignment = TextAlignment.Center, Vector2? anchor = null, bool shadow = false)
    {
        var l = Add<OverlayLabel>(parent, name, anchor ?? Anchors.Center, size, offset);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.Alignment = alignment;
        l.ShrinkToFit = true;
        if (shadow)
        {
            l.ShadowColor = TextShadow;
            l.ShadowOffset = MathF.Max(2f, fontSize * 0.06f);
        }
        return l;
    }

    /// <summary>A block of text that wraps inside its box and shrinks when it would not fit.</summary>
    public static OverlayLabel Paragraph(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, float fontSize, Color color)
    {
        var l = Label(parent, name, text, size, offset, fontSize, color, TextAlignment.Left);
        l.Wrap = true;
        l.VerticalAlignment = VerticalAlignment.Top;
        l.LineSpacing = 1.25f;
        return l;
    }

    public static OverlaySprite Sprite(SceneObject parent, string name, Texture texture, Vector2 size, Vector2 offset, Color? tint = null,
        Vector2? anchor = null)
    {
        var s = Add<OverlaySprite>(parent, name, anchor ?? Anchors.Center, size, offset);
        s.Texture = texture;
        s.Color = tint ?? White;
        return s;
    }

    /// <summary>A bright button with a darker lip; an icon at its left and a caption, or an icon above the caption when <paramref name="tile"/>.</summary>
    public static OverlayButton Button(SceneObject parent, string name, string caption, Texture? icon, Vector2 size, Vector2 offset,
        Color face, float fontSize = 30f, bool tile = false, Vector2? anchor = null)
    {
        var b = Add<OverlayButton>(parent, name, anchor ?? Anchors.Center, size, offset);
        b.SetColors(face);
        b.ShadowColor = Lip(face);
        b.ShadowDepth = 7f;
        b.PressDepth = 5f;
        b.CornerRadius = MathF.Min(26f, size.Y * 0.5f);
        Decorate(b.SceneObject, caption, icon, size, fontSize, tile, White);
        return b;
    }

    /// <summary>Icon and caption inside a button-sized box (also used by the item cards' pills).</summary>
    public static void Decorate(SceneObject o, string caption, Texture? icon, Vector2 size, float fontSize, bool tile, Color ink)
    {
        if (tile)
        {
            float iconSize = MathF.Min(size.X, size.Y) * 0.42f;
            if (icon != null) Sprite(o, "Icon", icon, new Vector2(iconSize, iconSize), new Vector2(0, size.Y * 0.14f), ink);
            if (caption.Length > 0) Label(o, "Label", caption, new Vector2(size.X - 16f, fontSize * 1.2f), new Vector2(0, -size.Y * 0.28f), fontSize, ink);
            return;
        }
        if (icon == null)
        {
            if (caption.Length > 0) Label(o, "Label", caption, new Vector2(size.X - 24f, size.Y - 12f), Vector2.Zero, fontSize, ink);
            return;
        }
        float s = MathF.Min(size.Y * 0.52f, fontSize * 1.25f);
        float captionWidth = MathF.Min(size.X - s - 48f, new ApproximateTextMeasurer().MeasureWidth(caption) * fontSize * 1.1f);
        float total = s + (caption.Length > 0 ? 14f + captionWidth : 0f);
        float left = -total * 0.5f;
        Sprite(o, "Icon", icon, new Vector2(s, s), new Vector2(left + s * 0.5f, 0), ink);
        if (caption.Length > 0)
        {
            var l = Label(o, "Label", caption, new Vector2(captionWidth + 8f, size.Y - 12f), new Vector2(left + s + 14f + captionWidth * 0.5f + 4f, 0), fontSize, ink);
            l.Alignment = TextAlignment.Left;
        }
    }

    /// <summary>A coloured ribbon with a screen's title, above its card.</summary>
    public static void Ribbon(SceneObject screen, string title, Color color, float y)
    {
        var ribbon = Panel(screen, "Ribbon", new Vector2(380, 76), new Vector2(0, y), color, 38f);
        ribbon.ShadowColor = Lip(color);
        ribbon.ShadowDepth = 7f;
        Label(screen, "Title", title, new Vector2(340, 56), new Vector2(0, y), 40f, White, shadow: true);
    }

    /// <summary>The back (or home) button at the foot of a screen.</summary>
    public static OverlayButton HomeButton(SceneObject screen, string caption, float y, Texture? icon = null, Color? face = null)
    {
        var b = Button(screen, "Button_Home", caption, icon ?? Back, new Vector2(300, 80), new Vector2(0, y), face ?? Slate, 30f);
        b.SceneObject.AddComponent<HomeButtonHandler>();
        return b;
    }

    /// <summary>A pill with a gem and an amount (currency headers and prices).</summary>
    public static OverlayPanel CoinPill(SceneObject parent, string name, Vector2 size, Vector2 offset, Color face, Vector2? anchor = null)
    {
        var pill = Panel(parent, name, size, offset, face, size.Y * 0.5f, anchor);
        float icon = size.Y - 14f;
        Sprite(pill.SceneObject, "Icon", Gem, new Vector2(icon, icon), new Vector2(-size.X * 0.5f + 7f + icon * 0.5f, 0));
        return pill;
    }
}
