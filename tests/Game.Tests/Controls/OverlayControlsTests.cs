/*
 * Drives the overlay front end with keys, pad buttons and the pointer, and checks which screen is
 * shown, what has the focus and what reaches the sound manager and the stored preferences. The
 * helpers send one input and run two frames; the focus is read from the overlay root. Screens are
 * opened by tapping or by walking the focus, and Back leads up one level at a time. The slider
 * tests work out pixels from the laid-out rectangle, so they do not rely on a fixed screen
 * position.
 */
using Trailblaze.Engine.Input;
using Trailblaze.Game.Tests.UiOverlay;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>The overlay front end by keyboard or gamepad: focus, press, back, pause and resume.</summary>
public class OverlayControlsTests
{
    /// <summary>
    /// Null when nothing has the focus, as during a run.
    /// </summary>
    private static string? Focused(OverlayTestHost t) => t.Root.Focused?.SceneObject.Name;

    /// <summary>
    /// The second frame lets the tap's effects show before a test reads them. Because this method
    /// is named like the Key enum, expressions here write Engine.Input.Key.
    /// </summary>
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
        // The order of the buttons is not assumed: Tab is pressed until Settings has the focus,
        // and the assertion after the loop fails if twelve presses do not reach it.
        for (int i = 0; i < 12 && Focused(t) != "Button_Settings"; i++) Key(t, Engine.Input.Key.Tab);
        Assert.Equal("Button_Settings", Focused(t));
        Key(t, Engine.Input.Key.Enter);
        Assert.True(t.Shown("SettingsMenu"));
        Key(t, Engine.Input.Key.Back);
        Assert.False(t.Shown("SettingsMenu"));
        Assert.True(t.Shown("MainMenu"));
        // Coming back puts the focus on the play button again, not on the Settings button that
        // opened the screen, so Space starts a run directly.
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
        // The pause menu goes at once, but the run stays paused until the countdown ends.
        Assert.False(t.Shown("PauseMenu"));
        t.Host.RunSeconds(1f);
        // Strikes one second into the countdown. The four seconds after it leave time for a
        // countdown that was not called off to finish, which the two checks would catch.
        t.Host.World.NotifyApplicationPause(true);
        t.Host.RunSeconds(4f);
        Assert.True(t.Shown("PauseMenu"));
        Assert.True(t.Run.isGamePaused());
        // No matching call with false was made, so resuming must work from the pause menu alone.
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

        for (int i = 0; i < 20 && Focused(t) != "Slider_Music"; i++) Key(t, Engine.Input.Key.Tab);
        // One step of ten from the default of 100 gives 90, both in the sound manager and in the
        // store.
        Key(t, Engine.Input.Key.Left);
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
        // DUCK takes the key that JUMP gave up. JUMP went from W to Down and then to S, so DUCK
        // ends on Down.
        Assert.Equal(Engine.Input.Key.Down, Trailblaze.Game.Player.ControlBindings.KeyFor(t.Prefs, Trailblaze.Game.Player.ControlAction.Duck));

