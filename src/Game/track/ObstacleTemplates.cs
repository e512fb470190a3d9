using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Track;

/// <summary>
/// The obstacle templates of the runner scene. Each stands on its own origin (placed on the ground), with its
/// local x along the path and z across it, and carries trigger boxes shaped against the runner's probes
/// (see <see cref="RunnerContent"/>): standing the probes reach from 0.2 to 11.0 above the ground, ducking
/// from 2.9 to 8.3, and a jump lifts them by up to 24.5.
/// <list type="bullet">
/// <item>Low obstacles reach from the ground to <see cref="LowTop"/>: hit standing and ducking, cleared by a jump.</item>
/// <item>High obstacles are solid from <see cref="HighUnderside"/> up to <see cref="HighTop"/>: hit standing
/// and by any jump (the top is above the highest the probes get), passed ducking.</item>
/// <item>Single-lane ones are at most <see cref="SingleLaneHalfWidth"/> either side of their lane, so the
/// runner in the next lane (16 away, probe 4 either side) passes them.</item>
/// </list>
/// </summary>
public static class ObstacleTemplates
{
    public const float LowTop = 5f;
    public const float HighUnderside = 9.6f;
    public const float HighTop = 26f;
    public const float SingleLaneHalfWidth = 7.5f;
    /// <summary>Half the width of the multi-lane ones: the road is 60 wide and the runner never leaves ±20.</summary>
    public const float MultiLaneHalfWidth = 33f;

    public const string CrateName = "ObstacleCrate";
    public const string BarrierName = "ObstacleBarrier";
    public const string LogName = "ObstacleLog";
    public const string GateName = "ObstacleGate";
    public const string HayBalesName = "ObstacleHayBales";
    public const string CartName = "ObstacleCart";

    /// <summary>Sideways reach of the cart from the centre line: over the middle and the right lane, the left one stays open.</summary>
    public const float CartLeftEdge = 3.5f, CartRightEdge = -31f;

    private static Material? s_wood, s_darkWood, s_stripes, s_stone, s_shadow;

    private static Material Wood => s_wood ??= new Material("ObstacleWood", Color.White, WoodTexture(false));
    private static Material DarkWood => s_darkWood ??= new Material("ObstacleBark", Color.White, WoodTexture(true));
    private static Material Stripes => s_stripes ??= new Material("ObstacleStripes", Color.White, StripeTexture());
    private static Material Stone => s_stone ??= new Material("ObstacleStone", Color.White, StoneTexture());
    private static Material Shadow => s_shadow ??= new Material("ObstacleShadow", Color.White, ShadowTexture())
    {
        Transparent = true,
        Unlit = true,
    };

    /// <summary>Builds the templates; frequencies are their weights in the placer's choice (and pool sizes).</summary>
    public static SceneObject[] Build(Scene scene) => new[]
    {
        Crate(scene, 3),
        Barrier(scene, 2),
        Log(scene, 1),
        Gate(scene, 1),
        HayBales(scene, 1),
        Cart(scene, 1),
    };

    /// <summary>A stack of wooden crates in one lane: jump it.</summary>
    public static SceneObject Crate(Scene scene, int frequency)
    {
        var root = Root(scene, CrateName, ElementsGeneratorCS.ElementType.SingleLaneObstacle, frequency, ObstaclePassage.Way.JumpOver);
        AddMeshes(scene, root, "Wood", Wood, "Frame", DarkWood, () =>
        {
            var wood = new MeshBuilder();
            var dark = new MeshBuilder();
            // Two crates side by side, the frame boards darker than the panels.
            for (int i = -1; i <= 1; i += 2)
            {
                var c = new Vector3(0f, LowTop / 2f, i * 3.3f);
                var size = new Vector3(5.6f, LowTop, 6.2f);
                wood.Add(Primitives.Box, c, Quaternion.Identity, size, Color.Rgb(214, 160, 96));
                AddCrateFrame(dark, c, size);
            }
            return (wood, dark);
        });
        AddShadow(scene, root, new Vector3(8f, 1f, 15f));
        AddHitBox(scene, root, new Vector3(0f, LowTop / 2f, 0f), new Vector3(5.6f, LowTop, 12.8f));
        return root;
    }

