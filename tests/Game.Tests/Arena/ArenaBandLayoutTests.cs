using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>
/// With a notice band up at the top (another game holds the profile), the arena's screens and its play field
/// are laid out below the band: it covers nothing of them, and buttons still answer where they are drawn.
/// </summary>
public sealed class ArenaBandLayoutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-arena-band-" + Guid.NewGuid().ToString("N"));

    public ArenaBandLayoutTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private PreferencesStore HeldProfile() => new(Path.Combine(_dir, "preferences.txt"), readOnly: true);

    [Theory]
    [InlineData(960, 720, ArenaScenes.GameScene)]
    [InlineData(700, 525, ArenaScenes.GameScene)]
    [InlineData(1280, 720, ArenaScenes.GameScene)]
    [InlineData(540, 960, ArenaScenes.GameScene)]
    [InlineData(360, 640, ArenaScenes.GameScene)]
    [InlineData(960, 720, ArenaScenes.MenuScene)]
    [InlineData(640, 360, ArenaScenes.MenuScene)]
    public void The_band_at_the_top_covers_nothing_of_the_arena(int width, int height, string scene)
    {
        using var rig = new ArenaRig(width: width, height: height, firstScene: scene, prefs: HeldProfile());
        rig.Host.RunFrames(3);

        var commands = rig.World.Canvas.Commands.ToArray();
        int bandAt = Array.FindIndex(commands, c => c.Kind == Canvas2D.Kind.Rect && c.Rect.X == 0f && c.Rect.Y == 0f && c.Rect.Z == width);
        Assert.True(bandAt >= 0, "no notice band drawn at the top");
        float bandBottom = commands[bandAt].Rect.W;
        Assert.True(bandBottom > 10f);

        // The GUI fits between the band and the window's bottom edge, whole.
        var gui = rig.World.Gui;
        Assert.Equal(bandBottom, gui.TopReserve, 2);
        Assert.True(gui.Offset.Y >= bandBottom - 0.01f, $"the GUI starts at {gui.Offset.Y}, under a band {bandBottom} high");
        Assert.True(gui.Offset.Y + ImmediateGui.ReferenceHeight * gui.Scale <= height + 0.01f);
        Assert.True(gui.Offset.X >= -0.01f && gui.Offset.X + ImmediateGui.ReferenceWidth * gui.Scale <= width + 0.01f);
        // Nothing the screens draw reaches into the band.
        for (int i = 0; i < bandAt; i++)
            Assert.True(commands[i].Rect.Y >= bandBottom - 0.01f, $"{commands[i].Kind} {commands[i].Texture?.Name} at {commands[i].Rect} under the band");

        // The play field's camera covers the same area as the GUI, so the field and its counters still line up.
        if (scene == ArenaScenes.GameScene)
        {
            var camera = rig.Host.Scene.FindComponent<Camera>()!;
            float cameraTop = height - (camera.Viewport.Y + camera.Viewport.W) * height;
            Assert.Equal(gui.Offset.Y, cameraTop, 1);
            Assert.Equal(gui.Offset.X, camera.Viewport.X * width, 1);
            Assert.Equal(ImmediateGui.ReferenceHeight * gui.Scale, camera.Viewport.W * height, 1);
        }
    }

    [Fact]
    public void Buttons_below_the_band_answer_where_they_are_drawn()
    {
        using var rig = new ArenaRig(width: 960, height: 720, prefs: HeldProfile());
        rig.Host.Step();
        Assert.True(rig.World.Gui.TopReserve > 0f);
        rig.Tap(347, 235); // play
        Assert.Equal(ArenaScenes.GameScene, rig.SceneName);
        rig.Host.RunSeconds(1f);
        rig.Tap(640, 500); // pause
        Assert.True(rig.Levels.pauseGame);
    }
}
