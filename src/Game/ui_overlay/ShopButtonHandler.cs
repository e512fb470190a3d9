namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the ShopHome screen and hides the screen it was tapped on.</summary>
public class ShopButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.ShopHome;
}
