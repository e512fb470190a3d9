using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiOverlay;

namespace Trailblaze.Game.Tests.Run;

/// <summary>
/// Runs that end: the autopilot plays, then lets go until the runner crashes, the game-over screen comes up and
/// the autopilot presses play again, which reloads the scene. The first death after the scene load, its game-over
/// screen and play again, and a second round after the reload, allocate nothing in any frame of play; only the
/// frames that load a scene may. Alone in the steady-play collection: what a thread allocates is only told exactly while no other
/// test runs.
/// </summary>
[Collection(nameof(SteadyPlayTests))]
public class PlayAgainAllocationTests
{
    /// <summary>The autopilot's hands while it steers; the bare scripted input (no hands at all) while it does not.</summary>
    private sealed class LetGo(IInputDevice bare) : IInputDevice
    {
        public AutoPilot? Pilot;
        public bool Steering = true;
        public InGameScriptCS? Run;

        public void Sample(InputState state, float realDelta)
        {
            // The menus are always answered: a let-go runner still has play again pressed for him.
            if (Steering || Run == null || Run.isGamePaused()) Pilot!.Sample(state, realDelta);
            else bare.Sample(state, realDelta);
        }

        public void EndFrame(InputState state) => Pilot!.EndFrame(state);
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LetGo Hands;
        public readonly PreferencesStore Prefs;
        public readonly RunRecords Records;
        public int Deaths, GameOverScreens;
        private bool wasDead, wasOver;

        /// <summary>A profile in <paramref name="profile"/> when given (written at every save point), else in memory.</summary>
        public Rig(MenuStyle.Style frontEnd, int seed, string? profile = null)
        {
            Prefs = profile == null ? new PreferencesStore() : new PreferencesStore(Path.Combine(profile, "preferences.txt"));
            Records = RunRecords.Beside(Prefs, null);
            var settings = new RunnerSceneSettings { FrontEnd = frontEnd, Records = Records };
            LetGo? hands = null;
            Host = new HeadlessHost(scenes => GameScenes.Register(scenes, settings), new HeadlessOptions
            {
                Seed = seed,
                Prefs = Prefs,
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
                Clock = () => HeadlessHost.ClockForSeed(seed),
                WrapInput = (world, bare) => hands = new LetGo(bare) { Pilot = new AutoPilot(world, bare) },
            });
            Hands = hands!;
            Host.Step();
            Look();
            Assert.True(Run.isMainMenuUp(), "the main menu is up");
            Run.launchFromMainMenu();
        }

        /// <summary>The run controller of the scene now loaded.</summary>
        public InGameScriptCS Run { get; private set; } = null!;
        private int runOfLoad = -1;

        /// <summary>Looks at what the last frame did (apart from the frame itself, so nothing here is counted).</summary>
        private void Look()
        {
            if (runOfLoad != Host.World.Scenes.LoadCount)
            {
                runOfLoad = Host.World.Scenes.LoadCount;
                Run = Host.Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
                Hands.Run = Run;
            }
            bool dead = Run.isEnergyZero();
            if (dead && !wasDead) Deaths++;
            wasDead = dead;
            bool over = GameOverUp();
            if (over && !wasOver) GameOverScreens++;
            wasOver = over;
        }

        private bool GameOverUp()
        {
            var world = Host.Scene.Find("MenuGroup/GameOver");
            if (world != null) return world.Transform.Position.Y == 0f;
            var menus = Host.Scene.Find(OverlayMenuScript.RootName)?.GetComponent<OverlayMenuScript>();
            return menus != null && menus.Enabled && menus.getCurrentMenu() == OverlayMenuScript.OverlayMenus.GameOverMenu;
        }

