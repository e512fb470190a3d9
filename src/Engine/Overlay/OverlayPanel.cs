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

    /// <summary>The shadow (and a pressed face) hangs below the rectangle.</summary>
    protected internal override float DrawingReach => (MathF.Abs(ShadowDepth) + MathF.Abs(SinkDepth)) * MathF.Abs(LayoutScale.Y);

    /// <summary>How far the face may sink below its place (a pressed button).</summary>
    protected virtual float SinkDepth => 0f;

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
