using System.Diagnostics;
using System.Globalization;
using Trailblaze.Engine.Hosting;

namespace Trailblaze.Bench;

/// <summary>
/// Plain console benchmarks of the headless host.
///   dotnet run -c Release --project bench/Trailblaze.Bench [-- --engine | --game] [--frames N] [--rounds N]
/// --engine (the default) measures the steady engine load; --game is the place for the game's own scene.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool engine = true, game = false;
        int frames = 3000, rounds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--engine": engine = true; game = false; break;
                case "--game": game = true; engine = false; break;
                case "--all": engine = game = true; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --engine, --game, --all, --frames N, --rounds N.");
                    return 2;
            }
        }
        Console.WriteLine($"Trailblaze bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, server GC {System.Runtime.GCSettings.IsServerGC}");
        if (engine) EngineBench(frames, rounds);
        if (game) GameBench(frames, rounds);
        return 0;
    }

    private static void EngineBench(int frames, int rounds)
    {
        var size = EngineLoadSize.Full;
        EngineLoad.Stats stats = null!;
        using var host = new HeadlessHost(s => s.Register("EngineLoad", scene => stats = EngineLoad.Build(scene, size)));
        var scene = host.Scene;
        int components = 0, colliders = 0;
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                components++;
                if (c is Trailblaze.Engine.Physics.Collider) colliders++;
            }
        Console.WriteLine($"Engine load: {scene.Objects.Count} objects, {components} components ({colliders} colliders, {size.MovingBodies} moving), 1/60 s frames");
        Measure("engine frame", host, stats, frames, rounds);
    }

    /// <summary>Hook for the game's runner scene: register its scenes here and call <see cref="Measure"/>.</summary>
    private static void GameBench(int frames, int rounds)
    {
        _ = frames;
        _ = rounds;
        Console.WriteLine("Game bench: not wired yet (register the runner scene in GameBench and call Measure).");
    }

    private static void Measure(string label, HeadlessHost host, EngineLoad.Stats? stats, int frames, int rounds)
    {
        // Warm-up: JIT tiers, list and set capacities, the first contacts.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0 || host.World.Time.FrameCount < 1200) host.Step();

        var perFrameUs = new double[rounds];
        var bytesPerFrame = new double[rounds];
        long triggers0 = stats?.Triggers ?? 0, hits0 = stats?.ProbeHits ?? 0, resumes0 = stats?.RoutineResumes ?? 0;
        int gen0 = GC.CollectionCount(0);
        for (int r = 0; r < rounds; r++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) host.Step();
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            perFrameUs[r] = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
            bytesPerFrame[r] = (double)bytes / frames;
        }
        int collections = GC.CollectionCount(0) - gen0;
        var sorted = (double[])perFrameUs.Clone();
        Array.Sort(sorted);
        double median = sorted[rounds / 2];
        Console.WriteLine($"{label}: median {median:F1} µs/frame (min {sorted[0]:F1}, max {sorted[^1]:F1}) over {rounds} × {frames} frames");
        Console.WriteLine($"{label}: managed bytes allocated per frame: {string.Join(", ", Array.ConvertAll(bytesPerFrame, b => b.ToString("F1", CultureInfo.InvariantCulture)))}; gen-0 collections: {collections}");
        if (stats != null)
        {
            long total = (long)rounds * frames;
            Console.WriteLine($"{label}: per 1000 frames: {(stats.Triggers - triggers0) * 1000.0 / total:F1} trigger notices, "
                + $"{(stats.ProbeHits - hits0) * 1000.0 / total:F0} probe hits, {(stats.RoutineResumes - resumes0) * 1000.0 / total:F0} routine resumes");
        }
    }
}
