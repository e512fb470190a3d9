using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Track;

/// <summary>
/// Templates of the collectibles: the currency gem (children "A_Crystal" and "Shadow"), the magnet power-up
/// (child "Center") and the ghost power-up, which the shop sells as the bear suit and looks like a bear's head. Each carries <see cref="PowerupScriptCS"/> with its type and
/// frequency; the element placer makes the pools from them.
/// </summary>
public static class CollectibleTemplates
{
    /// <summary>
    /// Weights of the element choice (also the pool inputs: currency 11f+1, power-ups f+1). No power-up may lie on
    /// the start patch, so the earliest one can come is at the start of the first patch ahead: weighted like this,
    /// the first pick there is a power-up in most runs, and a newcomer meets one about half a minute in.
    /// </summary>
    public const int CurrencyFrequency = 20;
    public const int MagnetFrequency = 40;
    public const int GhostFrequency = 40;

    /// <summary>Height of the items' centres above the ground (the runner is about 11 tall).</summary>
    public const float HoverHeight = 5f;

    private static Mesh? _gem, _shadow, _magnet, _ghost;
    private static Material? _vertexColoured, _shadowMaterial;

    public static SceneObject Currency(Scene scene, int frequency = CurrencyFrequency)
    {
        var root = scene.CreateTemplate("Currency");
        var script = root.AddComponent<PowerupScriptCS>();
        script.powerupType = PowerupsMainControllerCS.PowerUps.Currency;
        script.frequency = frequency;

        var crystal = scene.CreateTemplateChild("A_Crystal", root);
        crystal.Transform.LocalPosition = new Vector3(0f, HoverHeight, 0f);
        crystal.Transform.LocalScale = new Vector3(3.4f, 4f, 3.4f);
        AddMesh(crystal, GemMesh, VertexColoured);
        crystal.AddComponent<SirenRotateCS>();

        var shadow = scene.CreateTemplateChild("Shadow", root);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        shadow.Transform.LocalScale = new Vector3(4.4f, 1f, 4.4f);
        AddMesh(shadow, ShadowMesh, ShadowMaterial);
        return root;
    }

    public static SceneObject Magnet(Scene scene) =>
        TimedPowerup(scene, "PowerupMagnet", PowerupsMainControllerCS.PowerUps.Magnetism, MagnetFrequency, "Center", MagnetMesh);

    public static SceneObject Ghost(Scene scene) =>
        TimedPowerup(scene, "PowerupGhost", PowerupsMainControllerCS.PowerUps.Ghost, GhostFrequency, "Body", BearSuitMesh);

    /// <summary>A timed power-up: the collectible on the root, its hovering model on one child.</summary>
    private static SceneObject TimedPowerup(Scene scene, string name, PowerupsMainControllerCS.PowerUps type, int frequency, string modelName, Mesh mesh)
    {
        var root = scene.CreateTemplate(name);
        var script = root.AddComponent<PowerupScriptCS>();
        script.powerupType = type;
        script.frequency = frequency;

        var model = scene.CreateTemplateChild(modelName, root);
        model.Transform.LocalPosition = new Vector3(0f, HoverHeight + 1f, 0f);
        model.Transform.LocalScale = new Vector3(1.4f);
        AddMesh(model, mesh, VertexColoured);
        return root;
    }

    private static void AddMesh(SceneObject obj, Mesh mesh, Material material)
    {
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
    }

    private static Material VertexColoured => _vertexColoured ??= new Material("CollectibleColours", Color.White);

    private static Material ShadowMaterial => _shadowMaterial ??= new Material("CollectibleShadow", new Color(0f, 0f, 0f, 0.35f))
    {
        Unlit = true,
        Transparent = true,
    };

    // ---- meshes ---------------------------------------------------------------------------------

    /// <summary>A cut gem about 1 unit across: octagonal table, crown and pointed pavilion, flat-shaded facets.</summary>
    private static Mesh GemMesh => _gem ??= BuildGem();

    private static Mesh BuildGem()
    {
        var b = new MeshBuilder();
        const int sides = 8;
        const float tableY = 0.32f, girdleY = 0.12f, tipY = -0.5f, tableR = 0.26f, girdleR = 0.5f;
        var deep = Color.Hex("#10b8e8");
        var bright = Color.Hex("#7ff4ff");
        var light = Color.Hex("#e6feff");
        var centre = new Vector3(0f, 0f, 0f);
        var tableCentre = new Vector3(0f, tableY, 0f);
        var tip = new Vector3(0f, tipY, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = (a0 + a1) * 0.5f;
            var t0 = Ring(a0, tableR, tableY);
            var t1 = Ring(a1, tableR, tableY);
            var g0 = Ring(a0, girdleR, girdleY);
            var g1 = Ring(a1, girdleR, girdleY);
            var gm = Ring(am, girdleR * 1.02f, girdleY);
            bool even = (i & 1) == 0;
            Tri(b, centre, tableCentre, t0, t1, light);
            Tri(b, centre, t0, g0, gm, even ? bright : deep);
            Tri(b, centre, t0, gm, t1, light);
            Tri(b, centre, t1, gm, g1, even ? deep : bright);
            Tri(b, centre, g0, tip, gm, even ? deep : bright);
            Tri(b, centre, gm, tip, g1, even ? bright : deep);
        }
        return b.Build("Gem");
    }

    /// <summary>A soft dark disc on the ground, 1 unit across.</summary>
    private static Mesh ShadowMesh => _shadow ??= BuildShadow();

