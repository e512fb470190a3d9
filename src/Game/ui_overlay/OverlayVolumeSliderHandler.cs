using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>A volume slider of the "SOUND &amp; KEYS" screen: tells the screen its new value.</summary>
public class OverlayVolumeSliderHandler : Component, ISlideHandler
{
    /// <summary>Which volume, set with the scene ("Music" or "Effects").</summary>
    public string sVolume = "";

    public void OnSlide(OverlaySlider slider) =>
        Scene.Find(OverlayMenuScript.RootName + "/" + OverlayControlsScreenCS.ScreenPath)?.GetComponent<OverlayControlsScreenCS>()?.slide(sVolume, slider.Value);
}
