using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>
/// Bushes, stones, flowers and reeds go last in a patch's scenery mesh, marked as small pieces the renderer may
/// leave out far away; everything else (and large stones) must stay before the mark, or it would vanish too.
/// </summary>
public class SmallSceneryTests
{
    private const string Path = "\"path\": [[0,0], [3000,0]], \"ground\": {\"width\": 60, \"grassReach\": 200}";

    // Small and large pieces interleaved, so a large one placed right after a small one is covered too.
    private const string Mixed = """
        {"kind": "bush", "at": 100, "side": "both", "offset": 46},
        {"kind": "tree", "at": 120, "side": "both", "offset": 90},
        {"kind": "flowers", "at": 150, "offset": 50},
        {"kind": "fence", "from": 160, "to": 260, "side": "left", "offset": 40},
        {"kind": "reeds", "at": 300, "offset": -55},
        {"kind": "rock", "at": 320, "offset": 70, "scale": 2.5},
        {"kind": "rock", "at": 340, "offset": -70},
        {"kind": "pine", "at": 360, "offset": 80}
        """;

    private const string SmallOnly = """
        {"kind": "bush", "at": 100, "side": "both", "offset": 46},
        {"kind": "flowers", "at": 150, "offset": 50},
        {"kind": "reeds", "at": 300, "offset": -55},
        {"kind": "rock", "at": 340, "offset": -70}
        """;

    private const string LargeOnly = """
        {"kind": "tree", "at": 120, "side": "both", "offset": 90},
        {"kind": "fence", "from": 160, "to": 260, "side": "left", "offset": 40},
        {"kind": "rock", "at": 320, "offset": 70, "scale": 2.5},
        {"kind": "pine", "at": 360, "offset": 80}
        """;

    private static Mesh Scenery(string items)
    {
        string json = "{\"name\": \"Test\", " + Path + ", \"scenery\": [" + items + "]}";
        Assert.True(PatchLibrary.TryParse(json, out var def, out string problem, out _), problem);
        var mesh = PatchBuilder.Prepare(def!).Scenery;
        Assert.NotNull(mesh);
        return mesh!;
    }

    [Fact]
    public void Small_pieces_follow_all_the_others_and_are_marked()
    {
        var small = Scenery(SmallOnly);
        var large = Scenery(LargeOnly);
        var mixed = Scenery(Mixed);

        Assert.Equal(0, small.SmallPiecesFrom);
        Assert.True(large.SmallPiecesFrom >= large.TriangleCount, "a patch without small pieces marks none");
        Assert.Equal(large.TriangleCount, mixed.SmallPiecesFrom);
        Assert.Equal(large.TriangleCount + small.TriangleCount, mixed.TriangleCount);
        Assert.True(mixed.FlatFaces);
        Assert.Equal(TrackContent.SmallSceneryDistance, mixed.SmallPiecesDistance);
    }
}
