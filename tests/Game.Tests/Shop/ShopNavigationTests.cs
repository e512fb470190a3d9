/*
 * Follows the player through the shop's pages with taps and the back key. A page counts as up when
 * its Y position is exactly 0, so the tests check both that the new page has arrived and that the
 * old one has left. Control passes between two scripts along the way: the menu script is off while
 * the shop script is on, and the reverse after leaving. Single articles are likewise enabled only
 * with their own page.
 */
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Shop;

public class ShopNavigationTests
{
    private const string Home = ShopHost.Shop + "/ShopHome";

    [Theory]
    [InlineData("Costumes", "CostumesShop")]
    [InlineData("Powerups", "PowerupsShop")]
    [InlineData("Utilities", "UtilitiesShop")]
    [InlineData("MoreCoins", "MoreCoinsShop")]
    public void Home_opens_each_sub_shop_and_back_leads_home_then_to_the_main_menu(string button, string page)
    {
        using var t = new ShopHost(coins: 1234);
        t.OpenShop();
        Assert.True(t.IsUp(Home));
        Assert.False(t.IsUp("MenuGroup/MainMenu"));
        // With both scripts on, one tap or key press could be answered by the shop and the main
        // menu alike, so exactly one of them may be enabled.
        Assert.False(t.Menus.Enabled);
        Assert.True(t.ShopScript.Enabled);
        Assert.Equal("1234", t.Text(Home + "/CurrencyGroup/Text_Currency"));

        t.Tap($"{Home}/Buttons/Button_{button}");
        string sub = $"{ShopHost.Shop}/{page}";
        Assert.True(t.IsUp(sub));
        Assert.False(t.IsUp(Home));
        // The sub-shop has a currency header of its own, which must show the same total as the
        // home page.
        Assert.Equal("1234", t.Text(sub + "/CurrencyGroup/Text_Currency"));

        t.Tap(sub + "/Button_Back");
        Assert.True(t.IsUp(Home));
        Assert.False(t.IsUp(sub));

        t.WaitOutDoubleClick(); // the two Back buttons lie at one spot
        t.Tap(Home + "/Buttons/Button_Back");
        Assert.True(t.IsUp("MenuGroup/MainMenu"));
        Assert.False(t.IsUp(Home));
        Assert.True(t.Menus.Enabled);
        Assert.False(t.ShopScript.Enabled);

        // The main menu answers taps again.
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Settings");
        Assert.True(t.IsUp("MenuGroup/Settings"));
    }

    [Fact]
    public void Articles_are_switched_on_only_while_their_sub_shop_is_up()
    {
        using var t = new ShopHost();
        var magnet = t.Item<ShopPowerupScriptCS>(ShopHost.Shop + "/PowerupsShop/PowerupsItemGroup/PowerupItem_Magnet");
        var costume = t.Item<ShopCostumeScriptCS>(ShopHost.Shop + "/CostumesShop/CostumeItemGroup/CostumeItem2");
        Assert.False(magnet.Enabled);
        t.OpenSubShop("Powerups");
        Assert.True(magnet.Enabled);
        // Opening one sub-shop must not wake the articles of another.
        Assert.False(costume.Enabled);
        t.Tap(ShopHost.Shop + "/PowerupsShop/Button_Back");
        Assert.False(magnet.Enabled);
    }

    [Fact]
    public void Back_key_takes_a_sub_shop_home_and_does_nothing_on_the_home_page()
    {
        using var t = new ShopHost();
        t.OpenSubShop("Utilities");
        t.BackKey();
        Assert.True(t.IsUp(Home));
        Assert.False(t.IsUp(ShopHost.Shop + "/UtilitiesShop"));

        // The second press comes on the home page, where the key must neither leave the shop nor
        // bring up the main menu's quit panel.
        t.BackKey();
        Assert.True(t.IsUp(Home));
        Assert.False(t.IsUp("MenuGroup/MainMenu"));
        Assert.False(t.Obj("MenuGroup/MainMenu/QuitPanel").ActiveSelf);
    }

    [Fact]
    public void A_page_pick_waits_for_the_release()
    {
        using var t = new ShopHost();
        t.OpenShop();
        var p = t.HudCamera.WorldToScreenPoint(t.Obj(Home + "/Buttons/Button_Costumes").Transform.Position);
        t.Input.PointerDown(new System.Numerics.Vector2(p.X, p.Y));
        // The button is held for four frames with no change of page. The pick comes only after the
        // release, so a long press can't open the page early.
        t.Host.RunFrames(4);
        Assert.True(t.IsUp(Home));
        t.Input.PointerUp();
        t.Host.RunFrames(2);
        Assert.True(t.IsUp(ShopHost.Shop + "/CostumesShop"));
    }
}
