/*
 * Runs the game in a HazardRig, puts obstacles in the runner's way and checks that the cause
 * worked out by RunTallyCS agrees with the game-over screen and, in some tests, the records. A
 * typical test launches, places an obstacle ahead of the player, swipes at a distance worked out
 * from the speed where a move is needed, and steps until the GameOver menu is up. Only then are
 * labels and records read. The naming of unknown obstacles is tested on RunEndCause directly,
 * without a rig.
 */
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Tests.Hazards;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Records;

/// <summary>What ended a run, as the game works it out, shows it on the game-over screen and books it.</summary>
public class RunEndTests
{
    /// <summary>
    /// One frame at 60 per second, used to express swipe lead times in frames.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    private static RunTallyCS Tally(HazardRig r) => r.PlayerObject.GetComponent<RunTallyCS>()!;

    private static string Text(HazardRig r, string path) => r.Scene.Find("MenuGroup/GameOver/" + path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The barrier appears twice because the wording depends on both the obstacle and whether the
    /// runner was in the air when hitting it.
    /// </summary>
    [Theory]
    [InlineData(ObstacleTemplates.CrateName, false, "Hit a crate")]
    [InlineData(ObstacleTemplates.LogName, false, "Tripped over the log")]
    [InlineData(ObstacleTemplates.BarrierName, false, "Ducked too late under the barrier")]
    [InlineData(ObstacleTemplates.GateName, false, "Ducked too late under the stone gate")]
    [InlineData(ObstacleTemplates.BarrierName, true, "Jumped into the barrier")]
    public void A_front_hit_is_named_after_the_obstacle_on_the_game_over_screen_and_in_the_records(string obstacle, bool jump, string words)
    {
        using var r = new HazardRig();
        r.Launch();
        r.Host.RunSeconds(2f);
        var o = r.Place(r.Template(obstacle), r.Player.Position.X + 300f, 0f);
        if (jump)
        {
            // Turns speed into a take-off distance of about 0.42 seconds of running plus 3 units:
            // at a speed of 100 the swipe comes 45 units before the obstacle. That leaves the
            // runner still in the air at the barrier.
            r.RunUntilAhead(o, v => v * 0.42f + 3f);
            r.Swipe(HazardRig.SwipeDirection.Up);
        }
        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 12));

