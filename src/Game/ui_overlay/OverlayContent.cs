using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;
using static Trailblaze.Game.UiOverlay.OverlayArt;
using static Trailblaze.Game.UiOverlay.OverlayBuild;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay front end of the runner scene: "UI Root (2D)" with the twelve screens under "Camera/Anchor", the
/// HUD group and the resume countdown. Every screen is active as built (the menu controller finds them, then
/// hides them); each tappable piece carries its handler. Screens are laid out about the centre of the screen,
/// the HUD against its edges, so both hold in portrait and landscape windows.
/// </summary>
public static class OverlayContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var root = scene.CreateObject(OverlayMenuScript.RootName);
        root.AddComponent<OverlayRoot>();
        root.AddComponent<OverlayMenuScript>();
        root.AddComponent<OverlayBackKeyCS>();
        root.AddComponent<OverlayTapSound>();
        var anchor = Node(Node(root, "Camera"), "Anchor");

        OverlayHudContent.Build(anchor);
        BuildMainMenu(anchor);
        BuildPauseMenu(anchor);
        BuildGameOverMenu(anchor);
        BuildInstructionsMenu(anchor);
        BuildSettingsMenu(anchor);
        OverlayControlsContent.Build(anchor);
        BuildMissionsMenu(anchor);
        BuildAchievementsMenu(anchor);
        BuildRecordsMenu(anchor);
        OverlayShopContent.Build(scene, Node(anchor, "Shop"));

        var counter = Label(anchor, "Text_PauseCounter", "", new Vector2(300, 240), new Vector2(0, 60), 200f, White, shadow: true);
        counter.ShadowOffset = 8f;

        // The shop's notice, in front of everything; it hides itself after a moment (and starts hidden).
        var notice = Panel(anchor, OverlayNotice.ObjectName, new Vector2(460, 70), OverlayNotice.ShopOffset, Green, 35f);
        notice.ShadowDepth = 6f;
        Label(notice.SceneObject, "Text_Notice", "", new Vector2(430, 48), Vector2.Zero, 28f, White, shadow: true);
        notice.SceneObject.AddComponent<OverlayNotice>();
        notice.SceneObject.SetActive(false);

        // Nothing is painted for a run nobody watches; a window gets its pictures ready meanwhile.
        if (scene.World.GuiPictureWanted) OverlayArt.PaintInBackground();
    }

    /// <summary>
    /// The main menu keeps to the upper part of the screen so the runner stands in view below it, in the costume
    /// he wears: the title, gems owned and best score, PLAY and DAILY RUN, and the other screens three by two.
    /// </summary>
    private static void BuildMainMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "MainMenu", new Color(0.04f, 0.06f, 0.15f, 0.35f));
        Label(menu, "Title", "TRAILBLAZE", new Vector2(500, 84), new Vector2(0, 400), 70f, White, shadow: true);
        var tag = Panel(menu, "Tagline", new Vector2(270, 40), new Vector2(0, 342), Gold, 20f);
        tag.ShadowColor = GoldDeep;
        tag.ShadowDepth = 4f;
        Label(menu, "Text_Tagline", "OUTRUN THE LION", new Vector2(240, 32), new Vector2(0, 342), 20f, Ink);

        CoinPill(menu, "TotalCurrency", new Vector2(200, 54), new Vector2(-110, 278), HudPlate);
        Label(menu, "Text_TotalCurrency", "0", new Vector2(130, 40), new Vector2(-88, 278), 28f, White, TextAlignment.Left);
        var best = Panel(menu, "Best", new Vector2(200, 54), new Vector2(110, 278), HudPlate, 27f);
        Sprite(best.SceneObject, "Icon", Star, new Vector2(36, 36), new Vector2(-68, 0), Gold);
        Label(menu, "Text_Best", "0", new Vector2(130, 40), new Vector2(132, 278), 28f, White, TextAlignment.Left);
        menu.AddComponent<OverlayMenuStats>();

        var play = Button(menu, "Button_TapToPlay", "PLAY", Play, new Vector2(380, 104), new Vector2(0, 182), Green, 52f);
        play.SceneObject.AddComponent<TapToPlayHandler>();
        var daily = Button(menu, "Button_Daily", "DAILY RUN", Flag, new Vector2(380, 76), new Vector2(0, 84), Teal, 30f);
        daily.SceneObject.AddComponent<DailyRunButtonHandler>();
        // Between the rings that frame DAILY RUN and the tiles below it when they have the keyboard focus.
        Label(menu, "Text_DailyBest", "", new Vector2(300, 20), new Vector2(0, 26), 19f, White, shadow: true);

        Small(menu, "Button_Shop", "SHOP", Bag, Orange, new Vector2(-183, TilesY)).AddComponent<ShopButtonHandler>();
        Small(menu, "Button_Missions", "MISSIONS", Flag, Blue, new Vector2(-61, TilesY)).AddComponent<MissionsButtonHandler>();
        Small(menu, "Button_Achievements", "AWARDS", Star, Purple, new Vector2(61, TilesY)).AddComponent<AchievementsButtonHandler>();
        Small(menu, "Button_Records", "RECORDS", Star, Pink, new Vector2(183, TilesY)).AddComponent<RecordsButtonHandler>();
        Small(menu, "Button_Settings", "SETTINGS", Gear, Slate, new Vector2(-122, TilesY - 90)).AddComponent<SettingsButtonHandler>();
        Small(menu, "Button_Instructions", "HELP", Question, Teal, new Vector2(0, TilesY - 90)).AddComponent<InstructionButtonHandler>();
        Small(menu, "Button_BallArena", "ARENA", Ball, Red, new Vector2(122, TilesY - 90)).AddComponent<BallArenaButtonHandler>();
    }

    /// <summary>Height of the upper row of the main menu's tiles.</summary>
    private const float TilesY = -32f;

    private static SceneObject Small(SceneObject menu, string name, string caption, Texture icon, Color face, Vector2 offset) =>
        Button(menu, name, caption, icon, new Vector2(116, 78), offset, face, 18f, tile: true).SceneObject;

    private static void BuildPauseMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "PauseMenu");
        Ribbon(menu, "PAUSED", Blue, 340);
        Card(menu, new Vector2(480, 430), new Vector2(0, 60));
        Label(menu, "Text_MissionsHeader", "MISSIONS", new Vector2(300, 34), new Vector2(0, 238), 24f, InkSoft);
        Paragraph(menu, "Text_Missions", "", new Vector2(420, 330), new Vector2(0, 40), 24f, Ink);
        Button(menu, "Button_Resume", "RESUME", Play, new Vector2(380, 104), new Vector2(0, -240), Green, 44f)
            .SceneObject.AddComponent<ResumeButtonHandler>();
        HomeButton(menu, "MAIN MENU", -362, Home);
    }

    private static void BuildGameOverMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "GameOverMenu");
        Ribbon(menu, "GAME OVER", Red, 344);
        Label(menu, "Text_Cause", "", new Vector2(460, 40), new Vector2(0, 274), 30f, White, shadow: true);
        Card(menu, new Vector2(460, 420), new Vector2(0, 40));
        Label(menu, "Text_ScoreCaption", "SCORE", new Vector2(300, 34), new Vector2(0, 214), 26f, InkSoft);
        Label(menu, "Text_Score", "0", new Vector2(400, 96), new Vector2(0, 150), 84f, Ink);
        var newBest = Panel(menu, "NewBest", new Vector2(220, 46), new Vector2(0, 88), Gold, 23f);
        newBest.ShadowColor = GoldDeep;
        newBest.ShadowDepth = 4f;
        Label(newBest.SceneObject, "Text_NewBest", OverlayGameOverDetails.NewBestText, new Vector2(200, 36), Vector2.Zero, 26f, Ink);
        Label(menu, "Text_Rank", "", new Vector2(300, 30), new Vector2(0, 88), 22f, InkSoft);
        Panel(menu, "BestWell", new Vector2(300, 64), new Vector2(0, 26), Well, 32f);
        Sprite(menu, "BestIcon", Star, new Vector2(38, 38), new Vector2(-110, 26), Gold);
        Label(menu, "Text_Best", "0", new Vector2(200, 44), new Vector2(20, 26), 34f, Ink);
        Stat(menu, "Distance", "DISTANCE", null, -140f);
        Stat(menu, "Gems", "GEMS", Gem, 0f);
        Stat(menu, "Powerups", "POWER-UPS", null, 140f);
        Label(menu, "Text_Daily", "", new Vector2(440, 32), new Vector2(0, -210), 24f, Gold, shadow: true);
        menu.AddComponent<OverlayMenuStats>();
        menu.AddComponent<OverlayGameOverDetails>();
        Button(menu, "Button_PlayAgain", "PLAY AGAIN", Play, new Vector2(380, 96), new Vector2(0, -282), Green, 40f)
            .SceneObject.AddComponent<PlayAgainButtonHandler>();
        HomeButton(menu, "MAIN MENU", -388, Home);
    }

    /// <summary>One of the run's numbers under the best score: the value over its caption.</summary>
    private static void Stat(SceneObject menu, string name, string caption, Texture? icon, float x)
    {
        if (icon != null) Sprite(menu, "Icon_" + name, icon, new Vector2(30, 30), new Vector2(x - 30f, -66), White);
        Label(menu, "Text_" + name, "0", new Vector2(icon != null ? 70 : 120, 40), new Vector2(icon != null ? x + 22f : x, -66), 32f, Ink);
        Label(menu, "Caption_" + name, caption, new Vector2(130, 24), new Vector2(x, -102), 17f, InkSoft);
    }

    private static void BuildRecordsMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "RecordsMenu");
        Ribbon(menu, "RECORDS", Pink, 380);
        Card(menu, new Vector2(480, 440), new Vector2(0, 110));
        var best = Paragraph(menu, "Text_Best", "", new Vector2(440, 410), new Vector2(0, 110), 19f, Ink);
        best.LineSpacing = 1.15f;
        // Two lines a run, never more: a long cause makes the type smaller instead of pushing the date onto a
        // line of its own (and ten runs stay inside the card).
        best.Wrap = false;
        best.ShrinkToFit = true;
        Label(menu, "Text_Daily", "", new Vector2(460, 30), new Vector2(0, -132), 22f, Gold, shadow: true);
        Card(menu, new Vector2(480, 170), new Vector2(0, -240));
        Label(menu, "Text_TotalsCaption", "LIFETIME", new Vector2(300, 26), new Vector2(0, -172), 18f, InkSoft);
        var totals = Paragraph(menu, "Text_Totals", "", new Vector2(440, 56), new Vector2(0, -210), 19f, Ink);
        totals.Alignment = TextAlignment.Center;
        var ended = Paragraph(menu, "Text_EndedBy", "", new Vector2(440, 70), new Vector2(0, -278), 18f, InkSoft);
        ended.Alignment = TextAlignment.Center;
        menu.AddComponent<OverlayRecordsScreen>();
        HomeButton(menu, "BACK", -380);
    }

    private static void BuildInstructionsMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "InstructionsMenu");
        Ribbon(menu, "HOW TO PLAY", Teal, 340);
        Card(menu, new Vector2(480, 560), new Vector2(0, 20));
        Row(menu, "Lanes", Hand, Blue, "Swipe left or right to change lanes.", 220);
        Row(menu, "Jump", Play, Green, "Swipe up to jump, swipe down to slide under bars.", 110);
        Row(menu, "Gems", Gem, White, "Grab gems to spend in the shop; power-ups help for a while.", 0);
        Row(menu, "Lion", Bear, Red, "Dodge crates and pits. Stumble twice and the lion catches you!", -110);
        var keys = Paragraph(menu, "Text_Keys", "Keys: A / D or the arrows change lanes, W or Up jumps, S or Down slides, P pauses.",
            new Vector2(420, 60), new Vector2(0, -200), 20f, InkSoft);
        keys.SceneObject.AddComponent<OverlayInstructionKeys>();
        HomeButton(menu, "BACK", -340);
    }

    private static void Row(SceneObject menu, string name, Texture icon, Color tint, string text, float y)
    {
        var disc = Panel(menu, name + "_Icon", new Vector2(76, 76), new Vector2(-176, y), tint == White ? Well : tint, 38f);
        Sprite(disc.SceneObject, "Icon", icon, new Vector2(48, 48), Vector2.Zero);
        var l = Paragraph(menu, "Text_" + name, text, new Vector2(320, 90), new Vector2(40, y), 24f, Ink);
        l.VerticalAlignment = VerticalAlignment.Middle;
    }

    private static void BuildSettingsMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "SettingsMenu");
        // Room in the card for the four choices and, under them, the way to SOUND & KEYS.
        Ribbon(menu, "SETTINGS", Slate, 360);
        Card(menu, new Vector2(480, 575), new Vector2(0, 32.5f));
        Choice(menu, "ControlType", "CONTROLS", 240, ("Swipe", "SWIPE", Hand), ("Gyro", "TILT", null),
            o => o.AddComponent<ControlsButtonHandler>());
        Choice(menu, "Music", "MUSIC", 124, ("On", "ON", Music), ("Off", "OFF", null), o => o.AddComponent<MusicButtonHandler>());
        Choice(menu, "Sound", "SOUND", 8, ("On", "ON", Speaker), ("Off", "OFF", null), o => o.AddComponent<SoundButtonHandler>());
        Choice(menu, "MenuStyle", "MENU STYLE", -108, (MenuStyleButtonHandler.WorldName, "3D", null), (MenuStyleButtonHandler.OverlayName, "FLAT", null),
            o => o.AddComponent<MenuStyleButtonHandler>());
        HomeButton(menu, "BACK", -340);
    }

    /// <summary>A heading and two toggles side by side, grouped so that checking one unchecks the other.</summary>
    private static void Choice(SceneObject menu, string name, string heading, float y,
        (string Name, string Caption, Texture? Icon) left, (string Name, string Caption, Texture? Icon) right, Action<SceneObject> handler)
    {
        // High enough that the focus ring around either toggle leaves the heading's letters clear.
        Label(menu, name + "_Heading", heading, new Vector2(400, 26), new Vector2(0, y + 40), 22f, InkSoft);
        var row = Node(menu, name);
        Option(row, left, new Vector2(-104, y - 14), handler);
        Option(row, right, new Vector2(104, y - 14), handler);
    }

    private static void Option(SceneObject row, (string Name, string Caption, Texture? Icon) option, Vector2 offset, Action<SceneObject> handler)
    {
        var size = new Vector2(196, 64);
        var t = Add<OverlayToggle>(row, option.Name, Anchors.Center, size, offset);
        t.Group = 1;
        // A slate face for the unchecked choice: its white caption must read as well as the checked one's.
        t.SetColors(Slate);
        t.CheckedColor = Blue;
        t.ShadowColor = Color.Hex("#5d6785");
        t.ShadowDepth = 5f;
        t.PressDepth = 4f;
        t.CornerRadius = 32f;
        var mark = Sprite(t.SceneObject, "Checkmark", Check, new Vector2(30, 30), new Vector2(-size.X * 0.5f + 30f, 0));
        t.CheckMark = mark.SceneObject;
        Label(t.SceneObject, "Label", option.Caption, new Vector2(120, 40), new Vector2(10, 0), 28f, White, shadow: false);
        handler(t.SceneObject);
    }

    private static void BuildMissionsMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "MissionsMenu");
        Ribbon(menu, "MISSIONS", Blue, 340);
        Card(menu, new Vector2(480, 560), new Vector2(0, 20));
        Paragraph(menu, "Text_Missions", "", new Vector2(420, 500), new Vector2(0, 20), 28f, Ink);
        HomeButton(menu, "BACK", -340);
    }

    private static void BuildAchievementsMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "AchievementsMenu");
        Ribbon(menu, "ACHIEVEMENTS", Purple, 340);
        Card(menu, new Vector2(480, 570), new Vector2(0, 15));
        var list = Paragraph(menu, "Text_Achievements", "", new Vector2(430, 530), new Vector2(0, 15), 24f, Ink);
        list.LineSpacing = 1.6f;
        // One achievement, one line: a long goal with a large count ("(603/250000)") makes the whole list a
        // little smaller rather than wrapping its count onto a line of its own against the left edge.
        list.Wrap = false;
        HomeButton(menu, "BACK", -340);
    }
}
