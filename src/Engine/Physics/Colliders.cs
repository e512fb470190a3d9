using System.Numerics;
using System.Runtime.CompilerServices;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The world bounds of a local box under a local-to-world matrix.</summary>
    public static Bounds Transformed(Vector3 localMin, Vector3 localMax, in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform((localMin + localMax) * 0.5f, m);
        Vector3 e = (localMax - localMin) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }

    /// <summary>Parameter in [0,1] where the segment a→b enters the box, or −1.</summary>
    public float SegmentEntry(Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        float tmin = 0f, tmax = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? a.X : i == 1 ? a.Y : a.Z;
            float dd = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? Min.X : i == 1 ? Min.Y : Min.Z;
            float hi = i == 0 ? Max.X : i == 1 ? Max.Y : Max.Z;
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (o < lo || o > hi) return -1f;
                continue;
            }
            float t1 = (lo - o) / dd, t2 = (hi - o) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return -1f;
        }
        return tmin;
    }
}

/// <summary>What a ray or line cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>A collision volume. Triggers report contacts but do not push.</summary>
public abstract class Collider : Component
{
    internal int ColliderId;
    private static int _nextId;

    protected Collider() => ColliderId = Interlocked.Increment(ref _nextId);

    protected internal override void OnCloned(Component source)
    {
        ColliderId = Interlocked.Increment(ref _nextId);
        Watcher = null;
        BroadState = BroadNone;
        PhysicsIndex = -1;
        Restless = 0;
        BroadList = 0;
        SettledAtStep = long.MinValue;
        MovedSinceRebuild = false;
        CachedBody = null;
        BodyMark = 0;
    }

    // Book-keeping of the physics world's sorted list of still volumes.
    internal const int BroadNone = 0, BroadSorted = 1, BroadStale = 2, BroadRestless = 3;
    internal PhysicsWorld? Watcher;
    internal int BroadState;
    internal int PhysicsIndex = -1;
    internal int Restless;
    /// <summary>The sorted list this volume is in: 0 none, 1 the narrow one, 2 the wide one.</summary>
    internal int BroadList;
    /// <summary>The fixed step in which its last move was settled into the sorted lists.</summary>
    internal long SettledAtStep = long.MinValue;
    internal bool MovedSinceRebuild;

    /// <summary>The placement of this volume's object (or one above it) changed.</summary>
    internal void PlacementChanged()
    {
        if (BroadState == BroadSorted) Watcher?.MarkStale(this);
        else if (BroadState == BroadRestless) MovedSinceRebuild = true;
    }

    public bool IsTrigger { get; set; }

    /// <summary>Surface of the volume for bouncing and sliding; null behaves like <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material { get; set; }

    // World bounds are kept until the placement (or the shape) changes.
    private Bounds _cachedBounds;
    private int _cachedVersion = -1;
    private bool _shapeChanged = true;

    /// <summary>The rigid body moving this collider, as found when the physics world last looked.</summary>
    internal Rigidbody? CachedBody;
    /// <summary>The physics world's body mark when <see cref="CachedBody"/> was looked for.</summary>
    internal int BodyMark;

