/*
 * Supplies the overlay's colours and draws its icons from formulas. Reading an icon property
 * builds a texture once and keeps it in a static field; the texture holds a callback to Paint,
 * which runs the icon's shape function for each pixel and turns the signed distance into opacity.
 * Shapes combine Circle, Box, Segment and Polygon: the smaller distance joins two shapes, Subtract
 * cuts one out of another, and taking a constant off a distance thickens and rounds the outline.
 * PaintInBackground makes the listed textures on the caller's thread, then has their pixels worked
 * out on another.
 */
using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay's own look: a flat palette (light cards, bright buttons with a darker lip, dark type) and its
/// icons, drawn once in code from distance functions so their edges are soft at any size. Icons are white
/// unless they carry their own colours (coins), and are tinted where they are used.
/// </summary>
internal static class OverlayArt
{
    /// <summary>
    /// The sheet OverlayBuild.Screen uses when it is given no backdrop; its alpha of 0.72 leaves
    /// what lies below dimly visible.
    /// </summary>
    public static readonly Color Backdrop = new(0.04f, 0.06f, 0.15f, 0.72f);
    public static readonly Color CardFace = Color.Hex("#f5f7fc");
    public static readonly Color CardShadow = new(0f, 0f, 0.1f, 0.35f);
    public static readonly Color Well = Color.Hex("#e3e8f4");
    public static readonly Color Ink = Color.Hex("#1f2646");
    public static readonly Color InkSoft = Color.Hex("#66708f");
    public static readonly Color White = Color.White;
    public static readonly Color TextShadow = new(0.02f, 0.03f, 0.1f, 0.55f);
    public static readonly Color Gold = Color.Hex("#ffc93c");
    public static readonly Color GoldDeep = Color.Hex("#b7790a");
    public static readonly Color GemInk = Color.Hex("#0b6b94");
    public static readonly Color GemLight = Color.Hex("#8cecff");
    public static readonly Color HudPlate = new(0.06f, 0.09f, 0.2f, 0.62f);

    /// <summary>
    /// Faces for buttons and ribbons. OverlayBuild passes the chosen face through Lip for the lower
    /// edge, so a new colour needs no matching dark one here.
    /// </summary>
    public static readonly Color Green = Color.Hex("#2fc26b");
    public static readonly Color Blue = Color.Hex("#3b82f6");
    public static readonly Color Orange = Color.Hex("#ff9a1f");
    public static readonly Color Purple = Color.Hex("#8b5cf6");
    public static readonly Color Red = Color.Hex("#f0525a");
    public static readonly Color Slate = Color.Hex("#7b86a6");
    public static readonly Color Teal = Color.Hex("#14b8a6");
    public static readonly Color Pink = Color.Hex("#ec4899");

    /// <summary>The darker edge under a button of that colour.</summary>
    public static Color Lip(Color face) => Color.Lerp(face, Color.Black, 0.32f);

    /// <summary>
    /// Side of each icon in pixels. Shapes are written in −1…1 units, so changing it rescales them
    /// all without edits, while the cost of painting grows with its square (96 gives 9216 shape
    /// evaluations).
    /// </summary>
    private const int IconSize = 96;

    /// <summary>
    /// Each stays null until its property is first read. The ??= takes no lock, so first reads of
    /// one icon on two threads at once could build it twice.
    /// </summary>
    private static Texture? _play, _pause, _back, _gear, _bag, _star, _flag, _question, _gem, _gems, _magnet, _bear,
        _shirt, _heart, _music, _speaker, _hand, _home, _check, _bolt, _ball;

