/*
 * Checks that the how-to-play text follows the player's key bindings. The theory turns lists of
 * bindings into a profile and compares the complete line from ControlKeysText.Describe. The fact
 * reads the real pages of both front ends, rebinding while each host runs and stepping one frame
 * before it reads the text again.
 */
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Tests.UiOverlay;
using Trailblaze.Game.Tests.UiWorld;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>The how-to-play pages name the keys the player has bound, not the factory ones.</summary>
public class InstructionKeysTests
{
    private static PreferencesStore Bound(params (ControlAction Action, Key Key)[] bindings) => BoundKeys.Profile(bindings);

    /// <summary>
    /// Bindings are applied in array order. In the last row Up is jump's own key, so jump names no
    /// second key, while Left now belongs to duck, which leaves only Right beside A / D for the
    /// lanes.
    /// </summary>
    public static TheoryData<(ControlAction, Key)[], string> Cases => new()
    {
        { new (ControlAction, Key)[0], "Keys: A / D or the arrows change lanes,|W or Up jumps, S or Down slides, P pauses." },
        { new[] { (ControlAction.Left, Key.J), (ControlAction.Jump, Key.Space), (ControlAction.Pause, Key.Enter) },
          "Keys: J / D or the arrows change lanes,|SPACE or Up jumps, S or Down slides, ENTER pauses." },
        // An arrow taken by an action is that action's key only; the lanes name the arrow still free.
        { new[] { (ControlAction.Jump, Key.Up), (ControlAction.Duck, Key.Left) },
          "Keys: A / D or Right change lanes,|UP jumps, LEFT or Down slides, P pauses." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_keys_line_follows_the_bindings((ControlAction, Key)[] bindings, string expected)
    {
        // The "|" is passed in as the separator, so the expected strings show just where the line
        // breaks.
        Assert.Equal(expected, ControlKeysText.Describe(Bound(bindings), "|", withPause: true));
    }

    [Fact]
    public void Both_how_to_play_pages_show_a_rebinding_made_while_the_game_runs()
    {
        var prefs = new PreferencesStore();
        using (var t = new MenuTestHost(prefs: prefs))
        {
            var text = t.Obj("MenuGroup/Instructions/Text_Instructions").GetComponent<TextLabel>()!;
            // This page breaks the line with a newline and leaves out the pause key; the overlay
            // page below uses a space and names it.
            Assert.Contains("Keys: A / D or the arrows change lanes,\nW or Up jumps, S or Down slides.\n", text.Text);
            ControlBindings.Keys.Rebind(prefs, (int)ControlAction.Jump, Key.Space);
            t.Host.Step();
            // The same label component is read again after one frame, so the open page has to
            // refresh its text itself.
            Assert.Contains("\nSPACE or Up jumps, S or Down slides.\n", text.Text);
            Assert.StartsWith("Swipe left or right", text.Text);
        }

        // The second host gets the same store, so jump is already on Space before anything is
        // rebound here.
        using var o = new OverlayTestHost(prefs);
        o.Tap("MainMenu/Button_Instructions");
        Assert.Equal("Keys: A / D or the arrows change lanes, SPACE or Up jumps, S or Down slides, P pauses.",
            o.Text("InstructionsMenu/Text_Keys"));
        ControlBindings.Keys.Rebind(prefs, (int)ControlAction.Right, Key.L);
        o.Host.Step();
        Assert.Equal("Keys: A / L or the arrows change lanes, SPACE or Up jumps, S or Down slides, P pauses.", o.Text("InstructionsMenu/Text_Keys"));
    }
}
