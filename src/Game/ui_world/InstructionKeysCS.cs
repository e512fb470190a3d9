using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// Keeps the how-to-play text naming the keys the player has bound; the text is rebuilt only when a binding
/// changed, so the page costs nothing per frame otherwise.
/// </summary>
public class InstructionKeysCS : Component
{
    /// <summary>The page's text label; set with the scene.</summary>
    public TextLabel? tlInstructions;

    private int iShownSignature;

    /// <summary>The whole page text around the keys' lines.</summary>
    public static string instructionsText(string keysLines) =>
        "Swipe left or right to change lanes,\n" +
        "swipe up to jump, down to slide.\n" +
        keysLines + "\n" +
        "\n" +
        "Grab gems and power-ups, dodge\n" +
        "the obstacles and mind the pits.\n" +
        "Stumble twice and the lion\n" +
        "catches you!";

    protected override void OnStart() => refreshText();

    protected override void OnFrameStep()
    {
        if (ControlKeysText.Signature(Prefs) != iShownSignature) refreshText();
    }

    private void refreshText()
    {
        iShownSignature = ControlKeysText.Signature(Prefs);
        if (tlInstructions != null) tlInstructions.Text = instructionsText(ControlKeysText.Describe(Prefs, "\n", withPause: false));
    }
}
