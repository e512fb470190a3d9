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
    // Index ranges (start, end) of triangles copied from flat-faced meshes: their first corners may be shared
    // with other faces, so they look right only drawn flat, or once given corners of their own.
    private readonly List<(int Start, int End)> _sharedFlat = new();
    // First triangle of the small pieces (see Mesh.SmallPiecesFrom), or none.
    private int _smallFrom = int.MaxValue;
    // A triangle was added whose corners differ in look on purpose (smooth shading, a colour gradient).
    private bool _smooth;

    public int VertexCount => _v.Count;

    public bool IsEmpty => _i.Count == 0;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(color);
        return _v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
        if (!SameLook(a, b, true) || !SameLook(a, c, true)) _smooth = true;
    }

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
        int start = _i.Count;
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            // Mirrored, the first two corners swap: the winding turns and the last corner stays last.
            if (flip) { _i.Add(baseIndex + idx[k + 1]); _i.Add(baseIndex + idx[k]); _i.Add(baseIndex + idx[k + 2]); }
            else { _i.Add(baseIndex + idx[k]); _i.Add(baseIndex + idx[k + 1]); _i.Add(baseIndex + idx[k + 2]); }
            if (!mesh.FlatFaces && (!SameLook(baseIndex + idx[k], baseIndex + idx[k + 1], true) || !SameLook(baseIndex + idx[k], baseIndex + idx[k + 2], true)))
                _smooth = true;
        }
        if (mesh.FlatFaces && _i.Count > start) _sharedFlat.Add((start, _i.Count));
    }

    /// <summary>Triangles added from now on are small pieces, which a renderer may leave out in the distance.</summary>
    public void BeginSmallPieces() => _smallFrom = Math.Min(_smallFrom, _i.Count / 3);

    /// <summary>Gives the triangles copied from flat-faced meshes corners of their own, each with its last corner's look.</summary>
    private void UnshareFlat()
    {
        foreach (var (start, end) in _sharedFlat)
            for (int t = start; t + 2 < end; t += 3)
            {
                int look = _i[t + 2];
                for (int k = 0; k < 3; k++)
                {
                    int src = _i[t + k];
                    _v.Add(_v[src]); _n.Add(_n[look]); _uv.Add(_uv[look]); _c.Add(_c[look]);
                    _i[t + k] = _v.Count - 1;
                }
            }
        _sharedFlat.Clear();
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

    /// <param name="flatFaces">
    /// Build a flat-faced mesh (see <see cref="Mesh.FlatFaces"/>) when every triangle is flat: copies of flat-faced
    /// pieces keep their shared corners. Otherwise, and when not asked, such copies get corners of their own.
    /// </param>
    public Mesh Build(string name, bool withColors = true, bool flatFaces = false)
    {
        bool flat = flatFaces && !_smooth;
        if (!flat) UnshareFlat();
        return new(name, _v.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray(), withColors ? _c.ToArray() : null) { FlatFaces = flat, SmallPiecesFrom = _smallFrom };
    }

    /// <summary>
    /// Like <see cref="Build"/>, but vertices equal in every attribute are stored once and shared by the
    /// triangles that use them. The triangles and what they look like do not change; a renderer that shades
    /// each stored vertex once (the software rasteriser does, within a short window) does far less work on
    /// flat-shaded ground and scenery, whose quads and neighbouring tiles repeat their corners.
    /// </summary>
    // Built while the game starts, before tiered compilation has optimised anything: optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Mesh BuildShared(string name, bool withColors = true)
    {
        UnshareFlat();
        var shared = new SharedVertices(this, withColors);
        var remap = new int[_v.Count];
        for (int k = 0; k < _v.Count; k++)
        {
            int head = shared.FirstAt(_v[k]);
            int at = shared.Find(head, k);
            remap[k] = at >= 0 ? at : shared.Add(head, _v[k], k);
        }
        var indices = new int[_i.Count];
        for (int k = 0; k < indices.Length; k++) indices[k] = remap[_i[k]];
        return shared.ToMesh(name, indices, flatFaces: false, _smallFrom);
    }

    /// <summary>
    /// For flat-shaded pieces (each triangle one colour, normal and texture point on all its corners): a mesh whose
    /// triangles keep their look from their last corner, so their other corners can be any vertex at the same
    /// place. An icosahedron then needs about 20 vertices instead of 60. Falls back to <see cref="BuildShared"/>
    /// when some triangle is not flat.
    /// </summary>
    // Built while the game starts, before tiered compilation has optimised anything: optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Mesh BuildFlat(string name, bool withColors = true)
    {
        if (_smooth) return BuildShared(name, withColors);
        var shared = new SharedVertices(this, withColors);
        var indices = new int[_i.Count - _i.Count % 3];
        Span<int> head = stackalloc int[3];
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t + 2 < _i.Count; t += 3)
        {
            int look = _i[t + 2];
            // The corner to carry the triangle's look: one where a vertex with that look stands already, if any.
            int last = 2, carrier = -1;
            for (int k = 0; k < 3; k++) head[k] = shared.FirstAt(_v[_i[t + k]]);
            for (int k = 0; k < 3 && carrier < 0; k++)
            {
                carrier = shared.Find(head[k], look);
                if (carrier >= 0) last = k;
            }
            for (int k = 0; k < 3; k++)
            {
                if (k == last) corner[k] = carrier >= 0 ? carrier : shared.Add(shared.FirstAt(_v[_i[t + k]]), _v[_i[t + k]], look);
                else
                {
                    // Any vertex at the place will do; the first corners only place the triangle.
                    int h = shared.FirstAt(_v[_i[t + k]]);
                    corner[k] = h >= 0 ? h : shared.Add(h, _v[_i[t + k]], look);
                }
            }
            // Turned round, not flipped: the corner with the look goes last and the winding stays.
            indices[t] = corner[(last + 1) % 3];
            indices[t + 1] = corner[(last + 2) % 3];
            indices[t + 2] = corner[last];
        }
        return shared.ToMesh(name, indices, flatFaces: true, _smallFrom);
    }

    private bool SameLook(int a, int b, bool withColors) =>
        _n[a] == _n[b] && _uv[a] == _uv[b] && (!withColors || _c[a] == _c[b]);

    /// <summary>Output vertices chained by place: one small-keyed look-up per corner, then a short list to walk.</summary>
    private sealed class SharedVertices
    {
        private readonly MeshBuilder _b;
        private readonly bool _withColors;
        private readonly Dictionary<Vector3, int> _first;
        private readonly List<int> _next, _source;
        private readonly List<Vector3> _v, _n;
        private readonly List<Vector2> _uv;
        private readonly List<Color> _c;

        public SharedVertices(MeshBuilder b, bool withColors)
        {
            _b = b;
            _withColors = withColors;
            int guess = b._v.Count / 2;
            _first = new Dictionary<Vector3, int>(guess);
            _next = new List<int>(guess);
            _source = new List<int>(guess);
            _v = new List<Vector3>(guess);
            _n = new List<Vector3>(guess);
            _uv = new List<Vector2>(guess);
            _c = new List<Color>(guess);
        }

        /// <summary>The first vertex stored at <paramref name="p"/>, or −1.</summary>
        public int FirstAt(Vector3 p) => _first.TryGetValue(p, out int at) ? at : -1;

        /// <summary>The vertex in the chain from <paramref name="head"/> that looks like source vertex <paramref name="look"/>, or −1.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public int Find(int head, int look)
        {
            for (int at = head; at >= 0; at = _next[at])
                if (_b.SameLook(_source[at], look, _withColors)) return at;
            return -1;
        }

        /// <summary>Stores a vertex at <paramref name="p"/> with the look of source vertex <paramref name="look"/>.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public int Add(int head, Vector3 p, int look)
        {
            int at = _v.Count;
            _v.Add(p); _n.Add(_b._n[look]); _uv.Add(_b._uv[look]); _c.Add(_b._c[look]);
            _source.Add(look);
            if (head < 0) { _first[p] = at; _next.Add(-1); }
            else { _next.Add(_next[head]); _next[head] = at; }
            return at;
        }

        public Mesh ToMesh(string name, int[] indices, bool flatFaces, int smallFrom) =>
            new(name, _v.ToArray(), indices, _n.ToArray(), _uv.ToArray(), _withColors ? _c.ToArray() : null) { FlatFaces = flatFaces, SmallPiecesFrom = smallFrom };
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear();
        _sharedFlat.Clear();
        _smooth = false;
        _smallFrom = int.MaxValue;
    }
}
