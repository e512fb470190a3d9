/*
 * Builds the shop's pages, article rows, advertisement and notice as scene objects, and gives the
 * article scripts their prices, rewards and textures. Build is the entry point and expects
 * "MenuGroup/Shop" to exist. Pages come from Page; the article pages go through SubShop, which
 * adds Back and returns the group that rows hang on, and small helpers then place name, price and
 * buttons at shared x positions. Nothing is bought here: amounts are built as placeholders and the
 * real figures go into the scripts' fields. Costume textures are painted on first use and kept in
 * static fields.
 */
using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Scenes;
using static Trailblaze.Game.UiWorld.WorldMenuArt;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The shop's pages inside "MenuGroup/Shop" (home, costumes, power-ups, utilities, more gems) and the
/// advertisement object "adman". Laid out like the other menus: a dimmed backdrop, a title, the currency header,
/// one card per article and the Back button at the bottom. Every page waits at height 1000 until the shop brings it up.
/// </summary>
public static class ShopContent
{
    public const string AdObjectName = "adman";

    // Depths in front of the HUD camera, as in the other menus (smaller is nearer).
    private const float DimZ = 60f, ButtonZ = 40f;
    private const float TitleY = 100f, HeaderY = 82f, BackY = -100f;
    private const float ButtonWidth = 86f, ButtonHeight = 15f, Caption = 6f;
    private const float RowWidth = 124f;
    /// <summary>
    /// A row spans -62 to 62. Its button covers 20 to 58, which leaves 4 units to the card's edge.
    /// </summary>
    private const float ItemButtonX = 39f, ItemButtonWidth = 38f;
    /// <summary>
    /// Left edge of the text column. The pictures are centred at -46 and end near -32, and the
    /// button starts at 20, so a name or note has about 49 units before it runs under the button.
    /// </summary>
    private const float TextX = -29f;

    /// <summary>Costumes on sale: name, price and texture; the first is the outfit the runner comes with.</summary>
    private static (string Name, int Price, Texture? Texture)[] Costumes(Material? runnerMaterial) => new[]
    {
        ("ORIGINAL", 300, runnerMaterial?.MainTexture),
        ("FIRE RUNNER", 1500, (Texture?)FireTexture()),
        ("JUNGLE CAMO", 2500, JungleTexture()),
        ("TIGER", 4000, TigerTexture()),
    };

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var shop = scene.Find("MenuGroup/Shop")!;
        // A ShopScriptCS already on the shop object is kept, so the object does not end up with
        // two of them.
        if (shop.GetComponent<ShopScriptCS>() == null) shop.AddComponent<ShopScriptCS>();

