/*
 * Walks the flat menus the way a player does and checks which screens show, what the run
 * controller does and which preferences are stored. Most tests build a host, tap widgets by their
 * path, and compare the visible screens against an exact list. Leaving a run reloads the scene, so
 * those tests count scene loads and then look at the fresh scene. Menu style tests pass no front
 * end to the host, which leaves the stored preference to decide between the 3D and the flat menus.
 */
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Scenes;
using static Trailblaze.Game.UiOverlay.OverlayMenuScript;

namespace Trailblaze.Game.Tests.UiOverlay;

public class OverlayMenuTests
{
    /// <summary>
    /// Paths of the screens that OnlyShown inspects; a screen that is not listed here can be open
    /// without a test noticing.
    /// </summary>
    private static readonly string[] Screens =
    {
        "MainMenu", "PauseMenu", "GameOverMenu", "InstructionsMenu", "SettingsMenu", "MissionsMenu", "AchievementsMenu",
        "Shop/ShopHome", "Shop/ShopCostumes", "Shop/ShopIAPs", "Shop/ShopPowerups", "Shop/ShopUtilities", "RecordsMenu",
    };

    /// <summary>
    /// Demands an exact match: each listed screen must be shown if named and hidden if not. Called
    /// without names, it requires that none of them is shown.
    /// </summary>
    private static void OnlyShown(OverlayTestHost h, params string[] shown)
    {
        foreach (var s in Screens) Assert.True(h.Shown(s) == shown.Contains(s), $"{s} shown: {h.Shown(s)}");
    }

    [Fact]
    public void The_scene_starts_on_the_main_menu_with_the_hud_hidden_and_the_animator_runner()
    {
        using var h = new OverlayTestHost();
        OnlyShown(h, "MainMenu");
        Assert.False(h.Shown("HUDGroup"));
        Assert.False(h.Shown("Text_PauseCounter"));
        // MenuGroup is the root of the 3D menus, so its absence shows that the flat front end was
        // built instead.
        Assert.Null(h.Scene.Find("MenuGroup"));
        Assert.False(h.Run.isCustomMenuEnabled());
        Assert.True(h.Runner.isStateAnimEnabled());
        Assert.Equal(OverlayMenus.MainMenu, h.Menus.getCurrentMenu());
    }

    /// <summary>
    /// Each case gives the taps that lead to a screen, the screen, its home button and where that
    /// leads. Shop pages go back to the shop's home, not to the main menu. The second round repeats
    /// only the last tap, because the screen gone back to is the one that holds that button.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MainMenu/Button_Instructions" }, "InstructionsMenu", "InstructionsMenu/Button_Home", "MainMenu")]
    [InlineData(new[] { "MainMenu/Button_Settings" }, "SettingsMenu", "SettingsMenu/Button_Home", "MainMenu")]
    [InlineData(new[] { "MainMenu/Button_Missions" }, "MissionsMenu", "MissionsMenu/Button_Home", "MainMenu")]
    [InlineData(new[] { "MainMenu/Button_Achievements" }, "AchievementsMenu", "AchievementsMenu/Button_Home", "MainMenu")]
    [InlineData(new[] { "MainMenu/Button_Records" }, "RecordsMenu", "RecordsMenu/Button_Home", "MainMenu")]
    [InlineData(new[] { "MainMenu/Button_Shop" }, "Shop/ShopHome", "Shop/ShopHome/Button_Home", "MainMenu")]
    [InlineData(new[] { "MainMenu/Button_Shop", "Shop/ShopHome/Button_Costumes" }, "Shop/ShopCostumes", "Shop/ShopCostumes/Button_Home", "Shop/ShopHome")]
    [InlineData(new[] { "MainMenu/Button_Shop", "Shop/ShopHome/Button_Coins" }, "Shop/ShopIAPs", "Shop/ShopIAPs/Button_Home", "Shop/ShopHome")]
    [InlineData(new[] { "MainMenu/Button_Shop", "Shop/ShopHome/Button_Powerups" }, "Shop/ShopPowerups", "Shop/ShopPowerups/Button_Home", "Shop/ShopHome")]
    [InlineData(new[] { "MainMenu/Button_Shop", "Shop/ShopHome/Button_Utilities" }, "Shop/ShopUtilities", "Shop/ShopUtilities/Button_Home", "Shop/ShopHome")]
    public void Each_button_shows_its_screen_and_hides_its_own_and_home_or_the_back_key_goes_back(string[] taps, string opened, string home, string back)
    {
        using var h = new OverlayTestHost();
        foreach (var t in taps) h.Tap(t);
        OnlyShown(h, opened);
        h.Tap(home);
        OnlyShown(h, back);

        // Escape (or the pad's B) goes back the same way.
        h.Tap(taps[^1]);
        OnlyShown(h, opened);
        h.Input.KeyTap(Trailblaze.Engine.Input.Key.Back);
        h.Host.RunFrames(3);
        OnlyShown(h, back);
    }

