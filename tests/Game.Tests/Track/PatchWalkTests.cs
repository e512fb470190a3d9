/*
 * Checks the shipped patch files as playable ground, by running them and by measuring their
 * geometry. The walking test steers a runner through three copies of a patch and compares the
 * ground he finds with the holes the file declares. The other two work without a runner: one
 * measures how far each curve turns, the other looks for scenery vertices too near the centre
 * line. All of them read the definitions from the game's resource folder, so a new patch file is
 * covered without a change here.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Tests.Hazards;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>
/// Every shipped patch walked by the real runner, in the real scene: three copies of the patch in a row, one
/// lane each, jumping only the holes the patch file declares.
/// </summary>
public class PatchWalkTests
{
    /// <summary>
    /// In degrees per step. The heading is also compared across joins, so a kink between two
    /// patches counts as a jump.
    /// </summary>
    private const float MaxTurnPerFrame = 2f;

    public static TheoryData<string> ShippedPatchFiles()
    {
        var data = new TheoryData<string>();
        foreach (var p in PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, new EngineLog(console: false)))
            data.Add(p.FileName);
        return data;
    }

    /// <summary>
    /// Loads the folder again for the one name; Single throws if the name is missing or appears
    /// twice.
    /// </summary>
    private static PatchDefinition Definition(string fileName) =>
        PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, new EngineLog(console: false)).Single(p => p.FileName == fileName).Definition;

    /// <summary>Whether the patch file declares a hole at this distance along the path and sideways offset.</summary>
    private static bool HoleAt(PatchDefinition def, float s, float offset, float margin)
    {
        foreach (var gap in def.Ground?.Gaps ?? Array.Empty<GapDefinition>())
        {
            if (s <= gap.From - margin || s >= gap.To + margin) continue;
            if (gap.Across == null || (offset > gap.Across[0] - margin && offset < gap.Across[1] + margin)) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(ShippedPatchFiles))]
    public void The_runner_finds_ground_in_every_lane_but_the_holes_and_turns_smoothly_across_the_joins(string fileName)
    {
        var def = Definition(fileName);
        using var r = new HazardRig(def.Name);
        var path = r.PlayerObject.GetComponent<CheckPointsMainCS>()!;
        var front = r.Scene.Find("PlayerFrontCollider")!.Transform;
        r.Launch();

        // Patch 0 in the left lane, patch 1 in the middle, patch 2 in the right lane.
        r.Swipe(HazardRig.SwipeDirection.Left);
        int patch = 0, groundSamples = 0, holeSamples = 0;
        float lastAngle = path.getCurrentAngle(), lastS = 0f, maxHeading = 0f, steepest = 0f;
        var lanesSeen = new HashSet<int>();
        while (patch < 3)
        {
            r.Host.Step();
            Assert.False(r.Pits.isFallingInPit(), $"fell into a pit on patch {patch} at {lastS:0}");
            Assert.Equal(100, r.Energy);

            float s = r.Field<float>("fCurrentDistanceOnPath");
            // The distance starts again near zero on a new patch, so a large drop marks the join.
            // The slack of 100 keeps a small step back from being counted.
            if (s < lastS - 100f)
            {
                patch++;
                // Leaves before a fourth patch is examined, as the three lanes have then been run.
                if (patch == 3) break;
                r.Swipe(HazardRig.SwipeDirection.Right);
                s = r.Field<float>("fCurrentDistanceOnPath");
            }
            lastS = s;

            // lastAngle is not reset at a join, which is how the turn from one patch into the next
            // gets tested.
            float angle = path.getCurrentAngle();
            Assert.True(MathF.Abs(angle - lastAngle) < MaxTurnPerFrame, $"the heading jumps from {lastAngle:0.0} to {angle:0.0} on patch {patch} at {s:0}");
            lastAngle = angle;
            maxHeading = MathF.Max(maxHeading, MathF.Abs(angle));

            Vector3 dir = path.getCurrentDirection();
            dir = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z));
            var mid = path.getCurrentMidPoint();
            // Signed distance from the centre line, positive towards +Z when heading along +X. The
            // mid point is a 2D value whose Y holds the world Z.
            float offset = Vector3.Dot(r.Player.Position - new Vector3(mid.X, 0f, mid.Y), new Vector3(-dir.Z, 0f, dir.X));
            // The front probe leads the runner along his heading, on a bend too.
            Vector3 lead = front.Position - r.Player.Position;
            // Height is left out, since the probe may sit higher or lower than the runner. In plan
            // it must be 7 ahead, to within 0.3.
            Assert.True(Vector3.Distance(new Vector3(lead.X, 0f, lead.Z), dir * 7f) < 0.3f, $"front probe at {lead} heading {angle:0}");

            bool found = r.Field<bool>("bGroundhit");
            // Hills stay gentle: on a steep way down the probe that leads the runner would sit too high for a
            // board to duck under.
            if (!HoleAt(def, s, offset, 14f))
            {
                Vector3 here = r.Player.Position, further = here + dir * 10f;
                steepest = MathF.Max(steepest, MathF.Abs(r.GroundY(further.X, further.Z) - r.GroundY(here.X, here.Z)) / 10f);
            }
            // Near a rim the probe may go either way, so nothing is asserted from 4 outside to 2
            // inside. For a hole starting at 200, ground is required up to 196 and forbidden
            // beyond 202.
            if (HoleAt(def, s, offset, 4f))
            {
                if (HoleAt(def, s, offset, -2f)) { Assert.False(found, $"ground in the hole at {s:0}, {offset:0.0}"); holeSamples++; }
            }
            else
            {
                Assert.True(found, $"no ground on patch {patch} at {s:0} along, {offset:0.0} across");
                groundSamples++;
                // A lane counts once the runner is within 0.5 of its centre, not while he is
                // crossing over. An offset of -15.8 rounds to lane -1.
                if (MathF.Abs(MathF.Abs(offset) - 16f) < 0.5f || MathF.Abs(offset) < 0.5f) lanesSeen.Add((int)MathF.Round(offset / 16f));
            }

            // A hole ahead in the runner's lane: jump so that he is over it before it starts.
            float ahead = r.Speed * 0.2f + 6f;
            if (!r.Runner.isInAir() && !HoleAt(def, s, offset, 0f) && HoleAt(def, s + ahead, offset, 1f))
                r.Swipe(HazardRig.SwipeDirection.Up);
        }

        Assert.Equal(new HashSet<int> { -1, 0, 1 }, lanesSeen);
        // Guards against a run that passes because hardly anything was checked.
        Assert.True(groundSamples > 3000);
        // A hole matters here if it reaches into the strip between the outer lane centres, -16 to
        // 16. One from 20 to 30 is never crossed, so no samples are demanded for it.
        bool holeInALane = false;
        foreach (var gap in def.Ground?.Gaps ?? Array.Empty<GapDefinition>())
            holeInALane |= gap.Across == null || (gap.Across[0] < 16f && gap.Across[1] > -16f);
        if (holeInALane) Assert.True(holeSamples > 0, "the holes were crossed");
        Assert.True(maxHeading <= 75f, $"turns by {maxHeading:0}°");
        Assert.True(steepest < 0.09f, $"a slope of {steepest:0.000}");
    }

    [Fact]
    public void Half_the_patches_bend_both_ways_by_30_to_75_degrees_and_back()
    {
        int bending = 0, left = 0, right = 0, total = 0;
        foreach (var p in PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, new EngineLog(console: false)))
        {
            var drawer = PreparedDrawer(p.Definition);
            // Both start at 0, so a patch that turns one way leaves the other value at 0. Angles
            // are in degrees against +X, positive towards +Z.
            float most = 0f, least = 0f;
            for (int i = 0; i <= 2000; i++)
            {
                float f = i / 2000f;
                // The direction comes from two points 0.001 either side. At f = 0 the lower one is
                // clamped to the start, which still leaves a usable difference.
                Vector3 d = PathLineDrawerCS.EvaluateCurve(drawer.Parameterized_CPPositions, f + 0.001f) - PathLineDrawerCS.EvaluateCurve(drawer.Parameterized_CPPositions, f - 0.001f);
                float a = MathF.Atan2(d.Z, d.X) * 180f / MathF.PI;
                most = MathF.Max(most, a);
                least = MathF.Min(least, a);
            }
            total++;
            Assert.True(most <= 75f && least >= -75f, p.FileName);
            // A patch that bends both ways counts once here but in both left and right below.
            if (most >= 30f || least <= -30f) bending++;
            if (most >= 30f) left++;
            if (least <= -30f) right++;
        }
        Assert.True(total >= 14);
        // Doubling avoids the rounding of an integer half: 7 of 14 passes, 7 of 15 does not.
        Assert.True(bending * 2 >= total, $"{bending} of {total} bend");
        Assert.True(left >= 3 && right >= 3);
    }

    /// <summary>
    /// Builds one template in a bare host to get its prepared curve. The host is disposed on
    /// return, so callers should read the drawer's stored points and not touch its scene.
    /// </summary>
    private static PathLineDrawerCS PreparedDrawer(PatchDefinition def)
    {
        var templates = new List<SceneObject>();
        using var host = new HeadlessHost(scenes => scenes.Register("One", scene =>
        {
            PreparedPatch? prepared = null;
            templates.Add(PatchBuilder.CreateTemplate(scene, def, new PatchMaterials(), ref prepared));
        }), new HeadlessOptions());
        return TrackScene.DrawerOf(templates[0]);
    }

    /// <summary>
    /// No piece of scenery comes within reach of a lane: nothing closer than 22 to the centre line (a lane at 16
    /// plus the runner's probe half width and a margin) from the ground up to above the highest jump.
    /// Spans over the road (arches) are higher than that.
    /// </summary>
    [Fact]
    public void No_scenery_stands_on_a_lane()
    {
        // Cell must not be smaller than Clear: a point within 22 is then in the same cell or a
        // direct neighbour, and the 3 by 3 search below cannot miss it.
        const float Clear = 22f, Headroom = 37f, Cell = 24f;
        var files = PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, new EngineLog(console: false));
        using var host = new HeadlessHost(scenes => scenes.Register("Patches", scene =>
        {
            var templates = PatchLibrary.BuildTemplates(scene, new[] { TrackScene.GameResources }, scene.World.Log);
            // The copies stand 20000 apart in Z, so the casts for one patch do not meet the ground
            // of another.
            for (int i = 0; i < templates.Length; i++)
                scene.Instantiate(templates[i], new Vector3(0f, 0f, 20000f * i), Quaternion.Identity);
        }), new HeadlessOptions { ResourceFolders = new[] { TrackScene.GameResources } });
        host.Step();
        var roots = new List<SceneObject>();
        foreach (var o in host.Scene.Roots) if (o.Name.StartsWith("Patch ", StringComparison.Ordinal)) roots.Add(o);
        Assert.Equal(files.Count, roots.Count);

        foreach (var root in roots)
        {
            float z0 = root.Transform.Position.Z;
            var pts = TrackScene.DrawerOf(root).Parameterized_CPPositions;
            // The centre line every 2 units, with the road height there, bucketed by cell.
            var cells = new Dictionary<(int, int), List<Vector3>>();
            // A path of 3000 gives 1500 steps and 1501 points.
            int n = (int)(TrackScene.DrawerOf(root).fPathLength / 2f);
            for (int i = 0; i <= n; i++)
            {
                Vector3 c = PathLineDrawerCS.EvaluateCurve(pts, (float)i / n) + new Vector3(0f, 0f, z0);
                bool hit = host.Scene.Physics.Linecast(c + new Vector3(0, 200, 0), c - new Vector3(0, 200, 0), out RayHit h, 1 << PatchBuilder.GroundLayer);
                // Over a hole the cast finds nothing, and the road is taken to be at height 0
                // there.
                c.Y = hit ? h.Point.Y : 0f;
                // Floor, not a plain cast, because Z goes negative: a cast would put -20 and 20 in
                // the same cell and break the neighbour search.
                var key = ((int)MathF.Floor(c.X / Cell), (int)MathF.Floor(c.Z / Cell));
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Vector3>();
                list.Add(c);
            }
            foreach (string part in new[] { "Scenery", "SceneryLights" })
            {
                var renderer = root.Transform.Find(part)?.Owner.GetComponent<MeshRenderer>();
                if (renderer?.Mesh == null) continue;
                foreach (var v in renderer.Mesh.Vertices)
                {
                    // The copies are placed without rotation, so adding the position is enough to
                    // reach world space.
                    Vector3 w = v + root.Transform.Position;
                    int cx = (int)MathF.Floor(w.X / Cell), cz = (int)MathF.Floor(w.Z / Cell);
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dz = -1; dz <= 1; dz++)
                        {
                            if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                            foreach (var c in list)
                            {
                                float d = new Vector2(w.X - c.X, w.Z - c.Z).Length();
                                // All three conditions must hold to fail, so a vertex of an arch
                                // 37 or more above the road passes, as does one sunk 1 or more
                                // below it.
                                Assert.False(d < Clear && w.Y > c.Y - 1f && w.Y < c.Y + Headroom,
                                    $"{root.Name}: {part} at {w} is {d:0.0} from the centre line at {c}");
                            }
                        }
                }
            }
        }
    }
}
