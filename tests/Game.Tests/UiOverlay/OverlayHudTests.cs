/*
 * Checks what the HUD shows during a run: score, currency, distance notices, mission drop-downs
 * and the power-up meter. The distance tests depend on a run whose runner is switched off, so the
 * mileage changes only when a test writes it. A test then advances fixed steps, lets the HUD
 * react, and reads back label texts, positions and the HUD's own state fields. Those fields are
 * reached by name in a string, so renaming one breaks these tests at run time, not at compile
 * time.
 */
using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Storage;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Tests.UiOverlay;

public class OverlayHudTests
{
    /// <summary>A run under way whose mileage the test sets by hand (the runner's own motion is switched off).</summary>
    private static OverlayTestHost RunWithHeldMileage(PreferencesStore? prefs = null)
    {
        var h = new OverlayTestHost(prefs);
        h.LaunchRun();
        // The runner is disabled only after the launch, and the mileage is then set to zero to
        // drop whatever the launch itself covered.
        h.Runner.Enabled = false;
        SetMileage(h, 0f);
        return h;
    }

    private static void SetMileage(OverlayTestHost h, float mileage) => OverlayTestHost.SetField(h.Runner, "fCurrentMileage", mileage);

    private static int NoticeState(OverlayTestHost h) => OverlayTestHost.Field<int>(h.Hud, "iDistanceNotifState");

    private static Transform Notice(OverlayTestHost h) => h.At("HUDGroup/DistanceNotifier").Transform;

    [Fact]
    public void Score_counts_the_distance_once_and_stands_still_while_paused()
    {
        using var h = RunWithHeldMileage();
        h.StepFixed(10);
        // 12.7 must show as 12: the fraction is cut off, where rounding would give 13.
        SetMileage(h, 12.7f);
        h.StepFixed(20);
        Assert.Equal(12, h.Run.getLevelScore());        // whole units, no factor 5
        Assert.Equal("12", h.Text("HUDGroup/ScoreGroup/Text_Score"));
        h.Powerups.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Currency);
        h.StepFixed();
        // The replacement turns the path into HUDGroup/CurrencyGroup/Text_Currency.
        Assert.Equal("1", h.Text("HUDGroup/ScoreGroup/Text_Currency".Replace("ScoreGroup", "CurrencyGroup")));

