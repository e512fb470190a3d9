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
        root.AddComponent<OverlayTapSound>();
        var anchor = Node(Node(root, "Camera"), "Anchor");

        OverlayHudContent.Build(anchor);
        BuildMainMenu(anchor);
        BuildPauseMenu(anchor);
        BuildGameOverMenu(anchor);
        BuildInstructionsMenu(anchor);
        BuildSettingsMenu(anchor);
        BuildMissionsMenu(anchor);
        BuildAchievementsMenu(anchor);
        OverlayShopContent.Build(scene, Node(anchor, "Shop"));

        var counter = Label(anchor, "Text_PauseCounter", "", new Vector2(300, 240), new Vector2(0, 60), 200f, White, shadow: true);
        counter.ShadowOffset = 8f;
    }

    private static void BuildMainMenu(SceneObject anchor)
    {
        var menu = Screen(anchor, "MainMenu", new Color(0.04f, 0.06f, 0.15f, 0.45f));
        Label(menu, "Title", "TRAILBLAZE", new Vector2(500, 90), new Vector2(0, 372), 76f, White, shadow: true);
        var tag = Panel(menu, "Tagline", new Vector2(270, 44), new Vector2(0, 300), Gold, 22f);
        tag.ShadowColor = GoldDeep;
        tag.ShadowDepth = 4f;
        Label(menu, "Text_Tagline", "OUTRUN THE LION", new Vector2(240, 34), new Vector2(0, 300), 22f, Ink);

        CoinPill(menu, "TotalCurrency", new Vector2(200, 56), new Vector2(-110, 226), HudPlate);
        Label(menu, "Text_TotalCurrency", "0", new Vector2(130, 40), new Vector2(-88, 226), 28f, White, TextAlignment.Left);
        var best = Panel(menu, "Best", new Vector2(200, 56), new Vector2(110, 226), HudPlate, 28f);
        Sprite(best.SceneObject, "Icon", Star, new Vector2(36, 36), new Vector2(-68, 0), Gold);
        Label(menu, "Text_Best", "0", new Vector2(130, 40), new Vector2(132, 226), 28f, White, TextAlignment.Left);
        menu.AddComponent<OverlayMenuStats>();

        var play = Button(menu, "Button_TapToPlay", "PLAY", Play, new Vector2(380, 124), new Vector2(0, 106), Green, 56f);
        play.SceneObject.AddComponent<TapToPlayHandler>();

        Tile(menu, "Button_Shop", "SHOP", Bag, Orange, new Vector2(-98, -42)).AddComponent<ShopButtonHandler>();
        Tile(menu, "Button_Missions", "MISSIONS", Flag, Blue, new Vector2(98, -42)).AddComponent<MissionsButtonHandler>();
        Tile(menu, "Button_Achievements", "AWARDS", Star, Purple, new Vector2(-98, -184)).AddComponent<AchievementsButtonHandler>();
        Tile(menu, "Button_Settings", "SETTINGS", Gear, Slate, new Vector2(98, -184)).AddComponent<SettingsButtonHandler>();
        Button(menu, "Button_Instructions", "HOW TO PLAY", Question, new Vector2(380, 68), new Vector2(0, -302), Teal, 28f)
            .SceneObject.AddComponent<InstructionButtonHandler>();
        Button(menu, "Button_BallArena", "BALL ARENA", Ball, new Vector2(380, 68), new Vector2(0, -392), Red, 28f)
            .SceneObject.AddComponent<BallArenaButtonHandler>();
    }

    private static SceneObject Tile(SceneObject menu, string name, string caption, Texture icon, Color face, Vector2 offset) =>
        Button(menu, name, caption, icon, new Vector2(184, 128), offset, face, 24f, tile: true).SceneObject;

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
        Ribbon(menu, "GAME OVER", Red, 300);
        Card(menu, new Vector2(440, 330), new Vector2(0, 70));
        Label(menu, "Text_ScoreCaption", "SCORE", new Vector2(300, 34), new Vector2(0, 190), 26f, InkSoft);
        Label(menu, "Text_Score", "0", new Vector2(400, 100), new Vector2(0, 120), 88f, Ink);
        Panel(menu, "BestWell", new Vector2(300, 70), new Vector2(0, 0), Well, 35f);
        Sprite(menu, "BestIcon", Star, new Vector2(40, 40), new Vector2(-110, 0), Gold);
        Label(menu, "Text_Best", "0", new Vector2(200, 44), new Vector2(20, 0), 36f, Ink);
        menu.AddComponent<OverlayMenuStats>();
        HomeButton(menu, "CONTINUE", -200, Home, Green);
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
        Paragraph(menu, "Text_Keys", "Keys: A / D or the arrows change lanes, W or Up jumps, S or Down slides, P pauses.",
            new Vector2(420, 60), new Vector2(0, -200), 20f, InkSoft);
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
        Ribbon(menu, "SETTINGS", Slate, 340);
        Card(menu, new Vector2(480, 540), new Vector2(0, 30));
        Choice(menu, "ControlType", "CONTROLS", 220, ("Swipe", "SWIPE", Hand), ("Gyro", "TILT", null),
            o => o.AddComponent<ControlsButtonHandler>());
        Choice(menu, "Music", "MUSIC", 95, ("On", "ON", Music), ("Off", "OFF", null), o => o.AddComponent<MusicButtonHandler>());
        Choice(menu, "Sound", "SOUND", -30, ("On", "ON", Speaker), ("Off", "OFF", null), o => o.AddComponent<SoundButtonHandler>());
        Choice(menu, "MenuStyle", "MENU STYLE", -155, (MenuStyleButtonHandler.WorldName, "3D", null), (MenuStyleButtonHandler.OverlayName, "FLAT", null),
            o => o.AddComponent<MenuStyleButtonHandler>());
        HomeButton(menu, "BACK", -340);
    }

    /// <summary>A heading and two toggles side by side, grouped so that checking one unchecks the other.</summary>
    private static void Choice(SceneObject menu, string name, string heading, float y,
        (string Name, string Caption, Texture? Icon) left, (string Name, string Caption, Texture? Icon) right, Action<SceneObject> handler)
    {
        Label(menu, name + "_Heading", heading, new Vector2(400, 30), new Vector2(0, y + 36), 22f, InkSoft);
        var row = Node(menu, name);
        Option(row, left, new Vector2(-104, y - 14), handler);
        Option(row, right, new Vector2(104, y - 14), handler);
    }

    private static void Option(SceneObject row, (string Name, string Caption, Texture? Icon) option, Vector2 offset, Action<SceneObject> handler)
    {
        var size = new Vector2(196, 64);
        var t = Add<OverlayToggle>(row, option.Name, Anchors.Center, size, offset);
        t.Group = 1;
        t.SetColors(Color.Hex("#c9d1e6"));
        t.CheckedColor = Blue;
        t.ShadowColor = Color.Hex("#9aa5c2");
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
        HomeButton(menu, "BACK", -340);
    }
}
