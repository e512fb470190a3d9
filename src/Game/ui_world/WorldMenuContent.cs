using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Scenes;
using static Trailblaze.Game.UiWorld.WorldMenuArt;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The world-space front end of the runner scene: "MenuGroup" with its eight menus and the quit question, and
/// "HUDMainGroup" with the HUD camera and the in-run HUD. Everything sits on the menu layer, far from the track,
/// and is laid out for a portrait screen: the HUD camera shows a fixed height of 270 units, so the layout keeps
/// its size on every screen and only the HUD's side elements are pulled in or out by the aspect-ratio factor.
/// </summary>
public static class WorldMenuContent
{
    /// <summary>Where the menus and the HUD stand: well away from anything the runner or the chaser reach.</summary>
    public static readonly Vector3 Origin = new(-20000f, 0f, 0f);

    /// <summary>Half the visible height in world units.</summary>
    public const float ViewHalfHeight = 135f;

    /// <summary>Distance of the HUD camera in front of the menus (it looks along +z).</summary>
    public const float CameraDistance = 100f;

    private const float Hidden = 1000f;

    // Depths in front of the camera (smaller is nearer): dimming sheet, card, buttons.
    private const float DimZ = 60f, CardZ = 50f, ButtonZ = 40f;

    private const float WideButton = 100f, WideButtonHeight = 22f, ButtonWidth = 86f, ButtonHeight = 15f;
    private const float BigCaption = 9f, Caption = 6f;
    private const float TitleY = 100f, BackY = -100f;
    private const float QuitPanelY = -94f;

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var menuGroup = scene.CreateObject("MenuGroup");
        menuGroup.Layer = Layer;
        menuGroup.Transform.Position = Origin;
        var menus = menuGroup.AddComponent<MenuScriptCS>();

        BuildMainMenu(scene, menuGroup, menus);
        BuildPauseMenu(scene, menuGroup);
        BuildGameOverMenu(scene, menuGroup);
        BuildInstructionsMenu(scene, menuGroup);
        BuildSettingsMenu(scene, menuGroup);
        var shop = Node(scene, "Shop", menuGroup, new Vector3(0, Hidden, 0));
        shop.AddComponent<ShopScriptCS>();
        BuildMissionsMenu(scene, menuGroup);
        BuildAchievementsMenu(scene, menuGroup);
        BuildRecordsMenu(scene, menuGroup);
        SettingsExtrasContent.BuildControlsPage(scene, menuGroup);
        menuGroup.AddComponent<MenuFocusCS>();
        ShopContent.Build(scene, settings);   // the shop's pages inside "MenuGroup/Shop"

