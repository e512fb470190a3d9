using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>Starts the run from the main menu, switches the menus off and hides the main menu.</summary>
public class TapToPlayHandler : Component, IClickHandler
{
    private InGameScriptCS hInGameScriptCS = null!;
    private OverlayMenuScript hOverlayMenuScript = null!;

    protected override void OnStart()
    {
        hInGameScriptCS = OverlayHandles.Run(Scene);
        hOverlayMenuScript = OverlayHandles.Menus(Scene);
    }

    public void OnClick()
    {
        hInGameScriptCS.launchGame();
        hOverlayMenuScript.OverlayMenuScriptEnabled(false);
        OverlayHandles.HideOwnParent(this);
    }
}
