using System.Globalization;
using System.Text;
using Trailblaze.Engine.Hosting;
using Trailblaze.Game.Arena;

namespace Trailblaze;

/// <summary>
/// The headless JSON line of a ball-arena run: where the player is (scene, level, state), the counters, how
/// many levels were cleared so far, and the heap allocated per frame in steady play (frames that load a scene
/// apart, per load). It only reads the game.
/// </summary>
internal sealed class ArenaReport : IRunWatcher
{
    private readonly World _world;
    private readonly FrameAllocationTally _allocations;
    private int _loadCount = -1;
    private LevelManager? _levels;
    private bool _wasClear;

    public ArenaReport(World world)
    {
        _world = world;
        _allocations = new FrameAllocationTally(world);
    }

    /// <summary>Levels cleared so far, over every scene load (each next-level picture counts once).</summary>
    public int LevelsCleared { get; private set; }

    public int WarmUpFrames { get => _allocations.WarmUpFrames; init => _allocations.WarmUpFrames = value; }

    public void AfterFrame()
    {
        bool loaded = _world.Scenes.LoadCount != _loadCount;
        if (loaded)
        {
            _loadCount = _world.Scenes.LoadCount;
            _levels = _world.Scene?.FindComponent<LevelManager>();
            _wasClear = false;
        }
        _allocations.AfterFrame(loaded);
        bool clear = _levels != null && _levels.goodJob;
        if (clear && !_wasClear) LevelsCleared++;
        _wasClear = clear;
    }

    public string State()
    {
        var m = _levels;
        if (m == null) return "menu";
        if (m.gameFinished) return "finished";
        if (m.gameOver) return "gameover";
        if (m.pauseGame) return "paused";
        if (m.goodJob) return "nextlevel";
        return "playing";
    }

    public string ToJson(double wallSeconds)
    {
        var scene = _world.Scene!;
        var player = scene.FindWithTag("Player")?.GetComponent<PlayerScript>();
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{");
        void Num(string key, double v) => sb.Append('"').Append(key).Append("\":").Append(double.IsFinite(v) ? v.ToString("0.###", inv) : "null").Append(',');
        void Str(string key, string v) => sb.Append('"').Append(key).Append("\":\"").Append(v).Append("\",");
        Num("gameTime", _world.Time.Now);
        Num("frames", _world.Time.FrameCount);
        Num("wallSeconds", wallSeconds);
        Str("scene", scene.Name);
        Num("level", _levels?._currentLevel ?? 0);
        Num("score", _levels == null ? 0 : _levels._currentScore + _levels._playerScore);
        Num("lives", player?.playerLives ?? 0);
        Num("bullets", player?.bullet ?? 0);
        Num("balls", scene.FindAllWithTag("Ball").Count);
        Str("state", State());
        Num("levelsCleared", LevelsCleared);
        Num("allocatedBytesPerFrame", _allocations.BytesPerPlayFrame);
        Num("allocatedBytesPerLoad", _allocations.BytesPerLoad);
        sb.Length--;
        sb.Append('}');
        return sb.ToString();
    }
}
