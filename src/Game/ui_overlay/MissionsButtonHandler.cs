namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the MissionsMenu screen and hides the screen it was tapped on.</summary>
public class MissionsButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.MissionsMenu;
}
