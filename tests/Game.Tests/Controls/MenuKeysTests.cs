/*
 * Drives the world-space menus, shop, settings and controls page through scripted keys, pad
 * buttons and pointer moves. The helpers send one input, run frames and read the focused button's
 * name from MenuFocusCS, and the tests walk from page to page that way. Results are checked in the
 * scene, in the sound manager and in the PreferencesStore. Tests about stored values create the
 * store themselves, either to fill it before the host starts or to pass it on to a later host as a
 * restart.
 */
using System.Numerics;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.UiWorld;
using Trailblaze.Game.Tests.UiWorld;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>The world-space menus, shop and settings driven by the keyboard or a gamepad alone.</summary>
public class MenuKeysTests
{
    private static MenuFocusCS Focus(MenuTestHost t) => t.Obj("MenuGroup").GetComponent<MenuFocusCS>()!;

    /// <summary>
    /// Null means that no button shows the focus, as during a run or after the mouse has taken
    /// over.
    /// </summary>
    private static string? Focused(MenuTestHost t) => Focus(t).getFocusedButton()?.Name;

    /// <summary>
    /// Runs two frames per tap, so focus and pages are read one frame after the tap was taken in.
    /// The method shares its name with the Key enum, which is why expressions in this class write
    /// Engine.Input.Key.
    /// </summary>
    private static void Key(MenuTestHost t, Key k)
    {
        t.Input.KeyTap(k);
        t.Host.Step();
        t.Host.Step();
    }

    private static void Pad(MenuTestHost t, PadButton b)
    {
        t.Input.PadTap(b);
        t.Host.Step();
        t.Host.Step();
    }

    /// <summary>Moves the focus with a key until it rests on the named button.</summary>
    private static void FocusOn(MenuTestHost t, string name, Key with = Engine.Input.Key.Tab)
    {
        // Presses nothing if the button already has the focus. After twelve presses the loop gives
        // up and the assertion reports where the focus ended.
        for (int i = 0; i < 12 && Focused(t) != name; i++) Key(t, with);
        Assert.Equal(name, Focused(t));
    }

    [Fact]
    public void The_keyboard_alone_starts_a_run_from_the_main_menu()
    {
        using var t = new MenuTestHost();
        Assert.Equal("Button_TapToPlay", Focused(t));   // the focus shows from the start
        // Tab and the arrow keys move one shared focus, so the walk mixes them on purpose and ends
        // where it began.
        Key(t, Engine.Input.Key.Down);
        Assert.Equal("Button_Daily", Focused(t));
        Key(t, Engine.Input.Key.Tab);
        Assert.Equal("Button_Instructions", Focused(t));
        Key(t, Engine.Input.Key.Right);
        Assert.Equal("Button_Settings", Focused(t));
        Key(t, Engine.Input.Key.Up);
        Key(t, Engine.Input.Key.Up);
        Assert.Equal("Button_TapToPlay", Focused(t));
        Key(t, Engine.Input.Key.Enter);
        Assert.False(t.Run.isGamePaused());
        Assert.Null(Focused(t));                         // nothing to focus during a run
    }

