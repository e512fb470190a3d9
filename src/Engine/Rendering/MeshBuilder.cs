using System.Numerics;

namespace Trailblaze.Engine.Rendering;

/// <summary>
/// Collects triangles, optionally placed by a matrix, into one mesh. Used to build primitives and to merge
/// many static pieces of scenery into one mesh per material, so they cost one draw call.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public bool IsEmpty => _i.Count == 0;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(color);
        return _v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

    /// <summary>Adds a mesh placed by <paramref name="transform"/> (row-vector convention) and tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int baseIndex = _v.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool flip = transform.GetDeterminant() < 0;
        for (int k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[k], transform));
            var n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(mesh.Uvs[k]);
            _c.Add(mesh.Colors != null ? mesh.Colors[k] * tint : tint);
        }
        var idx = mesh.Indices;
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            if (flip) { _i.Add(baseIndex + idx[k]); _i.Add(baseIndex + idx[k + 2]); _i.Add(baseIndex + idx[k + 1]); }
            else { _i.Add(baseIndex + idx[k]); _i.Add(baseIndex + idx[k + 1]); _i.Add(baseIndex + idx[k + 2]); }
        }
    }

    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>A quad p0 p1 p2 p3 (clockwise seen from the front) with one normal.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int a = AddVertex(p0, n, new Vector2(0, uvScale.Y), color);
        int b = AddVertex(p1, n, new Vector2(0, 0), color);
        int c = AddVertex(p2, n, new Vector2(uvScale.X, 0), color);
        int d = AddVertex(p3, n, new Vector2(uvScale.X, uvScale.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name, bool withColors = true) =>
        new(name, _v.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray(), withColors ? _c.ToArray() : null);

    /// <summary>
    /// Like <see cref="Build"/>, but vertices equal in every attribute are stored once and shared by the
    /// triangles that use them. The triangles and what they look like do not change; a renderer that shades
    /// each stored vertex once (the software rasteriser does, within a short window) does far less work on
    /// flat-shaded ground and scenery, whose quads and neighbouring tiles repeat their corners.
    /// </summary>
    public Mesh BuildShared(string name, bool withColors = true)
    {
        var index = new Dictionary<SharedVertex, int>(_v.Count);
        var v = new List<Vector3>(_v.Count / 2);
        var n = new List<Vector3>(_v.Count / 2);
        var uv = new List<Vector2>(_v.Count / 2);
        var c = new List<Color>(_v.Count / 2);
        var remap = new int[_v.Count];
        for (int k = 0; k < _v.Count; k++)
        {
            var key = new SharedVertex(_v[k], _n[k], _uv[k], withColors ? _c[k] : Color.White);
            if (!index.TryGetValue(key, out int at))
            {
                at = v.Count;
                index.Add(key, at);
                v.Add(_v[k]); n.Add(_n[k]); uv.Add(_uv[k]); c.Add(_c[k]);
            }
            remap[k] = at;
        }
        var indices = new int[_i.Count];
        for (int k = 0; k < indices.Length; k++) indices[k] = remap[_i[k]];
        return new Mesh(name, v.ToArray(), indices, n.ToArray(), uv.ToArray(), withColors ? c.ToArray() : null);
    }

    /// <summary>
    /// For flat-shaded pieces (each triangle one colour, normal and texture point on all its corners): a mesh whose
    /// triangles keep their look from their last corner, so their other corners can be any vertex at the same
    /// place. An icosahedron then needs about 20 vertices instead of 60. Falls back to <see cref="BuildShared"/>
    /// when some triangle is not flat.
    /// </summary>
    public Mesh BuildFlat(string name, bool withColors = true)
    {
        for (int t = 0; t + 2 < _i.Count; t += 3)
        {
            int i0 = _i[t], i1 = _i[t + 1], i2 = _i[t + 2];
            if (!SameLook(i0, i1, withColors) || !SameLook(i0, i2, withColors)) return BuildShared(name, withColors);
        }
        var looks = new Dictionary<SharedVertex, int>(_v.Count / 2);
        var anyAt = new Dictionary<Vector3, int>(_v.Count / 2);
        var v = new List<Vector3>(_v.Count / 2);
        var n = new List<Vector3>(_v.Count / 2);
        var uv = new List<Vector2>(_v.Count / 2);
        var c = new List<Color>(_v.Count / 2);
        var indices = new int[_i.Count - _i.Count % 3];
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t + 2 < _i.Count; t += 3)
        {
            int src = _i[t + 2];
            Color look = withColors ? _c[src] : Color.White;
            // The corner to carry the triangle's look: one whose vertex with that look exists already, if any.
            int last = 2;
            for (int k = 0; k < 3; k++)
                if (looks.ContainsKey(new SharedVertex(_v[_i[t + k]], _n[src], _uv[src], look))) { last = k; break; }
            for (int k = 0; k < 3; k++)
            {
                Vector3 p = _v[_i[t + k]];
                var key = new SharedVertex(p, _n[src], _uv[src], look);
                if (k == last || !anyAt.TryGetValue(p, out int at))
                {
                    if (!looks.TryGetValue(key, out at))
                    {
                        at = v.Count;
                        v.Add(p); n.Add(_n[src]); uv.Add(_uv[src]); c.Add(_c[src]);
                        looks.Add(key, at);
                        anyAt.TryAdd(p, at);
                    }
                }
                corner[k] = at;
            }
            // Turned round, not flipped: the corner with the look goes last and the winding stays.
            indices[t] = corner[(last + 1) % 3];
            indices[t + 1] = corner[(last + 2) % 3];
            indices[t + 2] = corner[last];
        }
        return new Mesh(name, v.ToArray(), indices, n.ToArray(), uv.ToArray(), withColors ? c.ToArray() : null) { FlatFaces = true };
    }

    private bool SameLook(int a, int b, bool withColors) =>
        _n[a] == _n[b] && _uv[a] == _uv[b] && (!withColors || _c[a] == _c[b]);

    private readonly record struct SharedVertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);

    public void Clear() { _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear(); }
}
