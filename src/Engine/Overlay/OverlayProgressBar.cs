using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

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

    protected internal override float DrawingReach => 0f;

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