    /// <summary>
    /// Taking 0.06 off the distance moves the outline out by that much and rounds the corners: the
    /// tip at x = 0.68 reaches 0.74. Grown shapes must still fit in −1…1 or the texture's edge cuts
    /// them.
    /// </summary>
    public static Texture Play => _play ??= Icon("IconPlay", (x, y) => Polygon(x, y, new(-0.45f, -0.62f), new(0.68f, 0f), new(-0.45f, 0.62f)) - 0.06f);
    public static Texture Pause => _pause ??= Icon("IconPause", (x, y) => MathF.Min(Box(x, y, -0.3f, 0, 0.16f, 0.62f, 0.08f), Box(x, y, 0.3f, 0, 0.16f, 0.62f, 0.08f)));
    public static Texture Back => _back ??= Icon("IconBack", (x, y) => MathF.Min(
        Polygon(x, y, new(-0.75f, 0f), new(-0.1f, 0.62f), new(-0.1f, -0.62f)) - 0.04f,
        Box(x, y, 0.25f, 0, 0.45f, 0.2f, 0.06f)));
    /// <summary>
    /// The door box reaches y = −0.82, just past the walls' foot at −0.8, so the opening has no
    /// sill.
    /// </summary>
    public static Texture Home => _home ??= Icon("IconHome", (x, y) => Subtract(MathF.Min(
        Polygon(x, y, new(-0.8f, 0.05f), new(0f, 0.78f), new(0.8f, 0.05f)) - 0.05f,
        Box(x, y, 0, -0.35f, 0.55f, 0.45f, 0.06f)), Box(x, y, 0, -0.5f, 0.16f, 0.32f, 0.04f)));
    public static Texture Gear => _gear ??= Icon("IconGear", Gearish);
    /// <summary>
    /// The body's top edge is at y = 0.35, the ring's centre, so the body covers the ring's lower
    /// half and only the upper half shows as a handle.
    /// </summary>
    public static Texture Bag => _bag ??= Icon("IconBag", (x, y) => MathF.Min(
        Box(x, y, 0, -0.2f, 0.68f, 0.55f, 0.12f),
        Subtract(Circle(x, y, 0, 0.35f, 0.4f), Circle(x, y, 0, 0.35f, 0.24f))));
    public static Texture Star => _star ??= Icon("IconStar", StarShape);
    public static Texture Flag => _flag ??= Icon("IconFlag", (x, y) => MathF.Min(
        Box(x, y, -0.55f, -0.05f, 0.07f, 0.82f, 0.05f),
        Polygon(x, y, new(-0.5f, 0.75f), new(0.72f, 0.45f), new(-0.5f, 0.1f)) - 0.04f));
    /// <summary>
    /// The box cuts away the ring's lower left, leaving a hook; the stem and the dot are joined on
    /// after the cut so that it can't touch them.
    /// </summary>
    public static Texture Question => _question ??= Icon("IconQuestion", (x, y) => MathF.Min(MathF.Min(
        Subtract(Subtract(Circle(x, y, 0, 0.32f, 0.45f), Circle(x, y, 0, 0.32f, 0.24f)), Box(x, y, -0.35f, 0.05f, 0.35f, 0.22f, 0f)),
        Box(x, y, 0.0f, -0.2f, 0.1f, 0.2f, 0.04f)), Circle(x, y, 0, -0.66f, 0.13f)));
    /// <summary>
    /// The cut removes the ring above y = 0.05. The two arms span 0.32 to 0.70 on either side, the
    /// ring's own inner and outer radii, so they carry on its width upwards.
    /// </summary>
    public static Texture Magnet => _magnet ??= Icon("IconMagnet", (x, y) => MathF.Min(
        Subtract(Subtract(Circle(x, y, 0, 0.05f, 0.7f), Circle(x, y, 0, 0.05f, 0.32f)), Box(x, y, 0, 0.6f, 0.8f, 0.55f, 0f)),
        MathF.Min(Box(x, y, -0.51f, 0.35f, 0.19f, 0.35f, 0.03f), Box(x, y, 0.51f, 0.35f, 0.19f, 0.35f, 0.03f))));
    public static Texture Bear => _bear ??= Icon("IconBear", (x, y) => Subtract(MathF.Min(MathF.Min(
        Circle(x, y, 0, -0.1f, 0.62f), Circle(x, y, -0.5f, 0.5f, 0.26f)), Circle(x, y, 0.5f, 0.5f, 0.26f)),
        MathF.Min(MathF.Min(Circle(x, y, -0.22f, 0.02f, 0.09f), Circle(x, y, 0.22f, 0.02f, 0.09f)), Circle(x, y, 0, -0.3f, 0.13f))));
    public static Texture Shirt => _shirt ??= Icon("IconShirt", (x, y) => Subtract(MathF.Min(
        Box(x, y, 0, -0.12f, 0.45f, 0.62f, 0.06f),
        MathF.Min(Polygon(x, y, new(-0.4f, 0.5f), new(-0.88f, 0.12f), new(-0.62f, -0.12f), new(-0.3f, 0.1f)) - 0.03f,
                  Polygon(x, y, new(0.4f, 0.5f), new(0.3f, 0.1f), new(0.62f, -0.12f), new(0.88f, 0.12f)) - 0.03f)),
        Circle(x, y, 0, 0.62f, 0.2f)));
    public static Texture Heart => _heart ??= Icon("IconHeart", (x, y) => MathF.Min(MathF.Min(
        Circle(x, y, -0.3f, 0.25f, 0.34f), Circle(x, y, 0.3f, 0.25f, 0.34f)),
        Polygon(x, y, new(-0.62f, 0.14f), new(0.62f, 0.14f), new(0f, -0.7f)) - 0.02f));
    public static Texture Music => _music ??= Icon("IconMusic", (x, y) => MathF.Min(MathF.Min(
        Circle(x, y, -0.32f, -0.5f, 0.24f), Box(x, y, -0.13f, 0.12f, 0.07f, 0.62f, 0.02f)),
        Polygon(x, y, new(-0.2f, 0.74f), new(0.55f, 0.5f), new(0.55f, 0.22f), new(-0.2f, 0.44f))));
    /// <summary>
    /// The cutting box ends at x = 0.4, so only the ring's right-hand arc is left as the sound
    /// wave.
    /// </summary>
    public static Texture Speaker => _speaker ??= Icon("IconSpeaker", (x, y) => MathF.Min(MathF.Min(
        Box(x, y, -0.5f, 0, 0.18f, 0.25f, 0.04f), Polygon(x, y, new(-0.4f, 0.25f), new(0.1f, 0.65f), new(0.1f, -0.65f), new(-0.4f, -0.25f))),
        Subtract(Subtract(Circle(x, y, 0.1f, 0, 0.62f), Circle(x, y, 0.1f, 0, 0.48f)), Box(x, y, -0.1f, 0, 0.5f, 0.9f, 0f))));
    public static Texture Hand => _hand ??= Icon("IconSwipe", (x, y) => MathF.Min(
        Box(x, y, 0, 0, 0.62f, 0.12f, 0.1f),
        MathF.Min(Polygon(x, y, new(-0.85f, 0), new(-0.45f, 0.36f), new(-0.45f, -0.36f)), Polygon(x, y, new(0.85f, 0), new(0.45f, -0.36f), new(0.45f, 0.36f)))));
    /// <summary>
    /// A segment's distance less 0.13 is a stroke 0.26 wide with round ends, which also makes the
    /// two strokes meet in a round joint.
    /// </summary>
    public static Texture Check => _check ??= Icon("IconCheck", (x, y) => MathF.Min(
        Segment(x, y, new(-0.55f, 0.02f), new(-0.15f, -0.4f)) - 0.13f, Segment(x, y, new(-0.15f, -0.4f), new(0.6f, 0.45f)) - 0.13f));
    /// <summary>
    /// The cuts are a small ring and a level band from y = −0.33 to −0.23; both are see-through,
    /// not coloured.
    /// </summary>
    public static Texture Ball => _ball ??= Icon("IconBall", (x, y) => Subtract(Circle(x, y, 0, 0, 0.78f),
        MathF.Min(Subtract(Circle(x, y, -0.2f, 0.25f, 0.3f), Circle(x, y, -0.2f, 0.25f, 0.16f)), MathF.Abs(y + 0.28f) - 0.05f)));
    public static Texture Bolt => _bolt ??= Icon("IconBolt", (x, y) => MathF.Min(
        Polygon(x, y, new(0.15f, 0.85f), new(-0.45f, -0.05f), new(0.05f, -0.05f)),
        Polygon(x, y, new(-0.15f, -0.85f), new(0.05f, 0.15f), new(0.45f, 0.15f))) - 0.03f);

