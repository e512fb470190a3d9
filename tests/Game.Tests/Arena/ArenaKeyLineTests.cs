/*
 * Checks the arena menu's key line twice, first as text and then as pixels. The theory passes
 * preference profiles straight to ArenaKeyLine.Describe and needs no running game. The fact starts
 * a headless game in the menu scene for each profile and takes the finished background out of the
 * menu's skin. Both make rebound profiles through Bound, and an action left out of one is expected
 * to keep its default key.
 */
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Arena;
using Trailblaze.Game.Player;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Tests.Controls;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>The arena menu's key line names the keys the arena really answers to: the runner's bindings.</summary>
public class ArenaKeyLineTests
{
    private static PreferencesStore Bound(params (ControlAction Action, Key Key)[] keys) => BoundKeys.Profile(keys);

    public static TheoryData<PreferencesStore, string> Lines => new()
    {
        { Bound(), ArenaArt.DefaultKeyLine },
        { Bound((ControlAction.Left, Key.S)), "S / D  WALK    SPACE  FIRE    M  MUSIC    P  PAUSE" },
        { Bound((ControlAction.Left, Key.LeftShift), (ControlAction.Right, Key.RightShift), (ControlAction.Pause, Key.Backspace)),
            "L-SHIFT / R-SHIFT  WALK    SPACE  FIRE    M  MUSIC    BACKSPACE  PAUSE" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void TheLineNamesTheBoundKeysAndFitsAcrossTheMenu(PreferencesStore prefs, string expected)
    {
        string line = ArenaKeyLine.Describe(prefs);
        Assert.Equal(expected, line);
        // The dot size is asked for with the same line, so the product is the drawn width; the
        // shift and backspace names make the last case the longest.
        Assert.True(PixelFont.Measure(line) * ArenaArt.KeyLineDot(line) <= 680f);
        // Cell i is column i % Width, row i / Width; a character with no lit cell would leave a
        // gap in the line, so only a space may have none.
        foreach (char c in line)
            Assert.True(c == ' ' || Enumerable.Range(0, PixelFont.Width * PixelFont.Height)
                .Any(i => PixelFont.Dot(c, i % PixelFont.Width, i / PixelFont.Width)), $"no glyph for '{c}'");
    }

    private static Texture MenuPicture(PreferencesStore prefs)
    {
        using var host = new HeadlessHost(scenes => GameScenes.Register(scenes), new HeadlessOptions
        {
            FirstScene = ArenaScenes.MenuScene, Seed = 1, ScreenWidth = 700, ScreenHeight = 525, Prefs = prefs,
        });
        host.Step();
        return host.Scene.FindComponent<mainMenuScript>()!.mySkin.Styles.First(s => s.Name == "MenuScreen").Background!;
    }

    [Fact]
    public void TheMenuPictureShowsARebindingAndOnlyInItsKeyLine()
    {
        var plain = MenuPicture(new PreferencesStore());
        var rebound = MenuPicture(Bound((ControlAction.Left, Key.S)));
        Assert.Equal("MenuScreen", rebound.Name);
        // Separate hosts and separate but equal profiles must yield the very same texture object,
        // so the picture is reused, not painted again.
        Assert.Same(plain, MenuPicture(new PreferencesStore()));
        Assert.Same(rebound, MenuPicture(Bound((ControlAction.Left, Key.S))));

        // The key line's band (GUI rows 480-515, two texels a pixel) differs; everything above it is the same picture.
        int rowBytes = plain.Width * 4, bandTop = 480 * 2 * rowBytes, bandEnd = 515 * 2 * rowBytes;
        // Rows 0 to 959 must match byte for byte, while one differing byte in rows 960 to 1029 is
        // enough.
        Assert.True(plain.Pixels.AsSpan(0, bandTop).SequenceEqual(rebound.Pixels.AsSpan(0, bandTop)));
        Assert.False(plain.Pixels.AsSpan(bandTop, bandEnd - bandTop).SequenceEqual(rebound.Pixels.AsSpan(bandTop, bandEnd - bandTop)));
    }
}
