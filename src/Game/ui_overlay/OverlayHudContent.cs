using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using static Trailblaze.Game.UiOverlay.OverlayArt;
using static Trailblaze.Game.UiOverlay.OverlayBuild;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// "HUDGroup": score and run currency in the upper left, the pause button in the upper right with the power-up
/// meter under it, the mission notice sliding out from under the top row and the distance notice below it.
/// Everything hangs from the top edge, so what is moved 1000 units up is out of sight on any screen.
/// </summary>
internal static class OverlayHudContent
{
    public const float MissionAreaTop = 150f;
    public const float MissionBannerHeight = 90f;

    public static void Build(SceneObject anchor)
    {
        var hud = Node(anchor, "HUDGroup");
        hud.AddComponent<OverlayHUDScript>();

        // The first runs' controls hint, in the upper middle of the screen.
        var hint = Panel(hud, "ControlsHint", new Vector2(500, 118), new Vector2(0, 170), HudPlate, 26f);
        var hintText = Label(hint.SceneObject, "Text_Hint", "", new Vector2(480, 100), Vector2.Zero, 20f, White);
        var hintLogic = hud.AddComponent<Trailblaze.Game.Player.ControlsHintCS>();
        hintLogic.goHint = hint.SceneObject;
        hintLogic.uilHint = hintText;

        var score = Node(hud, "ScoreGroup");
        var scorePlate = Panel(score, "Plate", new Vector2(200, 62), new Vector2(16, -16), HudPlate, 31f, Anchors.TopLeft);
        scorePlate.Pivot = Anchors.TopLeft;
        Sprite(score, "Icon", Star, new Vector2(36, 36), new Vector2(42, -47), Gold, Anchors.TopLeft);
        var scoreText = Label(score, "Text_Score", "0", new Vector2(140, 44), new Vector2(140, -47), 34f, White, Trailblaze.Engine.Rendering.TextAlignment.Left, Anchors.TopLeft);
        scoreText.ShadowColor = TextShadow;

        var currency = Node(hud, "CurrencyGroup");
        Panel(currency, "Plate", new Vector2(160, 52), new Vector2(16, -88), HudPlate, 26f, Anchors.TopLeft).Pivot = Anchors.TopLeft;
        Sprite(currency, "Icon", Gem, new Vector2(34, 34), new Vector2(40, -114), null, Anchors.TopLeft);
        var gems = Label(currency, "Text_Currency", "0", new Vector2(104, 40), new Vector2(116, -114), 30f, GemLight, Trailblaze.Engine.Rendering.TextAlignment.Left, Anchors.TopLeft);
        gems.ShadowColor = TextShadow;

        var pause = Button(hud, "Button_Pause", "", Pause, new Vector2(84, 84), new Vector2(-58, -58), Blue, anchor: Anchors.TopRight);
        pause.CornerRadius = 42f;
        pause.Focusable = false;   // in a run the arrows steer; Escape, P and Start pause
        pause.SceneObject.AddComponent<PauseButtonHandler>();

        // The meter: only the bar itself (with its icon) is moved on and off the screen.
        var meter = Node(hud, "PowerupMeter");
        var bar = Add<OverlayProgressBar>(meter, "Progress Bar", Anchors.TopRight, new Vector2(190, 36), new Vector2(-16, -124), Anchors.TopRight);
        bar.BackColor = HudPlate;
        bar.FillColor = Color("#7dffb0");
        bar.CornerRadius = 18f;
        bar.Inset = 5f;
        var badge = Panel(bar.SceneObject, "Badge", new Vector2(46, 46), new Vector2(0, 0), Purple, 23f, Anchors.Left);
        Sprite(badge.SceneObject, "Icon", Bolt, new Vector2(28, 28), Vector2.Zero);

        // The mission notice rests 100 units up, hidden above the clip line under the top row; it comes down into view.
        var area = Add<OverlayPanel>(hud, "MissionArea", Anchors.Top, new Vector2(540, MissionBannerHeight + 8f), new Vector2(0, -MissionAreaTop), Anchors.Top);
        area.Color = Trailblaze.Engine.Rendering.Color.Clear;
        var notice = Add<OverlayPanel>(hud, "MissionNotifier", Anchors.Top, new Vector2(470, MissionBannerHeight), new Vector2(0, -MissionAreaTop - 4f), Anchors.Top);
        notice.Color = CardFace;
        notice.CornerRadius = 26f;
        notice.BorderColor = Gold;
        notice.BorderWidth = 4f;
        notice.ClipTo = area;
        notice.Transform.LocalPosition = new Vector3(0, 100f, 0);
        var text = Paragraph(notice.SceneObject, "Text_MissionDescription", "", new Vector2(430, 80), Vector2.Zero, 24f, Ink);
        text.Alignment = Trailblaze.Engine.Rendering.TextAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.LineSpacing = 1.15f;

        var distance = Add<OverlayPanel>(hud, "DistanceNotifier", Anchors.Top, new Vector2(230, 76), new Vector2(0, -400), Anchors.Center);
        distance.Color = Orange;
        distance.CornerRadius = 38f;
        distance.ShadowColor = Lip(Orange);
        distance.ShadowDepth = 6f;
        var d = Label(distance.SceneObject, "Text_Distance", "", new Vector2(200, 56), Vector2.Zero, 44f, White, shadow: true);
        d.ShrinkToFit = true;
    }

    private static Trailblaze.Engine.Rendering.Color Color(string hex) => Trailblaze.Engine.Rendering.Color.Hex(hex);
}
