/*
 * Builds the shop's pages as a tree of scene objects under the given shop object. Each page
 * builder starts with Page for the common header and ends with a BACK button; the article pages
 * stack cards from ItemCard and fill them with the small helpers in between. Every card gets an
 * item script whose public fields are set here, and that script runs the article from then on. The
 * scripts find labels and pills by child name, so names such as "Text_Cost" or "Button_Upgrade"
 * must match the strings used there.
 */
using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.UiWorld;
using static Trailblaze.Game.UiOverlay.OverlayArt;
using static Trailblaze.Game.UiOverlay.OverlayBuild;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay shop's five pages under "Shop": the home page with one button per page, and the costume,
/// currency-pack, power-up and utility pages with one card per article. Each page shows the currency owned in
/// its header ("Text_Currency"). The costumes are the world-space shop's, under the same numbers.
/// </summary>
internal static class OverlayShopContent
{
    /// <summary>
    /// Cards are centred, so their edges lie 240 units either side of the middle. Offsets measured
    /// from the centre, such as those in Name and Pack, rely on this width.
    /// </summary>
    private const float CardWidth = 480f;

    /// <summary>
    /// Only the costume page needs the scene, to read the runner's material, so the player's body
    /// must already exist when this runs.
    /// </summary>
    public static void Build(Scene scene, SceneObject shop)
    {
        BuildHome(shop);
        BuildCostumes(scene, shop);
        BuildCurrencyPacks(shop);
        BuildPowerups(shop);
        BuildUtilities(shop);
    }

    /// <summary>
    /// The colour goes to the ribbon alone. The amount is a direct child of the page, and its label
    /// spans -58 to 102, inside the pill's -115 to 115.
    /// </summary>
    private static SceneObject Page(SceneObject shop, string name, string title, Color color)
    {
        var page = Screen(shop, name);
        Ribbon(page, title, color, 350);
        CoinPill(page, "Header", new Vector2(230, 58), new Vector2(0, 268), HudPlate);
        Label(page, "Text_Currency", "0", new Vector2(160, 42), new Vector2(22, 268), 32f, GemLight, TextAlignment.Left);
        return page;
    }

    private static void BuildHome(SceneObject shop)
    {
        var page = Page(shop, "ShopHome", "SHOP", Orange);
        // PowerupButtonHandler and UtilitiiesButtonHandler hide their direct parent after a tap,
        // so these buttons must sit directly on the page; inside a wrapping panel, only that panel
        // would vanish. The rows are 115 apart and 96 high, which leaves gaps of 19.
        Button(page, "Button_Costumes", "COSTUMES", Shirt, new Vector2(380, 96), new Vector2(0, 145), Pink, 34f)
            .SceneObject.AddComponent<CostumesButtonHandler>();
        Button(page, "Button_Powerups", "POWER-UPS", Bolt, new Vector2(380, 96), new Vector2(0, 30), Purple, 34f)
            .SceneObject.AddComponent<PowerupButtonHandler>();
        Button(page, "Button_Coins", "GEMS", Gems, new Vector2(380, 96), new Vector2(0, -85), Orange, 34f)
            .SceneObject.AddComponent<IAPButtonHandler>();
        Button(page, "Button_Utilities", "UTILITIES", Heart, new Vector2(380, 96), new Vector2(0, -200), Teal, 34f)
            .SceneObject.AddComponent<UtilitiiesButtonHandler>();
        HomeButton(page, "BACK", -340);
    }

    /// <summary>An article: a light card that is itself the tappable widget, with a picture on the left.</summary>
    private static OverlayButton ItemCard(SceneObject page, string name, float y, float height)
    {
        // Since the whole card is the button, the item script that takes the click is added to
        // this same object, and the pill on it needs no handler.
        var card = Add<OverlayButton>(page, name, Anchors.Center, new Vector2(CardWidth, height), new Vector2(0, y));
        card.SetColors(CardFace);
        card.HoverColor = Color.Hex("#ffffff");
        card.PressedColor = Color.Hex("#e6ebf7");
        card.ShadowColor = CardShadow;
        card.ShadowDepth = 6f;
        card.PressDepth = 4f;
        card.CornerRadius = 24f;
        return card;
    }

    /// <summary>A coloured pill on the right of a card with a caption (the buy button's look).</summary>
    private static OverlayPanel Pill(SceneObject card, string name, string caption, Color face)
    {
        // Half of 128 is 64, so an offset of -82 leaves a margin of 18 to the card's right edge,
        // the same as Badge leaves on the left.
        var pill = Panel(card, name, new Vector2(128, 56), new Vector2(-82, 0), face, 28f, Anchors.Right);
        pill.ShadowColor = Lip(face);
        pill.ShadowDepth = 5f;
        // An empty caption adds no label, which lets Pack put its price on the pill instead.
        if (caption.Length > 0) Label(pill.SceneObject, "Label", caption, new Vector2(112, 40), Vector2.Zero, 26f, White);
        return pill;
    }

