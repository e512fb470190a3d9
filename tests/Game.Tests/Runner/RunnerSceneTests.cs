/*
 * Plays one continuous session of the runner scene without a window, once with the clip-driven
 * runner and once with the state-machine one. A single host carries the state through: idle menu,
 * tap on play, straight run, swipe to a side lane, jump and landing. Input goes in only as pointer
 * events, and results are read back from the runner, path and animation components. The phases
 * depend on their order, since each starts from where the one before left the runner.
 */
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Runner;

/// <summary>
/// The runner in the whole runner scene (with its track elements; the first seconds of seed 1 leave the runner's
/// lanes clear), started from the main menu's play button.
/// </summary>
public class RunnerSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_play_button_the_runner_runs_along_the_path_changes_lane_and_jumps(bool stateMachine)
    {
        using var host = new HeadlessHost(
            scenes => GameScenes.Register(scenes, new RunnerSceneSettings { StateMachineRunner = stateMachine, WithTrackElements = true }),
            new HeadlessOptions
            {
                Seed = 1,
                Prefs = new PreferencesStore(),
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            });
        host.Step();
        var player = host.Scene.Find("Player")!;
        var runner = player.GetComponent<ControllerScriptCS>()!;
        var path = player.GetComponent<CheckPointsMainCS>()!;
        Assert.Equal(stateMachine, runner.isStateAnimEnabled());
        // The boy/boywith mesh exists only for the clip-driven runner, so its absence confirms
        // that the setting swapped the model as well as the flag.
        Assert.Equal(!stateMachine, host.Scene.Find("Player/PlayerRotation/PlayerMesh/boy/boywith") != null);

        host.RunFrames(30);
        Assert.Equal(0f, runner.getCurrentMileage()); // the main menu is up: nothing moves

        var camera = host.Scene.Find("HUDCamera")!.GetComponent<Camera>()!;
        // The pointer works in screen pixels, so the button's world position is projected through
        // the HUD camera.
        var play = camera.WorldToScreenPoint(host.Scene.Find("MenuGroup/MainMenu/Buttons/Button_TapToPlay")!.Transform.Position);
        host.Input.PointerDown(new Vector2(play.X, play.Y));
        host.Step();
        host.Input.PointerUp();
        host.RunFrames(120);
        Assert.False(player.GetComponent<InGameScriptCS>()!.isGamePaused());
        // Passes once the mileage exceeds 12.5, since 12.5 * 12 = 150.
        Assert.True(runner.getCurrentMileage() * 12f > 150f);
        Assert.False(runner.isInAir());
        if (stateMachine)
            Assert.Equal("Run", host.Scene.Find("Player/PlayerRotation/PlayerMesh/Prisoner(MecAnim)")!.GetComponent<Animator>()!.CurrentStateName);
        else
            Assert.True(host.Scene.Find("Player/PlayerRotation/PlayerMesh/boy")!.GetComponent<ClipPlayer>()!.IsPlaying("run"));

        var centre = new Vector2(270, 300);
        host.Input.PointerDown(centre);
        host.Step();
        // A drag of 100 pixels towards smaller X, spread over separate steps, is the swipe that
        // leads to lane -1.
        host.Input.PointerMove(centre + new Vector2(-100, 0));
        host.Step();
        host.Input.PointerUp();
        host.RunFrames(30);
        Assert.Equal(-1, runner.getCurrentLane());
        var mid = path.getCurrentMidPoint();
        var p = player.Transform.Position;
        // The lane number alone would not show that the runner moved. His ground position (X and
        // Z, height left out) must lie 16 units from the path's middle, compared to one decimal
        // place.
        Assert.Equal(16f, Vector2.Distance(mid, new Vector2(p.X, p.Z)), 1);

        host.Input.PointerDown(centre);
        host.Step();
        // The same gesture along positive Y asks for a jump.
        host.Input.PointerMove(centre + new Vector2(0, 100));
        host.Step();
        host.Input.PointerUp();
        // Take-off has to be seen first: a runner who never jumped would satisfy the landing check
        // at once.
        Assert.True(host.RunUntil(runner.isInAir, 10));
        Assert.True(host.RunUntil(() => !runner.isInAir(), 120));
    }
}