        Assert.Equal(RunEndCause.Kinds.Obstacle, Tally(r).getCause().Kind);
        Assert.Equal(words, Text(r, "Text_Cause"));
        var records = Tally(r).records!;
        Assert.Equal(words, records.Best[0].Cause);
        Assert.Equal(1, records.EndedBy[words]);
        // Only the row that swipes up may count a jump; the other hits must leave the total at 0.
        Assert.Equal(jump ? 1 : 0, records.TotalJumps);
    }

    [Fact]
    public void A_second_stumble_while_the_lion_is_close_is_caught_by_the_lion()
    {
        using var r = new HazardRig();
        r.Launch();
        // Being caught depends on the chaser's state, so no stumble is provoked until that state
        // is 0 or 1.
        Assert.True(r.Host.RunUntil(() => r.Chaser.iEnemyState is 0 or 1, 60 * 20));
        var crate = r.Template(ObstacleTemplates.CrateName);
        // Two stumbles are the most that should be needed; the loop ends early once the energy is
        // gone, as the run is then over.
        for (int i = 0; i < 2 && !r.Run.isEnergyZero(); i++)
        {
            // Set 15 units to the side, so the swipe carries the runner into the crate's flank and
            // causes a stumble, not a front hit.
            var beside = r.Place(crate, r.Player.Position.X + 150f, 15f);
            // The lead time is 0.06 s plus two frames, about 0.093 s, less 1.5 units: at a speed
            // of 100 the swipe comes roughly 7.8 units before the crate.
            r.RunUntilAhead(beside, v => v * (0.06f + 2 * FrameTime) - 1.5f);
            r.Swipe(HazardRig.SwipeDirection.Left);
            r.Host.RunSeconds(0.6f);
        }
        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 5));
        Assert.Equal(RunEndCause.Kinds.Caught, Tally(r).getCause().Kind);
        Assert.Equal("Caught by the lion", Text(r, "Text_Cause"));
        Assert.Equal("stumble", Tally(r).getCause().Code);
    }

    [Fact]
    public void A_fall_into_the_ravine_is_named_after_it_and_the_hits_that_follow_change_nothing()
    {
        using var r = new HazardRig("Ravine");
        // Set before the launch so that the run begins far enough along the path to reach the pit
        // within the 300 steps allowed below.
        r.Runner.setCurrentDistanceOnPath(1400f);
        r.Launch();
        Assert.True(r.Host.RunUntil(() => r.Pits.isFallingInPit(), 60 * 5));
        // A crate met while falling is not what ended the run.
        r.Place(r.Template(ObstacleTemplates.CrateName), r.Player.Position.X + 6f, 0f);
        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 8));
        Assert.Equal("Fell into the ravine", Tally(r).getCauseText());
        Assert.Equal("pit", Tally(r).getCause().Code);
    }

    /// <summary>
    /// The words come from the name with "Obstacle" and "(Clone)" taken off and the rest split at
    /// capitals: "ObstacleFallenTree" gives "fallen tree". A null name, or one with nothing left
    /// over, falls back to "an obstacle".
    /// </summary>
    [Theory]
    [InlineData("ObstacleFence(Clone)", "Ran into the fence")]
    [InlineData("ObstacleFallenTree", "Ran into the fallen tree")]
    [InlineData(null, "Ran into an obstacle")]
    [InlineData("Obstacle", "Ran into an obstacle")]
    public void An_obstacle_kind_without_words_of_its_own_gets_them_from_its_name(string? name, string words) =>
        Assert.Equal(words, RunEndCause.Obstacle(name, inAir: false).Text);

    [Fact]
    public void Beating_the_best_shows_new_best_with_a_fanfare_and_a_lower_score_next_run_does_not()
    {
        using var r = new HazardRig();
        // A low but non-zero best, so that the first run has a stored score to beat.
        r.Prefs.SetInt("hiscore", 20);
        // Kept to prove after the reload that the new scene's tally holds this very object, not a
        // copy or a fresh one.
        var records = Tally(r).records!;

        r.Launch();
        r.Host.RunSeconds(3f);
        r.Place(r.Template(ObstacleTemplates.CrateName), r.Player.Position.X + 200f, 0f);
        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 12));
        int first = r.Run.getLevelScore();
        Assert.True(first > 20);
        Assert.True(r.Scene.Find("MenuGroup/GameOver/NewBest")!.ActiveInHierarchy);
        Assert.Equal(GameOverDetailsCS.NewBestText, Text(r, "NewBest/Text_NewBest"));
        Assert.True(r.Scene.Find("SoundManager/Fanfare")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(RecordsText.Distance(Tally(r).getDistance()), Text(r, "Stats/Text_Distance"));
        Assert.Equal(Tally(r).getCurrency().ToString(), Text(r, "Stats/Text_Gems"));
        Assert.Equal(first.ToString(), Text(r, "gover_HiScore_Text"));

        // Play again: the scene reloads with the records kept; this run ends sooner.
        var play = r.Scene.Find("MenuGroup/GameOver/Buttons/Button_Play")!;
        r.Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!.handlerGameOverMenu(play);
        r.Host.RunFrames(2);
        r.Launch();
        // The crate stands 60 units ahead right after launch, against three seconds of running
        // plus 200 units before, so this run scores less.
        r.Place(r.Template(ObstacleTemplates.CrateName), r.Player.Position.X + 60f, 0f);
        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 12));
        Assert.True(r.Run.getLevelScore() < first);
        Assert.False(r.Scene.Find("MenuGroup/GameOver/NewBest")!.ActiveInHierarchy);
        Assert.Equal("Your 2nd best run", Text(r, "Text_Rank"));
        Assert.False(r.Scene.Find("SoundManager/Fanfare")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(records, Tally(r).records);
        Assert.Equal(2, records.Runs);
        // The list is ordered by score, highest first, which here is also the order the runs were
        // played in.
        Assert.Equal(new[] { first, r.Run.getLevelScore() }, records.Best.Select(b => b.Score));
    }
}