    /// <summary>A striped warning board hanging from a timber gantry over one lane: duck under it.</summary>
    public static SceneObject Barrier(Scene scene, int frequency)
    {
        var root = Root(scene, BarrierName, ElementsGeneratorCS.ElementType.SingleLaneObstacle, frequency, ObstaclePassage.Way.DuckUnder);
        const float post = 1.2f, postZ = SingleLaneHalfWidth - post / 2f;
        AddMeshes(scene, root, "Wood", Wood, "Board", Stripes, () =>
        {
            var wood = new MeshBuilder();
            var stripes = new MeshBuilder();
            for (int i = -1; i <= 1; i += 2)
                wood.Add(Primitives.Box, new Vector3(0f, HighTop / 2f, i * postZ), Quaternion.Identity, new Vector3(post, HighTop, post), Color.Rgb(150, 104, 62));
            // Top beam and the chains the board hangs from.
            wood.Add(Primitives.Box, new Vector3(0f, HighTop - 1.2f, 0f), Quaternion.Identity, new Vector3(2f, 2.4f, SingleLaneHalfWidth * 2f), Color.Rgb(130, 88, 52));
            for (int i = -1; i <= 1; i += 2)
                wood.Add(Primitives.Box, new Vector3(0f, 20.2f, i * 4f), Quaternion.Identity, new Vector3(0.35f, 7f, 0.35f), Color.Rgb(90, 90, 96));
            // The board: striped front and back, a dark rim, a second narrower board above it.
            stripes.Add(Primitives.Box, new Vector3(0f, 13.2f, 0f), Quaternion.Identity, new Vector3(1.6f, 7.2f, SingleLaneHalfWidth * 2f - 2 * post), Color.White);
            wood.Add(Primitives.Box, new Vector3(0f, HighUnderside + 0.3f, 0f), Quaternion.Identity, new Vector3(1.8f, 0.6f, SingleLaneHalfWidth * 2f - 2 * post), Color.Rgb(60, 44, 30));
            wood.Add(Primitives.Box, new Vector3(0f, 16.9f, 0f), Quaternion.Identity, new Vector3(1.8f, 0.6f, SingleLaneHalfWidth * 2f - 2 * post), Color.Rgb(60, 44, 30));
            return (wood, stripes);
        });
        AddShadow(scene, root, new Vector3(4f, 1f, 17f));
        // The board and everything above it to the beam is solid; the posts too.
        AddHitBox(scene, root, new Vector3(0f, (HighUnderside + HighTop) / 2f, 0f), new Vector3(2f, HighTop - HighUnderside, SingleLaneHalfWidth * 2f));
        for (int i = -1; i <= 1; i += 2)
            AddHitBox(scene, root, new Vector3(0f, HighTop / 2f, i * postZ), new Vector3(post, HighTop, post), "Post" + (i < 0 ? "R" : "L"));
        return root;
    }

    /// <summary>A felled tree trunk across the whole track: jump it.</summary>
    public static SceneObject Log(Scene scene, int frequency)
    {
        var root = Root(scene, LogName, ElementsGeneratorCS.ElementType.MultiLaneObstacle, frequency, ObstaclePassage.Way.JumpOver);
        const float r = LowTop / 2f;
        AddMeshes(scene, root, "Bark", DarkWood, "Ends", Wood, () =>
        {
            var bark = new MeshBuilder();
            var wood = new MeshBuilder();
            var across = Rotation.FromEuler(90f, 0f, 0f);
            bark.Add(Primitives.Cylinder, new Vector3(0f, r, 0f), across, new Vector3(LowTop, MultiLaneHalfWidth * 2f, LowTop), Color.Rgb(120, 84, 56));
            // Cut ends (lighter rings) and a few broken-off branch stubs.
            for (int i = -1; i <= 1; i += 2)
                wood.Add(Primitives.Cylinder, new Vector3(0f, r, i * MultiLaneHalfWidth), across, new Vector3(LowTop * 0.92f, 0.3f, LowTop * 0.92f), Color.Rgb(226, 190, 130));
            bark.Add(Primitives.Cylinder, new Vector3(0.6f, LowTop - 0.2f, -12f), Rotation.FromEuler(0f, 0f, -25f), new Vector3(1f, 2.4f, 1f), Color.Rgb(105, 72, 48));
            bark.Add(Primitives.Cylinder, new Vector3(-0.8f, LowTop - 0.4f, 9f), Rotation.FromEuler(20f, 0f, 30f), new Vector3(0.8f, 2f, 0.8f), Color.Rgb(105, 72, 48));
            bark.Add(Primitives.Cylinder, new Vector3(0.4f, LowTop - 0.3f, 24f), Rotation.FromEuler(-15f, 0f, -10f), new Vector3(0.9f, 1.8f, 0.9f), Color.Rgb(105, 72, 48));
            return (bark, wood);
        });
        AddShadow(scene, root, new Vector3(8f, 1f, MultiLaneHalfWidth * 2f + 4f));
        AddHitBox(scene, root, new Vector3(0f, r, 0f), new Vector3(LowTop * 0.9f, LowTop, MultiLaneHalfWidth * 2f));
        return root;
    }

