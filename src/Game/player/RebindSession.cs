using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Player;

/// <summary>
/// Waiting for the new key of one action, for any front end's controls page: the key pressed next becomes the
/// action's key (Escape or the pad's B call the wait off; F11 is ignored), a key another action held moves over,
/// and the notice says what happened. The press that started the wait does not count.
/// </summary>
public sealed class RebindSession
{
    private long _startFrame;
    private long _endFrame = -1;

    /// <summary>The action waiting for its key, or −1.</summary>
    public int Action { get; private set; } = -1;

    public bool IsWaiting => Action >= 0;

    /// <summary>True while waiting and in the frame the wait ended: nothing else may take that key.</summary>
    public bool HoldsKeys(long frame) => Action >= 0 || _endFrame == frame;

    /// <summary>What the page shows under the keys.</summary>
    public string Notice { get; private set; } = "";

    public void Begin(int action, long frame)
    {
        Action = action;
        _startFrame = frame;
        Notice = "Press the new key for " + ControlBindings.Captions[action] + " (Esc: keep it).";
    }

    public void Cancel(long frame)
    {
        Action = -1;
        _endFrame = frame;
        Notice = "";
    }

    public void RestoreDefaults(PreferencesStore prefs)
    {
        ControlBindings.Keys.RestoreDefaults(prefs);
        prefs.Save();
        Notice = "Keys back to their defaults.";
    }

    /// <summary>Looks at this frame's keys; true when the wait ended (bound or called off).</summary>
    public bool Update(InputState input, PreferencesStore prefs, long frame)
    {
        if (Action < 0 || frame <= _startFrame) return false;
        if (MenuInput.BackDown(input))
        {
            Cancel(frame);
            return true;
        }
        if (!input.AnyKeyDown(out var key) || !ControlBindings.CanBind(key)) return false;
        int action = Action;
        Action = -1;
        _endFrame = frame;
        int moved = ControlBindings.Keys.Rebind(prefs, action, key);
        prefs.Save();
        string[] c = ControlBindings.Captions;
        Notice = moved >= 0
            ? $"{KeyNames.Of(key)} moved from {c[moved]} to {c[action]}; {c[moved]} is now {KeyNames.Of(ControlBindings.Keys.KeyFor(prefs, moved))}."
            : $"{c[action]} is now {KeyNames.Of(key)}.";
        return true;
    }

    /// <summary>The key shown on an action's row.</summary>
    public string KeyText(PreferencesStore prefs, int action) =>
        action == Action ? "PRESS A KEY" : KeyNames.Of(ControlBindings.Keys.KeyFor(prefs, action));
}
