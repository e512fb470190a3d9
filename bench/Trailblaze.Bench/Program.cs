using System.Diagnostics;
using System.Globalization;
using Trailblaze.Engine.Hosting;

namespace Trailblaze.Bench;

/// <summary>
/// Plain console benchmarks of the headless host.
///   dotnet run -c Release --project bench/Trailblaze.Bench [-- --engine | --game | --load] [--frames N] [--rounds N]
/// --engine (the default) measures the steady engine load; --game is the place for the game's own scene;
/// --load times and weighs reloads of the runner scene (play again) in both front ends.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool engine = true, game = false, load = false;
        int frames = -1, rounds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--engine": engine = true; game = false; break;
                case "--game": game = true; engine = false; break;
                case "--all": engine = game = true; break;
                case "--load": load = true; engine = game = false; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --engine, --game, --all, --load, --frames N, --rounds N.");
                    return 2;
            }
        }
        Console.WriteLine($"Trailblaze bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, server GC {System.Runtime.GCSettings.IsServerGC}");
        if (engine) EngineBench(frames > 0 ? frames : 3000, rounds);
        if (game) GameBench(frames > 0 ? frames : 1000, rounds);
        if (load) LoadBench(rounds);
        return 0;
    }

    /// <summary>
    /// Reloads of the runner scene as play again does them, after three warm-up reloads: the wall time and the
    /// bytes allocated on the game thread per reload, for each front end (median and range over 4 × rounds).
    /// </summary>
    private static void LoadBench(int rounds)
    {
        var resources = new Trailblaze.Engine.Storage.TextResources(new[] { Path.Combine(AppContext.BaseDirectory, "resources") });
        foreach (var style in new[] { Trailblaze.Game.Scenes.MenuStyle.Style.World, Trailblaze.Game.Scenes.MenuStyle.Style.Overlay })
        {
            var settings = new Trailblaze.Game.Scenes.RunnerSceneSettings { FrontEnd = style };
            using var host = new HeadlessHost(s => Trailblaze.Game.Scenes.GameScenes.Register(s, settings), new HeadlessOptions
            {
                Seed = 3,
                Resources = resources,
                ContainHandlerExceptions = true,
            });
            for (int i = 0; i < 3; i++) host.World.LoadSceneNow(host.Scene.BuildIndex);
            int n = 4 * Math.Max(1, rounds);
            var ms = new double[n];
            var bytes = new long[n];
            for (int i = 0; i < n; i++)
            {
                host.Step(); // a frame of play between loads, as in a run
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.World.LoadSceneNow(host.Scene.BuildIndex);
                ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(ms);
            Array.Sort(bytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"runner scene reload, {style.ToString().ToLowerInvariant(),-7}: {ms[n / 2]:F1} ms ({ms[0]:F1}-{ms[n - 1]:F1}), {bytes[n / 2] / 1e6:F2} MB allocated ({bytes[0] / 1e6:F2}-{bytes[n - 1] / 1e6:F2}) over {n} reloads"));
        }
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
        Measure("engine frame", new HostStepper(host), stats, frames, rounds);
    }

    /// <summary>
    /// The runner scene in steady play: the run is started with the menus closed, the runner's hit probes are
    /// switched off and his energy kept full, so he runs on while elements, collectibles, power-ups, chaser,
    /// camera and HUD do their usual work. With seed 3 the first pit he does not jump comes after about 8000
    /// frames, so warm-up and rounds together should stay below that (the defaults do: 1200 + 5 × 1000). Also times building the
    /// scene: the first build (cold) and rebuilds as after every run.
    /// </summary>
    private static void GameBench(int frames, int rounds)
    {
        var resources = new Trailblaze.Engine.Storage.TextResources(new[] { Path.Combine(AppContext.BaseDirectory, "resources") });
        var settings = new Trailblaze.Game.Scenes.RunnerSceneSettings();
        HeadlessHost NewHost() => new(s => Trailblaze.Game.Scenes.GameScenes.Register(s, settings), new HeadlessOptions
        {
            Seed = 3,
            Resources = resources,
            ContainHandlerExceptions = true,
        });

        // Build times on a host of their own: the rebuilds move the shared random generator on.
        var build = Stopwatch.StartNew();
        using (var builder = NewHost())
        {
            Console.WriteLine($"runner scene: first build {build.Elapsed.TotalMilliseconds:F0} ms");
            var rebuilds = new double[3];
            for (int i = 0; i < rebuilds.Length; i++)
            {
                build.Restart();
                builder.World.LoadSceneNow(builder.Scene.BuildIndex);
                rebuilds[i] = build.Elapsed.TotalMilliseconds;
            }
            Console.WriteLine($"runner scene: rebuild {string.Join(", ", Array.ConvertAll(rebuilds, r => r.ToString("F0", CultureInfo.InvariantCulture)))} ms");
        }

        using var host = NewHost();
        var player = host.Scene.Find("Player")!;
        var run = player.GetComponent<Trailblaze.Game.Run.InGameScriptCS>()!;
        var runner = player.GetComponent<Trailblaze.Game.Player.ControllerScriptCS>()!;
        var menus = host.Scene.Find("MenuGroup")?.GetComponent<Trailblaze.Game.UiWorld.MenuScriptCS>();
        menus?.CloseMenu(0);
        run.launchGame();
        menus?.setMenuScriptStatus(false);
        var front = host.Scene.Find("PlayerFrontCollider")?.GetComponent<Trailblaze.Game.Player.PlayerFrontColliderScriptCS>();
        var sides = host.Scene.Find("PlayerSidesCollider")?.GetComponent<Trailblaze.Game.Player.PlayerSidesColliderScriptCS>();
        var keepAlive = new GameKeepAlive(host, run, front, sides);
        float mileage0 = runner.getCurrentMileage();
        Measure("game frame", keepAlive, null, frames, rounds, warmFrames: 1200, warmSeconds: 0);
        double seconds = keepAlive.Frames * (double)host.FrameDuration;
        bool fell = host.Scene.Find("Player")?.GetComponent<Trailblaze.Game.Player.PitsMainControllerCS>()?.isFallingInPit() ?? false;
        Console.WriteLine($"game frame: {keepAlive.Frames} frames = {seconds:F0} game s; runner covered {runner.getCurrentMileage() - mileage0:F0} m"
            + (fell ? " and fell into a pit: use fewer frames or rounds" : ", still running"));
        Console.WriteLine($"game frame: game seconds per wall second = {keepAlive.GameSecondsPerWallSecond:F0}");
    }

    /// <summary>Steps the game host and keeps the runner alive between frames.</summary>
    private sealed class GameKeepAlive(HeadlessHost host, Trailblaze.Game.Run.InGameScriptCS run,
        Trailblaze.Game.Player.PlayerFrontColliderScriptCS? front, Trailblaze.Game.Player.PlayerSidesColliderScriptCS? sides) : IStepper
    {
        private readonly Stopwatch _measured = new();
        public long Frames;
        public World World => host.World;
        public double GameSecondsPerWallSecond => _measured.Elapsed.TotalSeconds > 0 ? Frames * (double)host.FrameDuration / _measured.Elapsed.TotalSeconds : 0;

        public void Step()
        {
            front?.deactivateCollider();
            sides?.deactivateCollider();
            if (run.CurrentEnergy < 100) run.CurrentEnergy = 100;
            _measured.Start();
            host.Step();
            _measured.Stop();
            Frames++;
        }
    }

    private interface IStepper
    {
        World World { get; }
        void Step();
    }

    private sealed class HostStepper(HeadlessHost host) : IStepper
    {
        public World World => host.World;
        public void Step() => host.Step();
    }

    private static void Measure(string label, IStepper host, EngineLoad.Stats? stats, int frames, int rounds, int warmFrames = 1200, double warmSeconds = 1.0)
    {
        // Warm-up: JIT tiers, list and set capacities, the first contacts.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmSeconds || host.World.Time.FrameCount < warmFrames) host.Step();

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
