/*
 * Looks up the labels and the player's components once in OnAwake; refresh then reads the current
 * numbers and writes them into whichever labels were found.
 */
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>The main menu's numbers: the best score, the gems owned and today's daily run.</summary>
public class MainMenuStatsCS : Component
{
    private TextLabel? tmBest;
    private TextLabel? tmGems;
    private TextLabel? tmDailyBest;
    private InGameScriptCS? hInGameScriptCS;
    private RunTallyCS? hRunTallyCS;
    private DailyRunCS? hDailyRunCS;

    protected override void OnAwake()
    {
        tmBest = Transform.Find("Stats/Text_Best")?.Owner.GetComponent<TextLabel>();
        tmGems = Transform.Find("Stats/Text_Gems")?.Owner.GetComponent<TextLabel>();
        tmDailyBest = Transform.Find("Buttons/Button_Daily/Text_DailyBest")?.Owner.GetComponent<TextLabel>();
        // Without a Player object all three components stay null, and refresh copes with that.
        var player = Scene.Find("Player");
        hInGameScriptCS = player?.GetComponent<InGameScriptCS>();
        hRunTallyCS = player?.GetComponent<RunTallyCS>();
        hDailyRunCS = player?.GetComponent<DailyRunCS>();
    }

    /// <summary>Brings the numbers up to date; called whenever the main menu comes up.</summary>
    public void refresh()
    {
        tmBest?.SetNumber(Prefs.GetInt("hiscore", 0));
        // The count held by the player's component wins; without it the stored total is shown, or
        // 0 if none is stored.
        if (tmGems != null) tmGems.SetNumber(hInGameScriptCS?.getCurrencyCount() ?? Prefs.GetInt("totalcoin", 0));
        var records = hRunTallyCS?.records;
        // Needs label, records and daily run together; if one is missing, the label keeps its
        // earlier text.
        if (tmDailyBest != null && records != null && hDailyRunCS != null)
            tmDailyBest.Text = Progression.RecordsText.DailyBest(records, hDailyRunCS.today());
    }
}
