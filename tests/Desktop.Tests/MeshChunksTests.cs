using System.Numerics;
using Trailblaze.Engine.Desktop;

namespace Trailblaze.Desktop.Tests;

/// <summary>Clusters of large meshes: what the renderer skips must cover the mesh exactly and stay compact.</summary>
public sealed class MeshChunksTests
{
    /// <summary>A flat strip of quads, <paramref name="cells"/> long and 4 wide (two triangles per cell).</summary>
    private static (Vector3[] Vertices, int[] Indices) Strip(int cells)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < 4; z++)
            {
                int a = v.Count;
                v.Add(new Vector3(x * 10, 0, z * 10));
                v.Add(new Vector3(x * 10 + 10, 0, z * 10));
                v.Add(new Vector3(x * 10 + 10, 0, z * 10 + 10));
                v.Add(new Vector3(x * 10, 0, z * 10 + 10));
                idx.AddRange(new[] { a, a + 1, a + 2, a, a + 2, a + 3 });
            }
        return (v.ToArray(), idx.ToArray());
    }

    [Fact]
    public void Clusters_cover_every_triangle_once_and_bound_what_they_hold()
    {
        var (v, idx) = Strip(400); // 3200 triangles, 4000 units long
        var chunks = MeshChunks.Build(v, idx);
        Assert.NotNull(chunks);

        var seen = new int[idx.Length / 3];
        for (int k = 0; k < chunks!.Count; k++)
        {
            Assert.InRange(chunks.TriangleCount[k], 1, MeshChunks.MaxTrianglesPerChunk);
            // Compact: a cluster spans a small part of the strip, so most of it can be skipped.
            Assert.True(chunks.Radius[k] < 400f, $"cluster {k} has radius {chunks.Radius[k]}");
            for (int i = chunks.FirstTriangle[k]; i < chunks.FirstTriangle[k] + chunks.TriangleCount[k]; i++)
            {
                int t = chunks.TriangleOrder[i];
                seen[t]++;
                for (int j = 0; j < 3; j++)
                    Assert.True(Vector3.Distance(v[idx[t * 3 + j]], chunks.Center[k]) <= chunks.Radius[k] + 1e-3f);
            }
        }
        Assert.All(seen, n => Assert.Equal(1, n));
        // Clusters follow each other in drawing order: together they are the whole order, without gaps.
        Assert.Equal(0, chunks.FirstTriangle[0]);
        for (int k = 1; k < chunks.Count; k++)
            Assert.Equal(chunks.FirstTriangle[k - 1] + chunks.TriangleCount[k - 1], chunks.FirstTriangle[k]);
    }

    [Fact]
    public void Small_or_malformed_meshes_are_drawn_whole()
    {
        var (v, idx) = Strip(10); // 80 triangles
        Assert.Null(MeshChunks.Build(v, idx));

        var (bigV, bigIdx) = Strip(400);
        bigIdx[7] = bigV.Length; // one index past the vertices
        Assert.Null(MeshChunks.Build(bigV, bigIdx));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(2333)]
    [InlineData(3200)]
    public void Small_pieces_get_clusters_of_their_own(int smallFrom)
    {
        var (v, idx) = Strip(400); // 3200 triangles
        var chunks = MeshChunks.Build(v, idx, smallFrom: smallFrom);
        Assert.NotNull(chunks);
        var seen = new int[idx.Length / 3];
        for (int k = 0; k < chunks!.Count; k++)
            for (int i = chunks.FirstTriangle[k]; i < chunks.FirstTriangle[k] + chunks.TriangleCount[k]; i++)
            {
                int t = chunks.TriangleOrder[i];
                seen[t]++;
                // A mixed cluster would take large pieces away with the small ones, or keep small ones drawn.
                Assert.Equal(t >= smallFrom, chunks.Small[k]);
            }
        Assert.All(seen, n => Assert.Equal(1, n));
    }
}
