/*
 * Plays the whole runner scene through scripted input and checks pausing, resuming, lane changes,
 * jumps and the way from game over into the next run. Press holds an input for one frame and
 * releases it for the next, so a test sends separate pushes. Resuming goes through a countdown,
 * which is why tests wait with RunUntil for the pause to end. Where the runner stands is compared
 * by position, with X growing as the run goes on.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;
using Trailblaze.Game.Tests.UiWorld;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>Pausing, focus loss, gamepad steering, rebound keys and play-again in the whole runner scene.</summary>
public class RunnerControlsTests
{
    private static Vector3 RunnerAt(MenuTestHost t) => t.Obj("Player").Transform.Position;

    /// <summary>
    /// The input is down for one whole frame and up for the next, so a following Press of the same
    /// input is a new push. It takes actions so that keys, pad buttons and the stick can share it.
    /// </summary>
    private static void Press(MenuTestHost t, Action<ScriptedInput> down, Action<ScriptedInput> up)
    {
        down(t.Input);
        t.Host.Step();
        up(t.Input);
        t.Host.Step();
    }

    /// <summary>
    /// These strings select the branch in PressPause. "Start" has no case of its own and is handled
    /// by the default.
    /// </summary>
    public static TheoryData<string> PauseInputs => new() { "Esc", "P", "Start" };

    private static void PressPause(MenuTestHost t, string how)
    {
        switch (how)
        {
            case "Esc": Press(t, i => i.KeyDown(Key.Back), i => i.KeyUp(Key.Back)); break;
            case "P": Press(t, i => i.KeyDown(Key.P), i => i.KeyUp(Key.P)); break;
            default: Press(t, i => i.PadDown(PadButton.Start), i => i.PadUp(PadButton.Start)); break;
        }
    }

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void Esc_P_or_Start_pause_a_run_and_Esc_resumes_it_through_the_countdown(string how)
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Host.RunSeconds(0.5f);
        PressPause(t, how);
        t.Host.Step();
        Assert.True(t.Run.isGamePaused());
        Assert.True(t.IsUp("PauseMenu"));

        // Back resumes whichever input paused the run. The page closes first while the run is
        // still paused, and only the end of the countdown frees it.
        t.BackKey();
        Assert.False(t.IsUp("PauseMenu"));
        Assert.True(t.Run.isGamePaused());          // counting down
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 4 * 60));
        Assert.False(t.IsUp("PauseMenu"));
    }

    [Fact]
    public void The_pause_keys_do_nothing_on_the_main_menu()
    {
        using var t = new MenuTestHost();
        // Only one of the two inputs needs to open the pause page for the check below to fail.
        PressPause(t, "P");
        PressPause(t, "Start");
        t.Host.Step();
        Assert.True(t.IsUp("MainMenu"));
        Assert.False(t.IsUp("PauseMenu"));
    }

    [Fact]
    public void Losing_focus_mid_run_freezes_everything_at_once_until_the_player_resumes()
    {
        using var t = new MenuTestHost(withTrackElements: true);
        t.LaunchRun();
        t.Host.RunSeconds(1f);
        var before = RunnerAt(t);
        t.Host.World.NotifyApplicationPause(true);
        t.Host.Step();
        var frozen = RunnerAt(t);
        Assert.True(t.Run.isGamePaused());
        Assert.True(Vector3.Distance(before, frozen) < 5f);   // at most the frame that was already under way

        t.Host.RunSeconds(3f);                                  // away for a while
        t.Host.World.NotifyApplicationPause(false);
        t.Host.RunSeconds(3f);                                  // back, looking at the pause screen
        // Exact equality: while paused the runner may not move at all, and regaining the focus
        // must not resume the run by itself.
        Assert.Equal(frozen, RunnerAt(t));
        Assert.True(t.IsUp("PauseMenu"));

        // Away again during the resume countdown: the countdown is called off and the pause screen returns.
        t.BackKey();
        t.Host.RunSeconds(1f);
        t.Host.World.NotifyApplicationPause(true);
        // Long enough for a countdown that kept running to end, in which case the runner would
        // have left the frozen position.
        t.Host.RunSeconds(4f);
        Assert.Equal(frozen, RunnerAt(t));
        Assert.True(t.IsUp("PauseMenu"));
        Assert.True(t.Run.isGamePaused());

        t.Host.World.NotifyApplicationPause(false);
        t.Tap("MenuGroup/PauseMenu/Buttons/Button_Resume");
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 4 * 60));
        t.Host.RunSeconds(0.5f);
        // Standing more than 10 units further on shows that the run really goes on after both
        // interruptions.
        Assert.True(RunnerAt(t).X > frozen.X + 10f);
    }

    [Fact]
    public void A_gamepad_steers_one_action_per_push()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Host.RunSeconds(0.5f);
        Press(t, i => i.PadDown(PadButton.DPadRight), i => i.PadUp(PadButton.DPadRight));
        Assert.Equal(1, t.Runner.getCurrentLane());

        // A stick held over to the left changes one lane, however long it is held.
        t.Input.Stick(new Vector2(-1f, 0f));
        // The D-pad left the runner in lane 1. Half a second of holding must end in lane 0; a
        // repeat on each frame would carry it on to -1.
        t.Host.RunSeconds(0.5f);
        Assert.Equal(0, t.Runner.getCurrentLane());
        // The stick has to return to the centre before another push counts. The next push is
        // slightly off the axis and must still read as left.
        t.Input.Stick(Vector2.Zero);
        t.Host.Step();
        t.Input.Stick(new Vector2(-0.9f, 0.2f));
        t.Host.Step();
        Assert.Equal(-1, t.Runner.getCurrentLane());
        t.Input.Stick(Vector2.Zero);
        t.Host.Step();

        Press(t, i => i.Stick(new Vector2(0, 1)), i => i.Stick(Vector2.Zero));
        Assert.True(t.Runner.isInAir());
        // Waits for the landing so that the duck starts from the ground.
        Assert.True(t.Host.RunUntil(() => !t.Runner.isInAir(), 3 * 60));
        Press(t, i => i.PadDown(PadButton.DPadDown), i => i.PadUp(PadButton.DPadDown));
        // The flag is looked up by the field's name in a string, so renaming the field breaks this
        // check only when the test runs.
        Assert.True(MenuTestHost.Field<bool>(t.Runner, "bInDuck"));
    }

    [Fact]
    public void A_rebound_key_is_stored_and_steers_after_a_restart()
    {
        var prefs = new PreferencesStore();
        ControlBindings.Keys.Rebind(prefs, (int)ControlAction.Jump, Key.Space);
        using var t = new MenuTestHost(prefs: prefs);
        t.LaunchRun();
        t.Host.RunSeconds(0.5f);
        // Space replaced W, so W must do nothing, while the arrow keeps working beside the new
        // key.
        Press(t, i => i.KeyDown(Key.W), i => i.KeyUp(Key.W));
        Assert.False(t.Runner.isInAir());
        Press(t, i => i.KeyDown(Key.Up), i => i.KeyUp(Key.Up));   // the arrow still jumps
        Assert.True(t.Runner.isInAir());
        Assert.True(t.Host.RunUntil(() => !t.Runner.isInAir(), 3 * 60));
        Press(t, i => i.KeyDown(Key.Space), i => i.KeyUp(Key.Space));
        Assert.True(t.Runner.isInAir());
    }

    [Fact]
    public void Play_again_reloads_the_scene_and_starts_the_next_run_at_once()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Host.RunSeconds(0.5f);
        // Ends the run directly instead of steering the runner into something, then waits for the
        // game-over page.
        t.Run.setupDeathMenu();
        Assert.True(t.Host.RunUntil(() => t.IsUp("GameOver"), 10 * 60));
        // Read before the tap: a higher count is what shows that the scene was loaded again rather
        // than just reset.
        int loads = t.Host.World.Scenes.LoadCount;
        t.Tap("MenuGroup/GameOver/Buttons/Button_Play");
        // Both parts must hold within the small bound: the scene is loaded anew and the run goes
        // without a stop at the menu.
        Assert.True(t.Host.RunUntil(() => t.Host.World.Scenes.LoadCount > loads && !t.Run.isGamePaused(), 10));
        Assert.False(t.IsUp("MainMenu"));
        // The object that goes by this name must be gone once the new run is going; the Back
        // button further down then has to leave the game on the menu.
        Assert.Null(t.Scene.Find(PlayAgainCS.ObjectName));
        t.Host.RunSeconds(1f);
        Assert.True(RunnerAt(t).X > 60f);

        // Main menu from the game-over screen still waits on the menu.
        t.Run.setupDeathMenu();
        Assert.True(t.Host.RunUntil(() => t.IsUp("GameOver"), 10 * 60));
        t.Tap("MenuGroup/GameOver/Buttons/Button_Back");
        t.Host.RunFrames(5);
        Assert.True(t.IsUp("MainMenu"));
        Assert.True(t.Run.isGamePaused());
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_still_presses_the_button()
    {
        using var t = new MenuTestHost();
        // Press and release are both queued before the next frame, so the button must react
        // although no frame sees the pointer held at its end.
        t.Input.Tap(t.PixelOf("MenuGroup/MainMenu/Buttons/Button_TapToPlay"));
        t.Host.RunFrames(3);
        Assert.False(t.Run.isGamePaused());
    }
}
