using Trailblaze.Engine.Input;
using Trailblaze.Game.Tests.UiOverlay;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>The overlay front end by keyboard or gamepad: focus, press, back, pause and resume.</summary>
public class OverlayControlsTests
{
    private static string? Focused(OverlayTestHost t) => t.Root.Focused?.SceneObject.Name;

    private static void Key(OverlayTestHost t, Key k)
    {
        t.Input.KeyTap(k);
        t.Host.Step();
        t.Host.Step();
    }

    private static void Pad(OverlayTestHost t, PadButton b)
    {
        t.Input.PadTap(b);
        t.Host.Step();
        t.Host.Step();
    }

    [Fact]
    public void The_keyboard_moves_the_focus_opens_a_screen_goes_back_and_starts_a_run()
    {
        using var t = new OverlayTestHost();
        t.Host.Step();
        Assert.Equal("Button_TapToPlay", Focused(t));
        Key(t, Engine.Input.Key.Down);
        Assert.NotEqual("Button_TapToPlay", Focused(t));
        for (int i = 0; i < 12 && Focused(t) != "Button_Settings"; i++) Key(t, Engine.Input.Key.Tab);
        Assert.Equal("Button_Settings", Focused(t));
        Key(t, Engine.Input.Key.Enter);
        Assert.True(t.Shown("SettingsMenu"));
        Key(t, Engine.Input.Key.Back);
        Assert.False(t.Shown("SettingsMenu"));
        Assert.True(t.Shown("MainMenu"));
        Assert.Equal("Button_TapToPlay", Focused(t));
        Key(t, Engine.Input.Key.Space);
        Assert.False(t.Run.isGamePaused());
        Assert.Null(Focused(t));                           // the HUD's pause button takes no focus
    }

    [Fact]
    public void A_gamepad_pauses_resumes_through_the_countdown_and_focus_loss_calls_the_countdown_off()
    {
        using var t = new OverlayTestHost();
        Pad(t, PadButton.A);
        Assert.False(t.Run.isGamePaused());
        Pad(t, PadButton.Start);
        Assert.True(t.Shown("PauseMenu"));
        Pad(t, PadButton.B);
        Assert.False(t.Shown("PauseMenu"));
        t.Host.RunSeconds(1f);
        t.Host.World.NotifyApplicationPause(true);
        t.Host.RunSeconds(4f);
        Assert.True(t.Shown("PauseMenu"));
        Assert.True(t.Run.isGamePaused());
        Key(t, Engine.Input.Key.Back);
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 4 * 60));
    }
}
