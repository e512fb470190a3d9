using System.Numerics;
using System.Reflection;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Tests.Runner;

/// <summary>Stands in for the main menu's play button: the first press while the run waits starts it.</summary>
internal sealed class PlayOnFirstPress : Component
{
    private bool launched;

    protected override void OnFrameStep()
    {
        if (launched || !Input.PointerWentDown) return;
        launched = true;
        SceneObject.GetComponent<InGameScriptCS>()!.launchGame();
    }
}

/// <summary>
/// The runner's own content (model, shadow, probes, motion and input) with the real run controller and sound
/// manager, on flat ground along +x with no path component, so the runner follows the world x axis. A bare
/// world-space HUD ("MenuGroup", "HUDCamera", "HUDMainGroup/HUDGroup/HUDPause") makes the pause button live:
/// the orthographic HUD camera (half height 512 units) draws the pause button exactly at <see cref="PausePixel"/>.
/// Everything is driven through scripted pointer, keys and tilt.
/// </summary>
internal sealed class RunnerRig : IDisposable
{
    public const float GroundEnd = 120000f;
    public static readonly Vector2 PausePixel = new(270, 720);
    /// <summary>Where a press starts the run; far from the pause button.</summary>
    public static readonly Vector2 PlayPixel = new(100, 100);
    public static readonly Vector2 SwipeStart = new(270, 480);

    /// <param name="gaps">Stretches of x with no ground, as (from, to).</param>
    /// <param name="extra">Adds more objects to the scene (obstacles, say).</param>
    public RunnerRig(bool stateMachine = false, PreferencesStore? prefs = null, Action<Scene>? extra = null, params (float From, float To)[] gaps)
    {
        Prefs = prefs ?? new PreferencesStore();
        Host = new HeadlessHost(
            scenes => scenes.Register("RunnerRig", scene =>
            {
                Build(scene, stateMachine, gaps);
                extra?.Invoke(scene);
            }),
            new HeadlessOptions { Seed = 1, Prefs = Prefs });
        Host.Step();
    }

    private static void Build(Scene scene, bool stateMachine, (float From, float To)[] gaps)
    {
        var settings = new RunnerSceneSettings { StateMachineRunner = stateMachine };
        RunnerContent.Build(scene, settings);
        RunContent.Build(scene, settings);
        scene.Find("Player")!.AddComponent<PlayOnFirstPress>();

        float start = -200f;
        foreach (var (from, to) in gaps.OrderBy(g => g.From).Append((GroundEnd, GroundEnd)))
        {
            if (from > start) Ground(scene, start, from);
            start = to;
        }

        scene.CreateObject("MenuGroup");
        var hudCamera = scene.CreateObject("HUDCamera").AddComponent<Camera>();
        hudCamera.Orthographic = true;
        hudCamera.OrthographicSize = 512f;
        var hud = scene.CreateObject("HUDGroup", scene.CreateObject("HUDMainGroup").Transform);
        var pause = scene.CreateObject("HUDPause", hud.Transform);
        pause.Transform.LocalPosition = new Vector3(0f, 256f, 10f); // screen centre, three quarters up
    }

    private static void Ground(Scene scene, float fromX, float toX)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = 9;
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3((fromX + toX) / 2f, -5f, 0f);
        box.Size = new Vector3(toX - fromX, 10f, 120f);
    }

    public HeadlessHost Host { get; }
    public PreferencesStore Prefs { get; }
    public Scene Scene => Host.Scene;
    public ScriptedInput Input => Host.Input;
    public SceneObject PlayerObject => Scene.Find("Player")!;
    public ControllerScriptCS Runner => PlayerObject.GetComponent<ControllerScriptCS>()!;
    public InGameScriptCS Run => PlayerObject.GetComponent<InGameScriptCS>()!;
    public Transform Player => PlayerObject.Transform;
    public ClipPlayer? Clips => Scene.Find("Player/PlayerRotation/PlayerMesh/boy")?.GetComponent<ClipPlayer>();
    public Animator? StateAnim => Scene.Find("Player/PlayerRotation/PlayerMesh/Prisoner(MecAnim)")?.GetComponent<Animator>();
    public Transform FrontProbe => Scene.Find("PlayerFrontCollider")!.Transform;
    public Transform SidesProbe => Scene.Find("PlayerSidesCollider")!.Transform;
    public AudioSource JumpLandSound => Scene.Find("SoundManager/JumpLand")!.GetComponent<AudioSource>()!;
    public long FixedSteps => Host.World.Time.FixedStepCount;

    public T Get<T>(string field) => (T)FieldOf(field).GetValue(Runner)!;

    public bool InDuck => Get<bool>("bInDuck");
    public bool InJump => Get<bool>("bInJump");
    public bool InAir => Get<bool>("bInAir");
    public int Lane => Runner.getCurrentLane();
    public float Height => Player.Position.Y;

    private static FieldInfo FieldOf(string name) =>
        typeof(ControllerScriptCS).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        ?? throw new MissingFieldException(nameof(ControllerScriptCS), name);

    /// <summary>Presses "play" and runs until the first fixed step of the run has been taken.</summary>
    public void Launch()
    {
        Input.Tap(PlayPixel);
        Host.Step();
        long start = FixedSteps;
        while (FixedSteps == start) Host.Step();
    }

    /// <summary>Runs frames until exactly <paramref name="count"/> more fixed steps have run.</summary>
    public void StepFixed(int count = 1)
    {
        long target = FixedSteps + count;
        while (FixedSteps < target) Host.Step();
    }

    /// <summary>Runs frames until the condition holds (checked after every frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Host.RunUntil(condition, maxFrames);

    /// <summary>Press, one move by (dx, dy) pixels, release: one frame each.</summary>
    public void Swipe(float dx, float dy) => Swipe(SwipeStart, SwipeStart + new Vector2(dx, dy));

    public void Swipe(Vector2 from, Vector2 to)
    {
        Input.PointerDown(from);
        Host.Step();
        Input.PointerMove(to);
        Host.Step();
        Input.PointerUp();
        Host.Step();
    }

    public void Tap(Vector2 at)
    {
        Input.Tap(at);
        Host.Step();
    }

    public void Key(Key k)
    {
        Input.KeyTap(k);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
