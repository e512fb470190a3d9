using System.Diagnostics;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Track;
namespace Trailblaze.Game.Tests.Hazards;
public class ZzDbg
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void Dbg(int seed)
    {
        AutoPilot? pilot = null;
        var sw = new Stopwatch();
        using var r = new HazardRig(patch: null, elements: true, seed: seed, wrapInput: (world, device) => pilot = new AutoPilot(world, device));
        var sb = new System.Text.StringBuilder();
        r.Host.RunUntil(() => !r.Run.isGamePaused(), 600);
        r.Host.World.Random.SetSeed(seed * 7919);
        var hist = new Queue<string>();
        AutoPilot.DebugTrace = l => { if (Environment.CurrentManagedThreadId == tid) hist.Enqueue(l); };
        tid = Environment.CurrentManagedThreadId;
        sw.Start();
        int frames = 0;
        float t0 = r.Now;
        while (!r.Run.isEnergyZero() && frames < 60 * 300)
        {
            r.Host.Step(); frames++;
            var p = r.Player.Position;
            hist.Enqueue($"t={r.Now:0.000} x={p.X:0.0} y={p.Y:0.00} z={p.Z:0.0} lane={r.Lane} air={r.Runner.isInAir()} duck={r.Field<bool>("bInDuck")} v={r.Speed:0} swipes={pilot!.Swipes} pit={r.Pits.isFallingInPit()} E={r.Energy} ch={r.Chaser.iEnemyState}");
            while (hist.Count > 120) hist.Dequeue();
        }
        sw.Stop();
        sb.AppendLine($"seed {seed} survived {r.Now - t0:0.0}s frames {frames} ms/frame {sw.Elapsed.TotalMilliseconds / frames:0.00} coins {r.Powerups.getCurrencyUnits()} swipes {pilot!.Swipes}");
        foreach (var h in hist) sb.AppendLine(h.Length > 1500 ? h[..1500] : h);
        var pool = r.Scene.Find("PFHandlesGroup")!.Transform;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var m = pool.GetChild(i);
            if (m.Owner.GetComponent<ObstacleScriptCS>() == null) continue;
            if (MathF.Abs(m.Position.X - r.Player.Position.X) < 150) sb.AppendLine($"obst {m.Name} {m.Position} active={m.Owner.ActiveInHierarchy}");
        }
        sb.AppendLine($"patch {r.PlayerObject.GetComponent<PatchesRandomizerCS>()!.getCurrentPatch()?.Name} sides={r.Sides.isColliderActive()} front={r.Front.isColliderActive()}");
        File.WriteAllText($"/tmp/tb-hazards/dbg{seed}.txt", sb.ToString());
    }
    [ThreadStatic] static int tid;
}
