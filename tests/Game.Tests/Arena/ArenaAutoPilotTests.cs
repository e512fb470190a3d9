/*
 * Lets the autopilot play each of the levels 1 to 4 from a fresh start and expects it cleared with
 * points within 7200 frames.
 */
namespace Trailblaze.Game.Tests.Arena;

public class ArenaAutoPilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheAutopilotClearsEachLevelFromAFreshStart(int level)
    {
        using var rig = new ArenaRig(autopilot: true);
        rig.StartLevel(level);
        Assert.Equal(level, rig.Levels._currentLevel);
        var levels = rig.Levels;
        // Game over ends the wait too, so a loss is reported as one.
        bool done = rig.Host.RunUntil(() => levels.goodJob || levels.gameOver, maxFrames: 60 * 120);
        Assert.True(done, "level still going after two minutes");
        Assert.False(levels.gameOver, $"game over at level {level}");
        Assert.True(levels._playerScore > 0);
    }
}
