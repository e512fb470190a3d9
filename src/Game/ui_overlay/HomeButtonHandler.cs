using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;
using static Trailblaze.Game.UiOverlay.OverlayMenuScript;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The way back: from the game-over or pause screen it leaves the run through the run controller; from a shop
/// page it goes to the shop's home, from anywhere else to the main menu, hiding the screen it was tapped on.
/// </summary>
public class HomeButtonHandler : Component, IClickHandler
{
    private OverlayMenuScript hOverlayMenuScript = null!;
    private InGameScriptCS hInGameScriptCS = null!;

    protected override void OnStart()
    {
        hOverlayMenuScript = OverlayHandles.Menus(Scene);
        hInGameScriptCS = OverlayHandles.Run(Scene);
    }

    public void OnClick()
    {
        var current = hOverlayMenuScript.getCurrentMenu();
        if (current == OverlayMenus.GameOverMenu)
        {
            hInGameScriptCS.procesClicksDeathMenu(MenuScriptCS.GameOverMenuEvents.Back);
        }
        else if (current == OverlayMenus.PauseMenu)
        {
            hInGameScriptCS.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.MainMenu);
        }
        else if (current is OverlayMenus.ShopCostumes or OverlayMenus.ShopIAPs or OverlayMenus.ShopPowerups or OverlayMenus.ShopUtilities)
        {
            hOverlayMenuScript.ShowMenu(OverlayMenus.ShopHome);
            OverlayHandles.HideOwnParent(this);
        }
        else
        {
            hOverlayMenuScript.ShowMenu(OverlayMenus.MainMenu);
            OverlayHandles.HideOwnParent(this);
        }
    }
}
