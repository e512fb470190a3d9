using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The settings' note on what tilts the runner when tilt control is chosen: the gamepad's stick while a gamepad
/// is connected, otherwise the keyboard (left and right held down). It follows a pad being plugged in or out.
/// </summary>
public class TiltDeviceLabelCS : Component
{
    public const string GamepadText = "TILT: GAMEPAD STICK OR KEYS";
    public const string KeyboardText = "TILT: HOLD LEFT / RIGHT KEYS";

    private TextLabel? tmLabel;
    private int iShownDevice = -1;

    protected override void OnStart()
    {
        tmLabel = GetComponent<TextLabel>();
        Refresh();
    }

    protected override void OnFrameStep() => Refresh();

    private void Refresh()
    {
        if (tmLabel == null) return;
        int device = Input.PadConnected ? 1 : 0;
        if (device == iShownDevice) return;
        iShownDevice = device;
        tmLabel.Text = device == 1 ? GamepadText : KeyboardText;
    }
}
