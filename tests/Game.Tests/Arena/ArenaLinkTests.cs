/*
 * Follows the way from the runner's menu into the arena and back, once by taps on the buttons and
 * once by calling ArenaGate directly. Both tests start a headless game in the runner's scene and
 * step it once before they look anything up. Runner buttons stand in the world and are tapped
 * through the HUD camera's projection, while arena buttons are tapped at layout points. A scene
 * change shows only after a step, so the tests run frames between a request and the check of the
 * scene's name.
 */
using System.Numerics;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Arena;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>The runner's world-space main menu leads into the arena, and the arena's quit button leads back.</summary>
public class ArenaLinkTests
{
    private static HeadlessHost Game() => new(scenes => GameScenes.Register(scenes), new HeadlessOptions
    {
        FirstScene = RunnerScene.Name,
        ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
    });

    /// <summary>
    /// The press is held over one step and then released, so the button sees down and up in
    /// different frames; the frames after it let the release and the scene change take effect.
    /// </summary>
    private static void TapWorldButton(HeadlessHost host, string path)
    {
        var camera = host.Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        var p = camera.WorldToScreenPoint(host.Scene.Find(path)!.Transform.Position);
        host.Input.PointerDown(new Vector2(p.X, p.Y));
        host.Step();
        host.Input.PointerUp();
        host.RunFrames(3);
    }

    private static void TapGui(HeadlessHost host, float x, float y)
    {
        // Layout points are converted with the window's size and top reserve, so the numbers in
        // the test don't depend on either.
        host.Input.Tap(ImmediateGui.ToPointer(new Vector2(x, y), host.World.Input.ScreenWidth, host.World.Input.ScreenHeight, host.World.Gui.TopReserve));
        host.Step();
    }

    [Fact]
    public void TheBallArenaButtonOpensTheArenaWhoseQuitButtonComesBackToTheRunnersMenu()
    {
        using var host = Game();
        host.Step();
        var button = host.Scene.Find("MenuGroup/MainMenu/Buttons/Button_BallArena")!;
        Assert.Equal("BALL ARENA", button.GetComponentInChildren<TextLabel>()!.Text);
        TapWorldButton(host, "MenuGroup/MainMenu/Buttons/Button_BallArena");
        Assert.Equal(ArenaScenes.MenuScene, host.Scene.Name);
        // The quit button's picture says where it leads.
        Assert.Equal("MenuScreenBack", host.Scene.FindComponent<mainMenuScript>()!.mySkin.Styles.First(s => s.Name == "MenuScreen").Background!.Name);

        // Play, pause and leave through the pause screen's menu button: the clock stays stopped there.
        TapGui(host, 347, 235);
        Assert.Equal(ArenaScenes.GameScene, host.Scene.Name);
        host.RunSeconds(1f);
        TapGui(host, 640, 500);
        TapGui(host, 282, 262);
        Assert.Equal(ArenaScenes.MenuScene, host.Scene.Name);
        // The menu is reached with time still stopped, so the quit tap below has to work at time
        // scale 0.
        Assert.Equal(0f, host.World.Time.TimeScale);

        TapGui(host, 347, 415); // quit
        Assert.Equal(RunnerScene.Name, host.Scene.Name);
        // Having come from the runner, quit changes the scene instead of asking the platform to
        // close, and it must set the clock going again.
        Assert.False(host.Platform.QuitRequested);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Null(host.Scene.FindComponent<ArenaReturnTicket>());
        Assert.Null(host.Scene.FindComponent<LevelCommunicator>());
        Assert.Equal(0f, host.Scene.Find("MenuGroup/MainMenu")!.Transform.Position.Y - host.Scene.Find("MenuGroup")!.Transform.Position.Y);
    }

    [Fact]
    public void TheEntryCanBeCalledByAnyFrontEndAndOnlyOneWayBackIsKept()
    {
        using var host = Game();
        host.Step();
        // Two calls before any step act like a double tap: both are pending together, yet one
        // ticket may result.
        ArenaGate.EnterFromRunner(host.Scene);
        ArenaGate.EnterFromRunner(host.Scene);
        host.Step();
        Assert.Equal(ArenaScenes.MenuScene, host.Scene.Name);
        Assert.Single(host.Scene.FindComponents<ArenaReturnTicket>());
        Assert.True(ArenaGate.ReturnToRunner(host.Scene));
        host.Step();
        Assert.Equal(RunnerScene.Name, host.Scene.Name);
        // The way back is used up by the first return, so a second call reports false.
        Assert.False(ArenaGate.ReturnToRunner(host.Scene));
    }
}
