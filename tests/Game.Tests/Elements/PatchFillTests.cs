/*
 * Checks how the patch ahead is filled over time and how power-ups are rationed from patch to
 * patch. FillPatch moves the placer's next patch, raises a request with generateElements and runs
 * 150 frames, then returns the pool members that moved. The request raised at start-up has to be
 * worked off first, or its groups would mix with those of the patch under test.
 */
using Trailblaze.Engine.Scene;
using static Trailblaze.Game.Track.ElementsGeneratorCS;

namespace Trailblaze.Game.Tests.Elements;

/// <summary>Filling the patch ahead across several patches: one group per fixed step, power-ups rare.</summary>
public class PatchFillTests
{
    /// <summary>
    /// Patches are 1000 long but start 10000 apart, so a reused pool member cannot land where it
    /// lay before and be missed by Moved.
    /// </summary>
    private static float PatchOrigin(int k) => 10000f * k;

    private static List<Transform> PowerupsOn(List<Transform> moved) => moved.FindAll(ElementsScene.IsPowerup);

    [Fact]
    public void Every_third_patch_ahead_starts_with_a_forced_power_up_on_the_centre_line()
    {
        // Currency at 40 against 1 makes a power-up by chance rare, so those found on patches 3, 6
        // and 9 come from the forced pick.
        using var s = new ElementsScene(new ElementsSceneSetup { MagnetFrequency = 1, GhostFrequency = 1, CurrencyFrequency = 40 });
        s.Host.Step(); // the request raised at start-up fills the first patch ahead
        s.Host.RunFrames(150);
        var g = s.Placer;
        for (int k = 2; k <= 9; k++)
        {
            var moved = s.FillPatch(PatchOrigin(k));
            // The patches between are still filled, because each one brings the forced pick
            // nearer.
            if (k % 3 != 0) continue;
            var pu = Assert.Single(PowerupsOn(moved));
            Assert.Equal(PatchOrigin(k), pu.Position.X, 2);
            Assert.Equal(0f, pu.Position.Z, 3);
            Assert.Equal(0, g.iLastPowerupGenerated);
        }
    }

    [Fact]
    public void A_patch_gets_one_power_up_at_most_and_none_while_one_runs()
    {
        using var s = new ElementsScene(new ElementsSceneSetup { MagnetFrequency = 30, GhostFrequency = 30, CurrencyFrequency = 2 });
        s.Host.RunFrames(150);
        int withPowerup = 0;
        for (int k = 1; k <= 6; k++)
        {
            int n = PowerupsOn(s.FillPatch(PatchOrigin(k))).Count;
            Assert.InRange(n, 0, 1);
            withPowerup += n;
        }
        // The limit of one per patch would also hold if none were placed, so a minimum is needed.
        Assert.True(withPowerup >= 4, "heavy power-ups are picked on most patches");

        s.Host.Prefs.SetInt("powerlevelof0", 100);
        s.Unpause();
        s.Powerups.collectedPowerup(0);
        // Six fills take 15 seconds of running time, which the collected power-up has to outlast.
        for (int k = 7; k <= 12; k++)
            Assert.Empty(PowerupsOn(s.FillPatch(PatchOrigin(k))));
    }

    [Fact]
    public void The_patch_ahead_gets_one_group_per_fixed_step_until_it_is_covered()
    {
        using var s = new ElementsScene(new ElementsSceneSetup
        {
            Obstacles = new[] { (ElementType.MultiLaneObstacle, 5) }, MagnetFrequency = 0, GhostFrequency = 0, CurrencyFrequency = 0,
        });
        s.Host.RunFrames(150);
        var g = s.Placer;
        g.NextPatchOrigin = PatchOrigin(3);
        g.generateElements();
        var seen = new List<int>();
        var before = s.Snapshot();
        for (int step = 0; step < 60; step++)
        {
            s.Host.Step();
            seen.Add(s.Moved(before).Count);
        }
        // Each group is one centre-line obstacle using 0.05 of the path: 20 groups, 0 … 0.95.
        Assert.Equal(20, seen[^1]);
        // Frames without a fixed step add nothing, hence the 0. Twenty steps take about 24 frames.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 0, 1);
        Assert.True(seen.IndexOf(20) >= 20, "spread over many fixed steps");
    }
}
