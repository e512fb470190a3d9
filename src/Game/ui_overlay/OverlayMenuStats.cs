using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Fills the number labels of the screen it sits on whenever the screen comes up: "Text_TotalCurrency" (the
/// currency owned), "Text_Score" (this run's score), "Text_Best" (the best score) and "Text_DailyBest" (today's
/// daily run), where the screen has them.
/// </summary>
public class OverlayMenuStats : Component
{
    private InGameScriptCS? hInGameScriptCS;
    private OverlayLabel? uilTotalCurrency, uilScore, uilBest, uilDailyBest;
    private RunTallyCS? hRunTallyCS;
    private DailyRunCS? hDailyRunCS;

    protected override void OnStart()
    {
        hInGameScriptCS = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
        uilTotalCurrency = OverlayHandles.LabelAt(this, "Text_TotalCurrency");
        uilScore = OverlayHandles.LabelAt(this, "Text_Score");
        uilBest = OverlayHandles.LabelAt(this, "Text_Best");
        uilDailyBest = OverlayHandles.LabelAt(this, "Text_DailyBest");
        hRunTallyCS = Scene.Find("Player")?.GetComponent<RunTallyCS>();
        hDailyRunCS = Scene.Find("Player")?.GetComponent<DailyRunCS>();
        refresh();
    }

    protected override void OnEnabled() => refresh();

    private void refresh()
    {
        if (hInGameScriptCS == null) return;
        uilTotalCurrency?.SetNumber(hInGameScriptCS.getCurrencyCount());
        uilScore?.SetNumber(hInGameScriptCS.getLevelScore());
        uilBest?.SetNumber(Prefs.GetInt("hiscore", 0));
        var records = hRunTallyCS?.records;
        if (uilDailyBest != null && records != null && hDailyRunCS != null)
            uilDailyBest.Text = Progression.RecordsText.DailyBest(records, hDailyRunCS.today());
    }
}
