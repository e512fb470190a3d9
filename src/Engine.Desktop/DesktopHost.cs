using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Trailblaze";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public required Action<SceneManager> RegisterScenes { get; init; }

    /// <summary>Scene to start with; null starts build index 0.</summary>
    public string? FirstScene { get; init; }

    public int Seed { get; init; } = 1;
    public required PreferencesStore Prefs { get; init; }
    public required EngineLog Log { get; init; }
    public required TextResources Resources { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Stop once this much game time has passed.</summary>
    public float? MaxSeconds { get; init; }

    /// <summary>Save a PNG of the window when the frame or time limit is reached, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Called after the first scene's start-ups, before the first frame.</summary>
    public Action<World>? OnStarted { get; init; }

    /// <summary>Called after every frame.</summary>
    public Action<World>? OnFrame { get; init; }

    /// <summary>Lets a caller put an input driver over the real devices.</summary>
    public Func<IInputDevice, IInputDevice>? WrapInput { get; init; }

    /// <summary>The local clock the game sees; null for the real one.</summary>
    public Func<DateTime>? Clock { get; init; }
}

/// <summary>
/// Runs the game in a desktop window: a resizable portrait window with vsync, F11 for fullscreen,
/// background notices on focus loss and minimising, preferences saved when the window closes.
/// </summary>
public static class DesktopHost
{
    private static volatile bool _interrupted;
    private static bool _limitReached;
    private static WindowPlacement? _window;

    /// <summary>
    /// For benchmarks and screenshots at the same moment of the same run (TRAILBLAZE_FIXED_FRAMES=1): every
    /// frame advances the game by 1/60 s, the clock the game reads stands still and the frame rate is not
    /// capped, so the log shows how fast frames could go.
    /// </summary>
    /// <summary>
    /// Vsync switched off by the driver's own setting (vblank_mode=0 for Mesa, __GL_SYNC_TO_VBLANK=0 for
    /// NVIDIA): whoever did that wants frames as fast as they come, so the game's frame-rate target is not applied.
    /// </summary>
    private static bool VsyncOff =>
        Environment.GetEnvironmentVariable("vblank_mode") == "0" || Environment.GetEnvironmentVariable("__GL_SYNC_TO_VBLANK") == "0";

    private static bool FixedFrames => Environment.GetEnvironmentVariable("TRAILBLAZE_FIXED_FRAMES") is { Length: > 0 } v && v != "0";

