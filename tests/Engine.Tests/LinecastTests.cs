/*
 * Checks that line and ray queries against a scene's volumes report the first hit, with its
 * object, point, normal and distance. Each test lets Hosts.Create fill a scene through a callback
 * and then queries host.Scene.Physics, often with no step between a change and the query, since
 * changes must count at once. Tests that call RunFrames first do so to let steps pass, so that
 * both settled and freshly moved volumes are queried. Expected values are worked out from the
 * shapes, while the last test compares each answer with a plain pass over the colliders.
 */
using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class LinecastTests
{
    /// <summary>
    /// Bit 9 alone (1 &lt;&lt; 9), the mask that picks out the layer Build gives to the slope.
    /// </summary>
    private const int Ground = 0x200;

    /// <summary>A 2-unit crate at the origin, a turned beam, a scaled ball and a ground slope on layer 9.</summary>
    private static void Build(Scene.Scene s)
    {
        var crate = s.CreateObject("Crate");
        crate.AddComponent<BoxCollider>().Size = new Vector3(2);

        var beam = s.CreateObject("Beam");
        beam.Transform.LocalPosition = new Vector3(0, 0, 40);
        // The quarter turn lays the 4-unit side along z, so the beam covers z 38 to 42. A query
        // that ignored the turn would meet it at 40.5.
        beam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        beam.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);

        var ball = s.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(30, 0, 0);
        // The scale takes the ball's top to y = 1, so a query that ignored it would stop at half
        // that height.
        ball.Transform.LocalScale = new Vector3(2);
        ball.AddComponent<SphereCollider>();

        // Rises half a unit per unit along x from x = 10 to 20; the object sits 1 unit up.
        var slope = new Mesh("Slope",
            new[] { new Vector3(10, 0, -5), new Vector3(10, 0, 5), new Vector3(20, 5, 5), new Vector3(20, 5, -5) },
            new[] { 0, 1, 2, 0, 2, 3 });
        var ground = s.CreateObject("Ground");
        ground.Layer = 9;
        ground.Transform.LocalPosition = new Vector3(0, 1, 0);
        ground.AddComponent<MeshCollider>().Mesh = slope;

        var off = s.CreateObject("Off");
        off.Transform.LocalPosition = new Vector3(0, 0, -20);
        // It sits right across the "switched-off volume" line, so being disabled is all that keeps
        // that case from a hit.
        off.AddComponent<BoxCollider>().Enabled = false;
    }

    /// <summary>
    /// A rise of 0.5 per unit along x gives the upward normal (−0.5, 1, 0) before scaling. The case
    /// from below expects its negative: the reported normal faces the side the line comes from.
    /// </summary>
    private static readonly Vector3 SlopeNormal = Vector3.Normalize(new Vector3(-0.5f, 1, 0));

    /// <summary>
    /// Columns: name, start, end, layer mask, expected object, hit point, hit normal. A null object
    /// means a miss; the test then returns before reading point and normal, so they stay default.
    /// "nearest of two" runs along y = 0 through crate and ball and passes under the slope, whose
    /// lowest edge is at y = 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, string?, Vector3, Vector3> Cases => new()
    {
        { "crate from above", new(0, 5, 0), new(0, -5, 0), PhysicsWorld.AllLayers, "Crate", new(0, 1, 0), Vector3.UnitY },
        { "crate from the side", new(-5, 0.5f, 0), new(5, 0.5f, 0), PhysicsWorld.AllLayers, "Crate", new(-1, 0.5f, 0), -Vector3.UnitX },
        { "turned beam end", new(0, 0, 50), new(0, 0, 30), PhysicsWorld.AllLayers, "Beam", new(0, 0, 42), Vector3.UnitZ },
        { "scaled ball", new(30, 5, 0), new(30, -5, 0), PhysicsWorld.AllLayers, "Ball", new(30, 1, 0), Vector3.UnitY },
        { "nearest of two", new(-10, 0, 0), new(40, 0, 0), PhysicsWorld.AllLayers, "Crate", new(-1, 0, 0), -Vector3.UnitX },
        { "slope probe", new(14, 20, 0), new(14, -20, 0), Ground, "Ground", new(14, 3, 0), SlopeNormal },
        { "slope from below faces down", new(14, -20, 0), new(14, 20, 0), Ground, "Ground", new(14, 3, 0), -SlopeNormal },
        { "mask leaves out the crate", new(0, 5, 0), new(0, -5, 0), Ground, null, default, default },
        { "mask leaves out the ground", new(14, 20, 0), new(14, -20, 0), 1, null, default, default },
        { "line stops short", new(0, 5, 0), new(0, 1.5f, 0), PhysicsWorld.AllLayers, null, default, default },
        { "switched-off volume", new(0, 5, -20), new(0, -5, -20), PhysicsWorld.AllLayers, null, default, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LinecastGivesTheFirstHitWithPointAndNormal(string name, Vector3 from, Vector3 to, int mask, string? expected, Vector3 point, Vector3 normal)
    {
        using var host = Hosts.Create(Build);
        bool hit = host.Scene.Physics.Linecast(from, to, out RayHit info, mask);
        // Compared as one bool so the case name is shown both for a missed hit and for one that
        // should not be there.
        Assert.True(hit == (expected != null), name);
        if (expected == null) return;
        Assert.Equal(expected, info.SceneObject.Name);
        VectorAssert.Near(point, info.Point);
        VectorAssert.Near(normal, info.Normal);
        // The distance is in world units from the start, not a fraction of the line: 4 for the
        // crate from above, though that line is 10 long.
        Assert.Equal(Vector3.Distance(from, point), info.Distance, 3);
    }

    /// <summary>A plane y = 0.1·x + 0.05·z over x 0…50, z −10…10, in 20 × 8 quads (320 triangles).</summary>
    private static Mesh Terrain()
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        const int nx = 20, nz = 8;
        // Lays down 21 × 9 corners, 2.5 apart, row by row along x. The index sums below depend on
        // this order.
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = i * 2.5f, z = -10 + j * 2.5f;
                verts.Add(new Vector3(x, 0.1f * x + 0.05f * z, z));
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // a and b are neighbours along x, c and d the same pair one row further in z; the
                // first quad is 0, 1, 21, 22. Both triangles are wound to face up, as the expected
                // normal needs.
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                idx.AddRange(new[] { a, c, d, a, d, b });
            }
        return new Mesh("Terrain", verts.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// The last pair of values falls on a corner shared by several triangles (x = 5 · 2.5, z = −10
    /// + 4 · 2.5), where a search that is too strict at borders could slip between them. The second
    /// and third lie close to the mesh's edges.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0.2f)]
    [InlineData(24.99f, -9.9f)]
    [InlineData(49.9f, 9.9f)]
    [InlineData(12.5f, 0f)] // on grid lines
    public void LinecastOnALargeMeshFindsTheSurfaceEverywhere(float x, float z)
    {
        using var host = Hosts.Create(s => s.CreateObject("Terrain").AddComponent<MeshCollider>().Mesh = Terrain());
        var physics = host.Scene.Physics;
        Assert.True(physics.Linecast(new Vector3(x, 20, z), new Vector3(x, -100, z), out var hit));
        VectorAssert.Near(new Vector3(x, 0.1f * x + 0.05f * z, z), hit.Point, 1e-3f);
        VectorAssert.Near(Vector3.Normalize(new Vector3(-0.1f, 1, -0.05f)), hit.Normal, 1e-3f);
        // Thirty units further in z is at least 20.1, past the mesh's edge at 10, so this line
        // must miss.
        Assert.False(physics.Linecast(new Vector3(x, 20, z + 30), new Vector3(x, -100, z + 30), out _));
    }

    [Fact]
    public void ASlantedLineAcrossALargeMeshHitsWhereItFirstMeetsIt()
    {
        using var host = Hosts.Create(s =>
        {
            var terrain = s.CreateObject("Terrain");
            // With the object off the origin, world and mesh coordinates differ, so a query that
            // mixed them up would show.
            terrain.Transform.LocalPosition = new Vector3(100, 0, 0);
            terrain.AddComponent<MeshCollider>().Mesh = Terrain();
        });
        // From (5, 20, −8) to (45, −20, 8) in the mesh's own frame: it meets y = 0.1x + 0.05z at t = 19.9 / 44.8.
        var offset = new Vector3(100, 0, 0);
        // About 0.444, which puts the hit near x = 22.8, z = −0.9 in the mesh's frame, well away
        // from its borders.
        float t = 19.9f / 44.8f;
        var expected = new Vector3(5 + 40 * t, 20 - 40 * t, -8 + 16 * t) + offset;
        Assert.True(host.Scene.Physics.Linecast(new Vector3(5, 20, -8) + offset, new Vector3(45, -20, 8) + offset, out var hit));
        VectorAssert.Near(expected, hit.Point, 1e-3f);
    }

    [Fact]
    public void RaycastRespectsItsLengthAndFollowsMovedVolumes()
    {
        using var host = Hosts.Create(Build);
        var physics = host.Scene.Physics;
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        // The crate's top is at y = 1, 4 units below the start, so 3.9 falls short and 4.1 reaches
        // it.
        Assert.False(physics.Raycast(down, out _, 3.9f));
        Assert.True(physics.Raycast(down, out var hit, 4.1f));
        Assert.Equal(4f, hit.Distance, 3);

        // Queries see placements changed since the last step, without waiting for one.
        host.Scene.Find("Crate")!.Transform.Position = new Vector3(0, -2, 0);
        Assert.True(physics.Raycast(down, out hit, 10f));
        Assert.Equal(-1f, hit.Point.Y, 3);
        host.Scene.Find("Ground")!.Transform.LocalPosition = new Vector3(0, 2, 0);
        // The slope is 2 up at x = 14 and the object now adds 2 more, hence 4.
        Assert.True(physics.Linecast(new Vector3(14, 20, 0), new Vector3(14, -20, 0), out hit, Ground));
        Assert.Equal(4f, hit.Point.Y, 3);
        Assert.True(MathUtil.Approximately(1f, hit.Normal.Length()));

        // A changed size counts at once too.
        host.Scene.Find("Crate")!.GetComponent<BoxCollider>()!.Size = new Vector3(6);
        // The box grows about its centre: −2 + 6 / 2 = 1.
        Assert.True(physics.Raycast(down, out hit, 10f));
        Assert.Equal(1f, hit.Point.Y, 3);

        // A volume on a child follows its parent's moves and scale.
        var shelf = host.Scene.CreateObject("Shelf");
        // The item itself is not touched after this; what follows changes its parent. A world
        // placement remembered for the item has to give way each time: its top goes from 0.5 to 2
        // once the scale is 4.
        host.Scene.CreateObject("Item", shelf).AddComponent<BoxCollider>();
        shelf.Transform.Position = new Vector3(50, 0, 0);
        var atShelf = new Ray(new Vector3(50, 5, 0), -Vector3.UnitY);
        Assert.True(physics.Raycast(atShelf, out hit, 10f));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        shelf.Transform.LocalScale = new Vector3(4);
        Assert.True(physics.Raycast(atShelf, out hit, 10f));
        Assert.Equal(2f, hit.Point.Y, 3);
        shelf.Transform.Position = new Vector3(60, 0, 0);
        // At scale 4 the item now covers x 58 to 62, so nothing is left under x = 50.
        Assert.False(physics.Raycast(atShelf, out _, 10f));
        Assert.True(physics.Raycast(new Ray(new Vector3(60, 5, 0), -Vector3.UnitY), out hit, 10f));
        Assert.Equal("Item", hit.SceneObject.Name);
    }

    [Fact]
    public void OfTwoEquallyNearVolumesTheOneMadeFirstIsHit()
    {
        using var host = Hosts.Create(s =>
        {
            // Twins in one place among still crates and a long strip, made in the order "Second" sorts after "First".
            for (int i = 0; i < 20; i++) s.CreateObject("Crate" + i).Transform.LocalPosition = new Vector3(100 + 3 * i, 0, 0);
            // These boxes, and the strip's, are added before the twins', so neither twin comes
            // first among the volumes and the tie is decided deep in the list.
            foreach (var o in s.Objects.ToArray()) o.AddComponent<BoxCollider>();
            var strip = s.CreateObject("Strip");
            strip.Transform.LocalPosition = new Vector3(0, 0, 50);
            strip.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 1);
            s.CreateObject("First").AddComponent<BoxCollider>();
            s.CreateObject("Second").AddComponent<BoxCollider>();
        });
        // Steps have to run before the query so that the twins count as still volumes.
        host.RunFrames(3);
        var physics = host.Scene.Physics;
        Assert.True(physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), out var hit));
        Assert.Equal("First", hit.SceneObject.Name);
        // Moved away and back since the last step (so tested apart from the still ones), it is still the first.
        host.Scene.Find("First")!.Transform.Position = new Vector3(30, 0, 0);
        host.Scene.Find("First")!.Transform.Position = Vector3.Zero;
        Assert.True(physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), out hit));
        Assert.Equal("First", hit.SceneObject.Name);
    }
    [Fact]
    public void AMeshParkedSwitchedOffIsPassedOverAndFoundWhereItIsSwitchedOnAgain()
    {
        using var host = Hosts.Create(Build);
        host.RunFrames(3);
        var physics = host.Scene.Physics;
        var ground = host.Scene.Find("Ground")!;
        // Both lines cross the slope at x = 14 but lie 100 apart in z, while the slope is 10 deep,
        // so one placement cannot answer for the other. The Ground mask keeps the crate and the
        // newcomer out of the answers.
        var probe = (from: new Vector3(14, 20, 0), to: new Vector3(14, -20, 0));
        var moved = (from: new Vector3(14, 20, 100), to: new Vector3(14, -20, 100));
        Assert.True(physics.Linecast(probe.from, probe.to, out _, Ground));

        // What a pool does with a patch behind the runner: off, moved ahead while off, on again there.
        ground.SetActive(false);
        // A volume added meanwhile has the lists built again, without the switched-off mesh.
        host.Scene.CreateObject("Newcomer").AddComponent<BoxCollider>();
        host.RunFrames(2);
        Assert.False(physics.Linecast(probe.from, probe.to, out _, Ground));
        ground.Transform.Position = new Vector3(0, 1, 100);
        host.RunFrames(2);
        // The mesh already stands on this line but is still off, so moving it must not bring it
        // back.
        Assert.False(physics.Linecast(moved.from, moved.to, out _, Ground));
        ground.SetActive(true);
        // No frame runs after switching on, so that alone must make the mesh findable at its new
        // place. The height stays 3 because the move changed z alone.
        Assert.True(physics.Linecast(moved.from, moved.to, out var hit, Ground));
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.False(physics.Linecast(probe.from, probe.to, out _, Ground));
        // Switched off without moving, then on again before the lists were rebuilt.
        ground.GetComponent<MeshCollider>()!.Enabled = false;
        Assert.False(physics.Linecast(moved.from, moved.to, out _, Ground));
        ground.GetComponent<MeshCollider>()!.Enabled = true;
        host.RunFrames(2);
        Assert.True(physics.Linecast(moved.from, moved.to, out _, Ground));
    }
    [Fact]
    public void StillVolumesMovedInPlayAreFoundWhereTheyWentAndNoLongerWhereTheyWere()
    {
        using var host = Hosts.Create(s =>
        {
            // Unit boxes 10 apart: a vertical line at x = 10 · i can meet crate i and none of its
            // neighbours.
            for (int i = 0; i < 40; i++)
            {
                var crate = s.CreateObject("Crate" + i);
                crate.Transform.LocalPosition = new Vector3(10 * i, 0, 0);
                crate.AddComponent<BoxCollider>();
            }
            var strip = s.CreateObject("Strip");
            strip.Transform.LocalPosition = new Vector3(0, 0, 50);
            strip.AddComponent<BoxCollider>().Size = new Vector3(900, 1, 1);
        });
        host.RunFrames(3);
        var physics = host.Scene.Physics;
        // Names the volume under (x, z), or gives null when the line from y = 5 to −5 meets
        // nothing.
        string? Down(float x, float z) =>
            physics.Linecast(new Vector3(x, 5, z), new Vector3(x, -5, z), out var hit) ? hit.SceneObject.Name : null;

        // A pool's worth placed ahead at once (more than ever sat unsorted before), between queries and steps.
        for (int i = 0; i < 30; i++) host.Scene.Find("Crate" + i)!.Transform.Position = new Vector3(2000 + 10 * i, 0, 0);
        Assert.Equal("Crate5", Down(2050, 0));
        host.RunFrames(2);
        for (int i = 0; i < 40; i++)
        {
            // Old and new places are both probed: a volume left at its old place shows as a name
            // where null is due, and the ten crates that stayed must still be there.
            Assert.Equal(i < 30 ? null : "Crate" + i, Down(10 * i, 0));
            if (i < 30) Assert.Equal("Crate" + i, Down(2000 + 10 * i, 0));
        }
        // The long strip moved out past them all; one crate moved step after step is found at every step.
        host.Scene.Find("Strip")!.Transform.Position = new Vector3(3000, 0, 50);
        // The strip now covers x 2550 to 3450, so this probe, 400 from its centre, is met because
        // of its length.
        Assert.Equal("Strip", Down(3400, 50));
        Assert.Null(Down(0, 50));
        var mover = host.Scene.Find("Crate35")!.Transform;
        for (int f = 0; f < 12; f++)
        {
            mover.Position = new Vector3(5000 + f, 0, 0);
            host.Step();
            // A placement one round old would end at 5000 + f − 0.5 and miss this probe.
            Assert.Equal("Crate35", Down(5000 + f, 0));
            Assert.Null(Down(350, 0));
        }
    }

    [Fact]
    public void AFieldOfStillVolumesMovedAboutFindsWhatTestingEveryVolumeFinds()
    {
        // Mostly short crates with a few long beams among them (all in one sorted list), moved about between
        // queries and steps: far back, far ahead, in among the others, the long ones too, and back again.
        var rng = new Random(7);
        using var host = Hosts.Create(s =>
        {
            for (int i = 0; i < 60; i++)
            {
                var crate = s.CreateObject("Box" + i);
                crate.Transform.LocalPosition = new Vector3(rng.Next(0, 600), 0, rng.Next(-3, 4));
                // Boxes 0, 12, 24, 36 and 48 are 30 long, the others 2 to 6.
                float length = i % 12 == 0 ? 30 : 2 + i % 5;
                crate.AddComponent<BoxCollider>().Size = new Vector3(length, 1, 1);
            }
        });
        host.RunFrames(2);
        var physics = host.Scene.Physics;

        // The reference answer: tests each active collider and keeps the smallest t. The strict
        // comparison leaves a tie with the earlier collider, which matters because overlapping
        // boxes share one top height and tie under a downward line; Linecast must settle ties the
        // same way.
        string? Tested(Vector3 a, Vector3 b)
        {
            float best = float.MaxValue;
            string? name = null;
            foreach (var c in physics.Colliders)
                if (c.IsActiveAndEnabled && c.IntersectSegment(a, b, out float t, out _) && t < best) { best = t; name = c.SceneObject.Name; }
            return name;
        }

        for (int round = 0; round < 40; round++)
        {
            for (int m = 0; m < 4; m++)
            {
                // Every third round picks among the five long boxes, which would otherwise seldom
                // move.
                int i = round % 3 == 0 ? 12 * rng.Next(0, 5) : rng.Next(0, 60);
                // One move in four goes far back, one in four far ahead, the rest in among the
                // others.
                float x = rng.Next(4) switch { 0 => -2000, 1 => 3000, _ => rng.Next(0, 600) };
                host.Scene.Find("Box" + i)!.Transform.Position = new Vector3(x + rng.Next(0, 50), 0, rng.Next(-3, 4));
            }
            // Odd rounds query moves that no step has followed yet.
            if (round % 2 == 0) host.Step();
            for (int q = 0; q < 30; q++)
            {
                // The boxes reach z = ±3.5, so lines at ±4 pass beside them all; misses have to
                // agree too.
                float x = rng.Next(-2100, 3100), z = rng.Next(-4, 5);
                var down = (new Vector3(x, 5, z), new Vector3(x, -5, z));
                // At y = 0.2 the line runs below the tops at 0.5 and can meet several boxes in a
                // row, so the nearest must be chosen.
                var along = (new Vector3(x, 0.2f, z), new Vector3(x + rng.Next(5, 120), 0.2f, z));
                foreach (var (a, b) in new[] { down, along })
                {
                    string? found = physics.Linecast(a, b, out var hit) ? hit.SceneObject.Name : null;
                    Assert.Equal(Tested(a, b), found);
                }
            }
        }
    }
}
