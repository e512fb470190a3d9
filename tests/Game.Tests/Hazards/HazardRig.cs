using System.Numerics;
using System.Reflection;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Hazards;

/// <summary>
/// The real runner scene (world-space front end) on a chosen patch, driven like a player: the run starts from
/// the play button, moves are swipes. Without track elements the scene still carries the pit handler and the
/// probe scripts, and tests put obstacles where they want them.
/// </summary>
internal sealed class HazardRig : IDisposable
{
    public static readonly Vector2 SwipeStart = new(270, 400);

    public HazardRig(string? patch = "Meadow", bool elements = false, int seed = 1,
        Func<World, IInputDevice, IInputDevice>? wrapInput = null, bool stateMachine = false, bool sleepUntilPlaced = true)
    {
        var settings = new RunnerSceneSettings { WithTrackElements = elements, StateMachineRunner = stateMachine };
        Prefs = new PreferencesStore();
        Host = new HeadlessHost(
            scenes => scenes.Register(RunnerScene.Name, scene => Build(scene, settings, patch)),
            new HeadlessOptions
            {
                Seed = seed,
                Prefs = Prefs,
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
                WrapInput = wrapInput,
                SleepUntilPlaced = sleepUntilPlaced,
            });
        Host.Step();
    }

    private static void Build(Scene scene, RunnerSceneSettings settings, string? patch)
    {
        RunnerScene.Build(scene, settings);
        var player = scene.Find("Player")!;
        if (!settings.WithTrackElements) CollisionContent.Build(scene, settings);
        if (player.GetComponent<MissionsControllerCS>() == null) player.AddComponent<MissionsControllerCS>();
        if (player.GetComponent<GlobalAchievementControllerCS>() == null) player.AddComponent<GlobalAchievementControllerCS>();
        if (player.GetComponent<PowerupsMainControllerCS>() == null) player.AddComponent<PowerupsMainControllerCS>();
        if (patch != null)
        {
            var patches = player.GetComponent<PatchesRandomizerCS>()!;
            patches.patchesTemplates = patches.patchesTemplates.Where(t => t.Name == "Patch " + patch).ToArray();
            if (patches.patchesTemplates.Length == 0) throw new InvalidOperationException("no patch " + patch);
        }
    }

    public HeadlessHost Host { get; }
    public PreferencesStore Prefs { get; }
    public Scene Scene => Host.Scene;
    public ScriptedInput Input => Host.Input;
    public float Now => Host.World.Time.Now;
    public SceneObject PlayerObject => Scene.Find("Player")!;
    public Transform Player => PlayerObject.Transform;
    public ControllerScriptCS Runner => PlayerObject.GetComponent<ControllerScriptCS>()!;
    public InGameScriptCS Run => PlayerObject.GetComponent<InGameScriptCS>()!;
    public PitsMainControllerCS Pits => PlayerObject.GetComponent<PitsMainControllerCS>()!;
    public PowerupsMainControllerCS Powerups => PlayerObject.GetComponent<PowerupsMainControllerCS>()!;
    public EnemyControllerCS Chaser => Scene.Find("Enemy")!.GetComponent<EnemyControllerCS>()!;
    public CameraControllerCS Camera => Scene.Find("Main Camera")!.GetComponent<CameraControllerCS>()!;
    public PlayerFrontColliderScriptCS Front => Scene.Find("PlayerFrontCollider")!.GetComponent<PlayerFrontColliderScriptCS>()!;
    public PlayerSidesColliderScriptCS Sides => Scene.Find("PlayerSidesCollider")!.GetComponent<PlayerSidesColliderScriptCS>()!;
    public int Energy => Run.getCurrentEnergy();
    public int Lane => Runner.getCurrentLane();
    /// <summary>Forward speed in units per second.</summary>
    public float Speed => Runner.getCurrentForwardSpeed() / Host.World.Time.FixedDeltaTime;

    public bool MenuUp(string menu) => Scene.Find("MenuGroup/" + menu)!.Transform.Position.Y == 0f;

    public T Field<T>(string name) =>
        (T)typeof(ControllerScriptCS).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Runner)!;

    /// <summary>Taps the main menu's play button and runs until the run is under way.</summary>
    public void Launch()
    {
        var camera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        var p = camera.WorldToScreenPoint(Scene.Find("MenuGroup/MainMenu/Buttons/Button_TapToPlay")!.Transform.Position);
        Input.PointerDown(new Vector2(p.X, p.Y));
        Host.Step();
        Input.PointerUp();
        Assert.True(Host.RunUntil(() => !Run.isGamePaused(), 10), "the play button starts the run");
        Host.Step();
    }

    /// <summary>Press, a drag far past the recognition length, release: one frame each.</summary>
    public void Swipe(SwipeDirection d)
    {
        Vector2 delta = d switch
        {
            SwipeDirection.Up => new(0, 90),
            SwipeDirection.Down => new(0, -90),
            SwipeDirection.Right => new(90, 0),
            _ => new(-90, 0),
        };
        Input.PointerDown(SwipeStart);
        Host.Step();
        Input.PointerMove(SwipeStart + delta);
        Host.Step();
        Input.PointerUp();
        Host.Step();
    }

    public enum SwipeDirection { Up, Down, Left, Right }

    /// <summary>Height of the ground below a point (the walkable layer), or 0.</summary>
    public float GroundY(float x, float z) =>
        Scene.Physics.Linecast(new Vector3(x, 200f, z), new Vector3(x, -200f, z), out RayHit hit, 0x200) ? hit.Point.Y : 0f;

    /// <summary>Puts a copy of an obstacle template on the ground of the straight track, across the path.</summary>
    public SceneObject Place(SceneObject template, float x, float z)
    {
        var copy = Scene.Instantiate(template, new Vector3(x, GroundY(x, z), z), Quaternion.Identity);
        return copy;
    }

    public SceneObject Template(string name) => ObstacleTemplates.Build(Scene).Single(t => t.Name == name);

    /// <summary>Runs until the obstacle's centre is this far ahead of the runner (units along x).</summary>
    public void RunUntilAhead(SceneObject obstacle, Func<float, float> distanceForSpeed, int maxFrames = 60 * 60) =>
        Assert.True(Host.RunUntil(() => obstacle.Transform.Position.X - Player.Position.X <= distanceForSpeed(Speed), maxFrames),
            "the runner reached the obstacle");

    /// <summary>Runs until the obstacle is this far behind the runner, or the run has ended.</summary>
    public void RunPast(SceneObject obstacle, float behind = 40f) =>
        Host.RunUntil(() => Run.isEnergyZero() || Player.Position.X - obstacle.Transform.Position.X >= behind, 60 * 60);

    public void Dispose() => Host.Dispose();
}
