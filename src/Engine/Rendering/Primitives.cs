using System.Collections.Concurrent;
using System.Numerics;

namespace Trailblaze.Engine.Rendering;

/// <summary>Unit primitive meshes, centred on the origin. They are shared; do not change them.</summary>
public static class Primitives
{
    private static Mesh? _box, _sphere, _cylinder, _plane, _quad, _cone;
    private static readonly ConcurrentDictionary<(int Kind, int A, int B), Mesh> _detailed = new();

    /// <summary>A 1×1×1 box.</summary>
    public static Mesh Box => _box ??= BuildBox();

    /// <summary>A sphere of diameter 1 (12 segments, 8 rings: smooth enough for the small round parts it is used for).</summary>
    public static Mesh Sphere => _sphere ??= BuildSphere(12, 8);

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh Cylinder => _cylinder ??= BuildCylinder(16, 0.5f, 0.5f);

    /// <summary>A cone of base diameter 1 and height 1 along y, tip up.</summary>
    public static Mesh Cone => _cone ??= BuildCylinder(12, 0.5f, 0.001f);

    /// <summary>
    /// A sphere of diameter 1 with the given detail (segments around, rings from pole to pole; at least 3 and 2).
    /// Small or distant parts take few; every triangle costs when drawing in software.
    /// </summary>
    public static Mesh SphereWith(int segments, int rings) =>
        _detailed.GetOrAdd((0, Math.Max(3, segments), Math.Max(2, rings)), k => BuildSphere(k.A, k.B));

    /// <summary>A cylinder of diameter 1 and height 1 along y with the given number of sides (at least 3).</summary>
    public static Mesh CylinderWith(int segments) =>
        _detailed.GetOrAdd((1, Math.Max(3, segments), 0), k => BuildCylinder(k.A, 0.5f, 0.5f));

    /// <summary>A cone of base diameter 1 and height 1 along y, tip up, with the given number of sides (at least 3).</summary>
    public static Mesh ConeWith(int segments) =>
        _detailed.GetOrAdd((2, Math.Max(3, segments), 0), k => BuildCylinder(k.A, 0.5f, 0.001f));

    /// <summary>A 1×1 square in the x–z plane facing up.</summary>
    public static Mesh Plane => _plane ??= BuildPlane();

    /// <summary>A 1×1 square in the x–y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad => _quad ??= BuildQuad();

    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v)
    {
        Vector3 c = n * 0.5f;
        u *= 0.5f; v *= 0.5f;
        b.AddQuad(c - u - v, c - u + v, c + u + v, c + u - v, Color.White);
    }

    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box", withColors: false);
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.Zero + Vector3.UnitY * 0f, Vector3.UnitX, Vector3.UnitZ);
        var m = b.Build("Plane", withColors: false);
        // Face() with a zero normal still gives the +y winding for u = x, v = z.
        for (int i = 0; i < m.Normals.Length; i++) m.Normals[i] = Vector3.UnitY;
        return m;
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), Color.White);
        return b.Build("Quad", withColors: false);
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings), Color.White);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                // At the poles one of the two triangles has no area: leave it out.
                if (r > 0) AddOutward(b, a, c, a + 1);
                if (r < rings - 1) AddOutward(b, a + 1, c, c + 1);
            }
        return Orient(b.Build("Sphere", withColors: false));
    }

    private static Mesh BuildCylinder(int segments, float bottomRadius, float topRadius)
    {
        var b = new MeshBuilder();
        float slope = bottomRadius - topRadius;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            float x = MathF.Cos(t), z = MathF.Sin(t);
            var n = Vector3.Normalize(new Vector3(x, slope, z));
            b.AddVertex(new Vector3(x * bottomRadius, -0.5f, z * bottomRadius), n, new Vector2((float)s / segments, 1), Color.White);
            b.AddVertex(new Vector3(x * topRadius, 0.5f, z * topRadius), n, new Vector2((float)s / segments, 0), Color.White);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            AddOutward(b, a, a + 1, a + 2);
            AddOutward(b, a + 1, a + 3, a + 2);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            float rad = y < 0 ? bottomRadius : topRadius;
            if (rad < 0.01f) continue;
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), Color.White);
            int first = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(t) * rad, y, MathF.Sin(t) * rad), n, new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f), Color.White);
            }
            for (int s = 0; s < segments; s++) AddOutward(b, centre, first + s, first + s + 1);
        }
        return Orient(b.Build("Cylinder", withColors: false));
    }

    // Triangles are re-oriented after building (Orient), so the order here does not matter.
    private static void AddOutward(MeshBuilder b, int a, int c, int d) => b.AddTriangle(a, c, d);

    /// <summary>Turns every triangle so that its winding normal agrees with its vertex normals.</summary>
    private static Mesh Orient(Mesh m)
    {
        var idx = (int[])m.Indices.Clone();
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 p0 = m.Vertices[idx[i]], p1 = m.Vertices[idx[i + 1]], p2 = m.Vertices[idx[i + 2]];
            Vector3 f = Vector3.Cross(p1 - p0, p2 - p0);
            Vector3 n = m.Normals[idx[i]] + m.Normals[idx[i + 1]] + m.Normals[idx[i + 2]];
            if (Vector3.Dot(f, n) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return new Mesh(m.Name, m.Vertices, idx, m.Normals, m.Uvs, m.Colors);
    }
}
