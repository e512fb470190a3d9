/*
 * Loads the same font twice inside one hidden window, first plainly and then after
 * FontAtlas.RasteriseAhead, and compares line height, glyphs and measured widths. The window needs
 * a display, so DISPLAY is changed for the whole process and put back at the end, which is why the
 * test's collection does not run in parallel with others. Where no display or window can be had,
 * the test writes the reason and passes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailblaze.Engine.Desktop;
using Trailblaze.Engine.Storage;
using Xunit.Abstractions;

namespace Trailblaze.Desktop.Tests;

/// <summary>This process's own window, alone: the display it opens on is named in the environment for a moment.</summary>
[CollectionDefinition(nameof(InProcessWindow), DisableParallelization = true)]
public sealed class InProcessWindow { }

/// <summary>The font rasterised before the window opens must be the atlas the window's own font loading makes.</summary>
[Collection(nameof(InProcessWindow))]
public sealed class FontRasterTests
{
    private readonly ITestOutputHelper _output;

    public FontRasterTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A nonzero overwrite replaces a value already set; the result is 0 on success.
    /// </summary>
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    [Fact]
    public void A_font_rasterised_ahead_lays_out_every_glyph_as_the_font_loaded_with_the_window()
    {
        using var display = XDisplay.Open(320, 240, out string? reason);
        if (display == null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }
        // The window library reads the display from the process's own environment, which .NET does not write.
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        // The Linux check comes first, so libc is not called on other systems.
        if (!OperatingSystem.IsLinux() || setenv("DISPLAY", display.Name, 1) != 0)
        {
            _output.WriteLine("skipped: cannot name the display");
            return;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(320, 240, "font");
            if (!Raylib.IsWindowReady())
            {
                _output.WriteLine("skipped: no window");
                return;
            }
            var log = new EngineLog(console: false);
            // This load has to come before RasteriseAhead, so that it cannot use anything prepared
            // there and stays the reference.
            using var loaded = FontAtlas.Load(FontAtlas.DefaultPath, log);
            FontAtlas.RasteriseAhead(FontAtlas.DefaultPath);
            using var ahead = FontAtlas.Load(FontAtlas.DefaultPath, log);

            Assert.Empty(log.Lines);
            // Different textures show that these are two separate atlases, not one compared with
            // itself.
            Assert.NotEqual(loaded.TextureId, ahead.TextureId);
            Assert.Equal(loaded.LineHeight, ahead.LineHeight);
            foreach (int cp in FontAtlas.Codepoints())
            {
                string text = char.ConvertFromUtf32(cp);
                // A code point above U+FFFF becomes two chars, while GlyphFor takes a single one.
                if (text.Length != 1) continue;
                Assert.Equal(loaded.GlyphFor(text[0]), ahead.GlyphFor(text[0]));
                Assert.Equal(loaded.Measurer.MeasureWidth(text + "Wg"), ahead.Measurer.MeasureWidth(text + "Wg"));
            }
        }
        finally
        {
            // Both atlases are disposed on leaving the try block, so they go while the window is
            // still open; the display, declared outside, closes last.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            if (before != null) setenv("DISPLAY", before, 1);
            else unsetenv("DISPLAY");
        }
    }
}
