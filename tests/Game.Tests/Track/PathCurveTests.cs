/*
 * Pins down the arithmetic that turns a patch's markers into its running curve. Markers are
 * ordered by name and flattened, gain an extra control point at either end, and are resampled into
 * 53 points that lie evenly along the curve. The spline passes through all control points but the
 * outer two, which shape the ends. Expected values are small enough to be worked out by hand, and
 * repeated preparation must give identical results.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

public class PathCurveTests
{
    // Five control points: x rises by 1 per point, y has one bump at the middle point.
    private static readonly Vector3[] Bump =
    {
        new(0, 0, 0), new(1, 0, 0), new(2, 1, 0), new(3, 0, 0), new(4, 0, 0),
    };

    /// <summary>
    /// Five points make two sections, so t is doubled: 0.25 is section 0 at u = 0.5, where y = (9·0
    /// + 9·1 - 0 - 0) / 16 = 0.5625. Past 1 the last section's cubic simply goes on, so t = 2 gives
    /// u = 3 and y = (3·27 - 5·9 + 2) / 2 = 19.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f, 0f)]        // below 0: the first real point
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1.5f, 0.5625f)] // section 0 at u = 0.5, worked by hand
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(1f, 3f, 0f)]           // the last real point
    [InlineData(1.05f, 3.1f, -0.0285f)] // last section continued to u = 1.1
    [InlineData(2f, 5f, 19f)]          // u = 3 on the last section
    [InlineData(7f, 5f, 19f)]          // clamped to 2
    public void Interp_follows_the_uniform_spline_and_clamps_to_two(float t, float x, float y)
    {
        Vector3 p = PathLineDrawerCS.EvaluateCurve(Bump, t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        // Compared without tolerance: the runner's own version has to agree with the drawer's
        // exactly.
        Assert.Equal(p, new CheckPointsMainCS().Interp(Bump, t));
    }

    [Fact]
    public void End_point_rule_extends_open_paths_and_wraps_closed_ones()
    {
        var drawer = new PathLineDrawerCS();
        Vector3 a = new(0, 0, 0), b = new(10, 0, 5), c = new(20, 0, 0);

        // An open path mirrors its neighbour at each end: 2a - b = (-10, 0, -5) and 2c - b = (30,
        // 0, -5).
        var open = drawer.PathControlPointGenerator(new[] { a, b, c });
        Assert.Equal(new[] { new Vector3(-10, 0, -5), a, b, c, new Vector3(30, 0, -5) }, open);

        // Equal first and last points mark a closed path. The added points are then the one before
        // the end, c, and the one after the start, b, so the curve joins up.
        var closed = drawer.PathControlPointGenerator(new[] { a, b, c, a });
        Assert.Equal(new[] { c, a, b, c, a, b }, closed);
    }

    [Fact]
    public void Straight_markers_prepare_into_equal_steps_of_a_fiftieth()
    {
        var drawer = new PathLineDrawerCS();
        var markers = new[] { new Vector3(0, 0, 0), new Vector3(1000, 0, 0), new Vector3(2000, 0, 0), new Vector3(3000, 0, 0) };
        drawer.SetCPValues(markers);

        var pts = drawer.Parameterized_CPPositions;
        // 50 steps need 51 samples, and the two outer control points make 53. Index 1 is the start
        // of the path and index 51 its end.
        Assert.Equal(53, pts.Length);
        // A straight line measures exactly, so every sample lies 60 on from the one before (less than
        // one walk step of 0.003 plus float drift off).
        for (int i = 0; i < pts.Length; i++)
        {
            Assert.Equal((i - 1) * 60f, pts[i].X, 0.1f);
            Assert.Equal(0f, pts[i].Y);
            Assert.Equal(0f, pts[i].Z);
        }
        Assert.Equal(Vector3.Zero, pts[1]);
        Assert.Equal(new Vector3(3000, 0, 0), pts[51]);
        // The outer points are mirrored from the resampled neighbours, not from the markers: -60
        // here, where the first marker gap would give -1000.
        Assert.Equal(2 * pts[1] - pts[2], pts[0]);
        Assert.Equal(2 * pts[51] - pts[50], pts[52]);
        Assert.Equal(3000f, drawer.fPathLength, 0.01f);

        var again = new PathLineDrawerCS();
        again.SetCPValues(markers);
        Assert.Equal(pts, again.Parameterized_CPPositions);
        Assert.Equal(drawer.fPathLength, again.fPathLength);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(12)]
    public void Any_marker_count_gives_53_points_evenly_spread_along_the_curve(int count)
    {
        var markers = new Vector3[count];
        // The sine swings the markers up to 150 sideways to make the curve uneven. With two
        // markers it is left out, giving a straight line.
        for (int i = 0; i < count; i++)
            markers[i] = new Vector3(3000f * i / (count - 1), 0f, count > 2 ? 150f * MathF.Sin(i * 1.3f) : 0f);
        var drawer = new PathLineDrawerCS();
        drawer.SetCPValues(markers);

        var pts = drawer.Parameterized_CPPositions;
        Assert.Equal(53, pts.Length);
        Assert.Equal(markers[0], pts[1]);
        Assert.Equal(markers[^1], pts[51]);
        float spacing = drawer.fPathLength / 50f;
        // Starts at 2 to leave out the mirrored outer points. The 10% allows for straight
        // distances being shorter than the curve between samples.
        for (int i = 2; i <= 51; i++)
            Assert.InRange(Vector3.Distance(pts[i - 1], pts[i]), spacing * 0.9f, spacing * 1.1f);
    }

    [Fact]
    public void Preparation_reads_markers_in_name_order_flattened()
    {
        var host = new HeadlessHost(scenes => scenes.Register("Empty", _ => { }));
        var scene = host.Scene;
        var group = scene.CreateTemplate("CheckPoints");
        // Created out of order, with 10 before 2, so that child order cannot pass for name order.
        var order = new[] { 10, 2, 9, 1, 12, 3, 11, 4, 8, 5, 7, 6 };
        foreach (int n in order)
        {
            var marker = scene.CreateTemplateChild(PatchBuilder.MarkerName(n), group);
            // Marker 5 is raised by 40; the expected curve has it at 0, which shows that height is
            // dropped.
            marker.Transform.LocalPosition = new Vector3(250f * (n - 1), n == 5 ? 40f : 0f, n % 2 == 0 ? 30f : -30f);
        }
        var drawer = group.AddComponent<PathLineDrawerCS>();

        var byName = new Transform[group.Transform.ChildCount];
        for (int i = 0; i < byName.Length; i++) byName[i] = group.Transform.GetChild(i);
        // Sorts this separate array. The children keep their shuffled order, so SetCPValues()
        // below has to do its own sorting.
        drawer.SortCPsbyName(byName, 0, byName.Length);
        Assert.Equal(new[] { "CP_01", "CP_02", "CP_03", "CP_04", "CP_05", "CP_06", "CP_07", "CP_08", "CP_09", "CP_10", "CP_11", "CP_12" },
            Array.ConvertAll(byName, t => t.Name));

        drawer.SetCPValues();
        var expected = new PathLineDrawerCS();
        var flat = new Vector3[12];
        for (int n = 1; n <= 12; n++) flat[n - 1] = new Vector3(250f * (n - 1), 0f, n % 2 == 0 ? 30f : -30f);
        expected.SetCPValues(flat);
        Assert.Equal(expected.Parameterized_CPPositions, drawer.Parameterized_CPPositions);
        Assert.Equal(expected.fPathLength, drawer.fPathLength);
    }
}
