using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Rendering;

/// <summary>Something drawn for the object it sits on. Switching it off hides it.</summary>
public abstract class Renderer : Component
{
    /// <summary>World bounds of what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Shown: switched on and its object active.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}

/// <summary>Draws a mesh with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _instance;

    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with every renderer that uses it.</summary>
    public Material? Material { get; set; }

    /// <summary>This renderer's own copy of its material, made on first use (changes do not reach other renderers).</summary>
    public Material InstanceMaterial
    {
        get
        {
            if (_instance == null || _instance != Material)
            {
                _instance = (Material ?? new Material("Default", Color.White)).Clone();
                Material = _instance;
            }
            return _instance;
        }
    }

    protected internal override void OnCloned(Component source) => _instance = null;

    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            var b = Mesh.ComputeBounds();
            return Bounds.Transformed(b.Min, b.Max, Transform.LocalToWorld);
        }
    }
}

/// <summary>Where a text label's placement point sits relative to the text.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in 3D on the object's x–y plane, facing −z. <see cref="Size"/> is the height of one line in
/// local units; the text grows along +x (screen right for a camera looking along +z).
/// </summary>
public sealed class TextLabel : Renderer
{
    private string _text = "";
    // A number set with SetNumber is turned into text only when the text is read, so a counter that
    // changes every step costs no string unless something looks at it.
    private int _number;
    private string _suffix = "";
    private bool _numberPending;

    public string Text
    {
        get
        {
            if (_numberPending)
            {
                _text = string.Concat(_number.ToString(System.Globalization.CultureInfo.InvariantCulture), _suffix);
                _numberPending = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            var current = Text;
            if (ReferenceEquals(current, value) || current == value) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Shows a whole number (invariant culture); the same as setting <see cref="Text"/> to it, without a string per change.</summary>
    public void SetNumber(int value) => SetNumber(value, "");

    /// <summary>A whole number followed by a fixed text ("340 m"), again with no string made until the text is read.</summary>
    public void SetNumber(int value, string suffix)
    {
        if (_numberPending)
        {
            if (value == _number && ReferenceEquals(suffix, _suffix)) return;
        }
        else
        {
            Span<char> digits = stackalloc char[16];
            if (value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture)
                && _text.Length == n + suffix.Length && _text.AsSpan(0, n).SequenceEqual(digits[..n]) && _text.AsSpan(n).SequenceEqual(suffix)) return;
        }
        _number = value;
        _suffix = suffix;
        _numberPending = true;
        Version++;
    }

    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Draw over meshes of the same camera regardless of depth (menu captions on plates).</summary>
    public bool OnTop { get; set; } = true;

    /// <summary>Changes whenever the text does; lets a backend cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>Width and height of the text block in local units.</summary>
    public Vector2 MeasureLocal()
    {
        var m = World.TextMeasurer;
        var text = Text;
        float widest = 0;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                float w = m.MeasureWidth(text.AsSpan(start, i - start));
                if (w > widest) widest = w;
                if (i < text.Length) lines++;
                start = i + 1;
            }
        }
        return new Vector2(widest * Size, Size * (1 + (lines - 1) * LineSpacing));
    }

    /// <summary>Lower-left corner of the text block relative to the placement point, in local units.</summary>
    public Vector2 BlockOffset(Vector2 size)
    {
        float x = Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -size.X,
            _ => -size.X / 2,
        };
        float y = Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -size.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0,
            _ => -size.Y / 2,
        };
        return new Vector2(x, y);
    }

    public override Bounds WorldBounds
    {
        get
        {
            var size = MeasureLocal();
            var off = BlockOffset(size);
            return Bounds.Transformed(new Vector3(off, 0), new Vector3(off + size, 0.01f), Transform.LocalToWorld);
        }
    }
}

/// <summary>Measures text in units of the line height.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text);
}

/// <summary>Stand-in metrics for hosts without a font: a proportional estimate per character class.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text)
    {
        float w = 0;
        foreach (char c in text)
            w += c switch
            {
                ' ' => 0.28f,
                'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' or 'I' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.58f,
                _ => 0.54f,
            };
        return w;
    }
}
