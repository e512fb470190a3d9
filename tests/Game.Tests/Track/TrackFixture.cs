using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>Stands in for the runner: advances along the path by a fixed amount per fixed step.</summary>
public sealed class PathWalkerCS : Component
{
    public float fSpeedPerStep = 50f;
    public float fDistanceOnPath = 50f;
    public bool bWalking = true;
    private CheckPointsMainCS hCheckPointsMainCS = null!;

    protected override void OnStart() => hCheckPointsMainCS = GetComponent<CheckPointsMainCS>()!;

    protected override void OnFixedStep()
    {
        if (!bWalking) return;
        fDistanceOnPath = hCheckPointsMainCS.SetNextMidPointandRotation(fDistanceOnPath, fSpeedPerStep);
        Vector2 m = hCheckPointsMainCS.getCurrentMidPoint();
        Transform.Position = new Vector3(m.X, 0f, m.Y);
    }
}

/// <summary>"Player" with the path and patch components over given templates, and optionally the run controller and a walker.</summary>
public sealed class TrackScene : IDisposable
{
    public TrackScene(Func<Scene, SceneObject[]> templates, bool withRunController = false, bool withWalker = false, string[]? resourceFolders = null)
    {
        Host = new HeadlessHost(scenes => scenes.Register("Track", scene =>
        {
            var player = scene.CreateObject("Player");
            if (withRunController) player.AddComponent<InGameScriptCS>();
            player.AddComponent<CheckPointsMainCS>();
            player.AddComponent<PatchesRandomizerCS>().patchesTemplates = templates(scene);
            if (withWalker) player.AddComponent<PathWalkerCS>().bWalking = false;
        }), new HeadlessOptions { Seed = 1, Prefs = new PreferencesStore(), ResourceFolders = resourceFolders ?? Array.Empty<string>() });
        Player = Host.Scene.Find("Player")!;
        Path = Player.GetComponent<CheckPointsMainCS>()!;
        Patches = Player.GetComponent<PatchesRandomizerCS>()!;
    }

    public HeadlessHost Host { get; }
    public SceneObject Player { get; }
    public CheckPointsMainCS Path { get; }
    public PatchesRandomizerCS Patches { get; }
    public PathWalkerCS Walker => Player.GetComponent<PathWalkerCS>()!;

    /// <summary>Root patch copies live on the track, by x (hidden copies, and spares still beneath the track before the first frame, are not).</summary>
    public List<SceneObject> LivePatches()
    {
        var list = new List<SceneObject>();
        foreach (var root in Host.Scene.Roots)
            if (root.ActiveInHierarchy && root.Transform.Position.Y == 0f && root.Name.EndsWith("(Clone)", StringComparison.Ordinal)) list.Add(root);
        list.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return list;
    }

    public static PathLineDrawerCS DrawerOf(SceneObject patch) =>
        patch.Transform.Find("CheckPoints")!.Owner.GetComponent<PathLineDrawerCS>()!;

    /// <summary>
    /// A straight template whose prepared path is set by hand: 53 points 1/50 of <paramref name="length"/>
    /// apart along x from one step before 0 to one step past the end, and exactly that length.
    /// </summary>
    public static SceneObject StraightTemplate(Scene scene, string name, float length = 3000f)
    {
        var root = scene.CreateTemplate(name);
        scene.CreateTemplateChild("Scenery", root);
        var group = scene.CreateTemplateChild("CheckPoints", root);
        var drawer = group.AddComponent<PathLineDrawerCS>();
        var pts = new Vector3[53];
        float step = length / 50f;
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3((i - 1) * step, 0f, 0f);
        drawer.Parameterized_CPPositions = pts;
        drawer.fPathLength = length;
        return root;
    }

    public static string GameResources => System.IO.Path.Combine(AppContext.BaseDirectory, "resources");

    public void Dispose() => Host.Dispose();
}
