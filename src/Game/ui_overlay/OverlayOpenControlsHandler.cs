using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>The settings screen's "SOUND &amp; KEYS" button: opens that screen in place of the settings.</summary>
public class OverlayOpenControlsHandler : Component, IClickHandler
{
    public void OnClick() =>
        Scene.Find(OverlayMenuScript.RootName + "/" + OverlayControlsScreenCS.ScreenPath)?.GetComponent<OverlayControlsScreenCS>()?.open();
}
