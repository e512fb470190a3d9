using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Arena;

/// <summary>
/// The arena menu's line about the keys, written from the player's bindings: the arena walks with the runner's
/// left and right keys and pauses with its pause key, so a rebinding on the runner's keys page shows here too.
/// </summary>
public static class ArenaKeyLine
{
    public static string Describe(PreferencesStore prefs) =>
        Name(prefs, ControlAction.Left) + " / " + Name(prefs, ControlAction.Right) + "  WALK    SPACE  FIRE    M  MUSIC    "
        + Name(prefs, ControlAction.Pause) + "  PAUSE";

    private static string Name(PreferencesStore prefs, ControlAction action) => KeyNames.Of(ControlBindings.KeyFor(prefs, action));
}
