using System.Numerics;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Autoplay;

public class PathChordsTests
{
    /// <summary>Every chord measured in order, the first of equally near ones kept: what the boxes must reproduce.</summary>
    private static float InOrder(Vector3[] pts, Vector3 p)
    {
        int sections = pts.Length - 3;
        float best = float.MaxValue, bestT = 0f;
        for (int i = 0; i < sections; i++)
        {
            Vector3 a = pts[i + 1], b = pts[i + 2];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len2 = ex * ex + ez * ez;
            float f = len2 > 1e-6f ? ((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2 : 0f;
            f = Math.Clamp(f, 0f, 1f);
            float dx = a.X + ex * f - p.X, dz = a.Z + ez * f - p.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best) { best = d2; bestT = (i + f) / sections; }
        }
        return bestT;
    }

    private static Vector3[] Bend(float x0, float radius, int n = 53)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)(n - 1) * MathF.PI;
            pts[i] = new Vector3(x0 + radius * MathF.Sin(a), 3f, radius * (1f - MathF.Cos(a)));
        }
        return pts;
    }

    [Fact]
    public void The_nearest_chord_is_the_one_an_ordered_search_finds_even_after_the_path_is_refilled_in_place()
    {
        var chords = new PathChords();
        var rng = new Random(7);
        // A bend far out along the run (large coordinates), a straight with a hairpin back over itself (two
        // chords equally near), and the first array refilled in place with another path.
        var bend = Bend(600_000f, 400f);
        var hairpin = new Vector3[53];
        for (int i = 0; i < hairpin.Length; i++) hairpin[i] = new Vector3(i < 27 ? i * 20f : (52 - i) * 20f, 0f, i < 27 ? 0f : 30f);
        foreach (var pts in new[] { bend, hairpin })
        {
            for (int k = 0; k < 400; k++)
            {
                var p = new Vector3(pts[0].X + rng.NextSingle() * 1200f - 300f, 0f, rng.NextSingle() * 1000f - 300f);
                Assert.Equal(InOrder(pts, p), Near(chords, pts, p));
            }
            Assert.Equal(InOrder(pts, new Vector3(200f, 0f, 15f)), Near(chords, pts, new Vector3(200f, 0f, 15f)));
        }
        var q = new Vector3(-1_900f, 0f, 100f);
        Near(chords, bend, q);
        Bend(-2_000f, 150f).CopyTo(bend, 0);
        Assert.Equal(InOrder(bend, q), Near(chords, bend, q));
    }

    [Fact]
    public void A_point_said_to_be_surely_farther_from_the_curve_is_farther_from_every_point_a_look_up_measures_from()
    {
        var chords = new PathChords();
        var rng = new Random(11);
        var hairpin = new Vector3[53];
        for (int i = 0; i < hairpin.Length; i++) hairpin[i] = new Vector3(i < 27 ? i * 20f : (52 - i) * 20f, 0f, i < 27 ? 0f : 30f);
        // A bend far out along the run, a hairpin, and a wobbly path whose uneven points make the curve swing
        // well past them.
        var wobbly = new Vector3[33];
        for (int i = 0; i < wobbly.Length; i++) wobbly[i] = new Vector3(i * 15f + rng.NextSingle() * 12f, 0f, rng.NextSingle() * 70f);
        int farther = 0;
        foreach (var (pts, length) in new[] { (Bend(600_000f, 400f), 1260f), (hairpin, 1050f), (wobbly, 900f) })
        {
            chords.Follow(pts);
            for (int k = 0; k < 150; k++)
            {
                // Near the curve and beside it, as far as it reaches past its ends.
                var c = PathLineDrawerCS.EvaluateCurve(pts, rng.NextSingle() * 1.2f - 0.1f);
                var p = new Vector3(c.X + rng.NextSingle() * 80f - 40f, 0f, c.Z + rng.NextSingle() * 80f - 40f);
                float nearest = NearestMeasured(pts, length, p);
                Assert.False(chords.SurelyFartherThan(p, length, nearest));
                // Well away from it, it is said.
                var far = new Vector3(p.X + 600f, 0f, p.Z - 900f);
                if (chords.SurelyFartherThan(far, length, NearestMeasured(pts, length, far) * 0.8f)) farther++;
            }
        }
        Assert.True(farther > 300, $"only {farther} far points were ruled out");
        // Sections too short for the look-up's step: never said.
        Assert.False(chords.SurelyFartherThan(new Vector3(1e5f, 0f, 1e5f), 100f, 1f));
    }

    /// <summary>The nearest of the points the track's look-up measures from (as it makes them), over a fine sweep.</summary>
    private static float NearestMeasured(Vector3[] pts, float length, Vector3 p)
    {
        float dt = 1f / length, best = float.MaxValue;
        for (int i = 0; i <= 20_000; i++)
        {
            float t = i / 20_000f;
            Vector3 a = PathLineDrawerCS.EvaluateCurve(pts, MathF.Max(0f, t - dt)), b = PathLineDrawerCS.EvaluateCurve(pts, t + dt);
            Vector3 c = (a + b) * 0.5f;
            float ox = p.X - c.X, oz = p.Z - c.Z;
            best = MathF.Min(best, ox * ox + oz * oz);
        }
        return best;
    }

    private static float Near(PathChords chords, Vector3[] pts, Vector3 p)
    {
        chords.Nearest(pts, p, out float t);
        return t;
    }
}
