/*
 * Drives the settings menu of the world-space front end by simulated taps and checks three two-way
 * choices: music, sound and swipe or gyro control. A choice lives in three places that must agree:
 * the mark drawn on its radio button, the stored preference, and the live state of the sound
 * manager or runner. Tests open the menu through OpenSettings, tap a button's background, then
 * compare all three; others cover reopening and the tilt device note.
 */
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Tests.UiWorld;

public class MenuSettingsTests
{
    private const string Settings = "MenuGroup/Settings/";

    /// <summary>
    /// Goes through the main menu button, so the menu's own opening code runs before a test looks
    /// at the marks. Preferences must be filled in before this call, because the host is built and
    /// stepped here.
    /// </summary>
    private static MenuTestHost OpenSettings(PreferencesStore? prefs = null)
    {
        var t = new MenuTestHost(prefs: prefs);
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        Assert.True(t.IsUp("Settings"));
        return t;
    }

    /// <summary>
    /// Taps aim at the background, while the mark is only read. "Music/Button_OFF" becomes
    /// "MenuGroup/Settings/Music/Button_OFF/RadioButton_Background".
    /// </summary>
    private static string Background(string radio) => Settings + radio + "/RadioButton_Background";

    private static string Mark(string radio) => Settings + radio + "/RadioButton_Foreground";

    [Fact]
    public void Opening_the_settings_shows_the_marks_of_the_stored_choices()
    {
        // With empty preferences music, sound and swipe are all on, so storing 0 for two of the
        // three proves the marks come from the store.
        var prefs = new PreferencesStore();
        prefs.SetInt("ControlsType", 0);
        prefs.SetInt("musickey", 0);
        prefs.SetInt("soundkey", 1);
        using var t = OpenSettings(prefs);
        Assert.False(t.Shown(Mark("ControlType/Button_Swipe")));
        Assert.True(t.Shown(Mark("ControlType/Button_Gyro")));
        Assert.False(t.Shown(Mark("Music/Button_ON")));
        Assert.True(t.Shown(Mark("Music/Button_OFF")));
        Assert.True(t.Shown(Mark("Sound/Button_ON")));
        Assert.False(t.Shown(Mark("Sound/Button_OFF")));
    }

    [Fact]
    public void The_settings_say_which_device_tilts_and_follow_a_gamepad_coming_and_going()
    {
        using var t = OpenSettings();
        string Note() => t.Obj(Settings + "Text_TiltDevice").GetComponent<Trailblaze.Engine.Rendering.TextLabel>()!.Text;
        Assert.Equal(Trailblaze.Game.UiWorld.TiltDeviceLabelCS.KeyboardText, Note());
        t.Input.PadConnected = true;
        t.Host.Step();
        t.Host.Step();
        Assert.Equal(Trailblaze.Game.UiWorld.TiltDeviceLabelCS.GamepadText, Note());
        t.Input.PadConnected = false;
        t.Host.Step();
        t.Host.Step();
        Assert.Equal(Trailblaze.Game.UiWorld.TiltDeviceLabelCS.KeyboardText, Note());
    }

    [Fact]
    public void Reopening_the_settings_resets_marks_that_no_longer_match()
    {
        using var t = OpenSettings();
        // Something else switched the music off while the marks still show it on.
        t.Sound.toggleMusicEnabled(false);
        // The menu has to be closed and opened again, as opening is what must bring the marks back
        // in line.
        t.Tap(Settings + "Buttons/Button_Back");
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        Assert.False(t.Shown(Mark("Music/Button_ON")));
        Assert.True(t.Shown(Mark("Music/Button_OFF")));
    }

    [Theory]
    [InlineData("Music/Button_OFF", "Music/Button_ON", "musickey", 0)]
    [InlineData("Sound/Button_OFF", "Sound/Button_ON", "soundkey", 0)]
    [InlineData("ControlType/Button_Gyro", "ControlType/Button_Swipe", "ControlsType", 0)]
    public void Choosing_the_other_option_moves_the_mark_applies_and_stores_it(string chosen, string other, string key, int stored)
    {
        using var t = OpenSettings();
        Assert.True(t.Shown(Mark(other)));

        t.Tap(Background(chosen));
        Assert.True(t.Shown(Mark(chosen)));
        Assert.False(t.Shown(Mark(other)));
        // The fallback of -1 makes a key that was never written fail, where a fallback of 0 would
        // pass for a stored "off".
        Assert.Equal(stored, t.Host.Prefs.GetInt(key, -1));
        Assert.False(Applied(t, key));

        // And back again.
        t.Tap(Background(other));
        Assert.True(t.Shown(Mark(other)));
        Assert.Equal(1, t.Host.Prefs.GetInt(key, -1));
        Assert.True(Applied(t, key));
    }

    [Theory]
    [InlineData("Music/Button_ON", "musickey")]
    [InlineData("Sound/Button_ON", "soundkey")]
    [InlineData("ControlType/Button_Swipe", "ControlsType")]
    public void Tapping_the_selected_option_changes_and_stores_nothing(string selected, string key)
    {
        using var t = OpenSettings();
        t.Host.Prefs.SetInt(key, 7); // a marker the tap must leave alone
        t.Tap(Background(selected));
        Assert.True(t.Shown(Mark(selected)));
        Assert.Equal(7, t.Host.Prefs.GetInt(key));
        Assert.True(Applied(t, key));
    }

    [Fact]
    public void Tapping_off_when_already_off_does_nothing()
    {
        using var t = OpenSettings();
        // Music starts on, so this first tap really switches it off; only the second tap, after
        // the marker 7 is set, is the one under test.
        t.Tap(Background("Music/Button_OFF"));
        t.Host.Prefs.SetInt("musickey", 7);
        t.Tap(Background("Music/Button_OFF"));
        Assert.Equal(7, t.Host.Prefs.GetInt("musickey"));
        Assert.True(t.Shown(Mark("Music/Button_OFF")));
        Assert.False(t.Sound.isMusicEnabled());
    }

    /// <summary>
    /// True matches a stored 1 and false a stored 0. Any key other than the two sound keys is read
    /// as the control type, where 1 is swipe and 0 is gyro.
    /// </summary>
    private static bool Applied(MenuTestHost t, string key) => key switch
    {
        "musickey" => t.Sound.isMusicEnabled(),
        "soundkey" => t.Sound.isSoundEnabled(),
        _ => t.Runner.isSwipeControlEnabled(),
    };
}
