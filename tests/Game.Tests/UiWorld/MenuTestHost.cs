using System.Numerics;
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
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.UiWorld;

/// <summary>The runner scene with the world-space front end, driven by real pointer and key input.</summary>
internal sealed class MenuTestHost : IDisposable
{
    public MenuTestHost(int width = 540, int height = 960, PreferencesStore? prefs = null, bool withTrackElements = false)
    {
        var settings = new RunnerSceneSettings { WithTrackElements = withTrackElements };
        Host = new HeadlessHost(
            scenes => scenes.Register(RunnerScene.Name, scene => BuildRunner(scene, settings)),
            new HeadlessOptions
            {
                Seed = 1,
                ScreenWidth = width,
                ScreenHeight = height,
                Prefs = prefs ?? new PreferencesStore(),
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            });
        Host.Step();
    }

    /// <summary>
    /// The runner scene as the game builds it. Components the front end talks to that the scene does not carry
    /// (a bare track has no power-up controller) are added to "Player", so the menus and HUD see a whole run.
    /// </summary>
    private static void BuildRunner(Scene scene, RunnerSceneSettings settings)
    {
        RunnerScene.Build(scene, settings);
        var player = scene.Find("Player")!;
        if (player.GetComponent<MissionsControllerCS>() == null) player.AddComponent<MissionsControllerCS>();
        if (player.GetComponent<GlobalAchievementControllerCS>() == null) player.AddComponent<GlobalAchievementControllerCS>();
        if (player.GetComponent<PowerupsMainControllerCS>() == null) player.AddComponent<PowerupsMainControllerCS>();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public ScriptedInput Input => Host.Input;

    public MenuScriptCS Menus => Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
    public HUDControllerCS Hud => Scene.Find("HUDMainGroup")!.GetComponent<HUDControllerCS>()!;
    public InGameScriptCS Run => Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
    public ControllerScriptCS Runner => Scene.Find("Player")!.GetComponent<ControllerScriptCS>()!;
    public SoundManagerCS Sound => Scene.Find("SoundManager")!.GetComponent<SoundManagerCS>()!;
    public Camera HudCamera => Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;

    public SceneObject Obj(string path) => Scene.Find(path) ?? throw new InvalidOperationException("missing " + path);

    public float Height(string path) => Obj(path).Transform.Position.Y;

    public bool IsUp(string menu) => Height("MenuGroup/" + menu) == 0f;

    /// <summary>The pixel where an object's origin is drawn by the HUD camera.</summary>
    public Vector2 PixelOf(string path)
    {
        var p = HudCamera.WorldToScreenPoint(Obj(path).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press on the object, release there, and run the pass that makes the pick.</summary>
    public void Tap(string path) => Tap(PixelOf(path));

    public void Tap(Vector2 pixel)
    {
        Input.PointerDown(pixel);
        Host.Step();
        Input.PointerUp();
        Host.Step();
        Host.Step();
    }

    public void BackKey()
    {
        Input.KeyDown(Key.Back);
        Host.Step();
        Input.KeyUp(Key.Back);
        Host.Step();
        Host.Step();
    }

    /// <summary>Runs frames until exactly one more fixed step has run.</summary>
    public void StepFixed()
    {
        long start = Host.World.Time.FixedStepCount;
        while (Host.World.Time.FixedStepCount == start) Host.Step();
    }

    public void StepFixed(int count)
    {
        for (int i = 0; i < count; i++) StepFixed();
    }

    /// <summary>Starts a run from the main menu through the play button.</summary>
    public void LaunchRun()
    {
        Tap("MenuGroup/MainMenu/Buttons/Button_TapToPlay");
        Host.Step();
    }

    /// <summary>Starts a run, then brings up the pause screen through the run controller.</summary>
    public void OpenPauseMenu()
    {
        LaunchRun();
        Run.pauseGame();
        Host.Step();
    }

    public bool MenuSoundPlaying => Sound.isPlaying(SoundManagerCS.MenuSounds.ButtonTap);

    public bool Shown(string path) => Obj(path).GetComponent<MeshRenderer>()!.Enabled;

    public static T Field<T>(object target, string name) => TestFields.Get<T>(target, name);

    public static void SetField(object target, string name, object value) => TestFields.Set(target, name, value);

    public void Dispose() => Host.Dispose();
}