        h.Run.pauseGame();
        h.Host.Step();
        // The mileage goes on rising behind the pause screen, so a score still at 12 proves that
        // counting has stopped.
        SetMileage(h, 40f);
        h.StepFixed(20);
        Assert.Equal(12, h.Run.getLevelScore());
        Assert.False(h.Shown("HUDGroup"));
    }

    /// <summary>
    /// The cases fit rounding to the nearest whole number with halves going to the even one: 499.5
    /// and 500.5 both give 500, while 499.4 gives 499 and no notice. Zero is a multiple of 500 too,
    /// but must stay silent.
    /// </summary>
    [Theory]
    [InlineData(499.5f, "500")]
    [InlineData(500.5f, "500")]
    [InlineData(1000f, "1000")]
    [InlineData(499.4f, null)]
    [InlineData(0f, null)]
    public void A_notice_pops_once_at_each_multiple_of_500_at_its_full_length(float mileage, string? shown)
    {
        using var h = RunWithHeldMileage();
        float hiddenY = Notice(h).Position.Y;
        SetMileage(h, mileage);
        // The notice gets up to five steps to appear, and the loop stops at the first one so that
        // the growing steps below are counted from its start.
        for (int i = 0; i < 5 && NoticeState(h) == 0; i++) h.StepFixed();
        if (shown == null)
        {
            h.StepFixed(100);
            Assert.Equal(0, NoticeState(h));
            Assert.Equal(hiddenY, Notice(h).Position.Y);
            return;
        }
        Assert.Equal(1, NoticeState(h));
        Assert.Equal(shown, h.Text("HUDGroup/DistanceNotifier/Text_Distance"));
        Assert.True(Notice(h).Position.Y < 100f);
        int growing = 0;
        while (NoticeState(h) == 1) { h.StepFixed(); growing++; }
        Assert.Equal(50, growing);
        Assert.True(Notice(h).LocalScale.X >= 1.65f);
        // Once grown, the notice has three steps to return to state 0 and its hidden height.
        h.StepFixed(3);
        Assert.Equal(0, NoticeState(h));
        Assert.Equal(hiddenY, Notice(h).Position.Y);
        h.StepFixed(100);                                   // still on the same multiple: no second notice
        Assert.Equal(0, NoticeState(h));
    }

    [Fact]
    public void A_notice_cut_short_by_the_pause_screen_is_put_away_and_the_next_one_still_comes()
    {
        using var h = RunWithHeldMileage();
        float hiddenY = Notice(h).Position.Y;
        SetMileage(h, 500f);
        h.StepFixed(10);
        // Ten steps is well short of the fifty a notice grows for, so the pause catches it half
        // way.
        Assert.Equal(1, NoticeState(h));
        h.Run.pauseGame();
        h.Host.Step();
        Assert.Equal(0, NoticeState(h));
        Assert.Equal(hiddenY, Notice(h).Position.Y);
        // Resuming through the run controller skips the countdown that the pause screen's own
        // button starts.
        h.Run.processClicksPauseMenu(Trailblaze.Game.UiWorld.MenuScriptCS.PauseMenuEvents.Resume);
        h.Host.Step();
        SetMileage(h, 1000f);
        h.StepFixed(5);
        Assert.Equal(1, NoticeState(h));
        Assert.Equal("1000", h.Text("HUDGroup/DistanceNotifier/Text_Distance"));
    }

    [Fact]
    public void Two_finished_missions_drop_down_one_after_the_other()
    {
        using var h = RunWithHeldMileage();
        var notifier = h.At("HUDGroup/MissionNotifier").Transform;
        // A mission finished by the launch itself may be on its way; let it play through first.
        for (int i = 0; i < 600 && OverlayTestHost.Field<int>(h.Hud, "missionDropDownState") != -1; i++) h.StepFixed();
        Assert.True(notifier.LocalPosition.Y >= 99f);
        // Both routines start before any step runs, so the second has to wait for the first. A
        // height of 99 or more means put away, 1 or less fully dropped down.
        h.Missions.StartRoutine(h.Hud.displayMissionDescriptionDropDown("DONE!\nfirst"));
        h.Missions.StartRoutine(h.Hud.displayMissionDescriptionDropDown("DONE!\nsecond"));
        var seen = new List<(string Text, float Y)>();
        for (int i = 0; i < 600; i++)
        {
            h.StepFixed();
            seen.Add((h.Text("HUDGroup/MissionNotifier/Text_MissionDescription"), notifier.LocalPosition.Y));
        }
        int firstSecond = seen.FindIndex(s => s.Text == "DONE!\nsecond");
        // The index is -1 if the second text never came and 0 if the first was never seen; both
        // fail here.
        Assert.True(firstSecond > 0);
        var first = seen.GetRange(0, firstSecond);
        Assert.All(first, s => Assert.Equal("DONE!\nfirst", s.Text));
        Assert.Contains(first, s => s.Y <= 1f);
        // The last sample before the text changes must be back up, so the text is not swapped in
        // view.
        Assert.True(first[^1].Y >= 99f);
        var second = seen.GetRange(firstSecond, seen.Count - firstSecond);
        Assert.Contains(second, s => s.Y <= 1f);
        Assert.True(second[^1].Y >= 99f);
    }

    [Fact]
    public void The_power_up_meter_shows_while_any_timed_power_up_runs_and_hides_with_the_hud()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("powerlevelof0", 1);
        prefs.SetInt("powerlevelof1", 2);
        using var h = RunWithHeldMileage(prefs);
        var bar = h.At("HUDGroup/PowerupMeter/Progress Bar").GetComponent<OverlayProgressBar>()!;
        // The meter is hidden by parking it at a height of 1000 or more, and shown by moving it to
        // the origin.
        Assert.True(bar.Transform.Position.Y >= 1000f);
        h.Powerups.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Ghost);
        h.Powerups.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Magnetism);
        h.StepFixed(10);
        Assert.Equal(Vector3.Zero, bar.Transform.Position);
        Assert.True(h.Root.IsShown(bar));
        Assert.InRange(bar.Value, 0.5f, 1f);

        h.Host.RunSeconds(6f);                               // the magnet (5 s) is over, the ghost (10 s) is not
        Assert.False(h.Powerups.isPowerupActive(PowerupsMainControllerCS.PowerUps.Magnetism));
        Assert.Equal(Vector3.Zero, bar.Transform.Position);

        h.Run.pauseGame();
        h.Host.Step();
        Assert.False(h.Root.IsShown(bar));
        h.Run.processClicksPauseMenu(Trailblaze.Game.UiWorld.MenuScriptCS.PauseMenuEvents.Resume);
        // Together with the time before the pause this makes just over 11 s of play, past the
        // ghost's 10 s.
        h.Host.RunSeconds(5f);
        Assert.False(h.Powerups.isPowerupActive());
        Assert.True(bar.Transform.Position.Y >= 1000f);
    }
}