    /// <summary>
    /// ShowMenu does not close what was open, so callers that want one screen must call CloseMenu
    /// as well. Closing a screen that is not the current one leaves the current one as it was.
    /// </summary>
    [Fact]
    public void Showing_a_screen_adds_it_and_only_shop_pages_refresh_their_currency_header()
    {
        using var h = new OverlayTestHost();
        // The purse starts at 1000 here, so the header must read 1234 once its page is shown.
        h.Run.alterCurrencyCount(234);
        h.Menus.ShowMenu(OverlayMenus.SettingsMenu);
        OnlyShown(h, "MainMenu", "SettingsMenu");
        Assert.Equal(OverlayMenus.SettingsMenu, h.Menus.getCurrentMenu());

        h.Menus.ShowMenu(OverlayMenus.ShopPowerups);
        Assert.Equal("1234", h.Text("Shop/ShopPowerups/Text_Currency"));
        // The utilities page has not been shown yet, so its header still holds its initial 0.
        Assert.Equal("0", h.Text("Shop/ShopUtilities/Text_Currency"));
        h.Menus.CloseMenu(OverlayMenus.MainMenu);
        Assert.Equal(OverlayMenus.ShopPowerups, h.Menus.getCurrentMenu());
        OnlyShown(h, "SettingsMenu", "Shop/ShopPowerups");
    }

    [Fact]
    public void Play_starts_the_run_with_the_hud_and_pause_brings_up_the_pause_screen()
    {
        using var h = new OverlayTestHost();
        h.LaunchRun();
        // No names are passed: during a run none of the menu screens may be left up.
        OnlyShown(h);
        Assert.True(h.Shown("HUDGroup"));
        Assert.False(h.Run.isGamePaused());
        // The menu script is switched off while the run goes on and switched on again by the
        // pause.
        Assert.False(h.Menus.Enabled);

        h.Tap("HUDGroup/Button_Pause");
        h.Host.Step();
        OnlyShown(h, "PauseMenu");
        Assert.False(h.Shown("HUDGroup"));
        Assert.True(h.Run.isGamePaused());
        Assert.True(h.Menus.Enabled);
        Assert.Equal(OverlayMenus.PauseMenu, h.Menus.getCurrentMenu());
    }

    /// <summary>
    /// Both buttons must cause exactly one scene load. The count is read just before each tap, so
    /// that loads from earlier steps do not blur the result.
    /// </summary>
    [Fact]
    public void Home_on_the_pause_and_game_over_screens_only_asks_the_run_controller_which_reloads()
    {
        using var h = new OverlayTestHost();
        h.OpenPause();
        int loads = h.Host.World.Scenes.LoadCount;
        var pause = h.At("PauseMenu/Button_Home").GetComponent<Widget>()!;
        // The tap goes straight to the input at the button's pixel and is followed by a single
        // step, so the reload has to come within that one frame.
        h.Input.Tap(h.Root.PixelOf(pause));
        h.Host.Step();
        Assert.Equal(loads + 1, h.Host.World.Scenes.LoadCount);
        OnlyShown(h, "MainMenu"); // the fresh scene

        h.LaunchRun();
        // Brings up the game over screen directly, without having to make the runner fall.
        h.Run.setupDeathMenu();
        h.Host.RunFrames(3);
        OnlyShown(h, "GameOverMenu");
        loads = h.Host.World.Scenes.LoadCount;
        h.Input.Tap(h.Root.PixelOf(h.At("GameOverMenu/Button_Home").GetComponent<Widget>()!));
        h.Host.Step();
        Assert.Equal(loads + 1, h.Host.World.Scenes.LoadCount);
    }

