/*
 * Checks what buying does to coins, stored levels, card texts, notices and sounds for power-ups
 * and utilities, and how the coin page leads to an advertisement. Each test builds its own host
 * with a chosen coin total, opens a page and taps Buy on an article. Results are read both from
 * the labels on screen and from the preferences store, so a change that reached only one of them
 * would show. Stored levels are set before the host is built, because the scene reads them as it
 * starts.
 */
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Shop;

public class ShopPurchaseTests
{
    private const string Powerups = ShopHost.Shop + "/PowerupsShop";
    private const string Magnet = Powerups + "/PowerupsItemGroup/PowerupItem_Magnet";
    private const string Ghost = Powerups + "/PowerupsItemGroup/PowerupItem_Ghost";
    private const string Utilities = ShopHost.Shop + "/UtilitiesShop";
    private const string Sanctuary = Utilities + "/UtilitiesItemGroup/UtilityItem_Sanctuary";
    private const string MoreCoins = ShopHost.Shop + "/MoreCoinsShop";
    private const string Pouch = MoreCoins + "/IAPItemGroup/IAPItem_Pouch";

    /// <summary>What a press on an article says: the refusal or the confirmation, with its sound, and what the card shows after.</summary>
    [Theory]
    [InlineData("Powerups", Magnet, 499, "Not enough gems", "1 more gems", "")]
    [InlineData("Powerups", Magnet, 1200, "Magnet is now level 2!", "", "300 more gems")]
    [InlineData("Utilities", Sanctuary, 100, "Not enough gems", "150 more gems", "")]
    [InlineData("Utilities", Sanctuary, 400, "Thank you for supporting the Lion Sanctuary!", "", "100 more gems")]
    public void A_press_is_refused_or_confirmed_and_the_card_shows_what_is_missing(string page, string item, int coins,
        string notice, string missingBefore, string missingAfter)
    {
        // Worked rows: 499 is 1 short of the magnet's 500. With 1200 the purchase leaves 700, and
        // the next level costs 1000, so 300 are missing. The utility costs 250: 100 coins are 150
        // short, while 400 leave 150, which is 100 short of buying it again.
        using var t = new ShopHost(coins: coins);
        t.OpenSubShop(page);
        Assert.Equal(missingBefore, t.Text(item + "/Text_Missing"));
        // An empty missing text and an available button go together: the card names a shortfall
        // exactly when the purchase would be refused.
        Assert.Equal(missingBefore == "", t.Item<ShopButtonLookCS>(item + "/Buttons/Button_Buy").isAvailable());

        t.Tap(item + "/Buttons/Button_Buy");
        var shown = t.Item<ShopNoticeCS>("MenuGroup/ShopNotice");
        Assert.True(shown.isShown());
        Assert.Equal(notice, shown.getText());
        var sounds = t.Obj("SoundManager").GetComponent<Trailblaze.Game.Run.SoundManagerCS>()!;
        // The expected sound follows from the notice text, so the rows need no separate flag.
        // Their refusal text must therefore match this constant.
        bool refused = notice == Trailblaze.Game.Progression.ShopOffer.NotEnough;
        Assert.Equal(refused, sounds.isPlaying(Trailblaze.Game.Run.SoundManagerCS.MenuSounds.Refusal));
        Assert.Equal(!refused, sounds.isPlaying(Trailblaze.Game.Run.SoundManagerCS.MenuSounds.Purchase));
        // The card follows the gems left.
        Assert.Equal(refused ? missingBefore : missingAfter, t.Text(item + "/Text_Missing"));
    }

    [Fact]
    public void A_power_up_at_its_top_level_shows_max_level_and_no_price()
    {
        var prefs = new Trailblaze.Engine.Storage.PreferencesStore();
        // The key ending in 0 holds the magnet's level and the one ending in 1 the ghost's.
        prefs.SetInt("powerlevelof0", 5);
        using var t = new ShopHost(prefs, coins: 100000);
        t.OpenSubShop("Powerups");
        // At the top level the price label carries the maximum text instead of a number. The
        // missing text stays empty although the button is unavailable, because no amount of gems
        // would help.
        Assert.Equal(Trailblaze.Game.Progression.ShopOffer.MaxLevel, t.Text(Magnet + "/CostGroup/Text_Currency"));
        Assert.False(t.Item<ShopButtonLookCS>(Magnet + "/Buttons/Button_Buy").isAvailable());
        Assert.Equal("", t.Text(Magnet + "/Text_Missing"));
    }

