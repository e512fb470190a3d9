namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the ShopUtilities screen and hides the screen it was tapped on.</summary>
public class UtilitiiesButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.ShopUtilities;
}
