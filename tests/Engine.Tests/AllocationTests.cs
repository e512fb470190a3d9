using Trailblaze.Bench;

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
}
