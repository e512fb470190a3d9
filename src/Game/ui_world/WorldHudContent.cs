using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using static Trailblaze.Game.UiWorld.WorldMenuArt;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// "HUDMainGroup": the HUD camera, the in-run HUD group (score, currency, pause button, distance and mission
/// notices), the resume countdown digits and the power-up meter.
/// </summary>
internal static class WorldHudContent
{
    // HUD pieces stand behind the menus' depth, so a menu always covers them.
    private const float HudZ = 70f;
    private const float MissionBannerWidth = 104f;

    /// <summary>Local length of a number background at scale 1; one digit shows at 0.45 of it, each further digit adds 0.3.</summary>
    public const float ScorePlateLength = 20f;
    public const float CurrencyPlateLength = 24f;

    private static readonly Color HudPlateTop = new(0.10f, 0.14f, 0.27f, 0.80f);
    private static readonly Color HudPlateBottom = new(0.05f, 0.08f, 0.17f, 0.80f);

    public static SceneObject Build(Scene scene, Vector3 origin)
    {
        var main = scene.CreateObject("HUDMainGroup");
        main.Layer = Layer;
        main.Transform.Position = origin;
        main.AddComponent<HUDControllerCS>();

        var cameraObject = Node(scene, "HUDCamera", main, new Vector3(0, 0, -WorldMenuContent.CameraDistance));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = WorldMenuContent.ViewHalfHeight;
        camera.NearClip = 1f;
        camera.FarClip = 400f;
        camera.Depth = 1;
        camera.Clear = CameraClear.DepthOnly;
        camera.CullingMask = 1 << Layer;

        var hud = Node(scene, "HUDGroup", main, Vector3.Zero);
        BuildScore(scene, hud);
        BuildCurrency(scene, hud);
        BuildPauseButton(scene, hud);
        BuildDistanceNotice(scene, hud);
        BuildMissionNotice(scene, hud);
        BuildControlsHint(scene, hud);

        // Deep blue reads on the bright road and sky alike.
        var counter = Label(scene, main, "HUDPauseCounter", "", new Vector3(0, 12f, 30f), 64f, Color.Hex("#1a4fa0"));
        counter.OnTop = true;

        BuildPowerupMeter(scene, main);
        return main;
    }

    /// <summary>The first runs' controls hint, on a card in the upper middle of the screen.</summary>
    private static void BuildControlsHint(Scene scene, SceneObject hud)
    {
        var hint = Node(scene, "ControlsHint", hud, new Vector3(0, 44f, HudZ - 4f));
        Card(scene, hint, "Card", new Vector3(0, 0, 1f), 120f, 26f, opaque: true);
        var text = Label(scene, hint, "Text_Hint", "", Vector3.Zero, 4.3f, Text);
        var c = hud.AddComponent<ControlsHintCS>();
        c.goHint = hint;
        c.tmHint = text;
    }

