using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiOverlay;

namespace Trailblaze.Game.Tests.UiOverlay;

/// <summary>
/// The runner scene as the game builds it for the chosen menu style, driven by real pointer input at the pixel
/// where each widget is drawn. Paths are below "UI Root (2D)/Camera/Anchor/".
/// </summary>
internal sealed class OverlayTestHost : IDisposable
{
    public const string Anchor = "UI Root (2D)/Camera/Anchor/";

    public OverlayTestHost(PreferencesStore? prefs = null, int width = 540, int height = 960, bool withTrackElements = false,
        MenuStyle.Style? frontEnd = MenuStyle.Style.Overlay, bool allScenes = false, Action<Scene>? tweak = null)
    {
        Prefs = prefs ?? new PreferencesStore();
        var settings = new RunnerSceneSettings { WithTrackElements = withTrackElements, FrontEnd = frontEnd };
        Host = new HeadlessHost(
            scenes =>
            {
                if (allScenes) { GameScenes.Register(scenes, settings); return; }
                scenes.Register(RunnerScene.Name, scene =>
                {
                    RunnerScene.Build(scene, settings);
                    // A bare track has no power-up controller; the HUD and the shop talk to one.
                    var player = scene.Find("Player")!;
                    if (player.GetComponent<PowerupsMainControllerCS>() == null) player.AddComponent<PowerupsMainControllerCS>();
                    tweak?.Invoke(scene);
                });
            },
            new HeadlessOptions
            {
                Seed = 1,
                ScreenWidth = width,
                ScreenHeight = height,
                Prefs = Prefs,
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public PreferencesStore Prefs { get; }
    public Scene Scene => Host.Scene;
    public ScriptedInput Input => Host.Input;

    public OverlayRoot Root => Obj("UI Root (2D)").GetComponent<OverlayRoot>()!;
    public OverlayMenuScript Menus => Obj("UI Root (2D)").GetComponent<OverlayMenuScript>()!;
    public OverlayHUDScript Hud => Obj(Anchor + "HUDGroup").GetComponent<OverlayHUDScript>()!;
    public InGameScriptCS Run => Obj("Player").GetComponent<InGameScriptCS>()!;
    public ControllerScriptCS Runner => Obj("Player").GetComponent<ControllerScriptCS>()!;
    public PowerupsMainControllerCS Powerups => Obj("Player").GetComponent<PowerupsMainControllerCS>()!;
    public MissionsControllerCS Missions => Obj("Player").GetComponent<MissionsControllerCS>()!;
    public SoundManagerCS Sound => Obj("SoundManager").GetComponent<SoundManagerCS>()!;

    public SceneObject Obj(string path) => Scene.Find(path) ?? throw new InvalidOperationException("missing " + path);

    /// <summary>A screen or widget below the anchor, e.g. "MainMenu" or "Shop/ShopHome/Button_Home".</summary>
    public SceneObject At(string path) => Obj(Anchor + path);

    public bool Shown(string path) => At(path).ActiveInHierarchy;

    public OverlayLabel Label(string path) => At(path).GetComponent<OverlayLabel>()!;

    public string Text(string path) => Label(path).Text;

    /// <summary>Presses and releases at the pixel where the widget is drawn, then lets the frame finish.</summary>
    public void Tap(string path)
    {
        var widget = At(path).GetComponent<Widget>() ?? throw new InvalidOperationException("no widget at " + path);
        Assert.True(Root.IsShown(widget), path + " is not on screen");
        var pixel = Root.PixelOf(widget);
        Input.PointerDown(pixel);
        Host.Step();
        Input.PointerUp();
        Host.Step();
        Host.Step(); // start-ups of what the tap brought up
    }

    /// <summary>Lets the double-click time pass, so the next tap at the same spot is a click of its own.</summary>
    public void WaitOutDoubleClick() => Host.RunSeconds((float)Trailblaze.Engine.Input.DoubleClickGuard.DoubleClickSeconds);

    /// <summary>The main menu's play button, then one more frame for the run controller.</summary>
    public void LaunchRun()
    {
        Tap("MainMenu/Button_TapToPlay");
        Host.Step();
    }

    public void OpenPause()
    {
        LaunchRun();
        Tap("HUDGroup/Button_Pause");
        Host.Step();
    }

    public void StepFixed(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            long start = Host.World.Time.FixedStepCount;
            while (Host.World.Time.FixedStepCount == start) Host.Step();
        }
    }

    public static T Field<T>(object target, string name) => TestFields.Get<T>(target, name);

    public static void SetField(object target, string name, object value) => TestFields.Set(target, name, value);

    public void Dispose() => Host.Dispose();
}
