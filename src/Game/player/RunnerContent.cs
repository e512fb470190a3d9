using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Player;

/// <summary>
/// "Player" with its model, blob shadow, motion and input components, and the two collision probes.
///
/// Probe geometry (world units, ground = height of the ground under the runner). The runner's origin stands at
/// ground + 0.6; each fixed step the sides probe is put at origin + (0, 5, 0) and the front probe at
/// origin + (7, 5, 0), so both centres are at ground + 5.6. Boxes are centred on their objects:
///   sides probe  size (6, 10.8, 8):  x −3…+3,  y ground + 0.2…11.0, z ±4 around the runner;
///   front probe  size (4, 10.8, 6):  x +5…+9 ahead, y ground + 0.2…11.0, z ±3.
/// Ducking halves both about their centres: y ground + 2.9…8.3 (sides z ±2, front x +6…+8, z ±1.5).
/// So an obstacle reaching from the ground up to at least 3 is hit standing or ducking and must be jumped
/// (a jump lifts the probes by up to 24 units and stays above 7 for about 0.63 s); one whose underside is between
/// 9 and 10.5 above the ground with open space below is hit standing but passed ducking; lanes lie 16 apart and
/// obstacles sit 15 from the path, so an obstacle up to 20 wide fills one lane only (keep it to about 12 for
/// clear gaps). The probes do not overlap (2 units apart along x). They sit on <see cref="ProbeLayer"/>, which
/// ignores the ground (layer 9) and itself, so only obstacles and other volumes count as hits.
/// </summary>
public static class RunnerContent
{
    /// <summary>Layer of the two runner probes.</summary>
    public const int ProbeLayer = 10;

    public const int GroundLayer = 9;

    public static readonly Vector3 SidesProbeSize = new(6f, 10.8f, 8f);
    public static readonly Vector3 FrontProbeSize = new(4f, 10.8f, 6f);

    /// <summary>Where "Player" stands before the first step: 50 units along a path that starts at the origin.</summary>
    public static readonly Vector3 StartPosition = new(50f, 0.6f, 0f);

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.CreateObject("Player");
        player.Transform.Position = StartPosition;

        var rotation = scene.CreateObject("PlayerRotation", player.Transform);
        var mesh = scene.CreateObject("PlayerMesh", rotation.Transform);
        // The runner's origin is 0.6 above the ground; the figure's feet are at its own origin.
        mesh.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        if (settings.StateMachineRunner) PrisonerModel.Build(scene, mesh.Transform);
        else BoyModel.Build(scene, mesh.Transform);

        BuildShadow(scene, player.Transform);

        // Steps run in creation order: the recogniser first, so a swipe is read in the frame it is recognised
        // and the release that ends it (in a later frame) is never taken for a tap on the pause button.
        player.AddComponent<SwipeControlsCS>();
        player.AddComponent<ControllerScriptCS>();

        BuildProbe(scene, "PlayerSidesCollider", SidesProbeSize, StartPosition + new Vector3(0f, 5f, 0f));
        BuildProbe(scene, "PlayerFrontCollider", FrontProbeSize, StartPosition + new Vector3(7f, 5f, 0f));
        scene.Physics.IgnoreLayerCollision(ProbeLayer, GroundLayer);
        scene.Physics.IgnoreLayerCollision(ProbeLayer, ProbeLayer);
    }

    private static void BuildShadow(Scene scene, Transform player)
    {
        var shadow = scene.CreateObject("BlobShadowPlane", player);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        shadow.Transform.LocalScale = new Vector3(9f, 1f, 8f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane;
        renderer.Material = new Material("BlobShadow", Color.White, ShadowTexture) { Transparent = true, Unlit = true };
    }

    // Painted once, not on every load of the scene.
    private static Texture? s_shadow;

    private static Texture ShadowTexture => s_shadow ??= Texture.Generate("BlobShadow", 64, 64, (u, v) =>
    {
        float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float t = Math.Clamp((r - 0.35f) / 0.65f, 0f, 1f);
        float alpha = 0.55f * (1f - t * t * (3f - 2f * t));
        return new Color(0.05f, 0.04f, 0.08f, alpha);
    });

    private static void BuildProbe(Scene scene, string name, Vector3 size, Vector3 position)
    {
        var probe = scene.CreateObject(name);
        probe.Layer = ProbeLayer;
        probe.Transform.Position = position;
        var box = probe.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        probe.AddComponent<Rigidbody>().IsKinematic = true;
    }
}
