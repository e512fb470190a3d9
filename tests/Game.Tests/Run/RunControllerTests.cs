/*
 * Checks the run controller, InGameScriptCS, inside a scene built by RunRig: its stored currency
 * and best score, its energy, and its menu, pause and death states. Tests call the controller,
 * step the host and read the status fields. A call sets a status at once, and the matching screen
 * follows in a later frame step, so the number of steps between assertions matters. The
 * PreferencesStore must be filled before the rig is built, because the controller reads it at the
 * start.
 */
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;
using static Trailblaze.Game.Tests.Run.RunRig;

namespace Trailblaze.Game.Tests.Run;

public class RunControllerTests
{
    /// <summary>
    /// The field is looked up by its name as a string, so renaming it in the controller breaks
    /// these tests only when they run.
    /// </summary>
    private static int Code(InGameScriptCS run, string field) => Field<int>(run, field);

    [Fact]
    public void FirstLaunchCreatesCurrencyAndBestScore()
    {
        var prefs = new PreferencesStore();
        using var rig = new RunRig(prefs: prefs);
        // The default of -1 tells a stored value from a missing key: the 0 read for "hiscore"
        // below must really have been written.
        Assert.Equal(1000, prefs.GetInt("totalcoin", -1));
        Assert.Equal(1000, rig.Run.getCurrencyCount());
        Assert.Equal(0, prefs.GetInt("hiscore", -1));
        Assert.Equal(100, rig.Run.getCurrentEnergy());
        Assert.True(rig.Run.isGamePaused());
        Assert.False(rig.Run.isCustomMenuEnabled());
        Assert.Equal(60, rig.Host.World.Time.TargetFrameRate);
        Assert.True(rig.Scene.Lighting.FogEnabled);
    }

    [Fact]
    public void StoredValuesAreKeptAndShown()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("totalcoin", 37);
        prefs.SetInt("hiscore", 420);
        // This front end has the game-over labels, and with it the controller reports the custom
        // menu as enabled. The default rig in the test above does not.
        using var rig = new RunRig(FrontEnd.GameOverLabels, prefs);
        Assert.Equal(37, rig.Run.getCurrencyCount());
        Assert.Equal(420, prefs.GetInt("hiscore"));
        Assert.True(rig.Run.isCustomMenuEnabled());
        Assert.Equal("420", rig.Scene.Find("MenuGroup/GameOver/gover_HiScore_Text")!.GetComponent<TextLabel>()!.Text);

