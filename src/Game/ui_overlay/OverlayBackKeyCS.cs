using Trailblaze.Engine.Input;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Escape or the gamepad's B on the overlay screens: on the pause screen it resumes (through the countdown),
/// on the sound and keys screen it returns to the settings (unless a key is awaited), elsewhere it presses the
/// screen's back button, as a tap on it would; on the main menu it does nothing.
/// Acts only while the overlay menus are switched on, that is while a screen is up.
/// </summary>
public class OverlayBackKeyCS : Component
{
    private OverlayMenuScript hOverlayMenuScript = null!;
    private OverlayRoot hOverlayRoot = null!;
    private OverlayControlsScreenCS? hControlsScreen;

    protected override void OnStart()
    {
        hOverlayMenuScript = GetComponent<OverlayMenuScript>()!;
        hOverlayRoot = GetComponent<OverlayRoot>()!;
        hControlsScreen = Transform.Find(OverlayControlsScreenCS.ScreenPath)?.Owner.GetComponent<OverlayControlsScreenCS>();
    }

    protected override void OnFrameStep()
    {
        if (!hOverlayMenuScript.Enabled || !MenuInput.BackDown(Input)) return;
        if (hControlsScreen != null && hControlsScreen.isUp())
        {
            if (!hControlsScreen.holdsKeys()) hControlsScreen.close();
            return;
        }
        var current = hOverlayMenuScript.getCurrentMenu();
        if (current == OverlayMenuScript.OverlayMenus.MainMenu) return;
        var screen = Scene.Find(OverlayMenuScript.RootName + "/" + OverlayMenuScript.MenuPaths[(int)current]);
        if (screen == null || !screen.ActiveInHierarchy) return;
        string name = current == OverlayMenuScript.OverlayMenus.PauseMenu ? "Button_Resume" : "Button_Home";
        var button = screen.Transform.Find(name)?.Owner.GetComponent<Widget>();
        if (button != null) hOverlayRoot.Press(button);
    }
}
