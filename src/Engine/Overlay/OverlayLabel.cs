using System.Globalization;
using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// Text in the widget's rectangle. Lines break at line feeds and, with <see cref="Wrap"/>, between words that
/// would run past the right edge; with <see cref="ShrinkToFit"/> the type gets smaller until the text fits.
/// The lines are worked out again only when the text or the room changes.
/// </summary>
public sealed class OverlayLabel : Widget
{
    private string _text = "";
    private int _number;
    private bool _numberPending;
    // The lines as parts of the text (start, length): wrapping a new text makes no strings.
    private readonly List<(int Start, int Length)> _lines = new(4);
    private string? _linesFor;
    private float _linesWidth = -1f, _linesSize = -1f, _linesHeight = -1f;
    private float _fittedSize;

    /// <summary>Line height in the widget's units.</summary>
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public VerticalAlignment VerticalAlignment = VerticalAlignment.Middle;
    /// <summary>Distance between line tops, in line heights.</summary>
    public float LineSpacing = 1.2f;
    public bool Wrap;
    public bool ShrinkToFit;
    /// <summary>A copy drawn behind the text, lower by <see cref="ShadowOffset"/> units, so it reads on any background.</summary>
    public Color ShadowColor = Color.Clear;
    public float ShadowOffset = 2f;

    public string Text
    {
        get
        {
            if (_numberPending)
            {
                _text = string.Concat(_number.ToString(CultureInfo.InvariantCulture), _suffix);
                _numberPending = false;
            }
            return _text;
        }
        set
        {
            _numberPending = false;
            _text = value ?? "";
        }
    }

    /// <summary>Shows a whole number; no string is made until the text is drawn or read, and none when it is unchanged.</summary>
    public void SetNumber(int value) => SetNumber(value, "");

    /// <summary>A whole number followed by a fixed text ("340 m"), drawn without a string too.</summary>
    public void SetNumber(int value, string suffix)
    {
        if (suffix.Length > MaxSuffix) { Text = string.Concat(value.ToString(CultureInfo.InvariantCulture), suffix); return; }
        if (_numberPending && _number == value && ReferenceEquals(_suffix, suffix)) return;
        if (!_numberPending && _number == value && ReferenceEquals(_suffix, suffix) && _text.Length > 0 && IsDigitsOf(value, suffix)) return;
        _number = value;
        _suffix = suffix;
        _numberPending = true;
    }

