using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Player;

/// <summary>
/// The how-to-play pages' line about the keys, written from the player's own bindings, so a rebinding on the
/// controls page shows there too. The arrows are named only while they still answer (they are not bound elsewhere).
/// </summary>
public static class ControlKeysText
{
    /// <summary>A number that changes whenever any binding does: the pages rebuild their line only then.</summary>
    public static int Signature(PreferencesStore prefs)
    {
        int sig = 17;
        for (int i = 0; i < ControlBindings.Keys.Count; i++)
            sig = sig * 131 + ((int?)ControlBindings.Keys.KeyFor(prefs, i) ?? -1) + 2;
        return sig;
    }

    /// <summary>
    /// "Keys: A / D or the arrows change lanes, W or Up jumps, S or Down slides[, P pauses]." with the bound
    /// keys; <paramref name="laneBreak"/> goes between the lanes part and the rest (", " or a line break).
    /// </summary>
    public static string Describe(PreferencesStore prefs, string laneBreak, bool withPause)
    {
        string left = KeyNames.Of(ControlBindings.KeyFor(prefs, ControlAction.Left));
        string right = KeyNames.Of(ControlBindings.KeyFor(prefs, ControlAction.Right));
        bool leftArrow = AlternateFree(prefs, ControlAction.Left), rightArrow = AlternateFree(prefs, ControlAction.Right);
        string lanes = leftArrow && rightArrow
            ? $"{left} / {right} or the arrows"
            : $"{left}{(leftArrow ? " or Left" : "")} / {right}{(rightArrow ? " or Right" : "")}";
        string text = $"Keys: {lanes} change lanes,{laneBreak}{With(prefs, ControlAction.Jump, "Up")} jumps, " +
                      $"{With(prefs, ControlAction.Duck, "Down")} slides";
        if (withPause) text += $", {KeyNames.Of(ControlBindings.KeyFor(prefs, ControlAction.Pause))} pauses";
        return text + ".";
    }

    /// <summary>
    /// True while every arrow still does what the arrows usually do: each is free, or is the key of the very
    /// action it stands in for. An arrow bound to another action does that action instead.
    /// </summary>
    public static bool ArrowsAsUsual(PreferencesStore prefs)
    {
        for (int i = 0; i < ControlBindings.Keys.Count; i++)
        {
            var alt = ControlBindings.Keys[i].Alternate;
            if (!alt.HasValue) continue;
            int owner = ControlBindings.Keys.ActionOf(prefs, alt.Value);
            if (owner >= 0 && owner != i) return false;
        }
        return true;
    }

    private static string With(PreferencesStore prefs, ControlAction action, string alternate)
    {
        string bound = KeyNames.Of(ControlBindings.KeyFor(prefs, action));
        return AlternateFree(prefs, action) ? $"{bound} or {alternate}" : bound;
    }

    // The fixed second key answers only while no action has it as its own key.
    private static bool AlternateFree(PreferencesStore prefs, ControlAction action)
    {
        var alt = ControlBindings.Keys[(int)action].Alternate;
        return alt.HasValue && ControlBindings.Keys.ActionOf(prefs, alt.Value) < 0;
    }
}
