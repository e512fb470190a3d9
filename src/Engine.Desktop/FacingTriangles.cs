using System.Numerics;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Picks on the CPU the triangles of a mesh that face an eye. The software rasteriser shades every corner it is
/// sent and only then drops the triangles that face away, about a third of the large meshes' triangles; a plane
/// test per triangle here is cheaper than that work. Everything is in the mesh's own space: which side of its
/// plane the eye is on does not change under any placement, and the renderer keeps the same side when a
/// placement mirrors the mesh.
/// </summary>
public static class FacingTriangles
{
    /// <summary>
    /// A triangle is dropped only when the eye is behind its plane by more than this share of its distance: one
    /// seen nearly edge on keeps whatever sliver the rasteriser would give it.
    /// </summary>
    public const float EdgeOnMargin = 1e-3f;

    /// <summary>Each triangle's plane: its front normal (see <see cref="MeshChunks.FrontNormal"/>) and offset, so that n·p + w is 0 on it.</summary>
    public static Vector4[] Planes(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices)
    {
        var planes = new Vector4[indices.Length / 3];
        for (int t = 0; t < planes.Length; t++)
        {
            Vector3 a = vertices[indices[t * 3]];
            var n = MeshChunks.FrontNormal(a, vertices[indices[t * 3 + 1]], vertices[indices[t * 3 + 2]]);
            planes[t] = new Vector4(n, -Vector3.Dot(n, a));
        }
        return planes;
    }

    /// <summary>
    /// Appends the corners of the triangles <paramref name="first"/>..first+count-1 that do not clearly face away
    /// from <paramref name="eye"/>, in their order, to <paramref name="into"/> from <paramref name="written"/> on.
    /// </summary>
    /// <param name="distance">About how far the eye is from these triangles: it scales the edge-on margin.</param>
    /// <returns>The number of indices in <paramref name="into"/> afterwards.</returns>
    public static int Append(ReadOnlySpan<Vector4> planes, ReadOnlySpan<ushort> indices, int first, int count, Vector3 eye, float distance, Span<ushort> into, int written)
    {
        float limit = -EdgeOnMargin * distance;
        for (int t = first, end = first + count; t < end; t++)
        {
            var p = planes[t];
            if (p.X * eye.X + p.Y * eye.Y + p.Z * eye.Z + p.W < limit) continue;
            into[written] = indices[t * 3];
            into[written + 1] = indices[t * 3 + 1];
            into[written + 2] = indices[t * 3 + 2];
            written += 3;
        }
        return written;
    }
}