    [Fact]
    public void A_fresh_install_creates_level_one_and_shows_price_500()
    {
        using var t = new ShopHost();
        // Nothing was stored beforehand, so these values were written by the scene as it started.
        Assert.Equal(1, t.Prefs.GetInt("powerlevelof0"));
        Assert.Equal(1, t.Prefs.GetInt("powerlevelof1"));
        Assert.Equal("Level 1", t.Text(Magnet + "/Text_ItemLevel"));
        Assert.Equal("500", t.Text(Magnet + "/CostGroup/Text_Currency"));
        Assert.Equal("Level 1", t.Text(Ghost + "/Text_ItemLevel"));
    }

    [Theory]
    [InlineData(499, 1, 499)]   // too little: nothing happens
    [InlineData(500, 2, 0)]     // exactly enough
    [InlineData(1200, 2, 700)]  // more than enough: one upgrade per press
    public void Upgrading_a_power_up(int coins, int level, int left)
    {
        using var t = new ShopHost(coins: coins);
        t.OpenSubShop("Powerups");
        t.Tap(Magnet + "/Buttons/Button_Buy");

        Assert.Equal(left, t.Coins);
        Assert.Equal(left, t.Prefs.GetInt("totalcoin"));
        Assert.Equal(level, t.Prefs.GetInt("powerlevelof0"));
        // The ghost's level must not move when the magnet is upgraded.
        Assert.Equal(1, t.Prefs.GetInt("powerlevelof1"));
        Assert.Equal("Level " + level, t.Text(Magnet + "/Text_ItemLevel"));
        // The label shows the price of the next upgrade, which is the current level times 500:
        // level 1 shows 500, level 2 shows 1000.
        Assert.Equal((level * 500).ToString(), t.Text(Magnet + "/CostGroup/Text_Currency"));
        Assert.Equal(left.ToString(), t.Text(Powerups + "/CurrencyGroup/Text_Currency"));
        Assert.True(t.IsUp(Powerups));
    }

    [Fact]
    public void Prices_climb_by_500_per_level_and_the_level_stops_at_the_maximum()
    {
        using var t = new ShopHost(coins: 100000);
        t.OpenSubShop("Powerups");
        var item = t.Item<ShopPowerupScriptCS>(Ghost);
        int max = item.powerupUpgradeLevelMAX;
        // With a maximum of 1 the loop below would not run and the test would prove nothing.
        Assert.True(max > 1);
        int spent = 0;
        // Buys from level 1 up to the maximum, paying level * 500 each time. For a maximum of 5
        // that adds up to 500 + 1000 + 1500 + 2000 = 5000, well within the 100000 coins.
        for (int level = 1; level < max; level++)
        {
            Assert.Equal(level * 500, item.getUpgradeCost());
            t.Tap(Ghost + "/Buttons/Button_Buy");
            spent += level * 500;
            Assert.Equal(100000 - spent, t.Coins);
        }
        Assert.Equal(max, t.Prefs.GetInt("powerlevelof1"));

        // One more press at the maximum must cost nothing and leave the level where it is.
        t.Tap(Ghost + "/Buttons/Button_Buy");
        Assert.Equal(100000 - spent, t.Coins);
        Assert.Equal(max, item.getCurrentLevel());
    }

    [Fact]
    public void A_stored_level_at_the_maximum_never_upgrades()
    {
        var prefs = new Trailblaze.Engine.Storage.PreferencesStore();
        prefs.SetInt("powerlevelof0", 5);
        using var t = new ShopHost(prefs, coins: 100000);
        // Confirms that the stored 5 really is the magnet's maximum. If the maximum were raised,
        // this would fail first and explain why the tap below is no longer refused.
        Assert.Equal(5, t.Item<ShopPowerupScriptCS>(Magnet).powerupUpgradeLevelMAX);
        Assert.Equal("Level 5", t.Text(Magnet + "/Text_ItemLevel"));
        t.OpenSubShop("Powerups");
        t.Tap(Magnet + "/Buttons/Button_Buy");
        Assert.Equal(100000, t.Coins);
        Assert.Equal(5, prefs.GetInt("powerlevelof0"));
    }

