/*
 * Plays the arena from menu to end screen through a rig that taps layout points, presses keys and
 * runs frames, then reads the scripts' fields and the canvas's drawing commands. Most tests start
 * a level, force a situation by setting fields or destroying balls, and run just long enough for
 * the game to react. The order matters: scripts act on a change only when frames run, so a step or
 * a wait stands between cause and check. The level carrier, which brings the chosen level from the
 * menu into play, lives for about half a second there.
 */
using Trailblaze.Engine.Input;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

public class ArenaFlowTests
{
    /// <summary>
    /// Empties the field without harpoons, so the level counts as cleared on a later frame and the
    /// score is only what the test put there.
    /// </summary>
    private static void ClearBalls(ArenaRig rig)
    {
        foreach (var b in rig.Host.Scene.FindAllWithTag("Ball")) rig.Host.Scene.Destroy(b);
    }

    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(6f, 400f)]
    [InlineData(15f, 250f)]
    [InlineData(29.5f, 8.33f)]
    [InlineData(31f, 0f)]
    public void TheTimeBonusFallsFrom500To0Over30Seconds(float seconds, float bonus)
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        rig.BenchPlayer();
        var timer = rig.Timer;
        // The cap of 2400 frames is 40 seconds. The result is not checked, so the 31 second case
        // reaches the assertions even if the clock stops short of 31.
        rig.Host.RunUntil(() => timer.timePassed >= seconds, 60 * 40);
        rig.Host.Step();
        // The bonus is 500 × (1 − seconds / 30), never below 0: 6 seconds leave 400, 15 leave 250,
        // 29.5 leave 8.33. The margin of 1 covers the frames run past the mark, each worth about
        // 0.28.
        Assert.InRange(timer.addingScoreToCurrentScore, bonus - 1f, bonus + 1f);
        // The same value as a share of 100, so 400 points are 80 percent.
        Assert.InRange(timer.percent, bonus / 5f - 0.3f, bonus / 5f + 0.3f);
        Assert.Equal(seconds > 30f, timer.clockIsPaused);
    }

    [Fact]
    public void AClearedLevelBanksItsBonusOnceShowsTheNextLevelPictureForTwoSecondsThenDealsTheNext()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        rig.BenchPlayer();
        var levels = rig.Levels;
        var timer = rig.Timer;
        rig.Host.RunUntil(() => timer.timePassed >= 12f, 60 * 20);
        // A known score makes the banked sum predictable: 170 plus a bonus of 300 after 12 seconds
        // is 470, give or take the few frames that pass.
        levels._currentScore = 170f;
        ClearBalls(rig);
        rig.Host.Step();
        rig.Host.Step();
        Assert.True(levels.goodJob);
        float banked = levels._playerScore;
        Assert.InRange(banked, 170f + 298f, 170f + 302f); // 500 × (1 − 12/30)
        Assert.Equal(banked, levels._guiScore, 0.01f);

        rig.Host.RunSeconds(1.8f);
        Assert.True(levels.goodJob);
        // Unchanged while the picture shows: the bonus must not be added again on each frame of
        // the wait.
        Assert.Equal(banked, levels._playerScore);
        Assert.Equal(1, levels._currentLevel);
        Assert.Equal(0, rig.Balls);

        // This brings the wait to a little over two seconds, just past the moment of the deal.
        rig.Host.RunSeconds(0.25f);
        Assert.False(levels.goodJob);
        Assert.Equal(2, levels._currentLevel);
        Assert.Equal(1, rig.Balls);
        Assert.False(timer.clockIsPaused);
        Assert.InRange(timer.timePassed, 0f, 0.1f);
        Assert.Equal(banked, levels._playerScore);
    }

    [Fact]
    public void AHitAfterTheClockRanOutLeavesItStoppedUntilTheNextLevel()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        var timer = rig.Timer;
        var player = rig.Player!;
        // Starting a tenth of a second before the limit saves waiting out the 30 seconds.
        timer.timePassed = 29.9f;
        Assert.True(rig.Host.RunUntil(() => timer.clockIsPaused, 60));
        var ball = rig.Host.Scene.FindWithTag("Ball")!;
        // The ball is dropped onto the player from close above, so the hit comes within the 60
        // frames allowed.
        ball.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 1f);
        ball.GetComponent<Trailblaze.Engine.Physics.Rigidbody>()!.Velocity = new System.Numerics.Vector3(0f, -4f, 0f);
        // Play starts with three lives, so two left means that the hit landed.
        Assert.True(rig.Host.RunUntil(() => player.playerLives == 2f, 60));
        // Leaves time for anything the hit sets off, which must not start the clock again.
        rig.Host.RunSeconds(2f);
        Assert.True(timer.clockIsPaused);
        Assert.Equal(0f, timer.addingScoreToCurrentScore);
        Assert.Equal(0f, timer.percent, 0.5f);
    }

    [Fact]
    public void AfterLevelFourTheEndScreenShowsAndATapAnywhereReturnsToTheMenu()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(4);
        rig.BenchPlayer();
        Assert.Equal(8, rig.Balls);
        ClearBalls(rig);
        // Longer than the two-second picture, so the step past the last level has happened: level
        // 5 has no balls and stands for the finished game.
        rig.Host.RunSeconds(2.2f);
        var levels = rig.Levels;
        Assert.Equal(5, levels._currentLevel);
        Assert.True(levels.gameFinished);
        Assert.Equal(0, rig.Balls);
        // Only the end screen is drawn: one picture and its invisible button, no timer bar.
        var pictures = rig.World.Canvas.Commands.ToArray().Where(c => c.Kind == Trailblaze.Engine.Rendering.Canvas2D.Kind.Texture).ToList();
        Assert.Single(pictures);
        Assert.Equal("EndScreen", pictures[0].Texture!.Name);
        rig.Tap(600, 80);
        Assert.Equal(ArenaScenes.MenuScene, rig.SceneName);
    }

    [Fact]
    public void ALevelBelowOneIsClearedAtOnceAndLevelOneFollows()
    {
        using var rig = new ArenaRig();
        // Set on the carrier while still in the menu, as play reads the level from there.
        rig.Host.Scene.FindComponent<LevelCommunicator>()!._selectedLevel = 0;
        rig.Tap(347, 235); // play: the carrier's level
        Assert.Equal(ArenaScenes.GameScene, rig.SceneName);
        // Level 0 deals no balls, so the field already counts as cleared and the usual two-second
        // wait leads to level 1.
        Assert.Equal(0, rig.Balls);
        rig.Host.Step();
        Assert.True(rig.Levels.goodJob);
        rig.Host.RunSeconds(2.1f);
        Assert.Equal(1, rig.Levels._currentLevel);
        Assert.Equal(1, rig.Balls);
    }

    [Fact]
    public void PauseFreezesPlayUntilContinueAndItsMenuButtonLeavesTheClockStoppedForTheMenuToRestart()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        var ball = rig.Host.Scene.FindWithTag("Ball")!;
        rig.Tap(640, 500); // pause button
        Assert.True(rig.Levels.pauseGame);
        rig.Host.Step();
        // Pausing works by setting the time scale to 0: frames still run and buttons answer, but
        // neither the ball nor the timer moves.
        Assert.Equal(0f, rig.World.Time.TimeScale);
        var at = ball.Transform.Position;
        float passed = rig.Timer.timePassed;
        rig.Host.RunSeconds(2f);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(passed, rig.Timer.timePassed);

        rig.Tap(412, 262); // continue
        Assert.False(rig.Levels.pauseGame);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        rig.Host.RunSeconds(0.5f);
        Assert.NotEqual(at, ball.Transform.Position);

        rig.Tap(640, 500);
        rig.Tap(282, 262); // main menu
        Assert.Equal(ArenaScenes.MenuScene, rig.SceneName);
        // The scale outlives the change of scene, so the menu has to work with time stopped, and
        // starting play must set it back to 1.
        Assert.Equal(0f, rig.World.Time.TimeScale);
        rig.Tap(347, 235); // play sets the clock going again
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(ArenaScenes.GameScene, rig.SceneName);
    }

    [Fact]
    public void GameOverOffersARetryAndTheMenu()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(3);
        // With the carrier gone, the retry has no chosen level to read and falls back to level 1
        // instead of 3.
        rig.Host.RunSeconds(0.6f); // the level carrier is gone by now
        rig.Levels.gameOver = true;
        rig.Levels._playerScore = 1234f;
        rig.Host.Step();
        Assert.Contains(rig.World.Canvas.Commands.ToArray(), c => c.TextSpan.SequenceEqual("1234"));
        rig.Tap(282, 307); // retry: the play scene again, from level 1
        Assert.Equal(ArenaScenes.GameScene, rig.SceneName);
        Assert.Equal(1, rig.Levels._currentLevel);
        Assert.False(rig.Levels.gameOver);
        rig.Levels.gameOver = true;
        rig.Host.Step();
        rig.Tap(412, 307);
        Assert.Equal(ArenaScenes.MenuScene, rig.SceneName);
    }

    [Theory]
    [InlineData(200, 275, 1)]
    [InlineData(300, 275, 2)]
    [InlineData(400, 275, 3)]
    [InlineData(500, 275, 4)]
    public void TheLevelSelectScreenCarriesTheChosenLevelIntoPlayAndTheCarrierGoesAway(float x, float y, int level)
    {
        // The taps use the same kind of layout points as in the default window, so this also
        // checks their mapping into a window of another shape.
        using var rig = new ArenaRig(width: 540, height: 960); // a portrait window: the layout is letterboxed
        rig.Tap(347, 325); // levels
        var menu = rig.Host.Scene.FindComponent<mainMenuScript>()!;
        Assert.True(menu.levelSelectScreen);
        Assert.False(menu.mainMenuScreen);
        rig.Tap(x, y);
        Assert.Equal(ArenaScenes.GameScene, rig.SceneName);
        Assert.Equal(level, rig.Levels._currentLevel);
        // The carrier must survive the scene change for the level to be read, and is gone 0.55
        // seconds later.
        Assert.NotNull(rig.Host.Scene.FindComponent<LevelCommunicator>());
        rig.Host.RunSeconds(0.55f);
        Assert.Null(rig.Host.Scene.FindComponent<LevelCommunicator>());
    }

    [Fact]
    public void TheLevelSelectBackButtonReturnsToTheMainScreenAndPlayStartsTheCarriersLevel()
    {
        using var rig = new ArenaRig();
        rig.Tap(347, 325);
        rig.Tap(347, 415); // back
        var menu = rig.Host.Scene.FindComponent<mainMenuScript>()!;
        Assert.True(menu.mainMenuScreen);
        Assert.False(menu.levelSelectScreen);
        rig.Tap(347, 235);
        // Nothing was chosen, so this is the level that the carrier holds from the start.
        Assert.Equal(1, rig.Levels._currentLevel);
        Assert.Equal(1, rig.Balls);
        rig.Host.RunSeconds(0.55f);
        Assert.Null(rig.Host.Scene.FindComponent<LevelCommunicator>());
    }

    [Fact]
    public void WithoutACarrierThePlaySceneStartsAtLevelOne()
    {
        // Opening the play scene directly skips the menu, so no carrier exists.
        using var rig = new ArenaRig(firstScene: ArenaScenes.GameScene);
        Assert.Equal(1, rig.Levels._currentLevel);
        Assert.Equal(1, rig.Balls);
    }

    /// <summary>
    /// Runs one frame first, so that the commands show the present state; each call therefore moves
    /// the game and any playing music on by a frame.
    /// </summary>
    private static bool MutedMarkShown(ArenaRig rig)
    {
        rig.Host.Step();
        foreach (var c in rig.World.Canvas.Commands)
            if (c.Kind == Trailblaze.Engine.Rendering.Canvas2D.Kind.Texture && c.Texture!.Name == "MutedMark") return true;
        return false;
    }

    [Fact]
    public void TheMusicLoopsAndPausesAndResumesInPlaceByKeyOrButton()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        var music = rig.Music;
        var source = music.GetComponent<Trailblaze.Engine.Audio.AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Same(ArenaSounds.Music, source.Clip);
        rig.Host.RunSeconds(1f);

        Assert.False(MutedMarkShown(rig));
        rig.KeyTap(Key.M);
        Assert.True(music.pauseMusic);
        Assert.True(source.IsPaused);
        Assert.True(MutedMarkShown(rig)); // the button shows that the music is off
        float at = source.PlaybackTime;
        rig.Host.RunSeconds(1f);
        rig.KeyTap(Key.M);
        Assert.False(music.pauseMusic);
        Assert.True(source.IsPlaying);
        Assert.False(MutedMarkShown(rig));
        // A restart would read near 0 and a silent run-on a full second later. The 0.05 seconds
        // allow for the frames played since resuming.
        Assert.InRange(source.PlaybackTime, at, at + 0.05f);

        rig.Tap(60, 500); // the music button
        rig.Host.Step();
        Assert.True(music.pauseMusic);
        // The press flag must be cleared once handled, or one tap would go on toggling the music.
        Assert.False(music.muteButtonPressed);
        rig.Tap(60, 500);
        rig.Host.Step();
        Assert.False(music.pauseMusic);
    }

    [Fact]
    public void QuittingTheArenaOpenedDirectlyEndsTheProgram()
    {
        using var rig = new ArenaRig();
        // The same point is the back button on the level select screen; here, on the main screen,
        // it quits.
        rig.Tap(347, 415);
        Assert.True(rig.Host.Platform.QuitRequested);
    }

    [Fact]
    public void TheSkinHasAPictureForEveryScreenAndTheCountersStyle()
    {
        var skin = ArenaArt.Skin(false);
        foreach (var name in new[] { "MenuScreen", "LevelScreen", "GameOver", "NextLevel", "PauseMenu", "EndScreen" })
        {
            Assert.True(skin.TryGetStyle(name, out var style), name);
            Assert.NotNull(style.Background);
        }
        Assert.True(skin.TryGetStyle("CustomFont", out var font));
        Assert.Null(font.Background); // buttons drawn in it show only the picture beneath
        // Compares references, so the two skins must hold separate menu pictures; whether the
        // pictures look different is not checked.
        Assert.NotSame(ArenaArt.Skin(true).Styles.First(s => s.Name == "MenuScreen").Background, skin.Styles.First(s => s.Name == "MenuScreen").Background);
    }
}