    private bool IsDigitsOf(int value, string suffix)
    {
        Span<char> digits = stackalloc char[12];
        return value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture) && _text.Length == n + suffix.Length
            && _text.AsSpan(0, n).SequenceEqual(digits[..n]) && _text.AsSpan(n).SequenceEqual(suffix);
    }

    /// <summary>The lines as last laid out (after wrapping), for tests and tools.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string>(_lines.Count);
            foreach (var (start, length) in _lines) lines.Add(_linesFor == null ? "" : _linesFor.Substring(start, length));
            return lines;
        }
    }

    /// <summary>Line height actually used in the last drawing, in overlay units.</summary>
    public float FittedSize => _fittedSize;

    protected internal override void Draw(OverlayPainter painter)
    {
        if (_numberPending)
        {
            DrawNumber(painter);
            return;
        }
        var r = Rect;
        string text = Text;
        if (text.Length == 0) return;
        float size = FontSize * LayoutScale.Y;
        if (size <= 0f) return;
        Arrange(painter.Measurer, text, r.Width, r.Height, size);
        size = _fittedSize;
        float pitch = size * LineSpacing;
        float block = size + (_lines.Count - 1) * pitch;
        float top = VerticalAlignment switch
        {
            VerticalAlignment.Top => r.Top,
            VerticalAlignment.Bottom => r.Y + block,
            _ => r.Y + (r.Height + block) * 0.5f,
        };
        float shadow = ShadowOffset * LayoutScale.Y;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = new OverlayRect(r.X, top - size - i * pitch, r.Width, size);
            var (start, length) = _lines[i];
            if (ShadowColor.A > 0f)
                painter.DrawTextLine(text, start, length, new OverlayRect(line.X, line.Y - shadow, line.Width, line.Height), size, ShadowColor, Alignment);
            painter.DrawTextLine(text, start, length, line, size, Color, Alignment);
        }
    }

    // A number's digits, written out at each drawing instead of into a string: a score that goes up all the
    // time costs no garbage. (One line, no spaces: it lays out as its string would.)
    private const int MaxSuffix = 20;
    private readonly char[] _digits = new char[12 + MaxSuffix];
    private string _suffix = "";

    private void DrawNumber(OverlayPainter painter)
    {
        var r = Rect;
        float size = FontSize * LayoutScale.Y;
        if (size <= 0f) return;
        _number.TryFormat(_digits, out int n, default, CultureInfo.InvariantCulture);
        _suffix.CopyTo(0, _digits, n, _suffix.Length);
        n += _suffix.Length;
        var digits = new ReadOnlySpan<char>(_digits, 0, n);
        float s = size;
        if (ShrinkToFit)
        {
            for (int attempt = 0; attempt < 24; attempt++)
            {
                if (painter.Measurer.MeasureWidth(digits) * s <= r.Width + 0.01f && s <= r.Height + 0.01f) break;
                s *= 0.92f;
            }
        }
        _fittedSize = s;
        float top = VerticalAlignment switch
        {
            VerticalAlignment.Top => r.Top,
            VerticalAlignment.Bottom => r.Y + s,
            _ => r.Y + (r.Height + s) * 0.5f,
        };
        var line = new OverlayRect(r.X, top - s, r.Width, s);
        if (ShadowColor.A > 0f)
        {
            float shadow = ShadowOffset * LayoutScale.Y;
            painter.DrawTextLine(_digits, n, new OverlayRect(line.X, line.Y - shadow, line.Width, line.Height), s, ShadowColor, Alignment);
        }
        painter.DrawTextLine(_digits, n, line, s, Color, Alignment);
    }

    /// <summary>Works the lines out for this text, room and type size (cached until one of them changes).</summary>
    public void Arrange(ITextMeasurer measurer, string text, float width, float height, float size)
    {
        if (ReferenceEquals(text, _linesFor) && width == _linesWidth && size == _linesSize && height == _linesHeight) return;
        _linesFor = text;
        _linesWidth = width;
        _linesSize = size;
        _linesHeight = height;
        float s = size;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            BreakLines(measurer, text, Wrap ? width / s : float.PositiveInfinity);
            if (!ShrinkToFit) break;
            float widest = 0f;
            for (int i = 0; i < _lines.Count; i++) widest = MathF.Max(widest, measurer.MeasureWidth(text.AsSpan(_lines[i].Start, _lines[i].Length)) * s);
            float block = s + (_lines.Count - 1) * s * LineSpacing;
            if (widest <= width + 0.01f && block <= height + 0.01f) break;
            s *= 0.92f;
        }
        _fittedSize = s;
    }

    private void BreakLines(ITextMeasurer m, string text, float room)
    {
        _lines.Clear();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(m, text, start, end, room);
            start = i + 1;
        }
    }

    private void WrapParagraph(ITextMeasurer m, string text, int start, int end, float room)
    {
        var span = text.AsSpan(start, end - start);
        if (float.IsPositiveInfinity(room) || m.MeasureWidth(span) <= room)
        {
            // A paragraph that fits is one line: the whole of it.
            _lines.Add((start, end - start));
            return;
        }
        int lineStart = start;
        int lastBreak = -1;
        for (int i = start; i <= end; i++)
        {
            if (i < end && text[i] != ' ') continue;
            if (m.MeasureWidth(text.AsSpan(lineStart, i - lineStart)) > room && lastBreak > lineStart)
            {
                _lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
        }
        if (lineStart < end) _lines.Add((lineStart, end - lineStart));
    }
}
