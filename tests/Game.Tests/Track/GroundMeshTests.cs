using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>The drawn ground: far grass is laid in longer tiles, and where they meet finer ones no seam may open.</summary>
public class GroundMeshTests
{
    [Fact]
    public void Shipped_grounds_have_no_holes_where_their_tiles_change_size()
    {
        var files = PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, new EngineLog(console: false));
        int looked = 0;
        foreach (var file in files)
        {
            // Holes cut on purpose would count as well; the other patches show every kind of tile edge.
            if ((file.Definition.Ground?.Gaps?.Length ?? 0) > 0) continue;
            var ground = PatchBuilder.Prepare(file.Definition).Ground;
            var (pieces, euler) = Topology(ground);
            // Each piece of a triangulated sheet without holes (the ground, each lane marking) adds one to V − E + F;
            // a tile edge that meets two shorter edges leaves a slit, one less.
            Assert.True(euler == pieces, $"{file.FileName}: {pieces - euler} hole(s) in the ground mesh");
            looked++;
        }
        Assert.True(looked > 0, "no shipped patch without gaps to look at");
    }

    /// <summary>Pieces (joined by shared edges) and V − E + F, with corners at the same point counted once.</summary>
    private static (int Pieces, int Euler) Topology(Mesh mesh)
    {
        var points = new Dictionary<Vector3, int>();
        int Point(Vector3 p)
        {
            if (!points.TryGetValue(p, out int id)) points.Add(p, id = points.Count);
            return id;
        }
        var edges = new HashSet<(int, int)>();
        var links = new List<(int, int)>();
        int faces = 0;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = Point(mesh.Vertices[idx[t]]), b = Point(mesh.Vertices[idx[t + 1]]), c = Point(mesh.Vertices[idx[t + 2]]);
            if (a == b || b == c || a == c) continue;
            faces++;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                if (edges.Add((Math.Min(p, q), Math.Max(p, q)))) links.Add((p, q));
        }
        var parent = new int[points.Count];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        int pieces = points.Count;
        foreach (var (p, q) in links)
        {
            int rp = Root(p), rq = Root(q);
            if (rp == rq) continue;
            parent[rp] = rq;
            pieces--;
        }
        return (pieces, points.Count - edges.Count + faces);
    }
}
