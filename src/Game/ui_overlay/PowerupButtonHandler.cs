namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the ShopPowerups screen and hides the screen it was tapped on.</summary>
public class PowerupButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.ShopPowerups;
}
