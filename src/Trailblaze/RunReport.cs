using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Trailblaze.Engine.Hosting;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;

namespace Trailblaze;

/// <summary>
/// Watches a run from outside (after every frame) and prints one JSON line with what happened. It only reads
/// the game's state; it never changes it.
/// </summary>
internal sealed class RunReport : IRunWatcher
{
    private readonly World _world;
    private readonly FrameAllocationTally _allocations;
    private int _loadCount = -1;
    private InGameScriptCS? _run;
    private ControllerScriptCS? _runner;
    private PitsMainControllerCS? _pits;
    private RunTallyCS? _tally;
    private PlayerFrontColliderScriptCS? _front;
    private PlayerSidesColliderScriptCS? _sides;
    private bool _wasDead;

    public RunReport(World world)
    {
        _world = world;
        _allocations = new FrameAllocationTally(world);
    }

    /// <summary>
    /// Another game holds the profile the run was started on. An autopilot run without a profile of its own
    /// plays on an in-memory copy, which is never read-only, so the store alone cannot tell.
    /// </summary>
    public bool ProfileHeldElsewhere { get; init; }

    private PowerupsMainControllerCS? _powerups;
    private readonly bool[] _wasActive = new bool[8];

    public int Deaths { get; private set; }
    public int PowerupsCollected { get; private set; }
    public string? DeathCause { get; private set; }
    /// <summary>What ended the last run, in the words the game-over screen shows.</summary>
    public string? DeathCauseText { get; private set; }
    /// <summary>True once a run of this session has beaten the best score it started with.</summary>
    public bool NewBest { get; private set; }

    /// <summary>The run's autopilot, whose own time is reported as a share of the step loop's (null: no autopilot).</summary>
    public AutoPilot? Pilot { get; init; }

    /// <summary>Frames after which allocation counting starts (start-up and the first patches are not steady play).</summary>
    public int WarmUpFrames { get => _allocations.WarmUpFrames; init => _allocations.WarmUpFrames = value; }

    public void AfterFrame()
    {
        bool loaded = _world.Scenes.LoadCount != _loadCount;
        if (loaded) Rebind();
        _allocations.AfterFrame(loaded);
        if (_run == null) return;
        bool dead = _run.isEnergyZero();
        if (dead && !_wasDead)
        {
            Deaths++;
            DeathCause = CauseOfDeath();
            string? text = _tally?.getCauseText();
            DeathCauseText = string.IsNullOrEmpty(text) ? null : text;
        }
        _wasDead = dead;
        if (_tally != null && _tally.isNewBest()) NewBest = true;
        // A timed power-up switching on means one was caught (only one runs at a time).
        if (_powerups != null)
        {
            var status = _powerups.bPowerupStatus;
            for (int i = 0; i < status.Length && i < _wasActive.Length; i++)
            {
                if (status[i] && !_wasActive[i]) PowerupsCollected++;
                _wasActive[i] = status[i];
            }
        }
    }

    private void Rebind()
    {
        _loadCount = _world.Scenes.LoadCount;
        var scene = _world.Scene!;
        var player = scene.Find("Player");
        _run = player?.GetComponent<InGameScriptCS>();
        _runner = player?.GetComponent<ControllerScriptCS>();
        _pits = player?.GetComponent<PitsMainControllerCS>();
        _tally = player?.GetComponent<RunTallyCS>();
        _front = scene.Find("PlayerFrontCollider")?.GetComponent<PlayerFrontColliderScriptCS>();
        _sides = scene.Find("PlayerSidesCollider")?.GetComponent<PlayerSidesColliderScriptCS>();
        _wasDead = false;
        _powerups = player?.GetComponent<PowerupsMainControllerCS>();
        Array.Clear(_wasActive);
    }

    // A front hit switches the sides probe off; a stumble switches the front probe off; a pit fall is flagged.
    private string? CauseOfDeath()
    {
        // The game's own account first; the probes' states are the fallback for scenes without it.
        if (_tally?.getCause().Code is string code) return code;
        if (_pits != null && _pits.isFallingInPit()) return "pit";
        if (_front != null && !_front.isColliderActive()) return "stumble";
        if (_sides != null && !_sides.isColliderActive()) return "front";
        return null;
    }

