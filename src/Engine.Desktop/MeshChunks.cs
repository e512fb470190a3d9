using System.Numerics;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Splits a large mesh's triangles into compact clusters, each with a bounding sphere, and orders the
/// triangles cluster by cluster. The renderer then skips clusters outside the view or lost in fog and
/// draws each unbroken run of kept clusters with one call: a patch's merged scenery half behind the
/// camera costs nothing, while a fully visible mesh is still one draw call.
/// </summary>
public sealed class MeshChunks
{
    /// <summary>
    /// Meshes with fewer triangles are drawn whole. Above it, such as the ring of distant hills (most of it behind
    /// or beside the camera) or a head (half of it facing away), the parts that cannot show are worth leaving out.
    /// </summary>
    public const int MinTriangles = 512;

    /// <summary>
    /// Triangles per cluster at most. Small: the software rasteriser pays far more for the triangles it is sent
    /// than for the extra calls a broken run costs, so skipping what is off to the side or lost in fog in small
    /// pieces wins (measured frame by frame against 24, 48, 96 and 384).
    /// </summary>
    public const int MaxTrianglesPerChunk = 32;

    private MeshChunks(int[] order, int[] start, int[] count, Vector3[] center, float[] radius, bool[] small)
    {
        Small = small;
        TriangleOrder = order;
        FirstTriangle = start;
        TriangleCount = count;
        Center = center;
        Radius = radius;
    }

    /// <summary>Source triangle indices in drawing order: cluster 0's triangles first, then cluster 1's, …</summary>
    public int[] TriangleOrder { get; }

    /// <summary>Per cluster: its first position in <see cref="TriangleOrder"/> and how many triangles it has.</summary>
    public int[] FirstTriangle { get; }

    public int[] TriangleCount { get; }

    /// <summary>Per cluster: bounding sphere of its vertices, in mesh space.</summary>
    public Vector3[] Center { get; }

    public float[] Radius { get; }

    /// <summary>Per cluster: it holds only the mesh's small pieces (see Mesh.SmallPiecesFrom).</summary>
    public bool[] Small { get; }

    public int Count => FirstTriangle.Length;

    /// <summary>Clusters for a mesh, or null when it is small enough to draw whole (or malformed).</summary>
    /// <param name="smallFrom">First triangle of the mesh's small pieces: they are clustered apart from the rest, so a cluster is all small or none.</param>
    public static MeshChunks? Build(Vector3[] vertices, int[] indices, int minTriangles = MinTriangles, int maxPerChunk = MaxTrianglesPerChunk, int smallFrom = int.MaxValue)
    {
        int triangles = indices.Length / 3;
        if (triangles < Math.Max(2, minTriangles) || maxPerChunk < 1) return null;
        var centroid = new Vector3[triangles];
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) return null;
            centroid[t] = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            order[t] = t;
        }

        var starts = new List<int>();
        var counts = new List<int>();
        int large = Math.Clamp(smallFrom, 0, triangles);
        if (large > 0) Split(order, 0, large, centroid, maxPerChunk, starts, counts);
        int largeClusters = starts.Count;
        if (large < triangles) Split(order, large, triangles - large, centroid, maxPerChunk, starts, counts);
        if (starts.Count < 2) return null;
        var small = new bool[starts.Count];
        for (int k = largeClusters; k < small.Length; k++) small[k] = true;

        var centers = new Vector3[starts.Count];
        var radii = new float[starts.Count];
        for (int k = 0; k < starts.Count; k++)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = starts[k], end = starts[k] + counts[k]; i < end; i++)
            {
                int t = order[i];
                for (int j = 0; j < 3; j++)
                {
                    var p = vertices[indices[t * 3 + j]];
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            centers[k] = (min + max) * 0.5f;
            radii[k] = (max - min).Length() * 0.5f;
        }
        return new MeshChunks(order, starts.ToArray(), counts.ToArray(), centers, radii, small);
    }

    /// <summary>A triangle's front normal: the normalised cross(b - a, c - a), zero for a triangle without area.</summary>
    public static Vector3 FrontNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-20f ? n / len : Vector3.Zero;
    }

    // Median split along the widest axis of the centroids, depth first, so neighbouring clusters sit next
    // to each other in the drawing order and visible stretches tend to be one run.
    private static void Split(int[] order, int start, int count, Vector3[] centroid, int maxPerChunk, List<int> starts, List<int> counts)
    {
        if (count <= maxPerChunk)
        {
            starts.Add(start);
            counts.Add(count);
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, centroid[order[i]]);
            max = Vector3.Max(max, centroid[order[i]]);
        }
        Vector3 size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var keys = new float[count];
        for (int i = 0; i < count; i++)
        {
            var c = centroid[order[start + i]];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        // Stable, so equal keys keep the mesh's own order (and a degenerate cloud still splits in half).
        var span = order.AsSpan(start, count);
        var sorted = span.ToArray();
        Array.Sort(keys, sorted);
        StableFix(keys, sorted, span);
        int half = count / 2;
        Split(order, start, half, centroid, maxPerChunk, starts, counts);
        Split(order, start + half, count - half, centroid, maxPerChunk, starts, counts);
    }

    // Array.Sort is not stable; order runs of equal keys by triangle index so the result is deterministic.
    private static void StableFix(float[] keys, int[] sorted, Span<int> target)
    {
        int n = keys.Length;
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            while (j < n && keys[j] == keys[i]) j++;
            if (j - i > 1) Array.Sort(sorted, i, j - i);
            i = j;
        }
        sorted.AsSpan().CopyTo(target);
    }
}
