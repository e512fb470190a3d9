using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// Look of the world-space menus and HUD: the palette, rounded plates built as meshes (so corners stay round at
/// any size), and small helpers that create objects on the menu layer.
/// </summary>
internal static class WorldMenuArt
{
    public const int Layer = MenuScriptCS.MenuLayer;

    // Palette.
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.10f, 0.72f);
    public static readonly Color PanelTop = Color.Hex("#1d2a4a");
    public static readonly Color PanelBottom = Color.Hex("#121a33");
    public static readonly Color PanelEdge = Color.Hex("#3a4f86");
    public static readonly Color Title = Color.Hex("#ffd34d");
    public static readonly Color Text = Color.Hex("#f4f7ff");
    public static readonly Color TextDim = Color.Hex("#a9b6d8");
    public static readonly Color Gold = Color.Hex("#ffcc33");
    /// <summary>Amounts of gems are written in the gem's own light blue, beside its icon.</summary>
    public static readonly Color GemText = Color.Hex("#8fe9ff");

    public static readonly ButtonStyle Primary = new(Color.Hex("#ffb23f"), Color.Hex("#f0701a"), Color.Hex("#9c420b"));
    public static readonly ButtonStyle Secondary = new(Color.Hex("#4fb3ff"), Color.Hex("#1f6fd1"), Color.Hex("#123f80"));
    public static readonly ButtonStyle Neutral = new(Color.Hex("#8d99b3"), Color.Hex("#5b6680"), Color.Hex("#343c50"));
    public static readonly ButtonStyle Daily = new(Color.Hex("#5fe08a"), Color.Hex("#1f9d55"), Color.Hex("#11592f"));
    /// <summary>The ball arena's button: the purple of the arena's night sky.</summary>
    public static readonly ButtonStyle ArenaButton = new(Color.Hex("#b07ae8"), Color.Hex("#7a3fc4"), Color.Hex("#43206e"));
    public static readonly ButtonStyle Danger = new(Color.Hex("#ff6b6b"), Color.Hex("#d63a3a"), Color.Hex("#7e1d1d"));

    public readonly record struct ButtonStyle(Color Top, Color Bottom, Color Lip);

    private static Material? _opaque, _panel, _backdrop;

    /// <summary>Unlit, colours from the vertices.</summary>
    public static Material Opaque => _opaque ??= new Material("MenuPlate", Color.White) { Unlit = true };

    /// <summary>Unlit and slightly see-through, for panels.</summary>
    public static Material Panel => _panel ??= new Material("MenuPanel", new Color(1, 1, 1, 0.94f)) { Unlit = true, Transparent = true };

    public static Material BackdropMaterial => _backdrop ??= new Material("MenuBackdrop", Backdrop) { Unlit = true, Transparent = true };

    // ---- objects ------------------------------------------------------------------------------

    public static SceneObject Node(Scene scene, string name, SceneObject? parent, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent?.Transform);
        o.Layer = Layer;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static TextLabel Label(Scene scene, SceneObject parent, string name, string text, Vector3 localPosition, float size,
        Color color, TextAnchor anchor = TextAnchor.MiddleCenter, TextAlignment alignment = TextAlignment.Center)
    {
        var o = Node(scene, name, parent, localPosition);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Anchor = anchor;
        label.Alignment = alignment;
        label.LineSpacing = 1.15f;
        // Depth-tested, so a panel drawn in front (the quit question) covers the captions behind it.
        label.OnTop = false;
        return label;
    }

    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? Opaque;
        return r;
    }

    /// <summary>A pickable button: a plate with a lip, a collider and a caption.</summary>
    public static SceneObject Button(Scene scene, SceneObject parent, string name, string caption, Vector3 localPosition,
        float width, float height, ButtonStyle style, float captionSize)
    {
        var o = Node(scene, name, parent, localPosition);
        Draw(o, ButtonMesh(width, height, style));
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height + 1.2f, 4f);
        box.Center = new Vector3(0, -0.6f, 0);
        Label(scene, o, "Label", caption, new Vector3(0, 0.3f, -0.6f), captionSize, Text);
        return o;
    }

    /// <summary>
    /// A rounded card behind a menu's content, slightly see-through unless <paramref name="opaque"/>: a card that
    /// must hide captions behind it has to be opaque, since only opaque surfaces hide text.
    /// </summary>
    public static SceneObject Card(Scene scene, SceneObject parent, string name, Vector3 localPosition, float width, float height, bool opaque = false)
    {
        var o = Node(scene, name, parent, localPosition);
        var mesh = SharedMeshes.Get(("MenuCard", width, height), static k =>
        {
            var b = new MeshBuilder();
            AddRoundedRect(b, Vector2.Zero, k.width + 1.6f, k.height + 1.6f, 7.8f, PanelEdge, PanelEdge, 0.05f);
            AddRoundedRect(b, Vector2.Zero, k.width, k.height, 7f, PanelTop, PanelBottom, 0f);
            return b.Build("MenuCard");
        });
        Draw(o, mesh, opaque ? Opaque : Panel);
        return o;
    }

    /// <summary>A full-screen dimming sheet (wide enough for landscape windows too).</summary>
    public static SceneObject Dim(Scene scene, SceneObject parent, string name, Vector3 localPosition)
    {
        var o = Node(scene, name, parent, localPosition);
        o.Transform.LocalScale = new Vector3(1400f, 400f, 1f);
        Draw(o, Primitives.Quad, BackdropMaterial);
        return o;
    }

    // ---- meshes ---------------------------------------------------------------------------------

    /// <summary>A button's plate (made once for each size and style, and shared).</summary>
    public static Mesh ButtonMesh(float width, float height, ButtonStyle style) =>
        SharedMeshes.Get(("MenuButton", width, height, style), static k => BuildButtonMesh(k.width, k.height, k.style));

    private static Mesh BuildButtonMesh(float width, float height, ButtonStyle style)
    {
        float r = MathF.Min(4.5f, height * 0.42f);
        var b = new MeshBuilder();
        AddRoundedRect(b, new Vector2(0, -1.2f), width, height, r, style.Lip, style.Lip, 0.2f);
        AddRoundedRect(b, Vector2.Zero, width, height, r, style.Top, style.Bottom, 0f);
        var shine = Color.Lerp(style.Top, Color.White, 0.22f);
        AddRoundedRect(b, new Vector2(0, height * 0.22f), width - 3f, height * 0.38f, MathF.Min(r, height * 0.19f), shine, style.Top, -0.1f);
        return b.Build("MenuButton");
    }

    /// <summary>
    /// Adds a rounded rectangle in the x–y plane facing −z, centred on <paramref name="centre"/>, shaded from
    /// <paramref name="top"/> to <paramref name="bottom"/>; <paramref name="z"/> pushes it back (+) or forward (−).
    /// </summary>
    public static void AddRoundedRect(MeshBuilder b, Vector2 centre, float width, float height, float radius, Color top, Color bottom, float z, int cornerSegments = 6)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(hw, hh)));
        var normal = -Vector3.UnitZ;
        int c = b.AddVertex(new Vector3(centre, z), normal, new Vector2(0.5f, 0.5f), Color.Lerp(bottom, top, 0.5f));
        // Corners clockwise as seen by the camera: upper right, lower right, lower left, upper left.
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(hw - radius, hh - radius), new(hw - radius, -hh + radius), new(-hw + radius, -hh + radius), new(-hw + radius, hh - radius),
        };
        Span<float> startAngles = stackalloc float[] { 90f, 0f, 270f, 180f };
        int first = -1, previous = -1;
        for (int k = 0; k < 4; k++)
        {
            for (int s = 0; s <= cornerSegments; s++)
            {
                float angle = (startAngles[k] - 90f * s / cornerSegments) * MathUtil.Deg2Rad;
                var p = corners[k] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                float t = height > 0 ? (p.Y + hh) / height : 0.5f;
                int v = b.AddVertex(new Vector3(centre + p, z), normal, new Vector2(p.X / width + 0.5f, 0.5f - p.Y / height), Color.Lerp(bottom, top, t));
                if (previous >= 0) b.AddTriangle(c, previous, v);
                else first = v;
                previous = v;
            }
        }
        b.AddTriangle(c, previous, first);
    }

    /// <summary>
    /// The gem, the game's currency, as the menus and the HUD draw it: the cut stone of the track seen from the
    /// front (crown above, pointed pavilion below), in the same blues, about 2 × <paramref name="radius"/> across.
    /// </summary>
    public static void AddGem(MeshBuilder b, Vector2 centre, float radius, float z = 0f)
    {
        Vector2 P(float x, float y) => centre + new Vector2(x, y) * radius;
        var rim = Color.Hex("#0a5f80");
        var deep = Color.Hex("#10b8e8");
        var bright = Color.Hex("#7ff4ff");
        var light = Color.Hex("#e6feff");
        // The outline, a little larger and behind.
        const float o = 1.2f;
        Vector2 rtl = P(-0.5f * o, 0.62f * o), rtr = P(0.5f * o, 0.62f * o), rgl = P(-1f * o, 0.14f), rgr = P(1f * o, 0.14f), rtip = P(0, -1.12f);
        Tri2(b, rtl, rtr, rgr, rim, z + 0.05f);
        Tri2(b, rtl, rgr, rgl, rim, z + 0.05f);
        Tri2(b, rgl, rgr, rtip, rim, z + 0.05f);
        Vector2 tl = P(-0.5f, 0.55f), tr = P(0.5f, 0.55f), gl = P(-1f, 0.12f), gr = P(1f, 0.12f), mid = P(0f, 0.12f), tip = P(0f, -1f);
        Tri2(b, tl, tr, mid, light, z);
        Tri2(b, gl, tl, mid, bright, z);
        Tri2(b, tr, gr, mid, deep, z);
        Tri2(b, gl, mid, tip, deep, z);
        Tri2(b, mid, gr, tip, bright, z);
        // A glint on the table.
        Tri2(b, P(-0.28f, 0.48f), P(-0.05f, 0.48f), P(-0.2f, 0.3f), Color.White, z - 0.05f);
    }

    /// <summary>One flat triangle facing the camera, whatever order its corners come in.</summary>
    private static void Tri2(MeshBuilder b, Vector2 p0, Vector2 p1, Vector2 p2, Color color, float z)
    {
        // Seen from the camera x runs right and y up; the menus' triangles go clockwise.
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        if (area > 0) (p1, p2) = (p2, p1);
        var n = -Vector3.UnitZ;
        b.AddTriangle(
            b.AddVertex(new Vector3(p0, z), n, Vector2.Zero, color),
            b.AddVertex(new Vector3(p1, z), n, Vector2.Zero, color),
            b.AddVertex(new Vector3(p2, z), n, Vector2.Zero, color));
    }

    /// <summary>A gem icon object, <paramref name="radius"/> being about half its width.</summary>
    public static SceneObject GemIcon(Scene scene, SceneObject parent, string name, Vector3 localPosition, float radius)
    {
        var o = Node(scene, name, parent, localPosition);
        Draw(o, SharedMeshes.Get(("GemIcon", radius), static k =>
        {
            var b = new MeshBuilder();
            AddGem(b, Vector2.Zero, k.radius);
            return b.Build("GemIcon");
        }));
        return o;
    }

    public static void AddCircle(MeshBuilder b, Vector2 centre, float radius, Color top, Color bottom, float z) =>
        AddRoundedRect(b, centre, radius * 2, radius * 2, radius, top, bottom, z, 8);

    /// <summary>A plate for a number that widens along its local z from the pivot (see the HUD's digit backgrounds).</summary>
    public static Mesh WideningPlate(float length, float height, float radius, Color top, Color bottom) =>
        SharedMeshes.Get(("HudPlate", length, height, radius, top, bottom), static k => BuildWideningPlate(k.length, k.height, k.radius, k.top, k.bottom));

    private static Mesh BuildWideningPlate(float length, float height, float radius, Color top, Color bottom)
    {
        var flat = new MeshBuilder();
        AddRoundedRect(flat, new Vector2(length * 0.5f, 0), length, height, radius, top, bottom, 0f);
        var flatMesh = flat.Build("HudPlateFlat");
        // The object is turned a quarter about y, so its local z runs to the screen's right; pre-turn the mesh back.
        var b = new MeshBuilder();
        b.Add(flatMesh, Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(QuarterTurn)), Color.White);
        return b.Build("HudPlate");
    }

    /// <summary>A quarter turn about y: local z becomes the screen's right, local x faces the camera.</summary>
    public static Quaternion QuarterTurn => Rotation.FromEuler(0f, 90f, 0f);
}
