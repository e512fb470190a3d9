using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Keeps the flat how-to-play screen's keys line naming the keys the player has bound; rebuilt only when a
/// binding changed.
/// </summary>
public class OverlayInstructionKeys : Component
{
    private OverlayLabel? olKeys;
    private int iShownSignature;

    protected override void OnStart()
    {
        olKeys = GetComponent<OverlayLabel>();
        refreshText();
    }

    protected override void OnFrameStep()
    {
        if (ControlKeysText.Signature(Prefs) != iShownSignature) refreshText();
    }

    private void refreshText()
    {
        iShownSignature = ControlKeysText.Signature(Prefs);
        if (olKeys != null) olKeys.Text = ControlKeysText.Describe(Prefs, " ", withPause: true);
    }
}
