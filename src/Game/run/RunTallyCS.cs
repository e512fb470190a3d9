using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Run;

/// <summary>
/// Keeps the tally of one run for the player: what ended it (the first fatal event wins: a front hit, the
/// chaser catching the runner, a pit fall), jumps, ducks and power-ups, and whether the best score fell. At the
/// end of the death sequence the run is booked into the records; both front ends read the result from here.
/// </summary>
public class RunTallyCS : Component
{
    private const string HiScoreKey = "hiscore";

    /// <summary>The player's records (set with the scene).</summary>
    public RunRecords? records;
    /// <summary>The day whose daily run this scene is, or null for an ordinary run (set with the scene).</summary>
    public DateOnly? dailyDay;
    /// <summary>What the game takes as today (set with the scene).</summary>
    public RunSession? session;

    private InGameScriptCS? hInGameScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private PowerupsMainControllerCS? hPowerupsMainControllerCS;
    private PatchesRandomizerCS? hPatchesRandomizerCS;

    private RunEndCause cause = RunEndCause.None;
    private int iBestBefore;
    private int iJumps;
    private int iDucks;
    private int iPowerups;
    private bool bBooked;
    private RecordResult result;
    private int iDailyBestBefore;

    protected override void OnStart()
    {
        hInGameScriptCS = GetComponent<InGameScriptCS>();
        hControllerScriptCS = GetComponent<ControllerScriptCS>();
        hPowerupsMainControllerCS = GetComponent<PowerupsMainControllerCS>();
        hPatchesRandomizerCS = GetComponent<PatchesRandomizerCS>();
        iBestBefore = Prefs.GetInt(HiScoreKey, 0);
        if (dailyDay is DateOnly day && records != null) iDailyBestBefore = records.DailyBest(day);
    }

    // ---- what happened ---------------------------------------------------------------------------

    private bool alive() => hInGameScriptCS == null || !hInGameScriptCS.isEnergyZero();

    /// <summary>The front probe ran into <paramref name="hit"/> (a part of an obstacle); called before the energy is taken.</summary>
    public void noteFrontHit(SceneObject? hit)
    {
        if (cause.Kind != RunEndCause.Kinds.None || !alive()) return;
        bool inAir = hControllerScriptCS != null && hControllerScriptCS.isInAir();
        cause = RunEndCause.Obstacle(obstacleName(hit), inAir);
    }

    /// <summary>The chaser caught the runner at a stumble; called before the energy is taken.</summary>
    public void noteCaught()
    {
        if (cause.Kind != RunEndCause.Kinds.None || !alive()) return;
        cause = RunEndCause.Caught();
    }

    /// <summary>A pit fall began: the run is lost from here on.</summary>
    public void notePit()
    {
        if (cause.Kind != RunEndCause.Kinds.None || !alive()) return;
        cause = RunEndCause.Pit(hPatchesRandomizerCS?.getCurrentPatch()?.Name);
    }

    public void countJump() => iJumps++;

    public void countDuck() => iDucks++;

    public void countPowerup() => iPowerups++;

    /// <summary>The obstacle a probe touched: the nearest object up the hierarchy that carries the obstacle marker (the name of the copy).</summary>
    private static string? obstacleName(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<ObstacleScriptCS>() != null) return t.Owner.Name;
        return hit?.Name;
    }

    // ---- the end of the run ------------------------------------------------------------------------

    /// <summary>Books the run into the records, once; called when the death sequence is over.</summary>
    public void bookRun() => book(getCauseText());

    /// <summary>
    /// Books a run the player walks out of (pause, then main menu; or the game closed mid-run) like a finished
    /// one: its score already stands as the best score, so the best runs, the lifetime totals and a daily best
    /// must count it too. One that never got going (no score, no distance: the menus were up) has nothing to
    /// keep and is not booked. A run whose end had already come keeps what ended it.
    /// </summary>
    public void leaveRun()
    {
        if (bBooked || (getScore() <= 0 && getDistance() <= 0)) return;
        book(cause.Kind == RunEndCause.Kinds.None ? RunEndCause.LeftText : cause.Text);
    }

    // The window closed or the process was asked to stop: booked before the game's last save.
    protected override void OnApplicationQuit() => leaveRun();

    private void book(string causeText)
    {
        if (bBooked) return;
        bBooked = true;
        if (records == null) return;
        var today = session?.Today(World.Clock()) ?? DateOnly.FromDateTime(World.Clock());
        var run = new RunRecord(getScore(), getDistance(), getCurrency(), causeText, today);
        result = records.Add(run, iJumps, iDucks, dailyDay);
    }

    public bool isBooked() => bBooked;

    public RunEndCause getCause() => cause;

    public string getCauseText() => cause.Text;

    public int getScore() => hInGameScriptCS?.getLevelScore() ?? 0;

    /// <summary>Distance of the run in whole units of the runner's mileage (what the distance notices count).</summary>
    public int getDistance() => hControllerScriptCS == null ? 0 : (int)hControllerScriptCS.getCurrentMileage();

    public int getCurrency() => hPowerupsMainControllerCS?.getCurrencyUnits() ?? 0;

    public int getPowerups() => iPowerups;

    public int getJumps() => iJumps;

    public int getDucks() => iDucks;

    /// <summary>The best score as it stood when this run began.</summary>
    public int getBestBefore() => iBestBefore;

    /// <summary>True once the run's score is above the best score it started with.</summary>
    public bool isNewBest() => getScore() > iBestBefore;

    /// <summary>Place of the run among the best runs (1 to 10), 0 when it did not make them; known once booked.</summary>
    public int getRank() => result.Rank;

    public bool isDailyRun() => dailyDay != null;

    public bool isNewDailyBest() => dailyDay != null && getScore() > iDailyBestBefore;

    public int getDailyBestBefore() => iDailyBestBefore;
}
