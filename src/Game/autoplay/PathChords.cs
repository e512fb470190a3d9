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
    // Around the curve itself, group by group: the box of the control points its sections (and one on either
    // side) are made from, and those points' spread; and the rounding the curve's points can carry.
    private float[] _cMinX = Array.Empty<float>(), _cMaxX = Array.Empty<float>(), _cMinZ = Array.Empty<float>(), _cMaxZ = Array.Empty<float>();
    private float _curveSlack;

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
            _cMinX = new float[groups]; _cMaxX = new float[groups]; _cMinZ = new float[groups]; _cMaxZ = new float[groups];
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
        float largest = 0f;
        for (int g = 0; g < _groups; g++)
        {
            // Section j is made from points j…j+3; a group's box takes its sections and one on either side.
            int from = Math.Max(0, g * GroupSize - 1), to = Math.Min(_sections - 1, g * GroupSize + GroupSize) + 3;
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            for (int k = from; k <= to; k++)
            {
                Vector3 q = pts[k];
                minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
                minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
            }
            _cMinX[g] = minX; _cMaxX[g] = maxX; _cMinZ[g] = minZ; _cMaxZ[g] = maxZ;
            largest = MathF.Max(largest, MathF.Max(MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)), MathF.Max(MathF.Abs(minZ), MathF.Abs(maxZ))));
        }
        // Well beyond what the sums of a curve point and a midpoint of two can round by.
        _curveSlack = largest * 2e-5f + 0.5f;
    }

    /// <summary>
    /// Whether every point a look-up along the followed curve can measure from (the midpoint of the curve at
    /// t − 1/<paramref name="length"/> and t + 1/<paramref name="length"/>, for t in 0…1, the ground plane) lies
    /// surely farther from <paramref name="p"/> than the square root of <paramref name="distance2"/>.
    /// </summary>
    /// <remarks>
    /// A point of a section lies in its four control points' box widened by an eighth of their spread (the
    /// curve's weights take at most that much away from the box's far side), a little more just past the last
    /// point. The two points of a midpoint lie in one section or two neighbouring ones, and every group's box
    /// takes in the sections beside it, so the midpoint lies in a group's box too.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool SurelyFartherThan(Vector3 p, float length, float distance2)
    {
        if (_groups == 0 || !(length > 0f)) return false;
        // How far past its end the last section is evaluated, in its own parameter.
        float beyond = _sections / length;
        if (!(beyond <= 0.1f)) return false;
        float widen = 0.125f + beyond + 0.01f, slack = _curveSlack;
        float r = MathF.Sqrt(distance2) + 1f, bound = r * r;
        for (int g = 0; g < _groups; g++)
        {
            float minX = _cMinX[g], maxX = _cMaxX[g], minZ = _cMinZ[g], maxZ = _cMaxZ[g];
            float wx = (maxX - minX) * widen + slack, wz = (maxZ - minZ) * widen + slack;
            float dx = MathF.Max(MathF.Max(minX - wx - p.X, p.X - maxX - wx), 0f);
            float dz = MathF.Max(MathF.Max(minZ - wz - p.Z, p.Z - maxZ - wz), 0f);
            if (!(dx * dx + dz * dz > bound)) return false;
        }
        return true;
    }
}
