using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>
/// The sky: an unlit dome with a ring of hazy hills, kept centred on "Main Camera" so the horizon never
/// comes closer however far the runner gets. It also gives that camera the horizon colour as background, and
/// eases sky, haze and light towards the place of the patch the runner is on (its <see cref="PatchAtmosphere"/>).
/// </summary>
public class SkyHorizonCS : Component
{
    public static readonly Color Zenith = Color.Hex("#4b8fd8");
    public static readonly Color MidSky = Color.Hex("#8ebfe9");
    public static readonly Color Horizon = Color.Hex("#d4e7ef");
    public static readonly Color FarLand = Color.Hex("#b9cfc6");

    /// <summary>How quickly the light changes to a new place's, per second.</summary>
    public const float PlaceChangeRate = 0.7f;

    private Transform? tCamera;
    private Camera? camera;
    private Material? skyMaterial;
    private PatchesRandomizerCS? hPatchesRandomizerCS;
    private SceneObject? goLitPatch;
    private PatchAtmosphere? place;
    private bool bPlaceShown;

    protected override void OnStart()
    {
        var cameraObject = Scene.Find("Main Camera");
        camera = cameraObject?.GetComponent<Camera>();
        tCamera = cameraObject?.Transform;
        skyMaterial = Transform.Find("Dome")?.Owner.GetComponent<MeshRenderer>()?.Material;
        hPatchesRandomizerCS = Scene.Find("Player")?.GetComponent<PatchesRandomizerCS>();
        if (camera != null)
        {
            camera.BackgroundColor = Horizon;
            // Stay inside the camera's reach: the dome is drawn only where it is nearer than the far plane.
            float radius = MathF.Max(100f, camera.FarClip * 0.9f);
            Transform.LocalScale = new Vector3(radius);
        }
        Follow();
    }

    protected override void OnFrameStep()
    {
        Follow();
        FollowPlace();
    }

    /// <summary>Eases sky tint, haze, sun and ambient towards the current patch's place (at once the first time).</summary>
    private void FollowPlace()
    {
        var patch = hPatchesRandomizerCS?.getCurrentPatch();
        if (patch == null) return;
        if (!ReferenceEquals(patch, goLitPatch))
        {
            goLitPatch = patch;
            place = patch.GetComponent<PatchAtmosphere>();
        }
        if (place == null) return;
        float t = bPlaceShown ? MathF.Min(1f, PlaceChangeRate * Time.DeltaTime) : 1f;
        bPlaceShown = true;
        var lighting = Scene.Lighting;
        Color horizon = Color.Lerp(lighting.FogColor, place.Horizon, t);
        lighting.FogColor = horizon;
        lighting.SunColor = Color.Lerp(lighting.SunColor, place.Sun, t);
        lighting.Ambient = Color.Lerp(lighting.Ambient, place.Ambient, t);
        if (camera != null) camera.BackgroundColor = horizon;
        if (skyMaterial != null) skyMaterial.Color = Color.Lerp(skyMaterial.Color, place.SkyTint, t);
    }