    [Theory]
    [InlineData(249, 249)]
    [InlineData(250, 0)]
    [InlineData(1000, 750)]
    public void Buying_a_utility_changes_only_the_currency_and_the_header(int coins, int left)
    {
        using var t = new ShopHost(coins: coins);
        t.OpenSubShop("Utilities");
        Assert.Equal(250, t.Item<ShopUtilityScriptCS>(Sanctuary).itemCost);
        // A copy of the stored values from before the purchase, so that later writes can't alter
        // what is compared.
        var before = new Dictionary<string, int>(t.Prefs.Values);

        t.Tap(Sanctuary + "/Buttons/Button_Buy");

        Assert.Equal(left, t.Coins);
        Assert.Equal(left.ToString(), t.Text(Utilities + "/CurrencyGroup/Text_Currency"));
        var after = new Dictionary<string, int>(t.Prefs.Values);
        // The coin total is the one value allowed to change, so it is taken out of both copies.
        // The rest must be equal, which catches a new key as well as a changed one.
        after.Remove("totalcoin");
        before.Remove("totalcoin");
        Assert.Equal(before, after);
        Assert.True(t.IsUp(Utilities));
    }

    [Fact]
    public void More_coins_shows_its_price_and_reward_and_each_press_asks_for_one_advertisement()
    {
        using var t = new ShopHost(coins: 1000);
        Assert.Equal("$ 0.99", t.Text(Pouch + "/Item_Cost"));
        Assert.Equal("5000", t.Text(Pouch + "/ItemGroup/Text_Reward"));
        t.OpenSubShop("MoreCoins");
        Assert.False(t.Ad.isAdShown());

        // A long press still counts once.
        var p = t.HudCamera.WorldToScreenPoint(t.Obj(Pouch + "/Buttons/Button_Buy").Transform.Position);
        t.Input.PointerDown(new System.Numerics.Vector2(p.X, p.Y));
        // Held over ten frames, the press would raise the count repeatedly if the button reacted
        // to the pointer being down and not to the press itself.
        t.Host.RunFrames(10);
        t.Input.PointerUp();
        t.Host.RunFrames(2);
        Assert.Equal(1, t.Ad.getDisplayAdCount());
        Assert.True(t.Ad.isAdShown());
        // Showing the advertisement pays nothing out: the total is still 1000 here and after the
        // second one.
        Assert.Equal(1000, t.Coins);
        Assert.Equal("SAMPLE ADVERTISEMENT", t.Text("adman/AdPanel/SampleBanner/Text_Sample"));

        // While the sample is up, the shop behind it takes no taps.
        t.Tap(Pouch + "/Buttons/Button_Buy");
        // Tap first asserts that its target is active, so these buttons are still active behind
        // the advertisement and simply do not respond.
        t.Tap(MoreCoins + "/Button_Back");
        Assert.Equal(1, t.Ad.getDisplayAdCount());
        Assert.True(t.IsUp(MoreCoins));

        t.Tap("adman/AdPanel/Button_Close");
        Assert.False(t.Ad.isAdShown());
        Assert.True(t.IsUp(MoreCoins));

        t.Tap(Pouch + "/Buttons/Button_Buy");
        // After closing, the same button asks for a new advertisement, so the count goes from 1 to
        // 2.
        Assert.Equal(2, t.Ad.getDisplayAdCount());
        Assert.Equal(1000, t.Coins);
    }

    [Fact]
    public void The_back_key_closes_the_advertisement_and_leaves_the_page_behind_it()
    {
        using var t = new ShopHost(coins: 1000);
        t.OpenSubShop("MoreCoins");
        t.Tap(Pouch + "/Buttons/Button_Buy");
        Assert.True(t.Ad.isAdShown());

        // The first press is used up by the advertisement. If it reached the page as well, the
        // sub-shop would be gone already at the next check.
        t.BackKey();
        Assert.False(t.Ad.isAdShown());
        Assert.True(t.IsUp(MoreCoins));

        t.BackKey(); // with the advertisement gone the back key is the page's again
        Assert.False(t.IsUp(MoreCoins));
        // Neither press of the back key asked for another advertisement.
        Assert.Equal(1, t.Ad.getDisplayAdCount());
    }
}
