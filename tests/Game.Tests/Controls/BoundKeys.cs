using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>A fresh in-memory profile with the given keys rebound, the rest at their factory keys.</summary>
internal static class BoundKeys
{
    public static PreferencesStore Profile(params (ControlAction Action, Key Key)[] bindings)
    {
        var prefs = new PreferencesStore();
        foreach (var (action, key) in bindings) ControlBindings.Keys.Rebind(prefs, (int)action, key);
        return prefs;
    }
}