    private static void BuildScore(Scene scene, SceneObject hud)
    {
        var group = Node(scene, "HUDScoreGroup", hud, new Vector3(-68f, 119f, HudZ));
        NumberPlate(scene, group, "HUD_Score_BG", ScorePlateLength);
        var caption = Label(scene, group, "HUD_Score_Caption", "SCORE", new Vector3(0.5f, 10.8f, 0), 4.2f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
        CaptionBacking(scene, group, caption, left: true);
        Label(scene, group, "HUD_Score_Text", "0", new Vector3(2.5f, 0.3f, -0.6f), 8.5f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
    }

    private static void BuildCurrency(Scene scene, SceneObject hud)
    {
        var group = Node(scene, "HUDCurrencyGroup", hud, new Vector3(-66f, 99f, HudZ));
        NumberPlate(scene, group, "HUD_Currency_BG", CurrencyPlateLength);
        GemIcon(scene, group, "HUD_Currency_Icon", new Vector3(-1.5f, 0.4f, -0.4f), 4.6f);
        Label(scene, group, "HUD_Currency_Text", "0", new Vector3(5.5f, 0.3f, -0.6f), 8.5f, GemText, TextAnchor.MiddleLeft, TextAlignment.Left);
    }

    /// <summary>
    /// A small plate of the number plates' colour behind a caption, so it reads in light text over any ground
    /// the track passes (bright desert rock as well as the night sky).
    /// </summary>
    private static void CaptionBacking(Scene scene, SceneObject parent, TextLabel caption, bool left)
    {
        Vector2 size = caption.MeasureLocal();
        float width = size.X + 3f, height = size.Y + 1.6f;
        Vector3 at = caption.Transform.LocalPosition;
        var backing = Node(scene, caption.SceneObject.Name + "_BG", parent,
            new Vector3(left ? at.X + size.X * 0.5f : at.X, at.Y - 0.2f, at.Z + 0.5f));
        Draw(backing, SharedMeshes.Get(("HudCaptionBacking", width, height), static k =>
        {
            var b = new MeshBuilder();
            AddRoundedRect(b, Vector2.Zero, k.width, k.height, 2f, HudPlateTop, HudPlateBottom, 0f);
            return b.Build("HudCaptionBacking");
        }), Panel);
    }

    /// <summary>A background that widens to the right as its local z scale grows (authored at one digit).</summary>
    private static void NumberPlate(Scene scene, SceneObject group, string name, float length)
    {
        var plate = Node(scene, name, group, new Vector3(0, 0, 0.5f));
        plate.Transform.LocalRotation = QuarterTurn;
        plate.Transform.LocalScale = new Vector3(1f, 1f, 0.45f);
        Draw(plate, WideningPlate(length, 13f, 4f, HudPlateTop, HudPlateBottom), Panel);
    }

    private static void BuildPauseButton(Scene scene, SceneObject hud)
    {
        var pause = Node(scene, "HUDPause", hud, new Vector3(64f, 117f, HudZ));
        Draw(pause, SharedMeshes.Get("HudPause", static _ =>
        {
            var b = new MeshBuilder();
            AddCircle(b, new Vector2(0, -1f), 10.5f, Secondary.Lip, Secondary.Lip, 0.2f);
            AddCircle(b, Vector2.Zero, 10.5f, Secondary.Top, Secondary.Bottom, 0f);
            AddRoundedRect(b, new Vector2(-3f, 0), 3.4f, 10f, 1.2f, Color.White, Color.Hex("#dfe9ff"), -0.1f);
            AddRoundedRect(b, new Vector2(3f, 0), 3.4f, 10f, 1.2f, Color.White, Color.Hex("#dfe9ff"), -0.1f);
            return b.Build("HudPause");
        }));
    }

    private static void BuildDistanceNotice(Scene scene, SceneObject hud)
    {
        var notice = Node(scene, "DistanceNotifier", hud, new Vector3(0, 62f, HudZ - 5f));
        notice.Transform.LocalScale = new Vector3(1.79f, 1.79f, 1f);
        var plate = Node(scene, "Banner", notice, new Vector3(0, 0, 0.5f));
        Draw(plate, SharedMeshes.Get("HudDistanceBanner", static _ =>
        {
            var b = new MeshBuilder();
            AddRoundedRect(b, new Vector2(0, -0.8f), 40f, 14f, 6f, Primary.Lip, Primary.Lip, 0.1f);
            AddRoundedRect(b, Vector2.Zero, 40f, 14f, 6f, Primary.Top, Primary.Bottom, 0f);
            return b.Build("HudDistanceBanner");
        }));
        Label(scene, notice, "Text_Distance", "", new Vector3(0, 0.4f, -0.3f), 9f, Text);
    }

    /// <summary>
    /// The mission notice rests at y 23 with its banner drawn well above its origin, so at rest it is above the
    /// top of the screen (y 135) and when it comes down to y −1 the banner hangs at the top edge. It stands
    /// behind the HUD's buttons and numbers, so on tall screens, where they move inwards, they stay in view on it.
    /// </summary>
    private static void BuildMissionNotice(Scene scene, SceneObject hud)
    {
        var notice = Node(scene, "MissionNotifier", hud, new Vector3(0, 23f, HudZ + 4f));
        var plate = Node(scene, "Banner", notice, new Vector3(0, 124.8f, 0.5f));
        Draw(plate, SharedMeshes.Get("HudMissionBanner", static _ =>
        {
            var b = new MeshBuilder();
            // Narrow enough to leave the pause button (x 53.5 and beyond) uncovered while the notice is down.
            AddRoundedRect(b, new Vector2(0, -0.8f), MissionBannerWidth, 21f, 6f, Primary.Lip, Primary.Lip, 0.1f);
            AddRoundedRect(b, Vector2.Zero, MissionBannerWidth, 21f, 6f, Color.Hex("#2b3d70"), Color.Hex("#1a2547"), 0f);
            return b.Build("HudMissionBanner");
        }));
        Label(scene, notice, "Text_MissionDescription", "", new Vector3(0, 125.1f, -0.3f), 5f, Text);
    }

    /// <summary>
    /// The power-up meter: shown at height 0, kept out of sight otherwise; the bar shrinks towards its left end.
    /// It stands behind the mission notice, which covers it for the moment it hangs down, instead of being
    /// drawn over the notice's words.
    /// </summary>
    private static void BuildPowerupMeter(Scene scene, SceneObject main)
    {
        const float length = 46f;
        var meter = Node(scene, "HUDPUMeter", main, new Vector3(0, Hidden, HudZ + 6f));
        var caption = Label(scene, meter, "HUD_PU_Meter_Caption", "POWER-UP", new Vector3(0, 125.5f, 0), 4.2f, Text);
        CaptionBacking(scene, meter, caption, left: false);
        var frame = Node(scene, "HUD_PU_Meter_Frame", meter, new Vector3(0, 118f, 0.5f));
        Draw(frame, SharedMeshes.Get("HudMeterFrame", static _ =>
        {
            var f = new MeshBuilder();
            AddRoundedRect(f, Vector2.Zero, length + 4f, 8f, 3.5f, Color.Hex("#0c1226"), Color.Hex("#1b2544"), 0f);
            return f.Build("HudMeterFrame");
        }));

        var barParent = Node(scene, "HUD_PU_Meter_Bar_Parent", meter, new Vector3(-length * 0.5f, 118f, 0));
        var bar = Node(scene, "HUD_PU_Meter_Bar", barParent, Vector3.Zero);
        Draw(bar, SharedMeshes.Get("HudMeterBar", static _ =>
        {
            var m = new MeshBuilder();
            AddRoundedRect(m, new Vector2(length * 0.5f, 0), length, 4.6f, 2.1f, Color.Hex("#7dffb0"), Color.Hex("#15b86a"), 0f);
            return m.Build("HudMeterBar");
        }));
    }

    private const float Hidden = 1000f;
}
