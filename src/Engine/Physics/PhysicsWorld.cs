using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Physics;

/// <summary>
/// Queries and contacts of one scene. Contacts are looked for between each collider moved by a rigid body
/// and every other collider; a pair is reported once when it starts touching and again after it separated.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<int> _movingIndex = new();
    // The moving volumes switched on, in the same order: what the per-step loops walk (see SwitchedOnLists).
    private readonly List<int> _movingOn = new();
    // Room for far more pairs than a runner ever touches at once (a crash into a crowded spot included),
    // made with the scene, so a contact in play never grows them.
    // The default comparer is asked for here: a set only makes it when it first finds a key it holds (the
    // first contact that lasts, often a crash), and that would be the one allocation of that step.
    private HashSet<long> _touching = new(64, EqualityComparer<long>.Default);
    private HashSet<long> _touchingNext = new(64, EqualityComparer<long>.Default);
    private readonly uint[] _ignore = new uint[32];
    private readonly List<(Collider A, Collider B)> _enter = new(32);
    private bool _movingDirty = true;

    internal PhysicsWorld(Scene.Scene scene) => Scene = scene;

    public Scene.Scene Scene { get; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The same scene loaded again: takes over the broad phase's arrays of the world it replaces (which goes with
    /// its scene), sized for the same volumes, instead of making them anew. They only ever hold what the next
    /// rebuild writes into them.
    /// </summary>
    internal void ReserveLike(PhysicsWorld previous)
    {
        if (ReferenceEquals(previous, this) || _staticBounds.Length > 0) return;
        (_staticBounds, previous._staticBounds) = (previous._staticBounds, _staticBounds);
        (_widths, previous._widths) = (previous._widths, _widths);
        (_candidates, previous._candidates) = (previous._candidates, _candidates);
        // (Whole: the next rebuild clears them before it adds anything.)
        (_narrow, previous._narrow) = (previous._narrow, _narrow);
        (_wide, previous._wide) = (previous._wide, _wide);
        previous._movingDirty = true;
    }

    /// <summary>Builds the query and contact lists of a scene just loaded, so its first step of play does not.</summary>
    internal void PrepareLists()
    {
        if (_movingDirty) RebuildMoving();
        PrepareSwitchedOnLists();
    }

    /// <summary>
    /// A mesh volume was switched on. One the lists left out while it was off is tested on its own (as a moved
    /// one is) until the lists are next rebuilt; a pool switching patches on and off so costs no rebuild of its
    /// own. (One switched off needs nothing now: every query passes over switched-off volumes, and the next
    /// rebuild leaves it out.)
    /// </summary>
    internal void OnMeshSwitchedOn(MeshCollider m)
    {
        if (_movingDirty || m.BroadState != Collider.BroadNone || m.CachedBody != null) return;
        int i = m.PhysicsIndex;
        if ((uint)i < (uint)_colliders.Count && ReferenceEquals(_colliders[i], m)) MarkStale(m);
        else _movingDirty = true;
    }

    // Which rigid body moves a collider changes only when objects change parent or bodies come and go;
    // the mark, unique over all worlds, says when the colliders' bodies must be looked for again.
    private static int s_bodyMarks;
    private int _bodyMark = Interlocked.Increment(ref s_bodyMarks);

    private void BodiesChanged() => _bodyMark = Interlocked.Increment(ref s_bodyMarks);

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider col)
        {
            _colliders.Add(col);
            _movingDirty = true;
            col.Watcher = this;
            col.BroadState = Collider.BroadNone;
            col.Transform.AddCollider(col);
            _collidersChanged = true;
        }
        else if (c is Rigidbody rb) { _movingDirty = true; BodiesChanged(); _bodies.Add(rb); _bodiesChanged = true; }
        else if (c is Rigidbody2D rb2) _bodies2D.Add(rb2);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Collider col)
        {
            _colliders.Remove(col);
            _movingDirty = true;
            col.Watcher = null;
            col.BroadState = Collider.BroadNone;
            col.Transform.RemoveCollider(col);
            _collidersChanged = true;
        }
        else if (c is Rigidbody rb) { _movingDirty = true; BodiesChanged(); _bodies.Remove(rb); _bodiesChanged = true; }
        else if (c is Rigidbody2D rb2) _bodies2D.Remove(rb2);
    }

    /// <summary>
    /// A component of a scene being unloaded: the volume lets go of this world, which goes with the scene, so
    /// nothing is taken out of its lists (queries made meanwhile pass over destroyed volumes as over switched-off ones).
    /// </summary>
    internal void OnComponentUnloaded(Component c)
    {
        if (c is not Collider col) return;
        col.Watcher = null;
        col.BroadState = Collider.BroadNone;
        col.Transform.RemoveCollider(col);
    }

    /// <summary>A re-parented collider may now move with another body (or none).</summary>
    internal void OnHierarchyChanged()
    {
        _movingDirty = true;
        BodiesChanged();
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_ignore[a] & (1u << b)) != 0;

    private static bool Usable(Collider c, int mask, bool includeTriggers) =>
        (mask & (1 << c.SceneObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    /// <summary>The first collider on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        float best = float.MaxValue;
        Collider? bestCol = null;
        Vector3 bestN = default;
        float length = Vector3.Distance(start, end);

        // The volumes whose bounds the line's box meets, from the broad phase's lists, tested in collider
        // order (the first of two equally near hits wins, as with testing every volume). The box is grown
        // by more than the rounding of the entry test, so no volume that test would let through is left out.
        if (_meshChangesSeen != Rendering.Mesh.ChangeCount) RecheckMeshes();
        if (_movingDirty) RebuildMoving();
        else if (_stale.Count > 0) SettleMoved();
        RefreshMovingOn();
        Vector3 lo = Vector3.Min(start, end), hi = Vector3.Max(start, end);
        float reach = MathF.Max(MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)), MathF.Max(MathF.Max(MathF.Abs(lo.Y), MathF.Abs(hi.Y)), MathF.Max(MathF.Abs(lo.Z), MathF.Abs(hi.Z))));
        var pad = new Vector3(0.05f + reach * 1e-5f);
        var box = new Bounds(lo - pad, hi + pad);
        int count = GatherCandidates(box, -1);

        int last = -1;
        for (int q = 0; q < count; q++)
        {
            int j = _candidates[q];
            if (j == last) continue;
            last = j;
            var c = _colliders[j];
            if (!Usable(c, layerMask, includeTriggers)) continue;
            if (c.WorldBounds.SegmentEntry(start, end) < 0) continue;
            if (c.IntersectSegment(start, end, out float t, out Vector3 n) && t < best)
            {
                best = t; bestCol = c; bestN = n;
            }
        }
        if (bestCol == null) return false;
        hit.Collider = bestCol;
        hit.Point = start + (end - start) * best;
        hit.Normal = bestN;
        hit.Distance = best * length;
        return true;
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers) => Linecast(start, end, out _, layerMask);

    /// <summary>The first collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = 100000f, int layerMask = AllLayers, bool includeTriggers = true) =>
        Linecast(ray.Origin, ray.Origin + Vector3.Normalize(ray.Direction) * maxDistance, out hit, layerMask, includeTriggers);

    internal void DetectContacts(Action<Component, Exception>? report)
    {
        if (_meshChangesSeen != Rendering.Mesh.ChangeCount) RecheckMeshes();
        if (_movingDirty) RebuildMoving();
        else if (_stale.Count > 0) SettleMoved();
        RefreshMovingOn();
        _touchingNext.Clear();
        _enter.Clear();
        if (_movingOn.Count > 0) FindPairs();
        AddSolverContacts();
        (_touching, _touchingNext) = (_touchingNext, _touching);
        for (int i = 0; i < _enter.Count; i++)
        {
            var (a, b) = _enter[i];
            bool trigger = a.IsTrigger || b.IsTrigger;
            Notify(a.SceneObject, b, trigger, report);
            Notify(b.SceneObject, a, trigger, report);
        }
    }

    // Broad phase. Volumes without a rigid body mostly stand still, so their bounds are kept sorted by
    // their lowest x and a moving volume only looks at the stretch of x it covers. Unusually wide volumes
    // (ground pieces beside pickups) have a sorted list of their own, so they do not lengthen every scan of
    // the narrow ones. A still volume that moves is told so by its transform (a triangle mesh changed in
    // place, by the mesh) and is marked "stale"; the next query takes it out of its sorted list and puts it
    // back where its new bounds belong. One that moves in step after step (a spinning pickup) is tested one
    // by one instead, until the lists are next rebuilt ("restless"). Candidates are tested in collider order,
    // so notices come in the same order as testing every volume would give.
    private Bounds[] _staticBounds = Array.Empty<Bounds>();
    // The width above which a still volume goes to the wide list, as worked out at the last rebuild.
    private float _wideLimit = float.MaxValue;
    private float[] _widths = Array.Empty<float>();
    private StillList _narrow = new(), _wide = new();
    private readonly List<int> _always = new(64);
    // Room for a busy step's worth of moved volumes (a patch's elements placed at once), so it never grows in play.
    private readonly List<int> _stale = new(256);
    private int[] _candidates = new int[64];
    private int _meshChangesSeen = Rendering.Mesh.ChangeCount;

    /// <summary>
    /// Still volumes sorted by their lowest x, with the widest one's width: a scan starts that far back. Beside
    /// each entry is the highest x reached by it and every entry before it (NaN left out), so a scan also starts
    /// no earlier than the first entry that reaches the box: one wide volume listed far back no longer makes
    /// every scan walk the narrow ones between it and the box, which all end before the box begins.
    /// </summary>
    private sealed class StillList
    {
        public int[] Index = Array.Empty<int>();
        public float[] MinX = Array.Empty<float>();
        private float[] _maxX = Array.Empty<float>();
        private float[] _reach = Array.Empty<float>();
        public int Count;
        public float MaxWidth;

        public void Clear(int capacity)
        {
            if (Index.Length < capacity)
            {
                int size = Math.Max(capacity, Index.Length * 2);
                Index = new int[size];
                MinX = new float[size];
                _maxX = new float[size];
                _reach = new float[size];
            }
            Count = 0;
            MaxWidth = 0f;
        }

        public void Add(int index, in Bounds b)
        {
            Index[Count] = index;
            MinX[Count] = b.Min.X;
            MaxWidth = MathF.Max(MaxWidth, b.Max.X - b.Min.X);
            Count++;
        }

        /// <summary>Sorts the entries added; <paramref name="bounds"/> holds each volume's listed bounds by its index.</summary>
        public void Sort(Bounds[] bounds)
        {
            Array.Sort(MinX, Index, 0, Count);
            float reach = float.NegativeInfinity;
            for (int k = 0; k < Count; k++)
            {
                float x = bounds[Index[k]].Max.X;
                _maxX[k] = x;
                reach = Higher(reach, x);
                _reach[k] = reach;
            }
        }

        // A NaN never raises the reach: such a volume meets no box, and the reach stays sorted for the search.
        private static float Higher(float reach, float x) => x > reach ? x : reach;

        /// <summary>Takes out the entry of <paramref name="index"/>, listed under the lowest x <paramref name="minX"/>.</summary>
        public bool Remove(int index, float minX)
        {
            for (int k = LowerBound(minX); k < Count && MinX[k] <= minX; k++)
            {
                if (Index[k] != index) continue;
                Array.Copy(Index, k + 1, Index, k, Count - k - 1);
                Array.Copy(MinX, k + 1, MinX, k, Count - k - 1);
                Array.Copy(_maxX, k + 1, _maxX, k, Count - k - 1);
                Array.Copy(_reach, k + 1, _reach, k, Count - k - 1);
                Count--;
                // The reach from here on may drop; once one entry's is as it was, so are all later ones.
                float reach = k > 0 ? _reach[k - 1] : float.NegativeInfinity;
                for (int i = k; i < Count; i++)
                {
                    reach = Higher(reach, _maxX[i]);
                    if (reach == _reach[i]) break;
                    _reach[i] = reach;
                }
                return true;
            }
            return false;
        }

        /// <summary>Puts <paramref name="index"/> in at its place by its bounds' lowest x (room was made at the rebuild).</summary>
        public void Insert(int index, in Bounds b)
        {
            int k = LowerBound(b.Min.X);
            Array.Copy(Index, k, Index, k + 1, Count - k);
            Array.Copy(MinX, k, MinX, k + 1, Count - k);
            Array.Copy(_maxX, k, _maxX, k + 1, Count - k);
            Array.Copy(_reach, k, _reach, k + 1, Count - k);
            Index[k] = index;
            MinX[k] = b.Min.X;
            _maxX[k] = b.Max.X;
            float reach = Higher(k > 0 ? _reach[k - 1] : float.NegativeInfinity, b.Max.X);
            _reach[k] = reach;
            Count++;
            // Later entries reach at least as far as this one.
            for (int i = k + 1; i < Count && _reach[i] < reach; i++) _reach[i] = reach;
            MaxWidth = MathF.Max(MaxWidth, b.Max.X - b.Min.X);
        }

        /// <summary>First position whose lowest x is at or after <paramref name="x"/>.</summary>
        public int LowerBound(float x)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (MinX[mid] < x) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        /// <summary>
        /// Where a scan for boxes from <paramref name="x"/> on starts: at or after <paramref name="from"/>, and
        /// past every entry whose reach ends before <paramref name="x"/> (none of those meets such a box).
        /// </summary>
        public int FirstReaching(float x, int from)
        {
            int lo = from, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_reach[mid] < x) lo = mid + 1; else hi = mid;
            }
            return lo;
        }
    }

    internal void MarkStale(Collider c)
    {
        c.BroadState = Collider.BroadStale;
        _stale.Add(c.PhysicsIndex);
    }

    /// <summary>
    /// Moves the volumes marked stale to their new places in the sorted lists (a patch's elements placed in
    /// play), instead of sorting every volume again; one moved in consecutive steps is tested on its own.
    /// </summary>
    private void SettleMoved()
    {
        long step = Scene.World.Time.FixedStepCount;
        for (int s = 0; s < _stale.Count; s++)
        {
            int i = _stale[s];
            var c = _colliders[i];
            if (c.BroadState != Collider.BroadStale) continue;
            if (c.BroadList != 0 && !(c.BroadList == 1 ? _narrow : _wide).Remove(i, _staticBounds[i].Min.X))
            {
                // Not where it was listed (bounds that do not compare, such as NaN): sort everything again.
                RebuildMoving();
                return;
            }
            c.BroadList = 0;
            c.Restless = c.SettledAtStep >= step - 1 ? Math.Min(c.Restless + 1, 2) : 1;
            c.SettledAtStep = step;
            c.BroadState = Collider.BroadNone;
            // A switched-off mesh stays out until it is switched on again.
            if (c is MeshCollider && !c.IsActiveAndEnabled) continue;
            if (c.Restless >= 2)
            {
                c.BroadState = Collider.BroadRestless;
                c.MovedSinceRebuild = false;
                _always.Add(i);
                continue;
            }
            var b = c.WorldBounds;
            _staticBounds[i] = b;
            c.BroadState = Collider.BroadSorted;
            bool wide = b.Max.X - b.Min.X > _wideLimit;
            (wide ? _wide : _narrow).Insert(i, b);
            c.BroadList = wide ? 2 : 1;
        }
        _stale.Clear();
    }

    /// <summary>A mesh somewhere was replaced in place: mesh volumes using one look again at their shape.</summary>
    private void RecheckMeshes()
    {
        _meshChangesSeen = Rendering.Mesh.ChangeCount;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is MeshCollider m) m.CheckMesh();
    }

    private void RebuildMoving()
    {
        _movingIndex.Clear();
        _movingOnStale = true;
        _always.Clear();
        _stale.Clear();
        int n = _colliders.Count;
        if (_staticBounds.Length < n)
        {
            int size = Math.Max(n, _staticBounds.Length * 2);
            _staticBounds = new Bounds[size];
            _widths = new float[size];
        }
        // The candidates of a step are at most the moving and always-tested volumes and the still ones a
        // moving volume overlaps: sized here (at the scene's load), so the first steps do not grow it.
        if (_candidates.Length < n + 64) _candidates = new int[Math.Max(n + 64, _candidates.Length * 2)];
        _narrow.Clear(n);
        _wide.Clear(n);
        int still = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            bool moved = c.BroadState == Collider.BroadStale || (c.BroadState == Collider.BroadRestless && c.MovedSinceRebuild);
            c.Restless = moved ? Math.Min(c.Restless + 1, 2) : 0;
            c.MovedSinceRebuild = false;
            c.PhysicsIndex = i;
            c.BroadState = Collider.BroadNone;
            c.BroadList = 0;
            if (c.BodyMark != _bodyMark)
            {
                c.CachedBody = c.AttachedBody;
                c.BodyMark = _bodyMark;
            }
            if (c.CachedBody != null) { _movingIndex.Add(i); continue; }
            // A switched-off mesh is out until it is switched on again (which rebuilds these lists).
            if (c is MeshCollider && !c.IsActiveAndEnabled) continue;
            if (c.Restless >= 2) { c.BroadState = Collider.BroadRestless; _always.Add(i); continue; }
            // Reading the bounds leaves the placement clean, so its next change reaches PlacementChanged.
            var b = c.WorldBounds;
            _staticBounds[i] = b;
            _widths[still++] = b.Max.X - b.Min.X;
            c.BroadState = Collider.BroadSorted;
        }

        // Wide volumes would make every scan of the narrow ones long: they are scanned apart.
        float limit = float.MaxValue;
        if (still > 8)
        {
            Array.Sort(_widths, 0, still);
            limit = MathF.Max(_widths[still / 2] * 8f, 1f);
        }
        for (int i = 0; i < n; i++)
        {
            if (_colliders[i].BroadState != Collider.BroadSorted) continue;
            var b = _staticBounds[i];
            bool wide = b.Max.X - b.Min.X > limit;
            if (wide) _wide.Add(i, b);
            else _narrow.Add(i, b);
            _colliders[i].BroadList = wide ? 2 : 1;
        }
        _wideLimit = limit;
        _narrow.Sort(_staticBounds);
        _wide.Sort(_staticBounds);
        _movingDirty = false;
    }

    /// <summary>
    /// Fills the candidate list, in index order, with every moving collider but <paramref name="skip"/> and every
    /// other one whose bounds may meet <paramref name="box"/>; the same index can come twice in a row.
    /// </summary>
    private int GatherCandidates(in Bounds box, int skip)
    {
        int count = 0;
        for (int k = 0; k < _movingOn.Count; k++)
            if (_movingOn[k] != skip) AddCandidate(ref count, _movingOn[k]);
        AddMet(_always, box, ref count);
        AddMet(_stale, box, ref count);
        AddStill(_narrow, box, ref count);
        AddStill(_wide, box, ref count);
        if (count > 1) Array.Sort(_candidates, 0, count);
        return count;
    }

    private void AddCandidate(ref int count, int index)
    {
        if (count == _candidates.Length) Array.Resize(ref _candidates, count * 2);
        _candidates[count++] = index;
    }

    /// <summary>Adds the still volumes of a list whose bounds meet <paramref name="ba"/>.</summary>
    private void AddStill(StillList list, in Bounds ba, ref int count)
    {
        int start = list.FirstReaching(ba.Min.X, list.LowerBound(ba.Min.X - list.MaxWidth));
        for (int k = start; k < list.Count && list.MinX[k] <= ba.Max.X; k++)
        {
            int j = list.Index[k];
            // The bounds first: they sit in one array, and few of the scanned volumes meet the box.
            if (ba.Intersects(_staticBounds[j]) && _colliders[j].BroadState == Collider.BroadSorted) AddCandidate(ref count, j);
        }
    }

    /// <summary>Adds the volumes of a list tested one by one whose bounds meet <paramref name="ba"/>.</summary>
    private void AddMet(List<int> list, in Bounds ba, ref int count)
    {
        for (int k = 0; k < list.Count; k++)
        {
            int j = list[k];
            var c = _colliders[j];
            if (c.IsActiveAndEnabled && ba.Intersects(c.WorldBounds)) AddCandidate(ref count, j);
        }
    }

    // Per step: each moving volume gathers the volumes its bounds may touch, then tests them in collider
    // order by bounds before the exact overlap test. Still pairs are never tested.
    private void FindPairs()
    {
        for (int m = 0; m < _movingOn.Count; m++)
        {
            int ia = _movingOn[m];
            var a = _colliders[ia];
            if (!a.IsActiveAndEnabled) continue;
            var ba = a.WorldBounds;
            var bodyA = a.CachedBody;
            uint ignoreA = _ignore[a.SceneObject.Layer];

            int count = GatherCandidates(ba, ia);

            int last = -1;
            for (int q = 0; q < count; q++)
            {
                int j = _candidates[q];
                if (j == last) continue;
                last = j;
                var b = _colliders[j];
                if (!b.IsActiveAndEnabled || !ba.Intersects(b.WorldBounds)) continue;
                var bodyB = b.CachedBody;
                // A pair of two moving volumes is tested once, from the lower id; one body's own volumes never touch.
                if (bodyB != null && (bodyB == bodyA || b.ColliderId < a.ColliderId)) continue;
                if ((ignoreA & (1u << b.SceneObject.Layer)) != 0) continue;
                if (!Overlaps(a, b)) continue;
                long key = Key(a, b);
                _touchingNext.Add(key);
                if (!_touching.Contains(key)) _enter.Add((a, b));
            }
        }
    }

    private static void Notify(SceneObject target, Collider other, bool trigger, Action<Component, Exception>? report)
    {
        // An object already on its way out (destroyed by an earlier notice of this step) neither hears nor is heard of.
        if (target.IsDestroyPending || other.SceneObject.IsDestroyPending) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try
            {
                if (trigger) c.OnTriggerEnter(other);
                else c.OnCollisionEnter(new Collision(other, other.WorldBounds.Center));
            }
            catch (Exception e) when (report != null) { report(c, e); }
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.ColliderId, b.ColliderId), hi = Math.Max(a.ColliderId, b.ColliderId);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Exact overlap of two volumes (boxes and spheres); triangle meshes use their bounds.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        switch (a)
        {
            case BoxCollider ba when b is BoxCollider bb: return BoxBox(ba, bb);
            case BoxCollider ba when b is SphereCollider sb: return SphereBox(sb, ba);
            case SphereCollider sa when b is BoxCollider bb: return SphereBox(sa, bb);
            case SphereCollider sa when b is SphereCollider sb:
                float r = sa.WorldRadius + sb.WorldRadius;
                return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
            default: return a.WorldBounds.Intersects(b.WorldBounds);
        }
    }

    private static bool SphereBox(SphereCollider s, BoxCollider b)
    {
        b.GetObb(out var c, out var h, out var ax, out var ay, out var az);
        Vector3 d = s.WorldCenter - c;
        float x = Math.Clamp(Vector3.Dot(d, ax), -h.X, h.X);
        float y = Math.Clamp(Vector3.Dot(d, ay), -h.Y, h.Y);
        float z = Math.Clamp(Vector3.Dot(d, az), -h.Z, h.Z);
        Vector3 closest = c + ax * x + ay * y + az * z;
        float r = s.WorldRadius;
        return Vector3.DistanceSquared(closest, s.WorldCenter) <= r * r;
    }

    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        a.GetObb(out var ca, out var ha, out var a0, out var a1, out var a2);
        b.GetObb(out var cb, out var hb, out var b0, out var b1, out var b2);
        Span<Vector3> A = stackalloc Vector3[3] { a0, a1, a2 };
        Span<Vector3> B = stackalloc Vector3[3] { b0, b1, b2 };
        Span<float> EA = stackalloc float[3] { ha.X, ha.Y, ha.Z };
        Span<float> EB = stackalloc float[3] { hb.X, hb.Y, hb.Z };
        Vector3 t = cb - ca;
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        Span<float> T = stackalloc float[3] { Vector3.Dot(t, A[0]), Vector3.Dot(t, A[1]), Vector3.Dot(t, A[2]) };
        for (int i = 0; i < 3; i++)
        {
            float rb = EB[0] * AR[i * 3] + EB[1] * AR[i * 3 + 1] + EB[2] * AR[i * 3 + 2];
            if (MathF.Abs(T[i]) > EA[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = EA[0] * AR[j] + EA[1] * AR[3 + j] + EA[2] * AR[6 + j];
            float tj = T[0] * R[j] + T[1] * R[3 + j] + T[2] * R[6 + j];
            if (MathF.Abs(tj) > ra + EB[j]) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                int i1 = (i + 1) % 3, i2 = (i + 2) % 3, j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = EA[i1] * AR[i2 * 3 + j] + EA[i2] * AR[i1 * 3 + j];
                float rb = EB[j1] * AR[i * 3 + j2] + EB[j2] * AR[i * 3 + j1];
                float tt = MathF.Abs(T[i2] * R[i1 * 3 + j] - T[i1] * R[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        return true;
    }
}

/// <summary>A ray with an origin and a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}
