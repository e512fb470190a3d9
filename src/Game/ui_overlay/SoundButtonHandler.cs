using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// One option of the sound-effects choice: the toggle named "On" switches effects on, any other name off.
/// It starts checked when its option is the one in force; a change to checked applies and stores it.
/// </summary>
public class SoundButtonHandler : Component, IToggleHandler
{
    public enum State { On = 0, Off = 1 }

    private SoundManagerCS hSoundManagerCS = null!;
    private OverlayToggle uicSound = null!;
    private State state;

    protected override void OnStart()
    {
        hSoundManagerCS = Scene.Find("SoundManager")!.GetComponent<SoundManagerCS>()!;
        uicSound = GetComponent<OverlayToggle>()!;
        state = SceneObject.Name == "On" ? State.On : State.Off;
        bool on = hSoundManagerCS.isSoundEnabled();
        uicSound.SetChecked(state == State.On ? on : !on, notify: false);
    }

    public void OnToggleChanged(bool isChecked)
    {
        if (!isChecked) return;
        bool on = state == State.On;
        hSoundManagerCS.toggleSoundEnabled(on);
        // The choice is kept, as the other menus keep it.
        Prefs.SetInt("soundkey", on ? 1 : 0);
    }
}
