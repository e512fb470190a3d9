namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the SettingsMenu screen and hides the screen it was tapped on.</summary>
public class SettingsButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.SettingsMenu;
}
