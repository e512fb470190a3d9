using System.Numerics;
using System.Runtime.CompilerServices;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiOverlay;

namespace Trailblaze.Game.Autoplay;

/// <summary>
/// Plays the runner like a player would: it looks along the track ahead (obstacles, holes in the ground,
/// currency) and answers with swipes — a press, a drag well past the recognition length, a release — through
/// the input layer only. It sits over the real input device: while the player touches the screen it keeps
/// its hands off. Scene handles are found lazily and again after every scene load.
/// </summary>
public sealed class AutoPilot : IInputDevice
{
    // Runner geometry the planner assumes (the probes of the runner scene, the lane layout, the jump).
    private const float LaneSpacing = 16f;
    private const float ProbeBack = 3f, ProbeFront = 9f, ProbeHalfWidth = 4f;
    private const float StandLow = 0.2f, StandHigh = 11f, DuckLow = 2.9f, DuckHigh = 8.3f;
    private const float JumpVelocity = 185f, Gravity = 500f, JumpDamping = 1.4f;
    private const float JumpTime = 2f * JumpVelocity / Gravity;
    private const float DuckTime = 0.68f;
    private const float StrafeTime = 0.2f;
    /// <summary>Sideways speed of a lane change: five lane positions per second, 16 units each.</summary>
    private const float LaneSpeed = LaneSpacing / StrafeTime;
    private const float GroundStep = 5f;
    private const int GroundLayerMask = 0x200;
    private const int MaxHazards = 96;
    private const int MaxSamples = 96;
    private const float Frame = 1f / 60f;

    private readonly World _world;
    private readonly IInputDevice _inner;

    private Scene? _scene;
    private Transform? _player;
    private ControllerScriptCS? _runner;
    private InGameScriptCS? _run;
    private CheckPointsMainCS? _path;
    private PatchesRandomizerCS? _patches;
    private Camera? _hudCamera;
    private Transform? _mainMenu, _gameOver, _playButton, _playAgainButton;
    // The flat menus' game-over screen and its play-again button (the overlay front end).
    private OverlayRoot? _overlayRoot;
    private OverlayMenuScript? _overlayMenus;
    private Widget? _overlayPlayAgain;
    private float _menuSince = -1f;
    private readonly TrackAhead _track = new();

    // Obstacle boxes ahead, relative to the runner: along the path (d0…d1), across it (u0…u1, from the centre
    // line) and in height above their base (y0…y1). The ground is sampled into a ring by distance run.
    private readonly float[] _hd0 = new float[MaxHazards], _hd1 = new float[MaxHazards];
    private readonly float[] _hu0 = new float[MaxHazards], _hu1 = new float[MaxHazards];
    private readonly float[] _hy0 = new float[MaxHazards], _hy1 = new float[MaxHazards];
    private readonly ObstacleMoves[] _hm = new ObstacleMoves[MaxHazards];
    // The boxes across each lane (−1, 0, +1), in order along the path.
    private readonly int[][] _laneHazards = { new int[MaxHazards], new int[MaxHazards], new int[MaxHazards] };
    private readonly int[] _laneHazardCount = new int[3];
    private int _hazardCount;
    /// <summary>Newly sampled stretches of track with ground missing somewhere across them.</summary>
    private int _groundGaps;
    private const int GroundRing = 128, GroundColumns = 5;
    // Per slot, the stretch sampled into it (its number, shifted up) and one bit per column, set where there is
    // ground: a look at a stretch reads one number.
    private readonly long[] _groundRing = new long[GroundRing];
    private const int ColumnBits = 5, AllGround = (1 << GroundColumns) - 1;
    private long _groundBase;
    /// <summary>One past the last stretch of ground sampled since the scene was attached.</summary>
    private long _groundSampledTo = long.MinValue;
    private int _groundSamples;
    private float _distance;
    private readonly int[] _coinsInLane = new int[3];

    private Vector3 _pos, _dir, _side, _mid;
    private float _speed;
    private float _runnerU;

    // Gesture in progress: 0 idle, 1 pressed, 2 dragged, then released; cool-down in frames afterwards.
    private int _gesture;
    private Vector2 _gestureStart, _gestureEnd;
    private int _cooldown;
    private int _linger;
    private float _duckStartedAt = -10f;
    private float _laneChangedAt = -10f;
    private float _jumpRequestedAt = -10f;
    private float _takeoffAt = float.NegativeInfinity;
    private int _committed = -1;
    private float _committedAt;
    /// <summary>What the last failed clearance check ran into: an obstacle's index, or −1 for missing ground.</summary>
    private int _failHazard;

    public AutoPilot(World world, IInputDevice inner)
    {
        _world = world;
        _inner = inner;
        // Handles are taken within a scene load, so the first frame after play again allocates nothing.
        world.Scenes.Loaded += Attach;
    }

    /// <summary>
    /// Compiles the autopilot's code on a spare core, to be called before the scene is built: its first frames
    /// otherwise wait for the compiler on the game thread (about 10 ms of a 600 s headless run).
    /// </summary>
    /// <remarks>
    /// Its per-frame and planning methods are compiled optimised at once (<c>AggressiveOptimization</c>): a
    /// 600 s headless run lasts a fraction of a second, and many of them (a plan with a move to search for comes
    /// a few times a second) would otherwise run unoptimised for much of it before being called often enough
    /// to be compiled again.
    /// </remarks>
    public static void WarmUp() => CodeWarmup.Start(typeof(AutoPilot), typeof(TrackAhead), typeof(PathChords));

    /// <summary>Swipes made so far.</summary>
    public int Swipes { get; private set; }

    /// <summary>Taps "play" on the main menu and "play again" on the game-over screen (world-space menus).</summary>
    public bool PlayFromMenus { get; set; } = true;

    /// <summary>Seconds a menu stays up before it is answered, so a watcher sees it.</summary>
    public float MenuDelay { get; set; } = 1.5f;

    public void EndFrame(InputState state) => _inner.EndFrame(state);

