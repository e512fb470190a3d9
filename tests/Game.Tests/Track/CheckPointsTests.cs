/*
 * Drives the path-following code over straight 3000-unit patches and checks its distances, patch
 * switches, points and headings. Scene tests build a TrackScene, move along the path with
 * SetNextMidPointandRotation, then read the result back through the path, the patches and the
 * current patch's length, which CheckPointsMainCS holds as static state. The heading tests need no
 * scene and call the angle helpers on a bare CheckPointsMainCS. Expected values follow the code's
 * own arithmetic, such as 57.3 degrees per radian, so a more exact constant would fail them.
 */
using System.Numerics;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

public class CheckPointsTests
{
    /// <summary>
    /// One template is enough: the patches that follow are copies of the same shape, so positions
    /// can be worked out as multiples of 3000. The caller disposes the scene.
    /// </summary>
    private static TrackScene Straight() => new(scene => new[] { TrackScene.StraightTemplate(scene, "Flat") });

    [Fact]
    public void Start_up_loads_the_start_patch_at_0_and_the_next_at_3000()
    {
        using var t = Straight();
        var path = t.Path;
        Assert.Equal(3000f, path.getDefaultPathLength());
        Assert.Equal(1, path.getPatchNumber());
        Assert.Equal(Vector3.Zero, path.getCurrentCPPositions()[1]);
        Assert.Equal(new Vector3(3000, 0, 0), path.getNextCPPositions()[1]);
        // The heading reads 90 until the first SetNextMidPointandRotation call; after one, the
        // same straight patch reads 0.
        Assert.Equal(90f, path.getCurrentAngle());
        Assert.Equal(0f, path.getWaypointAngle());
        Assert.Equal(0f, t.Patches.getCoveredDistance());
        Assert.Equal(new[] { 0f, 3000f }, t.LivePatches().ConvertAll(p => p.Transform.Position.X));
        Assert.Same(t.Patches.getCurrentPatch()!.Transform.Find("CheckPoints")!.Owner, path.getCurrentCPsGroup());
    }

    /// <summary>
    /// The advance is added first and the switch is decided on the new fraction. From 2995 by 10
    /// gives 3005, which leaves 5 over the end; the advance of 10 is then added again, giving 15.
    /// </summary>
    [Theory]
    [InlineData(1000f, 10f, false, 1010f)]
    [InlineData(2989.7f, 10f, false, 2999.7f)] // fraction 0.9999: stays
    [InlineData(2990f, 10f, true, 10f)]        // exactly 1: switches, nothing carried but the repeated advance
    [InlineData(2995f, 10f, true, 15f)]        // 5 over the end plus the advance counted again
    public void Reaching_the_end_of_the_path_switches_and_carries_the_rest_over(float d, float v, bool switches, float expected)
    {
        using var t = Straight();
        // The patch ahead is made a little longer, so the new fraction shows which length it divides by.
        TrackScene.DrawerOf(t.Patches.getNextPatch()!).fPathLength = 3100f;

        // The return value is the distance the caller must go on from: along the old patch if
        // nothing switched, along the new one otherwise.
        float result = t.Path.SetNextMidPointandRotation(d, v);

        Assert.Equal(expected, result, 3);
        if (switches)
        {
            Assert.Equal(2, t.Path.getPatchNumber());
            // Covered distance grows by the length of the patch just left, 3000, and not by the
            // 3100 of the one entered.
            Assert.Equal(3000f, t.Patches.getCoveredDistance());
            Assert.Equal(3100f, CheckPointsMainCS.fPathLength);
            Assert.Equal(expected / 3100f, t.Path.getCurrentPercent(), 6);
            Assert.Equal(3000f, t.Path.getCurrentCPPositions()[1].X);
            Assert.Equal(6000f, t.Path.getNextCPPositions()[1].X);
            // The hand-made points still span 3000, so the fraction of 3100 lands a little short.
            Assert.Equal(3000f + 3000f * expected / 3100f, t.Path.getCurrentMidPoint().X, 2);
            // Stepping comes before the count because the switch alone does not yet show the third
            // patch. The first one is still alive at this point, one patch behind the runner.
            t.Host.Step(); // the new patch appears in the scene
            Assert.Equal(new[] { 0f, 3000f, 6000f }, t.LivePatches().ConvertAll(p => p.Transform.Position.X));
        }
        else
        {
            Assert.Equal(1, t.Path.getPatchNumber());
            Assert.Equal(0f, t.Patches.getCoveredDistance());
            Assert.Equal(expected / 3000f, t.Path.getCurrentPercent(), 6);
            Assert.Equal(expected, t.Path.getCurrentMidPoint().X, 2);
        }
    }

