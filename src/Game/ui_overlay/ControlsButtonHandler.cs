using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// One option of the controls choice: the toggle named "Swipe" stands for swipe control, any other name for
/// tilt. It starts checked when its option is in force; a change to checked applies and stores it.
/// </summary>
public class ControlsButtonHandler : Component, IToggleHandler
{
    private ControllerScriptCS hControllerScriptCS = null!;
    private OverlayToggle uicControls = null!;
    private ControllerScriptCS.ControlType controlType;

    protected override void OnStart()
    {
        hControllerScriptCS = Scene.Find("Player")!.GetComponent<ControllerScriptCS>()!;
        uicControls = GetComponent<OverlayToggle>()!;
        controlType = SceneObject.Name == "Swipe" ? ControllerScriptCS.ControlType.Swipe : ControllerScriptCS.ControlType.Gyro;
        bool swipe = hControllerScriptCS.isSwipeControlEnabled();
        uicControls.SetChecked(controlType == ControllerScriptCS.ControlType.Swipe ? swipe : !swipe, notify: false);
    }

    public void OnToggleChanged(bool isChecked)
    {
        if (!isChecked) return;
        hControllerScriptCS.toggleSwipeControls(controlType == ControllerScriptCS.ControlType.Swipe);
    }
}