    /// <summary>"120 more gems" under the pill, while the article is out of reach.</summary>
    private static void Missing(SceneObject card, float y = -40f) =>
        Label(card, "Text_Missing", "", new Vector2(150, 22), new Vector2(-82, y), 17f, Red, anchor: Anchors.Right);

    /// <summary>
    /// x moves the gem and the figure together. With x = -96 the gem ends at -82 and the 120-wide
    /// label starts at -96 + 78 - 60 = -78, so 4 units stay between them. The "0" stands only until
    /// the item script writes the price.
    /// </summary>
    private static void Price(SceneObject card, float y, float x = -70f)
    {
        Sprite(card, "Gem", Gem, new Vector2(28, 28), new Vector2(x, y));
        Label(card, "Text_Cost", "0", new Vector2(120, 32), new Vector2(x + 78, y), 26f, GemInk, TextAlignment.Left);
    }

    private static void Badge(SceneObject card, Texture icon, Color face)
    {
        // A corner radius of 38 is half of the side of 76, which turns the panel into a circle.
        var disc = Panel(card, "Badge", new Vector2(76, 76), new Vector2(56, 0), face, 38f, Anchors.Left);
        Sprite(disc.SceneObject, "Icon", icon, new Vector2(46, 46), Vector2.Zero);
    }

    /// <summary>
    /// The text starts at -36 - 100 = -136, just right of the badge, which ends at -240 + 56 + 38 =
    /// -146. It may run to 64 before it nears the pill at 94.
    /// </summary>
    private static void Name(SceneObject card, string text, float y) =>
        Label(card, "Text_Name", text, new Vector2(200, 34), new Vector2(-36, y), 28f, Ink, TextAlignment.Left);

    private static void BuildCostumes(Scene scene, SceneObject shop)
    {
        var page = Page(shop, "ShopCostumes", "COSTUMES", Pink);
        // ORIGINAL takes the texture the material carries at this moment; if another costume were
        // already on it, that one would be offered as the original.
        var material = RunnerMaterial(scene);
        (string Name, int Price, Texture? Texture)[] costumes =
        {
            ("ORIGINAL", 300, material?.MainTexture),
            ("FIRE RUNNER", 1500, ShopContent.FireTexture()),
            ("JUNGLE CAMO", 2500, ShopContent.JungleTexture()),
            ("TIGER", 4000, ShopContent.TigerTexture()),
        };
        // The position in the array becomes costumeIndex, so inserting or reordering entries
        // changes which number a costume has. Object names count from 1: "CostumeItem1" has index
        // 0. The cards stand at 150, 36, -78 and -192, with 10 units between them.
        for (int i = 0; i < costumes.Length; i++)
        {
            var (name, price, texture) = costumes[i];
            var card = ItemCard(page, "CostumeItem" + (i + 1), 150 - 114 * i, 104).SceneObject;
            Panel(card, "SwatchFrame", new Vector2(80, 80), new Vector2(56, 0), Well, 18f, Anchors.Left);
            // Without a runner material ORIGINAL has no texture; its frame then stays empty, but
            // the card is still built.
            if (texture != null)
            {
                var swatch = Sprite(card, "Swatch", texture, new Vector2(64, 64), new Vector2(56, 0), anchor: Anchors.Left);
                // The texture is stretched to fill the square whatever its own proportions.
                swatch.PreserveAspect = false;
            }
            Name(card, name, 16);
            Price(card, -20, -96f);
            // The costume cards are the lowest: the pill sits a little high so the hint under it keeps clear of
            // the card's lower edge.
            Pill(card, "Button_BuyEquip", "BUY", Green).Offset = new Vector2(-82, 8);
            Missing(card, -35f);
            // This label lies on the same row as the price, so text in both at once would overlap.
            Label(card, "Text_Status", "", new Vector2(200, 30), new Vector2(-36, -20), 24f, Green, TextAlignment.Left);
            var item = card.AddComponent<OverlayCostumeItemScript>();
            // All the cards share this one material object.
            item.characterMaterial = material;
            item.characterCostume = texture;
            item.costumeCost = price;
            item.costumeIndex = i;
        }
        HomeButton(page, "BACK", -340);
    }

    private static void BuildCurrencyPacks(SceneObject shop)
    {
        var page = Page(shop, "ShopIAPs", "GEMS", Orange);
        Pack(page, "IAPItem_Pouch", 140, 0.99f, 5000);
        Pack(page, "IAPItem_Chest", 0, 1.99f, 15000);
        Pack(page, "IAPItem_Vault", -140, 4.99f, 50000);
        Paragraph(page, "Text_Note", "Sample offers: tapping one adds its gems at once. Nothing is charged.",
            new Vector2(440, 70), new Vector2(0, -252), 20f, White).Alignment = TextAlignment.Center;
        HomeButton(page, "BACK", -340);
    }

