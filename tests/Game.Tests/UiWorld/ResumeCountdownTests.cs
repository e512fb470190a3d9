/*
 * Covers the countdown between leaving the pause menu and the run going on. Each test pauses a
 * fresh run, resumes it by handler, pointer or back key, and follows the counter label, the HUD's
 * height and the paused flag over simulated time. The run must stay paused until the countdown
 * ends.
 */
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.Tests.UiWorld;

public class ResumeCountdownTests
{
    private const string Counter = "HUDMainGroup/HUDPauseCounter";

    /// <summary>
    /// Both cases end at 13.0, three seconds after the whole second 10. Resuming at 10.2 leaves 2.8
    /// seconds and shows a 4 first; resuming at 10.7 leaves 2.3 and starts at 3.
    /// </summary>
    [Theory]
    [InlineData(10.2f, "4321", 13.0f)]
    [InlineData(10.7f, "321", 13.0f)]
    public void Countdown_digits_follow_the_whole_second_the_resume_started_in(float resumeAt, string digits, float resumesAt)
    {
        using var t = new MenuTestHost();
        t.OpenPauseMenu();
        var time = t.Host.World.Time;
        t.Host.RunUntil(() => time.Now >= resumeAt - 0.001f);
        t.Menus.handlerPauseMenu(t.Obj("MenuGroup/PauseMenu/Buttons/Button_Resume"));
        Assert.Equal(1000f, t.Height("MenuGroup/PauseMenu"));

        var label = t.Obj(Counter).GetComponent<TextLabel>()!;
        string seen = "";
        float hudBack = -1;
        // The five second limit ends the loop if the HUD never returns; hudBack is then still -1
        // and the range check fails.
        while (hudBack < 0 && time.Now < resumeAt + 5)
        {
            t.StepFixed();
            // A digit stays up for many steps, so it is added only when it differs from the last
            // one seen.
            if (label.Text.Length > 0 && !seen.EndsWith(label.Text)) seen += label.Text;
            if (t.Height("HUDMainGroup/HUDGroup") == 0f) hudBack = time.Now;
        }
        Assert.Equal(digits, seen);
        Assert.InRange(hudBack, resumesAt - 0.001f, resumesAt + 0.04f);
        Assert.True(label.Enabled);
        Assert.Equal("", label.Text);

        t.Host.Step();
        Assert.False(t.Run.isGamePaused());
        Assert.False(t.Menus.Enabled);
    }

    [Fact]
    public void Resume_through_the_pointer_or_the_back_key_lasts_two_to_three_seconds()
    {
        foreach (bool backKey in new[] { false, true })
        {
            using var t = new MenuTestHost();
            t.OpenPauseMenu();
            var time = t.Host.World.Time;
            Assert.False(t.Obj(Counter).GetComponent<TextLabel>()!.Enabled);

            // Taken before the tap, whose own frames count towards the span; hence the upper limit
            // of 3.1.
            float tapped = time.Now;
            if (backKey) t.BackKey(); else t.Tap("MenuGroup/PauseMenu/Buttons/Button_Resume");
            Assert.False(t.IsUp("PauseMenu"));
            Assert.True(t.Run.isGamePaused());

            Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 400));
            Assert.InRange(time.Now - tapped, 2f, 3.1f);
            Assert.Equal(0f, t.Height("HUDMainGroup/HUDGroup"));
        }
    }

    [Fact]
    public void Countdown_waits_while_the_menus_are_switched_off()
    {
        using var t = new MenuTestHost();
        t.OpenPauseMenu();
        t.Menus.handlerPauseMenu(t.Obj("MenuGroup/PauseMenu/Buttons/Button_Resume"));
        t.Menus.setMenuScriptStatus(false);
        // Four seconds outlast any full countdown, so a run still paused shows that it was held.
        t.Host.RunSeconds(4);
        Assert.True(t.Run.isGamePaused());
        Assert.False(t.Obj(Counter).GetComponent<TextLabel>()!.Enabled);

        t.Menus.setMenuScriptStatus(true);
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 400));
    }
}
