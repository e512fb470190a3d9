/*
 * Checks the overlay shop by tapping its widgets, then reading labels, balance, stored preferences
 * and costume textures. Coins puts a balance into a fresh store, and OpenPage builds a host on
 * that store and walks from the main menu through the shop's home page to one article page. The
 * store outlives its host: the test of the two front ends hands one store to three hosts in turn,
 * each disposed before the next is built. Expected balances are worked out from the prices in the
 * built scene.
 */
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.UiOverlay;

public class OverlayShopTests
{
    /// <summary>
    /// Relative to the host's anchor, which At puts in front; the Scene.Find calls in a tweak have
    /// to add the anchor themselves.
    /// </summary>
    private const string Costumes = "Shop/ShopCostumes/";
    private const string Powerups = "Shop/ShopPowerups/";

    /// <summary>
    /// The balance must be in the store before the host exists, since the host's constructor
    /// already builds the scene and runs its first frame.
    /// </summary>
    private static PreferencesStore Coins(int coins)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("totalcoin", coins);
        return prefs;
    }

    /// <summary>
    /// The page has to be reached tap by tap, because Tap asserts that its widget is on screen. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static OverlayTestHost OpenPage(PreferencesStore prefs, string button)
    {
        var h = new OverlayTestHost(prefs);
        h.Tap("MainMenu/Button_Shop");
        h.Tap("Shop/ShopHome/" + button);
        h.Host.Step();
        return h;
    }

    [Fact]
    public void A_costume_bought_with_exactly_its_price_is_worn_and_equipped_and_a_dearer_one_does_nothing()
    {
        using var h = OpenPage(Coins(1500), "Button_Costumes");
        // Text reads a label whether or not it is shown: this one says EQUIP because the costume
        // is owned, although its button is hidden while it is worn.
        Assert.Equal("EQUIP", h.Text(Costumes + "CostumeItem1/Button_BuyEquip/Label")); // what the runner wears
        Assert.Equal("BUY", h.Text(Costumes + "CostumeItem2/Button_BuyEquip/Label"));
        Assert.Equal("1500", h.Text(Costumes + "CostumeItem2/Text_Cost"));
        Assert.Equal("1500", h.Text(Costumes + "Text_Currency"));

        // 4000 - 1500 leaves 2500 to find; item 2 can be afforded, so its hint is empty.
        Assert.Equal("2500 more gems", h.Text(Costumes + "CostumeItem4/Text_Missing"));
        Assert.Equal("", h.Text(Costumes + "CostumeItem2/Text_Missing"));
        Assert.Equal(ShopOffer.Worn, h.Text(Costumes + "CostumeItem1/Text_Status"));
        Assert.False(h.Shown(Costumes + "CostumeItem1/Button_BuyEquip"), "the costume worn has no button");
        h.Tap(Costumes + "CostumeItem4");                    // 4000: too dear
        Assert.Equal(1500, h.Run.getCurrencyCount());
        Assert.True(h.Shown("Shop/ShopCostumes"));
        Assert.Equal("BUY", h.Text(Costumes + "CostumeItem4/Button_BuyEquip/Label"));
        Assert.True(h.Shown(OverlayNotice.ObjectName));
        Assert.Equal(ShopOffer.NotEnough, h.Text(OverlayNotice.ObjectName + "/Text_Notice"));
        Assert.True(h.Sound.isPlaying(Trailblaze.Game.Run.SoundManagerCS.MenuSounds.Refusal));

        var item = h.At(Costumes + "CostumeItem2").GetComponent<OverlayCostumeItemScript>()!;
        h.Tap(Costumes + "CostumeItem2");
        Assert.Equal(0, h.Run.getCurrencyCount());
        Assert.Equal(0, h.Prefs.GetInt("totalcoin"));
        // Wearing a costume means that its texture is the character material's _MainTex, so the
        // very same texture object is asked for.
        Assert.Same(item.characterCostume, item.characterMaterial!.GetTexture("_MainTex"));
        Assert.Equal("Fire Runner is yours!", h.Text(OverlayNotice.ObjectName + "/Text_Notice"));
        Assert.True(h.Sound.isPlaying(Trailblaze.Game.Run.SoundManagerCS.MenuSounds.Purchase));
        Assert.Equal("EQUIP", h.Text(Costumes + "CostumeItem2/Button_BuyEquip/Label"));
        Assert.True(h.Shown("MainMenu"));
        Assert.False(h.Shown("Shop/ShopCostumes"));

        h.Tap("MainMenu/Button_Shop");
        h.Tap("Shop/ShopHome/Button_Costumes");
        var original = h.At(Costumes + "CostumeItem1").GetComponent<OverlayCostumeItemScript>()!;
        h.WaitOutDoubleClick(); // the card lies where COSTUMES was
        h.Tap(Costumes + "CostumeItem1");                    // owned: free, and back to the main menu
        // The purse was empty before the tap, so the change back works only because an owned
        // costume is not charged.
        Assert.Equal(0, h.Run.getCurrencyCount());
        Assert.Same(original.characterCostume, original.characterMaterial!.GetTexture("_MainTex"));
        Assert.True(h.Shown("MainMenu"));
    }

    /// <summary>
    /// With no coins, cards 2 to 4 all lack gems and show the hint. Both sizes have the same 9:16
    /// shape, so they differ in scale only and test the pixel limits at each scale.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    public void The_missing_gems_hint_stands_clear_of_its_pill_and_of_the_card_edge(int width, int height)
    {
        var h = new OverlayTestHost(Coins(0), width, height);
        using (h)
        {
            h.Tap("MainMenu/Button_Shop");
            h.Tap("Shop/ShopHome/Button_Costumes");
            h.Host.Step();
            for (int i = 2; i <= 4; i++)
            {
                string item = Costumes + "CostumeItem" + i;
                Assert.EndsWith("more gems", h.Text(item + "/Text_Missing"));
                var card = h.At(item).GetComponent<Widget>()!;
                var pill = h.At(item + "/Button_BuyEquip").GetComponent<OverlayPanel>()!;
                var hint = h.Label(item + "/Text_Missing");
                h.Root.PixelOf(card);   // lays the overlay out
                // The hint's glyphs stand in the middle of its box: about its type size tall.
                float mid = hint.Rect.Y + hint.Rect.Height * 0.5f, half = hint.FontSize * hint.LayoutScale.Y * 0.5f;
                // Turns overlay units into screen pixels, so the limits of 4 and 0 below mean
                // pixels at either size.
                float px = h.Root.ToScreen(System.Numerics.Vector2.One).X;
                Assert.True((mid - half - card.Rect.Y) * px >= 4f, $"{item}: the hint sits on the card's edge at {width}x{height}");
                // Y grows downward from card edge to hint to pill. The shadow depth is taken off
                // the pill's top, so the hint may at most touch that band.
                Assert.True((pill.Rect.Y - pill.ShadowDepth * pill.LayoutScale.Y - (mid + half)) * px >= 0f, $"{item}: the hint runs into the pill");
            }
        }
    }

    /// <summary>
    /// The store starts empty and no shop page is opened, so the levels of 1 must come from the
    /// scene's own start-up.
    /// </summary>
    [Fact]
    public void A_fresh_profile_has_its_power_ups_at_level_1_before_the_shop_is_ever_opened()
    {
        using var h = new OverlayTestHost();
        Assert.Equal(1, h.Prefs.GetInt("powerlevelof0"));
        Assert.Equal(1, h.Prefs.GetInt("powerlevelof1"));
        h.LaunchRun();
        h.Powerups.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Magnetism);
        // Brackets the magnet's time at level 1: still active after 4.5 seconds, over by 5.5.
        h.Host.RunSeconds(4.5f);
        Assert.True(h.Powerups.isPowerupActive(PowerupsMainControllerCS.PowerUps.Magnetism));
        h.Host.RunSeconds(1f);
        Assert.False(h.Powerups.isPowerupActive(PowerupsMainControllerCS.PowerUps.Magnetism));
    }

    /// <summary>
    /// An upgrade costs 750: from level 4 with 2000 coins, one tap gives level 5 and leaves 1250.
    /// At level 5 the tap takes nothing however much is left, and 700 coins do not pay for level 2.
    /// </summary>
    [Theory]
    [InlineData(4, 2000, "Level 5", 5, 1250)]
    [InlineData(5, 2000, "Level 5", 5, 2000)]   // at the maximum
    [InlineData(1, 700, "Level 1", 1, 700)]     // too little currency
    public void A_power_up_upgrade_is_bought_one_level_at_a_time_and_kept(int stored, int coins, string label, int level, int left)
    {
        var prefs = Coins(coins);
        prefs.SetInt("powerlevelof0", stored);
        using var h = OpenPage(prefs, "Button_Powerups");
        Assert.Equal("Level " + stored, h.Text(Powerups + "PowerupItem_Magnet/Text_ItemLevel"));
        // At the top level there is no price to show.
        Assert.Equal(stored >= 5 ? "MAX LEVEL" : "750", h.Text(Powerups + "PowerupItem_Magnet/Text_Cost"));
        h.Tap(Powerups + "PowerupItem_Magnet");
        Assert.Equal(label, h.Text(Powerups + "PowerupItem_Magnet/Text_ItemLevel"));
        Assert.Equal(level, h.Prefs.GetInt("powerlevelof0"));
        Assert.Equal(left, h.Run.getCurrencyCount());
        Assert.Equal(left.ToString(), h.Text(Powerups + "Text_Currency"));
        // In the first row the 1250 coins left would pay for another upgrade, so only the maximum
        // level holds this tap back.
        h.Tap(Powerups + "PowerupItem_Magnet");
        Assert.True(h.Prefs.GetInt("powerlevelof0") <= 5);
    }

    [Fact]
    public void A_currency_pack_shows_its_price_and_adds_its_reward_at_every_tap()
    {
        using var h = OpenPage(Coins(100), "Button_Coins");
        Assert.Equal("$ 0.99", h.Text("Shop/ShopIAPs/IAPItem_Pouch/Text_Cost"));
        Assert.Equal("5000", h.Text("Shop/ShopIAPs/IAPItem_Pouch/Text_Reward"));
        h.Tap("Shop/ShopIAPs/IAPItem_Pouch");
        // Follows with no double-click wait, and both taps must count: 100 + 2 * 5000 = 10100.
        h.Tap("Shop/ShopIAPs/IAPItem_Pouch");
        Assert.Equal(10100, h.Run.getCurrencyCount());
        Assert.Equal("10100", h.Text("Shop/ShopIAPs/Text_Currency"));
        Assert.Equal(10100, h.Prefs.GetInt("totalcoin"));
    }

    /// <summary>
    /// The price is 250: 300 coins leave 50, while 200 are too few and stay untouched, in the
    /// header as in the run controller.
    /// </summary>
    [Theory]
    [InlineData(300, 50, "50")]
    [InlineData(200, 200, "200")]
    public void A_utility_spends_its_price_only_when_the_currency_allows(int coins, int left, string header)
    {
        using var h = OpenPage(Coins(coins), "Button_Utilities");
        Assert.Equal("250", h.Text("Shop/ShopUtilities/UtilityItem_Sanctuary/Text_Cost"));
        h.Tap("Shop/ShopUtilities/UtilityItem_Sanctuary");
        Assert.Equal(left, h.Run.getCurrencyCount());
        Assert.Equal(header, h.Text("Shop/ShopUtilities/Text_Currency"));
    }

    /// <summary>
    /// Five articles are given six faults, and five log lines are expected, as item 2 reports only
    /// one of its two. The tweak runs once the scene is built and before its first frame, so the
    /// faults are in place by then.
    /// </summary>
    [Fact]
    public void Authoring_faults_of_the_articles_are_logged_first_fault_only_and_the_shop_goes_on()
    {
        const string anchor = OverlayTestHost.Anchor;
        using var h = new OverlayTestHost(Coins(5000), tweak: scene =>
        {
            var costume = scene.Find(anchor + Costumes + "CostumeItem2")!.GetComponent<OverlayCostumeItemScript>()!;
            costume.characterMaterial = null;
            costume.costumeCost = 0;                          // only the first fault is told
            scene.Find(anchor + Costumes + "CostumeItem3")!.GetComponent<OverlayCostumeItemScript>()!.costumeCost = 0;
            var power = scene.Find(anchor + Powerups + "PowerupItem_Magnet")!.GetComponent<OverlayPowerupItemScript>()!;
            power.powerupUpgradeLevelMAX = 0;
            var pack = scene.Find(anchor + "Shop/ShopIAPs/IAPItem_Pouch")!.GetComponent<OverlayShopIAPItemScript>()!;
            pack.itemReward = 0;
            scene.Find(anchor + "Shop/ShopUtilities/UtilityItem_Sanctuary")!.GetComponent<OverlayUtilityItemScript>()!.itemCost = 0;
        });
        foreach (var page in new[] { "Button_Costumes", "Button_Powerups", "Button_Coins", "Button_Utilities" })
        {
            h.Tap("MainMenu/Button_Shop");
            h.Tap("Shop/ShopHome/" + page);
            // The menu state tells which page the last tap opened; that page's own Button_Home
            // leads back to the shop's home page. The last arm serves the utilities page.
            h.Tap(h.Menus.getCurrentMenu() switch
            {
                Trailblaze.Game.UiOverlay.OverlayMenuScript.OverlayMenus.ShopCostumes => Costumes + "Button_Home",
                Trailblaze.Game.UiOverlay.OverlayMenuScript.OverlayMenus.ShopPowerups => Powerups + "Button_Home",
                Trailblaze.Game.UiOverlay.OverlayMenuScript.OverlayMenus.ShopIAPs => "Shop/ShopIAPs/Button_Home",
                _ => "Shop/ShopUtilities/Button_Home",
            });
            h.WaitOutDoubleClick(); // the two Back buttons lie at one spot
            h.Tap("Shop/ShopHome/Button_Home");
        }
        var lines = h.Host.Log.Lines;
        string[] expected =
        {
            "EXCEPTION: Character material not assigned to costume shop element. Check the user documentation.",
            "EXCEPTION: No cost assigned to the costume shop element. Check the user documentation.",
            "EXCEPTION: Power-up upgrade level cannot be zero. Check the user documentation.",
            "EXCEPTION: No reward assigned to the IAP shop element. Check the user documentation.",
            "EXCEPTION: No cost assigned to the Utility shop element. Check the user documentation.",
        };
        // Exactly one of each: if item 2 told its zero cost too, the costume cost line would be
        // there twice. The total below rules out exceptions beyond these five.
        foreach (var line in expected) Assert.Single(lines, l => l == line);
        Assert.Equal(expected.Length, lines.Count(l => l.StartsWith("EXCEPTION: ", StringComparison.Ordinal)));

        h.Tap("MainMenu/Button_Shop");
        h.Tap("Shop/ShopHome/Button_Costumes");
        // Item 2 costs 0 here, so the balance alone would not tell a sale from a refusal. The page
        // staying open does, as a purchase returns to the main menu.
        h.Tap(Costumes + "CostumeItem2");                      // no material: nothing changes
        Assert.Equal(5000, h.Run.getCurrencyCount());
        Assert.True(h.Shown("Shop/ShopCostumes"));
    }

    /// <summary>
    /// The shared store carries it all across: 5000 - 2500 - 750 = 1750 coins, costume 3 owned and
    /// worn, the ghost at level 2.
    /// </summary>
    [Fact]
    public void What_is_bought_in_one_front_end_is_owned_and_counts_in_the_other()
    {
        var prefs = Coins(5000);
        using (var h = OpenPage(prefs, "Button_Costumes"))
        {
            h.Tap(Costumes + "CostumeItem3");               // 2500
            h.Tap("MainMenu/Button_Shop");
            h.Tap("Shop/ShopHome/Button_Powerups");
            h.Tap(Powerups + "PowerupItem_Ghost");          // 750: level 2
        }
        using (var w = new OverlayTestHost(prefs, frontEnd: MenuStyle.Style.World))
        {
            Assert.NotNull(w.Scene.Find("MenuGroup"));
            Assert.Equal(1750, w.Run.getCurrencyCount());
            // costumeIndex counts from 0, so 2 is the costume the overlay sells as CostumeItem3.
            var jungle = w.Scene.FindComponents<ShopCostumeScriptCS>().Single(c => c.costumeIndex == 2);
            Assert.True(jungle.isCostumeOwned());
            // Worn as well as owned: the new scene has to dress the runner from the store, without
            // a tap.
            Assert.Same(jungle.characterCostume, jungle.characterMaterial!.GetTexture("_MainTex"));
            var ghost = w.Scene.FindComponents<ShopPowerupScriptCS>().Single(p => p.powerup == PowerupsMainControllerCS.PowerUps.Ghost);
            Assert.Equal(2, ghost.getCurrentLevel());
            prefs.SetInt("powerlevelof0", 3);                // as the world shop stores an upgrade
        }
        using (var o = OpenPage(prefs, "Button_Powerups"))
        {
            Assert.Equal("Level 3", o.Text(Powerups + "PowerupItem_Magnet/Text_ItemLevel"));
            o.Tap("Shop/ShopPowerups/Button_Home");
            o.Tap("Shop/ShopHome/Button_Costumes");
            Assert.Equal("EQUIP", o.Text(Costumes + "CostumeItem3/Button_BuyEquip/Label"));
            var jungle = o.At(Costumes + "CostumeItem3").GetComponent<OverlayCostumeItemScript>()!;
            Assert.Same(jungle.characterCostume, jungle.characterMaterial!.GetTexture("_MainTex"));
        }
    }
}