    /// <summary>
    /// Time spent in the autopilot's own per-frame work so far (reading placements, looking ahead, deciding), in
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks; the input device under it is not counted.
    /// </summary>
    public long WorkTicks { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sample(InputState state, float realDelta)
    {
        bool heldBefore = state.PointerHeld;
        _inner.Sample(state, realDelta);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Work(state, heldBefore);
        WorkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Work(InputState state, bool heldBefore)
    {
        var scene = _world.Scene;
        if (scene == null) return;
        if (!ReferenceEquals(scene, _scene)) Attach(scene);
        // Every frame, whatever the hands are doing: placements are read off the pools as they happen.
        _track.Update();

        if (_gesture != 0)
        {
            ContinueGesture(state, heldBefore);
            return;
        }
        // A finger lifted off stays where it was for a moment (the menus pick at the position after a release).
        if (_linger > 0)
        {
            _linger--;
            if (!state.PointerHeld && !state.PointerWentUp) SetPointer(state, _gestureEnd, false, heldBefore);
        }
        if (_cooldown > 0) { _cooldown--; return; }
        if (state.PointerHeld || state.PointerWentUp) return; // the player's own hands
        if (_runner == null || _run == null || _player == null) return;
        if (_run.isGamePaused())
        {
            if (PlayFromMenus) AnswerMenus(state, heldBefore);
            return;
        }
        _menuSince = -1f;
        if (_run.isEnergyZero()) return;

        float now = _world.Time.Now;
        var action = Decide(now);
        if (action != SwipeControlsCS.SwipeDirection.Null) StartGesture(state, action, heldBefore);
    }

    // ---- scene handles ---------------------------------------------------------------------------------

    private void Attach(Scene scene)
    {
        _scene = scene;
        _gesture = 0;
        _cooldown = 0;
        _duckStartedAt = _laneChangedAt = _jumpRequestedAt = -10f;
        _takeoffAt = None;
        _committed = CommitNone;
        var player = scene.Find("Player");
        _player = player?.Transform;
        _runner = player?.GetComponent<ControllerScriptCS>();
        _run = player?.GetComponent<InGameScriptCS>();
        _path = player?.GetComponent<CheckPointsMainCS>();
        _patches = player?.GetComponent<PatchesRandomizerCS>();
        _gapsCurrentPatch = _gapsNextPatch = null;
        _currentGaps = _nextGaps = null;
        _track.Attach(_path, player?.GetComponent<ElementsGeneratorCS>());
        _hudCamera = scene.Find("HUDMainGroup/HUDCamera")?.GetComponent<Camera>();
        _mainMenu = scene.Find("MenuGroup/MainMenu")?.Transform;
        _gameOver = scene.Find("MenuGroup/GameOver")?.Transform;
        _playButton = scene.Find("MenuGroup/MainMenu/Buttons/Button_TapToPlay")?.Transform;
        _playAgainButton = scene.Find("MenuGroup/GameOver/Buttons/Button_Play")?.Transform;
        var overlay = scene.Find(OverlayMenuScript.RootName);
        _overlayRoot = overlay?.GetComponent<OverlayRoot>();
        _overlayMenus = overlay?.GetComponent<OverlayMenuScript>();
        _overlayPlayAgain = scene.Find(OverlayMenuScript.RootName + "/" + OverlayMenuScript.AnchorPath + "/GameOverMenu/Button_PlayAgain")?.GetComponent<Widget>();
        _menuSince = -1f;
        _nextPlanAt = _fullPlanAt = float.NegativeInfinity;
        Array.Fill(_groundRing, long.MinValue);
        _groundSampledTo = long.MinValue;
        _holeFirst = _holeEnd = 0;
        _boxesKnown = _coinsKnown = false;
    }

    // ---- looking ahead ---------------------------------------------------------------------------------

    /// <summary>Centre line point and direction at a distance ahead of the runner along the path (and into the next patch).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PathFrame(float d, out Vector3 centre, out Vector3 dir)
    {
        if (_path == null)
        {
            centre = _mid + _dir * d;
            dir = _dir;
            return;
        }
        float length = CheckPointsMainCS.fPathLength;
        float s = _path.getCurrentPercent() * length + d;
        Vector3[] pts;
        float t0, t1;
        if (s <= length || CheckPointsMainCS.fNextPathLength <= 0f)
        {
            pts = _path.getCurrentCPPositions();
            t0 = MathF.Max(0f, s - 1f) / length;
            t1 = (s + 1f) / length;
        }
        else
        {
            float next = CheckPointsMainCS.fNextPathLength;
            pts = _path.getNextCPPositions();
            t0 = MathF.Max(0f, s - length - 1f) / next;
            t1 = (s - length + 1f) / next;
        }
        Vector3 a = _path.Interp(pts, t0), b = _path.Interp(pts, t1);
        centre = (a + b) * 0.5f;
        centre.Y = 0f;
        dir = b - a;
        dir.Y = 0f;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : _dir;
    }

    private static Vector3 SideOf(Vector3 dir) => new(-dir.Z, 0f, dir.X);

    private bool ColumnClearAt(int column, float d)
    {
        float u = ColumnU(column);
        return ClearOfHolesAt(d, u - ColumnBand, u + ColumnBand);
    }

    private SceneObject? _gapsCurrentPatch, _gapsNextPatch;
    private PatchGapsCS? _currentGaps, _nextGaps;

    /// <summary>
    /// Whether the stretch a distance ahead lies well inside a patch and well away from the holes its file has
    /// (then it is ground all the way across the lanes and needs no probing).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SolidGroundAt(float d) => ClearOfHolesAt(d, -Band, Band);

    // Holes beside the track (ravines off to the side) leave the ground under the lanes whole; a column of
    // samples needs a probe only where a hole's sideways range comes within a few units of it.
    private const float Band = LaneSpacing + 6f, ColumnBand = 6f;

    /// <summary>Whether the ground a distance ahead is whole between the sideways offsets <paramref name="from"/> and <paramref name="to"/>, by the patch files' holes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ClearOfHolesAt(float d, float from, float to)
    {
        if (_path == null || _patches == null) return false;
        var current = _patches.getCurrentPatch();
        var next = _patches.getNextPatch();
        if (!ReferenceEquals(current, _gapsCurrentPatch))
        {
            _gapsCurrentPatch = current;
            _currentGaps = current?.GetComponent<PatchGapsCS>();
        }
        if (!ReferenceEquals(next, _gapsNextPatch))
        {
            _gapsNextPatch = next;
            _nextGaps = next?.GetComponent<PatchGapsCS>();
        }
        // One ground step: every hole the probes found in long runs lay within the file's ranges (with none,
        // 3 runs of 80 differed slightly; with one step, none).
        const float Edge = 5f;
        float length = CheckPointsMainCS.fPathLength;
        float s = _path.getCurrentPercent() * length + d;
        if (s <= length) return _currentGaps != null && _currentGaps.isWellClearOfHoles(s, length, Edge, from, to);
        return _nextGaps != null && _nextGaps.isWellClearOfHoles(s - length, CheckPointsMainCS.fNextPathLength, Edge, from, to);
    }

    // Where the runner stands and which way the path runs: only worked out on frames that sample ground near
    // a hole or make a plan (most frames do neither).
    private bool _located;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Locate()
    {
        if (_located) return;
        _located = true;
        _pos = _player!.Position;
        Vector3 dir = _path?.getCurrentDirection() ?? Vector3.UnitX;
        dir.Y = 0f;
        _dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitX;
        // The lanes lie along the path direction turned by +90° in the ground plane; lane k sits at −16k.
        _side = SideOf(_dir);
        if (_path != null)
        {
            var m = _path.getCurrentMidPoint();
            _mid = new Vector3(m.X, 0f, m.Y);
        }
        else _mid = _pos - _side * (-LaneSpacing * _runner!.getCurrentLane());
        _mid.Y = 0f;
        _runnerU = Vector3.Dot(_pos - _mid, _side);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Survey()
    {
        _located = false;
        _speed = MathF.Max(_runner!.getCurrentForwardSpeed() / _world.Time.FixedDeltaTime, 20f);
        _distance = _runner.getCurrentMileage() * 12f;

        float reach = _speed * 1.6f + 40f;
        float runnerS = _track.RunnerS;
        int activity = _scene!.ActivityVersion;
        if (!BoxesStand(reach, runnerS, activity)) SurveyBoxes(reach, runnerS, activity);

        // Ground in the three lanes and between them, sampled once per stretch of track as it comes into view.
        _groundSamples = Math.Min(MaxSamples, (int)(reach / GroundStep) + 2);
        long groundBase = (long)MathF.Floor(_distance / GroundStep) - 1;
        // Everything from the base up to the last stretch sampled is in the ring already (the ring holds more
        // than the look reaches, so nothing in view is written over); only a base going back starts afresh.
        bool afresh = groundBase < _groundBase;
        if (afresh) _groundSampledTo = long.MinValue;
        _groundBase = groundBase;
        while (_holeFirst < _holeEnd && _holes[_holeFirst & (GroundRing - 1)] < _groundBase) _holeFirst++;
        for (long n = Math.Max(_groundBase, _groundSampledTo), end = _groundBase + _groundSamples; n < end; n++)
        {
            int slot = (int)(n & (GroundRing - 1));
            if (_groundRing[slot] >> ColumnBits == n) continue;
            if (SolidGroundAt(n * GroundStep - _distance))
            {
                _groundRing[slot] = n << ColumnBits | AllGround;
                continue;
            }
            Locate();
            PathFrame(n * GroundStep - _distance, out var centre, out var pathDir);
            var side = SideOf(pathDir);
            // The lanes first: the holes tracks have are a lane wide or cut across the whole track, so the strips
            // between the lanes only need a look where a lane has none.
            bool gap = false;
            int ground = 0;
            float ahead = n * GroundStep - _distance;
            for (int g = 0; g < 3; g++)
            {
                if (ColumnClearAt(g, ahead) || HasGround(centre + side * ColumnU(g))) ground |= 1 << g;
                else gap = true;
            }
            for (int g = 3; g < GroundColumns; g++)
                if (!gap || ColumnClearAt(g, ahead) || HasGround(centre + side * ColumnU(g))) ground |= 1 << g;
            _groundRing[slot] = n << ColumnBits | (long)ground;
            if (gap)
            {
                _groundGaps++;
                if (!afresh) AddHole(n);
            }
        }
        _groundSampledTo = Math.Max(_groundSampledTo, _groundBase + _groundSamples);
        if (afresh) ListHoles();

        float coinReach = _speed * 1.1f + 20f;
        if (!CoinsStand(coinReach, runnerS, activity)) CountCoins(coinReach, runnerS, activity);
        if (CheckSurveys) CheckSurvey(reach, coinReach, runnerS, activity);
    }

    /// <summary>Makes every survey afresh as well and counts those where what was kept differed (for tests).</summary>
    public bool CheckSurveys { get; set; }

    /// <summary>Surveys checked against a fresh one, and those where the kept boxes or coin counts were stale.</summary>
    public int SurveysChecked { get; private set; }
    public int StaleSurveys { get; private set; }

    private readonly int[] _keptSources = new int[MaxHazards];

    private void CheckSurvey(float reach, float coinReach, float runnerS, int activity)
    {
        int count = _hazardCount;
        Array.Copy(_hSource, _keptSources, count);
        int c0 = _coinsInLane[0], c1 = _coinsInLane[1], c2 = _coinsInLane[2];
        _surveyVersion = -1; // every box's shape taken again too
        SurveyBoxes(reach, runnerS, activity);
        CountCoins(coinReach, runnerS, activity);
        SurveysChecked++;
        bool same = count == _hazardCount && c0 == _coinsInLane[0] && c1 == _coinsInLane[1] && c2 == _coinsInLane[2];
        for (int k = 0; same && k < count; k++) same = _keptSources[k] == _hSource[k];
        if (!same) StaleSurveys++;
    }

    // What the boxes surveyed rest on: the track's list, every box's activity, and how far the runner had come.
    // While these stand, the same boxes are in view until the runner reaches the first one beyond the look
    // (_boxFront, its place in the track's list; −1: none), a box surveyed drops 40 units behind him (the one
    // with the nearest far end, _boxNearestEnd), or the look shrinks below the last one surveyed.
    private bool _boxesKnown;
    private int _boxVersion, _boxActivity, _boxFront;
    private float _boxRunnerS, _boxNearestEnd;
    // The surveyed boxes' own distances along the track; _hd0/_hd1, relative to the runner, are worked out from
    // them when a plan is made (most frames make none).
    private readonly float[] _hs0 = new float[MaxHazards], _hs1 = new float[MaxHazards];

    /// <summary>Whether the boxes surveyed last are still the ones in view (the same test the survey makes, at its edges only).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BoxesStand(float reach, float runnerS, int activity)
    {
        if (!_boxesKnown || _track.Version != _boxVersion || activity != _boxActivity || runnerS < _boxRunnerS) return false;
        if (_boxFront >= 0 && !(_track.HazardAt(_boxFront).S0 - runnerS > reach)) return false;
        if (_hazardCount > 0 && (_hs0[_hazardCount - 1] - runnerS > reach || _boxNearestEnd - runnerS < -40f)) return false;
        _boxRunnerS = runnerS;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SurveyBoxes(float reach, float runnerS, int activity)
    {
        int lastCount = _hazardCount;
        _hazardCount = 0;
        _boxFront = -1;
        _boxNearestEnd = float.PositiveInfinity;
        // In order along the path, so the clearance checks can stop at the first box beyond the runner.
        var hazards = _track.HazardsReaching(40f, out int firstIndex);
        // The boxes' shapes and their lanes only change with the set of boxes, not as the runner moves on.
        bool sameSet = _track.Version == _surveyVersion;
        for (int i = 0; i < hazards.Length && _hazardCount < MaxHazards; i++)
        {
            ref readonly var h = ref hazards[i];
            float d0 = h.S0 - runnerS;
            if (d0 > reach) { _boxFront = firstIndex + i; break; }
            float d1 = h.S1 - runnerS;
            if (d1 < -40f || !h.Box.IsActiveAndEnabled) continue;
            int k = _hazardCount++;
            _hs0[k] = h.S0; _hs1[k] = h.S1;
            if (h.S1 < _boxNearestEnd) _boxNearestEnd = h.S1;
            if (sameSet && k < lastCount && _hSource[k] == firstIndex + i) continue;
            sameSet = false;
            _hSource[k] = firstIndex + i;
            _hu0[k] = h.U0; _hu1[k] = h.U1;
            _hy0[k] = h.Y0; _hy1[k] = h.Y1;
            _hm[k] = h.Moves;
        }
        _surveyVersion = _track.Version;
        if (!sameSet || _hazardCount != lastCount) SortIntoLanes();
        // A full list may have left boxes out before the one beyond the look: surveyed afresh every frame then.
        _boxesKnown = _hazardCount < MaxHazards;
        _boxVersion = _track.Version;
        _boxActivity = activity;
        _boxRunnerS = runnerS;
    }

    /// <summary>The surveyed boxes' distances from the runner, for a plan.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MeasureBoxes()
    {
        float runnerS = _track.RunnerS;
        for (int k = 0; k < _hazardCount; k++)
        {
            _hd0[k] = _hs0[k] - runnerS;
            _hd1[k] = _hs1[k] - runnerS;
        }
    }

    // The same for the coins counted per lane: the track's coin list, activity, the catches made anywhere, and
    // the window of the list looked at (from _coinStart up to _coinFront, the first one beyond the look; −1: none).
    private bool _coinsKnown;
    private int _coinVersion, _coinActivity, _coinCatches, _coinStart, _coinFront, _coinEnd;
    private float _coinRunnerS;

    /// <summary>
    /// Whether the coin counts made last still hold, brought up to date as the window slides on: with nothing in
    /// the list, activity or catches changed since they were made, a coin's worth is what it was when it came
    /// into the window, so one leaving it takes back what it added and one coming in adds its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CoinsStand(float coinReach, float runnerS, int activity)
    {
        if (!_coinsKnown || _track.CoinVersion != _coinVersion || activity != _coinActivity
            || PowerupScriptCS.iCatchCount != _coinCatches || runnerS < _coinRunnerS) return false;
        int end = _coinFront >= 0 ? _coinFront : _coinEnd;
        // A look that shrank below the last one counted: counted afresh.
        if (end > _coinStart && _track.CoinAt(end - 1).S - runnerS > coinReach) return false;
        while (_coinStart < end && _track.CoinAt(_coinStart).S - runnerS < 4f) CountCoin(_coinStart++, -1);
        while (_coinFront >= 0 && !(_track.CoinAt(_coinFront).S - runnerS > coinReach))
        {
            // (What comes in behind the near edge would be passed over at once: counted afresh.)
            if (_coinStart == _coinFront && _track.CoinAt(_coinFront).S - runnerS < 4f) return false;
            CountCoin(_coinFront++, 1);
            if (_coinFront == _coinEnd) _coinFront = -1;
        }
        _coinRunnerS = runnerS;
        return true;
    }

    /// <summary>Adds (or takes back, <paramref name="sign"/> −1) a coin's worth to its lane's count, if it counts.</summary>
    private void CountCoin(int index, int sign)
    {
        ref readonly var coin = ref _track.CoinAt(index);
        var script = coin.Script;
        if (script.PUState == 1 || !script.SceneObject.ActiveInHierarchy || !_track.IsCurrent(coin)) return;
        float u = coin.U;
        int lane = (int)MathF.Round(u / -LaneSpacing);
        if (lane < -1 || lane > 1 || MathF.Abs(u - LaneU(lane)) > 6f) return;
        _coinsInLane[lane + 1] += sign * coin.Worth;
    }

    private void CountCoins(float coinReach, float runnerS, int activity)
    {
        _coinsInLane[0] = _coinsInLane[1] = _coinsInLane[2] = 0;
        var coins = _track.CoinsFrom(4f, out int first);
        _coinStart = first;
        _coinEnd = first + coins.Length;
        _coinFront = -1;
        for (int i = 0; i < coins.Length; i++)
        {
            ref readonly var coin = ref coins[i];
            float d = coin.S - runnerS;
            if (d < 4f) continue;
            if (d > coinReach) { _coinFront = first + i; break; }
            CountCoin(first + i, 1);
        }
        _coinsKnown = true;
        _coinVersion = _track.CoinVersion;
        _coinActivity = activity;
        _coinCatches = PowerupScriptCS.iCatchCount;
        _coinRunnerS = runnerS;
    }

    private int _surveyVersion = -1;
    /// <summary>Where each box surveyed came from in the track's list.</summary>
    private readonly int[] _hSource = new int[MaxHazards];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortIntoLanes()
    {
        for (int lane = -1; lane <= 1; lane++)
        {
            float uLo = LaneU(lane) - ProbeHalfWidth - 1f, uHi = LaneU(lane) + ProbeHalfWidth + 1f;
            var inLane = _laneHazards[lane + 1];
            int n = 0;
            for (int h = 0; h < _hazardCount; h++)
                if (_hu1[h] >= uLo && _hu0[h] <= uHi) inLane[n++] = h;
            _laneHazardCount[lane + 1] = n;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LaneU(int lane) => -LaneSpacing * lane;

    /// <summary>Columns of ground samples: the lanes −1, 0, +1 and the two strips between them.</summary>
    private static float ColumnU(int column) => column switch
    {
        0 => LaneU(-1),
        1 => LaneU(0),
        2 => LaneU(1),
        3 => LaneU(-1) * 0.5f,
        _ => LaneU(1) * 0.5f,
    };

    // The stretches in view with ground missing in some column, in order (the ring's own positions, counted on).
    private readonly long[] _holes = new long[GroundRing];
    private int _holeFirst, _holeEnd;

    private void AddHole(long n)
    {
        if (_holeEnd - _holeFirst == GroundRing) _holeFirst++;
        _holes[_holeEnd++ & (GroundRing - 1)] = n;
    }

    /// <summary>The holes listed again from the ring (after the view went back).</summary>
    private void ListHoles()
    {
        _holeFirst = _holeEnd = 0;
        for (long n = _groundBase, end = _groundBase + _groundSamples; n < end; n++)
        {
            int slot = (int)(n & (GroundRing - 1));
            long sample = _groundRing[slot];
            if (sample >> ColumnBits == n && (sample & AllGround) != AllGround) AddHole(n);
        }
    }

    /// <summary>The first stretch in view from <paramref name="from"/> on with no ground in the column (−1: none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long FirstHole(int column, long from)
    {
        long end = _groundBase + _groundSamples;
        for (int i = _holeFirst; i < _holeEnd; i++)
        {
            long n = _holes[i & (GroundRing - 1)];
            if (n < from) continue;
            if (n >= end) break;
            int slot = (int)(n & (GroundRing - 1));
            long sample = _groundRing[slot];
            if (sample >> ColumnBits == n && (sample >> column & 1) == 0) return n;
        }
        return -1;
    }

    /// <summary>Whether there is ground at a lateral column, at a distance ahead of the runner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool GroundAt(int column, float d)
    {
        long n = (long)MathF.Floor((_distance + d) / GroundStep + 0.5f);
        if (n < _groundBase || n >= _groundBase + _groundSamples) return true;
        int slot = (int)(n & (GroundRing - 1));
        long sample = _groundRing[slot];
        return sample >> ColumnBits != n || (sample >> column & 1) != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool HasGround(Vector3 q)
    {
        float y = _pos.Y;
        // From well above, so a rise ahead is found too.
        return _scene!.Physics.Linecast(new Vector3(q.X, y + 150f, q.Z), new Vector3(q.X, y - 100f, q.Z), out _, GroundLayerMask);
    }

    // ---- deciding ---------------------------------------------------------------------------------------

    /// <summary>
    /// What the runner does over the next moments, in seconds from now: his lane (and when he starts sliding to
    /// a neighbouring one), a take-off and a duck. A take-off in the past means he is in the air.
    /// </summary>
    private struct Plan
    {
        /// <summary>Sideways position from the centre line now; the runner slides towards lane <see cref="From"/> until <see cref="StrafeAt"/>, then towards <see cref="To"/>.</summary>
        public float U0;
        public int From, To;
        public float StrafeAt;
        public float JumpAt;
        public float DuckAt, DuckEnd;
        /// <summary>When a lane change comes to its end: the runner's run animation then takes over and ends a duck.</summary>
        public float StrafeEnd;
    }

    private const float None = float.NegativeInfinity;

    private float Margin => 2f + _speed * 0.025f;

    /// <summary>Time from the press until an action takes effect: recognition next frame, then a fixed step.</summary>
    private const float Latency = 2.5f * Frame;

    private const float Horizon = 1.3f;

    /// <summary>Frames one swipe takes (press, drag, release) plus the pause before the next.</summary>
    private const int GestureFrames = 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SwipeControlsCS.SwipeDirection Decide(float now)
    {
        var runner = _runner!;
        bool inAir = runner.isInAir();
        if (!inAir) _takeoffAt = None;
        else if (_jumpRequestedAt > now - 0.3f && _takeoffAt == None) _takeoffAt = now;
        // Airborne without our jump (a fall, or the player's own): nothing sensible to plan.
        if (inAir && _takeoffAt == None) return SwipeControlsCS.SwipeDirection.Null;

        Survey();
        int lane = runner.getCurrentLane();
        // (Once our duck's time is up nothing of it is left, whatever the animation says: it is not asked then.)
        float sinceDuck = now - _duckStartedAt;
        float duckLeft = !inAir && sinceDuck < DuckTime && runner.isPlayingDuck() ? DuckTime - sinceDuck : 0f;

        bool changed = WayAheadChanged(lane, inAir, duckLeft > 0f, runner.isSwipeControlEnabled());
        if (!changed && now < _nextPlanAt) return SwipeControlsCS.SwipeDirection.Null;
        Locate();
        MeasureBoxes();
        float slide = MathF.Abs(_runnerU - LaneU(lane)) / LaneSpeed;
        var current = new Plan
        {
            U0 = _runnerU,
            From = lane, To = lane, StrafeAt = None,
            JumpAt = inAir ? AirborneJumpAt(now) : None,
            DuckAt = duckLeft > 0f ? 0f : None, DuckEnd = duckLeft,
            // (Within a unit of the lane he has arrived; the estimate of his position is not finer than that.)
            StrafeEnd = slide > 1f / LaneSpeed ? slide + 0.02f : None,
        };
        // A move waiting for its moment, with nothing new ahead: only its own start time is checked again.
        if (!changed && !inAir && _committed != CommitNone && now < _fullPlanAt && StillClear(current, now, out var kept))
            return kept;
        // By default the plan is looked at again soon; the outcomes below say when it next needs a look.
        _nextPlanAt = now + (slide > 1f / LaneSpeed ? SlidePlanGap : inAir || duckLeft > 0f ? AirPlanGap : MaxPlanGap);
        // With nothing in reach of the horizon in his own lane and no other lane worth a look, planning in full
        // would only find that again: the run on is kept, and looked at again when it would have been.
        if (_committed == CommitNone && SurelyClearAhead(current, lane))
        {
            bool mayChangeNow = runner.isSwipeControlEnabled() && now - _laneChangedAt > 0.35f;
            if (!mayChangeNow || !AnyOtherLaneMayWin(lane))
            {
                ScheduleClearRun(lane, mayChangeNow, now, _firstInLane);
                return SwipeControlsCS.SwipeDirection.Null;
            }
        }
        float landing = inAir ? current.JumpAt + JumpTime + 0.02f : 0f;

        float contact = FirstContact(current, 0f, Horizon, out float contactEnd);
        int contactFail = _failHazard;
        _decisions++;

        // Every way through the next moments: stay or slide into a neighbouring lane, and there run on, jump or
        // duck. Each is scored by how much room it leaves before the next thing that needs an answer.
        float bestScore = float.NegativeInfinity;
        int bestLane = lane, bestFirst = -1, bestLast = -1;
        Move? bestMove = null;
        // Lane swipes only work with swipe control; with tilt control he keeps the middle and only jumps and ducks.
        bool mayChange = runner.isSwipeControlEnabled() && (contact < Horizon || now - _laneChangedAt > 0.35f);
        // With his own lane blocked, every lane's first contact is found before any move is searched: a lane clear
        // to the horizon then rules out the moves of every lane whose best possible score is below its run,
        // wherever that lane comes in the order (the choice and its ties are the loop's own).
        float clearBest = float.NegativeInfinity;
        bool contactsKnown = contact < Horizon;
        if (contactsKnown)
        {
            for (int k = lane - 2; k <= lane + 2; k++)
            {
                if (k < -1 || k > 1 || (k != lane && !mayChange)) continue;
                float c = contact, cEnd = contactEnd;
                int fail = contactFail;
                if (k != lane)
                {
                    c = FirstContact(Strafe(current, k), 0f, Horizon, out cEnd);
                    fail = _failHazard;
                }
                _laneContact[k + 1] = c; _laneContactEnd[k + 1] = cEnd; _laneFail[k + 1] = fail;
                if (c >= Horizon) clearBest = MathF.Max(clearBest, 1f + _coinsInLane[k + 1] * 0.02f - 0.03f * Math.Abs(k - lane));
            }
        }
        // Two lanes over too (two swipes, one slide): a wagon across two lanes leaves only the far one open.
        for (int k = lane - 2; k <= lane + 2; k++)
        {
            if (k < -1 || k > 1 || (k != lane && !mayChange)) continue;
            float changeCost = 0.03f * Math.Abs(k - lane);
            float coins = _coinsInLane[k + 1] * 0.02f;
            // No way through a lane scores above a clear run in it (a move leaves at most 0.8 s of room). With
            // his own lane clear, a lane that cannot beat it even so is not looked at (a tie goes to the lane
            // looked at first, as the order of the loop has it).
            if (k != lane && contact >= Horizon && !ClearLaneMayWin(k, lane, bestScore)) continue;
            var basePlan = k == lane ? current : Strafe(current, k);
            // (Staying in the lane is the plan just looked at.)
            float c, cEnd;
            if (k == lane) { c = contact; cEnd = contactEnd; _failHazard = contactFail; }
            else if (contactsKnown) { c = _laneContact[k + 1]; cEnd = _laneContactEnd[k + 1]; _failHazard = _laneFail[k + 1]; }
            else c = FirstContact(basePlan, 0f, Horizon, out cEnd);
            if (c >= Horizon)
            {
                Consider(1f + coins - changeCost, k, null, -1, -1);
                continue;
            }
            // What is in the way says which moves can get past it: a gap in the ground is jumped.
            var moves = _failHazard >= 0 ? _hm[_failHazard] : ObstacleMoves.JumpOver;
            if (!inAir)
            {
                // After the lane swipes (one per lane) the next swipe can only follow once they are over.
                int earliest = GestureFrames * Math.Abs(k - lane);
                float score;
                int first, last;
                // A move scores at most its 0.8 s of room less the least risk: when even that cannot beat the
                // best so far, its start times are not searched.
                float bound = 0.81f + coins - changeCost - Risk(0, 90);
                if (bound <= bestScore || bound < clearBest) continue;
                if ((moves & ObstacleMoves.JumpOver) != 0)
                {
                    score = BestStart(basePlan, Move.Jump, c, cEnd, earliest, out first, out last);
                    if (first >= 0) Consider(score + coins - changeCost - Risk(first, last), k, Move.Jump, first, last);
                }
                if (duckLeft <= 0f && (moves & ObstacleMoves.DuckUnder) != 0)
                {
                    score = BestStart(basePlan, Move.Duck, c, cEnd, earliest, out first, out last);
                    if (first >= 0) Consider(score + coins - changeCost - Risk(first, last), k, Move.Duck, first, last);
                }
            }
            else if (landing < c)
            {
                // In the air with something after the landing: a jump swiped now is made on landing.
                var plan = basePlan;
                plan.JumpAt = landing;
                if (Clear(plan, MathF.Max(landing + JumpTime + 0.12f, cEnd + 0.05f)))
                    Consider(Room(plan, landing + JumpTime, cEnd) + coins - changeCost - Risk(0, 0), k, Move.Jump, 0, 0);
            }
        }

        if (bestScore > float.NegativeInfinity)
        {
            if (bestLane != lane)
            {
                _committed = CommitNone;
                _nextPlanAt = now;
                return LaneSwipe(lane, bestLane, now);
            }
            if (bestMove == null)
            {
                ScheduleClearRun(bestLane, mayChange, now, FirstBoxAhead(bestLane));
                return SwipeControlsCS.SwipeDirection.Null;
            }
            var answer = AtTheRightTime(bestMove.Value, bestFirst, bestLast, now, inAir);
            // A move waiting for its moment is looked at every frame (its window of good start times creeps as
            // the runner speeds up), but planned afresh only now and then.
            if (answer != SwipeControlsCS.SwipeDirection.Null || _committed != CommitNone) _nextPlanAt = now;
            if (_committed != CommitNone) _fullPlanAt = now + WaitPlanGap;
            return answer;
        }
        _committed = CommitNone;

        // No clean way: at the last moment, try whatever the first thing in the way asks for.
        if (!inAir && contact <= Latency + Frame)
        {
            _nextPlanAt = now;
            return Act(FirstNeedsDuck(lane) ? SwipeControlsCS.SwipeDirection.Duck : SwipeControlsCS.SwipeDirection.Jump, now);
        }
        _nextPlanAt = MathF.Min(_nextPlanAt, now + MathF.Max(Frame, MathF.Min(contact - Latency - 2f * Frame, 4f * Frame)));
        return SwipeControlsCS.SwipeDirection.Null;

        void Consider(float score, int k, Move? move, int first, int last)
        {
            if (score <= bestScore) return;
            bestScore = score; bestLane = k; bestMove = move; bestFirst = first; bestLast = last;
        }
    }

    private const int CommitNone = -1;

    // Each lane's first contact, its end and what it ran into, found ahead of the lane-by-lane look.
    private readonly float[] _laneContact = new float[3], _laneContactEnd = new float[3];
    private readonly int[] _laneFail = new int[3];

    /// <summary>
    /// Clear ahead in his own lane: nothing changes until something comes within the horizon, or lanes open up
    /// again. (Looked at again half way there: the runner speeds up, and coins come and go.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScheduleClearRun(int lane, bool mayChange, float now, int firstBox)
    {
        _committed = CommitNone;
        float quiet = (SoonestContact(lane, firstBox) - Horizon) * 0.5f;
        if (!mayChange && _runner!.isSwipeControlEnabled()) quiet = MathF.Min(quiet, _laneChangedAt + 0.36f - now);
        _nextPlanAt = MathF.Min(_nextPlanAt, now + MathF.Max(quiet, Frame));
    }

    /// <summary>
    /// Whether a clear run in lane <paramref name="k"/> could score above <paramref name="best"/> (a clear run in
    /// the runner's own lane, or the best found so far past it): the lanes before his own in the planner's order
    /// win a tie, those after it do not.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ClearLaneMayWin(int k, int lane, float best)
    {
        float bound = 1f + _coinsInLane[k + 1] * 0.02f - 0.03f * Math.Abs(k - lane), own = 1f + _coinsInLane[lane + 1] * 0.02f;
        return k < lane ? !(bound < own) : !(bound <= best);
    }

    /// <summary>With his own lane clear, whether any other lane would be looked at by a full plan.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool AnyOtherLaneMayWin(int lane)
    {
        float own = 1f + _coinsInLane[lane + 1] * 0.02f - 0f;
        for (int k = lane - 2; k <= lane + 2; k++)
            if (k >= -1 && k <= 1 && k != lane && ClearLaneMayWin(k, lane, own)) return true;
        return false;
    }

    /// <summary>
    /// Whether the runner following the plan surely meets nothing before the horizon: no box across any sideways
    /// position he passes through comes within his probes' reach, and no hole in any column he can stand in comes
    /// under his feet (heights are not looked at, so what this lets through a full look lets through as well).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SurelyClearAhead(in Plan plan, int lane)
    {
        const float Slack = 0.5f;
        float uMin = MathF.Min(plan.U0, LaneU(plan.From)), uMax = MathF.Max(plan.U0, LaneU(plan.From));
        if (plan.To != plan.From && plan.StrafeAt != None) return false;
        float m = Margin, xMax = _speed * Horizon + Slack;
        float uLo = uMin - ProbeHalfWidth - 1f - Slack, uHi = uMax + ProbeHalfWidth + 1f + Slack;
        float front = xMax + ProbeFront + m, back = -ProbeBack - m - Slack;
        // The first box ahead across his way is found once per set of boxes surveyed: those behind him stay
        // behind, and while it is beyond reach so is everything after it.
        int lastSource = _hazardCount > 0 ? _hSource[_hazardCount - 1] : -1, firstSource = _hazardCount > 0 ? _hSource[0] : -1;
        if (_aheadVersion != _track.Version || _aheadCount != _hazardCount || _aheadFirstSource != firstSource
            || _aheadLastSource != lastSource || _aheadLane != lane || uLo < _aheadULo || uHi > _aheadUHi)
        {
            _aheadVersion = _track.Version; _aheadCount = _hazardCount; _aheadLane = lane;
            _aheadFirstSource = firstSource; _aheadLastSource = lastSource;
            // (A little wider than asked, so the last unit of a slide into the lane does not look again.)
            _aheadULo = uLo - 1f; _aheadUHi = uHi + 1f;
            _firstAcross = -1;
            for (int h = 0; h < _hazardCount; h++)
            {
                if (_hu1[h] < _aheadULo || _hu0[h] > _aheadUHi || _hd1[h] < back) continue;
                _firstAcross = h;
                break;
            }
            _firstInLane = FirstBoxAhead(lane);
        }
        if (_firstAcross >= 0 && _hd0[_firstAcross] <= front) return false;
        int stepLo = (int)MathF.Round(uMin / (LaneSpacing * 0.5f)), stepHi = (int)MathF.Round(uMax / (LaneSpacing * 0.5f));
        long behind = Math.Max(_groundBase, (long)MathF.Floor((_distance - 2f) / GroundStep + 0.5f) - 1);
        for (int step = stepLo; step <= stepHi; step++)
        {
            long hole = FirstHole(NearestColumn(step * (LaneSpacing * 0.5f)), behind);
            if (hole >= 0 && (hole - 0.5f) * GroundStep - _distance - 2f <= xMax) return false;
        }
        return true;
    }

    // Re-planning: only when the way ahead or the runner's state changed, or when the last plan said when.
    private const float MaxPlanGap = 0.25f, AirPlanGap = 5f * Frame, SlidePlanGap = 2f * Frame, WaitPlanGap = 6f * Frame;
    private float _nextPlanAt = float.NegativeInfinity, _fullPlanAt = float.NegativeInfinity;
    private int _plannedLane, _plannedHazards, _plannedGaps, _plannedCoins;
    private float _plannedFirstHazard, _plannedLastHazard;
    private bool _plannedInAir, _plannedDuck, _plannedSwipe;

    /// <summary>Whether anything the plan rests on differs from when it was made (and notes the new state).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WayAheadChanged(int lane, bool inAir, bool ducking, bool swipe)
    {
        int coins = _coinsInLane[0] | _coinsInLane[1] << 8 | _coinsInLane[2] << 16;
        float runnerS = _track.RunnerS;
        float first = _hazardCount > 0 ? _hs0[0] - runnerS : 0f, last = _hazardCount > 0 ? (_hs0[_hazardCount - 1] - runnerS) - first : 0f;
        bool changed = lane != _plannedLane || inAir != _plannedInAir || ducking != _plannedDuck || swipe != _plannedSwipe
                       || _hazardCount != _plannedHazards || _groundGaps != _plannedGaps || coins != _plannedCoins
                       // The same boxes are the same distance apart; another set is not.
                       || MathF.Abs(last - _plannedLastHazard) > 0.01f
                       || (_hazardCount > 0 && MathF.Abs(first - _plannedFirstHazard) > _speed * MaxPlanGap + 1f);
        _plannedLane = lane; _plannedInAir = inAir; _plannedDuck = ducking; _plannedSwipe = swipe;
        _plannedHazards = _hazardCount; _plannedGaps = _groundGaps; _plannedCoins = coins;
        _plannedFirstHazard = first; _plannedLastHazard = last;
        return changed;
    }

    /// <summary>
    /// Where the jump under way started, seen from now (negative): from when he comes down on the ground under
    /// him, worked out the way the runner's own fixed steps move him. Coming down a slope he stays up longer
    /// than a jump on the flat, and a move made on landing has to wait for it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float AirborneJumpAt(float now)
    {
        float flat = _takeoffAt - now;
        float ground = _runner!.getContactPointY();
        if (ground < -1000f) return flat; // over a hole: nothing to come down on yet
        float v = _runner.getCurrentUpwardVelocity(), y = _player!.Position.Y, dt = _world.Time.FixedDeltaTime;
        if (dt <= 0f) return flat;
        for (int k = 1; k <= 150; k++)
        {
            v = Math.Clamp(v - Gravity * dt, -JumpVelocity, JumpVelocity);
            y += v * dt / JumpDamping;
            if (y < ground) return MathF.Max(flat, k * dt - JumpTime);
        }
        return flat;
    }

    // The surveyed set of boxes the first boxes ahead were found in, and those boxes (indices into the survey).
    private int _aheadVersion = -1, _aheadCount, _aheadFirstSource, _aheadLastSource, _aheadLane, _firstAcross = -1, _firstInLane = -1;
    private float _aheadULo, _aheadUHi;

    /// <summary>The first box across the lane that is not yet behind the runner's back probe (−1: none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FirstBoxAhead(int lane)
    {
        float m = Margin;
        float u = LaneU(lane), uLo = u - ProbeHalfWidth - 1f, uHi = u + ProbeHalfWidth + 1f;
        for (int h = 0; h < _hazardCount; h++)
        {
            if (_hu1[h] < uLo || _hu0[h] > uHi || _hd1[h] < -ProbeBack - m) continue;
            return h; // in order along the path: the first one ahead is the nearest
        }
        return -1;
    }

    /// <summary>Seconds until the runner staying in his lane could first meet a box (the first one ahead there, or −1) or a gap ahead there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float SoonestContact(int lane, int firstBox)
    {
        float m = Margin, soonest = float.MaxValue;
        if (firstBox >= 0) soonest = _hd0[firstBox] - ProbeFront - m;
        long hole = FirstHole(NearestColumn(LaneU(lane)), _groundBase);
        if (hole >= 0) soonest = MathF.Min(soonest, hole * GroundStep - _distance - 2f * GroundStep);
        return MathF.Max(0f, soonest) / _speed;
    }

    /// <summary>
    /// Makes the move at the middle of its window of good start times. The window is only seen from now on, so
    /// the chosen moment is kept (as a time) while it stays inside the window; otherwise the middle would keep
    /// sliding towards the end of the window.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SwipeControlsCS.SwipeDirection AtTheRightTime(Move move, int first, int last, float now, bool inAir)
    {
        int at = (int)MathF.Round((_committedAt - now) / Frame);
        if (_committed != (int)move || at < first || at > last)
        {
            _committed = (int)move;
            at = (first + last) / 2;
            _committedAt = now + at * Frame;
        }
        if (at > 0 && !inAir) return SwipeControlsCS.SwipeDirection.Null;
        _committed = CommitNone;
        return Act(move == Move.Jump ? SwipeControlsCS.SwipeDirection.Jump : SwipeControlsCS.SwipeDirection.Duck, now);
    }

    /// <summary>
    /// Whether the committed move, made at its chosen moment, still gets the runner past what is in his lane
    /// (the same test its window was found with); if so, the answer for this frame: wait, or make it now.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool StillClear(in Plan current, float now, out SwipeControlsCS.SwipeDirection answer)
    {
        answer = SwipeControlsCS.SwipeDirection.Null;
        int at = (int)MathF.Round((_committedAt - now) / Frame);
        if (at < 0) return false;
        var move = (Move)_committed;
        float contact = FirstContact(current, 0f, Horizon, out float contactEnd);
        if (contact >= Horizon) return false;
        var plan = WithMove(current, move, Latency + at * Frame);
        float until = move == Move.Jump ? MathF.Max(plan.JumpAt + JumpTime + 0.12f, contactEnd) : contactEnd;
        float start = move == Move.Jump ? plan.JumpAt : plan.DuckAt;
        if (!Clear(plan, MathF.Max(0f, MathF.Min(start, contact) - Frame), until)) return false;
        if (at > 0) return true;
        _committed = CommitNone;
        _nextPlanAt = now;
        answer = Act(move == Move.Jump ? SwipeControlsCS.SwipeDirection.Jump : SwipeControlsCS.SwipeDirection.Duck, now);
        return true;
    }

    private static Plan Strafe(Plan p, int to)
    {
        p.To = to;
        p.StrafeAt = Latency;
        p.StrafeEnd = Latency + MathF.Abs(LaneAt(p, Latency) - LaneU(to)) / LaneSpeed + 0.02f;
        return p;
    }

    /// <summary>Sideways position of the plan's runner at time <paramref name="t"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LaneAt(in Plan p, float t)
    {
        float before = p.To != p.From && p.StrafeAt != None ? MathF.Min(t, p.StrafeAt) : t;
        float u = Towards(p.U0, LaneU(p.From), before * LaneSpeed);
        if (p.To != p.From && p.StrafeAt != None && t > p.StrafeAt) u = Towards(u, LaneU(p.To), (t - p.StrafeAt) * LaneSpeed);
        return u;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Towards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private SwipeControlsCS.SwipeDirection Act(SwipeControlsCS.SwipeDirection d, float now)
    {
        if (d == SwipeControlsCS.SwipeDirection.Duck) _duckStartedAt = now + Latency;
        else _jumpRequestedAt = now;
        return d;
    }

    private SwipeControlsCS.SwipeDirection LaneSwipe(int from, int to, float now)
    {
        _laneChangedAt = now;
        // A swipe right moves one lane towards +1.
        return to > from ? SwipeControlsCS.SwipeDirection.Right : SwipeControlsCS.SwipeDirection.Left;
    }

    private enum Move { Jump, Duck }

    /// <summary>
    /// Start times of the move (frame by frame from now) that get the runner past what is in the way and keep
    /// him clear of everything else until the move is over: the first window of them, and how long its middle
    /// keeps him clear (−1 when none works).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float BestStart(Plan basePlan, Move move, float contact, float contactEnd, int earliest, out int first, out int last)
    {
        float score = SearchStarts(basePlan, move, contact, contactEnd, earliest, out first, out last);
        if (CheckSearches)
        {
            // The same search once more on a fresh table, with every start time looked at row by row.
            _rowByRow = true;
            _tableDecision = -1;
            float slow = SearchStarts(basePlan, move, contact, contactEnd, earliest, out int slowFirst, out int slowLast);
            _rowByRow = false;
            _tableDecision = -1;
            SearchesChecked++;
            if (slowFirst != first || slowLast != last || !slow.Equals(score)) SearchesDiffering++;
        }
        return score;
    }

    /// <summary>Makes every search of start times a second time with each start looked at row by row, and counts those that differed (for tests).</summary>
    public bool CheckSearches { get; set; }

    /// <summary>Searches checked against the row-by-row look, and those where the window or its score differed.</summary>
    public int SearchesChecked { get; private set; }
    public int SearchesDiffering { get; private set; }

    private bool _rowByRow;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float SearchStarts(Plan basePlan, Move move, float contact, float contactEnd, int earliest, out int first, out int last)
    {
        first = -1; last = -1;
        int frames = Math.Min(90, (int)((contact + 0.05f) / Frame));
        StartTable(basePlan);
        Array.Clear(_startTried);
        _failedRow = -1;
        for (int i = earliest; i <= frames && first < 0; i++)
        {
            _landingFail = -1;
            if (Works(basePlan, move, i, contact, contactEnd)) { first = i; break; }
            // A jump that came down in front of something stands in it again from every later start that still
            // lands before it, and a duck that ended before something stands up into it again from every later
            // start that still ends before it; those starts are passed over (the same row rules each of them out).
            int row = _landingFail;
            if (row < 0) continue;
            float t = TableMoment(row);
            if (move == Move.Jump)
                while (i + 1 <= frames && Latency + (i + 1) * Frame <= contact && t > Latency + (i + 1) * Frame + JumpTime) i++;
            else
                while (i + 1 <= frames && Latency + (i + 1) * Frame <= contact && t > DuckEndOf(WithMove(basePlan, Move.Duck, Latency + (i + 1) * Frame))) i++;
        }
        if (first < 0) return -1f;
        // The end of the window: found by steps that double, then halving the last step (a window is one run of
        // good start times, so this finds what trying them one by one would). Its middle, the start used, is
        // checked again in case the window has a hole.
        int good = first, bad = frames + 1;
        for (int step = 1; ; step *= 2)
        {
            int probe = good + step;
            if (probe > frames) break;
            if (!Works(basePlan, move, probe, contact, contactEnd)) { bad = probe; break; }
            good = probe;
        }
        while (bad - good > 1)
        {
            int mid = (good + bad) / 2;
            if (Works(basePlan, move, mid, contact, contactEnd)) good = mid; else bad = mid;
        }
        last = good;
        if (!Works(basePlan, move, (first + last) / 2, contact, contactEnd))
        {
            last = first;
            while (last + 1 <= frames && Works(basePlan, move, last + 1, contact, contactEnd)) last++;
        }
        var chosen = WithMove(basePlan, move, Latency + (first + last) / 2 * Frame);
        return Room(chosen, move == Move.Jump ? chosen.JumpAt + JumpTime : contactEnd, contactEnd);
    }

    // What each start time gave in this search: the window's end and its middle are often tried twice.
    private readonly sbyte[] _startTried = new sbyte[91];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Works(in Plan basePlan, Move move, int i, float contact, float contactEnd)
    {
        int known = _startTried[i];
        if (known != 0) return known > 0;
        bool works = _rowByRow ? StartWorks(basePlan, move, i, contact, contactEnd) : StartWorksFromCounts(basePlan, move, i, contact, contactEnd);
        _startTried[i] = works ? (sbyte)1 : (sbyte)-1;
        return works;
    }

    /// <summary>Whether the move started at the i-th start time gets the runner past what is in the way and keeps him clear until it is over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool StartWorks(in Plan basePlan, Move move, int i, float contact, float contactEnd)
    {
        var plan = WithMove(basePlan, move, Latency + i * Frame);
        // A jump must also land clear; a duck only has to get under the first thing (what follows can be
        // jumped while still ducking).
        float until = move == Move.Jump ? MathF.Max(plan.JumpAt + JumpTime + 0.12f, contactEnd) : contactEnd;
        // Until the move begins the plan is the one without it, which is clear up to the contact.
        float start = move == Move.Jump ? plan.JumpAt : plan.DuckAt;
        return start <= contact ? ClearFromTable(plan, move, i, until) : Clear(plan, MathF.Max(0f, contact - Frame), until);
    }

    /// <summary>
    /// How good a plan is once its move is over (at <paramref name="moveEnd"/>): the time left before the next
    /// thing in the way, up to 0.8 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Room(in Plan plan, float moveEnd, float contactEnd)
    {
        float from = MathF.Max(moveEnd, contactEnd) + Frame;
        float next = FirstContact(plan, from, moveEnd + 0.8f, out _);
        return next - moveEnd;
    }

    /// <summary>A move whose window of good start times is narrow is a gamble on the timing.</summary>
    private static float Risk(int first, int last) => 0.02f + 0.05f * MathF.Max(0f, 6f - (last - first));

    private static Plan WithMove(Plan p, Move move, float start)
    {
        if (move == Move.Jump) p.JumpAt = start;
        else { p.DuckAt = start; p.DuckEnd = start + DuckTime; }
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FirstNeedsDuck(int lane)
    {
        float best = float.MaxValue;
        bool duck = false;
        float u = LaneU(lane);
        for (int h = 0; h < _hazardCount; h++)
        {
            if (_hu1[h] < u - ProbeHalfWidth - 1f || _hu0[h] > u + ProbeHalfWidth + 1f || _hd1[h] < -ProbeBack) continue;
            if (_hd0[h] < best) { best = _hd0[h]; duck = (_hm[h] & ObstacleMoves.DuckUnder) != 0; }
        }
        return duck;
    }

    /// <summary>
    /// Seconds (from <paramref name="from"/>) until the runner following the plan first meets something, or
    /// <paramref name="horizon"/>; and until he would be clear of it again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float FirstContact(in Plan plan, float from, float horizon, out float end)
    {
        end = horizon;
        float clearBelowX = float.NegativeInfinity, onTheMove = float.NaN, onTheMoveUntil = 0f;
        // From now, the k-th moment looked at is _moments[k]: the moments known clear are passed over in one go.
        bool fromNow = from == 0f;
        int k = 0;
        for (float s = from; s < horizon; s += Frame, k++)
        {
            if (_speed * s < clearBelowX)
            {
                if (fromNow && k + 1 < _moments.Length)
                {
                    int j = FirstMomentFrom(k + 1, clearBelowX);
                    k = j - 1;
                    s = _moments[j - 1];
                }
                continue;
            }
            if (ClearAt(plan, s))
            {
                clearBelowX = ClearBelowX(plan, s, ref onTheMove, ref onTheMoveUntil);
                continue;
            }
            if (_failHazard >= 0)
            {
                // Past that one obstacle (not whatever follows it closely).
                end = MathF.Max(s + Frame, (_hd1[_failHazard] + ProbeBack + Margin) / _speed);
            }
            else
            {
                end = s;
                while (end < s + 1f && !ClearAt(plan, end) && _failHazard < 0) end += Frame;
            }
            return s;
        }
        return horizon;
    }

    private bool Clear(in Plan plan, float until) => Clear(plan, 0f, until);

    /// <summary>The moments a look from now steps through, frame by frame, summed the way the looks sum them.</summary>
    /// <remarks>Made with the autopilot, not on first use: the first look from now may come well into play.</remarks>
    private readonly float[] _moments = StepMoments(128);

    private static float[] StepMoments(int count)
    {
        var moments = new float[count];
        float s = 0f;
        for (int k = 0; k < count; k++, s += Frame) moments[k] = s;
        return moments;
    }

    /// <summary>The first of the moments from <paramref name="k"/> on where the runner has come as far as <paramref name="x"/> (the last one if none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FirstMomentFrom(int k, float x)
    {
        int lo = k, hi = _moments.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_speed * _moments[mid] < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // ---- start times, from a table --------------------------------------------------------------------
    // Every start time BestStart tries looks at the runner one frame before the start and then frame by frame
    // to the end of the move, so all of them look at the moments g(n) = Latency + (n − 1) frames. What stands
    // at each of those moments (the boxes his probes overlap, the ground under him) is the same whatever the
    // move, so it is found once per plan, when first needed; each try then only compares heights.
    private const int TableSize = 256, TableHazards = 6;
    private readonly int[] _tableStamp = new int[TableSize];
    private readonly int[] _tableColumn = new int[TableSize];
    private readonly int[] _tableState = new int[TableSize];
    private readonly int[] _tableHazardCount = new int[TableSize];
    private readonly int[] _tableHazards = new int[TableSize * TableHazards];
    private int _tableId;
    private Plan _tablePlan;
    // The table's rows filled in order so far (for the table _scanTable), the ones among them with something in
    // them, and for each row where in that list the rows from it on begin.
    private readonly int[] _flightRows = new int[TableSize];
    private readonly int[] _flightRowFrom = new int[TableSize];
    private int _scanTable = -1, _scanFrom, _tableScanned, _flightRowCount;
    /// <summary>The row after a jump's landing or a duck's end where the last start tried stood in something (−1: none).</summary>
    private int _landingFail = -1;
    /// <summary>The row that ruled out the last start tried in this search (−1: none).</summary>
    private int _failedRow = -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float TableMoment(int n) => Latency + (n - 1) * Frame;

    // Plans made so far: a table is only good for the look ahead it was made from.
    private int _decisions, _tableDecision = -1;

    private static bool SamePlan(in Plan a, in Plan b) =>
        a.U0 == b.U0 && a.From == b.From && a.To == b.To && a.StrafeAt == b.StrafeAt && a.StrafeEnd == b.StrafeEnd
        && a.JumpAt == b.JumpAt && a.DuckAt == b.DuckAt && a.DuckEnd == b.DuckEnd;

    /// <summary>Starts a table for the plan's lane motion (the move adds only height); a jump and a duck from the same plan share one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StartTable(in Plan basePlan)
    {
        if (_tableDecision == _decisions && SamePlan(basePlan, _tablePlan)) return;
        _tableDecision = _decisions;
        _tablePlan = basePlan;
        if (++_tableId == int.MaxValue)
        {
            Array.Clear(_tableStamp);
            Array.Clear(_plainStamp);
            _tableId = 1;
            _scanTable = -1;
            _countsTable = -1;
        }
    }

    /// <summary>Fills row n of the table: false when the moment is beyond it or too crowded (then it is checked directly).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TableRow(int n)
    {
        if ((uint)n >= TableSize) return false;
        if (_tableStamp[n] == _tableId) return _tableHazardCount[n] >= 0;
        _tableStamp[n] = _tableId;
        float t = TableMoment(n);
        float x = _speed * t;
        float u = LaneAt(_tablePlan, t);
        float m = Margin;
        float front = x + ProbeFront + m, back = x - ProbeBack - m;
        int count = 0, at = n * TableHazards;
        int laneIndex = u == LaneU(-1) ? 0 : u == 0f ? 1 : u == LaneU(1) ? 2 : -1;
        if (laneIndex >= 0)
        {
            var inLane = _laneHazards[laneIndex];
            for (int j = 0, k = _laneHazardCount[laneIndex]; j < k; j++)
            {
                int h = inLane[j];
                if (_hd0[h] > front) break;
                if (_hd1[h] < back) continue;
                if (count == TableHazards) { count = -1; break; }
                _tableHazards[at + count++] = h;
            }
        }
        else
        {
            float uLo = u - ProbeHalfWidth - 1f, uHi = u + ProbeHalfWidth + 1f;
            for (int h = 0; h < _hazardCount; h++)
            {
                if (_hd0[h] > front) break;
                if (_hu1[h] < uLo || _hu0[h] > uHi || _hd1[h] < back) continue;
                if (count == TableHazards) { count = -1; break; }
                _tableHazards[at + count++] = h;
            }
        }
        _tableHazardCount[n] = count;
        if (count < 0) return false;
        _tableColumn[n] = NearestColumn(u);
        _tableState[n] = 0;
        return true;
    }

    /// <summary>Ground under the runner at row n (only asked where he is not in the air).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RowGround(int n)
    {
        int state = _tableState[n];
        if ((state & GroundKnown) == 0)
        {
            float x = _speed * TableMoment(n);
            int column = _tableColumn[n];
            if (GroundAt(column, x - 2f) && GroundAt(column, x + 2f)) state |= GroundThere;
            state |= GroundKnown;
            _tableState[n] = state;
        }
        return (state & GroundThere) != 0;
    }

    /// <summary>Whether the plan the table was made for (no move of its own) is clear at row n.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RowStand(int n)
    {
        int state = _tableState[n];
        if ((state & StandKnown) == 0)
        {
            float t = TableMoment(n);
            ref readonly var p = ref _tablePlan;
            bool clear;
            if (p.JumpAt != None) clear = ClearAt(p, t);
            else
            {
                bool ducking = p.DuckAt != None && t >= p.DuckAt && t <= DuckEndOf(p);
                clear = ducking ? RowClear(n, DuckLow, DuckHigh) : RowClear(n, StandLow, StandHigh);
                clear = clear && RowGround(n);
                state = _tableState[n];
            }
            state |= StandKnown | (clear ? StandClear : 0);
            _tableState[n] = state;
        }
        return (state & StandClear) != 0;
    }

    private const int GroundKnown = 1, GroundThere = 2, StandKnown = 4, StandClear = 8;

    /// <summary>Whether the runner's body between the heights lo and hi misses every box of row n.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool RowClear(int n, float lo, float hi)
    {
        for (int j = 0, at = n * TableHazards, k = _tableHazardCount[n]; j < k; j++)
        {
            int h = _tableHazards[at + j];
            if (_hy1[h] + 0.6f > lo && _hy0[h] - 0.6f < hi) return false;
        }
        return true;
    }

    /// <summary>
    /// The same test as <see cref="Clear(in Plan, float, float)"/> from one frame before the start of the plan's
    /// move (the start-th start time) until <paramref name="until"/>, made with the table's rows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ClearFromTable(in Plan plan, Move move, int start, float until)
    {
        // What ruled out the last start mostly rules out the next one too: that row is looked at first.
        if (FailedRowFails(plan, move, start, until)) return false;
        // A jump is mostly ruled out on the ground (standing in something before take-off, or landing on it), so
        // those few moments are looked at before the flight.
        // Rows with nothing in them and ground under him pass whatever the move; a run of them is stepped over
        // at once (the moments only grow, so the end of the look is not missed).
        bool plainRuns = _tablePlan.JumpAt == None;
        if (move == Move.Jump)
        {
            for (int n = start; ; n++)
            {
                float t = TableMoment(n);
                if (plainRuns && t > plan.JumpAt + JumpTime) t = TableMoment(n = PlainRunEnd(n, until));
                if (t >= until) break;
                if (t >= plan.JumpAt && t <= plan.JumpAt + JumpTime)
                {
                    // The flight's rows are for the second look: on to the last frame or so before the landing.
                    n += Math.Max(0, (int)((plan.JumpAt + JumpTime - t) / Frame) - 1);
                    continue;
                }
                if (TableRow(n) ? !RowStand(n) : !ClearAt(plan, t))
                {
                    if (t > plan.JumpAt) _landingFail = n;
                    _failedRow = n;
                    return false;
                }
            }
        }
        if (move == Move.Jump) return FlightClear(plan, start, until);
        float duckEnd = move == Move.Duck ? DuckEndOf(plan) : None;
        for (int n = start; ; n++)
        {
            if (plainRuns) n = PlainRunEnd(n, until);
            float t = TableMoment(n);
            if (t >= until) return true;
            if (!TableRow(n))
            {
                if (!ClearAt(plan, t)) return AfterMoveFails(move, n, t > duckEnd);
                continue;
            }
            if (move == Move.Duck && t >= plan.DuckAt && t <= duckEnd)
            {
                if (!RowClear(n, DuckLow, DuckHigh) || !RowGround(n)) { _failedRow = n; return false; }
            }
            else if (!RowStand(n)) return AfterMoveFails(move, n, t > duckEnd);
        }
    }

    // For each row, where the run of rows from it with nothing in them and ground under him ends (as far as
    // looked).
    private readonly int[] _plainStamp = new int[TableSize];
    private readonly int[] _plainEnd = new int[TableSize];

    /// <summary>The first row from n on that is not a plain one (looked for no further than the first moment at or past <paramref name="until"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PlainRunEnd(int n, float until)
    {
        if ((uint)n >= TableSize) return n;
        if (_plainStamp[n] == _tableId) return _plainEnd[n];
        int m = n;
        while (m < TableSize && TableMoment(m) < until && TableRow(m) && _tableHazardCount[m] == 0 && RowGround(m)) m++;
        for (int k = n; k < m; k++) { _plainStamp[k] = _tableId; _plainEnd[k] = m; }
        return m;
    }

    /// <summary>A failed look; notes the row when it stood up into something after a duck.</summary>
    private bool AfterMoveFails(Move move, int n, bool afterMove)
    {
        if (move == Move.Duck && afterMove) _landingFail = n;
        _failedRow = n;
        return false;
    }

    /// <summary>
    /// Whether the row that ruled out the last start rules out this one too, tested as the full look would test
    /// it (the look is a test of every row, so which row is tested first does not change its answer).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FailedRowFails(in Plan plan, Move move, int start, float until)
    {
        int n = _failedRow;
        if (n < start) return false;
        float t = TableMoment(n);
        if (t >= until) return false;
        if (move == Move.Jump)
        {
            if (t >= plan.JumpAt && t <= plan.JumpAt + JumpTime)
            {
                if (!TableRow(n)) return !ClearAt(plan, t);
                if (_tableHazardCount[n] == 0) return false;
                float h = FlightHeight(t - plan.JumpAt);
                return !RowClear(n, StandLow + h, StandHigh + h);
            }
            if (TableRow(n) ? RowStand(n) : ClearAt(plan, t)) return false;
            if (t > plan.JumpAt) _landingFail = n;
            return true;
        }
        float duckEnd = DuckEndOf(plan);
        if (!TableRow(n))
        {
            if (ClearAt(plan, t)) return false;
        }
        else if (t >= plan.DuckAt && t <= duckEnd) return !RowClear(n, DuckLow, DuckHigh) || !RowGround(n);
        else if (RowStand(n)) return false;
        if (t > duckEnd) _landingFail = n;
        return true;
    }

    /// <summary>The runner's height above the ground <paramref name="tau"/> seconds into a jump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float FlightHeight(float tau) => (JumpVelocity * tau - 0.5f * Gravity * tau * tau) / JumpDamping;

    /// <summary>
    /// The jump's second look, from row <paramref name="start"/> until <paramref name="until"/>: its ground rows
    /// have been looked at, so only the rows where something can stand in the flight's way are visited (those
    /// with boxes, and those the table cannot answer), in any order: the answer is the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FlightClear(in Plan plan, int start, float until)
    {
        // The rows the look covers: up to the first moment at or past the end.
        int end = start + Math.Max(0, (int)((until - TableMoment(start)) / Frame));
        while (end > start && TableMoment(end - 1) >= until) end--;
        while (TableMoment(end) < until) end++;
        if (end <= start) return true;
        if (start < TableSize)
        {
            ScanTable(start, Math.Min(end, TableSize));
            for (int j = _flightRowFrom[start]; j < _flightRowCount; j++)
            {
                int n = _flightRows[j];
                if (n >= end) break;
                float t = TableMoment(n);
                if (_tableHazardCount[n] < 0)
                {
                    if (!ClearAt(plan, t)) { _failedRow = n; return false; }
                    continue;
                }
                if (t < plan.JumpAt || t > plan.JumpAt + JumpTime) continue;
                float h = FlightHeight(t - plan.JumpAt);
                if (!RowClear(n, StandLow + h, StandHigh + h)) { _failedRow = n; return false; }
            }
        }
        for (int n = Math.Max(start, TableSize); n < end; n++)
            if (!ClearAt(plan, TableMoment(n))) { _failedRow = n; return false; }
        return true;
    }

    /// <summary>
    /// Fills the table's rows in order from <paramref name="from"/> up to <paramref name="end"/>, listing those
    /// a flight has to look at (the starts tried only move on, so a scan seldom has to begin again).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScanTable(int from, int end)
    {
        if (_scanTable != _tableId || from < _scanFrom)
        {
            _scanTable = _tableId;
            _scanFrom = _tableScanned = from;
            _flightRowCount = 0;
        }
        for (int n = _tableScanned; n < end; n++)
        {
            _flightRowFrom[n] = _flightRowCount;
            if (!TableRow(n) || _tableHazardCount[n] != 0) _flightRows[_flightRowCount++] = n;
        }
        if (end > _tableScanned) _tableScanned = end;
    }

    // ---- start times, from running counts --------------------------------------------------------------
    // What a start time's look asks of each row is, for most rows, the same whatever the start: on the ground
    // the runner has to stand (before a jump's take-off and after its landing, and around a duck), and through a
    // duck he has to fit under everything. So the table's rows are gone through once, in order, keeping running
    // counts of the rows where standing fails, where ducking fails, and of the rows too crowded for the table;
    // a start's ground and duck rows then come down to two counts taken apart. Only a jump's flight still looks
    // at rows one by one, and only at those with boxes in them. The answer is the row-by-row look's, row for row
    // (the same tests on the same rows); a start whose rows go past the table or meet a crowded row is looked
    // at row by row.
    private readonly int[] _standFailsBefore = new int[TableSize + 1];
    private readonly int[] _duckFailsBefore = new int[TableSize + 1];
    private readonly int[] _crowdedBefore = new int[TableSize + 1];
    /// <summary>For each row, the last row before it where standing fails (−1: none since the counts began).</summary>
    private readonly int[] _lastStandFailBefore = new int[TableSize + 1];
    private readonly int[] _boxRows = new int[TableSize];
    private readonly int[] _boxRowFrom = new int[TableSize + 1];
    private int _countsTable = -1, _countsFrom, _countedTo, _duckCountedTo, _boxRowCount;

    /// <summary>Counts the table's rows from <paramref name="from"/> on up to <paramref name="end"/> (the ducking counts only when asked).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountRows(int from, int end, bool duck)
    {
        if (_countsTable != _tableId || from < _countsFrom)
        {
            _countsTable = _tableId;
            _countsFrom = _countedTo = _duckCountedTo = from;
            _standFailsBefore[from] = _duckFailsBefore[from] = _crowdedBefore[from] = 0;
            _lastStandFailBefore[from] = -1;
            _boxRowCount = 0;
            _plainFrom = int.MaxValue;
            SurelyPlainFrom(from);
        }
        int stand = _standFailsBefore[_countedTo], crowded = _crowdedBefore[_countedTo], lastFail = _lastStandFailBefore[_countedTo];
        float m = Margin;
        for (int n = _countedTo; n < end; n++)
        {
            _boxRowFrom[n] = _boxRowCount;
            // A row surely empty with ground under him (see SurelyPlainFrom) is not filled.
            if (n >= _plainFrom)
            {
                float x = _speed * TableMoment(n);
                if (x + ProbeFront + m < _plainNearest && (_plainHole < 0 || (long)MathF.Floor((_distance + (x + 2f)) / GroundStep + 0.5f) < _plainHole))
                {
                    _rowPlain[n] = true;
                    _standFailsBefore[n + 1] = stand;
                    _crowdedBefore[n + 1] = crowded;
                    _lastStandFailBefore[n + 1] = lastFail;
                    continue;
                }
            }
            _rowPlain[n] = false;
            if (!TableRow(n)) crowded++;
            else
            {
                if (_tableHazardCount[n] > 0) _boxRows[_boxRowCount++] = n;
                if (!RowStand(n)) { stand++; lastFail = n; }
                // Out of the boxes and holes the last bound stopped at: the next one is found from the next row.
                else if (_tableHazardCount[n] == 0) SurelyPlainFrom(n + 1);
            }
            _standFailsBefore[n + 1] = stand;
            _crowdedBefore[n + 1] = crowded;
            _lastStandFailBefore[n + 1] = lastFail;
        }
        if (end > _countedTo) _countedTo = end;
        _boxRowFrom[_countedTo] = _boxRowCount;
        if (!duck) return;
        int ducking = _duckFailsBefore[_duckCountedTo];
        for (int n = _duckCountedTo; n < end; n++)
        {
            if (!_rowPlain[n] && _tableHazardCount[n] >= 0 && (!RowClear(n, DuckLow, DuckHigh) || !RowGround(n))) ducking++;
            _duckFailsBefore[n + 1] = ducking;
        }
        if (end > _duckCountedTo) _duckCountedTo = end;
    }

    // Rows from _plainFrom on whose front probe is short of _plainNearest and whose front foot is short of the
    // ground sample _plainHole (−1: none) surely have no box in them and ground under him.
    private readonly bool[] _rowPlain = new bool[TableSize];
    private int _plainFrom;
    private float _plainNearest;
    private long _plainHole;

    /// <summary>
    /// Bounds, from row <paramref name="n"/> on, the rows surely empty and with ground under him, as filling them
    /// would find. Once the table's runner has settled in his last lane, a row's boxes are the lane's boxes his
    /// probes overlap and his column is the lane's; before that, all boxes and columns count. The probes only move on from row to row,
    /// so a box behind the back probe at row n stays behind it, and none of the others is reached while the front
    /// probe is short of the nearest of them; the feet only move on too, so they are on ground until the front
    /// one reaches the first hole in the column from where the back one is at row n. Each row's probes are worked
    /// out the way filling the row works them out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SurelyPlainFrom(int n)
    {
        _plainFrom = int.MaxValue;
        if (_rowByRow || n >= TableSize) return;
        ref readonly var p = ref _tablePlan;
        bool strafing = p.To != p.From && p.StrafeAt != None;
        int lane = strafing ? p.To : p.From;
        float t = TableMoment(n);
        bool settled = LaneAt(p, t) == LaneU(lane) && (!strafing || t > p.StrafeAt) && lane >= -1 && lane <= 1;
        float x = _speed * t, m = Margin;
        float back = x - ProbeBack - m, nearest = float.PositiveInfinity;
        long from = (long)MathF.Floor((_distance + (x - 2f)) / GroundStep + 0.5f);
        if (settled)
        {
            var inLane = _laneHazards[lane + 1];
            for (int j = 0, k = _laneHazardCount[lane + 1]; j < k; j++)
            {
                int h = inLane[j];
                if (_hd1[h] >= back && _hd0[h] < nearest) nearest = _hd0[h];
            }
            _plainHole = _holeEnd > _holeFirst ? FirstHole(NearestColumn(LaneU(lane)), from) : -1;
        }
        else
        {
            // Still sliding: whatever his sideways position, a box he overlaps is one of all the boxes, and a
            // hole under him is one of the stretches listed with ground missing in some column.
            for (int h = 0; h < _hazardCount; h++)
                if (_hd1[h] >= back && _hd0[h] < nearest) nearest = _hd0[h];
            _plainHole = FirstListedHole(from);
        }
        _plainNearest = nearest;
        _plainFrom = n;
    }

    /// <summary>The first stretch in view from <paramref name="from"/> on with ground missing in any column (−1: none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long FirstListedHole(long from)
    {
        long end = _groundBase + _groundSamples;
        for (int i = _holeFirst; i < _holeEnd; i++)
        {
            long n = _holes[i & (GroundRing - 1)];
            if (n < from) continue;
            if (n >= end) break;
            if (_groundRing[(int)(n & (GroundRing - 1))] >> ColumnBits == n) return n;
        }
        return -1;
    }

    /// <summary>The first row from <paramref name="n"/> on whose moment is at or past <paramref name="until"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RowAtOrPast(int n, float until)
    {
        // (A first guess, put right by the steps after it.)
        int end = n + Math.Max(0, (int)((until - TableMoment(n)) * 60f));
        while (end > n && TableMoment(end - 1) >= until) end--;
        while (TableMoment(end) < until) end++;
        return end;
    }

    /// <summary>The first row after <paramref name="n"/> whose moment is past <paramref name="t"/> (at or after row n + 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RowPast(int n, float t)
    {
        int past = n + 1 + Math.Max(0, (int)((t - TableMoment(n + 1)) * 60f));
        while (past > n + 1 && TableMoment(past - 1) > t) past--;
        while (TableMoment(past) <= t) past++;
        return past;
    }

    /// <summary>
    /// <see cref="StartWorks"/>'s answer for the i-th start time, from the running counts where the table has
    /// them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool StartWorksFromCounts(in Plan basePlan, Move move, int i, float contact, float contactEnd)
    {
        float start = Latency + i * Frame;
        if (start > contact) return StartWorks(basePlan, move, i, contact, contactEnd);
        if (move == Move.Jump)
        {
            // Looked at from row i (a frame before take-off) up to the first moment at or past the end; in the
            // air from row i + 1 (its moment is the take-off) until the landing.
            float landing = start + JumpTime;
            int end = RowAtOrPast(i, MathF.Max(start + JumpTime + 0.12f, contactEnd));
            if (end > TableSize) return StartWorks(basePlan, move, i, contact, contactEnd);
            if (_countsTable != _tableId || i < _countsFrom || end > _countedTo) CountRows(i, end, false);
            if (_crowdedBefore[end] != _crowdedBefore[i]) return StartWorks(basePlan, move, i, contact, contactEnd);
            if (_standFailsBefore[i + 1] != _standFailsBefore[i]) return false;
            int landed = RowPast(i, landing);
            if (landed < end && _standFailsBefore[end] != _standFailsBefore[landed])
            {
                // Stood in something after the landing: BestStart passes over the later starts that land before it.
                _landingFail = _lastStandFailBefore[end];
                return false;
            }
            int flightEnd = Math.Min(landed, end);
            for (int j = _boxRowFrom[i + 1]; j < _boxRowCount; j++)
            {
                int n = _boxRows[j];
                if (n >= flightEnd) break;
                float h = FlightHeight(TableMoment(n) - start);
                if (!RowClear(n, StandLow + h, StandHigh + h)) return false;
            }
            return true;
        }
        else
        {
            // Ducking from row i + 1 (its moment is the start) until the duck's end; standing before and after.
            int end = RowAtOrPast(i, contactEnd);
            if (end <= i) return true;
            if (end > TableSize) return StartWorks(basePlan, move, i, contact, contactEnd);
            if (_countsTable != _tableId || i < _countsFrom || end > _duckCountedTo) CountRows(i, end, true);
            if (_crowdedBefore[end] != _crowdedBefore[i]) return StartWorks(basePlan, move, i, contact, contactEnd);
            if (_standFailsBefore[i + 1] != _standFailsBefore[i]) return false;
            int ducked = Math.Min(RowPast(i, DuckEndOf(WithMove(basePlan, Move.Duck, start))), end);
            if (ducked > i + 1 && _duckFailsBefore[ducked] != _duckFailsBefore[i + 1]) return false;
            if (ducked >= end || _standFailsBefore[end] == _standFailsBefore[ducked]) return true;
            // Stood up into something after the duck: BestStart passes over the later starts whose duck ends before it.
            _landingFail = _lastStandFailBefore[end];
            return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Clear(in Plan plan, float from, float until)
    {
        float clearBelowX = float.NegativeInfinity, onTheMove = float.NaN, onTheMoveUntil = 0f;
        for (float s = from; s < until; s += Frame)
        {
            if (_speed * s < clearBelowX) continue;
            if (!ClearAt(plan, s)) return false;
            clearBelowX = ClearBelowX(plan, s, ref onTheMove, ref onTheMoveUntil);
        }
        return true;
    }

    // ---- a settled runner's first contact, worked out ---------------------------------------------------
    // Once the plan's runner has done his moves (no jump or duck under way or to come, and settled in a lane), he
    // only runs on: the first box across his lane or the first hole in his column says how far he surely stays
    // clear, so the frame-by-frame look can jump there. Before that, the first box or hole anywhere he can still
    // pass says the same more coarsely. The look still makes the same checks from that point, so the answer is
    // the one it would have found frame by frame.

    /// <summary>
    /// A distance ahead below which the plan is surely clear from time <paramref name="t"/> on (at which it was
    /// found clear); while the plan still has a move or a lane change to make, the coarser bound of
    /// <see cref="ClearBelowXOnTheMove"/>, kept in <paramref name="onTheMove"/> (NaN until first needed) until the
    /// runner is past what limits it (<paramref name="onTheMoveUntil"/>, a distance ahead).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ClearBelowX(in Plan plan, float t, ref float onTheMove, ref float onTheMoveUntil)
    {
        bool strafing = plan.To != plan.From && plan.StrafeAt != None;
        float u = LaneAt(plan, t);
        int lane = strafing ? plan.To : plan.From;
        // (Towards a lane, the position reaches it exactly and then stays there.)
        if ((plan.JumpAt != None && t <= plan.JumpAt + JumpTime) || (plan.DuckAt != None && t <= DuckEndOf(plan))
            || (strafing && t <= plan.StrafeAt) || u != LaneU(lane) || lane < -1 || lane > 1)
        {
            // What holds from one moment on holds from any later one: found again only once he is past the box or
            // hole that limited it.
            if (float.IsNaN(onTheMove) || _speed * t >= onTheMoveUntil) onTheMove = ClearBelowXOnTheMove(plan, t, u, out onTheMoveUntil);
            return onTheMove;
        }

        // Slack well beyond the rounding of the sums the frame-by-frame checks make (distances of up to ~10⁵).
        const float Slack = 0.5f;
        float x = _speed * t, m = Margin;
        float limit = float.PositiveInfinity;
        // Boxes: in order along the path; those already behind his back probe stay behind it.
        var inLane = _laneHazards[lane + 1];
        float back = x - ProbeBack - m - Slack;
        for (int j = 0, n = _laneHazardCount[lane + 1]; j < n; j++)
        {
            int h = inLane[j];
            if (_hd1[h] < back) continue;
            limit = _hd0[h] - ProbeFront - m;
            break;
        }
        // Holes: the first sample missing in his column that his feet (2 units either side) can still reach.
        // (Samples further on reach further: the first hole decides.)
        int column = NearestColumn(u);
        long behind = (long)MathF.Floor((_distance + x - 2f) / GroundStep + 0.5f) - 1;
        long hole = FirstHole(column, Math.Max(_groundBase, behind));
        if (hole >= 0)
        {
            float reach = (hole - 0.5f) * GroundStep - _distance - 2f;
            if (reach < limit) limit = reach;
        }
        return limit - Slack;
    }

    /// <summary>
    /// The same for a plan with moves still to make: below the first box anywhere across the lanes he can still
    /// pass through from time <paramref name="t"/> on, whatever his height, and the first hole in any column he
    /// can still stand in, he is clear; <paramref name="until"/>: how far he has to get to be past that box or hole.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ClearBelowXOnTheMove(in Plan plan, float t, float u, out float until)
    {
        const float Slack = 0.5f;
        float uMin = MathF.Min(u, LaneU(plan.From)), uMax = MathF.Max(u, LaneU(plan.From));
        if (plan.To != plan.From && plan.StrafeAt != None)
        {
            uMin = MathF.Min(uMin, LaneU(plan.To));
            uMax = MathF.Max(uMax, LaneU(plan.To));
        }
        float x = _speed * t, m = Margin;
        float limit = float.PositiveInfinity;
        until = float.PositiveInfinity;
        float uLo = uMin - ProbeHalfWidth - 1f - Slack, uHi = uMax + ProbeHalfWidth + 1f + Slack;
        float back = x - ProbeBack - m - Slack;
        for (int h = 0; h < _hazardCount; h++)
        {
            if (_hu1[h] < uLo || _hu0[h] > uHi || _hd1[h] < back) continue;
            limit = _hd0[h] - ProbeFront - m;
            until = _hd1[h] + ProbeBack + m + Slack;
            break;
        }
        // Holes in every column the runner can stand in on the way (columns follow his sideways position in order).
        int stepLo = (int)MathF.Round(uMin / (LaneSpacing * 0.5f)), stepHi = (int)MathF.Round(uMax / (LaneSpacing * 0.5f));
        long behind = Math.Max(_groundBase, (long)MathF.Floor((_distance + x - 2f) / GroundStep + 0.5f) - 1);
        for (int step = stepLo; step <= stepHi; step++)
        {
            long hole = FirstHole(NearestColumn(step * (LaneSpacing * 0.5f)), behind);
            if (hole < 0) continue;
            float reach = (hole - 0.5f) * GroundStep - _distance - 2f;
            if (reach < limit)
            {
                limit = reach;
                until = reach + 2f * GroundStep + 4f + Slack;
            }
        }
        return limit - Slack;
    }

    /// <summary>Whether the runner following the plan is clear of every obstacle and on ground at time <paramref name="t"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ClearAt(in Plan plan, float t)
    {
        float x = _speed * t;
        float lo = StandLow, hi = StandHigh;
        bool airborne = false;
        if (plan.JumpAt != None && t >= plan.JumpAt && t <= plan.JumpAt + JumpTime)
        {
            float tau = t - plan.JumpAt;
            float h = (JumpVelocity * tau - 0.5f * Gravity * tau * tau) / JumpDamping;
            lo += h; hi += h;
            airborne = true;
        }
        else if (plan.DuckAt != None && t >= plan.DuckAt && t <= DuckEndOf(plan))
        {
            lo = DuckLow; hi = DuckHigh;
        }

        // Sideways: in the lane, or sliding over to the next one at the lane-change rate.
        float u = LaneAt(plan, t);

        float m = Margin;
        float front = x + ProbeFront + m, back = x - ProbeBack - m;
        int laneIndex = u == LaneU(-1) ? 0 : u == 0f ? 1 : u == LaneU(1) ? 2 : -1;
        if (laneIndex >= 0)
        {
            // Settled in a lane: only the boxes across that lane can touch him.
            var inLane = _laneHazards[laneIndex];
            for (int j = 0, n = _laneHazardCount[laneIndex]; j < n; j++)
            {
                int h = inLane[j];
                if (_hd0[h] > front) break;
                if (_hd1[h] < back) continue;
                if (_hy1[h] + 0.6f > lo && _hy0[h] - 0.6f < hi) { _failHazard = h; return false; }
            }
        }
        else
        {
            float uLo = u - ProbeHalfWidth - 1f, uHi = u + ProbeHalfWidth + 1f;
            for (int h = 0; h < _hazardCount; h++)
            {
                if (_hd0[h] > front) break;
                if (_hu1[h] < uLo || _hu0[h] > uHi || _hd1[h] < back) continue;
                if (_hy1[h] + 0.6f > lo && _hy0[h] - 0.6f < hi) { _failHazard = h; return false; }
            }
        }
        if (!airborne)
        {
            // Standing where the ground is missing means falling.
            int column = NearestColumn(u);
            if (!GroundAt(column, x - 2f) || !GroundAt(column, x + 2f)) { _failHazard = -1; return false; }
        }
        return true;
    }

    /// <summary>
    /// When the plan's duck ends: at its own end, or when a lane change cuts it short. A side-step on the ground
    /// takes over from the slide at once, so a duck under way ends where the lane change starts; a duck begun
    /// while sliding over ends with the slide, when the run takes over again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float DuckEndOf(in Plan plan)
    {
        float end = plan.DuckEnd;
        if (plan.StrafeAt != None && plan.To != plan.From && plan.DuckAt < plan.StrafeAt) end = MathF.Min(end, plan.StrafeAt);
        if (plan.StrafeEnd != None && plan.DuckAt < plan.StrafeEnd) end = MathF.Min(end, plan.StrafeEnd);
        return end;
    }

    /// <summary>The column nearest a sideways position (columns lie 8 apart; a tie goes to the lane or the outer lane).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NearestColumn(float u)
    {
        int step = (int)MathF.Round(u / (LaneSpacing * 0.5f));
        return step switch { >= 2 => 0, 1 => 3, 0 => 1, -1 => 4, _ => 2 };
    }

    // ---- menus -------------------------------------------------------------------------------------------

    private void AnswerMenus(InputState state, bool heldBefore)
    {
        if (_overlayRoot != null && _overlayMenus != null && _overlayPlayAgain != null)
        {
            AnswerOverlayGameOver(state, heldBefore);
            return;
        }
        if (_hudCamera == null) return;
        Transform? button = null;
        if (_mainMenu != null && _mainMenu.Position.Y == 0f) button = _playButton;
        else if (_gameOver != null && _gameOver.Position.Y == 0f) button = _playAgainButton;
        if (button == null) { _menuSince = -1f; return; }
        float now = _world.Time.UnscaledNow;
        if (_menuSince < 0f) _menuSince = now;
        if (now - _menuSince < MenuDelay) return;
        _menuSince = -1f;
        var p = _hudCamera.WorldToScreenPoint(button.Position);
        _gestureStart = _gestureEnd = new Vector2(p.X, p.Y);
        _gesture = 2; // pressed now, released next frame
        SetPointer(state, _gestureStart, true, heldBefore);
    }

    /// <summary>The flat menus: "play again" on the game-over screen (the run itself was started from outside).</summary>
    private void AnswerOverlayGameOver(InputState state, bool heldBefore)
    {
        bool up = _overlayMenus!.Enabled && _overlayMenus.getCurrentMenu() == OverlayMenuScript.OverlayMenus.GameOverMenu
            && _overlayPlayAgain!.SceneObject.ActiveInHierarchy;
        if (!up) { _menuSince = -1f; return; }
        float now = _world.Time.UnscaledNow;
        if (_menuSince < 0f) _menuSince = now;
        if (now - _menuSince < MenuDelay) return;
        _menuSince = -1f;
        _gestureStart = _gestureEnd = _overlayRoot!.PixelOf(_overlayPlayAgain!);
        _gesture = 2; // pressed now, released next frame
        SetPointer(state, _gestureStart, true, heldBefore);
    }

    // ---- swiping ------------------------------------------------------------------------------------------

    private void StartGesture(InputState state, SwipeControlsCS.SwipeDirection d, bool heldBefore)
    {
        float w = state.ScreenWidth, h = state.ScreenHeight;
        // Well past the recognition length (a fifteenth of the width), from the middle of the screen.
        float len = w / 15f * 2.5f;
        _gestureStart = new Vector2(w * 0.5f, h * 0.42f);
        Vector2 delta = d switch
        {
            SwipeControlsCS.SwipeDirection.Jump => new Vector2(0f, len),
            SwipeControlsCS.SwipeDirection.Duck => new Vector2(0f, -len),
            SwipeControlsCS.SwipeDirection.Right => new Vector2(len, 0f),
            _ => new Vector2(-len, 0f),
        };
        _gestureEnd = _gestureStart + delta;
        _gesture = 1;
        Swipes++;
        SetPointer(state, _gestureStart, true, heldBefore);
    }

    private void ContinueGesture(InputState state, bool heldBefore)
    {
        if (_gesture == 1)
        {
            _gesture = 2;
            SetPointer(state, _gestureEnd, true, heldBefore);
        }
        else
        {
            _gesture = 0;
            _cooldown = 1;
            _linger = 3;
            SetPointer(state, _gestureEnd, false, heldBefore);
        }
    }

    /// <summary>Overrides the pointer for this frame, with its went-down/up edges against the previous frame.</summary>
    private static void SetPointer(InputState state, Vector2 position, bool held, bool heldBefore)
    {
        state.SetPointer(position, heldBefore);
        state.SetPointer(position, held);
    }
}
