namespace Trailblaze.Game.UiOverlay;

/// <summary>Opens the InstructionsMenu screen and hides the screen it was tapped on.</summary>
public class InstructionButtonHandler : OverlayScreenButtonHandler
{
    protected override OverlayMenuScript.OverlayMenus Target => OverlayMenuScript.OverlayMenus.InstructionsMenu;
}
