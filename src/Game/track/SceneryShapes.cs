using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.Track;

/// <summary>
/// Low-poly building blocks for track scenery (a handful of faces each, flat shaded), and helpers that add
/// faces to a <see cref="MeshBuilder"/> facing a given way. Pieces are merged per patch, never drawn alone.
/// They are built with flat faces (corners shared between faces), so a patch's scenery merges them without
/// working out again which corners can be shared.
/// </summary>
public static class SceneryShapes
{
    /// <summary>Unit cylinder (diameter 1, height 1, base at y 0) with six sides and a top.</summary>
    public static readonly Mesh Trunk = BuildPrism(6, 0.5f, 0.5f, "Trunk");

    /// <summary>The trunk without its top face, for trees whose crown hides the top: fewer triangles to send.</summary>
    public static readonly Mesh Stem = BuildPrism(6, 0.5f, 0.5f, "Stem", withTop: false);

    /// <summary>Unit cone (base diameter 1, height 1, base at y 0) with seven sides.</summary>
    public static readonly Mesh Cone = BuildPrism(7, 0.5f, 0f, "Cone");

    /// <summary>Unit box with its base at y 0.</summary>
    public static readonly Mesh Block = BuildBlock();

    /// <summary>Icosahedron of diameter 1 centred on the origin.</summary>
    public static readonly Mesh Blob = BuildIcosahedron();

    /// <summary>Roof prism: 1 long (x), 1 wide (z), 1 high, base at y 0, ridge along x.</summary>
    public static readonly Mesh Roof = BuildRoof();

    /// <summary>Adds a triangle whose front faces <paramref name="facing"/> (the winding is chosen to match).</summary>
    public static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 facing, Color color)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, facing) < 0f)
        {
            (p1, p2) = (p2, p1);
            n = -n;
        }
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int a = b.AddVertex(p0, n, Vector2.Zero, color);
        int c = b.AddVertex(p1, n, Vector2.Zero, color);
        int d = b.AddVertex(p2, n, Vector2.Zero, color);
        b.AddTriangle(a, c, d);
    }

    /// <summary>Adds a quad given by its corners in order around its edge, facing <paramref name="facing"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Color color)
    {
        Triangle(b, p0, p1, p2, facing, color);
        Triangle(b, p0, p2, p3, facing, color);
    }

    /// <summary>A placement matrix: local x along <paramref name="forward"/>, y up, z to the left, then scaled.</summary>
    public static Matrix4x4 Placement(Vector3 position, Vector3 forward, Vector3 scale)
    {
        Vector3 f = new(forward.X, 0f, forward.Z);
        f = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitX;
        Vector3 left = new(-f.Z, 0f, f.X);
        var rotation = new Matrix4x4(
            f.X, f.Y, f.Z, 0,
            0, 1, 0, 0,
            left.X, left.Y, left.Z, 0,
            0, 0, 0, 1);
        return Matrix4x4.CreateScale(scale) * rotation * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>The direction <paramref name="forward"/> turned by <paramref name="degrees"/> towards the left.</summary>
    public static Vector3 TurnLeft(Vector3 forward, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        Vector3 left = new(-forward.Z, 0f, forward.X);
        return forward * c + left * s;
    }

    private static Mesh BuildPrism(int sides, float bottom, float top, string name, bool withTop = true)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2 * MathF.PI * i / sides, a1 = 2 * MathF.PI * (i + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 outward = Vector3.Normalize(d0 + d1);
            if (top > 0f)
                Quad(b, d0 * bottom, d1 * bottom, d1 * top + Vector3.UnitY, d0 * top + Vector3.UnitY, outward, Color.White);
            else
                Triangle(b, d0 * bottom, d1 * bottom, Vector3.UnitY, outward + Vector3.UnitY * 0.5f, Color.White);
            if (top > 0f && withTop)
                Triangle(b, Vector3.UnitY, d0 * top + Vector3.UnitY, d1 * top + Vector3.UnitY, Vector3.UnitY, Color.White);
        }
        return b.BuildFlat(name, withColors: false);
    }

    private static Mesh BuildBlock()
    {
        var b = new MeshBuilder();
        Vector3 o = new(0, 0.5f, 0);
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = o + n * 0.5f;
            u *= 0.5f; v *= 0.5f;
            Quad(b, c - u - v, c + u - v, c + u + v, c - u + v, n, Color.White);
        }
        return b.BuildFlat("Block", withColors: false);
    }

    private static Mesh BuildIcosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]) * 0.5f;
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var b = new MeshBuilder();
        for (int i = 0; i < f.Length; i += 3)
        {
            Vector3 a = v[f[i]], c = v[f[i + 1]], d = v[f[i + 2]];
            Triangle(b, a, c, d, a + c + d, Color.White);
        }
        return b.BuildFlat("Blob", withColors: false);
    }

    private static Mesh BuildRoof()
    {
        var b = new MeshBuilder();
        Vector3 l0 = new(-0.5f, 0, 0.5f), l1 = new(0.5f, 0, 0.5f);
        Vector3 r0 = new(-0.5f, 0, -0.5f), r1 = new(0.5f, 0, -0.5f);
        Vector3 t0 = new(-0.5f, 1, 0), t1 = new(0.5f, 1, 0);
        Quad(b, l0, l1, t1, t0, new Vector3(0, 0.5f, 1), Color.White);
        Quad(b, r0, r1, t1, t0, new Vector3(0, 0.5f, -1), Color.White);
        Triangle(b, l0, r0, t0, -Vector3.UnitX, Color.White);
        Triangle(b, l1, r1, t1, Vector3.UnitX, Color.White);
        return b.BuildFlat("Roof", withColors: false);
    }
}
