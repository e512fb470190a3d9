using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Run;

/// <summary>
/// Pauses a run from the keyboard or a gamepad: Escape, the bound pause key (P unless rebound) or the pad's
/// Start. Only while a run is under way and the runner is alive; on the pause screen the same keys belong to
/// the menus.
/// </summary>
public class PauseKeysCS : Component
{
    private InGameScriptCS hInGameScriptCS = null!;

    protected override void OnStart() => hInGameScriptCS = GetComponent<InGameScriptCS>()!;

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS.isGamePaused() || hInGameScriptCS.isEnergyZero()) return;
        if (ControlBindings.PauseWentDown(Input, Prefs)) hInGameScriptCS.pauseGame();
    }
}
