using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Run;

/// <summary>
/// Carries "play again" across the scene reload that ends a run: the object survives the load and, once the
/// fresh scene has started up, launches the next run as the main menu's play button would, then goes away.
/// </summary>
public class PlayAgainCS : Component
{
    public const string ObjectName = "PlayAgainRequest";

    /// <summary>The load count when the request was made; it acts only in a later scene.</summary>
    public int iRequestedAtLoad;

    /// <summary>Keeps a request alive through the next scene load.</summary>
    public static void request(Scene scene)
    {
        var o = scene.CreateObject(ObjectName);
        o.AddComponent<PlayAgainCS>().iRequestedAtLoad = scene.World.Scenes.LoadCount;
        scene.KeepOnLoad(o);
    }

    protected override void OnFrameStep()
    {
        if (Scenes.LoadCount == iRequestedAtLoad) return;
        var run = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
        if (run == null || !run.isMainMenuUp()) return;
        Scene.Destroy(SceneObject);
        run.launchFromMainMenu();
    }
}
