/*
 * Assembles the objects that the play scene copies for its balls, drops and harpoon. Build makes
 * the balls and power-ups first, then the bullet, whose script is handed references to all of
 * them. The tags and layers set here are a contract with other code: LevelManager treats a level
 * as cleared when no "Ball" is found, a hit on the player releases active objects tagged "Ball" or
 * "PowerUp", and BallMovement branches on layer numbers.
 */
using System.Numerics;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>The play scene's templates: six balls, the bullet and the three power-ups.</summary>
public sealed class ArenaTemplates
{
    /// <summary>
    /// These stay null until Build fills them, so an instance made with a plain constructor call is
    /// not usable.
    /// </summary>
    public SceneObject BigRight = null!, BigLeft = null!, MediumRight = null!, MediumLeft = null!, SmallRight = null!, SmallLeft = null!;
    public SceneObject Bullet = null!;
    public SceneObject BulletPowerUp = null!, ScorePowerUp = null!, LifePowerUp = null!;

    /// <summary>
    /// One surface serves all ball sizes; what differs per size is the scale, the layer and the
    /// speed cap.
    /// </summary>
    private static readonly PhysicsMaterial BallSurface = new("Ball", ArenaField.BallBounciness, 0f);
    private static readonly PhysicsMaterial DropSurface = new("PowerUp", 0.35f, 0.8f);

    public static ArenaTemplates Build(Scene scene)
    {
        // Left and right versions of a size differ, apart from their names, only in the movement
        // component, which starts xSpeed at -2 or 2.
        var t = new ArenaTemplates
        {
            BigRight = Ball<BallMovementRight>(scene, "BallBigRight", 8, ArenaField.BigSize, ArenaField.BigBounce),
            BigLeft = Ball<BallMovementLeft>(scene, "BallBigLeft", 8, ArenaField.BigSize, ArenaField.BigBounce),
            MediumRight = Ball<BallMovementRight>(scene, "BallMediumRight", 9, ArenaField.MediumSize, ArenaField.MediumBounce),
            MediumLeft = Ball<BallMovementLeft>(scene, "BallMediumLeft", 9, ArenaField.MediumSize, ArenaField.MediumBounce),
            SmallRight = Ball<BallMovementRight>(scene, "BallSmallRight", 10, ArenaField.SmallSize, ArenaField.SmallBounce),
            SmallLeft = Ball<BallMovementLeft>(scene, "BallSmallLeft", 10, ArenaField.SmallSize, ArenaField.SmallBounce),
            BulletPowerUp = PowerUp(scene, "BulletDrop", ArenaArt.PowerUpFace("DropBullet", "+1", Color.Hex("#e0a21f"))),
            ScorePowerUp = PowerUp(scene, "ScoreDrop", ArenaArt.PowerUpFace("DropScore", "100", Color.Hex("#3d7be0"))),
            LifePowerUp = PowerUp(scene, "LifeDrop", ArenaArt.PowerUpFace("DropLife", "@", Color.Hex("#d8433a"))),
        };
        // Must follow the initializer above: BuildBullet copies the template references out of t,
        // and would store nulls if it ran earlier.
        t.Bullet = BuildBullet(scene, t);
        return t;
    }

    private static SceneObject Ball<T>(Scene scene, string name, int layer, float size, float bounce) where T : BallMovement, new()
    {
        var ball = scene.CreateTemplate(name);
        ball.Tag = "Ball";
        // BallMovement reads this number: on layers 9 and 10, medium and small, it runs the
        // position timer that sets Z to 1, while big balls on layer 8 skip that step.
        ball.Layer = layer;
        ball.Transform.LocalScale = new Vector3(size);
        ball.AddComponent<MeshRenderer>().Mesh = Primitives.SphereWith(24, 16);
        // White is only a starting value; BallMovement.begin gives each copy a random colour
        // through its instance material.
        ball.GetComponent<MeshRenderer>()!.Material = new Material(name, Color.White);
        ball.AddComponent<SphereCollider>().Material = BallSurface;
        var body = ball.AddComponent<Rigidbody>();
        // The body has to respond to forces, because a ball's start is an upward push through
        // AddForce.
        body.IsKinematic = false;
        // The bounce argument is used only here, to derive the top speed for this size.
        body.MaxSpeed = ArenaField.TopSpeed(bounce);
        ball.AddComponent<T>();
        return ball;
    }

