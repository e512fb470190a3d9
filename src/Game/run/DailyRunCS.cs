using Trailblaze.Engine.Scene;
using Trailblaze.Game.UiWorld;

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

    protected override void OnFrameStep()
    {
        if (!bLaunchPending) return;
        bLaunchPending = false;
        var run = GetComponent<InGameScriptCS>();
        // Already under way (started from outside before the first frame): nothing to do.
        if (run == null || !run.isGamePaused()) return;
        var menus = Scene.Find("MenuGroup")?.GetComponent<MenuScriptCS>();
        if (menus != null) menus.startRunFromMainMenu();
        else run.launchGame();
    }
}
