using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Player;

/// <summary>The actions a player can put on other keys; their numbers index <see cref="ControlBindings.Keys"/>.</summary>
public enum ControlAction { Left = 0, Right = 1, Jump = 2, Duck = 3, Pause = 4 }

/// <summary>
/// The game's key bindings, one set in the player's profile for the runner and the arena alike. Defaults: A, D,
/// W, S and P; the arrow keys answer as well unless bound elsewhere, and Escape always pauses.
/// </summary>
public static class ControlBindings
{
    public static readonly KeyBindings Keys = new(
        new BoundAction("left", "keybind_left", Key.A, Key.Left),
        new BoundAction("right", "keybind_right", Key.D, Key.Right),
        new BoundAction("jump", "keybind_jump", Key.W, Key.Up),
        new BoundAction("duck", "keybind_duck", Key.S, Key.Down),
        new BoundAction("pause", "keybind_pause", Key.P));

    /// <summary>Words shown for the actions on the controls page.</summary>
    public static readonly string[] Captions = { "LEFT", "RIGHT", "JUMP", "DUCK", "PAUSE" };

    public static bool WentDown(InputState input, PreferencesStore prefs, ControlAction action) =>
        Keys.WentDown(input, prefs, (int)action);

    public static bool Held(InputState input, PreferencesStore prefs, ControlAction action) =>
        Keys.Held(input, prefs, (int)action);

    public static bool IsHeld(InputState input, PreferencesStore prefs, ControlAction action) =>
        Keys.IsHeld(input, prefs, (int)action);

    public static Key? KeyFor(PreferencesStore prefs, ControlAction action) => Keys.KeyFor(prefs, (int)action);

    /// <summary>Keys that cannot be bound: Escape (cancels a rebinding, goes back) and F11 (full screen).</summary>
    public static bool CanBind(Key key) => key != Key.Back && key != Key.F11;

    /// <summary>The pause keys: the bound one, Escape and the pad's Start.</summary>
    public static bool PauseWentDown(InputState input, PreferencesStore prefs) =>
        MenuInput.PauseButtonDown(input) || WentDown(input, prefs, ControlAction.Pause);
}