    /// <summary>A cut gem, lighter on its crown than on its point, as the trail's gems look.</summary>
    public static Texture Gem => _gem ??= Painted("IconGem", (x, y) => GemAt(x, y, 0f, 0f, 1f));

    /// <summary>Three gems together, for the gem packs.</summary>
    public static Texture Gems => _gems ??= Painted("IconGems", (x, y) =>
    {
        var a = GemAt(x, y, -0.38f, -0.22f, 0.6f);
        var b = GemAt(x, y, 0.38f, -0.22f, 0.6f);
        var c = GemAt(x, y, 0f, 0.28f, 0.6f);
        // Where the lower two overlap, the one the pixel lies deeper in wins, so they meet along
        // the middle line.
        var best = a.Distance < b.Distance ? a : b;
        // The top gem covers the others wherever the pixel is inside it, even if another gem's
        // distance is smaller; outside it, the nearest gem gives the colour and the rim.
        return c.Distance < 0 || c.Distance < best.Distance ? c : best;
    });

    // The gem's four faces, read once (not parsed again for every pixel of every gem icon).
    private static readonly Color GemTable = Color.Hex("#d6fbff"), GemCrown = Color.Hex("#8cecff"),
        GemLeft = Color.Hex("#38c6ee"), GemRight = Color.Hex("#1b98d6");

