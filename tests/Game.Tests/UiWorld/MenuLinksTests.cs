/*
 * Checks the web links behind the rate and privacy buttons, from parsing the links text to what
 * the player sees. The button tests tap through the menus of a MenuTestHost and read the addresses
 * its platform recorded, while the parsing tests call MenuLinks directly with a log of their own.
 * Where the system refuses to open a link, the drawn canvas commands are searched for the notice
 * instead.
 */
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.UiWorld;

public class MenuLinksTests
{
    [Fact]
    public void Rate_buttons_log_and_open_the_configured_store_page()
    {
        using var t = new MenuTestHost();
        // The address is loaded from the same resources the game uses, so changing the configured
        // page does not break the test. The null check keeps a missing entry from passing as an
        // expected value.
        var expected = MenuLinks.Load(t.Host.World.Resources, new EngineLog(null, console: false)).StorePage;
        Assert.NotNull(expected);

        t.Tap("MenuGroup/MainMenu/Buttons/Button_Instructions");
        t.Tap("MenuGroup/Instructions/Buttons/Button_RATE");
        Assert.Contains("Rate button pressed", t.Host.Log.Lines);
        Assert.Equal(new[] { expected }, t.Host.Platform.OpenedUrls);
        Assert.True(t.IsUp("Instructions"));   // the menu stays

        t.Tap("MenuGroup/Instructions/Buttons/Button_PRIVACY_POLICY");
        Assert.Contains("privacy policy button pressed", t.Host.Log.Lines);
        // The list keeps growing over the test, so the privacy address is the second entry.
        Assert.Equal(2, t.Host.Platform.OpenedUrls.Count);
        Assert.NotEqual(expected, t.Host.Platform.OpenedUrls[1]);
        Assert.StartsWith("https://", t.Host.Platform.OpenedUrls[1]);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void A_link_the_system_cannot_open_is_shown_with_its_address_below_the_menu(int width, int height)
    {
        // Without a link opener the player used to see nothing happen; the address is shown to type in instead.
        using var t = new MenuTestHost(width, height);
        // The platform still records an address it declines to open, which is how the expected
        // text is found below.
        t.Host.Platform.OpensLinks = false;
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Instructions");
        t.Tap("MenuGroup/Instructions/Buttons/Button_RATE");
        t.Host.Step();

        string url = t.Host.Platform.OpenedUrls[0];
        var texts = new List<string>();
        Canvas2D.Command? band = null;
        foreach (var c in t.Host.World.Canvas.Commands)
        {
            // In a rectangle command Z is the width and W the height. The band is recognised by
            // spanning the whole screen width; if several do, the last one drawn is kept.
            if (c.Kind == Canvas2D.Kind.Text) texts.Add(c.Text!);
            else if (c.Kind == Canvas2D.Kind.Rect && c.Rect.Z == width) band = c;
        }
        // Joining with spaces means an address split over two text commands would not match, so it
        // has to be drawn in one piece.
        Assert.Contains(url, string.Join(" ", texts));
        Assert.Contains(ProgressNotices.LinkNotOpenedPrefix.Trim(), texts);
        // The band stands on the bottom edge, clear of the title and counters at the top.
        Assert.NotNull(band);
        Assert.Equal(height, band!.Value.Rect.Y + band.Value.Rect.W, 2);
        Assert.True(band.Value.Rect.W < height * 0.1f, $"band {band.Value.Rect.W} px high");
    }

    [Fact]
    public void Game_over_rate_button_opens_the_store_page_and_stays_on_the_menu()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        // Opens the game over menu directly, without playing until the runner dies.
        t.Run.setupDeathMenu();
        t.Host.RunFrames(3);
        var scene = t.Scene;
        t.Tap("MenuGroup/GameOver/Buttons/Button_RATE");
        Assert.Single(t.Host.Platform.OpenedUrls);
        // The menu's Back and Play buttons load a new scene; the same scene object here shows that
        // the rate button does not.
        Assert.Same(scene, t.Scene);
        Assert.True(t.IsUp("GameOver"));
    }

    /// <summary>
    /// Only http and https addresses under a known name, with an equals sign, are accepted;
    /// anything else leaves the link null instead of throwing. In the second row the comment and
    /// blank line are skipped and the line ending stays out of the address. The store link is still
    /// null there, so the log must mention it.
    /// </summary>
    [Theory]
    [InlineData("store_page = https://example.org/app", "https://example.org/app", null)]
    [InlineData("# comment\n\nprivacy_policy=http://example.org/p\r\n", null, "http://example.org/p")]
    [InlineData("store_page = file:///etc/passwd", null, null)]
    [InlineData("store_page = javascript:alert(1)", null, null)]
    [InlineData("store_page = calc.exe", null, null)]
    [InlineData("store_page https://example.org", null, null)]
    [InlineData("other = https://example.org", null, null)]
    public void Only_named_web_addresses_are_taken(string text, string? store, string? privacy)
    {
        var log = new EngineLog(null, console: false);
        var links = MenuLinks.Parse(text, log);
        Assert.Equal(store, links.StorePage);
        Assert.Equal(privacy, links.PrivacyPolicy);
        if (store == null) Assert.Contains(log.Lines, l => l.Contains("store_page"));
    }

    [Fact]
    public void Without_the_links_file_no_link_is_set_and_the_gap_is_logged()
    {
        // An empty resource list stands for the absent file. Load must still return an object,
        // with both links null, and name the resource in the log.
        var resources = new TextResources(Array.Empty<string>());
        var log = new EngineLog(null, console: false);
        var links = MenuLinks.Load(resources, log);
        Assert.Null(links.StorePage);
        Assert.Null(links.PrivacyPolicy);
        Assert.Contains(log.Lines, l => l.Contains(MenuLinks.ResourceName));
    }
}
