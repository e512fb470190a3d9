using System.Diagnostics;
using Trailblaze.Engine.Desktop;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Arena;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze;

internal static class Program
{
    private static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args, out string? error);
        if (cmd == null)
        {
            Console.Error.WriteLine($"trailblaze: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (cmd.Scene != null && cmd.Scene != RunnerScene.Name && cmd.Scene != DemoScene.Name)
        {
            Console.Error.WriteLine($"trailblaze: no scene named '{cmd.Scene}' (try {RunnerScene.Name} or {DemoScene.Name})");
            return 2;
        }
        // The window's start-up meets most of the game's code for the first time: compiled meanwhile on a
        // spare core, the first frame comes about 80 ms sooner (bench/README.md).
        if (!cmd.Headless && Environment.ProcessorCount >= 4)
            CodeWarmup.Start(typeof(World).Assembly, typeof(RunnerScene).Assembly, typeof(Program).Assembly, typeof(DesktopHost).Assembly);
        string[] resourceFolders = { Path.Combine(AppContext.BaseDirectory, "resources") };
        // The runner scene's track files are read and prepared on spare cores while the window opens.
        if (!cmd.Headless && !cmd.Arena && (cmd.Scene ?? RunnerScene.Name) == RunnerScene.Name) RunnerScene.PrepareAhead(resourceFolders);
        // A rejected command line has changed nothing on disk; from here on the profile is in use.
        using var session = ProfileSession.Open(cmd.ProfileFolder(), cmd.Headless, out string? profileError);
        if (session == null)
        {
            Console.Error.WriteLine($"trailblaze: {profileError}");
            return 2;
        }
        var log = session.Log;
        var prefs = session.Prefs;
        // The autopilot's runs are not the player's: without a profile of their own they play on a copy of the
        // player's progress that is never written back.
        if (cmd.AutoPlay && cmd.Profile == null) prefs = prefs.InMemoryCopy();
        var records = RunRecords.Beside(prefs, log);
        var resources = new TextResources(resourceFolders, log);
        if (cmd.FrontEnd != null)
            MenuStyle.Store(prefs, cmd.FrontEnd == "overlay" ? MenuStyle.Style.Overlay : MenuStyle.Style.World);
        var settings = new RunnerSceneSettings
        {
            StateMachineRunner = cmd.StateMachineRunner,
            Records = records,
            Session = new RunSession { DateOverride = cmd.Date, DailyAtStart = cmd.Daily },
        };
        void Register(SceneManager scenes) => GameScenes.Register(scenes, settings);
        return cmd.Headless ? RunHeadless(cmd, Register, prefs, log, resources, session.ProfileInUse) : RunWindow(cmd, Register, prefs, log, resources);
    }

    /// <summary>Starts a run once the scene's start-ups are done (developer and benchmark option).</summary>
    private static void AutoStart(World world)
    {
        var run = world.Scene?.Find("Player")?.GetComponent<InGameScriptCS>();
        if (run == null) return;
        // What the main menu's play button does: close the menu, start the run, switch the menus off.
        var menus = world.Scene!.Find("MenuGroup")?.GetComponent<MenuScriptCS>();
        menus?.CloseMenu((int)MenuScriptCS.MenuIDs.MainMenu);
        if (OverlayAutoStart.Launch(world.Scene, run)) return;
        run.launchGame();
        menus?.setMenuScriptStatus(false);
    }

    /// <summary>Into the arena's play scene as its menu buttons would go (command-line options).</summary>
    private static void StartArena(World world, CommandLine cmd)
    {
        if (cmd.ArenaLevel is int level) ArenaGate.StartAtLevel(world, level);
        else if (cmd.AutoStart) ArenaGate.Play(world);
    }

    private static IInputDevice Pilot(CommandLine cmd, World world, IInputDevice inner) =>
        cmd.Arena ? new ArenaAutoPilot(world, inner) : new AutoPilot(world, inner);

    private static int RunWindow(CommandLine cmd, Action<SceneManager> register, PreferencesStore prefs, EngineLog log, TextResources resources)
    {
        var relay = new InputRelay(new NoInput());
        int exitCode = DesktopHost.Run(new DesktopHostOptions
        {
            RegisterScenes = register,
            FirstScene = cmd.Arena ? ArenaScenes.MenuScene : cmd.Scene,
            // The arena is laid out for a landscape 4:3 screen.
            Width = cmd.Arena ? 960 : 540,
            Height = cmd.Arena ? 720 : 960,
            Seed = cmd.Seed,
            Prefs = prefs,
            Log = log,
            Resources = resources,
            MaxFrames = cmd.Frames,
            MaxSeconds = cmd.Seconds,
            ScreenshotPath = cmd.Screenshot == null ? null : Path.GetFullPath(cmd.Screenshot),
            WrapInput = real => { relay.Device = real; return relay; },
            // With --seed the track layout (seeded from the time of day) repeats too.
            Clock = cmd.SeedGiven ? () => HeadlessHost.ClockForSeed(cmd.Seed) : null,
            OnStarted = world =>
            {
                if (cmd.AutoPlay) relay.Device = Pilot(cmd, world, relay.Device);
                if (cmd.Arena) StartArena(world, cmd);
                else if (cmd.AutoStart) AutoStart(world);
            },
        });
        // The host saved once more as the window closed.
        return AfterLastSave(prefs, exitCode);
    }

    private static int RunHeadless(CommandLine cmd, Action<SceneManager> register, PreferencesStore prefs, EngineLog log, TextResources resources, bool profileInUse)
    {
        // From the start: a kill during the start-ups is seen too, once the loop begins.
        using var stop = new StopRequest();
        // The autopilot's code is first met inside the step loop: compiled meanwhile while the scene is built.
        if (cmd.AutoPlay && !cmd.Arena && Environment.ProcessorCount >= 2) AutoPilot.WarmUp();
        AutoPilot? pilot = null;
        var host = new HeadlessHost(register, new HeadlessOptions
        {
            Seed = cmd.Seed,
            Prefs = prefs,
            Log = log,
            Resources = resources,
            FirstScene = cmd.Arena ? ArenaScenes.MenuScene : cmd.Scene,
            ContainHandlerExceptions = true,
            // Nothing shows a headless run's picture: the flat menus and HUD are laid out and work, unpainted.
            GuiPictureWanted = false,
            Clock = cmd.SeedGiven ? () => HeadlessHost.ClockForSeed(cmd.Seed) : null,
            WrapInput = cmd.AutoPlay ? (world, scripted) => { var device = Pilot(cmd, world, scripted); pilot = device as AutoPilot; return device; } : null,
        });
        if (cmd.Script != null && !ScriptInput.Load(cmd.Script, host, log)) return 2;
        if (cmd.Arena) StartArena(host.World, cmd);
        else if (cmd.AutoStart) AutoStart(host.World);
        IRunWatcher report = cmd.Arena ? new ArenaReport(host.World) : new RunReport(host.World) { Pilot = pilot, ProfileHeldElsewhere = profileInUse };
        int frames = cmd.Frames ?? (int)MathF.Ceiling((cmd.Seconds ?? 60f) / host.FrameDuration);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames && !host.Platform.QuitRequested && !stop.Requested; i++)
        {
            host.Step();
            report.AfterFrame();
        }
        clock.Stop();
        // Stopped by a signal, as a closed window would be: a run under way is booked before the last save.
        if (stop.Requested) host.World.NotifyApplicationQuit();
        prefs.Save();
        Console.WriteLine(report.ToJson(clock.Elapsed.TotalSeconds));
        return AfterLastSave(prefs, 0);
    }

    /// <summary>
    /// Progress that did not reach the disk at the end (preferences or records) fails the run for whoever started
    /// it, window or headless alike: said on the console, exit code 3 (an earlier failure's code stands).
    /// </summary>
    private static int AfterLastSave(PreferencesStore prefs, int exitCode)
    {
        if (prefs.LastSaveError == null) return exitCode;
        Console.Error.WriteLine($"trailblaze: progress could not be saved: {prefs.LastSaveError}");
        return exitCode == 0 ? 3 : exitCode;
    }

    private sealed class NoInput : IInputDevice
    {
        public void Sample(InputState state, float realDelta) { }
    }
}
