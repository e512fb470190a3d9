/*
 * Lets an autopilot play one run for each seed from 1 to 16, with track elements and no patch
 * filter, and writes the figures to a text file per seed. It asserts nothing about them.
 */
using System.Diagnostics;
using Trailblaze.Game.Autoplay;
namespace Trailblaze.Game.Tests.Hazards;
public class ZzDbg
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)] [InlineData(16)]
    public void Dbg(int seed)
    {
        // Set by the wrapInput callback while the rig is being built.
        AutoPilot? pilot = null;
        var sw = Stopwatch.StartNew();
        using var r = new HazardRig(patch: null, elements: true, seed: seed, wrapInput: (world, device) => pilot = new AutoPilot(world, device));
        r.Host.RunUntil(() => !r.Run.isGamePaused(), 600);
        r.Host.World.Random.SetSeed(seed * 7919);
        float t0 = r.Now;
        int frames = 0;
        // The cap is 18000 frames, five minutes at 60 frames per second.
        while (!r.Run.isEnergyZero() && frames < 60 * 300) { r.Host.Step(); frames++; }
        File.WriteAllText($"/tmp/tb-hazards/s{seed}.txt", $"seed {seed} survived {r.Now - t0:0.0}s ms/frame {sw.Elapsed.TotalMilliseconds / frames:0.00} coins {r.Powerups.getCurrencyUnits()} swipes {pilot!.Swipes} x={r.Player.Position.X:0} pit={r.Pits.isFallingInPit()}\n");
    }
}
