using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>The HUD's pause button: pauses the run; the pause screen comes up at the run controller's next frame step.</summary>
public class PauseButtonHandler : Component, IClickHandler
{
    private InGameScriptCS hInGameScriptCS = null!;

    protected override void OnStart() => hInGameScriptCS = OverlayHandles.Run(Scene);

    public void OnClick() => hInGameScriptCS.pauseGame();
}