    /// <summary>
    /// The same path is taken with three input devices. Play again must load once and go straight
    /// into a run, while Main menu from the following game over screen must load and stay paused on
    /// the menu.
    /// </summary>
    [Theory]
    [InlineData("pointer")]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void Play_again_on_the_game_over_screen_reloads_and_starts_the_next_run_while_main_menu_waits_on_the_menu(string how)
    {
        using var h = new OverlayTestHost();
        h.LaunchRun();
        h.Run.setupDeathMenu();
        h.Host.RunFrames(3);
        OnlyShown(h, "GameOverMenu");
        int loads = h.Host.World.Scenes.LoadCount;
        switch (how)
        {
            case "pointer": h.Tap("GameOverMenu/Button_PlayAgain"); break;
            default:
                // The run was started with the pointer, so the first press only brings the focus back: on the
                // screen's first choice; the second presses it.
                Action press = how == "keyboard" ? () => h.Input.KeyTap(Trailblaze.Engine.Input.Key.Enter)
                    : () => h.Input.PadTap(Trailblaze.Engine.Input.PadButton.A);
                press();
                h.Host.RunFrames(2);
                Assert.Equal("Button_PlayAgain", h.Root.Focused?.SceneObject.Name);
                // The first press must not have reloaded anything yet; it only placed the focus.
                Assert.Equal(loads, h.Host.World.Scenes.LoadCount);
                press();
                break;
        }
        // A higher load count alone is not enough, since a fresh scene starts paused on the menu;
        // the run must also be under way.
        Assert.True(h.Host.RunUntil(() => h.Host.World.Scenes.LoadCount > loads && !h.Run.isGamePaused(), 10));
        Assert.False(h.Shown("MainMenu"));
        Assert.True(h.Shown("HUDGroup"));
        // The object that carries the wish to play again across the load must be gone, or the
        // later return to the main menu could start a run as well.
        Assert.Null(h.Scene.Find(Trailblaze.Game.Run.PlayAgainCS.ObjectName));

        h.Run.setupDeathMenu();
        h.Host.RunFrames(3);
        loads = h.Host.World.Scenes.LoadCount;
        h.Tap("GameOverMenu/Button_Home");
        h.Host.RunFrames(5);
        Assert.Equal(loads + 1, h.Host.World.Scenes.LoadCount);
        OnlyShown(h, "MainMenu");
        Assert.True(h.Run.isGamePaused());
    }

