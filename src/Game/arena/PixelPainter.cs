/*
 * Paints into one RGBA byte buffer, four bytes a texel, row after row from the top. Public shapes
 * take GUI pixels, scale them by the detail factor and send each texel through Blend, which lays
 * the colour over what is already there. The order of calls is therefore the order of layers, with
 * later shapes on top. Clear alone bypasses blending and writes zeros. Once the picture is
 * finished, ToTexture passes the buffer on.
 */
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.Arena;

/// <summary>
/// Paints the arena's pictures in code: gradients, rounded panels, balls, button shapes and blocky words.
/// Coordinates are GUI pixels of the picture; <c>detail</c> texels per GUI pixel keep it sharp on big windows.
/// </summary>
public sealed class PixelPainter
{
    private readonly byte[] _rgba;
    private readonly float _k;

    public PixelPainter(float width, float height, int detail = 1)
    {
        _k = detail;
        W = (int)MathF.Round(width * detail);
        H = (int)MathF.Round(height * detail);
        // A new array is all zeros, so the picture starts fully see-through. A 100 by 50 picture
        // at detail 2 takes 200 * 100 * 4 = 80000 bytes.
        _rgba = new byte[W * H * 4];
    }

    public int W { get; }
    public int H { get; }

    /// <summary>
    /// The painter's own array is passed, not a copy, so finish painting before calling this.
    /// </summary>
    public Texture ToTexture(string name) => new(name, W, H, _rgba);

    /// <summary>
    /// Lays a colour over one texel; coverage (0 to 1) scales its alpha, which is how shapes get
    /// soft edges. Half-transparent white over opaque black gives v = 0.5, stored as 128, and alpha
    /// stays 255.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        // As uint a negative coordinate becomes huge, so one comparison per axis rejects both
        // sides. Shapes may hang over the border.
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        float a = c.A * coverage;
        if (a <= 0f) return;
        int i = (y * W + x) * 4;
        float da = _rgba[i + 3] / 255f;
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        for (int ch = 0; ch < 3; ch++)
        {
            float src = ch == 0 ? c.R : ch == 1 ? c.G : c.B;
            float dst = _rgba[i + ch] / 255f;
            // Stored colours are not multiplied by alpha, so the weighted sum is divided by outA.
            // On an empty texel this returns the source colour unchanged instead of darkening it.
            float v = (src * a + dst * da * (1f - a)) / outA;
            _rgba[i + ch] = (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        }
        _rgba[i + 3] = (byte)Math.Clamp((int)(outA * 255f + 0.5f), 0, 255);
    }

    /// <summary>Makes a rectangle fully see-through (a window in a frame).</summary>
    public void Clear(float x, float y, float w, float h)
    {
        // Blending can never lower a texel's alpha, so a hole has to be written straight into the
        // buffer.
        Span(x, y, w, h, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
            Array.Clear(_rgba, (py * W + x0) * 4, (x1 - x0) * 4);
    }

    /// <summary>
    /// Turns a GUI rectangle into whole texels, end exclusive and clipped to the picture. Both
    /// edges are rounded, not the size, so rectangles that share an edge meet without a gap or a
    /// doubled row.
    /// </summary>
    private void Span(float x, float y, float w, float h, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Round(x * _k), 0, W);
        y0 = Math.Clamp((int)MathF.Round(y * _k), 0, H);
        x1 = Math.Clamp((int)MathF.Round((x + w) * _k), 0, W);
        y1 = Math.Clamp((int)MathF.Round((y + h) * _k), 0, H);
    }

