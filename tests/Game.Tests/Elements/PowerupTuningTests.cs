using Trailblaze.Game.Progression;
using Trailblaze.Game.Tests.Hazards;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Elements;

/// <summary>The authored weights in the real runner scene: a newcomer meets a power-up early.</summary>
public class PowerupTuningTests
{
    [Fact]
    public void In_most_runs_the_first_patch_ahead_opens_with_a_power_up()
    {
        int early = 0;
        const int runs = 12;
        for (int seed = 1; seed <= runs; seed++)
        {
            using var r = new HazardRig(patch: null, elements: true, seed: seed);
            // The patch ahead is filled one group per fixed step from the first step on.
            r.Host.RunSeconds(2f);
            var items = new List<PowerupScriptCS>();
            r.Scene.Find("PFHandlesGroup")!.GetComponentsInChildren(items);
            var start = r.PlayerObject.GetComponent<PatchesRandomizerCS>()!.getCurrentPatch()!;
            float startEnd = start.Transform.Position.X + PatchBuilder.PatchLength;
            bool found = false;
            foreach (var item in items)
            {
                if (item.powerupType == PowerupsMainControllerCS.PowerUps.Currency || !item.SceneObject.ActiveSelf) continue;
                float x = item.Transform.Position.X;
                if (x < -500f) continue; // parked, never placed
                Assert.True(x >= startEnd - 1f, "no power-up on the start patch");
                found |= x < startEnd + 200f;
            }
            if (found) early++;
        }
        Assert.True(early * 3 >= runs * 2, $"{early} of {runs} runs meet a power-up where the first patch ahead begins");
    }
}