    /// <summary>
    /// Colour and signed distance of one gem centred at (cx, cy) and scaled by k, which must not be
    /// zero.
    /// </summary>
    private static (Color Colour, float Distance) GemAt(float x, float y, float cx, float cy, float k)
    {
        float u = (x - cx) / k, v = (y - cy) / k;
        float crown = Polygon(u, v, new(-0.85f, 0.25f), new(-0.45f, 0.7f), new(0.45f, 0.7f), new(0.85f, 0.25f));
        float point = Polygon(u, v, new(-0.85f, 0.25f), new(0.85f, 0.25f), new(0f, -0.85f));
        // Back to icon units, as Paint measures the rim in those: at k = 0.6 a distance of 0.1 in
        // gem units is 0.06. Without this a small gem's rim would be too sharp.
        float d = MathF.Min(crown, point) * k;
        Color c;
        // Pixels outside the gem get a face colour too, because those just past the outline are
        // still partly drawn.
        if (crown < 0) c = MathF.Abs(u) < 0.28f ? GemTable : GemCrown;
        else c = u < 0 ? GemLeft : GemRight;
        return (c, d);
    }

    /// <summary>
    /// 0 until the first call of PaintInBackground, then 1 for good; an int so that it can be
    /// swapped atomically.
    /// </summary>
    private static int _backgroundPainting;

    /// <summary>
    /// Paints the icons on a spare core while the game starts (once per process), so the first frame does not wait
    /// for pictures of screens not shown yet and no screen's first opening waits for them either. The seldom-seen
    /// ones go first: the main menu paints its own icons when it is first drawn, if they are not ready by then.
    /// </summary>
    public static void PaintInBackground()
    {
        // Exchange returns the old value, so even with simultaneous calls just one sees 0 and goes
        // on.
        if (Interlocked.Exchange(ref _backgroundPainting, 1) != 0) return;
        // Listing the properties creates and caches the textures here, before the task starts, so
        // the task never writes the cache fields. An icon left out is painted only when first
        // needed.
        Texture[] icons =
        {
            Back, Home, Shirt, Bolt, Gems, Heart, Magnet, Bear, Check, Hand, Music, Speaker, Pause,
            Gem, Star, Play, Flag, Bag, Gear, Question, Ball,
        };
        Task.Run(() =>
        {
            // The value is dropped; reading Pixels is what makes the texture run its Paint
            // callback.
            foreach (var icon in icons) _ = icon.Pixels;
        });
    }

    // ---- drawing ---------------------------------------------------------------------------------

    private static Texture Icon(string name, Func<float, float, float> shape) =>
        Painted(name, (x, y) => (Color.White, shape(x, y)));

    /// <summary>
    /// Rasterises a shape given as a signed distance (negative inside) over −1…1, with a soft one-pixel rim. The
    /// pixels are worked out when the icon is first drawn: most screens are seldom opened.
    /// </summary>
    private static Texture Painted(string name, Func<float, float, (Color Colour, float Distance)> shape) =>
        new(name, IconSize, IconSize, t => Paint(t, shape)) { Filtered = true, Repeat = false };

