using System.Numerics;
using Trailblaze.Engine.Physics;

namespace Trailblaze.Engine.Rendering;

/// <summary>
/// Triangles with normals, texture coordinates and vertex colours. Winding: for a triangle seen from its
/// front, Vector3.Cross(p1 − p0, p2 − p0) points towards the viewer (the outward normal).
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeFlatNormals(vertices, indices);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public int[] Indices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }

    /// <summary>Optional per-vertex colours (merged scenery keeps each piece's colour this way).</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>
    /// Each triangle takes its colour and normal from its last corner alone; its other corners only place it and
    /// may be shared with triangles that face another way (see <see cref="MeshBuilder.BuildFlat"/>). A backend
    /// must then shade the colour flat from that corner. Set when built; later changes keep it.
    /// </summary>
    public bool FlatFaces { get; init; }

    /// <summary>
    /// Triangles from this index on are small pieces (bushes, stones and the like) that a backend may leave out
    /// beyond <see cref="SmallPiecesDistance"/>, where they cover a few pixels and are mostly fogged.
    /// None when it is at or past <see cref="TriangleCount"/>.
    /// </summary>
    public int SmallPiecesFrom { get; init; } = int.MaxValue;

    /// <summary>How far from the camera the small pieces are still drawn (0: always).</summary>
    public float SmallPiecesDistance { get; set; }

    /// <summary>Bumped on every change, so a backend uploads again.</summary>
    public int Version { get; private set; }

    private static int _changeCount;

    /// <summary>Changes whenever any mesh is replaced in place, so volumes made from meshes know to look again.</summary>
    internal static int ChangeCount => Volatile.Read(ref _changeCount);

    public int TriangleCount => Indices.Length / 3;

    public void Replace(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeFlatNormals(vertices, indices);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        Version++;
        Interlocked.Increment(ref _changeCount);
    }

    public Bounds ComputeBounds()
    {
        // Kept until the mesh is replaced: every volume and renderer given a kept mesh (the patch ground on each
        // scene load) asked for them again, a walk over all its vertices. Two threads that both find none write
        // the same value.
        if (Volatile.Read(ref _boundsVersion) == Version) return _bounds;
        int version = Version;
        _bounds = BoundsOf(Vertices);
        Volatile.Write(ref _boundsVersion, version);
        return _bounds;
    }

    private Bounds _bounds;
    private int _boundsVersion = -1;

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return new Bounds(min, max);
    }

    private static Vector3[] ComputeFlatNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 f = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            n[idx[i]] += f; n[idx[i + 1]] += f; n[idx[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
