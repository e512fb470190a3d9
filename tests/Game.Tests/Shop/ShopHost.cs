using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Shop;

/// <summary>The runner scene with the shop, driven by real pointer and key input through the HUD camera.</summary>
internal sealed class ShopHost : IDisposable
{
    public const string Shop = "MenuGroup/Shop";

    public ShopHost(PreferencesStore? prefs = null, int? coins = null, Action<Scene>? tweak = null, bool stateMachineRunner = false)
    {
        Prefs = prefs ?? new PreferencesStore();
        if (coins is int c) Prefs.SetInt("totalcoin", c);
        var settings = new RunnerSceneSettings { WithTrackElements = false, StateMachineRunner = stateMachineRunner };
        Host = new HeadlessHost(
            scenes => scenes.Register(RunnerScene.Name, scene =>
            {
                RunnerScene.Build(scene, settings);
                var player = scene.Find("Player")!;
                if (player.GetComponent<PowerupsMainControllerCS>() == null) player.AddComponent<PowerupsMainControllerCS>();
                tweak?.Invoke(scene);
            }),
            new HeadlessOptions
            {
                Seed = 1,
                Prefs = Prefs,
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public PreferencesStore Prefs { get; }
    public Scene Scene => Host.Scene;
    public ScriptedInput Input => Host.Input;

    public ShopScriptCS ShopScript => Obj(Shop).GetComponent<ShopScriptCS>()!;
    public MenuScriptCS Menus => Obj("MenuGroup").GetComponent<MenuScriptCS>()!;
    public InGameScriptCS Run => Obj("Player").GetComponent<InGameScriptCS>()!;
    public AdvertisementCS Ad => Obj(ShopContent.AdObjectName).GetComponent<AdvertisementCS>()!;
    public Camera HudCamera => Obj("HUDMainGroup/HUDCamera").GetComponent<Camera>()!;
    public Material RunnerMaterial =>
        Obj("Player/PlayerRotation/PlayerMesh/boy/boywith").GetComponent<MeshRenderer>()!.Material!;

    public SceneObject Obj(string path) => Scene.Find(path) ?? throw new InvalidOperationException("missing " + path);

    public T Item<T>(string path) where T : Component => Obj(path).GetComponent<T>()!;

    public bool IsUp(string path) => Obj(path).Transform.Position.Y == 0f;

    public string Text(string path) => Obj(path).GetComponent<TextLabel>()!.Text;

    public int Coins => Run.getCurrencyCount();

    public void Tap(string path)
    {
        var o = Obj(path);
        Assert.True(o.ActiveInHierarchy, path + " is not shown");
        var p = HudCamera.WorldToScreenPoint(o.Transform.Position);
        Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Press, release, and the pass that makes the page pick (an article acts on the pass after the press).</summary>
    public void Tap(Vector2 pixel)
    {
        Input.PointerDown(pixel);
        Host.Step();
        Input.PointerUp();
        Host.Step();
        Host.Step();
    }

    /// <summary>Lets the double-click time pass, so the next tap at the same spot is a click of its own.</summary>
    public void WaitOutDoubleClick() => Host.RunSeconds((float)Trailblaze.Engine.Input.DoubleClickGuard.DoubleClickSeconds);

    public void BackKey()
    {
        Input.KeyDown(Key.Back);
        Host.Step();
        Input.KeyUp(Key.Back);
        Host.Step();
        Host.Step();
    }

    public void OpenShop() => Tap("MenuGroup/MainMenu/Buttons/Button_Shop");

    /// <summary>Opens a sub-shop from the main menu: "Costumes", "Powerups", "Utilities" or "MoreCoins".</summary>
    public void OpenSubShop(string button)
    {
        OpenShop();
        Tap($"{Shop}/ShopHome/Buttons/Button_{button}");
    }

    /// <summary>Loads the first scene again, as the end of a run does.</summary>
    public void Reload()
    {
        Host.World.Scenes.Load(0);
        Host.Step();
        Host.Step();
    }

    public static T Field<T>(object target, string name) => TestFields.Get<T>(target, name);

    public void Dispose() => Host.Dispose();
}