    private static Mesh BuildShadow()
    {
        var b = new MeshBuilder();
        const int sides = 16;
        var c = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = Ring(a0, 0.5f, 0f);
            var p1 = Ring(a1, 0.5f, 0f);
            var i0 = b.AddVertex(p0, Vector3.UnitY, Vector2.Zero, Color.White);
            var i1 = b.AddVertex(p1, Vector3.UnitY, Vector2.Zero, Color.White);
            // Facing up: cross(p1 − p0, p2 − p0) must point along +y.
            if (Vector3.Cross(p0, p1).Y > 0) b.AddTriangle(c, i0, i1); else b.AddTriangle(c, i1, i0);
        }
        return b.Build("CollectibleShadow", withColors: false);
    }

    /// <summary>A red horseshoe magnet with silver poles, opening upwards, about 5 units tall.</summary>
    private static Mesh MagnetMesh => _magnet ??= BuildMagnet();

    private static Mesh BuildMagnet()
    {
        var b = new MeshBuilder();
        var red = Color.Hex("#e0262b");
        var darkRed = Color.Hex("#a8161c");
        var silver = Color.Hex("#dfe4ea");
        const float radius = 1.5f, thick = 0.9f, depth = 0.9f;
        const int segments = 9;
        // The bend: boxes along the lower half circle, in the plane across the track (y–z).
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI + MathF.PI * (i + 0.5f) / segments;
            var pos = new Vector3(0f, -0.4f + radius * MathF.Sin(a), radius * MathF.Cos(a));
            float length = MathF.PI * radius / segments * 1.18f;
            var rot = Rotation.FromToRotation(Vector3.UnitZ, new Vector3(0f, MathF.Cos(a), -MathF.Sin(a)));
            b.Add(Primitives.Box, pos, rot, new Vector3(depth, thick, length), (i & 1) == 0 ? red : darkRed);
        }
        // The legs and their silver poles.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Add(Primitives.Box, new Vector3(0f, 0.35f, side * radius), Quaternion.Identity, new Vector3(depth, 1.5f, thick), red);
            b.Add(Primitives.Box, new Vector3(0f, 1.55f, side * radius), Quaternion.Identity, new Vector3(depth * 1.02f, 0.9f, thick * 1.02f), silver);
        }
        return b.Build("Magnet");
    }

    /// <summary>
    /// The bear suit the shop sells for this power-up, as a big friendly bear's head: brown fur, round ears with
    /// cream insides, a cream muzzle with a dark nose, eyes towards the runner coming from −x, and the suit's
    /// zip-up collar below. About 5 units tall.
    /// </summary>
    private static Mesh BearSuitMesh => _ghost ??= BuildBearSuit();

    private static Mesh BuildBearSuit()
    {
        var b = new MeshBuilder();
        var fur = Color.Hex("#96603a");
        var darkFur = Color.Hex("#6a3f22");
        var cream = Color.Hex("#ecd0a2");
        var dark = Color.Hex("#231712");
        var zip = Color.Hex("#e9c34a");
        b.Add(Primitives.Sphere, new Vector3(0f, 0.9f, 0f), Quaternion.Identity, new Vector3(3.2f, 3f, 3.3f), fur);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Add(Primitives.Sphere, new Vector3(0.1f, 2.35f, side * 1.25f), Quaternion.Identity, new Vector3(0.8f, 1.2f, 1.2f), darkFur);
            b.Add(Primitives.Sphere, new Vector3(-0.22f, 2.3f, side * 1.25f), Quaternion.Identity, new Vector3(0.3f, 0.75f, 0.75f), cream);
            b.Add(Primitives.Sphere, new Vector3(-1.3f, 1.35f, side * 0.62f), Quaternion.Identity, new Vector3(0.35f, 0.55f, 0.45f), dark);
            b.Add(Primitives.Sphere, new Vector3(-1.08f, 1.78f, side * 0.66f), Quaternion.Identity, new Vector3(0.3f, 0.22f, 0.6f), darkFur);
        }
        b.Add(Primitives.Sphere, new Vector3(-1.35f, 0.45f, 0f), Quaternion.Identity, new Vector3(1.1f, 1.1f, 1.5f), cream);
        b.Add(Primitives.Sphere, new Vector3(-1.88f, 0.7f, 0f), Quaternion.Identity, new Vector3(0.45f, 0.4f, 0.62f), dark);
        b.Add(Primitives.Box, new Vector3(-1.86f, 0.15f, 0f), Quaternion.Identity, new Vector3(0.12f, 0.45f, 0.12f), dark);
        // The suit's collar and its zip.
        b.Add(Primitives.Cylinder, new Vector3(0f, -0.75f, 0f), Quaternion.Identity, new Vector3(2.6f, 0.9f, 2.7f), darkFur);
        b.Add(Primitives.Cylinder, new Vector3(0f, -1.6f, 0f), Quaternion.Identity, new Vector3(2.2f, 1.1f, 2.3f), fur);
        b.Add(Primitives.Box, new Vector3(-1.12f, -1.5f, 0f), Quaternion.Identity, new Vector3(0.12f, 1.3f, 0.3f), zip);
        return b.Build("BearSuit");
    }

    private static Vector3 Ring(float angle, float radius, float y) => new(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));

    /// <summary>One flat-shaded triangle of a convex shape, wound to face away from <paramref name="inside"/>.</summary>
    private static void Tri(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f - inside) < 0f) (p1, p2) = (p2, p1);
        n = MathUtil.Normalized(Vector3.Cross(p1 - p0, p2 - p0));
        int i0 = b.AddVertex(p0, n, Vector2.Zero, color);
        int i1 = b.AddVertex(p1, n, Vector2.Zero, color);
        int i2 = b.AddVertex(p2, n, Vector2.Zero, color);
        b.AddTriangle(i0, i1, i2);
    }
}
