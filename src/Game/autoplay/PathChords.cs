using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trailblaze.Game.Autoplay;

/// <summary>
/// The chords between a path's prepared samples, kept while the samples stay the same (the path arrays are
/// refilled in place at patch switches, so their contents are compared), with a box around every few chords:
/// the nearest chord to a point is then found without measuring the far ones. It is the same chord, at the same
/// parameter, that measuring every chord in order finds (the first of equally near ones).
/// </summary>
public sealed class PathChords
{
    private const int GroupSize = 5;
    /// <summary>Slack beyond the rounding of the distances measured (path coordinates reach about 10⁶).</summary>
    private const float Slack = 2f;

    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _ax = Array.Empty<float>(), _az = Array.Empty<float>();
    private float[] _ex = Array.Empty<float>(), _ez = Array.Empty<float>(), _len2 = Array.Empty<float>();
    private float[] _minX = Array.Empty<float>(), _maxX = Array.Empty<float>(), _minZ = Array.Empty<float>(), _maxZ = Array.Empty<float>();
    private int _sections, _groups;

    /// <summary>
    /// The parameter (0…1 over the path) of the point on the nearest chord to <paramref name="p"/> in the ground
    /// plane, and its squared distance (float.MaxValue when no chord is nearer than that).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Nearest(Vector3[] pts, Vector3 p, out float t)
    {
        Follow(pts);
        return NearestFollowed(p, out t);
    }

    /// <summary>
    /// <see cref="Nearest"/> on the samples last followed: for a batch of points measured while the path cannot
    /// change, after one <see cref="Follow"/> (which compares the whole array each time).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float NearestFollowed(Vector3 p, out float t)
    {
        t = 0f;
        float best = float.MaxValue, bestF = 0f;
        int bestI = -1;
        // The group whose box is nearest first, so that the others are mostly ruled out by their boxes.
        int first = 0;
        float firstBox = float.MaxValue;
        for (int g = 0; g < _groups; g++)
        {
            float box = BoxDistance2(g, p);
            if (box < firstBox) { firstBox = box; first = g; }
        }
        if (_groups > 0) Measure(first, p, ref best, ref bestI, ref bestF);
        float bound = Bound(best);
        for (int g = 0; g < _groups; g++)
        {
            if (g == first || BoxDistance2(g, p) > bound) continue;
            Measure(g, p, ref best, ref bestI, ref bestF);
            bound = Bound(best);
        }
        if (bestI >= 0) t = (bestI + bestF) / _sections;
        return best;
    }

    /// <summary>Squared distance beyond which a box surely holds nothing as near as <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Bound(float best)
    {
        if (best == float.MaxValue) return float.PositiveInfinity;
        float r = MathF.Sqrt(best) + Slack;
        return r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float BoxDistance2(int g, Vector3 p)
    {
        float dx = MathF.Max(MathF.Max(_minX[g] - p.X, p.X - _maxX[g]), 0f);
        float dz = MathF.Max(MathF.Max(_minZ[g] - p.Z, p.Z - _maxZ[g]), 0f);
        return dx * dx + dz * dz;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Measure(int g, Vector3 p, ref float best, ref int bestI, ref float bestF)
    {
        for (int i = g * GroupSize, end = Math.Min(i + GroupSize, _sections); i < end; i++)
        {
            float ax = _ax[i], az = _az[i], ex = _ex[i], ez = _ez[i], len2 = _len2[i];
            float f = len2 > 1e-6f ? ((p.X - ax) * ex + (p.Z - az) * ez) / len2 : 0f;
            f = Math.Clamp(f, 0f, 1f);
            float dx = ax + ex * f - p.X, dz = az + ez * f - p.Z;
            float d2 = dx * dx + dz * dz;
            // The first of equally near chords, as a search in order would keep.
            if (d2 < best || (d2 == best && i < bestI)) { best = d2; bestI = i; bestF = f; }
        }
    }

    /// <summary>Takes in the samples, unless they are the ones already prepared.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Follow(Vector3[] pts)
    {
        if (pts.Length == _samples.Length && MemoryMarshal.AsBytes(pts.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(_samples.AsSpan())))
            return;
        if (pts.Length != _samples.Length)
        {
            _samples = new Vector3[pts.Length];
            int n = Math.Max(0, pts.Length - 3), groups = (n + GroupSize - 1) / GroupSize;
            _ax = new float[n]; _az = new float[n]; _ex = new float[n]; _ez = new float[n]; _len2 = new float[n];
            _minX = new float[groups]; _maxX = new float[groups]; _minZ = new float[groups]; _maxZ = new float[groups];
        }
        pts.CopyTo(_samples, 0);
        _sections = Math.Max(0, pts.Length - 3);
        _groups = (_sections + GroupSize - 1) / GroupSize;
        for (int i = 0; i < _sections; i++)
        {
            Vector3 a = pts[i + 1], b = pts[i + 2];
            _ax[i] = a.X; _az[i] = a.Z;
            float ex = b.X - a.X, ez = b.Z - a.Z;
            _ex[i] = ex; _ez[i] = ez;
            _len2[i] = ex * ex + ez * ez;
            int g = i / GroupSize;
            if (i % GroupSize == 0)
            {
                _minX[g] = _maxX[g] = a.X;
                _minZ[g] = _maxZ[g] = a.Z;
            }
            _minX[g] = MathF.Min(_minX[g], MathF.Min(a.X, b.X)); _maxX[g] = MathF.Max(_maxX[g], MathF.Max(a.X, b.X));
            _minZ[g] = MathF.Min(_minZ[g], MathF.Min(a.Z, b.Z)); _maxZ[g] = MathF.Max(_maxZ[g], MathF.Max(a.Z, b.Z));
        }
    }
}
