using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>A button of the "SOUND &amp; KEYS" screen: tells the screen which of its actions was pressed.</summary>
public class OverlayControlsButtonHandler : Component, IClickHandler
{
    /// <summary>The action's name, set with the scene ("FullScreen", "Key_JUMP", "Back", ...).</summary>
    public string sAction = "";

    public void OnClick() =>
        Scene.Find(OverlayMenuScript.RootName + "/" + OverlayControlsScreenCS.ScreenPath)?.GetComponent<OverlayControlsScreenCS>()?.press(sAction);
}
