using System.Numerics;
using System.Runtime.CompilerServices;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Autoplay;

/// <summary>The answers an obstacle leaves the runner, read from its collision boxes.</summary>
[Flags]
internal enum ObstacleMoves
{
    /// <summary>Neither jumped over nor ducked under: only another lane gets past it.</summary>
    ChangeLane = 0,
    JumpOver = 1,
    DuckUnder = 2,
}

/// <summary>
/// What lies on the track ahead, in path coordinates (distance along the path from the start of the run,
/// sideways offset from the centre line, height above the element's base). It follows the element pools the
/// placement keeps: whenever a pool's ring index moves on, the members it passed were placed, and only those
/// are measured, once. Obstacles are classified by the shape of their boxes, so new kinds need no list here.
/// </summary>
internal sealed class TrackAhead
{
    internal struct Hazard
    {
        public float S0, S1, U0, U1, Y0, Y1;
        public BoxCollider Box;
        public ObstacleMoves Moves;
    }

    internal struct Coin
    {
        public float S, U;
        public PowerupScriptCS Script;
        public int Placement;
        /// <summary>The pool member's slot in the placement counts.</summary>
        public int Slot;
        /// <summary>How much it is worth going for: a gem 1, a power-up (magnet, ghost) several.</summary>
        public int Worth;
    }

    /// <summary>A power-up is worth this many gems to the planner: it is rare and what the shop sells upgrades for.</summary>
    public const int PowerupWorth = 6;

    /// <summary>Highest point of a jump's feet above the ground (launch speed² / 2g, damped).</summary>
    public const float JumpPeak = 185f * 185f / (2f * 500f) / 1.4f;
    /// <summary>Top of the ducking runner; a box whose bottom is above it (with the clearance) can be ducked under.</summary>
    public const float DuckTop = 8.3f;
    public const float Clearance = 0.6f;

    private CheckPointsMainCS? _path;
    // The nearest-chord searches of the two paths (kept for the process: they follow the paths' contents).
    private readonly PathChords _currentChords = new(), _nextChords = new();
    private ElementsGeneratorCS? _generator;
    private int[] _seen = Array.Empty<int>();
    // The generator's element list and placement count when the pools' ring indices were last read: while both
    // stand, no ring index has moved and the pools need not be walked.
    private ElementsGeneratorCS.Element[]? _seenElements;
    private int _seenPlacementCount;
    private readonly Dictionary<Transform, BoxCollider[]> _boxesOf = new();
    // Each pool member's slot, and how often the member in each slot has been placed (read for every coin ahead
    // every frame, so by slot rather than looked up).
    private readonly Dictionary<Transform, int> _slots = new();
    private int[] _placements = Array.Empty<int>();
    // By pool and ring position: the member's slot, its boxes (obstacles) and its item (gems, power-ups), so a
    // placement taken in needs no look-up. A pool replaced after the index was made is looked up the long way.
    private Transform[][] _indexedPools = Array.Empty<Transform[]>();
    private int[][] _poolSlots = Array.Empty<int[]>();
    private BoxCollider[]?[][] _poolBoxes = Array.Empty<BoxCollider[]?[]>();
    private PowerupScriptCS?[][] _poolItems = Array.Empty<PowerupScriptCS?[]>();
    // Set while placements are taken in: the paths cannot change meanwhile, so their chords were followed once.
    private bool _chordsFollowed;
    private readonly List<BoxCollider> _scratch = new();
    private Hazard[] _hazards = new Hazard[256];
    private int _hazardFirst, _hazardEnd;
    private Coin[] _coins = new Coin[512];
    private int _coinFirst, _coinEnd;
    // Where the looks ahead start: what lies before these has been passed for good (the runner only moves on),
    // so it is not walked over again every frame. Taken back when something is put in before them, or the
    // runner's distance ever goes back.
    private int _hazardScan, _coinScan;
    private float _hazardScanS = float.NegativeInfinity, _coinScanS = float.NegativeInfinity;

