using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Fills the number labels of the screen it sits on whenever the screen comes up: "Text_TotalCurrency" (the
/// currency owned), "Text_Score" (this run's score) and "Text_Best" (the best score), where the screen has them.
/// </summary>
public class OverlayMenuStats : Component
{
    private InGameScriptCS? hInGameScriptCS;
    private OverlayLabel? uilTotalCurrency, uilScore, uilBest;

    protected override void OnStart()
    {
        hInGameScriptCS = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
        uilTotalCurrency = Label("Text_TotalCurrency");
        uilScore = Label("Text_Score");
        uilBest = Label("Text_Best");
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    private OverlayLabel? Label(string name) => Transform.Find(name)?.Owner.GetComponent<OverlayLabel>();

    private void Refresh()
    {
        if (hInGameScriptCS == null) return;
        uilTotalCurrency?.SetNumber(hInGameScriptCS.getCurrencyCount());
        uilScore?.SetNumber(hInGameScriptCS.getLevelScore());
        uilBest?.SetNumber(Prefs.GetInt("hiscore", 0));
    }
}