    private static SceneObject PowerUp(Scene scene, string name, Texture face)
    {
        var drop = scene.CreateTemplate(name);
        // With this tag, drops in play are released together with the balls when the player is
        // hit.
        drop.Tag = "PowerUp";
        drop.Layer = 13;
        drop.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.3f);
        var look = drop.AddComponent<MeshRenderer>();
        look.Mesh = Primitives.Box;
        look.Material = new Material(name, Color.White, face) { Unlit = true };
        drop.AddComponent<BoxCollider>().Material = DropSurface;
        drop.AddComponent<Rigidbody>().IsKinematic = false;
        drop.AddComponent<powerUpScript>();
        return drop;
    }

    private static SceneObject BuildBullet(Scene scene, ArenaTemplates t)
    {
        var bullet = scene.CreateTemplate("Bullet");
        // The bullet gets a layer but no tag, so the sweep after a hit on the player, which looks
        // for "Ball" and "PowerUp", passes it by.
        bullet.Layer = 14;
        var box = bullet.AddComponent<BoxCollider>();
        // Centre 0.6 with height 1.2 makes the collider span 0 to 1.2 above the bullet's origin,
        // so the origin is the harpoon's lower end and the line trailing below it has no
        // collision.
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(0.16f, 1.2f, 0.3f);
        // Kinematic, unlike balls and drops: gravity and impacts don't move it.
        bullet.AddComponent<Rigidbody>().IsKinematic = true;
        bullet.AddComponent<AudioSource>();
        var script = bullet.AddComponent<bulletScript>();
        // The script receives the templates themselves, so the bullet and this set refer to the
        // same objects.
        script.BallBigRightTemplate = t.BigRight;
        script.BallBigLeftTemplate = t.BigLeft;
        script.BallMediumRightTemplate = t.MediumRight;
        script.BallMediumLeftTemplate = t.MediumLeft;
        script.BallSmallRightTemplate = t.SmallRight;
        script.BallSmallLeftTemplate = t.SmallLeft;
        script.bulletPowerUpTemplate = t.BulletPowerUp;
        script.lifePowerUpTemplate = t.LifePowerUp;
        script.scorePowerUpTemplate = t.ScorePowerUp;
        // Reading Pop here synthesises the sound while the templates are built, if nothing has
        // read it before, rather than in the middle of play.
        script.bubblePop = ArenaSounds.Pop;

        // The harpoon: a steel shaft with a barbed head, its line trailing below.
        var steel = new Material("HarpoonSteel", Color.Hex("#d9dde6")) { Unlit = true };
        var line = new Material("HarpoonLine", Color.Hex("#fff3d6").WithAlpha(0.85f)) { Unlit = true, Transparent = true };
        // Shaft and head share one steel material, so changing it alters both.
        Part(scene, bullet, "Shaft", Primitives.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f), steel);
        Part(scene, bullet, "Head", Primitives.ConeWith(10), new Vector3(0f, 1.04f, 0f), new Vector3(0.26f, 0.32f, 0.1f), steel);
        Part(scene, bullet, "Line", Primitives.Box, new Vector3(0f, -0.25f, 0f), new Vector3(0.025f, 0.5f, 0.025f), line);
        return bullet;
    }

    /// <summary>
    /// Adds a purely visual child: it gets a renderer but no collider, and its position and size
    /// are relative to the parent, so it follows the bullet.
    /// </summary>
    private static void Part(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material material)
    {
        var part = scene.CreateTemplateChild(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