    private float _base;
    private int _patch;
    private float _currentLength;

    /// <summary>Grows whenever an obstacle is added (a cheap way to tell that the way ahead may have changed).</summary>
    public int Version { get; private set; }

    /// <summary>Grows whenever a gem or power-up is placed (its earlier entry is no longer current; a new one may be in the list).</summary>
    public int CoinVersion { get; private set; }

    /// <summary>Distance along the path of the runner's current point.</summary>
    public float RunnerS { get; private set; }

    public ReadOnlySpan<Hazard> Hazards => _hazards.AsSpan(_hazardFirst, _hazardEnd - _hazardFirst);
    public ReadOnlySpan<Coin> Coins => _coins.AsSpan(_coinFirst, _coinEnd - _coinFirst);

    /// <summary>
    /// The obstacles from the first whose far end is not yet more than <paramref name="behind"/> units behind
    /// the runner (a caller always asks with the same distance); <paramref name="first"/> is where the span
    /// starts in the list, which stays put until <see cref="Version"/> moves on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<Hazard> HazardsReaching(float behind, out int first)
    {
        float runner = RunnerS;
        if (runner < _hazardScanS || _hazardScan < _hazardFirst) _hazardScan = _hazardFirst;
        while (_hazardScan < _hazardEnd && _hazards[_hazardScan].S1 - runner < -behind) _hazardScan++;
        _hazardScanS = runner;
        first = _hazardScan;
        return _hazards.AsSpan(_hazardScan, _hazardEnd - _hazardScan);
    }

    /// <summary>
    /// The coins from the first at least <paramref name="ahead"/> units ahead of the runner (a caller always asks
    /// with the same distance); <paramref name="first"/> is where the span starts in the list, which stays put
    /// until <see cref="CoinVersion"/> moves on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<Coin> CoinsFrom(float ahead, out int first)
    {
        float runner = RunnerS;
        if (runner < _coinScanS || _coinScan < _coinFirst) _coinScan = _coinFirst;
        while (_coinScan < _coinEnd && _coins[_coinScan].S - runner < ahead) _coinScan++;
        _coinScanS = runner;
        first = _coinScan;
        return _coins.AsSpan(_coinScan, _coinEnd - _coinScan);
    }

    /// <summary>An obstacle box by its place in the list (see <see cref="HazardsReaching"/>).</summary>
    public ref readonly Hazard HazardAt(int index) => ref _hazards[index];

    /// <summary>A coin by its place in the list (see <see cref="CoinsFrom"/>).</summary>
    public ref readonly Coin CoinAt(int index) => ref _coins[index];

    public void Attach(CheckPointsMainCS? path, ElementsGeneratorCS? generator)
    {
        _path = path;
        _generator = generator;
        _seen = Array.Empty<int>();
        _seenElements = null;
        _boxesOf.Clear();
        _slots.Clear();
        Array.Clear(_placements);
        _hazardFirst = _hazardEnd = 0;
        _coinFirst = _coinEnd = 0;
        CoinVersion++;
        _hazardScan = _coinScan = 0;
        _hazardScanS = _coinScanS = float.NegativeInfinity;
        _base = 0f;
        _patch = path?.getPatchNumber() ?? 0;
        _currentLength = CheckPointsMainCS.fPathLength;
        Version++;
        // Attached within a scene load, the pools are indexed there and not in the first frame of play.
        if (generator != null && generator.elements.Length > 0) IndexPools(generator.elements);
    }

