/*
 * Drives the overlay front end by tapping buttons and reading labels by path. Two tests add
 * hand-made entries to the player's records before opening the records screen, to pin down layout
 * and wording; the others play or start real runs and follow the result onto the screens. Records
 * must be added before the tap that opens the screen, as that is when the tests expect them to be
 * listed.
 */
using Trailblaze.Game.Run;
using Trailblaze.Game.Tests.UiOverlay;

namespace Trailblaze.Game.Tests.Records;

/// <summary>The overlay front end shows the same: what ended the run, NEW BEST, the records screen and the daily run.</summary>
public class OverlayRecordsTests
{
    [Fact]
    public void Ten_long_records_keep_two_lines_each_inside_the_card()
    {
        using var t = new OverlayTestHost();
        var records = t.Obj("Player").GetComponent<RunTallyCS>()!.records!;
        // Scores run from 9,876,543 down to 9,876,534, so the ten entries are distinct, already in
        // order and as wide as a long record gets here.
        for (int i = 0; i < 10; i++)
            records.Add(new Trailblaze.Game.Progression.RunRecord(9_876_543 - i, 123_456, 12_345, "Fell into the ravine", new DateOnly(2026, 12, 25)), 0, 0);
        t.Tap("MainMenu/Button_Records");

        var label = t.Label("RecordsMenu/Text_Best");
        var rect = label.Rect;
        // Lays the text out again with an approximate measurer, which fills in Lines and
        // FittedSize without a real renderer. The font size is scaled by the layout first, to be
        // in the same units as the rectangle.
        label.Arrange(new Trailblaze.Engine.Rendering.ApproximateTextMeasurer(), label.Text, rect.Width, rect.Height, label.FontSize * label.LayoutScale.Y);
        // Ten records of two lines each; a line that wrapped would push the count above 20.
        Assert.Equal(20, label.Lines.Count);
        for (int i = 1; i < 20; i += 2)
            Assert.EndsWith("Fell into the ravine  ·  25 Dec 2026", label.Lines[i]);
        // The first line takes one text size and each of the 19 after it takes LineSpacing times
        // that. With a size of 20 and a spacing of 1.2 the block is 20 * (1 + 22.8) = 476 high.
        float block = label.FittedSize * (1 + 19 * label.LineSpacing);
        Assert.True(block <= rect.Height + 0.01f, $"{block:0} of text in {rect.Height:0}");
    }

    [Fact]
    public void A_best_run_of_one_gem_says_gem()
    {
        using var t = new OverlayTestHost();
        var records = t.Obj("Player").GetComponent<RunTallyCS>()!.records!;
        var day = new DateOnly(2026, 12, 25);
        records.Add(new Trailblaze.Game.Progression.RunRecord(300, 61, 1, "Hit a crate", day), 0, 0);
        records.Add(new Trailblaze.Game.Progression.RunRecord(200, 50, 2, "Hit a crate", day), 0, 0);
        t.Tap("MainMenu/Button_Records");
        var lines = t.Text("RecordsMenu/Text_Best").Split('\n');
        Assert.EndsWith("61 m   1 gem", lines[0]);
        Assert.EndsWith("50 m   2 gems", lines[2]);
    }

    [Fact]
    public void The_overlay_game_over_screen_says_what_ended_the_run_and_the_records_screen_keeps_it()
    {
        using var t = new OverlayTestHost();
        Assert.Equal("Not played today", t.Text("MainMenu/Text_DailyBest"));
        t.LaunchRun();
        t.Host.RunSeconds(2f);
        var tally = t.Obj("Player").GetComponent<RunTallyCS>()!;
        // The chaser catching the runner, as a second stumble would have it.
        tally.noteCaught();
        t.Run.collidedWithObstacle();
        Assert.True(t.Host.RunUntil(() => t.Shown("GameOverMenu"), 60 * 6));

        Assert.Equal("Caught by the lion", t.Text("GameOverMenu/Text_Cause"));
        Assert.True(t.Shown("GameOverMenu/NewBest"), "the first run beats a best of 0");
        Assert.True(t.Sound.isPlaying(SoundManagerCS.MenuSounds.Fanfare));
        Assert.Equal(tally.getDistance() + " m", t.Text("GameOverMenu/Text_Distance"));
        Assert.Equal("", t.Text("GameOverMenu/Text_Daily"));

        // Back on the main menu (a fresh scene): the records screen lists the run.
        t.Tap("GameOverMenu/Button_Home");
        t.Host.RunFrames(2);
        t.Tap("MainMenu/Button_Records");
        Assert.True(t.Shown("RecordsMenu"));
        // The tally was fetched before the scene changed, so it still holds the finished run's
        // score to compare with the new scene's list.
        Assert.StartsWith("1.  " + tally.getScore(), t.Text("RecordsMenu/Text_Best"));
        Assert.Contains("Caught by the lion", t.Text("RecordsMenu/Text_Best"));
        Assert.Contains("Runs 1", t.Text("RecordsMenu/Text_Totals"));
        t.Tap("RecordsMenu/Button_Home");
        Assert.True(t.Shown("MainMenu"));
    }

    [Fact]
    public void An_achievement_reached_during_an_overlay_run_drops_down_its_notice()
    {
        var prefs = new Trailblaze.Engine.Storage.PreferencesStore();
        prefs.SetInt("GlobalAchievement_0", 9);   // "Play 10 runs": this run is the tenth
        using var t = new OverlayTestHost(prefs);
        t.LaunchRun();
        string expected = Trailblaze.Game.Progression.GlobalAchievementControllerCS.ReachedText + "\nPlay 10 runs";
        string path = "HUDGroup/MissionNotifier/Text_MissionDescription";
        // The notice appears at some point during the run, so the label is polled for up to 600
        // fixed steps. Asserting after the loop makes a timeout report the text that was actually
        // there.
        for (int i = 0; i < 600 && t.Text(path) != expected; i++) t.StepFixed();
        Assert.Equal(expected, t.Text(path));
    }

    [Fact]
    public void The_overlay_daily_run_button_starts_the_days_run()
    {
        using var t = new OverlayTestHost();
        t.Tap("MainMenu/Button_Daily");
        t.Host.RunFrames(3);
        Assert.True(t.Obj("Player").GetComponent<RunTallyCS>()!.isDailyRun());
        Assert.False(t.Run.isGamePaused());
        Assert.False(t.Shown("MainMenu"));
    }
}