    private static void Pack(SceneObject page, string name, float y, float price, int reward)
    {
        var card = ItemCard(page, name, y, 120).SceneObject;
        Badge(card, Gems, Color.Hex("#dff7ff"));
        Label(card, "Text_Reward", "0", new Vector2(170, 48), new Vector2(-50, 0), 40f, Ink, TextAlignment.Left);
        Pill(card, "Button_Buy", "", Green);
        // The price hangs on the card, not on the pill, because OverlayShopIAPItemScript looks for
        // "Text_Cost" directly below its own object. From the centre, 240 - 82 = 158 is the middle
        // of the pill.
        Label(card, "Text_Cost", "$ 0", new Vector2(112, 40), new Vector2(158, 0), 26f, White);
        var item = card.AddComponent<OverlayShopIAPItemScript>();
        item.itemCost = price;
        item.itemReward = reward;
    }

    private static void BuildPowerups(SceneObject shop)
    {
        var page = Page(shop, "ShopPowerups", "POWER-UPS", Purple);
        Upgrade(page, "PowerupItem_Magnet", 130, "MAGNET", Magnet, Red, PowerupsMainControllerCS.PowerUps.Magnetism);
        Upgrade(page, "PowerupItem_Ghost", -10, "BEAR SUIT", Bear, Color.Hex("#b07a4a"), PowerupsMainControllerCS.PowerUps.Ghost);
        // This sentence is fixed text: a change to the duration gained per level has to be
        // repeated here.
        Paragraph(page, "Text_Note", "Each level makes the power-up last five seconds longer.",
            new Vector2(440, 70), new Vector2(0, -130), 20f, White).Alignment = TextAlignment.Center;
        HomeButton(page, "BACK", -340);
    }

    private static void Upgrade(SceneObject page, string name, float y, string title, Texture icon, Color face, PowerupsMainControllerCS.PowerUps powerup)
    {
        var card = ItemCard(page, name, y, 124).SceneObject;
        Badge(card, icon, face);
        Name(card, title, 30);
        Label(card, "Text_ItemLevel", "Level 1", new Vector2(200, 28), new Vector2(-36, -2), 22f, InkSoft, TextAlignment.Left);
        Price(card, -34, -96f);
        Pill(card, "Button_Upgrade", "UPGRADE", Blue);
        Missing(card);
        var item = card.AddComponent<OverlayPowerupItemScript>();
        // The item's OnAwake makes its storage key from this value, so it must be set by the time
        // that runs.
        item.powerup = powerup;
        // Levels start at 1, so a maximum of 5 means four purchases, 4 x 750 = 3000 gems in all.
        item.powerupUpgradeLevelMAX = 5;
        item.upgradeCost = 750;
    }

    private static void BuildUtilities(SceneObject shop)
    {
        var page = Page(shop, "ShopUtilities", "UTILITIES", Teal);
        Donation(page, "UtilityItem_Sanctuary", 130, "LION SANCTUARY", "feeds the lions", 250, Color.Hex("#ffb547"));
        Donation(page, "UtilityItem_TrailCrew", -10, "TRAIL CREW", "tips the track crew", 750, Green);
        Paragraph(page, "Text_Note", "Donations are gifts: they give you nothing back but a good feeling.",
            new Vector2(440, 70), new Vector2(0, -130), 20f, White).Alignment = TextAlignment.Center;
        HomeButton(page, "BACK", -340);
    }

    private static void Donation(SceneObject page, string name, float y, string title, string note, int price, Color face)
    {
        var card = ItemCard(page, name, y, 124).SceneObject;
        Badge(card, Heart, face);
        Name(card, title, 30);
        Label(card, "Text_Note", note, new Vector2(200, 28), new Vector2(-36, -2), 22f, InkSoft, TextAlignment.Left);
        Price(card, -34, -96f);
        Pill(card, "Button_Donate", "DONATE", Teal);
        Missing(card);
        var item = card.AddComponent<OverlayUtilityItemScript>();
        // Only the price reaches the script; the title and note are plain labels.
        item.itemCost = price;
    }

    /// <summary>The material of the runner's body: the state-machine runner's, or the boy's.</summary>
    private static Material? RunnerMaterial(Scene scene)
    {
        // The second path is tried only when the first finds no object. A body found without a
        // MeshRenderer gives null, with no further search.
        var body = scene.Find($"Player/PlayerRotation/PlayerMesh/{PrisonerModel.Name}/{PrisonerModel.BodyName}")
                   ?? scene.Find($"Player/PlayerRotation/PlayerMesh/{BoyModel.Name}/{BoyModel.BodyName}");
        return body?.GetComponent<MeshRenderer>()?.Material;
    }
}
