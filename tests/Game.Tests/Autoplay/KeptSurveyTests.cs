using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Tests.Hazards;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Autoplay;

/// <summary>
/// The autopilot keeps the boxes and the coin counts in view from frame to frame and looks again only when
/// something they rest on moved; on the real scene, every survey it keeps must be the one it would make afresh.
/// </summary>
public class KeptSurveyTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_kept_survey_sees_coins_caught_ahead_placed_again_or_hidden_and_boxes_coming_and_going(int seed)
    {
        AutoPilot? pilot = null;
        using var r = new HazardRig(patch: null, elements: true, seed: seed,
            wrapInput: (world, device) => pilot = new AutoPilot(world, device) { CheckSurveys = true });
        Assert.True(r.Host.RunUntil(() => !r.Run.isGamePaused(), 60 * 5), "it pressed play");
        r.Host.World.Random.SetSeed(seed * 7919);
        var generator = r.PlayerObject.GetComponent<ElementsGeneratorCS>()!;
        var lastIndex = generator.elements.Select(e => e.iTemplateHandleIndex).ToArray();
        bool collectiblePlacedAgain = false, obstaclePlacedAgain = false;
        float started = r.Now;
        bool magnetGiven = false;
        r.Host.RunUntil(() =>
        {
            // With the magnet, coins are caught well inside the window the lanes are counted over.
            if (!magnetGiven && r.Now - started > 15f)
            {
                r.Powerups.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Magnetism);
                magnetGiven = true;
            }
            for (int k = 0; k < lastIndex.Length; k++)
            {
                int index = generator.elements[k].iTemplateHandleIndex;
                if (index < lastIndex[k])
                {
                    if (k < generator.iObstacleCount) obstaclePlacedAgain = true;
                    else collectiblePlacedAgain = true;
                }
                lastIndex[k] = index;
            }
            return r.Run.isEnergyZero() || r.Now - started >= 150f;
        }, 60 * 160);

        Assert.False(r.Run.isEnergyZero());
        Assert.True(pilot!.SurveysChecked > 1000, $"checked {pilot.SurveysChecked}");
        Assert.Equal(0, pilot.StaleSurveys);
        // What the kept survey has to follow did happen: coins caught, and pool members placed again.
        Assert.True(r.Powerups.getCurrencyUnits() >= 50, $"caught {r.Powerups.getCurrencyUnits()}");
        Assert.True(collectiblePlacedAgain && obstaclePlacedAgain, "pool members placed again");
    }
}
