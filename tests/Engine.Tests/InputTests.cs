/*
 * Covers input from raw device state up to scripted playback: stick and pad pushes, focus movement
 * through menus, rebindable keys, text input scripts and scripted devices. Most tests write
 * straight into an InputState, where each write of a device stands for one frame, and then read
 * the down, up and held answers. The script tests go through ScriptedInput instead, whose Sample
 * call fills the state once per frame. Key bindings keep their choices in the PreferencesStore
 * handed to each call, so every test starts from a new store.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

public class StickPushTests
{
    [Fact]
    public void A_stick_push_counts_once_until_it_comes_back_near_the_centre()
    {
        var s = new InputState();
        var pushes = new List<Direction?>();
        // Lean right past the threshold, hold, wobble just under it, let go, push up; a diagonal goes by the larger axis.
        foreach (var x in new[] { 0.2f, 0.6f, 0.9f, 0.45f, 0.6f, 0.1f, 0.7f })
        {
            s.SetLeftStick(new Vector2(x, 0));
            pushes.Add(s.StickPushed);
        }
        // 0.6 pushes. The dip to 0.45 does not re-arm the stick, so the second 0.6 gives null;
        // only the drop to 0.1 lets 0.7 count again.
        Assert.Equal(new Direction?[] { null, Direction.Right, null, null, null, null, Direction.Right }, pushes);
        // Back to the centre first, or the stick would still count as pushed from 0.7 and the next
        // lean would give nothing.
        s.SetLeftStick(Vector2.Zero);
        s.SetLeftStick(new Vector2(-0.55f, 0.8f));
        Assert.Equal(Direction.Up, s.StickPushed);
        // A NaN on one axis makes the whole stick read as centred.
        s.SetLeftStick(new Vector2(float.NaN, 0));
        Assert.Null(s.StickPushed);
        Assert.Equal(Vector2.Zero, s.LeftStick);
    }

    [Fact]
    public void Pad_pushes_come_from_the_dpad_or_the_stick()
    {
        var s = new InputState();
        s.SetPad(PadButton.DPadLeft, true);
        Assert.True(s.PadPushed(Direction.Left));
        // Writing the same held state again acts as the next frame: the button stays held, but its
        // down edge is gone.
        s.SetPad(PadButton.DPadLeft, true);
        Assert.False(s.PadPushed(Direction.Left));   // held: no repeat
        s.SetLeftStick(new Vector2(0, -1));
        Assert.True(s.PadPushed(Direction.Down));
        s.SetPadTap(PadButton.A);
        // A tap goes down and up within one frame, so both edges are true while the button is not
        // held.
        Assert.True(s.GetPadDown(PadButton.A) && s.GetPadUp(PadButton.A) && !s.GetPad(PadButton.A));
    }
}

public class FocusNavigatorTests
{
    // A column of three buttons with a pair side by side below them:
    //        0 (0, 100)
    //        1 (0,  50)
    //        2 (0,   0)
    //   3 (-40, -50)  4 (40, -50)
    private static readonly Vector2[] Layout = { new(0, 100), new(0, 50), new(0, 0), new(-40, -50), new(40, -50) };

    /// <summary>
    /// Y grows upwards here, so Down looks for smaller y. Up from 0 finds nothing higher and wraps
    /// to the bottom row, where 3 and 4 are equally far off and the first wins. Left from 1 finds
    /// nothing at y = 50, and 3 is the only item with a smaller x. Next and Previous ignore
    /// geometry and follow reading order.
    /// </summary>
    [Theory]
    [InlineData(-1, FocusMove.Down, 0)]      // nothing focused: the first in reading order
    [InlineData(0, FocusMove.Down, 1)]
    [InlineData(2, FocusMove.Down, 3)]       // a tie goes to the first found
    [InlineData(3, FocusMove.Right, 4)]
    [InlineData(4, FocusMove.Up, 2)]
    [InlineData(0, FocusMove.Up, 3)]         // wraps to the bottom row
    [InlineData(3, FocusMove.Down, 0)]       // and back to the top
    [InlineData(1, FocusMove.Left, 3)]       // nothing level to the left: the nearest leftwards
    [InlineData(4, FocusMove.Right, 3)]      // wraps to the far left
    [InlineData(2, FocusMove.Next, 3)]
    [InlineData(4, FocusMove.Next, 0)]       // reading order wraps
    [InlineData(0, FocusMove.Previous, 4)]
    [InlineData(1, FocusMove.None, 1)]
    public void Moves_go_to_the_nearest_item_that_way_and_wrap(int from, FocusMove move, int expected) =>
        Assert.Equal(expected, FocusNavigator.Next(Layout, from, move));

    [Theory]
    // Two close rows of buttons 56 wide and 40 high, the lower one set half a button to the right:
    //   0 (0, 0)   1 (62, 0)   2 (124, 0)
    //      3 (31, -46)   4 (93, -46)
    [InlineData(0, FocusMove.Right, 1)]      // the neighbour in the row, not the nearer button of the next row
    [InlineData(3, FocusMove.Right, 4)]
    [InlineData(4, FocusMove.Left, 3)]
    [InlineData(0, FocusMove.Down, 3)]
    [InlineData(2, FocusMove.Down, 4)]
    public void Sized_items_in_the_same_row_come_before_those_of_a_close_row(int from, FocusMove move, int expected)
    {
        // From 0, item 3 is about 55.5 away and item 1 is 62, so plain distance would pick the
        // wrong row when moving right.
        Vector2[] centres = { new(0, 0), new(62, 0), new(124, 0), new(31, -46), new(93, -46) };
        // Half sizes, not full ones. With a half height of 20 the rows cover -20 to 20 and -66 to
        // -26, so they do not overlap and each counts as a row of its own.
        var halves = Enumerable.Repeat(new Vector2(28, 20), centres.Length).ToArray();
        Assert.Equal(expected, FocusNavigator.Next(centres, halves, from, move));
    }

    [Fact]
    public void A_single_item_keeps_the_focus_and_no_items_give_none()
    {
        // The only item wraps round to itself.
        Assert.Equal(0, FocusNavigator.Next(new[] { new Vector2(5, 5) }, 0, FocusMove.Down));
        // With no items the answer is -1, even though the index passed in is 0.
        Assert.Equal(-1, FocusNavigator.Next(ReadOnlySpan<Vector2>.Empty, 0, FocusMove.Down));
    }

    [Fact]
    public void Menu_keys_read_tab_arrows_pad_and_stick()
    {
        var s = new InputState();
        s.SetKeyTap(Key.Tab);
        Assert.Equal(FocusMove.Next, MenuInput.Move(s));
        // Shift is held, not tapped, and turns the same Tab from Next into Previous.
        s.SetKey(Key.LeftShift, true);
        s.SetKeyTap(Key.Tab);
        Assert.Equal(FocusMove.Previous, MenuInput.Move(s));
        // A new state for each device, because the Tab tap would otherwise still read as down and
        // could answer first.
        s = new InputState();
        s.SetPadTap(PadButton.DPadRight);
        Assert.Equal(FocusMove.Right, MenuInput.Move(s));
        s = new InputState();
        s.SetKeyTap(Key.Space);
        Assert.True(MenuInput.PressDown(s));
        s.SetPadTap(PadButton.B);
        Assert.True(MenuInput.BackDown(s));
    }
}

public class KeyBindingsTests
{
    /// <summary>
    /// Each action has a name, the preference key that stores its choice, a default key and, for
    /// some, an alternate. The methods address actions by position: 0 is left, 1 is jump, 2 is
    /// pause.
    /// </summary>
    private static readonly KeyBindings Bindings = new(
        new BoundAction("left", "k_left", Key.A, Key.Left),
        new BoundAction("jump", "k_jump", Key.W, Key.Up),
        new BoundAction("pause", "k_pause", Key.P));

    /// <summary>
    /// Gives a new state in which k is the only key that went down, so an answer can come from no
    /// other key.
    /// </summary>
    private static InputState Tapped(Key k)
    {
        var s = new InputState();
        s.SetKeyTap(k);
        return s;
    }

    [Fact]
    public void Defaults_and_free_alternates_answer()
    {
        var prefs = new PreferencesStore();
        Assert.True(Bindings.WentDown(Tapped(Key.A), prefs, 0));
        Assert.True(Bindings.WentDown(Tapped(Key.Left), prefs, 0));
        Assert.False(Bindings.WentDown(Tapped(Key.W), prefs, 0));
        Assert.Equal(Key.P, Bindings.KeyFor(prefs, 2));
    }

    [Fact]
    public void A_taken_key_moves_to_the_new_action_and_the_old_one_gets_the_freed_key()
    {
        var prefs = new PreferencesStore();
        // Rebind returns the index of the action that lost its key, or -1 when no other action had
        // it.
        Assert.Equal(-1, Bindings.Rebind(prefs, 1, Key.Space));          // free key
        Assert.Equal(Key.Space, Bindings.KeyFor(prefs, 1));
        Assert.Equal(1, Bindings.Rebind(prefs, 2, Key.Space));           // jump loses space, takes P
        Assert.Equal(Key.Space, Bindings.KeyFor(prefs, 2));
        Assert.Equal(Key.P, Bindings.KeyFor(prefs, 1));
        Assert.Equal(-1, Bindings.Rebind(prefs, 2, Key.Space));          // already its own

        // An arrow bound to an action stops being another action's alternate.
        Bindings.Rebind(prefs, 1, Key.Left);
        Assert.True(Bindings.WentDown(Tapped(Key.Left), prefs, 1));
        // Action 0 still has its default A; only its alternate is silenced while jump owns the
        // left arrow.
        Assert.False(Bindings.WentDown(Tapped(Key.Left), prefs, 0));

        Bindings.RestoreDefaults(prefs);
        Assert.Equal(new Key?[] { Key.A, Key.W, Key.P }, new[] { Bindings.KeyFor(prefs, 0), Bindings.KeyFor(prefs, 1), Bindings.KeyFor(prefs, 2) });
        // With jump back on its default, the arrow is free and works as an alternate again.
        Assert.True(Bindings.WentDown(Tapped(Key.Left), prefs, 0));

        // Any change to the profile is seen at the next question, and each profile answers for itself.
        prefs.SetInt("k_pause", (int)Key.M);
        var other = new PreferencesStore();
        Assert.Equal(Key.M, Bindings.KeyFor(prefs, 2));
        Assert.Equal(Key.P, Bindings.KeyFor(other, 2));
        prefs.DeleteKey("k_pause");
        Assert.Equal(Key.P, Bindings.KeyFor(prefs, 2));
        // Unbound is a stored choice and gives null, while a missing entry falls back to the
        // default key.
        prefs.SetInt("k_pause", KeyBindings.Unbound);
        Assert.Null(Bindings.KeyFor(prefs, 2));
        prefs.DeleteAll();
        Assert.Equal(Key.P, Bindings.KeyFor(prefs, 2));
    }

    [Theory]
    [InlineData(9999, 23)]      // no such key
    [InlineData(1, 1)]          // two actions on one key
    public void A_damaged_binding_is_logged_and_the_defaults_come_back(int left, int jump)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("k_left", left);
        prefs.SetInt("k_jump", jump);
        using var log = new EngineLog(null, console: false);
        Assert.False(Bindings.Validate(prefs, log));
        // One log line for the whole check, also when two actions clash.
        Assert.Single(log.Lines);
        Assert.Equal(Key.A, Bindings.KeyFor(prefs, 0));
        Assert.Equal(Key.W, Bindings.KeyFor(prefs, 1));
        // The second check passes, so the first one repaired the stored bindings and did not
        // merely report them.
        Assert.True(Bindings.Validate(prefs, log));
    }
}

public class InputScriptTests
{
    [Fact]
    public void Events_land_on_their_frames_and_bad_lines_are_reported_and_skipped()
    {
        const string text = """
            # a run by script
            0      key down Enter
            0.05   key up enter
            0.1    pad tap Start      # trailing comment
            0.1    stick -1 0.5
            0.2    focus lost
            0.25   window restore
            0.3    pointer tap 10 20
            0.3    key tap NoSuchKey
            oops   key tap A
            0.4    stick 2 0
            0.4    pointer hover 1 2
            """;
        var problems = new List<string>();
        var script = InputScript.Parse(text, problems);
        // Seven of the eleven event lines are valid, and the lower-case "enter" is among them. The
        // other four fail on an unknown key, a bad time, a stick value out of range and an unknown
        // pointer action.
        Assert.Equal(7, script.Count);
        Assert.Equal(4, problems.Count);
        Assert.StartsWith("line 9:", problems[0]);
        Assert.StartsWith("line 10:", problems[1]);

        // With frames of 0.05 s, an event at time t lands on frame t / 0.05 + 1: 0 on frame 1, 0.1
        // on frame 3, 0.3 on frame 7.
        var input = new ScriptedInput { FrameDuration = 0.05f };
        var focus = new List<(long, bool)>();
        // The callback gets true when focus is lost and false when the window is restored.
        // NextFrame has already moved on when it runs, so the frame being sampled is one less.
        script.ScheduleOn(input, b => focus.Add((input.NextFrame - 1, b)));
        var s = new InputState();
        var seen = new List<string>();
        // One frame more than the last event needs, so a late or repeated event would show up in
        // the list.
        for (int f = 1; f <= 8; f++)
        {
            input.Sample(s, 0.05f);
            if (s.GetKeyDown(Key.Enter)) seen.Add($"{f}:enter down");
            if (s.GetKeyUp(Key.Enter)) seen.Add($"{f}:enter up");
            if (s.GetPadDown(PadButton.Start)) seen.Add($"{f}:start");
            if (s.StickPushed == Direction.Left) seen.Add($"{f}:stick left");
            if (s.PointerTapped) seen.Add($"{f}:tap {s.PointerPosition.X},{s.PointerPosition.Y}");
        }
        Assert.Equal(new[] { "1:enter down", "2:enter up", "3:start", "3:stick left", "7:tap 10,20" }, seen);
        Assert.Equal(new[] { (5L, true), (6L, false) }, focus);
    }
}

public class ScriptedKeyTests
{
    /// <summary>Each frame's key and pad readings, as "frame:key held/down/up" for those that are not all false.</summary>
    private static string Read(InputState s, long frame)
    {
        var parts = new List<string>();
        void Add(string name, bool held, bool down, bool up)
        {
            var flags = new List<string>();
            if (held) flags.Add("held");
            if (down) flags.Add("down");
            if (up) flags.Add("up");
            if (flags.Count > 0) parts.Add(name + " " + string.Join(" ", flags));
        }
        // The order is fixed, as the expected strings depend on it: Space, A, then the pad.
        foreach (var k in new[] { Key.Space, Key.A }) Add(k.ToString(), s.GetKey(k), s.GetKeyDown(k), s.GetKeyUp(k));
        Add("pad", s.GetPad(PadButton.A), s.GetPadDown(PadButton.A), s.GetPadUp(PadButton.A));
        return $"{frame}:{string.Join(",", parts)}";
    }

    [Fact]
    public void Keys_go_down_and_up_once_over_quiet_frames_and_another_devices_writes_last_one_frame()
    {
        var input = new ScriptedInput();
        var state = new InputState();
        var seen = new List<string>();
        // Script calls come before Sample, so they take effect in that same frame; the other
        // device writes after Sample, on top of the result.
        for (long f = 1; f <= 12; f++)
        {
            if (f == 2) input.KeyDown(Key.Space);
            if (f == 4) input.KeyUp(Key.Space);
            if (f == 6) input.PadTap(PadButton.A);
            input.Sample(state, 1f / 60f);
            // Another device (a pilot) presses a key on top of the script on frame 9 only.
            if (f == 9) state.SetKey(Key.A, true);
            seen.Add(Read(state, f));
        }
        // Space stays held on frame 3 although nothing was scripted for it. On frame 10 Sample
        // writes the script's own view again, in which A is up, so the foreign press ends with a
        // single up edge.
        Assert.Equal(new[]
        {
            "1:", "2:Space held down", "3:Space held", "4:Space up", "5:", "6:pad down up", "7:", "8:",
            "9:A held down", "10:A up", "11:", "12:",
        }, seen);
    }
}
