namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the records screen and hides the screen it was tapped on.</summary>
public class RecordsButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.RecordsMenu;
}
