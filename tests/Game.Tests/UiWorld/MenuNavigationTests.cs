/*
 * Drives the menus through taps and the back key and checks which menu is up, whether the run is
 * paused and whether the scene was reloaded. Menus and the HUD are hidden by height: 0 is in view
 * and 1000 is parked out of sight. A pick takes two passes, one that sees the release and one that
 * acts on it, so tests that send raw input must run enough frames before they look. A reload is
 * detected by comparing the scene object from before and after.
 */
using System.Numerics;

namespace Trailblaze.Game.Tests.UiWorld;

public class MenuNavigationTests
{
    private static readonly string[] AllMenus =
        { "MainMenu", "PauseMenu", "GameOver", "Instructions", "Settings", "Shop", "MissionsMenu", "AchievementsMenu" };

    [Fact]
    public void Scene_start_shows_only_the_main_menu_and_hides_the_hud_and_countdown()
    {
        using var t = new MenuTestHost();
        // Exactly one menu may be at height 0. The countdown and the quit panel are hidden
        // differently, by a disabled label and an inactive object, and so are checked on their own
        // below.
        foreach (var menu in AllMenus)
            Assert.Equal(menu == "MainMenu" ? 0f : 1000f, t.Height("MenuGroup/" + menu));
        Assert.Equal(1000f, t.Height("HUDMainGroup/HUDGroup"));
        Assert.False(t.Obj("HUDMainGroup/HUDPauseCounter").GetComponent<Trailblaze.Engine.Rendering.TextLabel>()!.Enabled);
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
        Assert.True(t.Menus.Enabled);
    }

    [Theory]
    [InlineData("Button_Instructions", "Instructions")]
    [InlineData("Button_Settings", "Settings")]
    [InlineData("Button_Missions", "MissionsMenu")]
    [InlineData("Button_Achievements", "AchievementsMenu")]
    public void Main_menu_buttons_open_their_menu_and_back_returns(string button, string menu)
    {
        using var t = new MenuTestHost();
        t.Tap("MenuGroup/MainMenu/Buttons/" + button);
        Assert.True(t.IsUp(menu));
        Assert.Equal(1000f, t.Height("MenuGroup/MainMenu"));
        Assert.Equal(1000f, t.Height("HUDMainGroup/HUDGroup"));

        t.Tap($"MenuGroup/{menu}/Buttons/Button_Back");
        Assert.True(t.IsUp("MainMenu"));
        Assert.Equal(1000f, t.Height("MenuGroup/" + menu));

        // The back key does the same as the menu's Back button.
        t.Tap("MenuGroup/MainMenu/Buttons/" + button);
        t.BackKey();
        Assert.True(t.IsUp("MainMenu"));
        Assert.Equal(1000f, t.Height("MenuGroup/" + menu));
    }

    [Fact]
    public void Tap_to_play_starts_the_run_shows_the_hud_and_switches_the_menus_off()
    {
        using var t = new MenuTestHost();
        // Pins the state before the tap, so that the unpaused check further down proves a change.
        Assert.True(t.Run.isGamePaused());
        t.Tap("MenuGroup/MainMenu/Buttons/Button_TapToPlay");
        Assert.Equal(1000f, t.Height("MenuGroup/MainMenu"));
        Assert.Equal(0f, t.Height("HUDMainGroup/HUDGroup"));
        Assert.False(t.Menus.Enabled);
        Assert.False(t.Run.isGamePaused());
        // -1 means that no menu is current. The field is looked up by its name in a string, so
        // renaming it breaks this test at run time and not when compiling.
        Assert.Equal(-1, MenuTestHost.Field<int>(t.Menus, "CurrentMenu"));
    }

    [Fact]
    public void Shop_button_hands_over_to_the_shop_and_switches_the_menus_off()
    {
        using var t = new MenuTestHost();
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Shop");
        Assert.Equal(1000f, t.Height("MenuGroup/MainMenu"));
        Assert.False(t.Menus.Enabled);
        // Unlike tap to play, which also switches the menus off, opening the shop must leave the
        // run paused.
        Assert.True(t.Run.isGamePaused());
    }

