/*
 * Checks how costumes are bought, worn, stored and restored, using taps in a real shop scene.
 * Wearing a costume means that its texture is set on the runner's material, so most checks compare
 * that texture by reference with the one the shop item holds. Tests of persistence hand one
 * preferences store to several hosts in turn, each host standing for a start of the game. A tap
 * only works on a page that is open, so the tests open the costume page again after a purchase or
 * a change of outfit has led back to the main menu.
 */
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Shop;

public class CostumeTests
{
    private const string Costumes = ShopHost.Shop + "/CostumesShop";
    private const string Group = Costumes + "/CostumeItemGroup";
    private const string Original = Group + "/CostumeItem1";
    private const string Fire = Group + "/CostumeItem2";
    private const string Tiger = Group + "/CostumeItem4";

    /// <summary>
    /// Reads the texture from the material of the clip-driven boy's mesh. The state-machine runner
    /// has another body, so its test looks up that material itself.
    /// </summary>
    private static Texture? Worn(ShopHost t) => t.RunnerMaterial.GetTexture("_MainTex");

    /// <summary>
    /// Returns the item's own texture object, which lets Assert.Same tell costumes apart by
    /// identity. A costume with its texture removed gives null here.
    /// </summary>
    private static Texture TextureOf(ShopHost t, string item) => t.Item<ShopCostumeScriptCS>(item).characterCostume!;

    /// <summary>
    /// Looks at the object's own active flag, not at its parents, so it tells which buttons a card
    /// offers whether or not the page is up.
    /// </summary>
    private static bool Shown(ShopHost t, string path) => t.Obj(path).ActiveSelf;

