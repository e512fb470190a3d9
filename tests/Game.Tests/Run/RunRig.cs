using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiOverlay;

namespace Trailblaze.Game.Tests.Run;

/// <summary>Moves "Player" at a constant velocity on every fixed step (stands in for the runner's motion).</summary>
internal sealed class TestMover : Component
{
    public Vector3 Velocity { get; set; }

    protected override void OnFixedStep() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>
/// A small scene with just the run controller, the sound manager, the chaser and the camera around a
/// "Player" that a test moves by hand. Front end: an overlay menu component, or the two world-space
/// game-over labels under "MenuGroup" (with no menu component), or nothing.
/// </summary>
internal sealed class RunRig : IDisposable
{
    public enum FrontEnd { Overlay, GameOverLabels, None }

    public static readonly Vector3 Start = new(50f, 0f, 0f);

    public RunRig(FrontEnd frontEnd = FrontEnd.Overlay, PreferencesStore? prefs = null)
    {
        Host = new HeadlessHost(scenes => scenes.Register("Rig", scene => Build(scene, frontEnd)),
            new HeadlessOptions { Seed = 1, Prefs = prefs ?? new PreferencesStore() });
    }

    private static void Build(Scene scene, FrontEnd frontEnd)
    {
        var player = scene.CreateObject("Player");
        player.Transform.Position = Start;
        var rotation = scene.CreateObject("PlayerRotation", player.Transform);
        scene.CreateObject("PlayerMesh", rotation.Transform);
        player.AddComponent<TestMover>();

        if (frontEnd == FrontEnd.Overlay)
            scene.CreateObject("UI Root (2D)").AddComponent<OverlayMenuScript>();
        else if (frontEnd == FrontEnd.GameOverLabels)
        {
            var gameOver = scene.CreateObject("GameOver", scene.CreateObject("MenuGroup").Transform);
            scene.CreateObject("gover_Score_Text", gameOver.Transform).AddComponent<TextLabel>();
            scene.CreateObject("gover_HiScore_Text", gameOver.Transform).AddComponent<TextLabel>();
        }

        var settings = new RunnerSceneSettings();
        RunContent.Build(scene, settings);
        ChaseContent.Build(scene, settings);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public InGameScriptCS Run => Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
    public SoundManagerCS Sound => Scene.Find("SoundManager")!.GetComponent<SoundManagerCS>()!;
    public EnemyControllerCS Enemy => Scene.Find("Enemy")!.GetComponent<EnemyControllerCS>()!;
    public CameraControllerCS CameraController => Scene.Find("Main Camera")!.GetComponent<CameraControllerCS>()!;
    public Transform Player => Scene.Find("Player")!.Transform;
    public Transform EnemyT => Scene.Find("Enemy")!.Transform;
    public Transform CameraT => Scene.Find("Main Camera")!.Transform;
    public TestMover Mover => Scene.Find("Player")!.GetComponent<TestMover>()!;
    public OverlayMenuScript? Overlay => Scene.Find("UI Root (2D)")?.GetComponent<OverlayMenuScript>();
    public float Now => Host.World.Time.Now;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until exactly <paramref name="count"/> more fixed steps have run.</summary>
    public void StepFixed(int count = 1)
    {
        long target = Host.World.Time.FixedStepCount + count;
        while (Host.World.Time.FixedStepCount < target) Host.Step();
    }

    /// <summary>Runs fixed steps until the condition holds; returns the game seconds that took.</summary>
    public float FixedUntil(Func<bool> condition, int maxSteps = 5000)
    {
        float start = Host.World.Time.Now;
        for (int i = 0; i < maxSteps && !condition(); i++) StepFixed();
        Assert.True(condition(), "condition not reached");
        return Host.World.Time.Now - start;
    }

    /// <summary>Main menu up, then a run launched (the chaser is launched by the runner in the full scene).</summary>
    public void Launch()
    {
        Step();
        Run.launchGame();
        Enemy.launchEnemy();
    }

    public static T Field<T>(object target, string name) => TestFields.Get<T>(target, name);

    public static void SetField(object target, string name, object value) => TestFields.Set(target, name, value);

    public void Dispose() => Host.Dispose();
}
