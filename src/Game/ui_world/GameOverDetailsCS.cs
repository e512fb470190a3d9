using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The game-over screen beside the score and best: what ended the run, its distance, gems and power-ups,
/// "NEW BEST!" with a fanfare when the best score fell, and the daily run's line after a daily run.
/// </summary>
public class GameOverDetailsCS : Component
{
    public const string NewBestText = "NEW BEST!";

    private TextLabel? tmCause;
    private TextLabel? tmDistance;
    private TextLabel? tmGems;
    private TextLabel? tmPowerups;
    private TextLabel? tmDaily;
    private TextLabel? tmRank;
    private SceneObject? goNewBest;
    private RunTallyCS? hRunTallyCS;
    private SoundManagerCS? hSoundManagerCS;
    private bool bFanfarePlayed;

    protected override void OnAwake()
    {
        // The rank lines are worded once for the game; asking for one now does it before any run ends.
        RecordsText.Rank(RunRecords.MaxBest);
        tmCause = Label("Text_Cause");
        tmDistance = Label("Stats/Text_Distance");
        tmGems = Label("Stats/Text_Gems");
        tmPowerups = Label("Stats/Text_Powerups");
        tmDaily = Label("Text_Daily");
        tmRank = Label("Text_Rank");
        goNewBest = Transform.Find("NewBest")?.Owner;
        goNewBest?.SetActive(false);
        hRunTallyCS = Scene.Find("Player")?.GetComponent<RunTallyCS>();
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
    }

    private TextLabel? Label(string path) => Transform.Find(path)?.Owner.GetComponent<TextLabel>();

    /// <summary>Fills the screen from the run's tally; called when the game-over screen comes up.</summary>
    public void refresh()
    {
        var tally = hRunTallyCS;
        if (tally == null) return;
        Set(tmCause, tally.getCauseText());
        tmDistance?.SetNumber(tally.getDistance(), RecordsText.DistanceUnit);
        tmGems?.SetNumber(tally.getCurrency());
        tmPowerups?.SetNumber(tally.getPowerups());
        bool newBest = tally.isNewBest();
        goNewBest?.SetActive(newBest);
        Set(tmRank, newBest ? "" : RecordsText.Rank(tally.getRank()));
        if (tmDaily != null)
        {
            tmDaily.SceneObject.SetActive(tally.isDailyRun());
            if (tally.isDailyRun())
                tmDaily.Text = RecordsText.DailyResult(tally.isNewDailyBest(), tally.getDailyBestBefore());
        }
        if (newBest && !bFanfarePlayed)
        {
            bFanfarePlayed = true;
            hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.Fanfare);
        }
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