        t.Tap("ControlsMenu/Button_Defaults");
        Assert.Equal(Engine.Input.Key.W, Trailblaze.Game.Player.ControlBindings.KeyFor(t.Prefs, Trailblaze.Game.Player.ControlAction.Jump));
        // Back goes up one level, to the settings screen that opened this one, not to the main
        // menu.
        Key(t, Engine.Input.Key.Back);
        Assert.False(t.Shown("ControlsMenu"));
        Assert.True(t.Shown("SettingsMenu"));
    }

    [Fact]
    public void The_sound_and_keys_screen_shows_the_stored_volumes_the_first_time_it_opens()
    {
        var prefs = new Engine.Storage.PreferencesStore();
        // 46 is no multiple of ten, so the later step tells the cases apart: from the stored value
        // it gives 36, from a full slider it would give 90.
        prefs.SetInt("musicvolume", 46);
        prefs.SetInt("effectsvolume", 30);
        using var t = new OverlayTestHost(prefs);
        t.Tap("MainMenu/Button_Settings");
        t.Tap("SettingsMenu/Button_SoundKeys");
        Assert.Equal("46%", t.Text("ControlsMenu/Music_Value"));
        Assert.Equal("30%", t.Text("ControlsMenu/Effects_Value"));
        Assert.Equal(46, t.At("ControlsMenu/Slider_Music").GetComponent<Engine.Overlay.OverlaySlider>()!.Value);

        // A key step starts from the stored volume, not from a full slider.
        for (int i = 0; i < 20 && Focused(t) != "Slider_Music"; i++) Key(t, Engine.Input.Key.Tab);
        Key(t, Engine.Input.Key.Left);
        Assert.Equal(36, t.Prefs.GetInt("musicvolume"));
    }

    /// <summary>The screen pixel at a share of a slider's knob travel (0 = the left end, 1 = the right).</summary>
    private static System.Numerics.Vector2 SliderPixel(OverlayTestHost t, Engine.Overlay.OverlaySlider slider, float share)
    {
        // Called for its layout pass only, the result is dropped; the rectangle is read after it.
        t.Root.PixelOf(slider); // laid out now
        var r = slider.Rect;
        // The knob's centre stays half the height away from either end. For a slider 200 wide and
        // 20 high, a share of 0.25 lies 10 + 0.25 * 180 = 55 from the left edge. A share above 1
        // lands past the right end, which the drag test uses.
        float radius = r.Height * 0.5f;
        return t.Root.ToScreen(new System.Numerics.Vector2(r.X + radius + share * (r.Width - 2f * radius), r.Y + radius));
    }

    [Fact]
    public void A_volume_slider_follows_a_press_on_its_track_a_drag_and_the_left_and_right_keys()
    {
        using var t = new OverlayTestHost();
        t.Tap("MainMenu/Button_Settings");
        t.Tap("SettingsMenu/Button_SoundKeys");
        var music = t.At("ControlsMenu/Slider_Music").GetComponent<Engine.Overlay.OverlaySlider>()!;
        var effects = t.At("ControlsMenu/Slider_Effects").GetComponent<Engine.Overlay.OverlaySlider>()!;
        // With nothing stored the slider starts full, so the 25 set next is a real change.
        Assert.Equal(100, music.Value);

        // A press and release inside one frame on the track puts the knob there.
        t.Input.Tap(SliderPixel(t, music, 0.25f));
        t.Host.Step();
        Assert.Equal(25, t.Sound.getMusicVolume());
        Assert.Equal(25, t.Prefs.GetInt("musicvolume"));
        Assert.Equal("25%", t.Text("ControlsMenu/Music_Value"));

        // A drag: the value follows while held, past the end it stops at the end, and a release off the slider keeps it.
        t.Input.PointerDown(SliderPixel(t, music, 0.25f));
        t.Host.Step();
        Assert.True(music.IsPressed);
        t.Input.PointerMove(SliderPixel(t, music, 0.7f));
        t.Host.Step();
        Assert.Equal(70, t.Sound.getMusicVolume());
        t.Input.PointerMove(SliderPixel(t, music, 0.7f) + new System.Numerics.Vector2(0, 200));
        t.Host.Step();
        Assert.Equal(70, t.Sound.getMusicVolume());      // off the track, only the sideways position counts
        // A share of 1.6 is well past the right end, so the value must stop at 100. The release
        // happens further off the slider still and must neither change that value nor leave the
        // slider pressed.
        t.Input.PointerMove(SliderPixel(t, music, 1.6f));
        t.Host.Step();
        t.Input.PointerUp(SliderPixel(t, music, 1.6f) + new System.Numerics.Vector2(0, 300));
        t.Host.Step();
        Assert.Equal(100, t.Sound.getMusicVolume());
        Assert.False(music.IsPressed);
        Assert.Equal(100, t.Prefs.GetInt("musicvolume"));

        // The keys: left and right move the focused slider by ten and stop at its ends; up and down move the focus.
        for (int i = 0; i < 20 && Focused(t) != "Slider_Effects"; i++) Key(t, Engine.Input.Key.Tab);
        Assert.Equal("Slider_Effects", Focused(t));
        Key(t, Engine.Input.Key.Left);
        Key(t, Engine.Input.Key.Left);
        Assert.Equal(80, t.Sound.getEffectsVolume());
        // From 80 the first two presses reach 90 and 100; the other two must change nothing.
        for (int i = 0; i < 4; i++) Key(t, Engine.Input.Key.Right);
        Assert.Equal(100, effects.Value);
        Assert.Equal(100, t.Prefs.GetInt("effectsvolume"));
        Key(t, Engine.Input.Key.Down);
        Assert.NotEqual("Slider_Effects", Focused(t));
        // The drag left music at 100, so neither the keys meant for the effects slider nor the
        // move of the focus touched it.
        Assert.Equal(100, t.Sound.getMusicVolume());
    }
}