        // Spending has no floor at zero during a run: 37 - 50 gives -13, which reaches the store
        // at once.
        rig.Run.alterCurrencyCount(-50);
        Assert.Equal(-13, rig.Run.getCurrencyCount());
        Assert.Equal(-13, prefs.GetInt("totalcoin"));
    }

    [Fact]
    public void MainMenuComesUpAtTheFirstFrameStep()
    {
        using var rig = new RunRig();
        // Switched off by hand, so that finding it on after the step proves the step did it. The
        // pause and death tests do the same.
        rig.Overlay!.Enabled = false;
        Assert.Equal(1, Code(rig.Run, "iMenuStatus"));
        rig.Step();
        Assert.Equal(2, Code(rig.Run, "iMenuStatus"));
        Assert.True(rig.Overlay.Enabled);
        Assert.True(rig.Run.isGamePaused());

        // Launching needs no frame step: the status drops to 0 and the pause ends within the call.
        rig.Run.launchGame();
        Assert.Equal(0, Code(rig.Run, "iMenuStatus"));
        Assert.False(rig.Run.isGamePaused());
    }

    [Fact]
    public void PauseScreenAtTheNextFrameStepAndResumeOneFrameStepLater()
    {
        var prefs = new PreferencesStore();
        using var rig = new RunRig(prefs: prefs);
        rig.Launch();
        rig.Step(10);
        // Something has to be playing for the pause to silence.
        rig.Sound.playSound(SoundManagerCS.EnemySounds.Siren);
        int saves = prefs.SaveCount;

        // The pause, the save and the silence come within the call. Only the screen waits for the
        // next step, when the status goes from 1 to 2.
        rig.Run.pauseGame();
        Assert.True(rig.Run.isGamePaused());
        Assert.Equal(1, Code(rig.Run, "iPauseStatus"));
        Assert.Equal(saves + 1, prefs.SaveCount);
        Assert.False(rig.Sound.isPlaying(SoundManagerCS.EnemySounds.Siren));

        rig.Overlay!.Enabled = false;
        rig.Step();
        Assert.Equal(2, Code(rig.Run, "iPauseStatus"));
        Assert.True(rig.Overlay.Enabled);

        // Resume only asks: status 3 still counts as paused, and the next step sets 0 and hides
        // the overlay.
        rig.Run.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
        Assert.Equal(3, Code(rig.Run, "iPauseStatus"));
        Assert.True(rig.Run.isGamePaused());
        rig.Step();
        Assert.Equal(0, Code(rig.Run, "iPauseStatus"));
        Assert.False(rig.Run.isGamePaused());
        Assert.False(rig.Overlay.Enabled);
    }

    [Fact]
    public void DeathClearsPowerupsFirstThenShowsGameOver()
    {
        var prefs = new PreferencesStore();
        using var rig = new RunRig(prefs: prefs);
        rig.Launch();
        rig.Step(5);
        rig.Overlay!.Enabled = false;
        int saves = prefs.SaveCount;

        // The game stops and saves within the call, but the screen needs two steps: the first
        // moves the status from 1 to 2 with the overlay still off, the second shows it and sets 0.
        // Here 0 means the sequence is over, not that the game runs again.
        rig.Run.setupDeathMenu();
        Assert.True(rig.Run.isGamePaused());
        Assert.True(Field<bool>(rig.Run, "bGameOver"));
        Assert.Equal(1, Code(rig.Run, "iDeathStatus"));
        Assert.Equal(saves + 1, prefs.SaveCount);

        rig.Step();
        Assert.Equal(2, Code(rig.Run, "iDeathStatus"));
        Assert.False(rig.Overlay.Enabled);

        rig.Step();
        Assert.Equal(0, Code(rig.Run, "iDeathStatus"));
        Assert.True(rig.Overlay.Enabled);
        Assert.True(rig.Run.isGamePaused());
    }

    /// <summary>
    /// Each increment is compared by the total so far. With 50 stored, 49 changes nothing and 49 +
    /// 2 = 51 becomes the new best, while 10 + 10 = 20 leaves 50.
    /// </summary>
    [Theory]
    [InlineData(50, new[] { 50 }, 50)]      // reaching the best score exactly does not beat it
    [InlineData(50, new[] { 49, 2 }, 51)]   // one more does
    [InlineData(50, new[] { 10, 10 }, 50)]
    [InlineData(0, new[] { 3 }, 3)]
    public void BestScoreIsWrittenOnlyWhenBeaten(int stored, int[] increments, int expectedBest)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("hiscore", stored);
        using var rig = new RunRig(FrontEnd.GameOverLabels, prefs);
        var best = rig.Scene.Find("MenuGroup/GameOver/gover_HiScore_Text")!.GetComponent<TextLabel>()!;
        var score = rig.Scene.Find("MenuGroup/GameOver/gover_Score_Text")!.GetComponent<TextLabel>()!;
        // A marker text: the label must be rewritten only when the best score is beaten, even
        // though the score label changes every time.
        best.Text = "untouched";

        int total = 0;
        foreach (int inc in increments)
        {
            rig.Run.incrementLevelScore(inc);
            total += inc;
        }

        Assert.Equal(total, rig.Run.getLevelScore());
        Assert.Equal(expectedBest, prefs.GetInt("hiscore"));
        Assert.Equal(total.ToString(), score.Text);
        Assert.Equal(expectedBest > stored ? expectedBest.ToString() : "untouched", best.Text);
    }

    /// <summary>
    /// The Overlay front end has no such labels, so the score and the stored best must not depend
    /// on finding them.
    /// </summary>
    [Fact]
    public void ScoringWorksWithoutTheGameOverLabels()
    {
        var prefs = new PreferencesStore();
        using var rig = new RunRig(FrontEnd.Overlay, prefs);
        rig.Run.incrementLevelScore(12);
        Assert.Equal(12, rig.Run.getLevelScore());
        Assert.Equal(12, prefs.GetInt("hiscore"));
    }

    /// <summary>
    /// Energy starts at 100, so a drain of 99 leaves 1 and the runner lives. A drain of 250 gives
    /// -150: the value is not held at zero, and anything below 1 counts as empty.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    public void EnergyIsZeroBelowOne(int drain, bool zero)
    {
        using var rig = new RunRig();
        rig.Run.decrementEnergy(drain);
        Assert.Equal(100 - drain, rig.Run.getCurrentEnergy());
        Assert.Equal(zero, rig.Run.isEnergyZero());
    }

    [Fact]
    public void ObstacleHitIsFatalAndShakesTheCamera()
    {
        using var rig = new RunRig();
        rig.Run.collidedWithObstacle();
        Assert.True(rig.Run.isEnergyZero());
        Assert.Equal(1.3f, rig.CameraController.fCamShakeImpulse);
        // One hit takes 100, enough to empty a full runner. A second takes the same again, from 0
        // to -100.
        rig.Run.collidedWithObstacle();
        Assert.Equal(-100, rig.Run.getCurrentEnergy());
    }

    [Fact]
    public void GoingToTheBackgroundPausesOnlyARunningGame()
    {
        using var rig = new RunRig();
        var log = rig.Host.Log;

        // Main menu: only the log lines.
        rig.Step();
        // The main menu already holds the game, so the notice must leave the pause status at 0 and
        // the menu status at 2.
        rig.Host.World.NotifyApplicationPause(true);
        rig.Host.World.NotifyApplicationPause(false);
        rig.Step();
        Assert.True(log.Contains("Application Paused : True"));
        Assert.True(log.Contains("Application Paused : False"));
        Assert.Equal(0, Code(rig.Run, "iPauseStatus"));
        Assert.Equal(2, Code(rig.Run, "iMenuStatus"));

        // Running: going away pauses in that very frame; coming back finds the pause screen and changes nothing.
        rig.Run.launchGame();
        rig.Step();
        rig.Host.World.NotifyApplicationPause(true);
        rig.Step();
        Assert.True(rig.Run.isGamePaused());
        Assert.Equal(2, Code(rig.Run, "iPauseStatus"));
        // Coming back does not resume: the player still has to choose it on the pause screen.
        rig.Host.World.NotifyApplicationPause(false);
        rig.Step();
        Assert.True(rig.Run.isGamePaused());
        Assert.Equal(2, Code(rig.Run, "iPauseStatus"));

        // Pause screen and game over: nothing changes.
        rig.Host.World.NotifyApplicationPause(false);
        rig.Step();
        Assert.Equal(2, Code(rig.Run, "iPauseStatus"));
        rig.Run.setupDeathMenu();
        // Two steps, because the game-over screen takes that long to come up.
        rig.Step(2);
        rig.Host.World.NotifyApplicationPause(false);
        rig.Step();
        Assert.Equal(0, Code(rig.Run, "iDeathStatus"));
        // Death called from the pause screen leaves the pause status as it was.
        Assert.Equal(2, Code(rig.Run, "iPauseStatus"));
    }

    /// <summary>
    /// The last two entries are cast from numbers meant to match no menu choice, and they must
    /// leave the scene alone.
    /// </summary>
    public static TheoryData<Action<InGameScriptCS>, bool> Choices => new()
    {
        { r => r.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.MainMenu), true },
        { r => r.procesClicksDeathMenu(MenuScriptCS.GameOverMenuEvents.Back), true },
        { r => r.procesClicksDeathMenu(MenuScriptCS.GameOverMenuEvents.Play), true },
        { r => r.processClicksPauseMenu((MenuScriptCS.PauseMenuEvents)7), false },
        { r => r.procesClicksDeathMenu((MenuScriptCS.GameOverMenuEvents)(-1)), false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void LeavingChoicesReloadTheFirstScene(Action<InGameScriptCS> choose, bool reloads)
    {
        var prefs = new PreferencesStore();
        using var rig = new RunRig(prefs: prefs);
        rig.Launch();
        // Points that a reload would wipe: 5 left afterwards means the same run goes on, 0 means a
        // new one.
        rig.Run.incrementLevelScore(5);
        // Kept because rig.Run gives the new scene's controller after a reload, which the last
        // assertion relies on.
        var before = rig.Run;
        int loads = rig.Host.World.Scenes.LoadCount;

        choose(before);
        rig.Step();

        Assert.Equal(loads + (reloads ? 1 : 0), rig.Host.World.Scenes.LoadCount);
        Assert.Equal(reloads ? 0 : 5, rig.Run.getLevelScore());
        Assert.Equal(reloads, !ReferenceEquals(before, rig.Run));
    }
}
