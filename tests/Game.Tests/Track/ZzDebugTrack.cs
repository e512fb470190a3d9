/*
 * Launches the runner scene on a headless host, lets it play for four seconds and writes the
 * camera, sky dome, large meshes and fog to a text file. It asserts nothing, so the test fails
 * only when something throws, such as a lookup that finds no object.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Scenes;
namespace Trailblaze.Game.Tests.Track;
public class ZzDebugTrack
{
    [Fact]
    public void Dump()
    {
        using var host = new HeadlessHost(scenes => GameScenes.Register(scenes, new RunnerSceneSettings()),
            new HeadlessOptions { Seed = 1, Prefs = new PreferencesStore(), ResourceFolders = new[] { TrackScene.GameResources }, ContainHandlerExceptions = true });
        host.Scene.Find("Player")!.GetComponent<Trailblaze.Game.Run.InGameScriptCS>()!.launchGame();
        host.RunSeconds(4);
        var s = "";
        var cam = host.Scene.Find("Main Camera")!;
        s += $"cam {cam.Transform.Position} far {cam.GetComponent<Camera>()!.FarClip}\n";
        var sky = host.Scene.Find("SkyDome")!;
        s += $"sky {sky.Transform.Position} scale {sky.Transform.LocalScale}\n";
        foreach (var r in host.Scene.MeshRenderers)
        {
            // The report reads the mesh's vertex count, so a renderer without a mesh has to be
            // passed over first.
            if (r.Mesh == null) continue;
            var b = r.WorldBounds;
            // The length is the box's diagonal: 300 by 400 by 0 gives exactly 500 and is left out.
            if (b.Size.Length() > 500) s += $"{r.SceneObject.Name} parent {r.Transform.Parent?.Name} vis {r.IsVisible} layer {r.SceneObject.Layer} min {b.Min} max {b.Max} verts {r.Mesh.Vertices.Length}\n";
        }
        s += $"fog {host.Scene.Lighting.FogEnabled} {host.Scene.Lighting.FogStart} {host.Scene.Lighting.FogEnd}\n";
        File.WriteAllText("/tmp/tb-track-dump.txt", s);
    }
}
