/*
 * Plays runs of a few simulated seconds in both front ends, leaves them in different ways and
 * compares the run records with the stored "hiscore". The pause-menu tests go back to the main
 * menu, fetch the records there and then open the records screen. The closing tests call
 * NotifyApplicationQuit and read the records through the tally they already hold. One last test
 * ends its run normally to check how rank and new best can differ.
 */
using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Tests.UiOverlay;
using Trailblaze.Game.Tests.UiWorld;

namespace Trailblaze.Game.Tests.Records;

/// <summary>
/// A run the player walks out of (pause, then main menu; or the game closed mid-run) is booked like a finished
/// one, so the best score on the menus, the best runs and the lifetime totals agree.
/// </summary>
public class LeftRunTests
{
    /// <summary>
    /// Looks up the tally at the moment of the call, so the tests call it once the main menu is
    /// back and read what that scene's player holds.
    /// </summary>
    private static RunRecords RecordsOf(Trailblaze.Engine.Scene.Scene scene) =>
        scene.Find("Player")!.GetComponent<RunTallyCS>()!.records!;

    /// <summary>
    /// Holds only for a single run on fresh preferences: one run counted, one entry in the list,
    /// one ending booked. The check that hiscore is above 0 comes first, since a run that scored
    /// nothing would make the later comparison meaningless.
    /// </summary>
    private static void AssertBookedAsLeft(RunRecords records, int hiscore)
    {
        Assert.True(hiscore > 0);
        Assert.Equal(1, records.Runs);
        Assert.True(records.TotalDistance > 0);
        var best = Assert.Single(records.Best);
        Assert.Equal(hiscore, best.Score);
        Assert.Equal(RunEndCause.LeftText, best.Cause);
        Assert.Equal(1, records.EndedBy[RunEndCause.LeftText]);
    }

    [Fact]
    public void Leaving_a_3d_run_through_the_pause_menu_books_it_and_the_records_screen_lists_it()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Host.RunSeconds(4f);
        t.Run.pauseGame();
        // The run is paused by a direct call here, so a step is needed to bring the menu up before
        // its button can be tapped.
        t.Host.Step();
        t.Tap("MenuGroup/PauseMenu/Buttons/Button_Back");
        Assert.True(t.IsUp("MainMenu"));