    /// <summary>
    /// The countdown is measured from a start time cut down to a whole second, so the real wait
    /// depends on when Resume was pressed. Pressed at 7.9 s it counts from 7 and ends at about 10,
    /// a wait of little more than two seconds.
    /// </summary>
    [Fact]
    public void Resume_counts_down_from_the_whole_second_and_goes_on_three_seconds_after_it()
    {
        using var h = new OverlayTestHost();
        h.OpenPause();
        h.Tap("PauseMenu/Button_Resume");
        Assert.False(h.Shown("PauseMenu"));
        h.StepFixed();
        Assert.True(h.Shown("Text_PauseCounter"));
        float start = OverlayTestHost.Field<float>(h.Menus, "iResumeGameStartTime");
        // The start is taken from the time one fixed step of 0.02 s earlier: with the last step at
        // 5.00 the value is 4.98, cut to 4.
        Assert.Equal(MathF.Truncate(LastFixed(h) - 0.02f), start);
        var seen = new List<string>();
        while (h.Shown("Text_PauseCounter"))
        {
            float e = LastFixed(h) - start;
            // The label is four minus the elapsed time, rounded: 0.3 s gives 3.7 and shows 4, 1.6
            // s gives 2.4 and shows 2, and 2.9 s gives 1.1 and shows 1.
            Assert.Equal(((int)MathF.Round(4f - e)).ToString(), h.Text("Text_PauseCounter"));
            // Keeps a text only when it differs from the one before; the count is tested first
            // because an empty list has no last entry.
            if (seen.Count == 0 || seen[^1] != h.Text("Text_PauseCounter")) seen.Add(h.Text("Text_PauseCounter"));
            Assert.True(h.Run.isGamePaused());
            h.StepFixed();
        }
        float ended = LastFixed(h) - start;
        // The end may overshoot three seconds by at most one fixed step.
        Assert.InRange(ended, 3f, 3.02f);
        Assert.Equal("1", seen[^1]);
        Assert.Equal("", h.Text("Text_PauseCounter"));
        // The counter is cleared first; the run itself is checked after one more frame.
        h.Host.Step();
        Assert.False(h.Run.isGamePaused());
        Assert.True(h.Shown("HUDGroup"));
        Assert.False(h.Menus.Enabled);
    }

    /// <summary>
    /// Game time at the latest fixed step, computed from the step count rather than from the frame
    /// clock.
    /// </summary>
    private static float LastFixed(OverlayTestHost h) => h.Host.World.Time.FixedStepCount * h.Host.World.Time.FixedDeltaTime;

