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

    [Fact]
    public void The_sound_and_keys_screen_sets_volumes_rebinds_restores_and_goes_back()
    {
        using var t = new OverlayTestHost();
        t.Tap("MainMenu/Button_Settings");
        t.Tap("SettingsMenu/Button_SoundKeys");
        Assert.True(t.Shown("ControlsMenu"));
        Assert.False(t.Shown("SettingsMenu"));

        t.Tap("ControlsMenu/Button_MusicDown");
        Assert.Equal(90, t.Sound.getMusicVolume());
        Assert.Equal(90, t.Prefs.GetInt("musicvolume"));

        for (int i = 0; i < 20 && Focused(t) != "Button_Key_JUMP"; i++) Key(t, Engine.Input.Key.Tab);
        Key(t, Engine.Input.Key.Enter);
        Key(t, Engine.Input.Key.Down);                     // the arrow becomes the key, the focus stays
        Assert.Equal(Engine.Input.Key.Down, Trailblaze.Game.Player.ControlBindings.KeyFor(t.Prefs, Trailblaze.Game.Player.ControlAction.Jump));
        Assert.Equal("Button_Key_JUMP", Focused(t));
        Assert.Equal("JUMP is now DOWN.", t.Text("ControlsMenu/Text_Notice"));
        Key(t, Engine.Input.Key.Enter);
        Key(t, Engine.Input.Key.S);                        // the duck key moves over
        Assert.Contains("moved from DUCK to JUMP", t.Text("ControlsMenu/Text_Notice"));
        Assert.Equal(Engine.Input.Key.Down, Trailblaze.Game.Player.ControlBindings.KeyFor(t.Prefs, Trailblaze.Game.Player.ControlAction.Duck));

        t.Tap("ControlsMenu/Button_Defaults");
        Assert.Equal(Engine.Input.Key.W, Trailblaze.Game.Player.ControlBindings.KeyFor(t.Prefs, Trailblaze.Game.Player.ControlAction.Jump));
        Key(t, Engine.Input.Key.Back);
        Assert.False(t.Shown("ControlsMenu"));
        Assert.True(t.Shown("SettingsMenu"));
    }
}
