/*
 * Plays scripted focus and minimise states into one BackgroundTracker and checks what each Update
 * returns. The tracker carries state from call to call, so the steps of a case count only in order
 * and on the same instance.
 */
using Trailblaze.Engine.Desktop;

namespace Trailblaze.Desktop.Tests;

public sealed class BackgroundTrackerTests
{
    // Each step: focused, minimised → expected notice ('-' none, 'B' to the background, 'F' back to the foreground).
    [Theory]
    [InlineData("..:-,..:-", "a window that never had focus is not in the background")]
    [InlineData("F.:-,..:B,F.:F", "focus lost and regained")]
    [InlineData("F.:-,FM:B,FM:-,F.:F", "minimised and restored")]
    [InlineData("..:-,..:-,.M:B,..:F", "a window that never had focus still reports minimising")]
    [InlineData("F.:-,..:B,.M:-,F.:F", "minimised while already in the background: one notice each way")]
    public void FocusAndMinimisingGiveOneNoticePerChange(string steps, string why)
    {
        _ = why;
        var tracker = new BackgroundTracker();
        foreach (var step in steps.Split(','))
        {
            bool focused = step[0] == 'F';
            bool minimized = step[1] == 'M';
            bool? change = tracker.Update(focused, minimized);
            // Null is no change, true is gone to the background, false is back; "FM:B" therefore
            // needs Update(true, true) to return true.
            char got = change == null ? '-' : change.Value ? 'B' : 'F';
            Assert.True(got == step[3], $"{why}: step '{step}' gave '{got}'");
        }
    }
}
