using Trailblaze.Engine.Input;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>
/// A short controls hint over the first seconds of a run (the keys as bound, swipes, the gamepad), until the
/// player has once changed lanes, jumped and ducked; what has been done is kept in the profile
/// ("controlshint_learned", one bit each), so once all three are done the hint never shows again.
/// </summary>
public class ControlsHintCS : Component
{
    public const string LearnedKey = "controlshint_learned";
    public const int Lane = 1, Jump = 2, Duck = 4, All = Lane | Jump | Duck;

    /// <summary>Seconds of running the hint stays up.</summary>
    public const float ShownSeconds = 6f;

    /// <summary>The hint (a card with its text) and its text label (3D or overlay), set with the scene. The
    /// component itself sits on the HUD group, so it keeps stepping while the hint is hidden.</summary>
    public SceneObject? goHint;
    public TextLabel? tmHint;
    public OverlayLabel? uilHint;

    private InGameScriptCS hInGameScriptCS = null!;
    private ControllerScriptCS hControllerScriptCS = null!;
    private int iLearned;
    private int iStartLane;
    private float fShownFor;
    private bool bRunSeen;

    protected override void OnStart()
    {
        var player = Scene.Find("Player")!;
        hInGameScriptCS = player.GetComponent<InGameScriptCS>()!;
        hControllerScriptCS = player.GetComponent<ControllerScriptCS>()!;
        iLearned = Prefs.GetInt(LearnedKey) & All;
        goHint?.SetActive(false);
    }

    // The words for the keys as last bound, kept for the game's life: the next run (after play again) finds
    // them ready, and they are worded again only when the keys were changed.
    private sealed record HintWords((Key?, Key?, Key?, Key?, Key?) Keys, string Text);
    private static HintWords? lastWords;

    public bool isShown() => goHint != null && goHint.ActiveSelf;

    protected override void OnFixedStep()
    {
        if (iLearned == All || hInGameScriptCS.isGamePaused()) return;
        if (!bRunSeen)
        {
            bRunSeen = true;
            iStartLane = hControllerScriptCS.getCurrentLane();
            string text = HintText();
            if (tmHint != null) tmHint.Text = text;
            if (uilHint != null) uilHint.Text = text;
            goHint?.SetActive(true);
        }
        int learned = iLearned;
        if (hControllerScriptCS.getCurrentLane() != iStartLane) learned |= Lane;
        if (hControllerScriptCS.isInAir()) learned |= Jump;
        if (hControllerScriptCS.isInDuck()) learned |= Duck;
        if (learned != iLearned)
        {
            iLearned = learned;
            Prefs.SetInt(LearnedKey, iLearned);
        }
        fShownFor += Time.DeltaTime;
        if (isShown() && (iLearned == All || fShownFor >= ShownSeconds)) goHint!.SetActive(false);
    }

    private string HintText()
    {
        var keys = (ControlBindings.KeyFor(Prefs, ControlAction.Left), ControlBindings.KeyFor(Prefs, ControlAction.Right),
            ControlBindings.KeyFor(Prefs, ControlAction.Jump), ControlBindings.KeyFor(Prefs, ControlAction.Duck),
            ControlBindings.KeyFor(Prefs, ControlAction.Pause));
        var words = lastWords;
        if (words == null || words.Keys != keys) lastWords = words = new HintWords(keys, wordHint());
        return words.Text;
    }

    private string wordHint()
    {
        string left = KeyNames.Of(ControlBindings.KeyFor(Prefs, ControlAction.Left));
        string right = KeyNames.Of(ControlBindings.KeyFor(Prefs, ControlAction.Right));
        string jump = KeyNames.Of(ControlBindings.KeyFor(Prefs, ControlAction.Jump));
        string duck = KeyNames.Of(ControlBindings.KeyFor(Prefs, ControlAction.Duck));
        // "the arrows" only while they all still do their usual move (an arrow bound to jump no longer ducks).
        return $"{left} / {right}: change lane   {jump}: jump   {duck}: duck\n" +
               (ControlKeysText.ArrowsAsUsual(Prefs) ? "or the arrows, or swipe, or the gamepad's D-pad\n" : "or swipe, or the gamepad's D-pad\n") +
               $"{KeyNames.Of(ControlBindings.KeyFor(Prefs, ControlAction.Pause))}, ESC or START: pause";
    }
}
