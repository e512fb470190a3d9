using System.Numerics;
using Trailblaze.Engine.Maths;

namespace Trailblaze.Engine.Scene;

/// <summary>Placement of a scene object: local position, rotation and scale below an optional parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // World placement, computed on demand and kept until this transform or one above it changes.
    // A dirty transform has only dirty descendants (cleaning a child cleans its parent first), so
    // marking stops at the first transform that is dirty already.
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _inverseValid;
    private int _version;

    // Turns by the same Euler step (Rotate) are kept as a count and applied when anything reads the
    // rotation, so a spinner nobody looks at costs no rotation maths. A few pending turns are applied one
    // by one (the same arithmetic as turning at once: a drawn spinner, read every frame, turns exactly as
    // before); a long run of them, as a pooled pickup gathers while nobody looks, is applied as one turn by
    // the whole angle. A pending turn implies a dirty transform.
    private Quaternion _spinStep;
    private Vector3 _spinEuler;
    private int _spinCount;

    // The last two Euler angles converted for this transform and the last two rotations read back as
    // Euler angles (a step often alternates between two, e.g. turned to the ground, then to a heading):
    // the same input gives the same output, so repeated writes and reads skip the trigonometry.
    private EulerCache _euler;

    private struct EulerCache
    {
        public Vector3 In0, In1, Read0, Read1;
        public Quaternion Out0, Out1, From0, From1;
        public byte InValid, ReadValid, InNext, ReadNext;
    }

    internal Transform(SceneObject owner) => Owner = owner;

    // A clip player's pose is applied when it is needed (see ClipPlayer): every use of a posed transform,
    // or of one below it, first settles the poses waiting above. Marked for good once posed.
    internal Animation.ClipPlayer? Poser;
    private bool _posed;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void SettlePose()
    {
        if (_posed) SettlePoses();
    }

    private void SettlePoses()
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t.Poser is { PosePending: true } p) p.FlushPose();
            if (t._steadyClock != null) t.CatchUpSteadySpin();
        }
    }

    // A steady spin: the same turn in every fixed step, counted from the clock when the placement is used rather
    // than by a component stepping it (a spinner nobody looks at costs nothing at all). It settles like a pose:
    // every use of this transform, or of one below it, first adds the turns of the steps gone by.
    private Loop.GameTime? _steadyClock;
    private Quaternion _steadyStep;
    private Vector3 _steadyEuler;
    private long _steadyCountedTo;

    /// <summary>
    /// From the next fixed step on, turns by <paramref name="eulerDegrees"/> about the object's own axes in every
    /// fixed step, as <see cref="Rotate"/> once per step would, for good. Rotations written meanwhile are
    /// turned on from.
    /// </summary>
    public void SpinEveryFixedStep(Vector3 eulerDegrees)
    {
        SettlePose();
        var clock = Owner.Scene.World.Time;
        _steadyEuler = eulerDegrees;
        _steadyStep = FromEulerCached(eulerDegrees);
        // Inside a fixed step, that step's turn is the caller's own.
        _steadyCountedTo = clock.FixedStepCount + (clock.InFixedStep ? 1 : 0);
        _steadyClock = clock;
        MarkPosedTree();
    }

    private void CatchUpSteadySpin()
    {
        var clock = _steadyClock!;
        long now = clock.FixedStepCount + (clock.InFixedStep ? 1 : 0);
        long n = now - _steadyCountedTo;
        if (n <= 0) return;
        _steadyCountedTo = now;
        // The turns join the pending ones, as that many Rotate calls would.
        if (_spinCount != 0 && !BitEquality.Same(_steadyStep, _spinStep)) ApplySpin();
        _spinEuler = _steadyEuler;
        _spinStep = _steadyStep;
        _spinCount = (int)Math.Min(_spinCount + n, int.MaxValue);
        Invalidate();
    }

    /// <summary>A clip player sets this transform's local values: it and everything below it settle that player's pose before use.</summary>
    internal void MarkPosed(Animation.ClipPlayer player)
    {
        Poser ??= player;
        MarkPosedTree();
    }

    private void MarkPosedTree()
    {
        // A posed transform has only posed descendants, so the marking stops there.
        if (_posed) return;
        _posed = true;
        if (Watch != null)
        {
            Watch.Changes++;
            Watch.PosedSince = true;
        }
        for (int i = 0; i < _children.Count; i++) _children[i].MarkPosedTree();
    }

    /// <summary>
    /// The watcher told when this transform's local position or scale, its parent or its children change, or its
    /// object is switched, destroyed or given a widget (an overlay's layout reads those); null when unwatched.
    /// </summary>
    internal ChangeWatch? Watch;

    /// <summary>Tells this transform's watcher, if any, that something it reads changed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void NoteChange()
    {
        if (Watch != null) Watch.Changes++;
    }

    /// <summary>Poses or spins wait on this transform or above it (values settled only when read).</summary>
    internal bool Posed => _posed;

    /// <summary>Colliders on this object that a physics world watches; told when the placement changes.</summary>
    internal Physics.Collider? FirstCollider;
    internal List<Physics.Collider>? MoreColliders;

    /// <summary>Components of this object's tree sleeping until this transform is placed.</summary>
    internal List<Component>? Sleepers;

    private void WakeSleepers()
    {
        var steps = Owner.Scene.Steps;
        for (int i = 0; i < Sleepers!.Count; i++)
        {
            Sleepers[i].WaitsForPlacement = false;
            steps.Wake(Sleepers[i]);
        }
        Sleepers.Clear();
    }

    /// <summary>Lists a sleeping component for the next placement to wake (once, however often it sleeps meanwhile).</summary>
    internal void AddSleeper(Component c)
    {
        if (c.WaitsForPlacement) return;
        c.WaitsForPlacement = true;
        (Sleepers ??= new List<Component>()).Add(c);
    }

    internal void AddCollider(Physics.Collider c)
    {
        if (FirstCollider == null) FirstCollider = c;
        else (MoreColliders ??= new List<Physics.Collider>()).Add(c);
    }

    internal void RemoveCollider(Physics.Collider c)
    {
        if (FirstCollider == c)
        {
            FirstCollider = null;
            if (MoreColliders is { Count: > 0 })
            {
                FirstCollider = MoreColliders[0];
                MoreColliders.RemoveAt(0);
            }
        }
        else MoreColliders?.Remove(c);
    }

    internal void NotifyColliders()
    {
        FirstCollider?.PlacementChanged();
        if (MoreColliders == null) return;
        for (int i = 0; i < MoreColliders.Count; i++) MoreColliders[i].PlacementChanged();
    }

    public SceneObject Owner { get; }

    public string Name => Owner.Name;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes whenever the world placement may have changed; lets callers cache what they derive from it.</summary>
    public int WorldVersion
    {
        get
        {
            SettlePose();
            return _version;
        }
    }

    // Writing a value equal bit for bit to the current one changes no placement, so nothing is invalidated.
    public Vector3 LocalPosition
    {
        get
        {
            SettlePose();
            return _localPosition;
        }
        set
        {
            SettlePose();
            // Placing an object wakes what sleeps until it is placed, even at the place it already has.
            if (Sleepers is { Count: > 0 }) WakeSleepers();
            if (BitEquality.Same(value, _localPosition)) return;
            _localPosition = value;
            NoteChange();
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            SettlePose();
            return CurrentLocalRotation();
        }
        set
        {
            SettlePose();
            SetLocalRotation(Quaternion.Normalize(value));
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            SettlePose();
            return _localScale;
        }
        set
        {
            SettlePose();
            if (BitEquality.Same(value, _localScale)) return;
            _localScale = value;
            NoteChange();
            Invalidate();
        }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            SettlePose();
            var q = CurrentLocalRotation();
            ref var c = ref _euler;
            // A hit keeps its entry: the next new one takes the other's place.
            if ((c.ReadValid & 1) != 0 && BitEquality.Same(q, c.From0)) { c.ReadNext = 1; return c.Read0; }
            if ((c.ReadValid & 2) != 0 && BitEquality.Same(q, c.From1)) { c.ReadNext = 0; return c.Read1; }
            var e = SharedToEuler(q);
            if (c.ReadNext == 0) { c.From0 = q; c.Read0 = e; c.ReadValid |= 1; c.ReadNext = 1; }
            else { c.From1 = q; c.Read1 = e; c.ReadValid |= 2; c.ReadNext = 0; }
            return e;
        }
        set
        {
            SettlePose();
            SetLocalRotation(FromEulerCached(value));
        }
    }

    private Quaternion FromEulerCached(Vector3 degrees)
    {
        ref var c = ref _euler;
        if ((c.InValid & 1) != 0 && BitEquality.Same(degrees, c.In0)) { c.InNext = 1; return c.Out0; }
        if ((c.InValid & 2) != 0 && BitEquality.Same(degrees, c.In1)) { c.InNext = 0; return c.Out1; }
        var q = SharedFromEuler(degrees);
        if (c.InNext == 0) { c.In0 = degrees; c.Out0 = q; c.InValid |= 1; c.InNext = 1; }
        else { c.In1 = degrees; c.Out1 = q; c.InValid |= 2; c.InNext = 0; }
        return q;
    }

    // The last few angles converted on this thread by any transform, and the last few rotations read back as
    // angles: objects kept turned alike (a runner's probes given his shadow's angles, the chaser given his
    // heading) convert them once between them. One memo per thread, as test worlds run in parallel.
    private sealed class ConversionMemo
    {
        // Sized by what a runner's step converts between two uses of the same value.
        public const int FromSize = 3, ToSize = 6;
        public readonly Vector3[] FromIn = new Vector3[FromSize];
        public readonly Quaternion[] FromOut = new Quaternion[FromSize];
        public int FromCount, FromNext;
        public readonly Quaternion[] ToIn = new Quaternion[ToSize];
        public readonly Vector3[] ToOut = new Vector3[ToSize];
        public int ToCount, ToNext;
    }

    [ThreadStatic] private static ConversionMemo? t_memo;

    private static Quaternion SharedFromEuler(Vector3 degrees)
    {
        var m = t_memo ??= new ConversionMemo();
        for (int i = 0; i < m.FromCount; i++)
            if (BitEquality.Same(degrees, m.FromIn[i])) return m.FromOut[i];
        var q = Maths.Rotation.FromEuler(degrees);
        m.FromIn[m.FromNext] = degrees;
        m.FromOut[m.FromNext] = q;
        m.FromNext = (m.FromNext + 1) % ConversionMemo.FromSize;
        if (m.FromCount < ConversionMemo.FromSize) m.FromCount++;
        return q;
    }

    private static Vector3 SharedToEuler(Quaternion q)
    {
        var m = t_memo ??= new ConversionMemo();
        for (int i = 0; i < m.ToCount; i++)
            if (BitEquality.Same(q, m.ToIn[i])) return m.ToOut[i];
        var e = Maths.Rotation.ToEuler(q);
        m.ToIn[m.ToNext] = q;
        m.ToOut[m.ToNext] = e;
        m.ToNext = (m.ToNext + 1) % ConversionMemo.ToSize;
        if (m.ToCount < ConversionMemo.ToSize) m.ToCount++;
        return e;
    }

    // Likewise the last up direction turned to (a shadow laid on the same ground normal step after step).
    [ThreadStatic] private static Vector3 t_lastUpIn;
    [ThreadStatic] private static Quaternion t_lastUpOut;
    [ThreadStatic] private static bool t_lastUpValid;

    private static Quaternion SharedFromUp(Vector3 up)
    {
        if (t_lastUpValid && BitEquality.Same(up, t_lastUpIn)) return t_lastUpOut;
        var q = Maths.Rotation.FromToRotation(Vector3.UnitY, up);
        t_lastUpIn = up;
        t_lastUpOut = q;
        t_lastUpValid = true;
        return q;
    }

    /// <summary>The local rotation with pending turns applied.</summary>
    private Quaternion CurrentLocalRotation()
    {
        if (_spinCount != 0) ApplySpin();
        return _localRotation;
    }

    private const int TurnsAppliedOneByOne = 8;

    private void ApplySpin()
    {
        var r = _localRotation;
        var step = _spinStep;
        int n = _spinCount;
        if (n <= TurnsAppliedOneByOne)
            for (int i = n; i > 0; i--) r = Quaternion.Normalize(r * step);
        else
            r = Quaternion.Normalize(r * Turns(step, n));
        _localRotation = r;
        _spinCount = 0;
    }

    /// <summary>The unit rotation <paramref name="step"/> applied <paramref name="n"/> times: the same axis, n times the angle.</summary>
    internal static Quaternion Turns(Quaternion step, int n)
    {
        // Worked in double, so thousands of turns land where turning one by one would (to float accuracy).
        double x = step.X, y = step.Y, z = step.Z;
        double s = Math.Sqrt(x * x + y * y + z * z);
        if (s == 0) return Quaternion.Identity;
        double angle = Math.Atan2(s, step.W) * n;
        double k = Math.Sin(angle) / s;
        return new Quaternion((float)(x * k), (float)(y * k), (float)(z * k), (float)Math.Cos(angle));
    }

    /// <summary>Replaces the local rotation (already normalised); pending turns are overwritten with it.</summary>
    private void SetLocalRotation(Quaternion q)
    {
        if (_spinCount == 0 && BitEquality.Same(q, _localRotation)) return;
        _spinCount = 0;
        _localRotation = q;
        Invalidate();
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            SettlePose();
            if (_parent == null) return CurrentLocalRotation();
            Refresh();
            return _worldRotation;
        }
        set
        {
            SettlePose();
            SetLocalRotation(_parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value));
        }
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.FromEuler(value);
    }

    /// <summary>Matrix from local to world space (row-vector convention: v · M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            SettlePose();
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            SettlePose();
            Refresh();
            if (!_inverseValid)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    private void Invalidate()
    {
        if (_dirty) return;
        _dirty = true;
        _inverseValid = false;
        _version++;
        if (FirstCollider != null) NotifyColliders();
        for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_spinCount != 0) ApplySpin();
        // Scale, then rotate, then move: the rotation rows scaled per axis, the position as the last row.
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        m.M11 *= _localScale.X; m.M12 *= _localScale.X; m.M13 *= _localScale.X;
        m.M21 *= _localScale.Y; m.M22 *= _localScale.Y; m.M23 *= _localScale.Y;
        m.M31 *= _localScale.Z; m.M32 *= _localScale.Z; m.M33 *= _localScale.Z;
        m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
        if (_parent == null)
        {
            _localToWorld = m;
            _worldRotation = _localRotation;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = m * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _inverseValid = false;
        _dirty = false;
    }

    public Vector3 Position
    {
        get
        {
            SettlePose();
            return _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        }
        set
        {
            SettlePose();
            LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    /// <summary>Lossy world scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            SettlePose();
            return _parent == null ? _localScale : _localScale * _parent.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World up; setting it turns the object by the shortest rotation from world up.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = SharedFromUp(value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        SettlePose();
        // The same turn as the pending ones (a spinner's steady state): one more of them.
        if (_spinCount != 0 && BitEquality.Same(eulerDegrees, _spinEuler))
        {
            _spinCount++;
            return;
        }
        _spinEuler = eulerDegrees;
        var step = FromEulerCached(eulerDegrees);
        if (_spinCount != 0 && !BitEquality.Same(step, _spinStep)) ApplySpin();
        _spinStep = step;
        _spinCount++;
        Invalidate();
    }

    public void LookAt(Vector3 target) => Rotation = Maths.Rotation.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent?.NoteChange();
        NoteChange();
        _parent = parent;
        parent?._children.Add(this);
        parent?.NoteChange();
        if (parent is { _posed: true }) MarkPosedTree();
        Invalidate();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            LocalScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        Owner.OnParentChanged();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X != 0 ? a.X / b.X : a.X, b.Y != 0 ? a.Y / b.Y : a.Y, b.Z != 0 ? a.Z / b.Z : a.Z);

    /// <summary>Finds a descendant by slash path ("HUDGroup/HUDPause"), or null.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (segment.SequenceEqual(child.Owner.Name.AsSpan())) { next = child; break; }
            }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent?.NoteChange();
        NoteChange();
        _parent = null;
        Invalidate();
    }
}
