using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Tests;

/// <summary>Mesh volumes made again around a mesh kept from an earlier load (a scene reload).</summary>
public class MeshColliderReloadTests
{
    /// <summary>A plane y = 0.1·x + lift over x 0…50, z −10…10, in 20 × 8 quads (320 triangles, so it is binned).</summary>
    private static (Vector3[] Vertices, int[] Indices) Plane(float lift)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        const int nx = 20, nz = 8;
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
                verts.Add(new Vector3(i * 2.5f, 0.1f * i * 2.5f + lift, -10 + j * 2.5f));
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                idx.AddRange(new[] { a, c, d, a, d, b });
            }
        return (verts.ToArray(), idx.ToArray());
    }

    private static float GroundAt(Mesh mesh, float x, float z)
    {
        using var host = Hosts.Create(s => s.CreateObject("Ground").AddComponent<MeshCollider>().Mesh = mesh);
        Assert.True(host.Scene.Physics.Linecast(new Vector3(x, 100, z), new Vector3(x, -100, z), out var hit));
        return hit.Point.Y;
    }

    [Fact]
    public void A_kept_mesh_is_found_in_every_load_and_a_mesh_replaced_in_place_is_found_where_it_is_now()
    {
        var (v, i) = Plane(0f);
        var mesh = new Mesh("Ground", v, i);
        foreach (var (x, z) in new[] { (1.3f, 0.2f), (24.99f, -9.9f), (49.9f, 9.9f) })
        {
            Assert.Equal(0.1f * x, GroundAt(mesh, x, z), 3);
            Assert.Equal(0.1f * x, GroundAt(mesh, x, z), 3); // the next load, same mesh
        }

        // Replaced by a plane 10 higher and twice as long: the next load must not probe the old layout.
        var (v2, i2) = Plane(10f);
        for (int k = 0; k < v2.Length; k++) v2[k].X *= 2f;
        mesh.Replace(v2, i2);
        Assert.Equal(10f + 0.05f * 90f, GroundAt(mesh, 90f, 5f), 3);
        Assert.Equal(10f + 0.05f * 3f, GroundAt(mesh, 3f, -7f), 3);
    }
}
