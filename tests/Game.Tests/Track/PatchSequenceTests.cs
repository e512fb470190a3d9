using System.Numerics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

public class PatchSequenceTests
{
    [Fact]
    public void A_long_run_creates_each_patch_3000_on_and_destroys_the_one_behind()
    {
        using var t = new TrackScene(scene => new[]
        {
            TrackScene.StraightTemplate(scene, "A"), TrackScene.StraightTemplate(scene, "B"), TrackScene.StraightTemplate(scene, "C"),
        }, withWalker: true);
        var walker = t.Walker;
        walker.fSpeedPerStep = 37f;
        walker.bWalking = true;

        var seen = new SortedSet<float>();
        var destroyed = new HashSet<SceneObject>();
        var all = new HashSet<SceneObject>();
        int maxAlive = 0;
        while (t.Patches.getCoveredDistance() < 30000f)
        {
            t.Host.Step();
            float x = t.Player.Transform.Position.X;
            var live = t.LivePatches();
            maxAlive = Math.Max(maxAlive, live.Count);
            foreach (var p in live)
            {
                all.Add(p);
                float px = p.Transform.Position.X;
                seen.Add(px);
                Assert.Equal(0f, px % 3000f);
                Assert.Equal(Vector3.Zero, p.Transform.Position with { X = 0f });
                // A patch stays only until the runner is 100 into the patch after it.
                Assert.True(x <= px + 3000f + 100f, $"patch at {px} still there with the runner at {x}");
            }
            foreach (var p in all)
                if (p.IsDestroyed) destroyed.Add(p);
            // The runner is always on a live patch.
            Assert.Contains(live, p => x >= p.Transform.Position.X && x < p.Transform.Position.X + 3000f);
        }

        Assert.Equal(3, maxAlive);
        var xs = new List<float>(seen);
        for (int k = 0; k < xs.Count; k++) Assert.Equal(3000f * k, xs[k]);
        Assert.True(xs.Count >= 11);
        Assert.Equal(all.Count - 3, destroyed.Count);
        Assert.Equal(30000f, t.Patches.getCoveredDistance());
        Assert.Equal(11, t.Path.getPatchNumber());
        foreach (var p in all) Assert.Contains(p.Name, new[] { "A(Clone)", "B(Clone)", "C(Clone)" });
    }

    [Fact]
    public void The_patch_behind_goes_only_once_the_runner_is_past_100_into_the_next()
    {
        using var t = new TrackScene(scene => new[] { TrackScene.StraightTemplate(scene, "Only") });
        var start = t.Patches.getCurrentPatch()!;

        t.Player.Transform.Position = new Vector3(3100f, 0f, 0f);
        t.Host.RunFrames(3);
        Assert.False(start.IsDestroyed);

        t.Player.Transform.Position = new Vector3(3100.5f, 0f, 0f);
        t.Host.Step();
        Assert.True(start.IsDestroyed);
        Assert.Equal(new[] { 3000f }, t.LivePatches().ConvertAll(p => p.Transform.Position.X));
    }

    [Fact]
    public void Nothing_is_destroyed_while_the_run_is_paused()
    {
        using var t = new TrackScene(scene => new[] { TrackScene.StraightTemplate(scene, "Only") }, withRunController: true);
        var run = t.Player.GetComponent<InGameScriptCS>()!;
        var start = t.Patches.getCurrentPatch()!;
        Assert.True(run.isGamePaused());

        t.Player.Transform.Position = new Vector3(3500f, 0f, 0f);
        t.Host.RunFrames(5);
        Assert.False(start.IsDestroyed);

        run.bGamePaused = false;
        t.Host.Step();
        Assert.True(start.IsDestroyed);
    }
}
