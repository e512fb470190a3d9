/*
 * Holds currency and score to their limits with one store shared by two hosts in turn: the first
 * adds to a store already at the largest int, the second starts from a negative one.
 */
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Tests.Progression;

namespace Trailblaze.Game.Tests.Run;

/// <summary>Currency and score hold at the largest whole number instead of wrapping round, and never start negative.</summary>
public class CurrencyLimitTests
{
    [Fact]
    public void Currency_and_score_saturate_and_a_negative_store_reads_as_zero()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("totalcoin", int.MaxValue);
        using (var t = new ProgressionHost(null, null, prefs))
        {
            t.Run.alterCurrencyCount(134);
            Assert.Equal(int.MaxValue, t.Run.getCurrencyCount());
            Assert.Equal(int.MaxValue, prefs.GetInt("totalcoin"));
            // A pickup must keep to the same limit as a direct change of the count.
            t.Host.Scene.Find("Player")!.GetComponent<PowerupsMainControllerCS>()!.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Currency);
            Assert.Equal(int.MaxValue, prefs.GetInt("totalcoin"));
            t.Run.incrementLevelScore(int.MaxValue);
            t.Run.incrementLevelScore(10);
            Assert.Equal(int.MaxValue, t.Run.getLevelScore());
            Assert.Equal(int.MaxValue, prefs.GetInt("hiscore"));
        }

        // This is what 2147483647 + 134 becomes when it wraps in 32 bits. The start must turn it
        // into 0, write that back and log the value found.
        prefs.SetInt("totalcoin", -2147483515);
        using (var t = new ProgressionHost(null, null, prefs))
        {
            Assert.Equal(0, t.Run.getCurrencyCount());
            Assert.Equal(0, prefs.GetInt("totalcoin"));
            Assert.Contains(t.Log, l => l.Contains("-2147483515") && l.Contains("read as 0"));
        }
    }
}