    [Fact]
    public void Pick_needs_press_and_release_and_happens_on_the_pass_after_the_release()
    {
        using var t = new MenuTestHost();
        var settings = t.PixelOf("MenuGroup/MainMenu/Buttons/Button_Settings");

        // Traced through: five frames with the pointer held change nothing, the first frame after
        // the release sets iTapState to 2, and the second opens Settings and returns it to 0.
        t.Input.PointerDown(settings);
        t.Host.RunFrames(5);
        Assert.True(t.IsUp("MainMenu"));          // held: nothing yet
        t.Input.PointerUp();
        t.Host.Step();
        Assert.True(t.IsUp("MainMenu"));          // release seen, pick pending
        Assert.Equal(2, MenuTestHost.Field<int>(t.Menus, "iTapState"));
        t.Host.Step();
        Assert.True(t.IsUp("Settings"));
        Assert.Equal(0, MenuTestHost.Field<int>(t.Menus, "iTapState"));
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_picks_the_one_under_the_release()
    {
        using var t = new MenuTestHost();
        t.Input.PointerDown(t.PixelOf("MenuGroup/MainMenu/Buttons/Button_Settings"));
        // This frame lets the menus see the press over Settings before the pointer moves. Without
        // it they could only ever see the later position, and the test would not cover a press
        // that changes buttons.
        t.Host.Step();
        t.Input.PointerMove(t.PixelOf("MenuGroup/MainMenu/Buttons/Button_Missions"));
        t.Host.Step();
        t.Input.PointerUp();
        // Two frames, one for the release and one for the pick.
        t.Host.RunFrames(2);
        Assert.True(t.IsUp("MissionsMenu"));
        Assert.False(t.IsUp("Settings"));
    }

    [Fact]
    public void Tap_on_a_button_plays_the_tap_sound_but_a_tap_on_nothing_changes_nothing()
    {
        using var t = new MenuTestHost();
        t.Tap(new Vector2(8, 8)); // bottom-left corner: only the dimming sheet, which has no collider
        Assert.True(t.IsUp("MainMenu"));
        Assert.False(t.MenuSoundPlaying);
        // Back at 0, so the empty tap leaves no pick pending that a later frame could carry out.
        Assert.Equal(0, MenuTestHost.Field<int>(t.Menus, "iTapState"));

        t.Tap("MenuGroup/MainMenu/Buttons/Button_Instructions");
        Assert.True(t.MenuSoundPlaying);
    }

    [Fact]
    public void Switched_off_menus_ignore_taps_and_the_back_key()
    {
        using var t = new MenuTestHost();
        t.Host.Step();
        t.Menus.setMenuScriptStatus(false);
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        t.BackKey();
        Assert.True(t.IsUp("MainMenu"));
        // On the main menu the back key would normally open this panel, so its staying closed
        // shows that the key was ignored.
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
    }

    [Fact]
    public void Pause_menu_back_reloads_the_first_scene()
    {
        using var t = new MenuTestHost();
        t.OpenPauseMenu();
        Assert.True(t.IsUp("PauseMenu"));
        var before = t.Scene;
        t.Tap("MenuGroup/PauseMenu/Buttons/Button_Back");
        // A different scene object proves a reload; merely showing the main menu again would keep
        // the old one.
        Assert.NotSame(before, t.Scene);
        Assert.True(t.IsUp("MainMenu"));
    }

    /// <summary>
    /// Play on this menu does not resume the finished run: like Back, it loads the scene afresh.
    /// </summary>
    [Theory]
    [InlineData("Button_Back")]
    [InlineData("Button_Play")]
    public void Game_over_back_and_play_reload_the_first_scene(string button)
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Run.setupDeathMenu();
        t.Host.RunFrames(3);
        Assert.True(t.IsUp("GameOver"));
        var before = t.Scene;
        t.Tap("MenuGroup/GameOver/Buttons/" + button);
        Assert.NotSame(before, t.Scene);
    }

