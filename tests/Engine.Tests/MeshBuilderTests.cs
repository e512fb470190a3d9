using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Tests;

/// <summary>Building a mesh with shared corners: fewer vertices, the same triangles.</summary>
public class MeshBuilderTests
{
    [Fact]
    public void Shared_build_stores_equal_corners_once_and_keeps_every_triangle_as_it_was()
    {
        var b = new MeshBuilder();
        // A row of three flat tiles; the last one another colour, so its corners on the shared edge stay apart.
        for (int i = 0; i < 3; i++)
        {
            var c = i < 2 ? Color.White : Color.Red;
            int v0 = b.AddVertex(new Vector3(i, 0, 0), Vector3.UnitY, Vector2.Zero, c);
            int v1 = b.AddVertex(new Vector3(i, 0, 1), Vector3.UnitY, Vector2.Zero, c);
            int v2 = b.AddVertex(new Vector3(i + 1, 0, 1), Vector3.UnitY, Vector2.Zero, c);
            int v3 = b.AddVertex(new Vector3(i + 1, 0, 0), Vector3.UnitY, Vector2.Zero, c);
            b.AddTriangle(v0, v1, v2);
            b.AddTriangle(v0, v2, v3);
        }
        var plain = b.Build("Plain");
        var shared = b.BuildShared("Shared");

        Assert.Equal(12, plain.Vertices.Length);
        Assert.Equal(4 + 2 + 4, shared.Vertices.Length);
        Assert.Equal(plain.Indices.Length, shared.Indices.Length);
        for (int i = 0; i < plain.Indices.Length; i++)
        {
            int p = plain.Indices[i], s = shared.Indices[i];
            Assert.Equal(plain.Vertices[p], shared.Vertices[s]);
            Assert.Equal(plain.Normals[p], shared.Normals[s]);
            Assert.Equal(plain.Uvs[p], shared.Uvs[s]);
            Assert.Equal(plain.Colors![p], shared.Colors![s]);
        }
    }
}