    [Fact]
    public void The_shop_offers_distinct_costumes_and_the_runner_starts_in_the_first_which_he_owns()
    {
        using var t = new ShopHost();
        var items = new List<ShopCostumeScriptCS>();
        var group = t.Obj(Group).Transform;
        // Walks the direct children only and skips those without a costume component, so other
        // objects in the group do not count as articles.
        for (int i = 0; i < group.ChildCount; i++)
            if (group.GetChild(i).Owner.GetComponent<ShopCostumeScriptCS>() is { } c) items.Add(c);
        Assert.True(items.Count >= 4);
        // Two items sharing a texture or an index would make the distinct count smaller than the
        // item count.
        Assert.Equal(items.Count, items.Select(c => c.characterCostume).Distinct().Count());
        Assert.Equal(items.Count, items.Select(c => c.costumeIndex).Distinct().Count());
        // The costumes share the one material the runner wears, so changing outfit is a texture
        // swap on it and not a change of mesh.
        Assert.All(items, c => Assert.Same(t.RunnerMaterial, c.characterMaterial));
        Assert.All(items, c => Assert.True(c.costumeCost > 0));

        Assert.Same(TextureOf(t, Original), Worn(t));
        Assert.True(t.Item<ShopCostumeScriptCS>(Original).isCostumeOwned());
        Assert.False(t.Item<ShopCostumeScriptCS>(Fire).isCostumeOwned());
        Assert.Equal("1500", t.Text(Fire + "/CostGroup/Text_Currency"));
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal));
    }

    /// <summary>
    /// The costume costs 1500: 1499 is one short and stays untouched, 1500 leaves 0, and 2000
    /// leaves 500.
    /// </summary>
    [Theory]
    [InlineData(1499, false, 1499)]
    [InlineData(1500, true, 0)]
    [InlineData(2000, true, 500)]
    public void Buying_a_costume(int coins, bool bought, int left)
    {
        using var t = new ShopHost(coins: coins);
        t.OpenSubShop("Costumes");
        // The Buy button is shown even to a player who can't afford the costume. What differs is
        // its available look and the text for the missing amount, checked next.
        Assert.True(Shown(t, Fire + "/Buttons/Button_Buy"));
        Assert.False(Shown(t, Fire + "/Buttons/Button_Equip"));

        Assert.Equal(bought, t.Item<ShopButtonLookCS>(Fire + "/Buttons/Button_Buy").isAvailable());
        // The fixed text fits because the only refused row has 1499 coins, and 1500 - 1499 = 1.
        Assert.Equal(bought ? "" : "1 more gems", t.Text(Fire + "/Text_Missing"));
        Assert.Equal(ShopOffer.Worn, t.Text(Original + "/Text_Status"));

        t.Tap(Fire + "/Buttons/Button_Buy");

        Assert.Equal(left, t.Coins);
        Assert.Equal(bought, t.Item<ShopCostumeScriptCS>(Fire).isCostumeOwned());
        var notice = t.Item<ShopNoticeCS>("MenuGroup/ShopNotice");
        Assert.True(notice.isShown());
        var sounds = t.Obj("SoundManager").GetComponent<SoundManagerCS>()!;
        if (bought)
        {
            // A purchase also puts the costume on and closes the shop: the main menu is up and the
            // menu script has taken over from the shop script. A refusal, in the other branch,
            // leaves the page open.
            Assert.Same(TextureOf(t, Fire), Worn(t));
            Assert.True(t.IsUp("MenuGroup/MainMenu"));
            Assert.False(t.IsUp(Costumes));
            Assert.False(t.ShopScript.Enabled);
            Assert.True(t.Menus.Enabled);
            Assert.Equal("Fire Runner is yours!", notice.getText());
            Assert.True(sounds.isPlaying(SoundManagerCS.MenuSounds.Purchase));

            // Worn: "WORN" and no button; the outfit taken off is "OWNED" with its wear button.
            t.OpenSubShop("Costumes");
            Assert.False(Shown(t, Fire + "/Buttons/Button_Buy"));
            Assert.False(Shown(t, Fire + "/Buttons/Button_Equip"));
            Assert.Equal(ShopOffer.Worn, t.Text(Fire + "/Text_Status"));
            Assert.False(Shown(t, Fire + "/CostGroup"));
            // Taking the first outfit off does not give it up: it stays owned and can be worn
            // again without paying.
            Assert.True(Shown(t, Original + "/Buttons/Button_Equip"));
            Assert.Equal(ShopOffer.Owned, t.Text(Original + "/Text_Status"));
        }
        else
        {
            Assert.Same(TextureOf(t, Original), Worn(t));
            Assert.True(t.IsUp(Costumes));
            Assert.Equal(ShopOffer.NotEnough, notice.getText());
            Assert.True(sounds.isPlaying(SoundManagerCS.MenuSounds.Refusal));
        }
        // The notice was raised by the tap, so waiting slightly longer than its display time from
        // here is enough in both branches, even though the bought one has spent extra frames
        // reopening the shop.
        t.Host.RunSeconds(ShopNoticeCS.ShownSeconds + 0.1f);
        Assert.False(notice.isShown());
    }

    [Fact]
    public void Wearing_an_owned_costume_charges_nothing_and_returns_to_the_main_menu()
    {
        using var t = new ShopHost(coins: 5000);
        t.OpenSubShop("Costumes");
        t.Tap(Fire + "/Buttons/Button_Buy");
        // 5000 - 1500 = 3500. The same total is checked again at the end, after two changes of
        // outfit, to show that only the purchase was charged.
        Assert.Equal(3500, t.Coins);

        t.OpenSubShop("Costumes");
        Assert.True(Shown(t, Original + "/Buttons/Button_Equip"));
        t.Tap(Original + "/Buttons/Button_Equip");
        Assert.Same(TextureOf(t, Original), Worn(t));
        Assert.True(t.IsUp("MenuGroup/MainMenu"));

        t.OpenSubShop("Costumes");
        t.Tap(Fire + "/Buttons/Button_Equip");
        Assert.Same(TextureOf(t, Fire), Worn(t));
        Assert.Equal(3500, t.Coins);
    }

    [Fact]
    public void A_bought_costume_stays_bought_and_worn_after_a_reload_and_a_restart()
    {
        var prefs = new PreferencesStore();
        // The block disposes this host before the next one starts, so only the preferences store
        // carries anything over.
        using (var t = new ShopHost(prefs, coins: 6000))
        {
            t.OpenSubShop("Costumes");
            t.Tap(Tiger + "/Buttons/Button_Buy");
            // The tiger costume costs 4000, so 6000 leaves 2000.
            Assert.Equal(2000, t.Coins);
            Assert.False(prefs.IsDirty); // stored at once, with the price

            // A reload builds the scene again inside the same host. The costume must come back
            // from stored values, because the shop items and the runner are new objects.
            t.Reload();
            Assert.Same(TextureOf(t, Tiger), Worn(t));
            Assert.True(t.Item<ShopCostumeScriptCS>(Tiger).isCostumeOwned());
            Assert.True(t.Item<ShopCostumeScriptCS>(Original).isCostumeOwned());
            Assert.Equal(2000, t.Coins);

            // Back to the original outfit, for free.
            t.OpenSubShop("Costumes");
            t.Tap(Original + "/Buttons/Button_Equip");
            t.Reload();
            Assert.Same(TextureOf(t, Original), Worn(t));
            // Ownership and the worn choice are kept apart: changing back to the original must not
            // lose the tiger costume.
            Assert.True(t.Item<ShopCostumeScriptCS>(Tiger).isCostumeOwned());
        }

        // No coin amount is passed, so the constructor leaves the stored total alone and the 2000
        // from the first host must still be there.
        using (var t = new ShopHost(prefs))
        {
            Assert.Same(TextureOf(t, Original), Worn(t));
            t.OpenSubShop("Costumes");
            Assert.True(Shown(t, Tiger + "/Buttons/Button_Equip"));
            Assert.False(Shown(t, Tiger + "/Buttons/Button_Buy"));
            t.Tap(Tiger + "/Buttons/Button_Equip");
            Assert.Same(TextureOf(t, Tiger), Worn(t));
            Assert.Equal(2000, t.Coins);
        }

        // A third start shows that a costume put on with the Equip button is stored too, not only
        // one put on by buying it.
        using (var t = new ShopHost(prefs))
            Assert.Same(TextureOf(t, Tiger), Worn(t));
    }

    [Fact]
    public void A_worn_key_for_a_costume_never_bought_is_ignored()
    {
        var prefs = new PreferencesStore();
        // The worn key is written without any purchase behind it. It must neither dress the runner
        // nor make a costume owned, so he starts in the original.
        prefs.SetInt(ShopCostumeScriptCS.WornKey, 3);
        using var t = new ShopHost(prefs);
        Assert.Same(TextureOf(t, Original), Worn(t));
        Assert.False(t.Item<ShopCostumeScriptCS>(Tiger).isCostumeOwned());
    }

    [Theory]
    [InlineData("material", "EXCEPTION: Character material not assigned to costume shop element. Check the user documentation.")]
    [InlineData("texture", "EXCEPTION: Character texture not assigned to costume shop element. Check the user documentation.")]
    [InlineData("cost", "EXCEPTION: No cost assigned to the costume shop element. Check the user documentation.")]
    public void A_badly_authored_costume_is_logged_and_the_shop_goes_on(string missing, string line)
    {
        // Runs as the host's tweak, right after the scene is built, so the fault is in place
        // before the first step. One field of one costume is spoiled per case, and the others stay
        // intact.
        void Break(Scene scene)
        {
            var item = scene.Find(Fire)!.GetComponent<ShopCostumeScriptCS>()!;
            if (missing == "material") item.characterMaterial = null;
            else if (missing == "texture") item.characterCostume = null;
            else item.costumeCost = 0;
        }
        using var t = new ShopHost(coins: 5000, tweak: Break);
        // Assert.Single demands exactly one match: the fault is reported once at the start, not on
        // every frame.
        Assert.Single(t.Host.Log.Lines, l => l == line);

        t.OpenSubShop("Costumes");
        t.Tap(Fire + "/Buttons/Button_Buy");
        // A cost of 0 is reported but does not block the article: it is worn after the tap and the
        // total stays at 5000. Without a material or a texture there is nothing to put on, so the
        // purchase is refused.
        if (missing == "cost")
        {
            // Free, but it works.
            Assert.Same(TextureOf(t, Fire), Worn(t));
            Assert.Equal(5000, t.Coins);
        }
        else
        {
            // Each tap on the broken article says why, and nothing is charged.
            Assert.Equal(2, t.Host.Log.Lines.Count(l => l == line));
            Assert.Equal(5000, t.Coins);
            Assert.True(t.IsUp(Costumes));
            // Another article on the same page still sells after the failed tap: 5000 - 4000 =
            // 1000.
            t.Tap(Tiger + "/Buttons/Button_Buy");
            Assert.Equal(1000, t.Coins);
        }
    }

    [Fact]
    public void The_state_machine_runner_wears_the_costumes_too()
    {
        var prefs = new PreferencesStore();
        using (var t = new ShopHost(prefs, coins: 2000, stateMachineRunner: true))
        {
            var body = t.Obj($"Player/PlayerRotation/PlayerMesh/{PrisonerModel.Name}/{PrisonerModel.BodyName}").GetComponent<MeshRenderer>()!.Material!;
            // The shop item must point at this runner's body material. If it held another one,
            // buying would change a texture nobody sees.
            Assert.Same(body, t.Item<ShopCostumeScriptCS>(Fire).characterMaterial);
            t.OpenSubShop("Costumes");
            t.Tap(Fire + "/Buttons/Button_Buy");
            Assert.Same(TextureOf(t, Fire), body.GetTexture("_MainTex"));
        }
        // The runner variant is a setting of the host and not taken from the preferences, so it
        // has to be requested again. The costume itself comes from the store.
        using (var t = new ShopHost(prefs, stateMachineRunner: true))
        {
            var body = t.Obj($"Player/PlayerRotation/PlayerMesh/{PrisonerModel.Name}/{PrisonerModel.BodyName}").GetComponent<MeshRenderer>()!.Material!;
            Assert.Same(TextureOf(t, Fire), body.GetTexture("_MainTex"));
        }
    }
}
