using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

/// <summary>A filled rectangle with rounded corners, an optional rim and a drop shadow below it.</summary>
public class OverlayPanel : Widget
{
    public Color Color = Color.White;
    public float CornerRadius = 12f;
    public Color BorderColor = Color.Clear;
    public float BorderWidth;
    public Color ShadowColor = Color.Clear;
    /// <summary>How far the shadow sits below the panel, in the widget's units.</summary>
    public float ShadowDepth;

    protected internal override void Draw(OverlayPainter painter) => DrawPlate(painter, Color, 0f);

    /// <summary>Draws shadow, rim and face; <paramref name="sink"/> lowers the face towards its shadow (a pressed button).</summary>
    protected void DrawPlate(OverlayPainter painter, Color face, float sink)
    {
        var r = Rect;
        float k = LayoutScale.Y;
        float radius = CornerRadius * k;
        if (ShadowDepth > 0f && ShadowColor.A > 0f)
            painter.FillRounded(new OverlayRect(r.X, r.Y - ShadowDepth * k, r.Width, r.Height), radius, ShadowColor);
        var body = new OverlayRect(r.X, r.Y - sink * k, r.Width, r.Height);
        if (BorderWidth > 0f && BorderColor.A > 0f)
        {
            painter.FillRounded(body, radius, BorderColor);
            float b = BorderWidth * k;
            body = new OverlayRect(body.X + b, body.Y + b, body.Width - 2 * b, body.Height - 2 * b);
            radius = MathF.Max(0f, radius - b);
        }
        painter.FillRounded(body, radius, face);
    }
}

/// <summary>A picture stretched over the widget, tinted; optionally kept at its own aspect ratio inside it.</summary>
public sealed class OverlaySprite : Widget
{
    public Texture? Texture;
    public Color Color = Color.White;
    public bool PreserveAspect = true;

    protected internal override void Draw(OverlayPainter painter)
    {
        if (Texture == null || Color.A <= 0f) return;
        var r = Rect;
        if (PreserveAspect && Texture.Height > 0 && r.Height > 0)
        {
            float aspect = (float)Texture.Width / Texture.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new OverlayRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        painter.DrawTexture(r, Texture, Color);
    }
}

/// <summary>A bar that fills from its left end by <see cref="Value"/> (0…1).</summary>
public sealed class OverlayProgressBar : Widget
{
    private float _value = 1f;

    public Color BackColor = new(0, 0, 0, 0.5f);
    public Color FillColor = Color.White;
    public float CornerRadius = 8f;
    /// <summary>Gap between the back and the fill, in the widget's units.</summary>
    public float Inset = 3f;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected internal override void Draw(OverlayPainter painter)
    {
        var r = Rect;
        float k = LayoutScale.Y;
        painter.FillRounded(r, CornerRadius * k, BackColor);
        float inset = Inset * k;
        var inner = new OverlayRect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        if (_value <= 0f || inner.Width <= 0f) return;
        painter.FillRounded(new OverlayRect(inner.X, inner.Y, inner.Width * _value, inner.Height), MathF.Max(0f, CornerRadius - Inset) * k, FillColor);
    }
}
