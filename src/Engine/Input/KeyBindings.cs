using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Input;

/// <summary>One rebindable action: its preference key, its default key and a fixed second key (or none).</summary>
public readonly record struct BoundAction(string Name, string PrefKey, Key Default, Key? Alternate = null);

/// <summary>
/// Keys bound to actions, kept in the player's profile as int preferences (the <see cref="Key"/> number), and
/// read from the profile on every query, so a rebinding is seen at once by every scene that asks. Each action
/// has one bound key; an action may also answer to a fixed alternate (the arrows, say), unless that alternate
/// has been bound to some action itself. Binding a key that another action holds moves it to the new action,
/// and the other action falls back to its default key if that is free, else to no key.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Stored for an action that has no key.</summary>
    public const int Unbound = -1;

    private readonly BoundAction[] _actions;

    public KeyBindings(params BoundAction[] actions) => _actions = actions;

    public int Count => _actions.Length;

    public BoundAction this[int action] => _actions[action];

    /// <summary>The bound key, or null when the action has none.</summary>
    public Key? KeyFor(PreferencesStore prefs, int action)
    {
        // Read again from the profile whenever it changed since the last read.
        if (prefs.BoundKeysOf != this || prefs.BoundKeysVersion != prefs.Version) ReadKeys(prefs);
        int k = prefs.BoundKeys[action];
        return k < 0 ? null : (Key)k;
    }

    private void ReadKeys(PreferencesStore prefs)
    {
        if (prefs.BoundKeys.Length < _actions.Length) prefs.BoundKeys = new int[_actions.Length];
        for (int i = 0; i < _actions.Length; i++)
        {
            var a = _actions[i];
            int v = prefs.HasKey(a.PrefKey) ? prefs.GetInt(a.PrefKey) : (int)a.Default;
            prefs.BoundKeys[i] = IsKey(v) ? v : -1;
        }
        prefs.BoundKeysOf = this;
        prefs.BoundKeysVersion = prefs.Version;
    }

    /// <summary>The action's key (or its free alternate) went down in this frame.</summary>
    public bool WentDown(InputState input, PreferencesStore prefs, int action)
    {
        var key = KeyFor(prefs, action);
        if (key.HasValue && input.GetKeyDown(key.Value)) return true;
        var alt = _actions[action].Alternate;
        return alt.HasValue && input.GetKeyDown(alt.Value) && ActionOf(prefs, alt.Value) < 0;
    }

    /// <summary>The action's key (or its free alternate) is held down.</summary>
    public bool Held(InputState input, PreferencesStore prefs, int action)
    {
        var key = KeyFor(prefs, action);
        if (key.HasValue && input.GetKey(key.Value)) return true;
        var alt = _actions[action].Alternate;
        return alt.HasValue && input.GetKey(alt.Value) && ActionOf(prefs, alt.Value) < 0;
    }

    /// <summary>The action's key (or its free alternate) is held in this frame.</summary>
    public bool IsHeld(InputState input, PreferencesStore prefs, int action)
    {
        var key = KeyFor(prefs, action);
        if (key.HasValue && input.GetKey(key.Value)) return true;
        var alt = _actions[action].Alternate;
        return alt.HasValue && input.GetKey(alt.Value) && ActionOf(prefs, alt.Value) < 0;
    }

    /// <summary>The action bound to a key, or −1.</summary>
    public int ActionOf(PreferencesStore prefs, Key key)
    {
        for (int i = 0; i < _actions.Length; i++)
            if (KeyFor(prefs, i) == key) return i;
        return -1;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. Returns the action that held the key before
    /// (it is given another key), or −1 when the key was free or already this action's.
    /// </summary>
    public int Rebind(PreferencesStore prefs, int action, Key key)
    {
        int previous = ActionOf(prefs, key);
        var oldKey = KeyFor(prefs, action);
        prefs.SetInt(_actions[action].PrefKey, (int)key);
        if (previous < 0 || previous == action) return -1;
        // The other action takes the key this one gave up, so nothing is left without a key.
        int replacement = oldKey.HasValue && oldKey.Value != key ? (int)oldKey.Value : Unbound;
        prefs.SetInt(_actions[previous].PrefKey, replacement);
        return previous;
    }

    /// <summary>Every action back to its default key.</summary>
    public void RestoreDefaults(PreferencesStore prefs)
    {
        for (int i = 0; i < _actions.Length; i++) prefs.SetInt(_actions[i].PrefKey, (int)_actions[i].Default);
    }

    /// <summary>
    /// Checks the stored bindings once (at start-up): a value that is no key, or a key held by two actions (a
    /// hand-edited profile), is logged and the whole set goes back to the defaults.
    /// </summary>
    public bool Validate(PreferencesStore prefs, EngineLog log)
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            var a = _actions[i];
            if (!prefs.HasKey(a.PrefKey)) continue;
            int v = prefs.GetInt(a.PrefKey);
            if (v != Unbound && !IsKey(v))
            {
                log.Warning($"Key binding '{a.PrefKey}' = {v} is no key; the controls go back to their defaults.");
                RestoreDefaults(prefs);
                return false;
            }
        }
        for (int i = 0; i < _actions.Length; i++)
            for (int j = i + 1; j < _actions.Length; j++)
            {
                var ki = KeyFor(prefs, i);
                if (ki.HasValue && ki == KeyFor(prefs, j))
                {
                    log.Warning($"Key bindings '{_actions[i].PrefKey}' and '{_actions[j].PrefKey}' share a key; the controls go back to their defaults.");
                    RestoreDefaults(prefs);
                    return false;
                }
            }
        return true;
    }

    private static bool IsKey(int v) => v >= 0 && v < InputState.KeyCount;
}
