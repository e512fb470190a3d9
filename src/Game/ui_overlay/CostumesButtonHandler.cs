namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the ShopCostumes screen and hides the screen it was tapped on.</summary>
public class CostumesButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.ShopCostumes;
}