    /// <summary>A low stone gate over the whole track, a heavy timber lintel under its masonry: duck under it.</summary>
    public static SceneObject Gate(Scene scene, int frequency)
    {
        var root = Root(scene, GateName, ElementsGeneratorCS.ElementType.MultiLaneObstacle, frequency, ObstaclePassage.Way.DuckUnder);
        const float depth = 5f, pillar = 5f;
        const float pillarZ = MultiLaneHalfWidth + pillar / 2f;
        const float lintel = 3f;
        const float wallBottom = HighUnderside + lintel;
        AddMeshes(scene, root, "Stone", Stone, "Lintel", DarkWood, () =>
        {
            var stone = new MeshBuilder();
            var wood = new MeshBuilder();
            // Masonry in courses of dressed blocks, each course offset by half a block.
            const int courses = 4;
            float course = (HighTop - wallBottom) / courses;
            for (int row = 0; row < courses; row++)
            {
                float y = wallBottom + course * (row + 0.5f);
                float offset = row % 2 == 0 ? 0f : 3f;
                for (float z0 = -MultiLaneHalfWidth - offset; z0 < MultiLaneHalfWidth; z0 += 6f)
                {
                    float a = MathF.Max(z0, -MultiLaneHalfWidth), b = MathF.Min(z0 + 6f, MultiLaneHalfWidth);
                    if (b - a < 0.5f) continue;
                    stone.Add(Primitives.Box, new Vector3(0f, y, (a + b) / 2f), Quaternion.Identity, new Vector3(depth, course - 0.15f, b - a - 0.15f), StoneTint(row, z0));
                }
            }
            for (int i = -1; i <= 1; i += 2)
            {
                int rows = (int)MathF.Ceiling((HighTop + 2f) / course);
                float h = (HighTop + 2f) / rows;
                for (int row = 0; row < rows; row++)
                    stone.Add(Primitives.Box, new Vector3(0f, h * (row + 0.5f), i * pillarZ), Quaternion.Identity, new Vector3(depth + 1f, h - 0.15f, pillar), StoneTint(row, i * 11));
                stone.Add(Primitives.Box, new Vector3(0f, 0.6f, i * pillarZ), Quaternion.Identity, new Vector3(depth + 2.4f, 1.2f, pillar + 1.4f), Color.Rgb(150, 144, 136));
                stone.Add(Primitives.Box, new Vector3(0f, HighTop + 2.6f, i * pillarZ), Quaternion.Identity, new Vector3(depth + 1.8f, 1.2f, pillar + 1.2f), Color.Rgb(160, 154, 146));
            }
            // Battlements along the top.
            for (float z = -MultiLaneHalfWidth + 3f; z <= MultiLaneHalfWidth - 2f; z += 8f)
                stone.Add(Primitives.Box, new Vector3(0f, HighTop + 1.5f, z), Quaternion.Identity, new Vector3(depth, 3f, 4f), StoneTint(7, (int)z));
            wood.Add(Primitives.Box, new Vector3(0f, HighUnderside + lintel / 2f, 0f), Quaternion.Identity, new Vector3(depth + 0.6f, lintel, MultiLaneHalfWidth * 2f + 1f), Color.Rgb(140, 96, 58));
            return (stone, wood);
        });
        AddShadow(scene, root, new Vector3(9f, 1f, MultiLaneHalfWidth * 2f + 12f));
        AddHitBox(scene, root, new Vector3(0f, (HighUnderside + HighTop) / 2f, 0f), new Vector3(depth, HighTop - HighUnderside, MultiLaneHalfWidth * 2f));
        for (int i = -1; i <= 1; i += 2)
            AddHitBox(scene, root, new Vector3(0f, HighTop / 2f, i * pillarZ), new Vector3(depth, HighTop, pillar), "Pillar" + (i < 0 ? "R" : "L"));
        return root;
    }