    [Fact]
    public void Back_key_on_the_game_over_menu_reloads_the_first_scene()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Run.setupDeathMenu();
        t.Host.RunFrames(3);
        var before = t.Scene;
        t.BackKey();
        Assert.NotSame(before, t.Scene);
    }

    [Fact]
    public void Back_key_on_the_main_menu_opens_the_quit_panel_whose_buttons_answer()
    {
        using var t = new MenuTestHost();
        t.BackKey();
        Assert.True(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
        Assert.False(t.MenuSoundPlaying); // the back key plays no tap sound

        t.Tap("MenuGroup/MainMenu/QuitPanel/Button_QuitNo");
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
        // Answering no must close the panel without asking the platform to quit; the flag is
        // checked here because the yes button sets it later in the same test.
        Assert.False(t.Host.Platform.QuitRequested);
        Assert.True(t.IsUp("MainMenu"));

        t.BackKey();
        t.Tap("MenuGroup/MainMenu/QuitPanel/Button_QuitYes");
        Assert.True(t.Host.Platform.QuitRequested);
        Assert.Contains("quit done", t.Host.Log.Lines);
    }

    [Fact]
    public void While_the_quit_panel_is_up_only_its_buttons_act_and_the_back_key_closes_it()
    {
        using var t = new MenuTestHost();
        t.BackKey();
        Assert.True(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);

        // Each of these buttons would leave a trace if it acted: play would unpause the run, and
        // all three would take the main menu down.
        foreach (var button in new[] { "Button_TapToPlay", "Button_Settings", "Button_Shop" })
        {
            t.Tap("MenuGroup/MainMenu/Buttons/" + button);
            Assert.True(t.IsUp("MainMenu"), button);
            Assert.True(t.Run.isGamePaused(), button);
            Assert.True(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf, button);
        }

        t.BackKey();
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
        Assert.False(t.Host.Platform.QuitRequested);
        // Shows that the buttons answer again once the panel is closed, so the block does not
        // outlast it.
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        Assert.True(t.IsUp("Settings"));
    }

    [Fact]
    public void A_key_press_counts_once_and_only_after_its_release()
    {
        using var t = new MenuTestHost();
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        t.Input.KeyDown(Trailblaze.Engine.Input.Key.Back);
        // Several frames with the key held, to catch an action on the press or one repeated on
        // every frame.
        t.Host.RunFrames(4);
        Assert.True(t.IsUp("Settings"));
        t.Input.KeyUp(Trailblaze.Engine.Input.Key.Back);
        t.Host.RunFrames(2);
        Assert.True(t.IsUp("MainMenu"));
        // The key has already led back to the main menu, where a second count of the same press
        // would open the quit panel. The extra frames give such a late action time to show.
        t.Host.RunFrames(3);
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf); // one press, one action
    }

    [Fact]
    public void Description_operations_set_the_menu_texts()
    {
        using var t = new MenuTestHost();
        // The menus are filled while parked out of sight, so no menu has to be shown first. Three
        // different texts reveal a mix-up, which matters as two of the labels have the same name
        // and differ only in the menu above them.
        t.Menus.updatePauseMenuMissions("pause text");
        t.Menus.updateMissionsMenuMissions("missions text");
        t.Menus.updateAchievementsMenuDescription("achievements text");
        Assert.Equal("pause text", Label(t, "MenuGroup/PauseMenu/Text_MissionDescription"));
        Assert.Equal("missions text", Label(t, "MenuGroup/MissionsMenu/Text_MissionDescription"));
        Assert.Equal("achievements text", Label(t, "MenuGroup/AchievementsMenu/Text_Achievements"));
    }

    private static string Label(MenuTestHost t, string path) =>
        t.Obj(path).GetComponent<Trailblaze.Engine.Rendering.TextLabel>()!.Text;
}
