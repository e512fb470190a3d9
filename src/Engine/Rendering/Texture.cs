namespace Trailblaze.Engine.Rendering;

/// <summary>An RGBA8 picture made in code (or loaded by a backend from <see cref="SourcePath"/>).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match.", nameof(rgba));
    }

    /// <summary>
    /// A texture painted by <paramref name="paint"/> the first time its pixels are needed (drawn, uploaded or
    /// read), so pictures that may never be shown cost nothing until then.
    /// </summary>
    public Texture(string name, int width, int height, Action<Texture> paint) : this(name, width, height) => _paint = paint;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    private readonly byte[] _pixels;
    private Action<Texture>? _paint;
    private bool _painting;

    /// <summary>Rows from the top, 4 bytes (RGBA) per pixel.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) != null) PaintNow();
            return _pixels;
        }
    }

    // One painter at a time (textures made once are shared by worlds on other threads); the painter itself
    // writes through the same accessors meanwhile.
    private void PaintNow()
    {
        lock (_pixels)
        {
            var paint = _paint;
            if (paint == null || _painting) return;
            _painting = true;
            try { paint(this); }
            finally
            {
                _painting = false;
                Volatile.Write(ref _paint, null);
            }
        }
    }

    /// <summary>Optional image file a backend may load instead of <see cref="Pixels"/>.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Smooth sampling; false gives crisp pixels.</summary>
    public bool Filtered { get; init; } = true;

    public bool Repeat { get; init; } = true;

    /// <summary>Bumped whenever the pixels change, so a backend uploads again.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.Rgb(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Fills the texture from a function of (u, v) in 0…1 (v from the top).</summary>
    public static Texture Generate(string name, int width, int height, Func<float, float, Color> shade, bool filtered = true)
    {
        var t = new Texture(name, width, height) { Filtered = filtered };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, shade((x + 0.5f) / width, (y + 0.5f) / height));
        return t;
    }

    public static Texture Solid(string name, Color c) => Generate(name, 2, 2, (_, _) => c);
}