    /// <summary>World-space bounds of the volume.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            int v = t.WorldVersion;
            if (_shapeChanged || v != _cachedVersion)
            {
                _cachedBounds = ComputeWorldBounds();
                // Read again: computing refreshed the placement but never changes its version.
                _cachedVersion = t.WorldVersion;
                _shapeChanged = false;
            }
            return _cachedBounds;
        }
    }

    /// <summary>Computes the world bounds from the current placement and shape.</summary>
    protected abstract Bounds ComputeWorldBounds();

    /// <summary>Derived volumes call this when their shape changes.</summary>
    protected void ShapeChanged()
    {
        _shapeChanged = true;
        PlacementChanged();
    }

    /// <summary>Segment a→b in world space; the entry parameter in [0,1] with its world normal, or false.</summary>
    public abstract bool IntersectSegment(Vector3 a, Vector3 b, out float t, out Vector3 normal);

    /// <summary>The rigid body moving this collider (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.Owner.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    internal static Vector3 TransformNormal(Vector3 localNormal, in Matrix4x4 worldToLocal)
    {
        // Normals transform with the inverse-transpose: n_world = M⁻ᵀ n_local, i.e. row-vector n · (M⁻¹)ᵀ.
        var n = new Vector3(
            localNormal.X * worldToLocal.M11 + localNormal.Y * worldToLocal.M12 + localNormal.Z * worldToLocal.M13,
            localNormal.X * worldToLocal.M21 + localNormal.Y * worldToLocal.M22 + localNormal.Z * worldToLocal.M23,
            localNormal.X * worldToLocal.M31 + localNormal.Y * worldToLocal.M32 + localNormal.Z * worldToLocal.M33);
        float len = n.Length();
        return len > 0 ? n / len : Vector3.UnitY;
    }
}

/// <summary>A box volume: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    protected override Bounds ComputeWorldBounds() => Bounds.Transformed(_center - _size * 0.5f, _center + _size * 0.5f, Transform.LocalToWorld);

    public override bool IntersectSegment(Vector3 a, Vector3 b, out float t, out Vector3 normal)
    {
        var w2l = Transform.WorldToLocal;
        Vector3 la = Vector3.Transform(a, w2l), lb = Vector3.Transform(b, w2l);
        var box = new Bounds(Center - Size * 0.5f, Center + Size * 0.5f);
        t = box.SegmentEntry(la, lb);
        normal = Vector3.UnitY;
        if (t < 0f) return false;
        Vector3 p = la + (lb - la) * t - Center;
        Vector3 h = Size * 0.5f;
        // The face whose plane the entry point lies on gives the normal.
        Vector3 rel = new(h.X > 0 ? p.X / h.X : 0, h.Y > 0 ? p.Y / h.Y : 0, h.Z > 0 ? p.Z / h.Z : 0);
        Vector3 ln;
        if (MathF.Abs(rel.X) >= MathF.Abs(rel.Y) && MathF.Abs(rel.X) >= MathF.Abs(rel.Z)) ln = new Vector3(MathF.Sign(rel.X), 0, 0);
        else if (MathF.Abs(rel.Y) >= MathF.Abs(rel.Z)) ln = new Vector3(0, MathF.Sign(rel.Y), 0);
        else ln = new Vector3(0, 0, MathF.Sign(rel.Z));
        if (ln == Vector3.Zero) ln = Vector3.UnitY;
        normal = TransformNormal(ln, w2l);
        return true;
    }

    /// <summary>World centre, half extents and axes of the oriented box.</summary>
    internal void GetObb(out Vector3 center, out Vector3 half, out Vector3 ax, out Vector3 ay, out Vector3 az)
    {
        var m = Transform.LocalToWorld;
        center = Vector3.Transform(Center, m);
        Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        ax = sx > 0 ? x / sx : Vector3.UnitX;
        ay = sy > 0 ? y / sy : Vector3.UnitY;
        az = sz > 0 ? z / sz : Vector3.UnitZ;
        half = new Vector3(MathF.Abs(Size.X) * sx, MathF.Abs(Size.Y) * sy, MathF.Abs(Size.Z) * sz) * 0.5f;
    }
}

/// <summary>A sphere volume; the radius grows with the largest scale component.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    protected override Bounds ComputeWorldBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return new Bounds(c - r, c + r);
    }

    public override bool IntersectSegment(Vector3 a, Vector3 b, out float t, out Vector3 normal)
    {
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        Vector3 d = b - a, f = a - c;
        float A = Vector3.Dot(d, d), B = 2 * Vector3.Dot(f, d), C = Vector3.Dot(f, f) - r * r;
        t = -1; normal = Vector3.UnitY;
        if (C <= 0) { t = 0; normal = MathUtilNormal(a - c); return true; }
        float disc = B * B - 4 * A * C;
        if (disc < 0 || A < 1e-12f) return false;
        t = (-B - MathF.Sqrt(disc)) / (2 * A);
        if (t < 0 || t > 1) return false;
        normal = MathUtilNormal(a + d * t - c);
        return true;
    }

    private static Vector3 MathUtilNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
}

