using System.Numerics;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Autoplay;

/// <summary>
/// Plays the ball arena through the keys a person uses (A, D, space) and taps the screens' buttons: it walks
/// under the nearest ball and fires when its harpoon would meet a ball on the way up, and steps aside when a
/// ball is about to land on it. It looks ahead by tracing each ball's bounces. While a person presses the
/// pointer or a game key it keeps its hands off.
/// </summary>
public sealed class ArenaAutoPilot : IInputDevice
{
    private const int MaxBalls = 64;
    private const float Step = 1f / 30f;
    private const int Steps = 60; // 2 s of look-ahead
    private const float HarpoonSpeed = 6f, HarpoonLength = 1.2f, HarpoonHalfWidth = 0.08f;
    private const float PlayerHalfWidth = ArenaField.PlayerWidth * 0.5f, PlayerTop = 0.85f;
    private const float SafetyMargin = 0.12f;

    private readonly World _world;
    private readonly IInputDevice _inner;
    private int _loadCount = -1;
    private LevelManager? _levels;
    private PlayerScript? _player;
    private float _screenSince;

    // The balls as seen at the start of the frame.
    private readonly float[] _x = new float[MaxBalls], _y = new float[MaxBalls], _vy = new float[MaxBalls];
    private readonly float[] _vx = new float[MaxBalls], _r = new float[MaxBalls], _top = new float[MaxBalls], _live = new float[MaxBalls];
    private int _count;
    private readonly float[,] _px = new float[MaxBalls, Steps], _py = new float[MaxBalls, Steps];

    public ArenaAutoPilot(World world, IInputDevice inner)
    {
        _world = world;
        _inner = inner;
    }

    public void EndFrame(InputState state) => _inner.EndFrame(state);

    public void Sample(InputState state, float realDelta)
    {
        _inner.Sample(state, realDelta);
        if (state.PointerHeld || state.PointerWentUp || state.GetKey(Key.A) || state.GetKey(Key.D) || state.GetKey(Key.Space)) return;
        var scene = _world.Scene;
        if (scene == null) return;
        if (_world.Scenes.LoadCount != _loadCount)
        {
            _loadCount = _world.Scenes.LoadCount;
            _levels = scene.FindComponent<LevelManager>();
            _player = scene.FindComponent<PlayerScript>();
            _screenSince = _world.Time.UnscaledNow;
        }
        float shown = _world.Time.UnscaledNow - _screenSince;
        if (scene.Name == ArenaScenes.MenuScene)
        {
            // Give the menu a moment on screen, then press play.
            if (shown > 1f) Tap(state, 347, 235);
            return;
        }
        var levels = _levels;
        if (levels == null) return;
        if (levels.gameOver)
        {
            if (shown > 1.5f) Tap(state, 282, 307); // retry
            return;
        }
        if (levels.gameFinished || levels.pauseGame)
        {
            _screenSince = _world.Time.UnscaledNow;
            return;
        }
        _screenSince = _world.Time.UnscaledNow;
        if (_player == null || !_player.IsActiveAndEnabled) return;
        Play(state, scene, _player);
    }

    private void Tap(InputState state, float guiX, float guiY)
    {
        state.SetPointerTap(ImmediateGui.ToPointer(new Vector2(guiX, guiY), state.ScreenWidth, state.ScreenHeight, _world.Gui.TopReserve));
        _screenSince = _world.Time.UnscaledNow;
    }

    private void Play(InputState state, Scene scene, PlayerScript player)
    {
        Gather(scene);
        Trace();
        float px = player.Transform.Position.X;
        float speed = player.xSpeed;

        int target = Nearest(px);
        float goal = target >= 0 ? Math.Clamp(_x[target] + _vx[target] * 0.5f, 0f, 12f) : px;

        // Plans of two moves (the first for a while, then the second); the one that stays clear longest and
        // ends nearest the goal wins, and its first move is made now. A new plan is made every frame.
        int bestFirst = 0;
        float bestScore = float.MinValue;
        for (int a = -1; a <= 1; a++)
            for (int h = 0; h < HoldSteps.Length; h++)
                for (int b = -1; b <= 1; b++)
                {
                    float clear = Clearance(px, speed, a, HoldSteps[h], b, goal, out float away);
                    float score = clear * 10f - away - (a != b ? 0.05f : 0f);
                    // Standing still when the goal is reached is as good as moving.
                    if (a == 0 && MathF.Abs(px - goal) < 0.15f) score += 0.2f;
                    if (score > bestScore) { bestScore = score; bestFirst = a; }
                }
        state.SetKey(Key.A, bestFirst < 0);
        state.SetKey(Key.D, bestFirst > 0);
        if (player.bullet > 0 && HarpoonWouldHit(px)) state.SetKeyTap(Key.Space);
    }

