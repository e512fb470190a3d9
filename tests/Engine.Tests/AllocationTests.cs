using Trailblaze.Engine.Rendering;
using Trailblaze.Bench;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// Runs on its own, after the tests that run side by side: while other tests' threads allocate, a thread's own
/// allocation count is not exact (a few KB, under one allocation buffer, show up at a random frame of play).
/// </summary>
[CollectionDefinition(nameof(AllocationTests), DisableParallelization = true)]
public sealed class AllocationCollection;

[Collection(nameof(AllocationTests))]
public class AllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as the desktop game runs: failing handlers logged, not rethrown
    public void ASteadySceneAllocatesNothingPerFrame(bool containFailures)
    {
        EngineLoad.Stats stats = null!;
        var size = new EngineLoadSize { Components = 300, Colliders = 150, MovingBodies = 4 };
        using var host = new HeadlessHost(s => s.Register("Load", scene => stats = EngineLoad.Build(scene, size)),
            new HeadlessOptions { ContainHandlerExceptions = containFailures });
        // Warm-up: list and set capacities settle, the first contacts happen, methods get compiled.
        host.RunFrames(1500);

        long triggers = stats.Triggers, hits = stats.ProbeHits, resumes = stats.RoutineResumes, invokes = stats.Invokes, moves = stats.Transitions;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The window really had contacts, probes, routines and repeated calls in it.
        Assert.True(stats.Triggers > triggers, "trigger notices");
        Assert.True(stats.ProbeHits > hits, "line casts hit the ground");
        Assert.True(stats.RoutineResumes > resumes, "routines resumed");
        Assert.True(stats.Invokes > invokes, "repeated calls");
        Assert.True(stats.Transitions > moves, "animator transitions");
        Assert.Equal(0, bytes);
    }

    private sealed class Sleeper : Component
    {
        public int Starts;
        protected override void OnStart() => Starts++;
    }

    private sealed class OneStep : RoutineBody
    {
        private bool _started;
        public override void Reset() { _started = false; Current = null; }
        public override bool MoveNext() { Current = Wait.NextFixedStep; bool more = !_started; _started = true; return more; }
    }

    /// <summary>What a pool does in play: wake a copy that was hidden from the start, and start a prepared routine.</summary>
    [Fact]
    public void WakingAHiddenCopyAndAPreparedRoutinesFirstStartAllocateNothing()
    {
        var copies = new List<SceneObject>();
        using var host = Hosts.Create(s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var o = s.CreateObject("Copy" + i);
                o.AddComponent<Sleeper>();
                s.CreateObject("Part", o.Transform).AddComponent<Sleeper>();
                o.SetActive(false);
                copies.Add(o);
            }
        });
        var owner = copies[0].GetComponent<Sleeper>()!;
        var bodies = new[] { new OneStep(), new OneStep() };
        foreach (var b in bodies) b.Prepare(owner);
        // The first of each, to warm up.
        copies[0].SetActive(true);
        host.RunFrames(2);
        owner.StartRoutine(bodies[0]);
        host.RunFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        copies[1].SetActive(true);
        host.RunFrames(2);
        owner.StartRoutine(bodies[1]);
        host.RunFrames(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, copies[1].GetComponent<Sleeper>()!.Starts);
        Assert.Equal(1, copies[1].Transform.GetChild(0).Owner.GetComponent<Sleeper>()!.Starts);
        Assert.False(bodies[1].IsRunning);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A pool's copies parked asleep while the scene goes on adding drawn objects (more copies, the next
    /// patch), then all placed in play: drawing takes them back without growing anything.
    /// </summary>
    [Fact]
    public void PlacingCopiesParkedWhileMoreDrawnObjectsCameAllocatesNothing()
    {
        var parked = new List<SceneObject>();
        using var host = Hosts.Create(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                var o = s.CreateObject("Copy");
                o.AddComponent<MeshRenderer>();
                o.AddComponent<TextLabel>().Text = "7";
                parked.Add(o);
            }
        });
        host.RunFrames(1);
        foreach (var o in parked) o.SleepUntilPlaced();
        for (int i = 0; i < 300; i++)
        {
            var o = host.Scene.CreateObject("Later");
            o.AddComponent<MeshRenderer>();
            o.AddComponent<TextLabel>().Text = "8";
        }
        host.RunFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in parked) o.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        host.RunFrames(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(600, host.Scene.AwakeMeshRenderers.Count);
        Assert.Equal(600, host.Scene.AwakeTextLabels.Count);
        Assert.Equal(0, bytes);
    }

    /// <summary>More routines under way at once than ever before in the scene: none of them allocates to be scheduled.</summary>
    [Fact]
    public void MoreRoutinesAtOnceThanEverBeforeAllocateNothing()
    {
        Sleeper owner = null!;
        using var host = Hosts.Create(s => owner = s.CreateObject("Owner").AddComponent<Sleeper>());
        var bodies = new OneStep[40];
        for (int i = 0; i < bodies.Length; i++) { bodies[i] = new OneStep(); bodies[i].Prepare(owner); }
        owner.StartRoutine(bodies[0]);
        host.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in bodies) owner.StartRoutine(b);
        host.RunFrames(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(bodies, b => Assert.False(b.IsRunning));
        Assert.Equal(0, bytes);
    }
}