    /// <summary>A low wall of straw bales across the whole track, two courses high, the top course set back: jump it.</summary>
    public static SceneObject HayBales(Scene scene, int frequency)
    {
        var root = Root(scene, HayBalesName, ElementsGeneratorCS.ElementType.MultiLaneObstacle, frequency, ObstaclePassage.Way.JumpOver);
        const float bale = 7f, course = LowTop / 2f, depth = 4f;
        AddMeshes(scene, root, "Straw", Wood, "Twine", DarkWood, () =>
        {
            var straw = new MeshBuilder();
            var twine = new MeshBuilder();
            for (int row = 0; row < 2; row++)
            {
                float shift = row == 0 ? 0f : bale / 2f;
                for (float z0 = -MultiLaneHalfWidth - shift; z0 < MultiLaneHalfWidth; z0 += bale)
                {
                    float a = MathF.Max(z0, -MultiLaneHalfWidth), b = MathF.Min(z0 + bale, MultiLaneHalfWidth);
                    if (b - a < 1f) continue;
                    float k = 0.92f + 0.08f * Hash(row * 13 + 5, (int)MathF.Floor(z0) + 50);
                    var c = new Vector3(row == 0 ? 0f : -0.3f, course * (row + 0.5f), (a + b) / 2f);
                    var size = new Vector3(depth - row * 0.6f, course - 0.1f, b - a - 0.2f);
                    straw.Add(Primitives.Box, c, Quaternion.Identity, size, new Color(0.93f * k, 0.8f * k, 0.42f * k));
                    // Two bands of twine round each bale.
                    for (int t = -1; t <= 1; t += 2)
                        twine.Add(Primitives.Box, c + new Vector3(0f, 0f, t * size.Z * 0.25f), Quaternion.Identity, new Vector3(size.X + 0.1f, size.Y + 0.1f, 0.35f), Color.Rgb(150, 110, 60));
                }
            }
            // Loose straw at the foot.
            for (int i = 0; i < 9; i++)
                straw.Add(Primitives.Box, new Vector3(2.4f + Hash(i, 3) * 0.8f, 0.15f, -MultiLaneHalfWidth + 4f + i * 7.3f), Rotation.FromEuler(0f, 20f + 40f * Hash(i, 9), 0f),
                    new Vector3(1.6f, 0.3f, 2.4f), Color.Rgb(226, 196, 110));
            return (straw, twine);
        });
        AddShadow(scene, root, new Vector3(7f, 1f, MultiLaneHalfWidth * 2f + 4f));
        AddHitBox(scene, root, new Vector3(0f, LowTop / 2f, 0f), new Vector3(depth, LowTop, MultiLaneHalfWidth * 2f));
        return root;
    }