        /// <summary>
        /// Steers for a while, lets go until the runner dies, and runs on until play again has started the next
        /// run. Calls <paramref name="frame"/> with each frame's bytes and whether it loaded a scene.
        /// </summary>
        public void Round(float steerSeconds, Action<long, bool>? frame = null)
        {
            int deaths = Deaths, loadsBefore = Host.World.Scenes.LoadCount;
            Hands.Steering = true;
            for (int i = 0; i < 60 * 150; i++)
            {
                if (Host.World.Time.Now >= steerSeconds && Hands.Steering && !Run.isGamePaused()) Hands.Steering = false;
                int loads = Host.World.Scenes.LoadCount;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool loaded = Host.World.Scenes.LoadCount != loads;
                Look();
                frame?.Invoke(bytes, loaded);
                // On until a few seconds into the next run.
                if (Deaths > deaths && Host.World.Scenes.LoadCount > loadsBefore && !Run.isGamePaused() && Run.getLevelScore() > 50)
                    return;
                if (loaded)
                {
                    steerSeconds = Host.World.Time.Now + 20f;
                    Hands.Steering = true;
                    // A load leaves megabytes behind; a background collection of them still running during the
                    // next frames was seen to move the thread's byte count in some runs (never with background
                    // collection off). It is let finish here, outside the frames counted.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
            }
            Assert.Fail($"the round ended with a run under way again (deaths {Deaths}, game-over screens {GameOverScreens}, loads {Host.World.Scenes.LoadCount - loadsBefore}, paused {Run.isGamePaused()}, score {Run.getLevelScore()})");
        }

        public void Dispose() => Host.Dispose();
    }

    private const int StartFrames = 1;

    [Theory]
    [InlineData(MenuStyle.Style.World, 2)]
    [InlineData(MenuStyle.Style.Overlay, 4)]
    public void Deaths_game_over_and_play_again_allocate_nothing_in_frames_of_play_the_first_ones_included(MenuStyle.Style frontEnd, int seed)
    {
        using var r = new Rig(frontEnd, seed);
        var garbage = new List<string>();
        int round = 1, frames = 0, loads = 0;
        void Count(long bytes, bool loaded)
        {
            frames++;
            if (loaded) { loads++; return; }
            if (bytes != 0 && garbage.Count < 8 && !(round == 1 && frames <= StartFrames)) garbage.Add($"{bytes} B in frame {frames} of round {round}");
        }

        // The first run after the load to its end, its game-over screen and play again: whatever a first crash
        // meets for the first time in the process was made with the scene. Then a second round, after a reload.
        // (The frame that leaves the main menu for the first run, still the menu's, is not counted.)
        r.Round(steerSeconds: 30f, Count);
        Assert.Equal(1, r.Deaths);
        round = 2;
        frames = 0;
        r.Round(steerSeconds: r.Host.World.Time.Now + 20f, Count);

        Assert.Equal(2, r.Deaths);
        Assert.Equal(2, r.GameOverScreens);
        Assert.Equal(2, loads);
        Assert.True(garbage.Count == 0, "bytes in frames of play: " + string.Join(", ", garbage));
    }

    /// <summary>
    /// The same with a profile on disk, fresh as a new player's: the death books the run into the records and
    /// the preferences are saved (keys first set in play among them), each written to its file inside a frame of
    /// play, and neither write allocates.
    /// </summary>
    [Theory]
    [InlineData(MenuStyle.Style.World, 2)]
    [InlineData(MenuStyle.Style.Overlay, 4)]
    public void Save_points_in_frames_of_play_write_a_fresh_profile_and_allocate_nothing(MenuStyle.Style frontEnd, int seed)
    {
        string profile = Path.Combine(Path.GetTempPath(), "tb-save-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        try
        {
            using var r = new Rig(frontEnd, seed, profile);
            var garbage = new List<string>();
            int frames = 0, savesBefore = r.Prefs.SaveCount;
            r.Round(steerSeconds: 30f, (bytes, loaded) =>
            {
                frames++;
                if (loaded || frames <= StartFrames) return;
                if (bytes != 0 && garbage.Count < 8) garbage.Add($"{bytes} B in frame {frames}");
            });

            Assert.Equal(1, r.Deaths);
            Assert.True(garbage.Count == 0, "bytes in frames of play: " + string.Join(", ", garbage));
            // The saves really reached the disk.
            Assert.Equal(0, r.Prefs.SaveErrors);
            Assert.True(r.Prefs.SaveCount > savesBefore, "save points came in play");
            Assert.Equal(1, new RunRecords(Path.Combine(profile, RunRecords.FileName)).Runs);
            r.Prefs.Save();
            var stored = new PreferencesStore(Path.Combine(profile, "preferences.txt"), readOnly: true);
            Assert.False(stored.LoadedFromDamagedFile);
            Assert.Equal(r.Prefs.Values.OrderBy(p => p.Key), stored.Values.OrderBy(p => p.Key));
            Assert.Empty(Directory.GetFiles(profile, "*.tmp"));
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }
}