    private static void Paint(Texture t, Func<float, float, (Color Colour, float Distance)> shape)
    {
        // Width of one pixel in shape units: 2 / 96, about 0.0208.
        float pixel = 2f / IconSize;
        for (int py = 0; py < IconSize; py++)
            for (int px = 0; px < IconSize; px++)
            {
                // Samples at pixel centres, with y turned over so that it points up in shapes
                // while row 0 is the top: pixel (0, 0) is at about (−0.99, 0.99).
                float x = (px + 0.5f) * pixel - 1f, y = 1f - (py + 0.5f) * pixel;
                var (colour, d) = shape(x, y);
                // Opacity is 0.5 on the outline, 1 from half a pixel inside and 0 from half a
                // pixel outside.
                float a = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                t.SetPixel(px, py, colour.WithAlpha(colour.A * a));
            }
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Rounded box; hx and hy are half sizes with the rounding included, so radius should not
    /// exceed the smaller one.
    /// </summary>
    private static float Box(float x, float y, float cx, float cy, float hx, float hy, float radius)
    {
        float dx = MathF.Abs(x - cx) - hx + radius, dy = MathF.Abs(y - cy) - hy + radius;
        float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
        // The first term counts outside the inner box, the second inside it. At the centre of a
        // Pause bar (0.16 by 0.62, radius 0.08) they give 0 − 0.08, and less the radius −0.16, the
        // depth to the nearest side.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0) - radius;
    }

    /// <summary>
    /// Unsigned distance to the stretch from a to b. The points must differ: equal ones divide zero
    /// by zero and yield NaN.
    /// </summary>
    private static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        // Clamping t keeps the nearest point between the ends, which is what rounds a stroke's
        // tips.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance to a convex polygon given clockwise or anticlockwise.</summary>
    private static float Polygon(float x, float y, params ReadOnlySpan<Vector2> v)
    {
        var p = new Vector2(x, y);
        float edge = float.MaxValue;
        bool inside = true;
        float sign = 0;
        for (int i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            edge = MathF.Min(edge, Segment(x, y, a, b));
            // The sign tells on which side of the edge the point lies. For Play at (0, 0) the
            // three values are about 0.42, 0.42 and 0.56, all alike, so it is inside; at (1, 0)
            // they are −0.20, −0.20 and 1.80, so it is outside.
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // The first non-zero sign sets the winding, which is why either order of corners
            // works. Zero means the point is on the edge's line and decides nothing. A concave
            // outline would fail this test.
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign && cross != 0) inside = false;
        }
        return inside ? -edge : edge;
    }

    /// <summary>
    /// Inside only where the point is inside a and outside b, so the order of arguments matters.
    /// </summary>
    private static float Subtract(float a, float b) => MathF.Max(a, -b);

    private static float Gearish(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        // Outer radius by angle: the cosine makes eight teeth, and the factor 2.2 with the clamp
        // flattens tops and gaps, at 0.78 and 0.46.
        float teeth = 0.62f + 0.16f * Math.Clamp(MathF.Cos(angle * 8f) * 2.2f, -1f, 1f);
        // The second term cuts the hole of radius 0.26. The value is measured along the radius, so
        // on the teeth's flanks it only approximates the true distance.
        return MathF.Max(r - teeth, 0.26f - r);
    }

    private static float StarShape(float x, float y)
    {
        // Five points: the union of five triangles from the centre out to each tip.
        float best = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            // Starts straight up and steps by 72 degrees; the inner corners l and r lie 36 degrees
            // to each side, so neighbouring points share one.
            float a0 = MathF.PI / 2 + k * 2 * MathF.PI / 5;
            var tip = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.9f;
            var l = new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * 0.38f;
            var r = new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * 0.38f;
            // A four-cornered kite, convex as Polygon requires.
            best = MathF.Min(best, Polygon(x, y, Vector2.Zero, r, tip, l));
        }
        // Besides rounding the tips, this closes the seams: on an edge shared by two kites the
        // distance is 0, which Paint would draw half transparent, and −0.02 makes it fully opaque.
        return best - 0.02f;
    }
}
