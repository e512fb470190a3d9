using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

/// <summary>
/// Turns overlay rectangles into the canvas's pixels (origin upper left, y down) and draws the toolkit's
/// shapes. Rounded rectangles are cut from a smooth disc texture in nine pieces, so their corners are soft
/// at any size without multisampling.
/// </summary>
public sealed class OverlayPainter
{
    private const int DiscSize = 128;
    private static Texture? _disc;

    private Canvas2D _canvas = null!;
    private float _height;
    private bool _clipped;
    private OverlayRect _clip;

    /// <summary>Pixels per overlay unit.</summary>
    public float PixelScale { get; private set; } = 1f;

    public ITextMeasurer Measurer { get; private set; } = new ApproximateTextMeasurer();

    /// <summary>A white disc filling the texture, its rim faded over about one texel.</summary>
    public static Texture Disc => _disc ??= MakeDisc();

    internal void Begin(Canvas2D canvas, float pixelScale, float overlayHeight, ITextMeasurer measurer)
    {
        _canvas = canvas;
        PixelScale = pixelScale;
        _height = overlayHeight;
        Measurer = measurer;
        _clipped = false;
    }

    internal bool Clipped => _clipped;
    internal OverlayRect ClipRect => _clip;

    internal void SetClip(bool clipped, OverlayRect clip)
    {
        _clipped = clipped;
        _clip = clip;
        if (!clipped) { _canvas.Unclip(); return; }
        var p = ToPixels(clip);
        _canvas.Clip(p.X, p.Y, p.Z, p.W);
    }

    /// <summary>Canvas rectangle (x, y, width, height in pixels, y down) of an overlay rectangle, snapped to whole pixels.</summary>
    public Vector4 ToPixels(OverlayRect r)
    {
        float x0 = MathF.Round(r.X * PixelScale), x1 = MathF.Round(r.Right * PixelScale);
        float y0 = MathF.Round((_height - r.Top) * PixelScale), y1 = MathF.Round((_height - r.Y) * PixelScale);
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    public void FillRect(OverlayRect r, Color color)
    {
        if (color.A <= 0f) return;
        var p = ToPixels(r);
        if (p.Z <= 0 || p.W <= 0) return;
        _canvas.FillRect(p.X, p.Y, p.Z, p.W, color);
    }

    /// <summary>A filled rectangle with corners of the given radius in overlay units.</summary>
    public void FillRounded(OverlayRect r, float radius, Color color)
    {
        if (color.A <= 0f) return;
        var p = ToPixels(r);
        float x = p.X, y = p.Y, w = p.Z, h = p.W;
        if (w <= 0 || h <= 0) return;
        float rad = MathF.Floor(MathF.Min(radius * PixelScale, MathF.Min(w, h) * 0.5f));
        if (rad < 1f)
        {
            _canvas.FillRect(x, y, w, h, color);
            return;
        }
        var disc = Disc;
        const float lo = 0.49f, hi = 0.51f;
        float iw = w - 2 * rad, ih = h - 2 * rad;
        _canvas.DrawTextureRegion(x, y, rad, rad, disc, 0, 0, 0.5f, 0.5f, color);
        _canvas.DrawTextureRegion(x + w - rad, y, rad, rad, disc, 0.5f, 0, 1, 0.5f, color);
        _canvas.DrawTextureRegion(x, y + h - rad, rad, rad, disc, 0, 0.5f, 0.5f, 1, color);
        _canvas.DrawTextureRegion(x + w - rad, y + h - rad, rad, rad, disc, 0.5f, 0.5f, 1, 1, color);
        if (iw > 0)
        {
            _canvas.DrawTextureRegion(x + rad, y, iw, rad, disc, lo, 0, hi, 0.5f, color);
            _canvas.DrawTextureRegion(x + rad, y + h - rad, iw, rad, disc, lo, 0.5f, hi, 1, color);
        }
        if (ih > 0)
        {
            _canvas.DrawTextureRegion(x, y + rad, rad, ih, disc, 0, lo, 0.5f, hi, color);
            _canvas.DrawTextureRegion(x + w - rad, y + rad, rad, ih, disc, 0.5f, lo, 1, hi, color);
        }
        if (iw > 0 && ih > 0) _canvas.FillRect(x + rad, y + rad, iw, ih, color);
    }

    public void DrawTexture(OverlayRect r, Texture texture, Color tint)
    {
        var p = ToPixels(r);
        if (p.Z <= 0 || p.W <= 0) return;
        _canvas.DrawTexture(p.X, p.Y, p.Z, p.W, texture, tint);
    }

    /// <summary>One line of text, vertically centred in the rectangle; size is the line height in overlay units.</summary>
    public void DrawTextLine(string text, OverlayRect r, float size, Color color, TextAlignment alignment)
    {
        if (text.Length == 0 || size * PixelScale < 1f || color.A <= 0f) return;
        float x = r.X * PixelScale, y = (_height - r.Top) * PixelScale;
        _canvas.DrawText(text, x, y, r.Width * PixelScale, r.Height * PixelScale, size * PixelScale, color, alignment);
    }

    /// <summary>One line that is a part of a longer text (no string made for the part).</summary>
    public void DrawTextLine(string text, int start, int length, OverlayRect r, float size, Color color, TextAlignment alignment)
    {
        if (length == 0 || size * PixelScale < 1f || color.A <= 0f) return;
        if (start == 0 && length == text.Length) { DrawTextLine(text, r, size, color, alignment); return; }
        float x = r.X * PixelScale, y = (_height - r.Top) * PixelScale;
        _canvas.DrawText(text, start, length, x, y, r.Width * PixelScale, r.Height * PixelScale, size * PixelScale, color, alignment);
    }

    /// <summary>The same from a buffer of characters (kept until the frame is drawn), with no string made.</summary>
    public void DrawTextLine(char[] chars, int count, OverlayRect r, float size, Color color, TextAlignment alignment)
    {
        if (count == 0 || size * PixelScale < 1f || color.A <= 0f) return;
        float x = r.X * PixelScale, y = (_height - r.Top) * PixelScale;
        _canvas.DrawText(chars, count, x, y, r.Width * PixelScale, r.Height * PixelScale, size * PixelScale, color, alignment);
    }

    private static Texture MakeDisc()
    {
        var t = new Texture("OverlayDisc", DiscSize, DiscSize) { Filtered = true, Repeat = false };
        float c = DiscSize * 0.5f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(c - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }
}
