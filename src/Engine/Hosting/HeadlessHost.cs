using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Hosting;

/// <summary>
/// The real loop without window, drawing or sound device: a fixed frame duration and scripted input, so a
/// test or benchmark can play minutes of game in milliseconds, the same every time for the same seed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(Action<SceneManager> registerScenes, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Log = options.Log ?? new EngineLog(null, console: options.LogToConsole);
        Prefs = options.Prefs ?? new PreferencesStore(Log);
        Input = new ScriptedInput { FrameDuration = options.FrameDuration };
        FrameDuration = options.FrameDuration;
        var relay = new InputRelay(Input);
        Platform = new DefaultPlatform("headless");
        World = new World(new WorldOptions
        {
            Prefs = Prefs,
            Log = Log,
            InputDevice = relay,
            Platform = Platform,
            Resources = options.Resources ?? new TextResources(options.ResourceFolders, Log),
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Renderer = options.Renderer,
            // A fixed local clock, so code seeding itself from the time of day stays repeatable.
            Clock = options.Clock ?? (() => new DateTime(2026, 1, 1, 12, 0, 0)),
            ContainHandlerExceptions = options.ContainHandlerExceptions,
            SleepUntilPlaced = options.SleepUntilPlaced,
            GuiPictureWanted = options.GuiPictureWanted,
        });
        if (options.WrapInput != null) relay.Device = options.WrapInput(World, Input);
        registerScenes(World.Scenes);
        if (options.LoadFirstScene) World.LoadSceneNow(options.FirstScene ?? World.Scenes.NameOf(0));
    }

    /// <summary>A local clock for a seed, with no field 0, so runs with different seeds differ.</summary>
    public static DateTime ClockForSeed(int seed)
    {
        uint u = (uint)seed;
        return new DateTime(2026, 1, 1, 1 + (int)(u % 23), 1 + (int)(u / 23 % 59), 1 + (int)(u / (23 * 59) % 59));
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public EngineLog Log { get; }
    public PreferencesStore Prefs { get; }
    public DefaultPlatform Platform { get; }
    public float FrameDuration { get; set; }

    public Scene.Scene Scene => World.Scene!;

    /// <summary>Runs one frame.</summary>
    public void Step() => World.RunFrame(FrameDuration);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDuration - 1e-4f)));

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Log.Dispose();
}

public sealed class HeadlessOptions
{
    public float FrameDuration { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public PreferencesStore? Prefs { get; init; }
    public EngineLog? Log { get; init; }
    public bool LogToConsole { get; init; }
    public TextResources? Resources { get; init; }
    public string[] ResourceFolders { get; init; } = Array.Empty<string>();
    public string? FirstScene { get; init; }
    public bool LoadFirstScene { get; init; } = true;
    public bool ContainHandlerExceptions { get; init; }
    /// <summary>Off: objects asked to sleep until placed keep stepping, and the physics walks switched-off bodies and volumes (to compare runs with and without).</summary>
    public bool SleepUntilPlaced { get; init; } = true;
    public Rendering.IFrameRenderer? Renderer { get; init; }
    /// <summary>Off: nobody looks at the canvas (a benchmark or simulation run), so the overlay records no drawing.</summary>
    public bool GuiPictureWanted { get; init; } = true;
    /// <summary>Puts an input driver (an autopilot, say) over the scripted input; it gets the world it drives.</summary>
    public Func<World, IInputDevice, IInputDevice>? WrapInput { get; init; }
    /// <summary>The local clock the game sees; by default a fixed noon.</summary>
    public Func<DateTime>? Clock { get; init; }
}

/// <summary>Forwards to a device that may be chosen after the world exists.</summary>
public sealed class InputRelay(IInputDevice device) : IInputDevice
{
    public IInputDevice Device { get; set; } = device;
    public void Sample(InputState state, float realDelta) => Device.Sample(state, realDelta);
    public void EndFrame(InputState state) => Device.EndFrame(state);
}
