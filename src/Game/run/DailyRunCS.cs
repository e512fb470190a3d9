using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Run;

/// <summary>
/// The daily run: a run on a track fixed by the date. Asking for it reloads the scene, which is then built with
/// the day's layout (see <see cref="RecordsContent"/>) and starts the run at its first frame step, as the play
/// button would.
/// </summary>
public class DailyRunCS : Component
{
    /// <summary>What lasts across scene loads (set with the scene).</summary>
    public RunSession? session;
    /// <summary>The day whose run this scene is, or null (set with the scene).</summary>
    public DateOnly? dailyDay;

    private bool bLaunchPending;

    protected override void OnStart() => bLaunchPending = dailyDay != null;

    /// <summary>The seed of a day's layout: the same for a date everywhere, different from one day to the next.</summary>
    public static int seedFor(DateOnly day) => unchecked(day.Year * 10000 + day.Month * 100 + day.Day + 0x5eed);

    public DateOnly today() => session?.Today(World.Clock()) ?? DateOnly.FromDateTime(World.Clock());

    public bool isDailyRun() => dailyDay != null;

    /// <summary>Leaves the main menu for today's daily run.</summary>
    public void startDailyRun()
    {
        if (session == null) return;
        session.RequestDaily(today());
        Scenes.Load(0);
    }

    /// <summary>Play again after a daily run plays today's daily run again.</summary>
    public void noteReplay()
    {
        if (dailyDay != null) session?.RequestDaily(today());
    }

    protected override void OnFrameStep()
    {
        if (!bLaunchPending) return;
        var run = GetComponent<InGameScriptCS>();
        // Started already (from outside before the first frame), or "play again" starts it: nothing to do.
        if (run == null || !run.isGamePaused() || Scene.Find(PlayAgainCS.ObjectName) != null)
        {
            bLaunchPending = false;
            return;
        }
        if (!run.isMainMenuUp()) return;
        bLaunchPending = false;
        run.launchFromMainMenu();
    }
}
