/*
 * Feeds swipes, taps, tilt and keys to a running runner and checks the lane, jump, duck, steering
 * or pause that follows. Tests that play start from Running, which launches a run and lets it
 * settle, while those about the stored control type use a bare RunnerRig. ControlsType in the
 * preferences picks the scheme, 0 for tilt and 1 for swipe, and it has to be stored before the rig
 * is built. Swipe results are read as a lane or a move, tilt results as the sideways position z,
 * where right is negative.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Tests.Runner;

public class ControlInputTests
{
    /// <summary>
    /// The ten fixed steps after the launch get the run under way before any input arrives. The
    /// caller must dispose of the rig.
    /// </summary>
    private static RunnerRig Running(PreferencesStore? prefs = null)
    {
        var r = new RunnerRig(prefs: prefs);
        r.Launch();
        r.StepFixed(10);
        return r;
    }

    /// <summary>What the runner did in answer to the last input.</summary>
    private static string Action(RunnerRig r)
    {
        // The lane is looked at first, so a lane change hides a jump made at the same time. A test
        // that must rule out both has to check the air separately.
        if (r.Lane > 0) return "Right";
        if (r.Lane < 0) return "Left";
        // The flag covers a jump that has been asked for but has not yet left the ground.
        if (r.Get<bool>("bJumpFlag") || r.InAir) return "Jump";
        if (r.InDuck) return "Duck";
        return "None";
    }

    // The screen is 540 wide, so a swipe must be longer than 540 / 15 = 36 pixels.
    [Theory]
    [InlineData(36, 0, "None")]
    [InlineData(37, 0, "Right")]
    [InlineData(-36, 0, "None")]
    [InlineData(-37, 0, "Left")]
    [InlineData(0, 36, "None")]
    [InlineData(0, 37, "Jump")]  // straight up: infinite slope
    [InlineData(0, -37, "Duck")]
    [InlineData(30, 30, "None")] // exact diagonals are no swipe
    [InlineData(-30, 30, "None")]
    [InlineData(-30, -30, "None")]
    [InlineData(30, -30, "None")]
    [InlineData(40, 39, "Right")]
    [InlineData(39, 40, "Jump")]
    [InlineData(-40, -39, "Left")]
    [InlineData(-39, -40, "Duck")]
    [InlineData(-39, 40, "Jump")]
    [InlineData(39, -40, "Duck")]
    public void Swipes_are_classified_by_their_longer_axis_once_past_the_minimum_length(int dx, int dy, string expected)
    {
        using var r = Running();
        r.Swipe(dx, dy);
        // A single frame is enough for the swipe to be acted on, and the state is read before a
        // jump or duck can end.
        r.Host.Step();
        Assert.Equal(expected, Action(r));
    }

    [Fact]
    public void A_swipe_acts_while_the_finger_is_down_and_the_rest_of_that_press_is_ignored()
    {
        using var r = Running();
        var from = RunnerRig.SwipeStart;
        r.Input.PointerDown(from);
        r.Host.Step();
        r.Input.PointerMove(from + new Vector2(20, 0));
        // The condition never holds, so RunUntil runs to its limit and serves here as a plain
        // wait.
        r.RunUntil(() => false, 2);
        Assert.Equal(0, r.Lane);
        // The distance counts from where the finger went down: 20 pixels was under the 36-pixel
        // minimum, 60 is over it.
        r.Input.PointerMove(from + new Vector2(60, 0));
        r.RunUntil(() => false, 2);
        Assert.Equal(1, r.Lane);
        r.Input.PointerMove(from + new Vector2(60, 200)); // same press: no jump
        r.RunUntil(() => false, 3);
        r.Input.PointerUp();
        r.RunUntil(() => false, 2);
        Assert.Equal("Right", Action(r));
        // Action would answer Right even during a jump, so the ignored upward move is checked on
        // its own.
        Assert.False(r.Runner.isInAir());
    }

    // Tilt × 4.5 is truncated towards zero: 0.9 → 0 (back to the centre line), 1.125 and 1.98 → ±1 (to the ±20 limit).
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, -20f)]
    [InlineData(0.44f, -20f)]
    [InlineData(-0.25f, 20f)]
    [InlineData(-0.44f, 20f)]
    public void Tilt_control_steers_by_the_truncated_tilt(float tiltX, float expectedZ)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("ControlsType", 0);
        using var r = Running(prefs);
        Assert.False(r.Runner.isSwipeControlEnabled());
        r.Input.Tilt = new Vector3(tiltX, 0, 0);
        // Long enough for the runner to drift over and come to rest at the limit, so the final
        // position is compared and not the speed of getting there.
        r.RunUntil(() => false, 240);
        Assert.Equal(expectedZ, r.Player.Position.Z, 2);
    }

    // A gamepad stick does not turn with the window: pushed right it steers right (towards -z) whatever the
    // window's shape. Only a tilt sensor that turns with the screen reads mirrored in landscape.
    [Theory]
    [InlineData(540, 960, false, -20f)]
    [InlineData(960, 540, false, -20f)]
    [InlineData(1920, 1080, false, -20f)]
    [InlineData(960, 540, true, 20f)]
    public void A_stick_pushed_right_steers_right_in_any_window_shape(int width, int height, bool turnsWithScreen, float expectedZ)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("ControlsType", 0);
        using var r = Running(prefs);
        // The window changes shape after the run has started, so the steering has to go by the
        // current size.
        r.Host.World.Input.ScreenWidth = width;
        r.Host.World.Input.ScreenHeight = height;
        r.Host.World.Input.TiltTurnsWithScreen = turnsWithScreen;
        r.Input.PadConnected = true;
        // 0.44 × 4.5 = 1.98 truncates to 1, a full steer to the ±20 limit, so only the sign can
        // differ between the cases.
        r.Input.Tilt = new Vector3(0.44f, 0, 0);
        r.RunUntil(() => false, 240);
        Assert.Equal(expectedZ, r.Player.Position.Z, 2);
    }

    [Theory]
    [InlineData(Key.D, -20f)]
    [InlineData(Key.Right, -20f)]
    [InlineData(Key.A, 20f)]
    [InlineData(Key.Left, 20f)]
    public void With_tilt_control_a_held_side_key_tilts_to_its_side_until_released(Key key, float expectedZ)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("ControlsType", 0);
        using var r = Running(prefs);
        r.Input.KeyDown(key);
        r.RunUntil(() => false, 240);
        Assert.Equal(expectedZ, r.Player.Position.Z, 2);

        r.Input.KeyUp(key);
        // The way back to the centre gets more time and a looser tolerance, one decimal instead of
        // two.
        r.RunUntil(() => false, 400);
        Assert.Equal(0f, r.Player.Position.Z, 1);
    }

    [Fact]
    public void A_rebound_side_key_tilts_too()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("ControlsType", 0);
        // A key binding is stored as the key's enum number and, like the control type, set before
        // the rig is built.
        prefs.SetInt("keybind_right", (int)Key.M);
        using var r = Running(prefs);
        r.Input.KeyDown(Key.M);
        r.RunUntil(() => false, 240);
        Assert.Equal(-20f, r.Player.Position.Z, 2);
    }

    [Fact]
    public void With_tilt_control_lane_swipes_do_nothing_but_the_lane_keys_still_count()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("ControlsType", 0);
        using var r = Running(prefs);
        r.Swipe(80, 0);
        r.Host.Step();
        Assert.Equal(0, r.Lane);
        // The same sideways move that a swipe could not make is counted when it comes from a key,
        // so swipes and keys are filtered separately.
        r.Key(Key.D);
        Assert.Equal(1, r.Lane);
        r.StepFixed(20);
        Assert.Equal(0f, r.Player.Position.Z, 2); // the lane is not used for steering
        r.Swipe(0, 80);
        Assert.True(r.RunUntil(() => r.InAir)); // jumps are still swiped
    }

    // The pause button is drawn at (270, 720); its hit box is 540 / 6 = 90 pixels square around it,
    // lower and left edges inside, upper and right edges outside.
    [Theory]
    [InlineData(270, 720, true)]
    [InlineData(225, 720, true)]
    [InlineData(224.9f, 720, false)]
    [InlineData(314.9f, 720, true)]
    [InlineData(315, 720, false)]
    [InlineData(270, 675, true)]
    [InlineData(270, 674.9f, false)]
    [InlineData(270, 764.9f, true)]
    [InlineData(270, 765, false)]
    public void A_tap_pauses_only_inside_the_pause_button_box(float x, float y, bool pauses)
    {
        using var r = Running();
        r.Tap(new Vector2(x, y));
        Assert.Equal(pauses, r.Run.isGamePaused());
    }

    [Fact]
    public void A_swipe_that_ends_on_the_pause_button_does_not_pause()
    {
        using var r = Running();
        // The swipe rises 150 pixels, well past the minimum, and lifts right on the button. It
        // must count as a jump, and the tap that follows proves the same spot does pause.
        r.Swipe(RunnerRig.PausePixel - new Vector2(0, 150), RunnerRig.PausePixel);
        r.Host.Step();
        Assert.False(r.Run.isGamePaused());
        Assert.True(r.Runner.isInAir());
        r.Tap(RunnerRig.PausePixel);
        Assert.True(r.Run.isGamePaused());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Control_type_comes_from_the_preferences_and_defaults_to_swipe(int? stored, bool swipe)
    {
        var prefs = new PreferencesStore();
        if (stored is int v) prefs.SetInt("ControlsType", v);
        using var r = new RunnerRig(prefs: prefs);
        // No run is launched: the control type is settled as soon as the rig exists.
        Assert.Equal(swipe, r.Runner.isSwipeControlEnabled());
        // With nothing stored, the default of 1 must have been written back. The fallback of -1
        // would show a missing key.
        Assert.Equal(stored ?? 1, prefs.GetInt("ControlsType", -1));
    }

    [Fact]
    public void Switching_the_control_type_stores_it_and_flushes_the_preferences()
    {
        using var r = new RunnerRig();
        // Building the rig may already have saved, so only the increase is compared: one switch,
        // one save.
        int saves = r.Prefs.SaveCount;
        r.Runner.toggleSwipeControls(false);
        Assert.False(r.Runner.isSwipeControlEnabled());
        Assert.Equal(0, r.Prefs.GetInt("ControlsType", -1));
        Assert.Equal(saves + 1, r.Prefs.SaveCount);
        r.Runner.toggleSwipeControls(true);
        Assert.Equal(1, r.Prefs.GetInt("ControlsType", -1));
    }
}
