/*
 * Draws a tinted texture over the widget's rectangle, or centred inside it at the texture's own
 * proportions.
 */
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

/// <summary>A picture stretched over the widget, tinted; optionally kept at its own aspect ratio inside it.</summary>
public sealed class OverlaySprite : Widget
{
    public Texture? Texture;
    public Color Color = Color.White;
    public bool PreserveAspect = true;

    /// <summary>
    /// Stretched or fitted, the picture stays within Rect, so culling needs no margin.
    /// </summary>
    protected internal override float DrawingReach => 0f;

    protected internal override void Draw(OverlayPainter painter)
    {
        if (Texture == null || Color.A <= 0f) return;
        var r = Rect;
        if (PreserveAspect && Texture.Height > 0 && r.Height > 0)
        {
            float aspect = (float)Texture.Width / Texture.Height;
            float w = r.Width, h = r.Height;
            // A 200x100 texture in a 300x100 rectangle: 3 > 2, so h stays 100, w becomes 200 and
            // 50 is left on each side.
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new OverlayRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        painter.DrawTexture(r, Texture, Color);
    }
}
