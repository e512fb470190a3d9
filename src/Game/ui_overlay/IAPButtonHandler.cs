namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the ShopIAPs screen and hides the screen it was tapped on.</summary>
public class IAPButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.ShopIAPs;
}