    [Fact]
    public void The_quit_question_starts_on_no_so_back_then_enter_keeps_the_game()
    {
        using var t = new MenuTestHost();
        t.BackKey();
        Assert.True(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
        Assert.Equal("Button_QuitNo", Focused(t));
        // Enter lands on NO: the panel closes and the platform receives no quit request.
        Key(t, Engine.Input.Key.Enter);
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
        Assert.False(t.Host.Platform.QuitRequested);

        // Asked again, it starts on NO again; YES is one move away.
        t.BackKey();
        Assert.Equal("Button_QuitNo", Focused(t));
        Key(t, Engine.Input.Key.Left);
        Assert.Equal("Button_QuitYes", Focused(t));
    }

    [Fact]
    public void The_keyboard_alone_buys_a_costume()
    {
        var prefs = new PreferencesStore();
        // The coins are stored before the host starts; the count falling below 5000 later shows
        // that the costume was paid for.
        prefs.SetInt("totalcoin", 5000);
        using var t = new MenuTestHost(prefs: prefs);
        FocusOn(t, "Button_Shop");
        Key(t, Engine.Input.Key.Space);
        Assert.True(t.IsUp("Shop/ShopHome"));
        Assert.Equal("Button_Costumes", Focused(t));
        Key(t, Engine.Input.Key.Enter);
        Assert.True(t.IsUp("Shop/CostumesShop"));
        FocusOn(t, "Button_Buy");
        // The costume script sits two levels above its buy button. It is fetched before Enter
        // because the purchase leaves the shop, and the focus no longer leads to the item.
        var item = Focus(t).getFocusedButton()!.Transform.Parent!.Parent!.Owner.GetComponent<ShopCostumeScriptCS>()!;
        Key(t, Engine.Input.Key.Enter);
        Assert.True(item.isCostumeOwned());
        Assert.True(t.Run.getCurrencyCount() < 5000);
        Assert.True(t.IsUp("MainMenu"));                 // a purchase goes back to the main menu
    }

    [Fact]
    public void The_keyboard_alone_changes_settings_and_volumes_reach_the_sound_sources()
    {
        var prefs = new PreferencesStore();
        using var t = new MenuTestHost(prefs: prefs);
        FocusOn(t, "Button_Settings");
        Key(t, Engine.Input.Key.Enter);
        Assert.True(t.IsUp("Settings"));

        // Sound off: the radio button's background is what is pressed.
        FocusOn(t, "RadioButton_Background");
        // Several rows have a button of this name, so the row is told apart by the object two
        // levels up. Down is pressed until that is "Sound", at most twelve times.
        for (int i = 0; i < 12 && Focus(t).getFocusedButton()!.Transform.Parent!.Parent!.Owner.Name != "Sound"; i++) Key(t, Engine.Input.Key.Down);
        // Right moves to the row's other choice, the one that stores 0 when Enter presses it.
        Key(t, Engine.Input.Key.Right);
        Key(t, Engine.Input.Key.Enter);
        Assert.Equal(0, prefs.GetInt("soundkey"));
        Assert.False(t.Sound.isSoundEnabled());

        var music = t.Obj("SoundManager/Music").GetComponent<AudioSource>()!;
        // Taken before the slider moves, so the check does not depend on the scene's own level.
        // Two steps of ten take 100 to 80, and the source must then play at 0.8 of this value.
        float authored = music.Volume;
        FocusOn(t, "Slider_MusicVolume", Engine.Input.Key.Up);
        Key(t, Engine.Input.Key.Left);
        Key(t, Engine.Input.Key.Left);
        Assert.Equal(80, prefs.GetInt("musicvolume"));
        Assert.Equal(authored * 0.8f, music.Volume, 4);
        Assert.Equal("Slider_MusicVolume", Focused(t));  // left and right belong to the slider

        var effects = t.Obj("SoundManager/ButtonTap").GetComponent<AudioSource>()!;
        // Sound is switched off by now, yet the source's volume still has to follow the slider:
        // one step gives 90, so 0.9 of the level read here.
        float effectsAuthored = effects.Volume;
        FocusOn(t, "Slider_EffectsVolume");
        Key(t, Engine.Input.Key.Left);
        Assert.Equal(90, prefs.GetInt("effectsvolume"));
        Assert.Equal(effectsAuthored * 0.9f, effects.Volume, 4);

        // Full-screen switch, then back to the main menu with Escape.
        FocusOn(t, "Button_FullScreen", Engine.Input.Key.Tab);
        Key(t, Engine.Input.Key.Enter);
        Assert.True(t.Host.Platform.IsFullScreen);
        t.BackKey();
        Assert.True(t.IsUp("MainMenu"));
    }

    [Fact]
    public void Stored_volumes_are_applied_at_start_up()
    {
        var prefs = new PreferencesStore();
        // One middle value and one zero: 0 must silence the source completely while the separate
        // sound switch stays on.
        prefs.SetInt("musicvolume", 50);
        prefs.SetInt("effectsvolume", 0);
        using var t = new MenuTestHost(prefs: prefs);
        Assert.Equal(50, t.Sound.getMusicVolume());
        Assert.Equal(0f, t.Obj("SoundManager/Footsteps").GetComponent<AudioSource>()!.Volume);
        Assert.True(t.Sound.isSoundEnabled());           // the switches stay as they were
    }

    [Fact]
    public void A_gamepad_alone_plays_pauses_and_resumes()
    {
        using var t = new MenuTestHost();
        // A presses the button that has the focus from the start, so no move is needed to launch
        // the run.
        Pad(t, PadButton.A);
        Assert.False(t.Run.isGamePaused());
        t.Host.RunSeconds(0.5f);
        Pad(t, PadButton.DPadRight);
        Assert.Equal(1, t.Runner.getCurrentLane());
        Pad(t, PadButton.Start);
        Assert.True(t.IsUp("PauseMenu"));
        Assert.Equal("Button_Resume", Focused(t));
        // B on the pause page resumes through the countdown, so the run is only free again some
        // time later; the wait is bounded.
        Pad(t, PadButton.B);
        t.Host.Step();
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 4 * 60));
    }

    [Fact]
    public void Keys_are_rebound_on_the_controls_page_taken_keys_move_and_defaults_restore()
    {
        // One store serves three hosts in turn: the first rebinds, the second plays with the
        // stored key, the third restores the defaults.
        var prefs = new PreferencesStore();
        using (var t = new MenuTestHost(prefs: prefs))
        {
            FocusOn(t, "Button_Settings");
            Key(t, Engine.Input.Key.Enter);
            FocusOn(t, "Button_Controls");
            Key(t, Engine.Input.Key.Enter);
            Assert.True(t.IsUp("Controls"));
            var page = t.Obj("MenuGroup/Controls").GetComponent<ControlsPageCS>()!;

            FocusOn(t, "Button_JUMP");
            Key(t, Engine.Input.Key.Enter);
            Assert.True(page.isCapturingKey());
            // Space normally presses the focused button. While a key is being captured it has to
            // become the binding instead.
            Key(t, Engine.Input.Key.Space);
            Assert.Equal((int)Engine.Input.Key.Space, prefs.GetInt("keybind_jump"));
            Assert.Equal("SPACE", t.Obj("MenuGroup/Controls/Rows/Button_JUMP/Text_Key").GetComponent<Engine.Rendering.TextLabel>()!.Text);

            // D belongs to RIGHT: it moves to LEFT, and RIGHT takes LEFT's old key.
            FocusOn(t, "Button_LEFT", Engine.Input.Key.Up);
            Key(t, Engine.Input.Key.Enter);
            Key(t, Engine.Input.Key.D);
            // LEFT had A and RIGHT had D. After the swap LEFT has D and RIGHT has A, so neither
            // action is left without a key.
            Assert.Equal(Engine.Input.Key.D, ControlBindings.KeyFor(prefs, ControlAction.Left));
            Assert.Equal(Engine.Input.Key.A, ControlBindings.KeyFor(prefs, ControlAction.Right));
            Assert.Contains("moved from RIGHT to LEFT", t.Obj("MenuGroup/Controls/Text_Notice").GetComponent<Engine.Rendering.TextLabel>()!.Text);

            // Escape while waiting keeps the key and stays on the page.
            Key(t, Engine.Input.Key.Enter);
            // The focus stayed on LEFT, so the Enter above began another capture. Back ends only
            // that capture; with none running it leaves the page, as at the end of this test.
            t.BackKey();
            Assert.Equal(Engine.Input.Key.D, ControlBindings.KeyFor(prefs, ControlAction.Left));
            Assert.True(t.IsUp("Controls"));
        }

        // After a restart the new jump key jumps.
        using (var t = new MenuTestHost(prefs: prefs))
        {
            // Enter on the first focused button starts the run, and the short run time comes
            // before the jump key is tried.
            Key(t, Engine.Input.Key.Enter);
            t.Host.RunSeconds(0.5f);
            Key(t, Engine.Input.Key.Space);
            Assert.True(t.Runner.isInAir());
        }

        using (var t = new MenuTestHost(prefs: prefs))
        {
            FocusOn(t, "Button_Settings");
            Key(t, Engine.Input.Key.Enter);
            FocusOn(t, "Button_Controls");
            Key(t, Engine.Input.Key.Enter);
            FocusOn(t, "Button_Defaults");
            Key(t, Engine.Input.Key.Enter);
            // Jump was on Space and LEFT on D in the store, so both checks need the defaults to
            // replace stored keys.
            Assert.Equal(Engine.Input.Key.W, ControlBindings.KeyFor(prefs, ControlAction.Jump));
            Assert.Equal(Engine.Input.Key.A, ControlBindings.KeyFor(prefs, ControlAction.Left));
            t.BackKey();
            Assert.True(t.IsUp("Settings"));
        }
    }

    [Fact]
    public void Buttons_look_hovered_under_the_pointer_and_pressed_while_held()
    {
        using var t = new MenuTestHost();
        var button = t.Obj("MenuGroup/MainMenu/Buttons/Button_Shop");
        // Each pointer event is followed by a frame before the button's look is read.
        t.Input.PointerMove(t.PixelOf("MenuGroup/MainMenu/Buttons/Button_Shop"));
        t.Host.Step();
        Assert.True(Focus(t).looksHovered(button));
        t.Input.PointerDown(t.PixelOf("MenuGroup/MainMenu/Buttons/Button_Shop"));
        t.Host.Step();
        Assert.True(Focus(t).looksPressed(button));
        Assert.Null(Focused(t));                          // the mouse took over: no keyboard focus shown
        t.Input.PointerUp();
        t.Host.Step();
        Assert.False(Focus(t).looksPressed(button));
    }

    [Fact]
    public void The_mouse_drags_a_volume_slider()
    {
        var prefs = new PreferencesStore();
        using var t = new MenuTestHost(prefs: prefs);
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        const string track = "MenuGroup/Settings/Extras/Slider_MusicVolume";
        var centre = t.PixelOf(track);
        // A point 36 units right of the track's centre is the right end of the knob's travel.
        var end = t.HudCamera.WorldToScreenPoint(t.Obj(track).Transform.Position + new Vector3(36f, 0, 0));
        // Mirrors the right end about the centre: with the centre at x 400 and the end at 500, 500
        // - 2 * 100 gives 300. A press there must set 0, and the centre 50.
        t.Input.PointerDown(new Vector2(end.X, end.Y) - new Vector2(2f * (end.X - centre.X), 0));   // the left end
        t.Host.Step();
        Assert.Equal(0, t.Sound.getMusicVolume());
        t.Input.PointerMove(centre);
        t.Host.Step();
        Assert.Equal(50, t.Sound.getMusicVolume());
        t.Input.PointerUp();
        t.Host.Step();
        // The right end would set 100 if the drag were still live, so a stored 50 proves that the
        // release ended it.
        t.Input.PointerMove(new Vector2(end.X, end.Y));
        t.Host.Step();
        Assert.Equal(50, prefs.GetInt("musicvolume"));   // released: the pointer no longer moves it
    }
}