        WorldHudContent.Build(scene, Origin);
    }

    // ---- menus ----------------------------------------------------------------------------------

    private static SceneObject Menu(Scene scene, SceneObject group, string name, string title, bool shown, float titleSize = 14f, Color? titleColor = null)
    {
        var menu = Node(scene, name, group, new Vector3(0, shown ? 0f : Hidden, 0));
        Dim(scene, menu, "Backdrop", new Vector3(0, 0, DimZ));
        if (title.Length > 0)
            Label(scene, menu, "Title", title, new Vector3(0, TitleY, ButtonZ), titleSize, titleColor ?? Title);
        return menu;
    }

    private static SceneObject Buttons(Scene scene, SceneObject menu) => Node(scene, "Buttons", menu, new Vector3(0, 0, ButtonZ));

    /// <summary>
    /// The main menu keeps to the upper half of the screen, so the runner standing on the track below shows
    /// whatever costume he wears: the title, the best score and gems owned, the two ways to start a run, and
    /// the other screens two by two.
    /// </summary>
    private static void BuildMainMenu(Scene scene, SceneObject group, MenuScriptCS menus)
    {
        var menu = Menu(scene, group, "MainMenu", "", shown: true);
        Label(scene, menu, "Title", "TRAILBLAZE", new Vector3(0, 114f, ButtonZ), 16f, Title);
        Label(scene, menu, "Subtitle", "OUTRUN THE LION", new Vector3(0, 101f, ButtonZ), 4.6f, TextDim);

        var stats = Node(scene, "Stats", menu, new Vector3(0, 87f, ButtonZ));
        Card(scene, stats, "Card", new Vector3(0, 0, 10f), 108f, 15f, opaque: true);
        Label(scene, stats, "Text_BestCaption", "BEST", new Vector3(-48f, 0.3f, 0), 4.4f, TextDim, TextAnchor.MiddleLeft, TextAlignment.Left);
        Label(scene, stats, "Text_Best", "0", new Vector3(-33f, 0.3f, 0), 7f, Gold, TextAnchor.MiddleLeft, TextAlignment.Left);
        GemIcon(scene, stats, "Icon_Gems", new Vector3(12f, 0.5f, 0), 3.6f);
        Label(scene, stats, "Text_Gems", "0", new Vector3(18f, 0.3f, 0), 7f, GemText, TextAnchor.MiddleLeft, TextAlignment.Left);

        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_TapToPlay", "TAP TO PLAY", new Vector3(0, 65f, 0), WideButton, 22f, Primary, 9.5f);
        var daily = Button(scene, buttons, "Button_Daily", "DAILY RUN", new Vector3(0, 42f, 0), WideButton, 19f, Daily, 6.6f);
        daily.Transform.Find("Label")!.LocalPosition = new Vector3(0, 2.6f, -0.6f);
        Label(scene, daily, "Text_DailyBest", "", new Vector3(0, -4.6f, -0.6f), 3.6f, Text);

        // The other screens two by two, the arcade mini-game closing the grid across both columns; the grid ends
        // well above the runner's head, who stands at about a fifth of the height from the bottom.
        string[] names = { "Button_Instructions", "Button_Settings", "Button_Shop", "Button_Missions", "Button_Achievements", "Button_Records" };
        string[] captions = { "HOW TO PLAY", "SETTINGS", "SHOP", "MISSIONS", "ACHIEVEMENTS", "RECORDS" };
        for (int i = 0; i < names.Length; i++)
        {
            float x = i % 2 == 0 ? -26f : 26f, y = 21f - 16f * (i / 2);
            Button(scene, buttons, names[i], captions[i], new Vector3(x, y, 0), 50f, 14f, i == 2 ? Primary : Secondary, 4.6f);
        }
        Button(scene, buttons, "Button_BallArena", "BALL ARENA", new Vector3(0, -27f, 0), WideButton, 14f, ArenaButton, 5.6f);
        menu.AddComponent<MainMenuStatsCS>();

        menus.quitpanel = BuildQuitPanel(scene, menu, menus);
    }

    /// <summary>
    /// The quit question, in front of the main menu; hidden until the back key asks for it. It stands below the
    /// menu's buttons, over the runner, so its own buttons never lie on top of one of theirs.
    /// </summary>
    private static SceneObject BuildQuitPanel(Scene scene, SceneObject mainMenu, MenuScriptCS menus)
    {
        var panel = Node(scene, "QuitPanel", mainMenu, new Vector3(0, QuitPanelY, -30f));
        Dim(scene, panel, "Shade", new Vector3(0, -QuitPanelY, 20f));
        Card(scene, panel, "Card", new Vector3(0, 0, 10f), 112f, 58f, opaque: true);
        Label(scene, panel, "Text_Question", "Quit the game?", new Vector3(0, 13f, 0), 7f, Text);
        var yes = Button(scene, panel, "Button_QuitYes", "YES", new Vector3(-26f, -10f, 0), 44f, ButtonHeight, Danger, Caption);
        var no = Button(scene, panel, "Button_QuitNo", "NO", new Vector3(26f, -10f, 0), 44f, ButtonHeight, Neutral, Caption);
        var answers = panel.AddComponent<QuitPanelCS>();
        answers.hMenuScriptCS = menus;
        answers.goYesButton = yes;
        answers.goNoButton = no;
        panel.SetActive(false);
        return panel;
    }

    private static void BuildPauseMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "PauseMenu", "PAUSED", shown: false);
        Card(scene, menu, "Card", new Vector3(0, 30f, CardZ), 124f, 100f);
        Label(scene, menu, "Text_MissionsHeader", "MISSIONS", new Vector3(0, 70f, ButtonZ), 6f, Title);
        Label(scene, menu, "Text_MissionDescription", "", new Vector3(-56f, 61f, ButtonZ), 4.4f, Text,
            TextAnchor.UpperLeft, TextAlignment.Left);

        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Back", "MAIN MENU", new Vector3(0, -88f, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
        Button(scene, buttons, "Button_Resume", "RESUME", new Vector3(0, -60f, 0), WideButton, WideButtonHeight, Primary, BigCaption);
    }

    /// <summary>What ended the run under the title, the score and best on the card with "NEW BEST!" between them
    /// when it fell, the run's distance, gems and power-ups below, then the buttons.</summary>
    private static void BuildGameOverMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "GameOver", "GAME OVER", shown: false, titleColor: Danger.Top);
        Label(scene, menu, "Text_Cause", "", new Vector3(0, 87f, ButtonZ), 6f, Text);
        Card(scene, menu, "Card", new Vector3(0, 40f, CardZ), 124f, 78f);
        Label(scene, menu, "Text_ScoreCaption", "SCORE", new Vector3(0, 72f, ButtonZ), 5f, TextDim);
        Label(scene, menu, "gover_Score_Text", "0", new Vector3(0, 60f, ButtonZ), 16f, Text);

        var newBest = Node(scene, "NewBest", menu, new Vector3(0, 46.5f, ButtonZ));
        Draw(Node(scene, "Banner", newBest, new Vector3(0, 0, 0.5f)), SharedMeshes.Get("NewBestBanner", static _ =>
        {
            var nb = new MeshBuilder();
            AddRoundedRect(nb, Vector2.Zero, 52f, 9f, 4f, Title, Primary.Bottom, 0f);
            return nb.Build("NewBestBanner");
        }));
        Label(scene, newBest, "Text_NewBest", GameOverDetailsCS.NewBestText, new Vector3(0, 0.3f, 0), 5.6f, Color.Hex("#3a1a00"));

        Label(scene, menu, "Text_Rank", "", new Vector3(0, 46.5f, ButtonZ), 4.4f, Title);
        Label(scene, menu, "Text_BestCaption", "BEST", new Vector3(0, 37f, ButtonZ), 4.4f, TextDim);
        Label(scene, menu, "gover_HiScore_Text", "0", new Vector3(0, 28f, ButtonZ), 8f, Gold);

        var stats = Node(scene, "Stats", menu, new Vector3(0, 12f, ButtonZ));
        Label(scene, stats, "Text_Distance", "0 m", new Vector3(-40f, 0, 0), 6f, Text);
        Label(scene, stats, "Caption_Distance", "DISTANCE", new Vector3(-40f, -7f, 0), 3.4f, TextDim);
        GemIcon(scene, stats, "Icon_Gems", new Vector3(-5f, 0.4f, 0), 3f);
        Label(scene, stats, "Text_Gems", "0", new Vector3(0f, 0, 0), 6f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
        Label(scene, stats, "Caption_Gems", "GEMS", new Vector3(0, -7f, 0), 3.4f, TextDim);
        Label(scene, stats, "Text_Powerups", "0", new Vector3(40f, 0, 0), 6f, Text);
        Label(scene, stats, "Caption_Powerups", "POWER-UPS", new Vector3(40f, -7f, 0), 3.4f, TextDim);
        Label(scene, menu, "Text_Daily", "", new Vector3(0, -5f, ButtonZ), 4f, Title);
        menu.AddComponent<GameOverDetailsCS>();

        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Play", "PLAY AGAIN", new Vector3(0, -26f, 0), WideButton, WideButtonHeight, Primary, BigCaption);
        Button(scene, buttons, "Button_Back", "MAIN MENU", new Vector3(0, -52f, 0), ButtonWidth, ButtonHeight, Secondary, Caption);
        Button(scene, buttons, "Button_RATE", "RATE US", new Vector3(0, -72f, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
    }

    /// <summary>The ten best runs (two lines each), today's daily best and the lifetime totals.</summary>
    private static void BuildRecordsMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "RecordsMenu", "RECORDS", shown: false, titleSize: 12f);
        Card(scene, menu, "Card", new Vector3(0, 38f, CardZ), 128f, 104f);
        var best = Node(scene, "Best", menu, new Vector3(0, 0, ButtonZ));
        Label(scene, best, "Text_Empty", "No runs yet: your best ten will show here.", new Vector3(0, 60f, 0), 4f, TextDim);
        for (int i = 0; i < RunRecords.MaxBest; i++)
        {
            var row = Node(scene, "Row" + (i + 1), best, new Vector3(0, 85f - 9.8f * i, 0));
            Label(scene, row, "Text_Rank", "", new Vector3(-50f, 0, 0), 4.2f, TextDim, TextAnchor.MiddleRight, TextAlignment.Right);
            Label(scene, row, "Text_Score", "", new Vector3(-16f, 0, 0), 4.4f, Gold, TextAnchor.MiddleRight, TextAlignment.Right);
            Label(scene, row, "Text_Distance", "", new Vector3(16f, 0, 0), 4.2f, Text, TextAnchor.MiddleRight, TextAlignment.Right);
            GemIcon(scene, row, "Icon_Gems", new Vector3(24f, 0.3f, 0), 2.2f);
            Label(scene, row, "Text_Gems", "", new Vector3(28f, 0, 0), 4.2f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
            Label(scene, row, "Text_Detail", "", new Vector3(-48f, -4.2f, 0), 3f, TextDim, TextAnchor.MiddleLeft, TextAlignment.Left);
        }
        Label(scene, menu, "Text_Daily", "", new Vector3(0, -20f, ButtonZ), 4.4f, Title);
        Card(scene, menu, "TotalsCard", new Vector3(0, -54f, CardZ), 128f, 56f);
        Label(scene, menu, "Text_TotalsCaption", "LIFETIME", new Vector3(0, -31f, ButtonZ), 4f, TextDim);
        Label(scene, menu, "Text_Totals", "", new Vector3(0, -42f, ButtonZ), 3.8f, Text);
        Label(scene, menu, "Text_EndedByCaption", "WHAT ENDED YOUR RUNS", new Vector3(0, -54f, ButtonZ), 3.4f, TextDim);
        var ended = Label(scene, menu, "Text_EndedBy", "", new Vector3(0, -58f, ButtonZ), 3.6f, Text, TextAnchor.UpperCenter);
        ended.LineSpacing = 1.3f;
        menu.AddComponent<RecordsMenuCS>();
        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, BackY - 4f, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
    }

    private static void BuildInstructionsMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "Instructions", "HOW TO PLAY", shown: false, titleSize: 12f);
        Card(scene, menu, "Card", new Vector3(0, 32f, CardZ), 124f, 104f);
        var instructions = Label(scene, menu, "Text_Instructions",
            InstructionKeysCS.instructionsText("Keys: A / D or the arrows change lanes,\nW or Up jumps, S or Down slides."),
            new Vector3(-56f, 78f, ButtonZ), 4.5f, Text, TextAnchor.UpperLeft, TextAlignment.Left);
        menu.AddComponent<InstructionKeysCS>().tlInstructions = instructions;

        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, BackY, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
        Button(scene, buttons, "Button_RATE", "RATE US", new Vector3(0, -40f, 0), ButtonWidth, ButtonHeight, Primary, Caption);
        Button(scene, buttons, "Button_PRIVACY_POLICY", "PRIVACY POLICY", new Vector3(0, -60f, 0), ButtonWidth, ButtonHeight, Secondary, Caption);
    }

    private static void BuildSettingsMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "Settings", "SETTINGS", shown: false);
        // The rows sit a little below the other pages' cards, so the card's top edge stays clear of the title.
        Card(scene, menu, "Card", new Vector3(0, 4f, CardZ), 124f, 172f);

        RadioGroup(scene, menu, "ControlType", "CONTROLS", 84f, ("Button_Swipe", "SWIPE"), ("Button_Gyro", "TILT"));
        Label(scene, menu, "Text_TiltDevice", "", new Vector3(0, 54.5f, ButtonZ), 3.6f, TextDim).SceneObject
            .AddComponent<TiltDeviceLabelCS>();
        // MUSIC's heading sits a little nearer its buttons than the others do: the tilt note above it needs the room.
        RadioGroup(scene, menu, "Music", "MUSIC", 50f, ("Button_ON", "ON"), ("Button_OFF", "OFF"), headingY: 14.5f);
        RadioGroup(scene, menu, "Sound", "SOUND", 8f, ("Button_ON", "ON"), ("Button_OFF", "OFF"));
        RadioGroup(scene, menu, "MenuStyle", "MENU STYLE", -34f, ("Button_World", "3D"), ("Button_Overlay", "FLAT"));
        menu.Transform.Find("MenuStyle")!.Owner.AddComponent<WorldMenuStyleCS>();
        SettingsExtrasContent.Build(scene, menu, musicSliderY: 18f, effectsSliderY: -24f, buttonsY: -70f, ButtonZ);

        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, BackY, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
    }

    /// <summary>A heading and two radio buttons side by side; each is a tappable background with a mark in front.</summary>
    private static void RadioGroup(Scene scene, SceneObject menu, string name, string heading, float y,
        (string Name, string Caption) left, (string Name, string Caption) right, float headingY = 16f)
    {
        var group = Node(scene, name, menu, new Vector3(0, y - 16f, ButtonZ));
        Label(scene, group, "Heading", heading, new Vector3(0, headingY, 0), 5.2f, TextDim);
        RadioButton(scene, group, left.Name, left.Caption, -30f);
        RadioButton(scene, group, right.Name, right.Caption, 30f);
    }

    private static void RadioButton(Scene scene, SceneObject group, string name, string caption, float x)
    {
        const float width = 54f, height = 16f, socketX = -17f;
        var button = Node(scene, name, group, new Vector3(x, 0, 0));

        var background = Node(scene, "RadioButton_Background", button, Vector3.Zero);
        // The radio's plate and mark are the same for every radio button: made once, shared by every load.
        Draw(background, SharedMeshes.Get("RadioBackground", static _ =>
        {
            var b = new MeshBuilder();
            AddRoundedRect(b, new Vector2(0, -1f), width, height, 6f, Neutral.Lip, Neutral.Lip, 0.2f);
            AddRoundedRect(b, Vector2.Zero, width, height, 6f, Color.Hex("#2c3b66"), Color.Hex("#1f2a4d"), 0f);
            AddCircle(b, new Vector2(socketX, 0), 5.2f, Color.Hex("#dfe6ff"), Color.Hex("#aab6dd"), -0.1f);
            AddCircle(b, new Vector2(socketX, 0), 3.9f, Color.Hex("#141c36"), Color.Hex("#1d2748"), -0.2f);
            return b.Build("RadioBackground");
        }));
        var box = background.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height + 1f, 4f);

        var foreground = Node(scene, "RadioButton_Foreground", button, new Vector3(socketX, 0, -0.5f));
        Draw(foreground, SharedMeshes.Get("RadioMark", static _ =>
        {
            var f = new MeshBuilder();
            AddCircle(f, Vector2.Zero, 3f, Primary.Top, Primary.Bottom, 0f);
            return f.Build("RadioMark");
        }));

        Label(scene, button, "Label", caption, new Vector3(5f, 0.3f, -0.6f), 5.8f, Text);
    }

    private static void BuildMissionsMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "MissionsMenu", "MISSIONS", shown: false);
        Card(scene, menu, "Card", new Vector3(0, 36f, CardZ), 124f, 104f);
        Label(scene, menu, "Text_MissionDescription", "", new Vector3(-56f, 78f, ButtonZ), 4.8f, Text,
            TextAnchor.UpperLeft, TextAlignment.Left);
        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, BackY, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
    }

    private static void BuildAchievementsMenu(Scene scene, SceneObject group)
    {
        var menu = Menu(scene, group, "AchievementsMenu", "ACHIEVEMENTS", shown: false, titleSize: 12f);
        Card(scene, menu, "Card", new Vector3(0, 12f, CardZ), 124f, 152f);
        // Twelve one-line entries: larger type and looser lines fill the card instead of a cramped block at its top.
        var list = Label(scene, menu, "Text_Achievements", "", new Vector3(-56f, 82f, ButtonZ), 5.3f, Text,
            TextAnchor.UpperLeft, TextAlignment.Left);
        list.LineSpacing = 1.75f;
        var buttons = Buttons(scene, menu);
        Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, BackY, 0), ButtonWidth, ButtonHeight, Neutral, Caption);
    }
}