    /// <summary>
    /// A hay wagon parked across the middle and the right lane, its load stacked higher than any jump and
    /// reaching down to the ground between its big wheels: only the left lane gets past.
    /// </summary>
    public static SceneObject Cart(Scene scene, int frequency)
    {
        var root = Root(scene, CartName, ElementsGeneratorCS.ElementType.MultiLaneObstacle, frequency, ObstaclePassage.Way.ChangeLane);
        float mid = (CartLeftEdge + CartRightEdge) / 2f, width = CartLeftEdge - CartRightEdge;
        const float length = 12f, bed = 7f;
        AddMeshes(scene, root, "Wagon", Wood, "Load", Wood, () =>
        {
            var wood = new MeshBuilder();
            var hay = new MeshBuilder();
            Color plank = Color.Rgb(170, 112, 66), dark = Color.Rgb(110, 72, 44), iron = Color.Rgb(70, 70, 76);
            // Bed, side boards, skirt down to the ground (so nothing runs under it) and the shafts.
            wood.Add(Primitives.Box, new Vector3(0f, bed, mid), Quaternion.Identity, new Vector3(length, 1.2f, width), plank);
            for (int s = -1; s <= 1; s += 2)
                wood.Add(Primitives.Box, new Vector3(s * (length / 2f - 0.4f), bed + 2.4f, mid), Quaternion.Identity, new Vector3(0.8f, 3.6f, width), plank * 0.92f);
            wood.Add(Primitives.Box, new Vector3(0f, bed / 2f, mid), Quaternion.Identity, new Vector3(length - 3f, bed, width - 4f), dark);
            for (int s = -1; s <= 1; s += 2)
                wood.Add(Primitives.Box, new Vector3(length / 2f + 5f, 3.2f, mid + s * 3f), Rotation.FromEuler(0f, 0f, 14f), new Vector3(10f, 0.8f, 0.8f), plank);
            // Four big spoked wheels, two at each end of the axle.
            var wheel = Rotation.FromEuler(90f, 0f, 0f);
            foreach (float x in new[] { -length / 2f + 3f, length / 2f - 3f })
                foreach (float z in new[] { CartLeftEdge - 0.6f, CartRightEdge + 0.6f })
                {
                    wood.Add(Primitives.Cylinder, new Vector3(x, 5f, z), wheel, new Vector3(10f, 1f, 10f), iron);
                    wood.Add(Primitives.Cylinder, new Vector3(x, 5f, z), wheel, new Vector3(8.6f, 1.1f, 8.6f), plank);
                    wood.Add(Primitives.Cylinder, new Vector3(x, 5f, z), wheel, new Vector3(2f, 1.4f, 2f), dark);
                }
            // The load: bales piled in three courses, narrowing as they rise.
            float y = bed + 0.6f;
            float[] depths = { length - 1.5f, length - 3f, length - 5f };
            for (int course = 0; course < 3; course++)
            {
                float h = (HighTop + 2f - y) / (3 - course);
                float w = width - 2f - course * 3f;
                int n = Math.Max(2, (int)(w / 7f));
                for (int i = 0; i < n; i++)
                {
                    float z = mid - w / 2f + (i + 0.5f) * w / n;
                    float k = 0.9f + 0.1f * Hash(course * 7 + i, 21);
                    hay.Add(Primitives.Box, new Vector3(0f, y + h / 2f, z), Quaternion.Identity, new Vector3(depths[course], h - 0.15f, w / n - 0.2f), new Color(0.92f * k, 0.78f * k, 0.4f * k));
                }
                y += h;
            }
            return (wood, hay);
        });
        AddShadow(scene, root, new Vector3(length + 4f, 1f, width + 6f));
        AddHitBox(scene, root, new Vector3(0f, (HighTop + 2f) / 2f, mid), new Vector3(length, HighTop + 2f, width));
        return root;
    }

    /// <summary>A slightly different grey for each block, the same every time.</summary>
    private static Color StoneTint(int row, float z)
    {
        float k = 0.86f + 0.14f * Hash(row * 7 + 3, (int)MathF.Floor(z) + 101);
        return new Color(0.74f * k + 0.05f, 0.72f * k + 0.05f, 0.68f * k + 0.05f);
    }

    // ---- building blocks -------------------------------------------------------------------------

    private static SceneObject Root(Scene scene, string name, ElementsGeneratorCS.ElementType type, int frequency, ObstaclePassage.Way way)
    {
        var root = scene.CreateTemplate(name);
        var marker = root.AddComponent<ObstacleScriptCS>();
        marker.obstacleAreaType = type;
        marker.frequency = frequency;
        root.AddComponent<ObstaclePassage>().Move = way;
        return root;
    }

    // The two meshes of each obstacle kind, made once for the process: a reloaded scene builds none again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Mesh A, Mesh B)> MeshPairs = new(StringComparer.Ordinal);

    private static void AddMeshes(Scene scene, SceneObject root, string nameA, Material materialA, string nameB, Material materialB,
        Func<(MeshBuilder A, MeshBuilder B)> fill)
    {
        if (!MeshPairs.TryGetValue(root.Name, out var meshes))
        {
            var (a, b) = fill();
            meshes = MeshPairs.GetOrAdd(root.Name, (a.Build(root.Name + nameA), b.Build(root.Name + nameB)));
        }
        AddMesh(scene, root, nameA, meshes.A, materialA);
        AddMesh(scene, root, nameB, meshes.B, materialB);
    }