/// <summary>A triangle-mesh volume, for ground that follows slopes and curves. Contacts use its bounds.</summary>
public sealed class MeshCollider : Collider
{
    // Switched-off meshes (a hidden copy of scenery kept for reuse) leave the physics world's lists at their
    // next rebuild, so whatever is parked costs the queries nothing; one switched back on is tested on its own
    // until then.
    protected internal override void OnEnabled() => Watcher?.OnMeshSwitchedOn(this);

    protected internal override void OnDisabled() { }

    private Mesh? _mesh;
    private Bounds _localBounds;
    private int _meshVersion;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            RefreshShape();
        }
    }

    // A mesh replaced in place (its version changes) gets new bounds too.
    private void RefreshShape()
    {
        _localBounds = _mesh?.ComputeBounds() ?? default;
        _meshVersion = _mesh?.Version ?? 0;
        if (!TakeKnownGrid())
        {
            BuildGrid();
            if (_mesh != null && _cellsX > 0) KnownGrids.AddOrUpdate(_mesh, new Grid(this));
        }
        ShapeChanged();
    }

    // A grid depends on the mesh alone, and nothing writes to one once it is built: colliders given the same
    // mesh share it. Patch templates are built again on every scene load around meshes kept from the first
    // load, and binning their triangles again was a fifth of the garbage of a reload.
    private static readonly ConditionalWeakTable<Mesh, Grid> KnownGrids = new();

    private sealed class Grid(MeshCollider c)
    {
        public readonly int Version = c._meshVersion, CellsX = c._cellsX, CellsZ = c._cellsZ, Triangles = c._triangles;
        public readonly float CellSize = c._cellSize, BoxMargin = c._boxMargin;
        public readonly int[] CellStart = c._cellStart, CellTris = c._cellTris;
        public readonly float[] CellBoxes = c._cellBoxes;
    }

    private bool TakeKnownGrid()
    {
        if (_mesh == null || _mesh.Indices.Length < 3 * 32 || !KnownGrids.TryGetValue(_mesh, out var g) || g.Version != _meshVersion) return false;
        _cellsX = g.CellsX;
        _cellsZ = g.CellsZ;
        _triangles = g.Triangles;
        _cellSize = g.CellSize;
        _boxMargin = g.BoxMargin;
        _cellStart = g.CellStart;
        _cellTris = g.CellTris;
        _cellBoxes = g.CellBoxes;
        return true;
    }

    // Triangles binned into a grid over the local x–z plane, so a probe tests only the cells it crosses.
    private int _cellsX, _cellsZ;
    private float _cellSize = 1f;
    private float _boxMargin;
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellTris = Array.Empty<int>();
    // Each listed triangle's extent over x and z (min x, max x, min z, max z), beside its entry: a probe passes
    // over the triangles of its cell that lie wholly to one side of it without reading their corners.
    private float[] _cellBoxes = Array.Empty<float>();
    private int _triangles;

    // Marks of the triangles a probe has tested already (a triangle can lie in several cells). Probes never
    // nest, so one buffer per thread serves every mesh collider, and a copy of a collider needs none of its own.
    [ThreadStatic] private static int[]? t_stamp;
    [ThreadStatic] private static int t_query;

    private void BuildGrid()
    {
        _cellsX = _cellsZ = 0;
        if (_mesh == null || _mesh.Indices.Length < 3 * 32) return;
        var v = _mesh.Vertices;
        var idx = _mesh.Indices;
        int tris = idx.Length / 3;
        Vector3 size = _localBounds.Max - _localBounds.Min;
        float area = MathF.Max(size.X, 1e-3f) * MathF.Max(size.Z, 1e-3f);
        _cellSize = MathF.Max(MathF.Sqrt(area / tris) * 2f, 1e-2f);
        _cellsX = Math.Clamp((int)(size.X / _cellSize) + 1, 1, 512);
        _cellsZ = Math.Clamp((int)(size.Z / _cellSize) + 1, 1, 512);
        var counts = new int[_cellsX * _cellsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var cursor = pass == 1 ? (int[])_cellStart.Clone() : null;
            for (int t = 0; t < tris; t++)
            {
                Vector3 p0 = v[idx[t * 3]], p1 = v[idx[t * 3 + 1]], p2 = v[idx[t * 3 + 2]];
                float minX = MathF.Min(p0.X, MathF.Min(p1.X, p2.X)), maxX = MathF.Max(p0.X, MathF.Max(p1.X, p2.X));
                float minZ = MathF.Min(p0.Z, MathF.Min(p1.Z, p2.Z)), maxZ = MathF.Max(p0.Z, MathF.Max(p1.Z, p2.Z));
                CellRange(minX, maxX, minZ, maxZ, out int x0, out int x1, out int z0, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * _cellsX + x;
                        if (pass == 0) { counts[c + 1]++; continue; }
                        int e = cursor![c]++;
                        _cellTris[e] = t;
                        _cellBoxes[e * 4] = minX;
                        _cellBoxes[e * 4 + 1] = maxX;
                        _cellBoxes[e * 4 + 2] = minZ;
                        _cellBoxes[e * 4 + 3] = maxZ;
                    }
            }
            if (pass == 0)
            {
                for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
                _cellStart = counts;
                _cellTris = new int[counts[^1]];
                _cellBoxes = new float[counts[^1] * 4];
            }
        }
        // Wider than any rounding of the hit test itself, so a triangle passed over could never have been hit.
        Vector3 extent = Vector3.Max(Vector3.Abs(_localBounds.Min), Vector3.Abs(_localBounds.Max));
        _boxMargin = 1e-3f + 1e-4f * MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        _triangles = tris;
    }

    private void CellRange(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)((minX - _localBounds.Min.X) / _cellSize), 0, _cellsX - 1);
        x1 = Math.Clamp((int)((maxX - _localBounds.Min.X) / _cellSize), 0, _cellsX - 1);
        z0 = Math.Clamp((int)((minZ - _localBounds.Min.Z) / _cellSize), 0, _cellsZ - 1);
        z1 = Math.Clamp((int)((maxZ - _localBounds.Min.Z) / _cellSize), 0, _cellsZ - 1);
    }

    private static bool HitTriangle(Vector3[] v, int[] idx, int i, Vector3 la, Vector3 d, ref float best, ref Vector3 bestN)
    {
        Vector3 p0 = v[idx[i]], p1 = v[idx[i + 1]], p2 = v[idx[i + 2]];
        Vector3 e1 = p1 - p0, e2 = p2 - p0;
        Vector3 pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 tv = la - p0;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 qv = Vector3.Cross(tv, e1);
        float w = Vector3.Dot(d, qv) * inv;
        if (w < 0f || u + w > 1f) return false;
        float tt = Vector3.Dot(e2, qv) * inv;
        if (tt < 0f || tt > 1f || tt >= best) return false;
        best = tt;
        Vector3 n = Vector3.Cross(e1, e2);
        // Face the normal against the segment, so a probe from above gets an upward normal.
        if (Vector3.Dot(n, d) > 0) n = -n;
        bestN = n;
        return true;
    }

    internal void CheckMesh()
    {
        if (_mesh != null && _mesh.Version != _meshVersion) RefreshShape();
    }

    protected override Bounds ComputeWorldBounds()
    {
        CheckMesh();
        return Bounds.Transformed(_localBounds.Min, _localBounds.Max, Transform.LocalToWorld);
    }

    public override bool IntersectSegment(Vector3 a, Vector3 b, out float t, out Vector3 normal)
    {
        t = -1; normal = Vector3.UnitY;
        if (_mesh == null) return false;
        CheckMesh();
        var w2l = Transform.WorldToLocal;
        Vector3 la = Vector3.Transform(a, w2l), lb = Vector3.Transform(b, w2l);
        var grown = new Bounds(_localBounds.Min - new Vector3(1e-3f), _localBounds.Max + new Vector3(1e-3f));
        if (grown.SegmentEntry(la, lb) < 0) return false;
        Vector3 d = lb - la;
        var v = _mesh.Vertices;
        var idx = _mesh.Indices;
        float best = float.MaxValue;
        Vector3 bestN = Vector3.UnitY;
        if (_cellsX == 0)
        {
            for (int i = 0; i + 2 < idx.Length; i += 3) HitTriangle(v, idx, i, la, d, ref best, ref bestN);
        }
        else
        {
            CellRange(MathF.Min(la.X, lb.X), MathF.Max(la.X, lb.X), MathF.Min(la.Z, lb.Z), MathF.Max(la.Z, lb.Z), out int x0, out int x1, out int z0, out int z1);
            // The probe's own extent over x and z, grown by the margin: triangles wholly outside it cannot be hit.
            float sx0 = MathF.Min(la.X, lb.X) - _boxMargin, sx1 = MathF.Max(la.X, lb.X) + _boxMargin;
            float sz0 = MathF.Min(la.Z, lb.Z) - _boxMargin, sz1 = MathF.Max(la.Z, lb.Z) + _boxMargin;
            var boxes = _cellBoxes;
            if (x0 == x1 && z0 == z1)
            {
                // One cell (a ground probe straight down): each triangle is listed once, no marks needed.
                int c = z0 * _cellsX + x0;
                for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                {
                    int e = k * 4;
                    if (boxes[e] > sx1 || boxes[e + 1] < sx0 || boxes[e + 2] > sz1 || boxes[e + 3] < sz0) continue;
                    HitTriangle(v, idx, _cellTris[k] * 3, la, d, ref best, ref bestN);
                }
                return Finish(best, bestN, w2l, out t, out normal);
            }
            var marks = t_stamp;
            if (marks == null || marks.Length < _triangles) t_stamp = marks = new int[Math.Max(_triangles, 1024)];
            if (t_query == int.MaxValue) { Array.Clear(marks); t_query = 0; }
            int stamp = ++t_query;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * _cellsX + x;
                    for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                    {
                        int e = k * 4;
                        if (boxes[e] > sx1 || boxes[e + 1] < sx0 || boxes[e + 2] > sz1 || boxes[e + 3] < sz0) continue;
                        int tri = _cellTris[k];
                        if (marks[tri] == stamp) continue;
                        marks[tri] = stamp;
                        HitTriangle(v, idx, tri * 3, la, d, ref best, ref bestN);
                    }
                }
        }
        return Finish(best, bestN, w2l, out t, out normal);
    }

    private static bool Finish(float best, Vector3 bestN, in Matrix4x4 w2l, out float t, out Vector3 normal)
    {
        t = -1; normal = Vector3.UnitY;
        if (best == float.MaxValue) return false;
        t = best;
        normal = TransformNormal(Vector3.Normalize(bestN), w2l);
        return true;
    }
}

/// <summary>Marks an object as moving for contact detection; a body that is not kinematic is also moved by the physics world.</summary>
public sealed partial class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public Vector3 Velocity { get; set; }
}

/// <summary>Contact report between two solid colliders.</summary>
public readonly record struct Collision(Collider Collider, Vector3 Point)
{
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Layer of the other object.</summary>
    public int Layer => Collider.SceneObject.Layer;
}