    private static readonly int[] HoldSteps = { 3, 8, 15, 25 };

    private void Gather(Scene scene)
    {
        _count = 0;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count && _count < MaxBalls; i++)
        {
            var o = objects[i];
            if (o.Tag != "Ball" || o.IsDestroyPending || !o.ActiveInHierarchy) continue;
            var ball = o.GetComponent<BallMovement>();
            var body = o.GetComponent<Rigidbody>();
            if (ball == null || body == null) continue;
            var p = o.Transform.Position;
            int k = _count++;
            _x[k] = p.X;
            _y[k] = p.Y;
            _vx[k] = ball.xSpeed;
            _vy[k] = body.Velocity.Y;
            _r[k] = o.Transform.LossyScale.X * 0.5f;
            _top[k] = body.MaxSpeed;
            // A fresh split joins the play plane when its timer runs out.
            _live[k] = p.Z > 1.5f ? MathF.Max(0f, ball.positionTimer) : 0f;
        }
    }

    /// <summary>Each ball's path over the look-ahead, one point per step.</summary>
    private void Trace()
    {
        for (int k = 0; k < _count; k++)
        {
            float x = _x[k], y = _y[k], vx = _vx[k], vy = _vy[k], r = _r[k];
            for (int s = 0; s < Steps; s++)
            {
                _px[k, s] = x;
                _py[k, s] = y;
                Advance(k, ref x, ref y, ref vx, ref vy, r);
            }
        }
    }

    private int Nearest(float px)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int k = 0; k < _count; k++)
        {
            float d = MathF.Abs(_x[k] - px);
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    /// <summary>
    /// Look-ahead time the plan stays clear of every ball (the whole look-ahead when it does), and how far from
    /// the goal it keeps on average while clear (so plans that get there sooner win).
    /// </summary>
    private float Clearance(float px, float speed, int first, int hold, int second, float goal, out float away)
    {
        float me = px, sum = 0f;
        for (int s = 0; s < Steps; s++)
        {
            sum += MathF.Abs(me - goal);
            away = sum / (s + 1);
            for (int k = 0; k < _count; k++)
            {
                if (s * Step < _live[k]) continue;
                float r = _r[k];
                if (MathF.Abs(_px[k, s] - me) < r + PlayerHalfWidth + SafetyMargin && _py[k, s] - r < PlayerTop + SafetyMargin)
                    return s * Step;
            }
            me = Math.Clamp(me + (s < hold ? first : second) * speed * Step, 0f, 12f);
        }
        away = sum / Steps;
        return Steps * Step;
    }

    /// <summary>True when a harpoon fired now from <paramref name="px"/> would meet a ball before the ceiling.</summary>
    private bool HarpoonWouldHit(float px)
    {
        float flight = (ArenaField.CeilingBottom - HarpoonLength - ArenaField.FloorTop) / HarpoonSpeed;
        int steps = Math.Min(Steps, (int)(flight / Step) + 1);
        for (int k = 0; k < _count; k++)
        {
            float r = _r[k];
            for (int s = 0; s < steps; s++)
            {
                if (s * Step < _live[k]) continue;
                float low = ArenaField.FloorTop + HarpoonSpeed * s * Step;
                float y = _py[k, s];
                if (MathF.Abs(_px[k, s] - px) < r + HarpoonHalfWidth && y + r > low && y - r < low + HarpoonLength) return true;
            }
        }
        return false;
    }

    /// <summary>One look-ahead step of a ball: sideways with the walls, falling and bouncing on the floor.</summary>
    private void Advance(int k, ref float x, ref float y, ref float vx, ref float vy, float r)
    {
        x += vx * Step;
        float lo = -ArenaField.WallInner + r, hi = 12f + ArenaField.WallInner - r;
        if (x < lo) { x = lo; vx = MathF.Abs(vx); }
        else if (x > hi) { x = hi; vx = -MathF.Abs(vx); }
        vy -= ArenaField.Gravity * Step;
        y += vy * Step;
        float rest = ArenaField.FloorTop + r;
        if (y < rest)
        {
            y = rest;
            float up = -vy * ArenaField.BallBounciness;
            vy = _top[k] > 0f ? MathF.Min(up, _top[k]) : up;
        }
    }
}