    /// <summary>Runs until the window closes, the game quits or a frame/time limit is reached; returns the exit code.</summary>
    public static int Run(DesktopHostOptions options)
    {
        var log = options.Log;
        var startup = new StartupTimes();
        _interrupted = false;
        _limitReached = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The font's glyphs need no window: they are rasterised meanwhile on a spare core.
        if (Environment.ProcessorCount >= 2) FontAtlas.RasteriseAhead(FontAtlas.DefaultPath);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        // The window opens as it was left last time (size, place, full screen), kept in the profile.
        var geometry = WindowPlacement.Load(options.Prefs, Math.Max(64, options.Width), Math.Max(64, options.Height), log);
        Raylib.InitWindow(geometry.Width, geometry.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open the game window (is a display available?).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        _window = WindowPlacement.Apply(geometry, log);
        startup.Mark("window open");
        // Something to look at at once, while the font, the sounds and the scene are made.
        LoadingPicture.Show(options.Title);
        startup.Mark("loading picture");

        var signals = StopSignals();
        FontAtlas? font = null;
        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        RaylibInput? input = null;
        int exitCode = 0;
        try
        {
            font = FontAtlas.Load(FontAtlas.DefaultPath, log);
            startup.Mark("font");
            renderer = new RaylibRenderer(font, log);
            startup.Mark("renderer");
            audio = RaylibAudio.Open(log);
            startup.Mark("sound device");
            var platform = new DesktopPlatform(log);
            input = new RaylibInput();
            IInputDevice device = input;
            if (options.WrapInput != null) device = options.WrapInput(device);

            var world = new World(new WorldOptions
            {
                Prefs = options.Prefs,
                Log = log,
                InputDevice = device,
                Audio = audio,
                Renderer = renderer,
                Platform = platform,
                Resources = options.Resources,
                TextMeasurer = font.Measurer,
                Seed = options.Seed,
                ScreenWidth = Math.Max(1, Raylib.GetRenderWidth()),
                ScreenHeight = Math.Max(1, Raylib.GetRenderHeight()),
                ContainHandlerExceptions = true,
                // Benchmarks replay the same run: the wall clock, which seeds the track, stands still too.
                Clock = FixedFrames ? () => new DateTime(2026, 1, 1, 10, 30, 30) : options.Clock,
            });
            options.RegisterScenes(world.Scenes);
            if (world.Scenes.Count == 0)
            {
                log.Error("No scenes are registered; nothing to run.");
                return 1;
            }
            world.LoadSceneNow(FirstSceneIndex(world, options.FirstScene, log));
            startup.Mark("scene built");
            options.OnStarted?.Invoke(world);
            exitCode = Loop(world, renderer, audio, platform, options, startup);
            // The player closed the window or the process was asked to stop: the game books what is under way
            // before the save below. A frame or time limit is a tool's run, not the player leaving.
            if (!_limitReached) world.NotifyApplicationQuit();
        }
        catch (Exception e)
        {
            log.Error($"The game stopped on an unexpected error: {e}");
            exitCode = 1;
        }
        finally
        {
            foreach (var r in signals) r.Dispose();
            if (_window != null) WindowPlacement.Store(options.Prefs, _window.Current);
            _window = null;
            SavePreferences(options.Prefs, log);
            input?.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Ctrl+C and a polite kill end the loop like closing the window, so progress is saved.</summary>
    private static List<PosixSignalRegistration> StopSignals()
    {
        var list = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                list.Add(PosixSignalRegistration.Create(signal, static ctx =>
                {
                    ctx.Cancel = true;
                    _interrupted = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return list;
    }

    private static int FirstSceneIndex(World world, string? name, EngineLog log)
    {
        if (name == null) return 0;
        int i = world.Scenes.IndexOf(name);
        if (i >= 0) return i;
        log.Error($"There is no scene named '{name}'; starting with '{world.Scenes.NameOf(0)}'.");
        return 0;
    }

    private static int Loop(World world, RaylibRenderer renderer, RaylibAudio audio, DesktopPlatform platform, DesktopHostOptions options, StartupTimes startup)
    {
        var log = options.Log;
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        int appliedTarget = int.MinValue;
        var background = new BackgroundTracker();
        bool limited = options.MaxFrames.HasValue || options.MaxSeconds.HasValue;
        if (options.ScreenshotPath != null && !limited)
            log.Warning("A screenshot is taken only with a frame or time limit; none will be saved.");
        var stats = FrameStats.FromEnvironment(log);
        var span = FrameSpanTimer.FromEnvironment(log);
        long dumpFrame = long.TryParse(Environment.GetEnvironmentVariable("TRAILBLAZE_DRAW_DUMP"), out long df) ? df : -1;
        bool fixedFrames = FixedFrames, uncapped = VsyncOff;
        int exitCode = 0;

        while (!_interrupted && !platform.QuitRequested && !Raylib.WindowShouldClose())
        {
            var window = _window!;
            // Read from the game's input of the last frame, which also sees a press released before the frame ended.
            if (world.Input.GetKeyDown(Key.F11)) window.SetFullScreen(!window.IsFullScreen);
            if (platform.FullScreenRequest is bool wanted)
            {
                platform.FullScreenRequest = null;
                window.SetFullScreen(wanted);
            }
            window.Observe();
            platform.IsFullScreen = window.IsFullScreen;

            bool minimized = Raylib.IsWindowMinimized();
            bool? change = background.Update(Raylib.IsWindowFocused(), minimized);
            if (change.HasValue) world.NotifyApplicationPause(change.Value);

            int target = fixedFrames || uncapped ? 0 : world.Time.TargetFrameRate;
            if (target != appliedTarget)
            {
                Raylib.SetTargetFPS(target > 0 ? target : 0);
                appliedTarget = target;
            }

            double now = clock.Elapsed.TotalSeconds;
            double frameSeconds = now - last;
            float dt = frames == 0 || fixedFrames ? 1f / 60f : (float)frameSeconds;
            last = now;

            if (frames + 1 == dumpFrame) renderer.DumpNextFrame = true;
            Raylib.BeginDrawing();
            world.RunFrame(dt);
            frames++;
            bool done = (options.MaxFrames.HasValue && frames >= options.MaxFrames.Value)
                || (options.MaxSeconds.HasValue && world.Time.Now >= options.MaxSeconds.Value);
            if (done && options.ScreenshotPath != null)
            {
                renderer.Flush();
                // A screenshot asked for and not written is a failed run for whoever asked.
                if (!SaveScreenshot(options.ScreenshotPath, log)) exitCode = 1;
            }
            options.OnFrame?.Invoke(world);
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            double presentMs = Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
            if (frames == 1) startup.FirstFrame(log);
            long soundStart = Stopwatch.GetTimestamp();
            audio.Tick();
            double soundMs = Stopwatch.GetElapsedTime(soundStart).TotalMilliseconds;
            stats?.AfterFrame(now, frameSeconds, renderer, frames, world.Time.Now, presentMs, soundMs);
            span?.AfterFrame(frames, done, renderer.TrianglesDrawn, renderer.MeshDrawCalls);
            if (done)
            {
                _limitReached = true;
                if (stats != null)
                    log.Info($"Last frame {frames}: {renderer.MeshDrawCalls} draw calls, {renderer.TrianglesDrawn} triangles, {renderer.CulledRenderers} culled, scene {renderer.SceneMilliseconds:0.00} ms");
                break;
            }
            if (minimized) Thread.Sleep(30); // nothing to show; do not spin
        }
        return exitCode;
    }

    private static bool SaveScreenshot(string path, EngineLog log)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot create the folder for the screenshot {full}: {e.Message}");
            return false;
        }
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"Screenshot saved to {full}");
        else log.Error($"Could not save the screenshot to {full}");
        return ok;
    }

    private static void SavePreferences(PreferencesStore prefs, EngineLog log)
    {
        try { prefs.Save(); }
        catch (Exception e) { log.Error($"Could not save preferences: {e.Message}"); }
    }
}
