/*
 * Checks the in-run controls hint in both front ends: which keys its text names, how long it stays
 * up and when it stops returning. Each test hands a PreferencesStore to a host, launches a run,
 * steps a few fixed ticks and reads the hint's state or text. Progress is kept in that store under
 * ControlsHintCS.LearnedKey as a bit mask, so passing one store to several hosts in turn plays
 * several sessions of the same player.
 */
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Tests.UiWorld;
using Trailblaze.Game.Tests.UiOverlay;

namespace Trailblaze.Game.Tests.Controls;

public class ControlsHintTests
{
    private static ControlsHintCS Hint(MenuTestHost t) => t.Obj("HUDMainGroup/HUDGroup").GetComponent<ControlsHintCS>()!;

    private static void Tap(MenuTestHost t, Key k)
    {
        t.Input.KeyTap(k);
        t.Host.Step();
    }

    private static void Tap(OverlayTestHost t, Key k)
    {
        t.Input.KeyTap(k);
        t.Host.Step();
    }

    /// <summary>
    /// One arrow taken by another action is enough to drop the whole phrase: with Jump on Down, or
    /// Pause on Up, "or the arrows" must go. Left on the left arrow keeps it, because that arrow
    /// still changes lanes.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]                           // the defaults
    [InlineData(ControlAction.Left, Key.Left, true)]         // an arrow as its own action's key still does its move
    [InlineData(ControlAction.Jump, Key.Down, false)]        // the down arrow now jumps: it no longer ducks
    [InlineData(ControlAction.Pause, Key.Up, false)]
    public void The_hint_offers_the_arrows_only_while_they_all_do_their_usual_move(ControlAction? action, Key? key, bool arrows)
    {
        var prefs = new PreferencesStore();
        // Each row gives both an action and a key or neither, so the key is only unwrapped when it
        // is there.
        if (action.HasValue) ControlBindings.Keys.Rebind(prefs, (int)action.Value, key!.Value);
        using var t = new MenuTestHost(prefs: prefs);
        t.LaunchRun();
        t.StepFixed(2);
        string text = t.Obj("HUDMainGroup/HUDGroup/ControlsHint/Text_Hint").GetComponent<TextLabel>()!.Text;
        Assert.Equal(arrows, text.Contains("or the arrows"));
        Assert.Contains("or swipe, or the gamepad's D-pad", text);
    }

    [Fact]
    public void The_hint_shows_the_bound_keys_for_a_few_seconds_of_each_run_until_all_three_moves_were_made()
    {
        var prefs = new PreferencesStore();
        ControlBindings.Keys.Rebind(prefs, (int)ControlAction.Jump, Key.Space);
        using (var t = new MenuTestHost(prefs: prefs))
        {
            Assert.False(Hint(t).isShown());                  // not on the main menu
            t.LaunchRun();
            t.StepFixed(2);
            Assert.True(Hint(t).isShown());
            Assert.Contains("SPACE: jump", t.Obj("HUDMainGroup/HUDGroup/ControlsHint/Text_Hint").GetComponent<TextLabel>()!.Text);
            // Half a second past the limit hides the hint by time alone; no move was made, so the
            // stored mask must still be 0.
            t.Host.RunSeconds(ControlsHintCS.ShownSeconds + 0.5f);
            Assert.False(Hint(t).isShown());                  // gone after its seconds, nothing learned
            Assert.Equal(0, prefs.GetInt(ControlsHintCS.LearnedKey));
        }

        using (var t = new MenuTestHost(prefs: prefs))
        {
            t.LaunchRun();
            t.StepFixed(2);
            Assert.True(Hint(t).isShown());                   // back on the next run
            // D makes the lane move and Space the rebound jump. Two of the three bits are then
            // set, so the hint has to stay up.
            Tap(t, Key.D);
            Tap(t, Key.Space);
            t.StepFixed(2);
            Assert.True(Hint(t).isShown());
            // The duck is tapped only after landing; the bound makes a runner that never lands
            // fail here.
            Assert.True(t.Host.RunUntil(() => !t.Runner.isInAir(), 3 * 60));
            Tap(t, Key.S);
            t.StepFixed(2);
            Assert.False(Hint(t).isShown());                  // all three done: it goes at once
            Assert.Equal(ControlsHintCS.All, prefs.GetInt(ControlsHintCS.LearnedKey));
        }

        // No key is pressed in this session: the full mask read from the store keeps the hint
        // away.
        using (var t = new MenuTestHost(prefs: prefs))
        {
            t.LaunchRun();
            t.Host.RunSeconds(1f);
            Assert.False(Hint(t).isShown());                  // never again
        }
    }

    [Fact]
    public void The_overlay_front_end_shows_the_same_hint()
    {
        var prefs = new PreferencesStore();
        using var t = new OverlayTestHost(prefs: prefs);
        t.LaunchRun();
        t.StepFixed(2);
        Assert.True(t.Shown("HUDGroup/ControlsHint"));
        Assert.Contains("W: jump", t.Text("HUDGroup/ControlsHint/Text_Hint"));
        // Lane and jump are stored as learned already, so the single duck tap in the second host
        // completes the mask and hides the hint.
        prefs.SetInt(ControlsHintCS.LearnedKey, ControlsHintCS.Lane | ControlsHintCS.Jump);
        using var again = new OverlayTestHost(prefs: prefs);
        again.LaunchRun();
        again.StepFixed(2);
        Tap(again, Key.S);
        again.StepFixed(2);
        Assert.False(again.Shown("HUDGroup/ControlsHint"));
        Assert.Equal(ControlsHintCS.All, prefs.GetInt(ControlsHintCS.LearnedKey));
    }
}