        BuildHome(scene, shop);
        BuildCostumes(scene, shop, RunnerMaterial(scene));
        BuildPowerups(scene, shop);
        BuildUtilities(scene, shop);
        // Has to come before the gem offers, because each of their rows stores a reference to this
        // object.
        var adman = BuildAdvertisement(scene);
        BuildMoreCoins(scene, shop, adman);
        BuildNotice(scene);
    }

    /// <summary>The material of the runner's body: the boy's, or the state-machine runner's.</summary>
    private static Material? RunnerMaterial(Scene scene)
    {
        // The boy's body is tried first and the other runner's only when it is absent. With
        // neither in the scene the result is null: the ORIGINAL costume then has no texture and
        // the costume rows get no material.
        var body = scene.Find($"Player/PlayerRotation/PlayerMesh/{BoyModel.Name}/{BoyModel.BodyName}")
                   ?? scene.Find($"Player/PlayerRotation/PlayerMesh/{PrisonerModel.Name}/{PrisonerModel.BodyName}");
        return body?.GetComponent<MeshRenderer>()?.Material;
    }

    // ---- pages ----------------------------------------------------------------------------------

    private static SceneObject Page(Scene scene, SceneObject shop, string name, string title)
    {
        // The shop root waits at height 1000, so a page at local height 0 starts out of sight too.
        var page = Node(scene, name, shop, Vector3.Zero);
        Dim(scene, page, "Backdrop", new Vector3(0, 0, DimZ));
        Label(scene, page, "Title", title, new Vector3(0, TitleY, ButtonZ), 12f, Title);
        // The icon and the amount are placed relative to this node, so the header moves as one
        // piece. The amount is built as "0"; the player's balance is not read here.
        var header = Node(scene, "CurrencyGroup", page, new Vector3(0, HeaderY, ButtonZ));
        Gem(scene, header, "Icon", new Vector3(-16f, 0.4f, 0), 4.5f);
        Label(scene, header, "Text_Currency", "0", new Vector3(-9.5f, 0.3f, 0), 8f, GemText, TextAnchor.MiddleLeft, TextAlignment.Left);
        return page;
    }

    private static void BuildHome(Scene scene, SceneObject shop)
    {
        var page = Page(scene, shop, "ShopHome", "SHOP");
        Hint(scene, page, "Spend the gems you picked up on the trail", new Vector3(0, 66f, ButtonZ), 10f);
        // The four page buttons are 20 high and 26 apart, from 40 down to -38, which leaves gaps
        // of 6. Back belongs to this "Buttons" node here, while on the article pages it hangs
        // directly on the page, so its path differs.
        var buttons = Node(scene, "Buttons", page, new Vector3(0, 0, ButtonZ));
        Button(scene, buttons, "Button_Costumes", "COSTUMES", new Vector3(0, 40f, 0), 100f, 20f, Primary, 7.5f);
        Button(scene, buttons, "Button_Powerups", "POWER-UPS", new Vector3(0, 14f, 0), 100f, 20f, Secondary, 7.5f);
        Button(scene, buttons, "Button_Utilities", "UTILITIES", new Vector3(0, -12f, 0), 100f, 20f, Secondary, 7.5f);
        Button(scene, buttons, "Button_MoreCoins", "MORE GEMS", new Vector3(0, -38f, 0), 100f, 20f, Primary, 7.5f);
        Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, BackY, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
    }

    /// <summary>
    /// Returns the item group and not the page. The group already stands at ButtonZ, so rows hung
    /// on it use depths relative to that, while Back is a child of the page and needs ButtonZ
    /// itself.
    /// </summary>
    private static SceneObject SubShop(Scene scene, SceneObject shop, string name, string title, string itemGroup)
    {
        var page = Page(scene, shop, name, title);
        Button(scene, page, "Button_Back", "BACK", new Vector3(0, BackY, ButtonZ), ButtonWidth, ButtonHeight, Neutral, Caption);
        return Node(scene, itemGroup, page, new Vector3(0, 0, ButtonZ));
    }

    /// <summary>One article: a card with its picture on the left and its button on the right.</summary>
    private static SceneObject Row(Scene scene, SceneObject group, string name, float y, float height)
    {
        var row = Node(scene, name, group, new Vector3(0, y, 0));
        // The card lies 10 behind the row's own depth: 50 on the page, between the text at 40 and
        // the dimmed backdrop at 60.
        Card(scene, row, "Card", new Vector3(0, 0, 10f), RowWidth, height, opaque: true);
        return row;
    }

    /// <summary>
    /// Makes the gem and a "0" beside it. The price is not a parameter: costume and utility rows
    /// put it in their script's field instead.
    /// </summary>
    private static void Price(Scene scene, SceneObject row, float y)
    {
        var cost = Node(scene, "CostGroup", row, new Vector3(TextX, y, 0));
        Gem(scene, cost, "Icon", new Vector3(2.6f, 0.3f, 0), 2.9f);
        Label(scene, cost, "Text_Currency", "0", new Vector3(7f, 0.2f, 0), 5.2f, GemText, TextAnchor.MiddleLeft, TextAlignment.Left);
    }

    private static void Name(Scene scene, SceneObject row, string text, float y) =>
        Label(scene, row, "Text_Name", text, new Vector3(TextX, y, 0), 5.2f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);

    private static void Note(Scene scene, SceneObject row, string name, string text, float y) =>
        Label(scene, row, name, text, new Vector3(TextX, y, 0), 3.8f, TextDim, TextAnchor.MiddleLeft, TextAlignment.Left);

    /// <summary>
    /// The group carries the x offset, so the buttons inside it are placed at zero and share one
    /// spot.
    /// </summary>
    private static SceneObject ItemButtons(Scene scene, SceneObject row) => Node(scene, "Buttons", row, new Vector3(ItemButtonX, 0, 0));

    private static void BuildCostumes(Scene scene, SceneObject shop, Material? runnerMaterial)
    {
        var group = SubShop(scene, shop, "CostumesShop", "COSTUMES", "CostumeItemGroup");
        var costumes = Costumes(runnerMaterial);
        for (int i = 0; i < costumes.Length; i++)
        {
            var (name, price, texture) = costumes[i];
            // Rows are 36 high and 40 apart, at 56, 16, -24 and -64. The fourth ends at -82 and
            // Back begins at -92.5, so a fifth costume would need a tighter layout. Object names
            // count from 1 but costumeIndex from 0: "CostumeItem1" has index 0.
            var row = Row(scene, group, "CostumeItem" + (i + 1), 56f - 40f * i, 36f);
            Swatch(scene, row, texture);
            Name(scene, row, name, 6.5f);
            Price(scene, row, -6.5f);
            var buttons = ItemButtons(scene, row);
            BuyButton(scene, buttons, "BUY", 5.5f);
            // Lies exactly over the buy button, with the same size and position, so only one of
            // the two can usefully be shown at a time.
            Button(scene, buttons, "Button_Equip", "WEAR", Vector3.Zero, ItemButtonWidth, ButtonHeight, Secondary, 5.5f);
            Missing(scene, row);
            // Takes the same place as the price, so status and price cannot both be readable
            // together.
            Label(scene, row, "Text_Status", "", new Vector3(TextX, -6.5f, 0), 5f, Color.Hex("#7dffb0"), TextAnchor.MiddleLeft, TextAlignment.Left);

            var item = row.AddComponent<ShopCostumeScriptCS>();
            // The same material object goes to each row, while characterCostume differs per row. A
            // script that changes the material therefore changes it for the other rows too.
            item.characterMaterial = runnerMaterial;
            item.characterCostume = texture;
            item.costumeCost = price;
            item.costumeIndex = i;
        }
    }

    private static void BuildPowerups(Scene scene, SceneObject shop)
    {
        var group = SubShop(scene, shop, "PowerupsShop", "POWER-UPS", "PowerupsItemGroup");
        // Rows are 42 high and 48 apart: this one covers 67 to 25 and the next 19 to -23, and the
        // hint below starts at -36. The utilities and gem pages use the same heights.
        var magnet = PowerupRow(scene, group, "PowerupItem_Magnet", 46f, "MAGNET", "pulls in the gems nearby",
            Color.Hex("#ff5d5d"), Color.Hex("#b81f1f"), "M");
        // PowerupRow builds both articles alike and does not know which power-up it serves, so the
        // caller sets it on the returned script.
        magnet.powerup = PowerupsMainControllerCS.PowerUps.Magnetism;
        var ghost = PowerupRow(scene, group, "PowerupItem_Ghost", -2f, "BEAR SUIT", "walk through obstacles",
            Color.Hex("#c89060"), Color.Hex("#7a4d26"), "B");
        ghost.powerup = PowerupsMainControllerCS.PowerUps.Ghost;
        Hint(scene, group, "Each level makes the power-up\nlast five seconds longer.", new Vector3(0, -44f, 0), 16f);
    }

    private static ShopPowerupScriptCS PowerupRow(Scene scene, SceneObject group, string name, float y, string title,
        string note, Color top, Color bottom, string letter)
    {
        var row = Row(scene, group, name, y, 42f);
        var icon = Node(scene, "Icon", row, new Vector3(-46f, 0, 0));
        // The colours are part of the key because the two icons differ only in them; a key of the
        // name alone could not tell the magnet's mesh from the bear suit's. The static lambda
        // cannot capture top and bottom, so it reads them back from k.
        Draw(icon, SharedMeshes.Get(("ShopPowerupIcon", top, bottom), static k =>
        {
            var b = new MeshBuilder();
            // The dark disc is 1.5 larger in radius and slightly farther away than the coloured
            // one, which leaves a rim around it.
            AddCircle(b, Vector2.Zero, 12f, Color.Hex("#0c1226"), Color.Hex("#1b2544"), 0.05f);
            AddCircle(b, Vector2.Zero, 10.5f, k.top, k.bottom, 0f);
            return b.Build("ShopPowerupIcon");
        }));
        Label(scene, icon, "Letter", letter, new Vector3(0, 0.4f, -0.4f), 10f, Text);

        Name(scene, row, title, 12f);
        Note(scene, row, "Text_Note", note, 4.5f);
        // A starting text only; the level the player has reached is not looked up while building.
        Label(scene, row, "Text_ItemLevel", "Level 1", new Vector3(TextX, -3.5f, 0), 4.4f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
        Price(scene, row, -12f);
        BuyButton(scene, ItemButtons(scene, row), "UPGRADE", 4.8f);
        Missing(scene, row);

        var item = row.AddComponent<ShopPowerupScriptCS>();
        item.powerupUpgradeLevelMAX = 5;
        return item;
    }

    private static void BuildUtilities(Scene scene, SceneObject shop)
    {
        var group = SubShop(scene, shop, "UtilitiesShop", "UTILITIES", "UtilitiesItemGroup");
        UtilityRow(scene, group, "UtilityItem_Sanctuary", 46f, "LION SANCTUARY", "feeds the lions", 250,
            Color.Hex("#ffcf5a"), Color.Hex("#d88a10"));
        UtilityRow(scene, group, "UtilityItem_TrailCrew", -2f, "TRAIL CREW", "tips the track crew", 750,
            Color.Hex("#7ee08a"), Color.Hex("#2f9a45"));
        Hint(scene, group, "Donations are gifts: they give\nyou nothing back but a good feeling.", new Vector3(0, -44f, 0), 16f);
    }

    /// <summary>
    /// Follows PowerupRow without the level line, so the remaining three lines are spread wider, at
    /// 9, 0.5 and -9. The price ends up in the script's itemCost, not in the label.
    /// </summary>
    private static void UtilityRow(Scene scene, SceneObject group, string name, float y, string title, string note, int price,
        Color top, Color bottom)
    {
        var row = Row(scene, group, name, y, 42f);
        var icon = Node(scene, "Icon", row, new Vector3(-46f, 0, 0));
        // Keyed by colour for the same reason as the power-up icons: the sanctuary is gold and the
        // trail crew green.
        Draw(icon, SharedMeshes.Get(("ShopUtilityIcon", top, bottom), static k =>
        {
            var b = new MeshBuilder();
            AddCircle(b, Vector2.Zero, 12f, Color.Hex("#0c1226"), Color.Hex("#1b2544"), 0.05f);
            AddCircle(b, Vector2.Zero, 10.5f, k.top, k.bottom, 0f);
            // A heart: two lobes and a point.
            AddCircle(b, new Vector2(-2.6f, 1.6f), 3.4f, Color.White, Color.Hex("#ffe0e6"), -0.1f);
            // The lobes are centred 2.6 to each side with radius 3.4, so they overlap by 0.8 on
            // both sides of the middle and reach out to 6.
            AddCircle(b, new Vector2(2.6f, 1.6f), 3.4f, Color.White, Color.Hex("#ffe0e6"), -0.1f);
            // The top edge runs from -5.8 to 5.8 at height 0.8, inside the lobes, so no gap shows
            // between them and the point at -6. The normals face -Z, towards the viewer, since
            // smaller z is nearer.
            b.AddTriangle(
                b.AddVertex(new Vector3(-5.8f, 0.8f, -0.1f), -Vector3.UnitZ, Vector2.Zero, Color.Hex("#ffe0e6")),
                b.AddVertex(new Vector3(5.8f, 0.8f, -0.1f), -Vector3.UnitZ, Vector2.Zero, Color.Hex("#ffe0e6")),
                b.AddVertex(new Vector3(0f, -6f, -0.1f), -Vector3.UnitZ, Vector2.Zero, Color.Hex("#ffd0da")));
            return b.Build("ShopUtilityIcon");
        }));

        Name(scene, row, title, 9f);
        Note(scene, row, "Text_Note", note, 0.5f);
        Price(scene, row, -9f);
        BuyButton(scene, ItemButtons(scene, row), "DONATE", 5f);
        Missing(scene, row);

        var item = row.AddComponent<ShopUtilityScriptCS>();
        item.itemCost = price;
    }

    private static void BuildMoreCoins(Scene scene, SceneObject shop, SceneObject adman)
    {
        var group = SubShop(scene, shop, "MoreCoinsShop", "MORE GEMS", "IAPItemGroup");
        IAPRow(scene, group, "IAPItem_Pouch", 46f, 0.99f, 5000, adman);
        IAPRow(scene, group, "IAPItem_Chest", -2f, 1.99f, 15000, adman);
        Hint(scene, group, "These offers open a sample advertisement.\nNothing is charged and no gems are added.",
            new Vector3(0, -44f, 0), 16f);
    }

    /// <summary>
    /// The price is in dollars and the reward in gems; both go to the script as numbers, while the
    /// labels start as "0" and "$ 0".
    /// </summary>
    private static void IAPRow(Scene scene, SceneObject group, string name, float y, float price, int reward, SceneObject adman)
    {
        var row = Row(scene, group, name, y, 42f);
        var icon = Node(scene, "Icon", row, new Vector3(-46f, 0, 0));
        // One fixed key is enough here, because both offers show the same picture.
        Draw(icon, SharedMeshes.Get("ShopGemsIcon", static _ =>
        {
            var b = new MeshBuilder();
            AddCircle(b, Vector2.Zero, 12f, Color.Hex("#0c1226"), Color.Hex("#1b2544"), 0.05f);
            // A little heap of gems.
            AddGem(b, new Vector2(-4f, -3f), 4.2f, -0.1f);
            // Neighbouring gems overlap, so each is drawn 0.1 nearer than the one before; at equal
            // depth it would be unclear which covers which.
            AddGem(b, new Vector2(4f, -3f), 4.2f, -0.2f);
            AddGem(b, new Vector2(0f, 3f), 4.6f, -0.3f);
            return b.Build("ShopGemsIcon");
        }));

        var rewardGroup = Node(scene, "ItemGroup", row, new Vector3(TextX, 8f, 0));
        Gem(scene, rewardGroup, "Icon", new Vector3(3f, 0.3f, 0), 3.4f);
        Label(scene, rewardGroup, "Text_Reward", "0", new Vector3(8f, 0.3f, 0), 7f, GemText, TextAnchor.MiddleLeft, TextAlignment.Left);
        Note(scene, row, "Text_Note", "gems", -1.5f);
        Label(scene, row, "Item_Cost", "$ 0", new Vector3(TextX, -10f, 0), 5f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
        // A plain button and not BuyButton: the offer has no price in gems, so it needs neither
        // the grey look nor the "Text_Missing" line.
        Button(scene, ItemButtons(scene, row), "Button_Buy", "GET", Vector3.Zero, ItemButtonWidth, ButtonHeight, Primary, 5.5f);

        var item = row.AddComponent<ShopIAPScriptCS>();
        item.itemCost = price;
        item.itemReward = reward;
        item.adman = adman;
    }

    // ---- the advertisement --------------------------------------------------------------------------

    /// <summary>"adman" with its sample panel, in front of the shop pages; the panel shows only when asked.</summary>
    private static SceneObject BuildAdvertisement(Scene scene)
    {
        // Stands on its own in the scene and not under the shop, so its layer and position are set
        // here by hand.
        var adman = scene.CreateObject(AdObjectName);
        adman.Layer = Layer;
        adman.Transform.Position = WorldMenuContent.Origin;
        // The script sits on the parent of the panel, so switching the panel off does not switch
        // off the object that has to bring it back.
        var ad = adman.AddComponent<AdvertisementCS>();

        var panel = Node(scene, "AdPanel", adman, new Vector3(0, 0, -40f));
        Dim(scene, panel, "Shade", new Vector3(0, 0, 20f));
        // Catches every tap around the panel, so nothing behind it is pressed.
        var blocker = Node(scene, "Blocker", panel, new Vector3(0, 0, 19f));
        // The order in depth matters: at 19 the blocker is in front of the shade at 20 but behind
        // the card at 10 and the close button at 0. A ray aimed at Close meets the button first,
        // and one beside it ends here.
        blocker.AddComponent<Trailblaze.Engine.Physics.BoxCollider>().Size = new Vector3(1400f, 400f, 1f);
        Card(scene, panel, "Card", new Vector3(0, 0, 10f), 124f, 170f, opaque: true);

        var banner = Node(scene, "SampleBanner", panel, new Vector3(0, 72f, 0));
        Draw(banner, SharedMeshes.Get("AdSampleBanner", static _ =>
        {
            var bb = new MeshBuilder();
            AddRoundedRect(bb, Vector2.Zero, 112f, 14f, 4f, Danger.Top, Danger.Bottom, 0f);
            return bb.Build("AdSampleBanner");
        }));
        Label(scene, banner, "Text_Sample", "SAMPLE ADVERTISEMENT", new Vector3(0, 0.3f, -0.4f), 6f, Text);

        // The made-up product.
        var art = Node(scene, "Artwork", panel, new Vector3(0, 24f, 0));
        Draw(art, SharedMeshes.Get("AdArtwork", static _ =>
        {
            // Shapes that overlap get their own depth: the background at 0, the sun and the pack
            // at -0.1, the disc on the pack at -0.2. The labels at -0.4 stay in front of them and
            // are centred at x = 17, to the right of the pack, which ends at -22.
            var ab = new MeshBuilder();
            AddRoundedRect(ab, Vector2.Zero, 104f, 66f, 6f, Color.Hex("#6fd3ff"), Color.Hex("#2a7fd6"), 0f);
            AddCircle(ab, new Vector2(30f, 18f), 9f, Color.Hex("#fff3a0"), Color.Hex("#ffd23f"), -0.1f);
            AddRoundedRect(ab, new Vector2(-33f, -6f), 22f, 30f, 4f, Color.Hex("#fffbe0"), Color.Hex("#ffe88a"), -0.1f);
            AddCircle(ab, new Vector2(-33f, -4f), 7f, Color.Hex("#ffe14a"), Color.Hex("#f2b705"), -0.2f);
            return ab.Build("AdArtwork");
        }));
        Label(scene, art, "Text_Product", "TRAIL LEMONADE", new Vector3(17f, -10f, -0.4f), 5.4f, Text);
        Label(scene, art, "Text_Slogan", "stay cool on the run!", new Vector3(17f, -19f, -0.4f), 3.8f, Text);

        Label(scene, panel, "Text_Notice",
            "This is a sample. A real game would\nshow an advertisement here.\nNothing was charged and no gems\nwere added.",
            new Vector3(0, -32f, 0), 4.2f, TextDim);
        var close = Button(scene, panel, "Button_Close", "CLOSE", new Vector3(0, -68f, 0), ButtonWidth, ButtonHeight, Neutral, Caption);

        ad.goAdPanel = panel;
        ad.goCloseButton = close;
        return adman;
    }

    // ---- pieces ----------------------------------------------------------------------------------

    private static readonly ButtonStyle Unavailable = new(Color.Hex("#6b7386"), Color.Hex("#4a5063"), Color.Hex("#2c3040"));

    /// <summary>An article's buy button, with a grey look for when the player cannot pay for it.</summary>
    private static SceneObject BuyButton(Scene scene, SceneObject buttons, string caption, float captionSize)
    {
        var button = Button(scene, buttons, "Button_Buy", caption, Vector3.Zero, ItemButtonWidth, ButtonHeight, Primary, captionSize);
        var look = button.AddComponent<ShopButtonLookCS>();
        // Read straight after Button has made the coloured mesh and before anything can call
        // setAvailable; read later, it might pick up the grey one. ShopButtonLookCS.isAvailable
        // compares against this very object.
        look.available = button.GetComponent<MeshRenderer>()!.Mesh;
        // Built at the same size as the coloured mesh, so a change of look does not change the
        // button's outline.
        look.unavailable = ButtonMesh(ItemButtonWidth, ButtonHeight, Unavailable);
        return button;
    }

    /// <summary>"120 more gems" under the buy button, shown while the article is out of reach.</summary>
    private static void Missing(Scene scene, SceneObject row) =>
        Label(scene, row, "Text_Missing", "", new Vector3(ItemButtonX, -13.4f, 0), 3.8f, Color.Hex("#ff9a9a"));

    /// <summary>The notice in front of the shop and the menus ("Not enough gems", a purchase's confirmation).</summary>
    private static void BuildNotice(Scene scene)
    {
        var group = scene.Find("MenuGroup")!;
        // Starts at height 1000, out of sight like the pages. The script gets two heights for
        // showing it, one of them for the main menu.
        var notice = Node(scene, "ShopNotice", group, new Vector3(0, 1000f, 22f));
        var good = SharedMeshes.Get("ShopNoticeGood", static _ => NoticePlate(Daily, "ShopNoticeGood"));
        var bad = SharedMeshes.Get("ShopNoticeRefusal", static _ => NoticePlate(Danger, "ShopNoticeRefusal"));
        var script = notice.AddComponent<ShopNoticeCS>();
        // The two plates lie in the same place, half a unit behind the text, and the script gets
        // both renderers so that it can show one or the other.
        script.mrGood = Draw(Node(scene, "Good", notice, new Vector3(0, 0, 0.5f)), good);
        script.mrRefusal = Draw(Node(scene, "Refusal", notice, new Vector3(0, 0, 0.5f)), bad);
        script.tmText = Label(scene, notice, "Text_Notice", "", new Vector3(0, 0.3f, 0), 5.6f, Text);
        script.fShownHeight = -62f;
        script.fMainMenuHeight = -104f;   // below the runner's feet
        // Looked up once, so MenuScriptCS must already be on "MenuGroup" when Build runs.
        script.hMenuScriptCS = group.GetComponent<MenuScriptCS>();
    }

    private static Mesh NoticePlate(ButtonStyle style, string name)
    {
        var b = new MeshBuilder();
        // The same shape again, 1 lower and slightly behind, so only a thin strip shows under the
        // plate as its lower lip.
        AddRoundedRect(b, new Vector2(0, -1f), 128f, 18f, 6f, style.Lip, style.Lip, 0.2f);
        AddRoundedRect(b, Vector2.Zero, 128f, 18f, 6f, style.Top, style.Bottom, 0f);
        return b.Build(name);
    }

    /// <summary>A line or two of explanation on a card of its own, so it reads over the track.</summary>
    private static void Hint(Scene scene, SceneObject parent, string text, Vector3 localPosition, float height)
    {
        // The card does not measure the text, so the caller passes a fitting height: 10 for one
        // line and 16 for two.
        var hint = Node(scene, "Hint", parent, localPosition);
        Card(scene, hint, "Card", new Vector3(0, 0, 10f), RowWidth, height, opaque: true);
        Label(scene, hint, "Text_Hint", text, Vector3.Zero, 4.2f, TextDim);
    }

    /// <summary>The gem icon beside a price or an amount (the same gem as on the track and the HUD).</summary>
    private static void Gem(Scene scene, SceneObject parent, string name, Vector3 localPosition, float radius) =>
        GemIcon(scene, parent, name, localPosition, radius);

    /// <summary>A rounded picture of a costume's texture with a frame.</summary>
    private static void Swatch(Scene scene, SceneObject row, Texture? texture)
    {
        var frame = Node(scene, "SwatchFrame", row, new Vector3(-46f, 0, 0.2f));
        Draw(frame, SharedMeshes.Get("ShopSwatchFrame", static _ =>
        {
            var f = new MeshBuilder();
            // The frame is 1.5 larger than the picture each way and 0.2 behind it, so a border of
            // 0.75 shows all round.
            AddRoundedRect(f, Vector2.Zero, 27.5f, 29.5f, 5f, PanelEdge, PanelEdge, 0f);
            return f.Build("ShopSwatchFrame");
        }));

        var swatch = Node(scene, "Swatch", row, new Vector3(-46f, 0, 0));
        var mesh = SharedMeshes.Get("ShopSwatch", static _ =>
        {
            var b = new MeshBuilder();
            AddRoundedRect(b, Vector2.Zero, 26f, 28f, 4.5f, Color.White, Color.White, 0f);
            return b.Build("ShopSwatch");
        });
        // The white mesh is shared by the rows, but each needs its own material because that is
        // what carries the texture. Unlit keeps the scene's lights from changing the costume's
        // colours.
        Draw(swatch, mesh, new Material("CostumeSwatch", Color.White, texture) { Unlit = true });
    }

    // ---- costume textures (64 × 64, v = 1 at the collar) ---------------------------------------------

    /// <summary>Deep red with yellow and orange flames licking up from the hem.</summary>
    // The costume pictures never change once painted: made once, not on every load of the scene (a reload
    // painted them again, 16 KB and 4,096 colours each). Every material that shows one is the scene's own.
    private static Texture? s_fire, s_jungle, s_tiger;

    /// <summary>
    /// Each point compares its height v with a flame height that waves with u. Both waves make
    /// whole cycles across the width, 4 and 11, so the left and right edges meet.
    /// </summary>
    public static Texture FireTexture() => s_fire ??= Texture.Generate("CostumeFire", 64, 64, (u, v) =>
    {
        if (v > 0.84f) return Color.Rgb(120, 20, 20); // collar
        // Lies between 0.18 and 0.58. At u = 0 it is about 0.43: yellow up to 0.24, orange up to
        // 0.43, and red from there to the collar.
        float tongue = 0.38f + 0.14f * MathF.Sin(u * MathF.PI * 8f) + 0.06f * MathF.Sin(u * MathF.PI * 22f + 1f);
        if (v < tongue * 0.55f) return Color.Rgb(255, 220, 60);
        if (v < tongue) return Color.Rgb(255, 130, 20);
        return Color.Rgb(200, 30, 35);
    });

    /// <summary>Camouflage in three greens and a brown.</summary>
    public static Texture JungleTexture() => s_jungle ??= Texture.Generate("CostumeJungle", 64, 64, (u, v) =>
    {
        if (v > 0.84f) return Color.Rgb(40, 60, 30);
        // Two waves, each bent by the other coordinate, add up to a patchy value between -2 and 2.
        // The thresholds below are tested from high to low, so their order matters: at u = 0, v =
        // 0 the sum is about 0.91, which gives the middle green.
        float n = MathF.Sin(u * 13f + 2f * MathF.Cos(v * 7f)) + MathF.Sin(v * 11f + 2f * MathF.Sin(u * 9f));
        if (n > 1.1f) return Color.Rgb(95, 70, 40);
        if (n > 0.2f) return Color.Rgb(60, 110, 45);
        if (n > -0.8f) return Color.Rgb(110, 150, 70);
        return Color.Rgb(35, 75, 35);
    });

    /// <summary>Orange with wavy black stripes and a pale chest.</summary>
    public static Texture TigerTexture() => s_tiger ??= Texture.Generate("CostumeTiger", 64, 64, (u, v) =>
    {
        if (v > 0.84f) return Color.Rgb(30, 25, 20);
        // Seven bands over the full height, shifted up and down by up to 0.18 of a band in three
        // waves across the width.
        float stripe = v * 7f + 0.18f * MathF.Sin(u * MathF.PI * 6f);
        // The position within the band, from 0 to 1; the first fifth is painted black. Floor keeps
        // this right near the hem, where stripe can dip below zero: -0.1 gives 0.9.
        float f = stripe - MathF.Floor(stripe);
        float dx = u - 0.5f, dy = v - 0.45f;
        // An ellipse around (0.5, 0.45), about 0.09 to each side and 0.13 up and down. It is
        // tested before the stripes, so they do not cross the chest.
        if (dx * dx * 6f + dy * dy * 3f < 0.05f) return Color.Rgb(250, 235, 210);
        if (f < 0.2f) return Color.Rgb(25, 20, 15);
        return Color.Rgb(245, 140, 30);
    });
}
