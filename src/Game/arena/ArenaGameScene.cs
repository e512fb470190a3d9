using System.Numerics;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>
/// Builds the arena's play scene "Game": camera and backdrop, floor, side walls (layer 11) and the top
/// boundary (layer 15), the level timer, the level manager with the music, the player and the templates.
/// The timer is created before the level manager so it counts down first in every frame; the balls and
/// drops come from a pool made with the scene.
/// </summary>
public static class ArenaGameScene
{
    public static void Build(Scene scene)
    {
        var physics = scene.Physics;
        physics.Gravity = new Vector3(0f, -ArenaField.Gravity, 0f);
        // Balls pass through each other, drops through bullets, and balls never touch the ceiling.
        for (int a = 8; a <= 10; a++)
        {
            for (int b = 8; b <= 10; b++) physics.IgnoreLayerCollision(a, b);
            physics.IgnoreLayerCollision(a, 15);
        }
        physics.IgnoreLayerCollision(13, 14);

        // First in every pass, so copies it hands out start before anything else steps.
        var pool = scene.CreateObject("ArenaPool").AddComponent<ArenaPool>();

        var light = scene.Lighting;
        light.SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.55f, 1f));
        light.SunColor = new Color(1f, 0.97f, 0.9f);
        light.Ambient = new Color(0.5f, 0.5f, 0.58f);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(ArenaField.ViewCenterX, ArenaField.ViewCenterY, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ArenaField.ViewHalfHeight;
        cam.NearClip = 0.1f;
        cam.FarClip = 40f;
        cam.BackgroundColor = Color.Hex("#17194a");
        camObj.AddComponent<ArenaCamera>();

        BuildField(scene);
        var templates = ArenaTemplates.Build(scene);
        // Enough for the fullest level with every ball split, a level dealt again over it, and drops to spare.
        pool.Templates = [templates.BigRight, templates.BigLeft, templates.MediumRight, templates.MediumLeft, templates.SmallRight,
            templates.SmallLeft, templates.BulletPowerUp, templates.ScorePowerUp, templates.LifePowerUp];
        pool.CopiesMade = [3, 3, 4, 4, 12, 12, 6, 6, 6];

        var timerObj = scene.CreateObject("ScoreTimer");
        var timer = timerObj.AddComponent<ScoreTimer>();
        timer.barBG = ArenaArt.BarFrameTexture;
        timer.barFG = ArenaArt.BarFillTexture;

        var managerObj = scene.CreateObject("LevelManager");
        managerObj.Tag = "LevelManager";
        var manager = managerObj.AddComponent<LevelManager>();
        manager.BallBigRightTemplate = templates.BigRight;
        manager.BallBigLeftTemplate = templates.BigLeft;
        manager.BallMediumRightTemplate = templates.MediumRight;
        manager.BallMediumLeftTemplate = templates.MediumLeft;
        manager.BallSmallRightTemplate = templates.SmallRight;
        manager.BallSmallLeftTemplate = templates.SmallLeft;
        manager.mySkin = ArenaArt.Skin(false);
        manager.mutedMark = ArenaArt.MutedMarkTexture;
        managerObj.AddComponent<AudioSource>().Volume = 0.6f;
        managerObj.AddComponent<backgroundMusic>().bgMusic = ArenaSounds.Music;

        BuildPlayer(scene, templates);
    }

    private static void BuildField(Scene scene)
    {
        var backdrop = scene.CreateObject("Backdrop");
        backdrop.Transform.Position = new Vector3(6f, 3.3f, 6f);
        backdrop.Transform.LocalScale = new Vector3(16f, 12f, 1f);
        var back = backdrop.AddComponent<MeshRenderer>();
        back.Mesh = Primitives.Quad;
        back.Material = new Material("ArenaBackdrop", Color.White, ArenaArt.BackdropTexture) { Unlit = true };

        // Deep in z, so drops and fresh splits one unit behind the play plane land on it too.
        var floor = Solid(scene, "Floor", 0, new Vector3(6f, ArenaField.FloorTop - 1f, 1.25f), new Vector3(16f, 2f, 4.5f));
        Face(scene, floor, ArenaArt.FloorTexture, Color.White);

        float wallHeight = 10f;
        float wallY = ArenaField.FloorTop + wallHeight * 0.5f;
        var left = Solid(scene, "WallLeft", 11, new Vector3(-ArenaField.WallInner - 0.5f, wallY, 1.25f), new Vector3(1f, wallHeight, 4.5f));
        var right = Solid(scene, "WallRight", 11, new Vector3(12f + ArenaField.WallInner + 0.5f, wallY, 1.25f), new Vector3(1f, wallHeight, 4.5f));
        Face(scene, left, ArenaArt.WallTexture, Color.White);
        Face(scene, right, ArenaArt.WallTexture, Color.White);

        // Behind the counters' strip: dark, so the timer bar's empty part reads as empty.
        var backing = scene.CreateObject("StripBacking");
        backing.Transform.Position = new Vector3(6f, ArenaField.StripTop - 2f, -1.2f);
        backing.Transform.LocalScale = new Vector3(16f, 4f, 1f);
        var shade = backing.AddComponent<MeshRenderer>();
        shade.Mesh = Primitives.Quad;
        shade.Material = new Material("StripBacking", Color.Hex("#0c0916")) { Unlit = true };

        var top = Solid(scene, "TopBoundary", 15, new Vector3(6f, ArenaField.CeilingBottom + 0.5f, 1.25f), new Vector3(16f, 1f, 4.5f));
        Face(scene, top, null, Color.Hex("#4a4560"));
    }

    private static SceneObject Solid(Scene scene, string name, int layer, Vector3 center, Vector3 size)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>The face the camera sees, as a picture stretched over the volume's front.</summary>
    private static void Face(Scene scene, SceneObject solid, Texture? picture, Color tint)
    {
        var size = solid.GetComponent<BoxCollider>()!.Size;
        var face = scene.CreateObject(solid.Name + "Face", solid);
        face.Transform.LocalPosition = new Vector3(0f, 0f, -size.Z * 0.5f - 0.01f);
        face.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var r = face.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad;
        r.Material = new Material(solid.Name, tint, picture) { Unlit = true };
    }

    private static void BuildPlayer(Scene scene, ArenaTemplates templates)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = 12;
        player.Transform.Position = new Vector3(6f, 0.15f, 0f);
        player.AddComponent<CharacterController>().Size = new Vector3(ArenaField.PlayerWidth, ArenaField.PlayerHeight, ArenaField.PlayerDepth);
        var script = player.AddComponent<PlayerScript>();
        script.bulletTemplate = templates.Bullet;
        script.bulletPowerUpTemplate = templates.BulletPowerUp;
        script.scorePowerUpTemplate = templates.ScorePowerUp;
        script.lifePowerUpTemplate = templates.LifePowerUp;
        ArenaPlayerFigure.Build(scene, player);
    }
}
