using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Tests.UiOverlay;

public class OverlayDoubleClickTests
{
    /// <summary>
    /// Opens <paramref name="screen"/>, then clicks <paramref name="button"/> once or twice (a mouse's double
    /// click: 120 ms from the first release to the second press); returns what the player sees then.
    /// </summary>
    private static string Outcome(string screen, string button, bool twice)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("totalcoin", 5000);
        using var t = new OverlayTestHost(prefs: prefs);
        t.Tap(screen);
        t.Host.RunSeconds(0.6f);
        var at = t.Root.PixelOf(t.At(button).GetComponent<Widget>()!);
        t.Input.PointerDown(at);
        t.Host.Step();
        t.Input.PointerUp();
        t.Host.RunSeconds(0.12f);
        if (twice)
        {
            t.Input.PointerDown(at);
            t.Host.Step();
            t.Input.PointerUp();
        }
        t.Host.RunFrames(3);
        var seen = new List<string> { t.Menus.getCurrentMenu().ToString(), "gems " + t.Run.getCurrencyCount() };
        foreach (var w in t.Scene.FindComponents<Widget>())
            if (t.Root.IsShown(w)) seen.Add(w.SceneObject.Name + (w is OverlayLabel l ? " = " + l.Text : ""));
        return string.Join("\n", seen);
    }

    // Each button opens a screen with something else under the pointer: an upgrade card, a gem pack, a key to bind.
    [Theory]
    [InlineData("MainMenu/Button_Shop", "Shop/ShopHome/Button_Powerups")]
    [InlineData("MainMenu/Button_Shop", "Shop/ShopHome/Button_Coins")]
    [InlineData("MainMenu/Button_Settings", "SettingsMenu/Button_SoundKeys")]
    public void A_double_click_on_a_button_that_changes_the_screen_acts_as_one_click(string screen, string button)
    {
        Assert.Equal(Outcome(screen, button, twice: false), Outcome(screen, button, twice: true));
    }

    [Fact]
    public void A_double_click_on_a_screen_that_stays_acts_twice()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("totalcoin", 5000);
        using var t = new OverlayTestHost(prefs: prefs);
        t.Tap("MainMenu/Button_Shop");
        t.Tap("Shop/ShopHome/Button_Powerups");
        t.Host.RunSeconds(0.6f);
        var at = t.Root.PixelOf(t.At("Shop/ShopPowerups/PowerupItem_Ghost/Button_Upgrade").GetComponent<Widget>()!);
        for (int click = 0; click < 2; click++)
        {
            t.Input.PointerDown(at);
            t.Host.Step();
            t.Input.PointerUp();
            t.Host.RunSeconds(0.12f);
        }
        Assert.Equal(5000 - 2 * 750, t.Run.getCurrencyCount());
        Assert.Equal("Level 3", t.Text("Shop/ShopPowerups/PowerupItem_Ghost/Text_ItemLevel"));
    }
}