    private void Follow()
    {
        if (tCamera == null) return;
        Vector3 p = tCamera.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>Adds the sky object to the scene (dome radius 1 before the start-up scales it to the camera).</summary>
    public static SceneObject Create(Scene scene, float defaultRadius = 4500f)
    {
        var sky = scene.CreateObject("SkyDome");
        sky.Transform.LocalScale = new Vector3(defaultRadius);
        var material = new Material("Sky", Color.White) { Unlit = true };
        var dome = scene.CreateObject("Dome", sky.Transform);
        var domeRenderer = dome.AddComponent<MeshRenderer>();
        // Made once and shared by every load of the scene.
        domeRenderer.Mesh = SharedMeshes.Get("SkyDome", static _ => BuildDome());
        domeRenderer.Material = material;
        var hills = scene.CreateObject("DistantHills", sky.Transform);
        var hillsRenderer = hills.AddComponent<MeshRenderer>();
        hillsRenderer.Mesh = SharedMeshes.Get("DistantHills", static _ => BuildHills());
        hillsRenderer.Material = material;
        sky.AddComponent<SkyHorizonCS>();
        return sky;
    }

    private static readonly (float Elevation, Color Colour)[] Bands =
    {
        (-40f, FarLand), (-2f, FarLand), (0f, Horizon), (6f, Horizon), (18f, MidSky), (45f, Color.Lerp(MidSky, Zenith, 0.6f)), (90f, Zenith),
    };

    /// <summary>A unit sphere seen from inside, coloured by elevation.</summary>
    private static Mesh BuildDome()
    {
        const int segments = 24;
        var b = new MeshBuilder();
        for (int band = 0; band + 1 < Bands.Length; band++)
        {
            float e0 = Bands[band].Elevation * MathF.PI / 180f, e1 = Bands[band + 1].Elevation * MathF.PI / 180f;
            Color c0 = Bands[band].Colour, c1 = Bands[band + 1].Colour;
            for (int s = 0; s < segments; s++)
            {
                float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
                Vector3 p00 = Dir(a0, e0), p10 = Dir(a1, e0), p01 = Dir(a0, e1), p11 = Dir(a1, e1);
                AddInward(b, p00, p10, p11, c0, c0, c1);
                if (band + 2 < Bands.Length) AddInward(b, p00, p11, p01, c0, c1, c1);
            }
        }
        return b.Build("SkyDome");
    }

    private static Vector3 Dir(float azimuth, float elevation) =>
        new(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));

    private static void AddInward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color c0, Color c1, Color c2)
    {
        Vector3 inward = -(p0 + p1 + p2);
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, inward) < 0f) { (p1, p2) = (p2, p1); (c1, c2) = (c2, c1); }
        Vector3 nn = Vector3.Normalize(inward);
        int i0 = b.AddVertex(p0, nn, Vector2.Zero, c0);
        int i1 = b.AddVertex(p1, nn, Vector2.Zero, c1);
        int i2 = b.AddVertex(p2, nn, Vector2.Zero, c2);
        b.AddTriangle(i0, i1, i2);
    }

    /// <summary>Two rings of rounded hills in unit dome space, fading into the haze at their feet.</summary>
    private static Mesh BuildHills()
    {
        var rng = new Random(4242);
        var b = new MeshBuilder();
        var rings = new[] { (Radius: 0.86f, Count: 26, Height: 0.075f, Colour: Color.Hex("#a3bdb6")), (Radius: 0.74f, Count: 22, Height: 0.05f, Colour: Color.Hex("#8eae97")) };
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                float a = 2f * MathF.PI * (i + (float)rng.NextDouble() * 0.6f) / ring.Count;
                float r = ring.Radius * (0.96f + (float)rng.NextDouble() * 0.08f);
                float h = ring.Height * (0.5f + (float)rng.NextDouble());
                float w = 0.16f + (float)rng.NextDouble() * 0.14f;
                Vector3 centre = new(MathF.Cos(a) * r, -h * 0.35f, MathF.Sin(a) * r);
                var m = Matrix4x4.CreateScale(w * 0.55f, h * 2f, w)
                        * Matrix4x4.CreateRotationY(-a)
                        * Matrix4x4.CreateTranslation(centre);
                b.Add(SceneryShapes.Blob, m, ring.Colour);
            }
        }
        var mesh = b.Build("DistantHills");
        // Aerial haze: the lower a vertex, the closer its colour to the horizon.
        var colours = mesh.Colors!;
        for (int i = 0; i < colours.Length; i++)
        {
            float y = mesh.Vertices[i].Y;
            colours[i] = Color.Lerp(Horizon, colours[i], MathUtil.Clamp01(y / 0.06f) * 0.85f + 0.15f);
        }
        return mesh;
    }
}
