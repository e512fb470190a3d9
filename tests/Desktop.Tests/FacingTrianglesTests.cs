using System.Numerics;
using Trailblaze.Engine.Desktop;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Desktop.Tests;

/// <summary>Triangles chosen on the CPU: those facing away go, every one that can show stays, in its order.</summary>
public sealed class FacingTrianglesTests
{
    private static (Vector4[] Planes, ushort[] Indices) Prepare(Mesh mesh)
    {
        var indices = Array.ConvertAll(mesh.Indices, i => (ushort)i);
        return (FacingTriangles.Planes(mesh.Vertices, indices), indices);
    }

    private static List<int> Kept(Mesh mesh, Vector3 eye)
    {
        var (planes, indices) = Prepare(mesh);
        var into = new ushort[indices.Length];
        int n = FacingTriangles.Append(planes, indices, 0, planes.Length, eye, eye.Length() + 1f, into, 0);
        // Map the written corners back to triangles: they must be whole triangles of the mesh, in its order.
        var kept = new List<int>();
        int t = 0;
        for (int i = 0; i < n; i += 3)
        {
            while (t < planes.Length && !(indices[t * 3] == into[i] && indices[t * 3 + 1] == into[i + 1] && indices[t * 3 + 2] == into[i + 2])) t++;
            Assert.True(t < planes.Length, $"corners {into[i]} {into[i + 1]} {into[i + 2]} are not a triangle of the mesh, or out of order");
            kept.Add(t++);
        }
        return kept;
    }

    [Theory]
    [InlineData(0f, 0f, -3f)]   // in front, as the runner's camera sees things
    [InlineData(2f, 1.5f, -2f)] // above and to the side
    [InlineData(0f, -4f, 0.5f)] // from below
    [InlineData(40f, 10f, 30f)] // far off
    [InlineData(0f, 0.62f, 0f)] // just outside the top
    public void Keeps_what_faces_the_eye_and_drops_what_faces_away(float x, float y, float z)
    {
        // Outward normals as the engine builds them: the side the renderer lights is the side it keeps.
        var mesh = Primitives.SphereWith(12, 8);
        var eye = new Vector3(x, y, z);
        var kept = Kept(mesh, eye);
        int dropped = 0;
        for (int t = 0; t < mesh.Indices.Length / 3; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            var outward = Vector3.Normalize(mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]);
            float facing = Vector3.Dot(outward, Vector3.Normalize(eye - centroid));
            if (facing > 0.2f) Assert.Contains(t, kept);
            if (facing < -0.2f) { Assert.DoesNotContain(t, kept); dropped++; }
        }
        Assert.True(dropped > 0, "nothing was left out");
    }

    [Fact]
    public void A_triangle_seen_edge_on_stays_and_one_just_behind_goes()
    {
        // The plane faces up: from its own height the eye sees it edge on, and the rasteriser decides.
        var plane = Primitives.Plane;
        Assert.Equal(plane.Indices.Length / 3, Kept(plane, new Vector3(5f, 0f, 3f)).Count);
        Assert.Equal(plane.Indices.Length / 3, Kept(plane, new Vector3(5f, -0.001f, 3f)).Count);
        Assert.Empty(Kept(plane, new Vector3(5f, -0.5f, 3f)));
        Assert.Equal(plane.Indices.Length / 3, Kept(plane, new Vector3(5f, 0.5f, 3f)).Count);
    }

    [Fact]
    public void Appends_after_what_is_written_and_only_from_the_range_asked()
    {
        var mesh = Primitives.Box;
        var (planes, indices) = Prepare(mesh);
        var into = new ushort[indices.Length + 3];
        into[0] = 7; into[1] = 8; into[2] = 9;
        // Triangles 2-5 only, seen from a corner that faces three sides of the box.
        var eye = new Vector3(30f, 40f, -50f);
        int n = FacingTriangles.Append(planes, indices, 2, 4, eye, 100f, into, 3);
        Assert.Equal(new ushort[] { 7, 8, 9 }, into[..3]);
        Assert.InRange(n, 3, 3 + 4 * 3);
        for (int i = 3; i < n; i += 3)
        {
            int t = Array.FindIndex(Enumerable.Range(0, planes.Length).ToArray(),
                k => indices[k * 3] == into[i] && indices[k * 3 + 1] == into[i + 1] && indices[k * 3 + 2] == into[i + 2]);
            Assert.InRange(t, 2, 5);
        }
    }
}