    [Fact]
    public void A_straight_patch_heads_0_along_plus_x()
    {
        using var t = Straight();
        t.Path.SetNextMidPointandRotation(1500f, 5f);
        Assert.Equal(0f, t.Path.getCurrentAngle());
        Vector3 dir = t.Path.getCurrentDirection();
        // The direction is the difference of two samples 0.001 of the path to either side, so its
        // length is 0.002 × 3000 = 6 and it is not a unit vector.
        Assert.Equal(6f, dir.X, 3); // 0.002 of the path
        Assert.Equal(0f, dir.Y);
        Assert.Equal(0f, dir.Z);
        Assert.Equal(new Vector2(1505f, 0f), t.Path.getCurrentMidPoint());

        // At the very start the lower sample is clamped to 0, so the difference spans half as much.
        t.Path.SetNextMidPointandRotation(0f, 0f);
        Assert.Equal(3f, t.Path.getCurrentDirection().X, 3);
        Assert.Equal(0f, t.Path.getCurrentAngle());
    }

    [Fact]
    public void Points_by_fraction_come_from_either_path_with_their_heading()
    {
        using var t = Straight();
        Assert.Equal(new Vector3(1500, 0, 0), t.Path.getCurrentWSPointBasedOnPercent(0.5f));
        // The next patch begins at 3000 in world space, so its halfway point is 3000 + 1500 =
        // 4500.
        Assert.Equal(new Vector3(4500, 0, 0), t.Path.getNextWSPointBasedOnPercent(0.5f));
        Assert.Equal(0f, t.Path.getWaypointAngle());
        // Fractions past 1 continue beyond the end (elements may be placed there).
        Assert.Equal(3150f, t.Path.getCurrentWSPointBasedOnPercent(1.05f).X, 2);
    }

    /// <summary>
    /// The raw angle runs from 0 up to about 360 and is wrapped afterwards. For (0, -1) it is 3π/2
    /// × 57.3 = 269.993, and taking off 360 gives -90.007.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90.00663f)]       // π/2 × 57.3, not 90
    [InlineData(1f, 1f, 45.00331f)]
    [InlineData(0f, -1f, -90.00663f)]     // 269.993 wraps below 180
    [InlineData(-1f, 0f, -179.98674f)]    // π × 57.3 = 180.013 is above 180
    [InlineData(0f, 0f, 0f)]
    public void Headings_use_57_3_degrees_per_radian_and_wrap_above_180(float x, float z, float expected)
    {
        var path = new CheckPointsMainCS();
        // The height of 7 is there to show that the heading depends on x and z alone.
        Assert.Equal(expected, CheckPointsMainCS.wrapHeading(path.PosAngleofVector(new Vector3(x, 7f, z))), 3);
    }

    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(359f, -1f)]
    [InlineData(0f, 0f)]
    public void Wrap_keeps_180_and_turns_anything_above_negative(float angle, float expected) =>
        Assert.Equal(expected, CheckPointsMainCS.wrapHeading(angle), 4);

    [Fact]
    public void Rotating_about_y_flattens_and_uses_57_3()
    {
        var path = new CheckPointsMainCS();
        // The height of 5 must be dropped, and the flat length of 2 turned from x towards z.
        Vector3 r = path.RotateY0Vector(new Vector3(2f, 5f, 0f), 90f);
        float rad = 90f / 57.3f;
        Assert.Equal(2f * MathF.Cos(rad), r.X, 6); // about 0.00023, not 0
        Assert.NotEqual(0f, r.X);
        Assert.Equal(0f, r.Y);
        Assert.Equal(2f * MathF.Sin(rad), r.Z, 6);
    }
}
