using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay game-over screen beside the score and best: what ended the run, its distance, gems and
/// power-ups, "NEW BEST!" with a fanfare when the best score fell, and the daily run's line after a daily run.
/// Filled whenever the screen comes up.
/// </summary>
public class OverlayGameOverDetails : Component
{
    public const string NewBestText = GameOverDetailsCS.NewBestText;

    private OverlayLabel? uilCause, uilDistance, uilGems, uilPowerups, uilDaily, uilRank;
    private SceneObject? goNewBest;
    private RunTallyCS? hRunTallyCS;
    private SoundManagerCS? hSoundManagerCS;
    private bool bFanfarePlayed;

    protected override void OnAwake()
    {
        // The rank lines are worded once for the game; asking for one now does it before any run ends.
        RecordsText.Rank(RunRecords.MaxBest);
        uilCause = OverlayHandles.LabelAt(this, "Text_Cause");
        uilDistance = OverlayHandles.LabelAt(this, "Text_Distance");
        uilGems = OverlayHandles.LabelAt(this, "Text_Gems");
        uilPowerups = OverlayHandles.LabelAt(this, "Text_Powerups");
        uilDaily = OverlayHandles.LabelAt(this, "Text_Daily");
        uilRank = OverlayHandles.LabelAt(this, "Text_Rank");
        goNewBest = Transform.Find("NewBest")?.Owner;
        hRunTallyCS = Scene.Find("Player")?.GetComponent<RunTallyCS>();
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
    }

    protected override void OnEnabled() => refresh();

    public void refresh()
    {
        var tally = hRunTallyCS;
        if (tally == null) return;
        if (uilCause != null) uilCause.Text = tally.getCauseText();
        uilDistance?.SetNumber(tally.getDistance(), RecordsText.DistanceUnit);
        uilGems?.SetNumber(tally.getCurrency());
        uilPowerups?.SetNumber(tally.getPowerups());
        bool newBest = tally.isNewBest() && tally.isBooked();
        goNewBest?.SetActive(newBest);
        if (uilRank != null) uilRank.Text = newBest || !tally.isBooked() ? "" : RecordsText.Rank(tally.getRank());
        if (uilDaily != null)
            uilDaily.Text = tally.isDailyRun() ? RecordsText.DailyResult(tally.isNewDailyBest(), tally.getDailyBestBefore()) : "";
        if (newBest && !bFanfarePlayed)
        {
            bFanfarePlayed = true;
            hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.Fanfare);
        }
    }
}
