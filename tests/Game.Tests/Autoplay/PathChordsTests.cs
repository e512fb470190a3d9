using System.Numerics;
using Trailblaze.Game.Autoplay;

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

    private static float Near(PathChords chords, Vector3[] pts, Vector3 p)
    {
        chords.Nearest(pts, p, out float t);
        return t;
    }
}
