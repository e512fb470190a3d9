namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the AchievementsMenu screen and hides the screen it was tapped on.</summary>
public class AchievementsButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.AchievementsMenu;
}