        var records = RecordsOf(t.Scene);
        // The default of 0 makes a score that was never stored fail the check for a positive
        // hiscore.
        int hiscore = t.Host.World.Prefs.GetInt("hiscore", 0);
        AssertBookedAsLeft(records, hiscore);
        Assert.Equal(hiscore.ToString(), t.Obj("MenuGroup/MainMenu/Stats/Text_Best").GetComponent<TextLabel>()!.Text);
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Records");
        Assert.True(t.IsUp("RecordsMenu"));
        Assert.Equal(hiscore.ToString(), t.Obj("MenuGroup/RecordsMenu/Best/Row1/Text_Score").GetComponent<TextLabel>()!.Text);
        Assert.StartsWith(RunEndCause.LeftText, t.Obj("MenuGroup/RecordsMenu/Best/Row1/Text_Detail").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Leaving_an_overlay_run_through_the_pause_menu_books_it_and_the_records_screen_lists_it()
    {
        using var t = new OverlayTestHost();
        t.LaunchRun();
        t.Host.RunSeconds(4f);
        t.Tap("HUDGroup/Button_Pause");
        t.Host.Step();
        t.Tap("PauseMenu/Button_Home");
        t.Host.RunFrames(2);
        Assert.True(t.Shown("MainMenu"));

        var records = RecordsOf(t.Scene);
        int hiscore = t.Prefs.GetInt("hiscore", 0);
        AssertBookedAsLeft(records, hiscore);
        t.Tap("MainMenu/Button_Records");
        Assert.StartsWith("1.  " + hiscore, t.Text("RecordsMenu/Text_Best"));
        Assert.Contains(RunEndCause.LeftText, t.Text("RecordsMenu/Text_Best"));
        Assert.Contains("Runs 1", t.Text("RecordsMenu/Text_Totals"));
    }

    /// <summary>
    /// The states in which closing the game can find the player; the test below steers the host
    /// into each before quitting.
    /// </summary>
    public enum Moment { MainMenu, Running, Paused, GameOver }

    [Theory]
    [InlineData(Moment.MainMenu, 0, null)]               // nothing was run: nothing to keep
    [InlineData(Moment.Running, 1, RunEndCause.LeftText)]
    [InlineData(Moment.Paused, 1, RunEndCause.LeftText)]
    [InlineData(Moment.GameOver, 1, "Caught by the lion")] // booked at its end, not again
    public void Closing_the_game_books_a_run_under_way_once(Moment moment, int runs, string? cause)
    {
        using var t = new MenuTestHost();
        if (moment != Moment.MainMenu)
        {
            t.LaunchRun();
            t.Host.RunSeconds(3f);
        }
        if (moment == Moment.Paused)
        {
            t.Run.pauseGame();
            t.Host.Step();
        }
        var tally = t.Obj("Player").GetComponent<RunTallyCS>()!;
        if (moment == Moment.GameOver)
        {
            // The cause has to be noted before the collision ends the run; that is how the
            // game-over row gets the lion as its cause and not an obstacle.
            tally.noteCaught();
            t.Run.collidedWithObstacle();
            Assert.True(t.Host.RunUntil(() => t.IsUp("GameOver"), 60 * 6));
        }

        // In the game-over row the run is already booked, so this call must leave the count at 1
        // and the cause unchanged.
        t.Host.World.NotifyApplicationQuit();

        var records = tally.records!;
        Assert.Equal(runs, records.Runs);
        // With no run there is no first entry to index, so the main menu row stops here.
        if (cause == null) { Assert.Empty(records.Best); return; }
        Assert.Equal(cause, records.Best[0].Cause);
        Assert.Equal(t.Host.World.Prefs.GetInt("hiscore", 0), records.Best[0].Score);
    }

    [Fact]
    public void A_left_daily_run_keeps_its_score_as_the_best_of_the_day()
    {
        using var t = new OverlayTestHost();
        t.Tap("MainMenu/Button_Daily");
        t.Host.RunSeconds(3f);
        var tally = t.Obj("Player").GetComponent<RunTallyCS>()!;
        // The day comes from the tally because this test sets no date of its own. Day and score
        // are both taken before quitting, to compare with what is booked.
        var day = tally.dailyDay!.Value;
        int score = tally.getScore();
        Assert.True(score > 0);

        t.Host.World.NotifyApplicationQuit();

        Assert.Equal(score, tally.records!.DailyBest(day));
    }

    [Fact]
    public void A_run_that_tops_the_list_below_a_best_score_the_list_lacks_is_told_it_is_first()
    {
        // A best score kept before the list was: the run tops the list without beating it.
        var prefs = new Trailblaze.Engine.Storage.PreferencesStore();
        // Far beyond what three seconds of running can score, while the list of best runs is still
        // empty. The run therefore ranks 1st in the list yet leaves the best score unbeaten, so
        // the rank text shows and NEW BEST stays hidden.
        prefs.SetInt("hiscore", 1_000_000);
        using var t = new MenuTestHost(prefs: prefs);
        t.LaunchRun();
        t.Host.RunSeconds(3f);
        var tally = t.Obj("Player").GetComponent<RunTallyCS>()!;
        tally.noteCaught();
        t.Run.collidedWithObstacle();
        Assert.True(t.Host.RunUntil(() => t.IsUp("GameOver"), 60 * 6));

        Assert.Equal(1, tally.getRank());
        Assert.False(t.Obj("MenuGroup/GameOver/NewBest").ActiveInHierarchy);
        Assert.Equal("Your 1st best run", t.Obj("MenuGroup/GameOver/Text_Rank").GetComponent<TextLabel>()!.Text);
    }
}
