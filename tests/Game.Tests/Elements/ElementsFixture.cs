using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Elements;

/// <summary>
/// The placer over a straight, level path: each patch is 1000 units long along +x; the start patch begins at
/// x = 0 and the patch ahead at <see cref="NextPatchOrigin"/>, so every patch a test fills lies apart.
/// </summary>
public sealed class StraightPathGenerator : ElementsGeneratorCS
{
    public const float PatchLength = 1000f;
    public float NextPatchOrigin = 1000f;
    public float Heading;

    public override Vector3 getPosition(float fLocation, bool bStartPatch) =>
        new((bStartPatch ? 0f : NextPatchOrigin) + fLocation * PatchLength, 0f, 0f);

    protected override float getWaypointAngle() => Heading;
}

/// <summary>What a test scene holds: templates by frequency and the optional parts around "Player".</summary>
public sealed class ElementsSceneSetup
{
    public (ElementsGeneratorCS.ElementType Type, int Frequency)[] Obstacles { get; init; } =
        { (ElementsGeneratorCS.ElementType.SingleLaneObstacle, 2) };
    public int MagnetFrequency { get; init; } = 1;
    public int GhostFrequency { get; init; } = 1;
    public int CurrencyFrequency { get; init; } = 3;
    /// <summary>Height of the top of a layer-9 ground slab under the track; null for no ground.</summary>
    public float? GroundHeight { get; init; } = 2f;
    /// <summary>Where the runner stands; far off the track unless a test brings items to him.</summary>
    public Vector3 PlayerPosition { get; init; } = new(0f, 0f, -10000f);
    public bool WithGenerator { get; init; } = true;
    public Action<Scene>? Extra { get; init; }
}

/// <summary>A small runner scene: "Player" with the run controller, placer and power-up controller, probes, HUD meter.</summary>
public sealed class ElementsScene : IDisposable
{

    public ElementsScene(ElementsSceneSetup? setup = null, PreferencesStore? prefs = null)
    {
        Setup = setup ?? new ElementsSceneSetup();
        Host = new HeadlessHost(scenes => scenes.Register("Elements", Build),
            new HeadlessOptions { Seed = 1, Prefs = prefs ?? new PreferencesStore() });
        var player = Host.Scene.Find("Player")!;
        Player = player.Transform;
        Run = player.GetComponent<InGameScriptCS>()!;
        Powerups = player.GetComponent<PowerupsMainControllerCS>()!;
        Generator = player.GetComponent<StraightPathGenerator>();
    }

