using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>State the engine keeps to save work per step must always read as if it were computed afresh.</summary>
public class CachedStateTests
{
    [Fact]
    public void PendingTurnsGiveTheRotationOfTurningAtOnce()
    {
        using var host = Hosts.Create(_ => { });
        var t = host.Scene.CreateObject("Spinner").Transform;
        var child = host.Scene.CreateObject("Arm", t).Transform;
        child.LocalPosition = Vector3.UnitX;

        var expected = Quaternion.Identity;
        void Turn(Vector3 e, int times)
        {
            for (int i = 0; i < times; i++)
            {
                t.Rotate(e);
                expected = Quaternion.Normalize(expected * Rotation.FromEuler(e));
            }
        }
        // Angle in radians between the spinner's rotation and turning one by one.
        float Off() => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, t.LocalRotation))));

        // A few pending turns, as a drawn spinner has between two frames: bit for bit the same.
        Turn(new Vector3(0, 7.9999f, 0), 3);
        Turn(new Vector3(0, 3.2f, 0), 8);
        Assert.Equal(expected, t.LocalRotation);
        Turn(new Vector3(1f, 3.2f, 0), 5);
        Assert.Equal(Rotation.ToEuler(expected), t.LocalEulerAngles);

        // Long runs, as a pickup nobody looks at gathers, about a level and a tilted axis: the same to float
        // accuracy (one turn too many or too few would be off by 0.05 radians or more).
        expected = t.LocalRotation;
        Turn(new Vector3(0, 7.9999f, 0), 3000);
        Turn(new Vector3(0, 3.2f, 0), 17);
        Assert.InRange(Off(), 0f, 1e-3f);
        expected = t.LocalRotation;
        Turn(new Vector3(1f, 3.2f, 0), 4999);
        Assert.InRange(Off(), 0f, 1e-3f);

        // A child's world placement sees the turns too; a written rotation replaces the pending ones.
        t.LocalRotation = Quaternion.Identity;
        Turn(new Vector3(0, 10f, 0), 9);
        expected = Quaternion.Identity;
        for (int i = 0; i < 9; i++) expected = Quaternion.Normalize(expected * Rotation.FromEuler(0, 10f, 0));
        VectorAssert.Near(Vector3.Transform(Vector3.UnitX, expected), child.Position);
        VectorAssert.Near(new Vector3(0, 0, -1), child.Position, 1e-3f);
    }

    [Fact]
    public void KeptAngleConversionsReadAsConvertedAfresh()
    {
        // Three transforms written and read in an interleaved order from a few angles, as a runner's shadow and
        // probes are (the same angles on several objects, some read between, some turned to a ground normal):
        // every rotation and every angle read back is bit for bit what converting afresh gives.
        using var host = Hosts.Create(_ => { });
        var ts = new[] { host.Scene.CreateObject("A").Transform, host.Scene.CreateObject("B").Transform, host.Scene.CreateObject("C").Transform };
        var angles = new[] { new Vector3(0, 12.5f, 0), new Vector3(0, 347.25f, 0), new Vector3(3, 90, -2), new Vector3(0, -12.5f, 0), new Vector3(-0f, 0, 0), Vector3.Zero };
        var ups = new[] { Vector3.UnitY, new Vector3(0.1f, 1, 0), new Vector3(0, 1, -0.3f) };
        var rng = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            var t = ts[rng.Next(ts.Length)];
            switch (rng.Next(3))
            {
                case 0:
                    var e = angles[rng.Next(angles.Length)];
                    t.LocalEulerAngles = e;
                    Assert.Equal(Rotation.FromEuler(e), t.LocalRotation);
                    break;
                case 1:
                    var up = ups[rng.Next(ups.Length)];
                    t.Up = up;
                    Assert.Equal(Quaternion.Normalize(Rotation.FromToRotation(Vector3.UnitY, up)), t.LocalRotation);
                    break;
                default:
                    Assert.Equal(Rotation.ToEuler(t.LocalRotation), t.LocalEulerAngles);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(359.99997f)]
    [InlineData(-359.99997f)]
    [InlineData(360f)]
    [InlineData(-360f)]
    [InlineData(725.5f)]
    [InlineData(-1e-30f)]
    [InlineData(-180f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void WrappedAnglesAreTheRemainderBroughtIntoOneTurn(float degrees)
    {
        // The wrap skips the division within a turn either way; what it gives must be the remainder's result.
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        Assert.Equal(BitConverter.SingleToInt32Bits(r), BitConverter.SingleToInt32Bits(MathUtil.WrapDegrees(degrees)));
    }

    private sealed class Hits : Component
    {
        public readonly List<(long Step, string Other)> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add((Time.FixedStepCount, other.SceneObject.Name));
    }

    private static SceneObject Trigger(Scene.Scene s, string name, Vector3 at, Transform? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().IsTrigger = true;
        o.AddComponent<Hits>();
        return o;
    }

    [Fact]
    public void StillVolumesMovedLaterAreStillMetAndInColliderOrder()
    {
        using var host = Hosts.Create(s =>
        {
            // A row of still triggers far from the body, so the sorted list has something to skip.
            for (int i = 0; i < 40; i++) Trigger(s, "Far" + i, new Vector3(1000 + i * 10, 0, 0));
            var group = s.CreateObject("Group");
            Trigger(s, "Late", new Vector3(500, 0, 0));
            Trigger(s, "Grouped", new Vector3(600, 0, 0), group.Transform);
            var body = s.CreateObject("Body");
            body.AddComponent<BoxCollider>();
            body.AddComponent<Rigidbody>();
            body.AddComponent<Hits>();
        });
        var body = host.Scene.Find("Body")!.GetComponent<Hits>()!;
        host.RunFrames(30);
        Assert.Empty(body.Entered);

        // Moved onto the body directly and through a parent, in the same step: both met, in creation order.
        host.Scene.Find("Late")!.Transform.Position = Vector3.Zero;
        host.Scene.Find("Group")!.Transform.Position = new Vector3(-600, 0, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "Late", "Grouped" }, body.Entered.ConvertAll(e => e.Other));
        Assert.Equal(body.Entered[0].Step, body.Entered[1].Step);
    }

    private static Mesh Slab(Vector3 c, float half)
    {
        var b = new MeshBuilder();
        b.AddQuad(c + new Vector3(-half, 0, -half), c + new Vector3(-half, 0, half), c + new Vector3(half, 0, half), c + new Vector3(half, 0, -half), Color.White);
        return b.Build("slab");
    }

    [Fact]
    public void WideVolumesAndMeshesReplacedInPlaceAreMet()
    {
        using var host = Hosts.Create(s =>
        {
            // Narrow still triggers far off make the 300-unit strip and the mesh count as wide.
            for (int i = 0; i < 40; i++) Trigger(s, "Far" + i, new Vector3(5000 + i * 10, 0, 0));
            Trigger(s, "Strip", new Vector3(170, 0, 0)).GetComponent<BoxCollider>()!.Size = new Vector3(300, 1, 1);
            var ground = s.CreateObject("Ground");
            var mesh = ground.AddComponent<MeshCollider>();
            mesh.Mesh = Slab(new Vector3(100, -50, 0), 200);
            mesh.IsTrigger = true;
            var body = s.CreateObject("Body");
            body.AddComponent<BoxCollider>();
            body.AddComponent<Rigidbody>();
            body.AddComponent<Hits>();
        });
        var body = host.Scene.Find("Body")!;
        var hits = body.GetComponent<Hits>()!;
        host.RunFrames(30);
        Assert.Empty(hits.Entered);

        // The body steps onto the strip while the ground's mesh is replaced by one at its height: both met, in order.
        var slab = Slab(new Vector3(100, 0, 0), 200);
        host.Scene.Find("Ground")!.GetComponent<MeshCollider>()!.Mesh!.Replace(slab.Vertices, slab.Indices);
        body.Transform.Position = new Vector3(100, 0, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "Strip", "Ground" }, hits.Entered.ConvertAll(e => e.Other));
        Assert.Equal(hits.Entered[0].Step, hits.Entered[1].Step);
    }

    [Fact]
    public void StillVolumesThatMoveEveryStepAreMetWhenTheyArrive()
    {
        const int count = 30;
        using var host = Hosts.Create(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.LocalPosition = new Vector3(10, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 200);
            wall.AddComponent<Rigidbody>();
            wall.AddComponent<Hits>();
            // Many creeping triggers keep the broad phase rebuilding; each must still arrive exactly once.
            for (int i = 0; i < count; i++)
                Trigger(s, "Creeper" + i, new Vector3(-i * 0.5f, 0, i * 3f)).AddComponent<FixedMover>().StepOffset = new Vector3(0.25f, 0, 0);
        });
        var wall = host.Scene.Find("Wall")!.GetComponent<Hits>()!;
        host.RunUntil(() => host.World.Time.FixedStepCount >= 200);

        Assert.Equal(count, wall.Entered.Count);
        for (int i = 0; i < count; i++)
        {
            // Creeper i starts at x = −0.5·i and touches the wall (x ≥ 9) in fixed step (9 + 0.5·i) / 0.25,
            // while the step counter still shows the steps before it.
            long step = wall.Entered.Find(e => e.Other == "Creeper" + i).Step;
            Assert.Equal(35 + 2 * i, step);
        }
    }

    [Fact]
    public void AVolumeMovesWithTheBodyItIsPutUnderOrGiven()
    {
        using var host = Hosts.Create(s =>
        {
            Trigger(s, "Gate", new Vector3(5, 0, 0));
            Trigger(s, "Post", new Vector3(0, 0, 20));
            s.CreateObject("Crate").AddComponent<BoxCollider>();
            var cart = s.CreateObject("Cart");
            cart.AddComponent<Rigidbody>();
            cart.AddComponent<FixedMover>().StepOffset = new Vector3(0.25f, 0, 0);
            var bin = s.CreateObject("Bin");
            bin.Transform.LocalPosition = new Vector3(0, 0, 20);
            bin.AddComponent<BoxCollider>();
        });
        var gate = host.Scene.Find("Gate")!.GetComponent<Hits>()!;
        var post = host.Scene.Find("Post")!.GetComponent<Hits>()!;
        host.RunFrames(10);
        Assert.Empty(gate.Entered);
        Assert.Empty(post.Entered);

        // Put under the moving cart, the crate is carried by its body into the gate.
        host.Scene.Find("Crate")!.Transform.SetParent(host.Scene.Find("Cart")!.Transform);
        host.RunFrames(40);
        Assert.Equal(new[] { "Crate" }, gate.Entered.ConvertAll(e => e.Other));
        // Given a body of its own, the bin standing in the post now touches it.
        host.Scene.Find("Bin")!.AddComponent<Rigidbody>();
        host.RunFrames(2);
        Assert.Equal(new[] { "Bin" }, post.Entered.ConvertAll(e => e.Other));
    }

    [Fact]
    public void LineCastsFollowLayerChanges()
    {
        using var host = Hosts.Create(s => s.CreateObject("Slab").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10));
        var slab = host.Scene.Find("Slab")!;
        var physics = host.Scene.Physics;
        Vector3 from = new(0, 5, 0), to = new(0, -5, 0);

        Assert.False(physics.Linecast(from, to, out _, 1 << 9));
        slab.Layer = 9;
        Assert.True(physics.Linecast(from, to, out var hit, 1 << 9));
        Assert.Equal(0.5f, hit.Point.Y, 4);
        slab.Layer = 4;
        Assert.False(physics.Linecast(from, to, out _, 1 << 9));
        Assert.True(physics.Linecast(from, to, out _, (1 << 9) | (1 << 4)));
    }

    [Fact]
    public void StepsFollowActivationThroughReParenting()
    {
        var journal = new Journal();
        using var host = Hosts.Create(s =>
        {
            s.CreateObject("Off").SetActive(false);
            s.CreateObject("On");
            var walker = s.CreateObject("Walker");
            walker.AddComponent<StepProbe>().Journal = journal;
        });
        var walker = host.Scene.Find("Walker")!;
        host.RunFrames(6);
        int steps = journal.With("fixed").Count;
        Assert.True(steps > 0);

        walker.Transform.SetParent(host.Scene.Find("Off")!.Transform);
        Assert.False(walker.ActiveInHierarchy);
        host.RunFrames(6);
        Assert.Equal(steps, journal.With("fixed").Count);

        walker.Transform.SetParent(host.Scene.Find("On")!.Transform);
        host.Scene.Find("On")!.SetActive(false);
        host.Scene.Find("On")!.SetActive(true);
        Assert.True(walker.GetComponent<StepProbe>()!.IsActiveAndEnabled);
        host.RunFrames(6);
        Assert.True(journal.With("fixed").Count > steps);
    }

    [Fact]
    public void NumbersShownOnALabelReadAsTheirTextAndCountAsChangesOnlyWhenTheyDiffer()
    {
        using var host = Hosts.Create(s => s.CreateObject("Score").AddComponent<TextLabel>().Text = "12");
        var label = host.Scene.Find("Score")!.GetComponent<TextLabel>()!;
        int v = label.Version;

        label.SetNumber(12);
        Assert.Equal(v, label.Version);
        label.SetNumber(13);
        label.SetNumber(-1250);
        Assert.Equal(v + 2, label.Version);
        Assert.Equal("-1250", label.Text);
        label.Text = "-1250";
        Assert.Equal(v + 2, label.Version);
        label.SetNumber(7);
        label.Text = "seven";
        Assert.Equal("seven", label.Text);
        Assert.Equal(v + 4, label.Version);
    }
}
