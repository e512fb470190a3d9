using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Controller of the overlay front end under "UI Root (2D)". The overlay screens are not built yet; the
/// runner scene carries the world-space front end, so no scene has this component for now.
/// </summary>
public class OverlayMenuScript : Component
{
    public enum OverlayMenus { MainMenu = 0, PauseMenu = 1, GameOverMenu = 2 }

    public void ShowMenu(OverlayMenus menu)
    {
    }

    public void toggleHUDGroupState(bool state)
    {
    }
}