    public void Gradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        Span(x, y, w, h, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            // Dividing by the row count less one lets the last row reach the bottom colour: five
            // rows get 0, 0.25, 0.5, 0.75 and 1. A single row takes the top colour, which avoids 0
            // / 0.
            var c = Color.Lerp(top, bottom, y1 - y0 > 1 ? (py - y0) / (float)(y1 - y0 - 1) : 0f);
            for (int px = x0; px < x1; px++) Blend(px, py, c, 1f);
        }
    }

    public void Fill(float x, float y, float w, float h, Color c) => Gradient(x, y, w, h, c, c);

    /// <summary>A rounded rectangle with soft edges, shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void Panel(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        // Corners can't exceed half the shorter side: a 100 by 20 panel asked for radius 30 gets
        // 10, making its ends half circles.
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f) * _k;
        float X = x * _k, Y = y * _k, Wd = w * _k, Ht = h * _k;
        int x0 = Math.Max(0, (int)MathF.Floor(X)), x1 = Math.Min(W, (int)MathF.Ceiling(X + Wd));
        int y0 = Math.Max(0, (int)MathF.Floor(Y)), y1 = Math.Min(H, (int)MathF.Ceiling(Y + Ht));
        for (int py = y0; py < y1; py++)
        {
            float fy = py + 0.5f;
            var c = Color.Lerp(top, bottom, (fy - Y) / MathF.Max(1f, Ht));
            for (int px = x0; px < x1; px++)
            {
                float fx = px + 0.5f;
                // Distance outside the rounded shape, for a one-texel soft edge.
                float qx = MathF.Max(MathF.Max(X + r - fx, fx - (X + Wd - r)), 0f);
                float qy = MathF.Max(MathF.Max(Y + r - fy, fy - (Y + Ht - r)), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                // Coverage is 1 from half a texel inside the outline, 0.5 on it and 0 from half a
                // texel outside.
                float edge = Math.Clamp(0.5f - d, 0f, 1f);
                if (fx < X || fx > X + Wd || fy < Y || fy > Y + Ht) edge = MathF.Min(edge, 0.5f);
                Blend(px, py, c, edge);
            }
        }
    }

    /// <summary>A shiny ball: a shaded disc with a highlight.</summary>
    public void Ball(float cx, float cy, float radius, Color c)
    {
        float R = radius * _k, CX = cx * _k, CY = cy * _k;
        // The extra texels leave room for the soft rim, which reaches half a texel past the
        // radius.
        int x0 = Math.Max(0, (int)(CX - R - 1)), x1 = Math.Min(W, (int)(CX + R + 2));
        int y0 = Math.Max(0, (int)(CY - R - 1)), y1 = Math.Min(H, (int)(CY + R + 2));
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float dx = px + 0.5f - CX, dy = py + 0.5f - CY;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(R - d + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                // Light from the upper left.
                float hx = dx + R * 0.35f, hy = dy + R * 0.35f;
                // The highlight is centred 0.35 R left and up of the middle and fades to nothing
                // 0.55 R from there; squaring it below tightens the bright spot.
                float shine = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / (R * 0.55f));
                float shade = 0.55f + 0.45f * (1f - d / R);
                var col = Color.Lerp(c * shade, Color.White, shine * shine * 0.85f);
                // Alpha is set back to the caller's, so shading and highlight change only the
                // colour.
                Blend(px, py, col.WithAlpha(c.A), cover);
            }
    }

    public void Disc(float cx, float cy, float radius, Color c)
    {
        float R = radius * _k, CX = cx * _k, CY = cy * _k;
        int x0 = Math.Max(0, (int)(CX - R - 1)), x1 = Math.Min(W, (int)(CX + R + 2));
        int y0 = Math.Max(0, (int)(CY - R - 1)), y1 = Math.Min(H, (int)(CY + R + 2));
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float dx = px + 0.5f - CX, dy = py + 0.5f - CY;
                Blend(px, py, c, Math.Clamp(R - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f));
            }
    }

    /// <summary>Blocky words centred on <paramref name="cx"/>, top at <paramref name="y"/>; <paramref name="dot"/> is one font dot in GUI pixels.</summary>
    public void Text(string text, float cx, float y, float dot, Color c, bool shadow = true)
    {
        float width = PixelFont.Measure(text) * dot;
        TextAt(text, cx - width * 0.5f, y, dot, c, shadow);
    }

    public void TextAt(string text, float x, float y, float dot, Color c, bool shadow = true)
    {
        // The shadow goes first, half a dot right and down, so the letters cover it; its alpha
        // follows the text's.
        if (shadow) Dots(text, x + dot * 0.5f, y + dot * 0.5f, dot, new Color(0f, 0f, 0f, 0.55f * c.A));
        Dots(text, x, y, dot, c);
    }

    /// <summary>
    /// Each lit font dot becomes a Fill, so its edges round to texels. A dot of 1.5 at detail 1
    /// alternates between 2 and 1 texels wide; at detail 2 each is 3.
    /// </summary>
    private void Dots(string text, float x, float y, float dot, Color c)
    {
        for (int i = 0; i < text.Length; i++)
            for (int gy = 0; gy < PixelFont.Height; gy++)
                for (int gx = 0; gx < PixelFont.Width; gx++)
                    if (PixelFont.Dot(text[i], gx, gy))
                        Fill(x + (i * PixelFont.Advance + gx) * dot, y + gy * dot, dot, dot, c);
    }

    /// <summary>A raised button with its caption, so a player sees where to tap.</summary>
    public void Button(float x, float y, float w, float h, string caption, Color color, float dot)
    {
        // Layers go from back to front: shadow, rim, face, gloss, caption. Inner radii shrink with
        // the inset, and r - 4 stays positive only for heights above about 13.
        float r = MathF.Min(12f, h * 0.3f);
        Panel(x + 2, y + 4, w, h, r, new Color(0, 0, 0, 0.45f), new Color(0, 0, 0, 0.45f));
        Panel(x, y, w, h, r, Color.Lerp(color, Color.White, 0.55f), color * 0.55f);
        Panel(x + 3, y + 3, w - 6, h - 6, r - 2, Color.Lerp(color, Color.White, 0.25f), color * 0.8f);
        Panel(x + 6, y + 4, w - 12, h * 0.35f, r - 4, new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0.04f));
        // The caption is centred but neither scaled nor clipped, so the caller picks a dot size
        // that fits.
        Text(caption, x + w * 0.5f, y + (h - PixelFont.Height * dot) * 0.5f, dot, Color.White);
    }
}