    public ElementsSceneSetup Setup { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Transform Player { get; }
    public InGameScriptCS Run { get; }
    public PowerupsMainControllerCS Powerups { get; }
    public StraightPathGenerator? Generator { get; }
    public StraightPathGenerator Placer => Generator ?? throw new InvalidOperationException("No placer in this scene.");

    public int ObstacleIndex(int k) => k;
    public int MagnetIndex => Setup.Obstacles.Length;
    public int GhostIndex => Setup.Obstacles.Length + 1;
    public int CurrencyIndex => Setup.Obstacles.Length + 2;

    private void Build(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Transform.Position = Setup.PlayerPosition;
        var rotation = scene.CreateObject("PlayerRotation", player);
        var mesh = scene.CreateObject("PlayerMesh", rotation);
        var boy = scene.CreateObject("boy", mesh);
        var body = scene.CreateObject("boywith", boy);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Box;
        scene.CreateObject("ArmL", body).AddComponent<MeshRenderer>().Mesh = Primitives.Box;
        scene.CreateObject("MenuGroup");
        scene.CreateObject("PFHandlesGroup");

        var hud = scene.CreateObject("HUDMainGroup");
        var meter = scene.CreateObject("HUDPUMeter", hud);
        meter.Transform.Position = new Vector3(3f, 1000f, 4f);
        scene.CreateObject("HUD_PU_Meter_Bar_Parent", meter);

        foreach (var name in new[] { "PlayerFrontCollider", "PlayerSidesCollider" })
        {
            var probe = scene.CreateObject(name);
            probe.Transform.Position = new Vector3(0f, 5f, 20000f);
            probe.AddComponent<BoxCollider>().IsTrigger = true;
            if (name == "PlayerFrontCollider") probe.AddComponent<PlayerFrontColliderScriptCS>();
            else probe.AddComponent<PlayerSidesColliderScriptCS>();
        }

        if (Setup.GroundHeight is float top)
        {
            var ground = scene.CreateObject("Ground");
            ground.Layer = 9;
            ground.Transform.Position = new Vector3(10000f, top - 1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40000f, 2f, 200f);
        }

        player.AddComponent<InGameScriptCS>();
        if (Setup.WithGenerator)
        {
            var g = player.AddComponent<StraightPathGenerator>();
            var obstacles = new SceneObject[Setup.Obstacles.Length];
            for (int k = 0; k < obstacles.Length; k++)
            {
                var t = scene.CreateTemplate("Obstacle" + k);
                var marker = t.AddComponent<ObstacleScriptCS>();
                marker.obstacleAreaType = Setup.Obstacles[k].Type;
                marker.frequency = Setup.Obstacles[k].Frequency;
                obstacles[k] = t;
            }
            g.obstacleTemplates = obstacles;
            g.powerupTemplates = new[]
            {
                Collectible(scene, "Magnet", PowerupsMainControllerCS.PowerUps.Magnetism, Setup.MagnetFrequency),
                Collectible(scene, "Ghost", PowerupsMainControllerCS.PowerUps.Ghost, Setup.GhostFrequency),
            };
            g.currencyTemplate = Collectible(scene, "Coin", PowerupsMainControllerCS.PowerUps.Currency, Setup.CurrencyFrequency);
        }
        var pu = player.AddComponent<PowerupsMainControllerCS>();
        pu.bearboy = scene.CreateObject("bearboy", mesh);
        Setup.Extra?.Invoke(scene);
    }

    /// <summary>A collectible template with the children its type needs, its component switched off like authored pools may have it.</summary>
    public static SceneObject Collectible(Scene scene, string name, PowerupsMainControllerCS.PowerUps type, int frequency)
    {
        var t = scene.CreateTemplate(name);
        var script = t.AddComponent<PowerupScriptCS>();
        script.powerupType = type;
        script.frequency = frequency;
        script.Enabled = false;
        AddChildMeshes(scene, t, type, template: true);
        return t;
    }

    public static void AddChildMeshes(Scene scene, SceneObject root, PowerupsMainControllerCS.PowerUps type, bool template)
    {
        string[] children = type switch
        {
            PowerupsMainControllerCS.PowerUps.Magnetism => new[] { "Center" },
            PowerupsMainControllerCS.PowerUps.Currency => new[] { "A_Crystal", "Shadow" },
            _ => new[] { "Body" },
        };
        foreach (var c in children)
        {
            var child = template ? scene.CreateTemplateChild(c, root) : scene.CreateObject(c, root);
            child.AddComponent<MeshRenderer>().Mesh = Primitives.Box;
        }
    }

    /// <summary>A loose collectible placed in the running scene (not from a pool), already reset.</summary>
    public PowerupScriptCS AddItem(PowerupsMainControllerCS.PowerUps type, Vector3 position)
    {
        var obj = Scene.CreateObject("Item" + type);
        obj.Transform.Position = position;
        AddChildMeshes(Scene, obj, type, template: false);
        var script = obj.AddComponent<PowerupScriptCS>();
        script.powerupType = type;
        script.initPowerupScript();
        return script;
    }

    /// <summary>Starts the run: the run controller's pause flag goes down.</summary>
    public void Unpause()
    {
        Host.Step();
        Run.bGamePaused = false;
    }

    /// <summary>Fills the next patch at <paramref name="origin"/> and runs fixed steps until the routine is done.</summary>
    public List<Transform> FillPatch(float origin)
    {
        var before = Snapshot();
        Placer.NextPatchOrigin = origin;
        Placer.generateElements();
        Host.RunFrames(150); // 100 fixed steps: a patch takes at most 34 groups
        return Moved(before);
    }

    /// <summary>Puts every pool member back out of sight, so a following placement always shows as a move.</summary>
    public void ParkAll()
    {
        foreach (var t in Scene.Find("PFHandlesGroup")!.Transform.Children) t.Position = new Vector3(-1000f, 0f, 0f);
    }

    public Dictionary<Transform, Vector3> Snapshot()
    {
        var d = new Dictionary<Transform, Vector3>();
        foreach (var t in Scene.Find("PFHandlesGroup")!.Transform.Children) d[t] = t.Position;
        return d;
    }

    public List<Transform> Moved(Dictionary<Transform, Vector3> before)
    {
        var list = new List<Transform>();
        foreach (var (t, p) in before)
            if (t.Position != p) list.Add(t);
        return list;
    }

    public static bool IsPowerup(Transform t)
    {
        var s = t.Owner.GetComponent<PowerupScriptCS>();
        return s != null && s.powerupType != PowerupsMainControllerCS.PowerUps.Currency;
    }

    public static bool IsCurrency(Transform t) =>
        t.Owner.GetComponent<PowerupScriptCS>()?.powerupType == PowerupsMainControllerCS.PowerUps.Currency;

    public static bool IsObstacle(Transform t) => t.Owner.GetComponent<ObstacleScriptCS>() != null;

    public void Dispose() => Host.Dispose();
}
