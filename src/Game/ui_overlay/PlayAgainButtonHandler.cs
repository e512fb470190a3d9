using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The game-over screen's PLAY AGAIN: the run controller reloads the scene as for the main menu, and the fresh
/// scene launches its run at once, the same way the 3D menus' play-again does.
/// </summary>
public class PlayAgainButtonHandler : Component, IClickHandler
{
    private InGameScriptCS hInGameScriptCS = null!;

    protected override void OnStart() => hInGameScriptCS = OverlayHandles.Run(Scene);

    public void OnClick() => hInGameScriptCS.procesClicksDeathMenu(MenuScriptCS.GameOverMenuEvents.Play);
}
