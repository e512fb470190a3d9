using Raylib_cs;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// The game font: rasterised once at a large size into a mipmapped atlas, so it stays crisp from small
/// GUI captions to big 3D titles. Glyph metrics are copied out once, so laying out text per frame
/// touches no native memory and allocates nothing.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int RasterSize = 128;

    public const string DefaultFontFile = "DejaVuSans-Bold.ttf";

    // Glyph lookup covers these codepoints directly; anything above draws the replacement glyph.
    private const int TableSize = 0x2800;

    /// <summary>Where a glyph sits relative to the pen, in font pixels (y down from the top of the line), and its atlas rectangle.</summary>
    public struct Glyph
    {
        public float OffsetX, OffsetY, Width, Height, Advance;
        public float U0, V0, U1, V1;
        public bool Visible;
    }

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Glyph[] _glyphs;
    private readonly int[] _glyphOf;
    private readonly int _replacement;

    private FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        LineHeight = font.BaseSize;
        _glyphs = new Glyph[font.GlyphCount];
        _glyphOf = new int[TableSize];
        Array.Fill(_glyphOf, -1);
        float texW = Math.Max(1, font.Texture.Width), texH = Math.Max(1, font.Texture.Height);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            ref Glyph g = ref _glyphs[i];
            g.OffsetX = info.OffsetX - pad;
            g.OffsetY = info.OffsetY - pad;
            g.Width = rec.Width + 2 * pad;
            g.Height = rec.Height + 2 * pad;
            g.Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            g.U0 = (rec.X - pad) / texW;
            g.V0 = (rec.Y - pad) / texH;
            g.U1 = (rec.X + rec.Width + pad) / texW;
            g.V1 = (rec.Y + rec.Height + pad) / texH;
            g.Visible = rec.Width > 0 && rec.Height > 0 && info.Value != ' ' && info.Value != '\t';
            if (info.Value >= 0 && info.Value < TableSize && _glyphOf[info.Value] < 0) _glyphOf[info.Value] = i;
        }
        _replacement = _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;

        var advances = new float[TableSize];
        float line = Math.Max(1, LineHeight);
        for (int cp = 0; cp < TableSize; cp++)
            if (_glyphOf[cp] >= 0) advances[cp] = _glyphs[_glyphOf[cp]].Advance / line;
        float fallback = _glyphs.Length > 0 ? _glyphs[_replacement].Advance / line : 0.5f;
        Measurer = new FontTextMeasurer(advances, fallback);
    }

    /// <summary>Height of one line in font pixels (the raster size).</summary>
    public int LineHeight { get; }

    public uint TextureId => _font.Texture.Id;

    public FontTextMeasurer Measurer { get; }

    /// <summary>Codepoints put into the atlas: printable ASCII, Latin-1 and a few typographic signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>Path of the shipped font next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DefaultFontFile);

    // The space left around each glyph in the atlas: the font loader's own, so the atlas is the one it would make.
    private const int GlyphPadding = 4;

    /// <summary>The font's glyphs rasterised and packed into the atlas with its smaller levels, on the CPU alone.</summary>
    private sealed class Rasterised
    {
        public required string Path;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public required byte[] Levels;
        public int LevelCount;

        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    private static Thread? _rasterising;
    private static Rasterised? _rasterised;

    /// <summary>
    /// Starts rasterising the font on a spare core before the window opens: that needs no window and was most of
    /// the font's time before the first frame; <see cref="Load"/> then only uploads the atlas. Nothing is reported
    /// here: a file that cannot be rasterised is loaded (and reported) by <see cref="Load"/> as before.
    /// </summary>
    public static void RasteriseAhead(string path)
    {
        // The raster calls report through raylib's log, which must already be as quiet as the window's.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var thread = new Thread(() =>
        {
            try { Volatile.Write(ref _rasterised, Rasterise(path)); }
            catch (Exception) { /* only a head start: Load does the same work and reports what fails */ }
        }) { IsBackground = true, Name = "Font raster" };
        thread.Start();
        _rasterising = thread;
    }

    private static Rasterised? Rasterise(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data = File.ReadAllBytes(path);
        int[] cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, RasterSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, RasterSize, GlyphPadding, 0);
        var result = new Rasterised { Path = path, Glyphs = glyphs, Recs = recs, Count = cps.Length, Atlas = atlas, Levels = Array.Empty<byte>() };
        if (recs == null || atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0 || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            result.Free();
            return null;
        }
        result.Levels = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out result.LevelCount, channels: 2);
        return result;
    }

    /// <summary>The atlas rasterised ahead for this file, uploaded; null when there is none (or it cannot go up).</summary>
    private static FontAtlas? FromRasterised(string path)
    {
        var thread = Interlocked.Exchange(ref _rasterising, null);
        if (thread == null) return null;
        thread.Join();
        var r = Interlocked.Exchange(ref _rasterised, null);
        if (r == null) return null;
        if (r.Path != path)
        {
            r.Free();
            return null;
        }
        uint id;
        fixed (byte* p = r.Levels) id = Rlgl.LoadTexture(p, r.Atlas.Width, r.Atlas.Height, PixelFormat.UncompressedGrayAlpha, r.LevelCount);
        if (id == 0 || id == Rlgl.GetTextureIdDefault())
        {
            r.Free();
            return null;
        }
        var font = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Texture = new Texture2D { Id = id, Width = r.Atlas.Width, Height = r.Atlas.Height, Mipmaps = r.LevelCount, Format = PixelFormat.UncompressedGrayAlpha },
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, owned: true);
    }

    /// <summary>Loads the font (needs an open window); a missing or broken file is logged and the built-in bitmap font is used.</summary>
    public static FontAtlas Load(string path, EngineLog log)
    {
        if (FromRasterised(path) is { } ahead) return ahead;
        if (File.Exists(path))
        {
            int[] cps = Codepoints();
            Font font = Raylib.LoadFontEx(path, RasterSize, cps, cps.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Rlgl.GetTextureIdDefault())
            {
                WithLevels(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, owned: true);
            }
            log.Error($"Could not load the font {path}; using the built-in font.");
        }
        else log.Error($"Font file {path} is missing; using the built-in font.");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>
    /// Puts the atlas back with its smaller levels made on the CPU, in its own two-channel format: letting the
    /// driver make them would leave the software rasteriser treating the atlas as a drawing target, and every
    /// frame's first text would wait for all the drawing queued before it (see <see cref="MipChain"/>).
    /// </summary>
    private static void WithLevels(ref Texture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            // Not the atlas the font loader makes: the driver makes its levels after all.
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, out int levels, channels: 2);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedGrayAlpha, levels);
        if (id != 0)
        {
            Raylib.UnloadTexture(texture);
            texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>The glyph drawn for a character (the replacement glyph when the font lacks it).</summary>
    public ref readonly Glyph GlyphFor(char c)
    {
        int i = c < TableSize ? _glyphOf[c] : -1;
        return ref _glyphs[i >= 0 ? i : _replacement];
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
