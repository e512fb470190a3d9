/*
 * Checks the patch files that ship with the game, and how the loader treats files it cannot use.
 * The tests on shipped content build a ShippedPatches scene, which pairs each loaded definition
 * with its template and a placed copy, then inspect the stored path or cast rays at the ground.
 * The tests on bad files write their own temporary folder, load it, and read the outcome from the
 * returned patches and the log. Temporary folders are deleted in a finally block, so a failed
 * assertion leaves none behind.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>The shipped patch files and the loader's handling of bad ones.</summary>
public class PatchFileTests
{
    /// <summary>
    /// Raycasts take a mask with one bit per layer, so the layer number is shifted into place.
    /// Scenery on other layers cannot count as ground.
    /// </summary>
    private const int Ground = 1 << PatchBuilder.GroundLayer;

    /// <summary>A scene holding one copy of every shipped patch, each at the origin of its own lane of the world (z 10000 apart).</summary>
    private sealed class ShippedPatches : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled by the scene callback while the host is being constructed, so the list is
        /// complete once the constructor returns.
        /// </summary>
        public readonly List<(PatchLibrary.LoadedPatch File, SceneObject Template, SceneObject Copy)> Patches = new();

        public ShippedPatches()
        {
            var log = new EngineLog(console: false);
            // Loaded separately from the templates because a template does not carry its file name
            // and definition. The two lists are joined by index below, which relies on both calls
            // giving the same patches in the same order.
            var files = PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, log);
            Host = new HeadlessHost(scenes => scenes.Register("Patches", scene =>
            {
                var templates = PatchLibrary.BuildTemplates(scene, new[] { TrackScene.GameResources }, scene.World.Log);
                for (int i = 0; i < templates.Length; i++)
                    Patches.Add((files[i], templates[i], scene.Instantiate(templates[i], new Vector3(0f, 0f, 10000f * i), Quaternion.Identity)));
            }), new HeadlessOptions { ResourceFolders = new[] { TrackScene.GameResources } });
        }

        /// <summary>
        /// Find gives a default tuple when no name matches, so a renamed file shows up as a null
        /// Copy when the test uses it.
        /// </summary>
        public (PatchLibrary.LoadedPatch File, SceneObject Template, SceneObject Copy) Named(string fileName) =>
            Patches.Find(p => p.File.FileName == fileName);

        /// <summary>
        /// Looks straight down from 100 above to 100 below the copy's origin, with x and z relative
        /// to that copy. The height in y has a meaning only when the result is true.
        /// </summary>
        public static bool GroundAt(SceneObject copy, float x, float z, out float y)
        {
            var physics = copy.Scene.Physics;
            Vector3 p = copy.Transform.Position + new Vector3(x, 0f, z);
            bool hit = physics.Linecast(p + new Vector3(0f, 100f, 0f), p - new Vector3(0f, 100f, 0f), out RayHit h, Ground);
            y = h.Point.Y;
            return hit;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_shipped_patch_loads_joins_its_neighbours_and_costs_few_draw_calls()
    {
        using var shipped = new ShippedPatches();
        Assert.True(shipped.Patches.Count >= 6);
        // The host's log holds the messages of the template build, so a shipped file that is
        // skipped or only partly understood fails here.
        Assert.DoesNotContain(shipped.Host.Log.Lines, l => l.Contains("Patch file", StringComparison.Ordinal));

        foreach (var (file, template, copy) in shipped.Patches)
        {
            var drawer = TrackScene.DrawerOf(template);
            var pts = drawer.Parameterized_CPPositions;
            // The stored curve has 53 points however many the file lists.
            Assert.Equal(53, pts.Length);
            Assert.Equal(Vector3.Zero, PathLineDrawerCS.EvaluateCurve(pts, 0f));
            Assert.True(Vector3.Distance(new Vector3(3000f, 0f, 0f), PathLineDrawerCS.EvaluateCurve(pts, 1f)) < 0.01f, file.FileName);
            // Both ends head straight along +x, so consecutive patches meet without a kink.
            foreach (float f in new[] { 0f, 1f })
            {
                // The samples lie 0.001 to either side of the end, so one of them falls outside 0
                // to 1 and relies on the curve going on past its ends. The check below also fails
                // for a path running backwards, since d.X would then be negative.
                Vector3 d = PathLineDrawerCS.EvaluateCurve(pts, f + 0.001f) - PathLineDrawerCS.EvaluateCurve(pts, f - 0.001f);
                Assert.True(MathF.Abs(d.Z) < d.X * 0.01f, $"{file.FileName} does not head along +x at {f}");
            }
            // The runner starts 50 along the path, on the centre line: there must be ground.
            Assert.True(ShippedPatches.GroundAt(copy, 50f, 0f, out float y), file.FileName);
            Assert.Equal(0f, y, 3);

            var renderers = new List<MeshRenderer>();
            template.GetComponentsInChildren(renderers);
            // Ground and scenery must be merged into a few meshes; a renderer for each tree or
            // house would break this limit.
            Assert.InRange(renderers.Count, 2, 4);
        }
    }

    [Fact]
    public void Stored_paths_are_exactly_what_the_preparation_step_gives()
    {
        using var shipped = new ShippedPatches();
        foreach (var (file, template, _) in shipped.Patches)
        {
            var drawer = TrackScene.DrawerOf(template);
            // Cloned because SetCPValues may write into the same array, and the comparison would
            // then hold the array against itself.
            var stored = (Vector3[])drawer.Parameterized_CPPositions.Clone();
            float length = drawer.fPathLength;
            drawer.SetCPValues();
            Assert.Equal(stored, drawer.Parameterized_CPPositions);
            Assert.Equal(length, drawer.fPathLength);
            // The CheckPoints object keeps one child per point in the file, not one per point of
            // the prepared curve.
            Assert.Equal(file.Definition.Path!.Length, template.Transform.Find("CheckPoints")!.ChildCount);
        }
    }

    [Fact]
    public void The_ravine_is_a_pit_in_every_lane_and_the_potholes_have_ground_beside_them()
    {
        using var shipped = new ShippedPatches();

        var ravine = shipped.Named("04_ravine.json");
        foreach (float lane in new[] { -16f, 0f, 16f })
        {
            Assert.True(ShippedPatches.GroundAt(ravine.Copy, 1470f, lane, out _));
            Assert.False(ShippedPatches.GroundAt(ravine.Copy, 1500f, lane, out _));
            // Five units to either side of the lane centre is tested too, so a runner who is off
            // centre finds no edge to stand on.
            Assert.False(ShippedPatches.GroundAt(ravine.Copy, 1500f, lane + 5f, out _));
            Assert.False(ShippedPatches.GroundAt(ravine.Copy, 1500f, lane - 5f, out _));
            Assert.True(ShippedPatches.GroundAt(ravine.Copy, 1530f, lane, out _));
        }

        var old = shipped.Named("05_old_road.json");
        foreach (var gap in old.File.Definition.Ground!.Gaps!)
        {
            // The middle of the gap is used directly as x and z, which holds while the path runs
            // along the x axis there. Averaging both ends works whichever way round Across is
            // given. Ground 5 units to each side means the hole reaches less than 5 from its
            // centre.
            float s = (gap.From + gap.To) * 0.5f, lane = (gap.Across![0] + gap.Across[1]) * 0.5f;
            Assert.False(ShippedPatches.GroundAt(old.Copy, s, lane, out _));
            Assert.True(ShippedPatches.GroundAt(old.Copy, s, lane + 5f, out _));
            Assert.True(ShippedPatches.GroundAt(old.Copy, s, lane - 5f, out _));
        }
    }

    [Fact]
    public void The_hill_rises_and_falls_and_the_bridge_keeps_every_lane()
    {
        using var shipped = new ShippedPatches();
        var hill = shipped.Named("03_rolling_hill.json");
        // A miss becomes NaN, which fails the equality and range checks alike, so missing ground
        // cannot pass for a height. The samples at 1300 and 2000 lie 350 to either side of the one
        // near the top, at 1650.
        float[] heights = Array.ConvertAll(new[] { 100f, 1300f, 1650f, 2000f, 2900f },
            x => ShippedPatches.GroundAt(hill.Copy, x, 0f, out float y) ? y : float.NaN);
        Assert.Equal(0f, heights[0], 2);
        Assert.InRange(heights[1], 10f, 50f);
        Assert.InRange(heights[2], 50f, 56f);
        Assert.InRange(heights[3], 10f, 50f);
        Assert.Equal(0f, heights[4], 2);

        var river = shipped.Named("07_river_crossing.json");
        // The outer values are the side lanes at 16 plus 5 units of room. At 60 the bridge has
        // ended and there must be nothing below.
        foreach (float lane in new[] { -21f, -16f, 0f, 16f, 21f })
            Assert.True(ShippedPatches.GroundAt(river.Copy, 1485f, lane, out _));
        Assert.False(ShippedPatches.GroundAt(river.Copy, 1485f, 60f, out _));
    }

    [Fact]
    public void Bad_patch_files_are_logged_and_skipped_and_the_rest_still_load()
    {
        string root = Path.Combine(Path.GetTempPath(), "tb-track-" + Guid.NewGuid().ToString("N"));
        string dir = Path.Combine(root, PatchLibrary.FolderName);
        Directory.CreateDirectory(dir);
        try
        {
            const string straight = "\"path\": [[0, 0], [1500, 0], [3000, 0]]";
            // The files cover different outcomes: a usable one, JSON that breaks off, a path that
            // stops at 2000, a path of the wrong type, a gap that ends before it starts, and one
            // with odd scenery that should still load. The text file must not be looked at as a
            // patch.
            File.WriteAllText(Path.Combine(dir, "a_good.json"), "{ \"name\": \"Good\", " + straight + " }");
            File.WriteAllText(Path.Combine(dir, "b_broken.json"), "{ \"name\": \"Broken\", \"path\": [[0, 0], ");
            File.WriteAllText(Path.Combine(dir, "c_short.json"), "{ \"name\": \"Short\", \"path\": [[0, 0], [2000, 0]] }");
            File.WriteAllText(Path.Combine(dir, "d_types.json"), "{ \"name\": \"Types\", \"path\": \"straight\" }");
            File.WriteAllText(Path.Combine(dir, "e_gap.json"), "{ \"name\": \"Gap\", " + straight + ", \"ground\": { \"gaps\": [ { \"from\": 900, \"to\": 800 } ] } }");
            File.WriteAllText(Path.Combine(dir, "f_odd.json"),
                "{ \"name\": \"Odd\", " + straight + ", \"scenery\": [ { \"kind\": \"dragon\" }, { \"kind\": \"tree\", \"at\": 10, \"offset\": 90, \"color\": \"green\" } ] }");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a patch");

            var log = new EngineLog(console: false);
            var loaded = PatchLibrary.LoadDefinitions(new[] { root }, log);

            // The comparison is ordered, so it also fixes that patches come back in file name
            // order, which makes loaded[1] below the odd one.
            Assert.Equal(new[] { "Good", "Odd" }, loaded.ConvertAll(p => p.Definition.Name));
            foreach (var bad in new[] { "b_broken.json", "c_short.json", "d_types.json", "e_gap.json" })
                Assert.Contains(log.Lines, l => l.StartsWith("WARNING: Patch file '" + bad + "' skipped: ", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Contains("'f_odd.json': unknown scenery kind 'dragon'", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Contains("'f_odd.json': tree colour 'green'", StringComparison.Ordinal));
            // The unknown dragon is dropped from the definition while the tree with the unusable
            // colour stays.
            Assert.Single(loaded[1].Definition.Scenery!);

            // The odd one still builds: the tree falls back to its own colour.
            using var host = new HeadlessHost(scenes => scenes.Register("P", scene =>
                Assert.Equal(2, PatchLibrary.BuildTemplates(scene, new[] { root }, scene.World.Log).Length)));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Without_usable_files_a_built_in_straight_patch_stands_in()
    {
        string root = Path.Combine(Path.GetTempPath(), "tb-track-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, PatchLibrary.FolderName));
        // An empty array is valid JSON but not an object, so it is refused as a patch definition
        // rather than as broken text.
        File.WriteAllText(Path.Combine(root, PatchLibrary.FolderName, "x.json"), "[]");
        try
        {
            using var t = new TrackScene(scene => PatchLibrary.BuildTemplates(scene, new[] { root }, scene.World.Log));
            Assert.Single(t.Patches.patchesTemplates);
            Assert.Contains(t.Host.Log.Lines, l => l.Contains("built-in straight patch", StringComparison.Ordinal));
            Assert.Contains(t.Host.Log.Lines, l => l.StartsWith("WARNING: Patch file 'x.json' skipped", StringComparison.Ordinal));
            // It is a working patch: the runner finds ground and the path heads along +x.
            t.Path.SetNextMidPointandRotation(50f, 0f);
            Assert.Equal(0f, t.Path.getCurrentAngle(), 3);
            // Ground is looked for in a side lane, 16 from the centre, so the built-in patch must
            // be wide enough for the lanes and not just for its path.
            Assert.True(ShippedPatches.GroundAt(t.Patches.getCurrentPatch()!, 50f, 16f, out _));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
