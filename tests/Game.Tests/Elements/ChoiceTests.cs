using static Trailblaze.Game.Track.ElementsGeneratorCS;

namespace Trailblaze.Game.Tests.Elements;

/// <summary>The weighted choice: the largest of r × frequency wins, which favours heavy entries more than a proportional draw.</summary>
public class ChoiceTests
{
    private static ElementsScene Scene(int obstacleFrequency, int currencyFrequency) => new(new ElementsSceneSetup
    {
        Obstacles = new[] { (ElementType.SingleLaneObstacle, obstacleFrequency) },
        MagnetFrequency = 0, GhostFrequency = 0, CurrencyFrequency = currencyFrequency,
    });

    [Theory]
    [InlineData(1, 3, 5.0 / 6.0)] // P(3a > b) for uniform a, b; a proportional draw would give 0.75
    [InlineData(2, 2, 0.5)]
    [InlineData(1, 0, 0.0)]       // a zero weight never wins
    public void Currency_share_of_the_picks(int obstacleFrequency, int currencyFrequency, double expected)
    {
        using var s = Scene(obstacleFrequency, currencyFrequency);
        var g = s.Placer;
        g.bPowerupPlaced = true;
        g.iLastPowerupGenerated = 0;
        const int picks = 6000;
        int currency = 0;
        for (int i = 0; i < picks; i++)
            if (g.getRandomElement() == s.CurrencyIndex) currency++;
        Assert.InRange((double)currency / picks, expected - 0.025, expected + 0.025);
    }

    [Fact]
    public void Nothing_above_zero_gives_the_first_entry()
    {
        using var s = Scene(0, 0);
        var g = s.Placer;
        g.bPowerupPlaced = false;
        g.iLastPowerupGenerated = 0;
        for (int i = 0; i < 50; i++) Assert.Equal(0, g.getRandomElement());
        // The forced pick over power-ups of weight 0 falls back to entry 0 as well, and resets the count.
        g.iLastPowerupGenerated = 3;
        Assert.Equal(0, g.getRandomElement());
        Assert.Equal(0, g.iLastPowerupGenerated);
        Assert.False(g.bPowerupPlaced);
    }

    [Fact]
    public void Power_up_picks_follow_the_rules()
    {
        using var s = new ElementsScene(new ElementsSceneSetup { MagnetFrequency = 50, GhostFrequency = 50, CurrencyFrequency = 1 });
        var g = s.Placer;

        // A pick of a power-up marks the patch; no second one follows.
        g.bPowerupPlaced = false;
        g.iLastPowerupGenerated = 0;
        int first = g.getRandomElement();
        Assert.True(first == s.MagnetIndex || first == s.GhostIndex);
        Assert.True(g.bPowerupPlaced);
        for (int i = 0; i < 200; i++)
        {
            int e = g.getRandomElement();
            Assert.NotEqual(s.MagnetIndex, e);
            Assert.NotEqual(s.GhostIndex, e);
        }

        // None while a timed power-up runs, not even when a forced pick is due.
        g.bPowerupPlaced = false;
        g.iLastPowerupGenerated = 5;
        s.Powerups.activatePowerUp(1);
        for (int i = 0; i < 200; i++)
        {
            int e = g.getRandomElement();
            Assert.NotEqual(s.MagnetIndex, e);
            Assert.NotEqual(s.GhostIndex, e);
        }
        Assert.Equal(5, g.iLastPowerupGenerated);

        // Once it ends, the due forced pick is a power-up and resets the count.
        s.Powerups.deactivatePowerup(1);
        int forced = g.getRandomElement();
        Assert.True(forced == s.MagnetIndex || forced == s.GhostIndex);
        Assert.Equal(0, g.iLastPowerupGenerated);
    }
}
