using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>Plays the menu tap sound for every click on the overlay, as the world-space menus do for a pick.</summary>
public class OverlayTapSound : Component
{
    private SoundManagerCS? hSoundManagerCS;
    private Action<Widget>? onClick;

    protected override void OnStart()
    {
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        var root = GetComponent<OverlayRoot>();
        if (root == null || hSoundManagerCS == null) return;
        onClick = _ => hSoundManagerCS.playSound(SoundManagerCS.MenuSounds.ButtonTap);
        root.Clicked += onClick;
    }
}
