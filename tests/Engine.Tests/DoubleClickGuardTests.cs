using System.Numerics;
using Trailblaze.Engine.Input;

namespace Trailblaze.Engine.Tests;

public class DoubleClickGuardTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A click at (100, 100) whose release may change the screen, then a second press after a gap at an offset:
    /// is that press (and its hold and release) hidden from the game?
    /// </summary>
    [Theory]
    [InlineData(0.12, 0f, true, true)]    // a real double click across a screen change
    [InlineData(0.45, 7f, true, true)]    // a few pixels off, late in the double-click time
    [InlineData(0.12, 12f, true, false)]  // a press elsewhere acts at once
    [InlineData(0.55, 0f, true, false)]   // later than the double-click time
    [InlineData(0.12, 0f, false, false)]  // the screen stayed: a double click acts twice
    public void A_second_press_is_ignored_only_soon_and_near_after_a_click_that_changed_the_screen(
        double gap, float offset, bool screenChanged, bool ignored)
    {
        var input = new InputState();
        double now = 0;
        var at = new Vector2(100, 100);
        void Frame_(Vector2 p, bool held) { now += Frame; input.SetPointer(p, held); input.DoubleClicks.Filter(input, now); }

        Frame_(at, true);
        Assert.True(input.PointerWentDown);
        Frame_(at, false);
        Assert.True(input.PointerWentUp);
        if (screenChanged) input.DoubleClicks.ScreenChanged();
        double released = now;
        while (now + Frame < released + gap - 1e-9) Frame_(at, false);

        var second = at + new Vector2(offset, 0f);
        input.SetKey(Key.Enter, true); // keys in the same frame are never touched
        Frame_(second, true);
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.Equal(!ignored, input.PointerWentDown);
        Assert.Equal(!ignored, input.PointerHeld);
        Frame_(second, true);
        Assert.Equal(!ignored, input.PointerHeld);
        Assert.False(input.PointerWentDown);
        Frame_(second, false);
        Assert.Equal(!ignored, input.PointerWentUp);
        Assert.Equal(ignored ? 1 : 0, input.DoubleClicks.IgnoredPresses);

        // Only one press is the twin: the next one at the same spot acts at once.
        Frame_(second, true);
        Assert.True(input.PointerWentDown);
    }

    [Fact]
    public void A_whole_click_inside_one_frame_is_ignored_whole_and_a_screen_change_long_after_a_click_arms_nothing()
    {
        var input = new InputState();
        var at = new Vector2(40, 40);
        input.SetPointerTap(at);
        input.DoubleClicks.Filter(input, 1.0);
        input.DoubleClicks.ScreenChanged();
        input.SetPointer(at, false);
        input.DoubleClicks.Filter(input, 1.1);
        input.SetPointerTap(at);
        input.DoubleClicks.Filter(input, 1.2);
        Assert.False(input.PointerWentDown || input.PointerWentUp || input.PointerHeld);

        // A screen changed by a key, long after the last click, leaves the next press alone.
        input.SetPointer(at, false);
        input.DoubleClicks.Filter(input, 3.0);
        input.DoubleClicks.ScreenChanged();
        input.SetPointerTap(at);
        input.DoubleClicks.Filter(input, 3.1);
        Assert.True(input.PointerWentDown && input.PointerWentUp);
    }
}
