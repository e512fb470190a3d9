using System.Globalization;
using System.Text;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Tests.Run;

/// <summary>
/// A runner scene loaded again after a run (play again) against the same scene built fresh: whatever a reload
/// takes over from the last one (parsed patch files, ground grids, shared meshes, list room, start-up buffers)
/// must bring nothing of the dead run with it.
/// </summary>
public class ReloadStartsFreshTests
{
    private const int Seed = 4;

    private static HeadlessHost NewHost(MenuStyle.Style frontEnd) =>
        new(scenes => GameScenes.Register(scenes, new RunnerSceneSettings { FrontEnd = frontEnd }), new HeadlessOptions
        {
            Seed = Seed,
            Prefs = new PreferencesStore(),
            ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            Clock = () => HeadlessHost.ClockForSeed(Seed),
        });

    /// <summary>Every object of the track, the runner, the chaser and the pools: where it is and whether it is on.</summary>
    private static string Picture(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var o in scene.Objects)
        {
            var root = o.Transform;
            while (root.Parent != null) root = root.Parent;
            string r = root.Owner.Name;
            if (r != "Player" && r != "Enemy" && r != "PFHandlesGroup" && r != "Main Camera" && !r.StartsWith("Patch ", StringComparison.Ordinal)) continue;
            var p = o.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $"{r}/{o.Name} {o.ActiveInHierarchy} {p.X:F3} {p.Y:F3} {p.Z:F3} {o.Transform.Rotation.W:F4}\n");
            // The pictures on the runner (his shirt, the costume, the shadow) are painted once and kept across loads.
            var look = o.GetComponent<Trailblaze.Engine.Rendering.MeshRenderer>()?.Material?.MainTexture;
            if (look != null) text.Append(CultureInfo.InvariantCulture, $"  picture {look.Name} {look.Version} {PixelSum(look.Pixels)}\n");
        }
        // The shop's costume pictures too, as the costume rows show them.
        foreach (var costume in new[] { Trailblaze.Game.UiWorld.ShopContent.FireTexture(), Trailblaze.Game.UiWorld.ShopContent.JungleTexture(), Trailblaze.Game.UiWorld.ShopContent.TigerTexture() })
            text.Append(CultureInfo.InvariantCulture, $"costume {costume.Name} {costume.Version} {PixelSum(costume.Pixels)}\n");
        var player = scene.Find("Player")!;
        var run = player.GetComponent<InGameScriptCS>()!;
        text.Append(CultureInfo.InvariantCulture, $"score {run.getLevelScore()} energy {run.isEnergyZero()}\n");
        // The ground under each lane along the first two patches, as the runner's probes find it.
        for (float x = 20f; x < 6000f; x += 150f)
            foreach (float z in new[] { -16f, 0f, 16f })
            {
                bool hit = scene.Physics.Linecast(new System.Numerics.Vector3(x, 200f, z), new System.Numerics.Vector3(x, -200f, z), out var h, 1 << Trailblaze.Game.Track.PatchBuilder.GroundLayer);
                text.Append(CultureInfo.InvariantCulture, $"ground {x} {z} {hit} {h.Point.Y:F3}\n");
            }
        return text.ToString();
    }

    private static long PixelSum(byte[] pixels)
    {
        long sum = 0;
        for (int i = 0; i < pixels.Length; i++) sum = sum * 31 + pixels[i];
        return sum;
    }

    [Theory]
    [InlineData(MenuStyle.Style.World)]
    [InlineData(MenuStyle.Style.Overlay)]
    public void A_scene_loaded_again_after_a_run_that_died_starts_as_the_same_scene_built_fresh(MenuStyle.Style frontEnd)
    {
        string fresh;
        using (var host = NewHost(frontEnd)) fresh = Picture(host.Scene);

        using var played = NewHost(frontEnd);
        var run = played.Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
        run.launchGame();
        for (int i = 0; i < 60 * 40 && !run.isEnergyZero(); i++) played.Step();
        Assert.True(run.isEnergyZero(), "the runner, left alone, died");
        Assert.True(run.getLevelScore() > 0);

        // The same generator state as the fresh build had: any difference left is carried over from the run.
        played.World.Random.SetSeed(Seed);
        played.World.LoadSceneNow(played.Scene.BuildIndex);
        Assert.Equal(fresh, Picture(played.Scene));
    }
}
