using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Text widths from the font's own glyph advances, in units of the line height, so 3D labels and the
/// 2D canvas are laid out exactly as the renderer draws them.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly float[] _advance;
    private readonly float _fallback;

    /// <param name="advanceByCodepoint">Advance per codepoint in line heights; 0 or missing entries use the fallback.</param>
    /// <param name="fallback">Advance of characters the font does not have (it draws its replacement glyph).</param>
    public FontTextMeasurer(float[] advanceByCodepoint, float fallback)
    {
        _advance = advanceByCodepoint;
        _fallback = fallback;
    }

    /// <summary>Advance of one character in line heights.</summary>
    public float Advance(char c)
    {
        if (c < _advance.Length)
        {
            float a = _advance[c];
            if (a > 0f) return a;
        }
        return _fallback;
    }

    public float MeasureWidth(ReadOnlySpan<char> text)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' || c == '\n') continue;
            w += Advance(c);
        }
        return w;
    }
}