    private static object? Field(object? target, string name)
    {
        if (target == null) return null;
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f.GetValue(f.IsStatic ? null : target);
        }
        return null;
    }

    private string State()
    {
        if (_run == null) return "menu";
        if (Field(_run, "bGameOver") is true) return "gameover";
        if (_run.isEnergyZero()) return "dying";
        if (Field(_run, "iMenuStatus") is int menu && menu != 0) return "menu";
        if (_run.isGamePaused()) return "paused";
        return "running";
    }

    public string ToJson(double wallSeconds)
    {
        var scene = _world.Scene!;
        var player = scene.Find("Player");
        var patches = player?.GetComponent<PatchesRandomizerCS>();
        var powerups = player?.GetComponent<PowerupsMainControllerCS>();
        long frames = _world.Time.FrameCount;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{");
        void Num(string key, double v) => sb.Append('"').Append(key).Append("\":").Append(double.IsFinite(v) ? v.ToString("0.###", inv) : "null").Append(',');
        void Str(string key, string? v) => sb.Append('"').Append(key).Append("\":").Append(v == null ? "null" : "\"" + v + "\"").Append(',');
        Num("gameTime", _world.Time.Now);
        Num("frames", frames);
        Num("fixedSteps", _world.Time.FixedStepCount);
        Num("wallSeconds", wallSeconds);
        Num("simulatedSecondsPerWallSecond", wallSeconds > 0 ? _world.Time.Now / wallSeconds : double.NaN);
        Num("distance", Convert.ToDouble(Field(_runner, "fCurrentDistance") ?? 0f, inv));
        Num("mileage", Convert.ToDouble(Field(_runner, "fCurrentMileage") ?? 0f, inv));
        Num("patchesPassed", Math.Max(0, Convert.ToDouble(Field(patches, "iCurrentPNum") ?? 1, inv) - 1));
        Num("score", _run?.getLevelScore() ?? 0);
        Num("runCurrency", Convert.ToDouble(Field(powerups, "iCurrencyUnits") ?? 0, inv));
        Num("totalCurrency", _world.Prefs.GetInt("totalcoin", 0));
        Num("energy", _run?.getCurrentEnergy() ?? 0);
        Str("state", State());
        Num("allocatedBytesPerFrame", _allocations.BytesPerPlayFrame);
        Num("deaths", Deaths);
        Str("deathCause", DeathCause);
        Num("currencyCollected", Convert.ToDouble(Field(powerups, "iCurrencyUnits") ?? 0, inv));
        Num("powerupsCollected", PowerupsCollected);
        Num("allocatedBytesPerLoad", _allocations.BytesPerLoad);
        Num("sceneLoads", _allocations.Loads);
        // The autopilot's own work as a share of the whole step loop's wall time; null without the autopilot.
        Num("autopilotShare", Pilot != null && wallSeconds > 0 ? Pilot.WorkTicks / (double)Stopwatch.Frequency / wallSeconds : double.NaN);
        // The timed power-ups still running at the end, by name, and whether the footsteps loop is sounding.
        sb.Append("\"activePowerups\":[");
        int listed = 0;
        for (int i = 0; powerups != null && i < powerups.bPowerupStatus.Length; i++)
        {
            if (!powerups.bPowerupStatus[i]) continue;
            if (listed++ > 0) sb.Append(',');
            sb.Append('"').Append(((PowerupsMainControllerCS.PowerUps)i).ToString()).Append('"');
        }
        sb.Append("],");
        var sound = scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        sb.Append("\"footstepsPlaying\":").Append(sound != null && sound.isPlaying(SoundManagerCS.CharacterSounds.Footsteps) ? "true" : "false").Append(',');
        Str("frontend", scene.Find("UI Root (2D)") != null ? "overlay" : "world");
        Num("saveErrors", _world.Prefs.SaveErrors);
        sb.Append("\"profileInUse\":").Append(_world.Prefs.ReadOnly || ProfileHeldElsewhere ? "true" : "false").Append(',');
        Str("deathCauseText", DeathCauseText);
        sb.Append("\"newBest\":").Append(NewBest ? "true" : "false").Append(',');
        sb.Length--;
        sb.Append('}');
        return sb.ToString();
    }
}