    /// <summary>
    /// A stored 1 stands for sound on, music on and swipe; a stored 0 for sound off, music off and
    /// gyro. The preferences are filled before the host is built, so the scene starts with them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "On", "On", "Swipe")]
    [InlineData(0, 0, 0, "Off", "Off", "Gyro")]
    public void Settings_toggles_start_from_the_choices_in_force(int sound, int music, int controls, string soundOn, string musicOn, string controlOn)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("soundkey", sound);
        prefs.SetInt("musickey", music);
        prefs.SetInt("ControlsType", controls);
        using var h = new OverlayTestHost(prefs);
        h.Tap("MainMenu/Button_Settings");
        h.Host.Step();
        Assert.True(Toggle(h, "Sound/" + soundOn).IsChecked);
        Assert.False(Toggle(h, "Sound/" + (soundOn == "On" ? "Off" : "On")).IsChecked);
        Assert.True(Toggle(h, "Music/" + musicOn).IsChecked);
        Assert.True(Toggle(h, "ControlType/" + controlOn).IsChecked);
        Assert.False(Toggle(h, "ControlType/" + (controlOn == "Swipe" ? "Gyro" : "Swipe")).IsChecked);
        // The flat style may show as checked only if a menu style has been stored; an unchecked
        // option passes either way.
        Assert.True(Toggle(h, "MenuStyle/Overlay").IsChecked == false || h.Prefs.HasKey(MenuStyle.Key));
    }

    private static OverlayToggle Toggle(OverlayTestHost h, string path) => h.At("SettingsMenu/" + path).GetComponent<OverlayToggle>()!;

    /// <summary>
    /// Each choice must reach both the running game and the stored preferences. Tapping the option
    /// already in force must neither clear it nor switch to the other one.
    /// </summary>
    [Fact]
    public void Checking_an_option_applies_and_keeps_it_and_unchecking_does_nothing()
    {
        using var h = new OverlayTestHost();
        h.Tap("MainMenu/Button_Settings");
        h.Host.Step();
        h.Tap("SettingsMenu/Sound/Off");
        Assert.False(h.Sound.isSoundEnabled());
        Assert.Equal(0, h.Prefs.GetInt("soundkey"));
        Assert.False(Toggle(h, "Sound/On").IsChecked);

        h.Tap("SettingsMenu/Music/Off");
        Assert.False(h.Sound.isMusicEnabled());
        Assert.Equal(0, h.Prefs.GetInt("musickey"));
        h.Tap("SettingsMenu/Music/On");
        Assert.True(h.Sound.isMusicEnabled());

        h.Tap("SettingsMenu/ControlType/Gyro");
        Assert.False(h.Runner.isSwipeControlEnabled());
        Assert.Equal(0, h.Prefs.GetInt("ControlsType"));
        h.Tap("SettingsMenu/ControlType/Gyro");   // already checked: stays, nothing changes
        Assert.True(Toggle(h, "ControlType/Gyro").IsChecked);
        Assert.False(h.Runner.isSwipeControlEnabled());
    }

    /// <summary>
    /// The option is recognised by its object's name. The On toggle renamed to Loud therefore turns
    /// the sound off, so renaming these objects in the scene changes what they do.
    /// </summary>
    [Fact]
    public void A_toggle_with_another_name_stands_for_the_other_option()
    {
        using var h = new OverlayTestHost();
        h.At("SettingsMenu/Sound/On").Name = "Loud";
        h.Tap("MainMenu/Button_Settings");
        h.Host.Step();
        h.Tap("SettingsMenu/Sound/Loud");
        Assert.False(h.Sound.isSoundEnabled());
    }

    [Fact]
    public void The_menu_style_chosen_in_either_front_end_is_the_scene_a_reload_returns_to()
    {
        var prefs = new PreferencesStore();
        using (var h = new OverlayTestHost(prefs, frontEnd: null))
        {
            Assert.NotNull(h.Scene.Find("MenuGroup"));                 // nothing stored: the 3D menus
            // Stored while the 3D scene is running; the choice takes effect through the reload
            // asked for on the next line.
            MenuStyle.Store(prefs, MenuStyle.Style.Overlay);
            h.Run.procesClicksDeathMenu(Trailblaze.Game.UiWorld.MenuScriptCS.GameOverMenuEvents.Back);
            h.Host.Step();
            Assert.NotNull(h.Scene.Find("UI Root (2D)"));
            Assert.Null(h.Scene.Find("MenuGroup"));

            h.Tap("MainMenu/Button_Settings");
            h.Host.Step();
            Assert.True(Toggle(h, "MenuStyle/Overlay").IsChecked);
            h.Tap("SettingsMenu/MenuStyle/World");
            Assert.Equal(MenuStyle.Style.World, MenuStyle.Stored(prefs));
            Assert.NotNull(h.Scene.Find("UI Root (2D)"));              // applied at the next load, not at once
            h.Run.processClicksPauseMenu(Trailblaze.Game.UiWorld.MenuScriptCS.PauseMenuEvents.MainMenu);
            h.Host.Step();
            Assert.NotNull(h.Scene.Find("MenuGroup"));
        }
        // 7 is no known style, and reading it must fall back to the 3D menus.
        prefs.SetInt(MenuStyle.Key, 7);
        Assert.Equal(MenuStyle.Style.World, MenuStyle.Stored(prefs));
    }

    [Fact]
    public void Ball_arena_opens_the_arena_and_its_way_back_is_the_overlay_runner()
    {
        var prefs = new PreferencesStore();
        MenuStyle.Store(prefs, MenuStyle.Style.Overlay);   // the player's choice, as the game keeps it
        // The arena lies outside the runner scene, so this host is asked for all scenes.
        using var h = new OverlayTestHost(prefs, frontEnd: null, allScenes: true);
        h.Tap("MainMenu/Button_BallArena");
        h.Host.Step();
        Assert.Equal(Trailblaze.Game.Arena.ArenaScenes.MenuScene, h.Scene.Name);
        // The call reports that a return was possible; the runner scene is there only after the
        // next step.
        Assert.True(Trailblaze.Game.Arena.ArenaGate.ReturnToRunner(h.Scene));
        h.Host.Step();
        Assert.Equal(RunnerScene.Name, h.Scene.Name);
        Assert.NotNull(h.Scene.Find("UI Root (2D)"));
    }

    [Fact]
    public void The_3d_settings_offer_the_menu_style_too()
    {
        var prefs = new PreferencesStore();
        using var h = new OverlayTestHost(prefs, frontEnd: null);
        var menus = h.Obj("MenuGroup").GetComponent<Trailblaze.Game.UiWorld.MenuScriptCS>()!;
        // The settings are opened by closing and showing menus directly, since this test is about
        // the style buttons and not the way to them.
        menus.CloseMenu((int)Trailblaze.Game.UiWorld.MenuScriptCS.MenuIDs.MainMenu);
        menus.ShowMenu((int)Trailblaze.Game.UiWorld.MenuScriptCS.MenuIDs.SettingsMenu);
        h.Host.Step();
        const string style = "MenuGroup/Settings/MenuStyle/";
        // In the 3D menus the chosen radio button is the one whose foreground renderer is enabled.
        Assert.True(h.Obj(style + "Button_World/RadioButton_Foreground").GetComponent<Trailblaze.Engine.Rendering.MeshRenderer>()!.Enabled);
        var camera = h.Obj("HUDMainGroup/HUDCamera").GetComponent<Trailblaze.Engine.Rendering.Camera>()!;
        // These buttons are objects in the 3D scene, so the place to press is found by projecting
        // the button's position through the HUD camera.
        var p = camera.WorldToScreenPoint(h.Obj(style + "Button_Overlay/RadioButton_Background").Transform.Position);
        h.Input.PointerDown(new System.Numerics.Vector2(p.X, p.Y));
        h.Host.Step();
        h.Input.PointerUp();
        h.Host.RunFrames(3);
        Assert.Equal(MenuStyle.Style.Overlay, MenuStyle.Stored(prefs));
        Assert.True(h.Obj(style + "Button_Overlay/RadioButton_Foreground").GetComponent<Trailblaze.Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.False(h.Obj(style + "Button_World/RadioButton_Foreground").GetComponent<Trailblaze.Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.True(h.Obj("Player").GetComponent<Trailblaze.Game.Player.ControllerScriptCS>()!.isSwipeControlEnabled()); // nothing else changed

        h.Run.procesClicksDeathMenu(Trailblaze.Game.UiWorld.MenuScriptCS.GameOverMenuEvents.Play);
        h.Host.Step();
        Assert.NotNull(h.Scene.Find("UI Root (2D)"));
    }

    /// <summary>
    /// The settings screen is not opened here: its toggles are collected while it is hidden. The
    /// same caption colour has to stand out against both the unchecked and the checked fill.
    /// </summary>
    [Fact]
    public void Settings_choices_read_whether_checked_or_not()
    {
        using var h = new OverlayTestHost();
        var toggles = new List<OverlayToggle>();
        h.At("SettingsMenu").GetComponentsInChildren(toggles);
        // Without this, an empty list would let the loop pass with nothing checked.
        Assert.NotEmpty(toggles);
        foreach (var t in toggles)
        {
            var ink = t.SceneObject.Transform.Find("Label")!.Owner.GetComponent<OverlayLabel>()!.Color;
            // Three to one is the least contrast at which a caption of this size still reads at a glance.
            Assert.True(Contrast(ink, t.Color) >= 3f, $"{t.SceneObject.Name} unchecked: {Contrast(ink, t.Color):0.0}");
            Assert.True(Contrast(ink, t.CheckedColor) >= 3f, $"{t.SceneObject.Name} checked: {Contrast(ink, t.CheckedColor):0.0}");
        }
    }

    /// <summary>
    /// Ratio of the lighter to the darker luminance, each raised by 0.05, so the order of the
    /// arguments does not matter. Equal colours give 1, and black against white gives 1.05 / 0.05 =
    /// 21.
    /// </summary>
    private static float Contrast(Trailblaze.Engine.Rendering.Color a, Trailblaze.Engine.Rendering.Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Undoes the sRGB curve of each channel before weighting it, since the weights hold for linear
    /// light. They add up to 1, so white gives 1 and black 0. Alpha is not taken into account.
    /// </summary>
    private static float Luminance(Trailblaze.Engine.Rendering.Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }
}