    /// <summary>Follows patch switches and takes in what was placed since the last call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Update()
    {
        if (_path == null) return;
        int patch = _path.getPatchNumber();
        if (patch != _patch)
        {
            // The path that was current has been left: the new one starts where it ended.
            _base += _currentLength;
            _patch = patch;
        }
        _currentLength = CheckPointsMainCS.fPathLength;
        RunnerS = _base + _path.getCurrentPercent() * _currentLength;
        TakePlacements();
        Prune();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakePlacements()
    {
        var gen = _generator;
        if (gen == null) return;
        var elements = gen.elements;
        if (ReferenceEquals(elements, _seenElements) && gen.iPlacementCount == _seenPlacementCount) return;
        _seenElements = elements;
        _seenPlacementCount = gen.iPlacementCount;
        if (_seen.Length != elements.Length) IndexPools(elements);
        for (int k = 0; k < elements.Length; k++)
        {
            var pool = elements[k].tTemplateHandle;
            if (pool == null || pool.Length == 0) continue;
            int now = elements[k].iTemplateHandleIndex;
            int from = _seen[k];
            if (from == now) continue;
            _seen[k] = now;
            int count = now - from;
            if (count < 0) count += pool.Length;
            FollowChords();
            var slots = _poolSlots[k];
            bool indexed = ReferenceEquals(_indexedPools[k], pool);
            for (int i = 0; i < count; i++)
            {
                int index = from + i;
                if (index >= pool.Length) index -= pool.Length;
                if (indexed) Take(pool[index], slots[index], _poolBoxes[k][index], _poolItems[k][index]);
                else Take(pool[index]);
            }
        }
        _chordsFollowed = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowChords()
    {
        if (_chordsFollowed || _path == null) return;
        _currentChords.Follow(_path.getCurrentCPPositions());
        _nextChords.Follow(_path.getNextCPPositions());
        _chordsFollowed = true;
    }

    /// <summary>Once per scene: every pool member's boxes and a placement count, so play allocates nothing here.</summary>
    private void IndexPools(ElementsGeneratorCS.Element[] elements)
    {
        _seen = new int[elements.Length];
        _indexedPools = new Transform[elements.Length][];
        _poolSlots = new int[elements.Length][];
        _poolBoxes = new BoxCollider[]?[elements.Length][];
        _poolItems = new PowerupScriptCS?[elements.Length][];
        for (int k = 0; k < elements.Length; k++)
        {
            var pool = elements[k].tTemplateHandle;
            if (pool == null) continue;
            _indexedPools[k] = pool;
            var slots = _poolSlots[k] = new int[pool.Length];
            var boxesOf = _poolBoxes[k] = new BoxCollider[]?[pool.Length];
            var items = _poolItems[k] = new PowerupScriptCS?[pool.Length];
            for (int i = 0; i < pool.Length; i++)
            {
                var member = pool[i];
                if (!_slots.TryGetValue(member, out int slot)) _slots[member] = slot = _slots.Count;
                slots[i] = slot;
                if (member.Owner.GetComponent<ObstacleScriptCS>() == null)
                {
                    items[i] = member.Owner.GetComponent<PowerupScriptCS>();
                    continue;
                }
                if (!_boxesOf.TryGetValue(member, out var boxes))
                {
                    _scratch.Clear();
                    member.Owner.GetComponentsInChildren(_scratch);
                    _boxesOf[member] = boxes = _scratch.ToArray();
                }
                boxesOf[i] = boxes;
            }
        }
        if (_placements.Length < _slots.Count) Array.Resize(ref _placements, _slots.Count);
    }

    /// <summary>A member of a pool that changed after it was indexed: looked up the long way.</summary>
    private void Take(Transform member)
    {
        if (!_slots.TryGetValue(member, out int slot)) _slots[member] = slot = _slots.Count;
        _boxesOf.TryGetValue(member, out var boxes);
        Take(member, slot, boxes, boxes == null ? member.Owner.GetComponent<PowerupScriptCS>() : null);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Take(Transform member, int slot, BoxCollider[]? boxes, PowerupScriptCS? item)
    {
        if (slot >= _placements.Length) Array.Resize(ref _placements, Math.Max(slot + 1, _slots.Count));
        int placement = ++_placements[slot];
        if (boxes != null)
        {
            float baseY = member.Position.Y;
            foreach (var box in boxes) AddHazard(box, baseY);
            Version++;
            return;
        }
        if (item == null) return;
        CoinVersion++;
        if (!Project(member.Position, out float s, out float u, out _)) return;
        if (_coinEnd == _coins.Length) { Compact(ref _coins, ref _coinFirst, ref _coinEnd); _coinScan = _coinFirst; }
        int at = _coinEnd++;
        while (at > _coinFirst && _coins[at - 1].S > s) { _coins[at] = _coins[at - 1]; at--; }
        if (at < _coinScan) _coinScan = at;
        int worth = item.powerupType == PowerupsMainControllerCS.PowerUps.Currency ? 1 : PowerupWorth;
        _coins[at] = new Coin { S = s, U = u, Script = item, Placement = placement, Slot = slot, Worth = worth };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddHazard(BoxCollider box, float baseY)
    {
        var t = box.Transform;
        Vector3 c = t.TransformPoint(box.Center);
        if (!Project(c, out float s, out float u, out var dir)) return;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        Vector3 half = box.Size * 0.5f * t.LossyScale;
        Vector3 ax = t.Right, az = Vector3.Cross(ax, t.Up);
        float along = MathF.Abs(Vector3.Dot(ax, dir)) * half.X + MathF.Abs(Vector3.Dot(az, dir)) * half.Z;
        float across = MathF.Abs(Vector3.Dot(ax, side)) * half.X + MathF.Abs(Vector3.Dot(az, side)) * half.Z;
        var h = new Hazard
        {
            S0 = s - along, S1 = s + along,
            U0 = u - across, U1 = u + across,
            Y0 = c.Y - half.Y - baseY, Y1 = c.Y + half.Y - baseY,
            Box = box,
        };
        h.Moves = Classify(h.Y0, h.Y1);
        if (_hazardEnd == _hazards.Length) { Compact(ref _hazards, ref _hazardFirst, ref _hazardEnd); _hazardScan = _hazardFirst; }
        int at = _hazardEnd++;
        while (at > _hazardFirst && _hazards[at - 1].S0 > h.S0) { _hazards[at] = _hazards[at - 1]; at--; }
        if (at < _hazardScan) _hazardScan = at;
        _hazards[at] = h;
    }

    /// <summary>
    /// A box whose top the runner's feet clear with room to spare at the height of a jump can be jumped; one
    /// whose bottom is above the ducking runner can be ducked under; anything else needs another lane.
    /// </summary>
    public static ObstacleMoves Classify(float bottom, float top)
    {
        var moves = ObstacleMoves.ChangeLane;
        // The feet stay above the top for the whole length of the box only well below the peak.
        if (top + Clearance < 0.2f + JumpPeak * 0.8f) moves |= ObstacleMoves.JumpOver;
        if (bottom - Clearance >= DuckTop) moves |= ObstacleMoves.DuckUnder;
        return moves;
    }

    /// <summary>Drops what lies well behind the runner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Prune()
    {
        float behind = RunnerS - 200f;
        while (_hazardFirst < _hazardEnd && _hazards[_hazardFirst].S1 < behind) _hazards[_hazardFirst++] = default;
        while (_coinFirst < _coinEnd && _coins[_coinFirst].S < behind) _coins[_coinFirst++] = default;
    }

    private static void Compact<T>(ref T[] items, ref int first, ref int end)
    {
        int n = end - first;
        if (first == 0) Array.Resize(ref items, items.Length * 2);
        else
        {
            Array.Copy(items, first, items, 0, n);
            Array.Clear(items, n, items.Length - n);
        }
        first = 0;
        end = n;
    }

    /// <summary>Whether a member's placement is still the one recorded (pools reuse their members).</summary>
    public bool IsCurrent(in Coin coin) => _placements[coin.Slot] == coin.Placement;

    /// <summary>Path coordinates of a world point, on the current path or the next one, whichever is nearer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Project(Vector3 p, out float s, out float u, out Vector3 dir)
    {
        s = u = 0f;
        dir = Vector3.UnitX;
        if (_path == null) return false;
        // The current path ends where the next begins; only the next one is followed on past its end.
        float eb = ProjectOn(_nextChords, _path.getNextCPPositions(), CheckPointsMainCS.fNextPathLength, 2f, p, out float sb, out float ub, out var db);
        // What is placed lies ahead, mostly on the next path: when the current path's curve lies surely farther
        // away than the point found on the next one, its own look-up would only lose the comparison below.
        if (eb != float.MaxValue && _chordsFollowed && _currentChords.SurelyFartherThan(p, CheckPointsMainCS.fPathLength, eb))
        {
            s = _base + CheckPointsMainCS.fPathLength + sb; u = ub; dir = db;
            return true;
        }
        float ea = ProjectOn(_currentChords, _path.getCurrentCPPositions(), CheckPointsMainCS.fPathLength, 1f, p, out float sa, out float ua, out var da);
        if (ea == float.MaxValue && eb == float.MaxValue) return false;
        // A point beyond a path's end projects onto that end, far from it along the way: the other path wins.
        // Past the current path's end the next path is the real way on: the current one carried on straight
        // only matches it until the next one bends away.
        bool pastCurrent = sa > CheckPointsMainCS.fPathLength + 1f && eb != float.MaxValue;
        if (ea <= eb && !pastCurrent)
        {
            s = _base + sa; u = ua; dir = da;
        }
        else
        {
            s = _base + CheckPointsMainCS.fPathLength + sb; u = ub; dir = db;
        }
        return true;
    }

    /// <summary>
    /// Nearest point of the path curve: the nearest chord between the prepared samples first, then a few
    /// steps along the curve's own tangent (the curve bows away from its chords on bends).
    /// </summary>
    /// <returns>The squared distance to the path's nearest point (float.MaxValue without a path).</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ProjectOn(PathChords chords, Vector3[] pts, float length, float tMax, Vector3 p, out float s, out float u, out Vector3 dir)
    {
        s = u = 0f;
        dir = Vector3.UnitX;
        int sections = pts.Length - 3;
        if (sections < 1 || length <= 0f) return float.MaxValue;
        float t;
        if (_chordsFollowed) chords.NearestFollowed(p, out t);
        else chords.Nearest(pts, p, out t);
        Vector3 centre = default;
        bool settled = false;
        // Up to tMax: elements of a patch's last stretch may be placed past its end, on the curve carried on.
        for (int k = 0; k < 4; k++)
        {
            Frame(pts, length, t, out centre, out dir);
            float step = (p.X - centre.X) * dir.X + (p.Z - centre.Z) * dir.Z;
            float next = Math.Clamp(t + step / length, 0f, tMax);
            // A step that no longer moves the parameter would repeat itself: the frame just made is the last one.
            if (next == t) { settled = true; break; }
            t = next;
        }
        if (!settled) Frame(pts, length, t, out centre, out dir);
        s = t * length;
        float ox = p.X - centre.X, oz = p.Z - centre.Z;
        u = ox * -dir.Z + oz * dir.X;
        return ox * ox + oz * oz;
    }

    /// <summary>Centre line point and direction at parameter t, the way the runner's own look-ups see it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Frame(Vector3[] pts, float length, float t, out Vector3 centre, out Vector3 dir)
    {
        float dt = 1f / length;
        Vector3 a = PathLineDrawerCS.EvaluateCurve(pts, MathF.Max(0f, t - dt)), b = PathLineDrawerCS.EvaluateCurve(pts, t + dt);
        centre = (a + b) * 0.5f;
        centre.Y = 0f;
        dir = b - a;
        dir.Y = 0f;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitX;
    }
}