    private static void AddMesh(Scene scene, SceneObject root, string name, Mesh mesh, Material material)
    {
        var child = scene.CreateTemplateChild(name, root);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static void AddHitBox(Scene scene, SceneObject root, Vector3 center, Vector3 size, string name = "Hit")
    {
        var child = scene.CreateTemplateChild(name, root);
        var box = child.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
    }

    private static void AddShadow(Scene scene, SceneObject root, Vector3 size)
    {
        var child = scene.CreateTemplateChild("Shadow", root);
        child.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        child.Transform.LocalScale = size;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane;
        renderer.Material = Shadow;
    }

    /// <summary>The darker boards of a crate: its edges and a diagonal brace on the two long faces.</summary>
    private static void AddCrateFrame(MeshBuilder b, Vector3 c, Vector3 size)
    {
        Color tint = Color.Rgb(150, 100, 56);
        const float t = 0.7f;
        Vector3 h = size / 2f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Add(Primitives.Box, c + new Vector3(sx * (h.X - t / 2f + 0.05f), 0f, sz * (h.Z - t / 2f + 0.05f)), Quaternion.Identity, new Vector3(t, size.Y + 0.1f, t), tint);
        for (int sy = -1; sy <= 1; sy += 2)
            for (int sx = -1; sx <= 1; sx += 2)
                b.Add(Primitives.Box, c + new Vector3(sx * (h.X - t / 2f + 0.05f), sy * (h.Y - t / 2f + 0.05f), 0f), Quaternion.Identity, new Vector3(t, t, size.Z + 0.1f), tint);
        float diag = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z) - t;
        float angle = MathF.Atan2(size.Y, size.Z) * MathUtil.Rad2Deg;
        for (int sx = -1; sx <= 1; sx += 2)
            b.Add(Primitives.Box, c + new Vector3(sx * (h.X + 0.05f), 0f, 0f), Rotation.FromEuler(angle, 0f, 0f), new Vector3(0.2f, t, diag), tint);
    }

    // ---- textures ----------------------------------------------------------------------------------

    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xffff) / 65535f;
        }
    }

    private static float Noise(float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int wx = ix % cells, wx1 = (ix + 1) % cells, wy = iy % cells, wy1 = (iy + 1) % cells;
        float a = Hash(wx, wy), b = Hash(wx1, wy), c = Hash(wx, wy1), d = Hash(wx1, wy1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Planks with grain (light) or rough bark (dark).</summary>
    private static Texture WoodTexture(bool bark) => Texture.Generate(bark ? "ObstacleBark" : "ObstacleWood", 64, 64, (u, v) =>
    {
        if (bark)
        {
            float ridge = 0.5f + 0.5f * MathF.Sin((u * 10f + Noise(u, v, 8) * 2.5f) * MathF.PI * 2f);
            float k = 0.55f + 0.3f * ridge + 0.15f * Noise(u, v, 16);
            return new Color(k, k * 0.93f, k * 0.86f);
        }
        float plank = v * 4f;
        float seam = plank - MathF.Floor(plank);
        float grain = 0.5f + 0.5f * MathF.Sin((u * 3f + Noise(u, v, 8) * 1.6f + MathF.Floor(plank) * 0.37f) * MathF.PI * 6f);
        float w = 0.78f + 0.14f * grain + 0.08f * Noise(u, v, 32);
        if (seam < 0.06f || seam > 0.96f) w *= 0.55f;
        return new Color(w, w * 0.95f, w * 0.9f);
    });

    /// <summary>Red and white diagonal warning stripes with a white border.</summary>
    private static Texture StripeTexture() => Texture.Generate("ObstacleStripes", 64, 64, (u, v) =>
    {
        if (v < 0.07f || v > 0.93f) return Color.Rgb(245, 242, 236);
        float s = (u * 4f + v * 1.5f) % 1f;
        return s < 0.5f ? Color.Rgb(214, 40, 36) : Color.Rgb(245, 242, 236);
    }, filtered: true);

    /// <summary>The face of one dressed block: flecked stone with a darker worn rim.</summary>
    private static Texture StoneTexture() => Texture.Generate("ObstacleStone", 64, 64, (u, v) =>
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float k = 0.9f + 0.12f * (Noise(u, v, 8) - 0.5f) + 0.08f * (Noise(u, v, 32) - 0.5f);
        if (edge < 0.06f) k *= 0.7f + 0.3f * edge / 0.06f;
        return new Color(k, k * 0.98f, k * 0.95f);
    });

    private static Texture ShadowTexture() => Texture.Generate("ObstacleShadow", 32, 32, (u, v) =>
    {
        float dx = MathF.Abs(u - 0.5f) * 2f, dy = MathF.Abs(v - 0.5f) * 2f;
        float r = MathF.Max(dx, dy);
        float a = 0.45f * (1f - MathUtil.Clamp01((r - 0.6f) / 0.4f));
        return new Color(0.05f, 0.04f, 0.06f, a);
    });
}
