/*
 * Pins down the turning directions, angle ranges and parent arithmetic of transforms, with
 * expected values worked out by hand. The first tests use bare rotations; the others build objects
 * in an empty host, set one property and read it back through another, so local and world values
 * check each other. The last test follows names and roots through re-parenting instead of
 * positions. Comparisons allow a small tolerance because the results pass through quaternions.
 */
using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class TransformTests
{
    private static HeadlessHost EmptyHost() => Hosts.Create(_ => { });

    [Fact]
    public void PositiveYawTurnsPlusXTowardsMinusZ()
    {
        // Yaw is a right-handed turn about +y: a quarter turn takes +x to -z and +z to +x.
        var q = Rotation.FromEuler(0, 90, 0);
        VectorAssert.Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
        VectorAssert.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        // Pitch +90 turns forward (+z) down; roll +90 turns +x up.
        VectorAssert.Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(90, 0, 0)));
        VectorAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(0, 0, 90)));
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var composed = Rotation.FromEuler(30, 60, 45);
        // In a quaternion product the right-hand factor turns the vector first, so reading from
        // the right gives z, x, y.
        var byHand = Rotation.FromEuler(0, 60, 0) * Rotation.FromEuler(30, 0, 0) * Rotation.FromEuler(0, 0, 45);
        // No component is zero and the three angles differ, so a swapped order cannot pass by
        // symmetry.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        VectorAssert.Near(Vector3.Transform(v, byHand), Vector3.Transform(v, composed));
        // Step by step: roll first, then pitch, then yaw.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotation.FromEuler(0, 0, 45)), Rotation.FromEuler(30, 0, 0)), Rotation.FromEuler(0, 60, 0));
        VectorAssert.Near(stepwise, Vector3.Transform(v, composed));
    }

    [Theory]
    [InlineData(-10, 370, 0, 350, 10, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(30, 60, 45, 30, 60, 45)]
    [InlineData(0, 0, -0.0001f, 0, 0, 0)]
    [InlineData(0, 720, 360, 0, 0, 0)]
    [InlineData(-45, 180, 10, 315, 180, 10)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = EmptyHost();
        var t = host.Scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // Zero belongs to the range and 360 does not: adding 360 to the tiny negative angle would
        // give about 359.9999, while that case expects 0.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        VectorAssert.Near(new Vector3(ex, ey, ez), e, 1e-3f);
        // The object has no parent, so world angles must read back the same as local ones.
        t.EulerAngles = new Vector3(x, y, z);
        VectorAssert.Near(new Vector3(ex, ey, ez), t.EulerAngles, 1e-3f);
    }

    [Fact]
    public void SettingUpTurnsTheShortestWayFromWorldUp()
    {
        using var host = EmptyHost();
        var t = host.Scene.CreateObject("T").Transform;
        // This up leans towards -x by atan(0.5), about 26.6 degrees.
        var slope = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        t.Up = slope;
        VectorAssert.Near(slope, t.Up);
        // A tilt about z only: forward keeps pointing along +z.
        VectorAssert.Near(Vector3.UnitZ, t.Forward);
        // Straight down is the opposite of world up, where no single shortest turn exists; only
        // the resulting up is checked, not the heading.
        t.Up = -Vector3.UnitY;
        VectorAssert.Near(-Vector3.UnitY, t.Up);
        t.Up = Vector3.UnitY;
        // The turn is measured from world up and not from the current rotation, so nothing of the
        // half turn before may remain.
        VectorAssert.Near(Vector3.Zero, t.LocalEulerAngles);
    }

    [Fact]
    public void PositionsThroughARotatedScaledParent()
    {
        using var host = EmptyHost();
        var scene = host.Scene;
        var parent = scene.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("Child", parent).Transform;

        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then turn, then move: (1,0,0) becomes (2,0,0), the yaw makes it (0,0,-2), and the
        // parent's position gives (10,0,-2).
        VectorAssert.Near(new Vector3(10, 0, -2), child.Position);
        VectorAssert.Near(new Vector3(0, 90, 0), child.EulerAngles, 1e-3f);

        child.Position = new Vector3(10, 0, 4);
        // The same steps undone in reverse: less the parent's position it is (0,0,4), turned back
        // (-4,0,0), halved (-2,0,0).
        VectorAssert.Near(new Vector3(-2, 0, 0), child.LocalPosition);
        VectorAssert.Near(child.Position, parent.TransformPoint(child.LocalPosition));
        VectorAssert.Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // World rotation set through the parent.
        child.Rotation = Quaternion.Identity;
        // The local yaw has to cancel the parent's 90 degrees, and -90 reads back as 270.
        VectorAssert.Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-3f);
        VectorAssert.Near(Vector3.UnitX, child.Right);

        // Moving the parent carries the child; a grandchild follows both.
        var grandchild = scene.CreateObject("Grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        Vector3 before = grandchild.Position;
        parent.LocalPosition += new Vector3(0, 5, 0);
        VectorAssert.Near(before + new Vector3(0, 5, 0), grandchild.Position);

        // Re-parenting keeps the world placement when asked to.
        Vector3 world = grandchild.Position;
        Quaternion worldRot = grandchild.Rotation;
        grandchild.SetParent(null, keepWorld: true);
        VectorAssert.Near(world, grandchild.Position);
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 counts as equal.
        Assert.True(Quaternion.Dot(worldRot, grandchild.Rotation) is > 0.9999f or < -0.9999f);
        // With no parent left to supply it, the former parent's scale of 2 must move into the
        // local scale.
        VectorAssert.Near(new Vector3(2, 2, 2), grandchild.LocalScale);
    }

    [Fact]
    public void FindsByPathAndKeepsRootsWhenReparented()
    {
        using var host = EmptyHost();
        var scene = host.Scene;
        var hud = scene.CreateObject("HUDMainGroup");
        var group = scene.CreateObject("HUDGroup", hud);
        // Switched off so that the lookups below also show that paths reach inactive objects.
        scene.CreateObject("HUDPause", group).SetActive(false);
        var loose = scene.CreateObject("Loose");

        Assert.NotNull(scene.Find("HUDMainGroup/HUDGroup/HUDPause"));
        Assert.Equal("HUDPause", hud.Transform.Find("HUDGroup/HUDPause")!.Name);
        Assert.Null(scene.Find("HUDGroup/HUDPause")); // a path starts at a root

        // A root moved under another object is no longer a root, and a child moved out becomes one.
        loose.Transform.SetParent(group.Transform);
        Assert.DoesNotContain(loose, scene.Roots);
        Assert.NotNull(scene.Find("HUDMainGroup/HUDGroup/Loose"));
        group.Transform.SetParent(null);
        Assert.Contains(group, scene.Roots);
        Assert.NotNull(scene.Find("HUDGroup/HUDPause"));
    }
}
