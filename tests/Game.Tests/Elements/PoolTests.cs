/*
 * Checks how the element placer fills its pools of scene objects and hands their members out.
 * ElementsScene builds a small scene from a setup; the tests then read the pools in g.elements,
 * call instantiateElement directly, and compare positions, ring index and script state. Entries
 * are ordered with the obstacle kinds first, then the two power-ups, then currency. Placing
 * advances an entry's iTemplateHandleIndex, so a test that follows one member has to read that
 * index before it places.
 */
using System.Numerics;
using Trailblaze.Game.Track;
using static Trailblaze.Game.Track.ElementsGeneratorCS;

namespace Trailblaze.Game.Tests.Elements;

public class PoolTests
{
    [Fact]
    public void Pools_follow_the_frequencies_and_live_under_the_handles_group()
    {
        using var s = new ElementsScene(new ElementsSceneSetup
        {
            Obstacles = new[] { (ElementType.SingleLaneObstacle, 2), (ElementType.MultiLaneObstacle, 0) },
            MagnetFrequency = 3, GhostFrequency = 1, CurrencyFrequency = 4,
        });
        var g = s.Placer;

        Assert.Equal(2, g.iObstacleCount);
        Assert.Equal(2, g.iPowerupCount);
        Assert.Equal(5, g.iTotalCount);
        // An obstacle kind gets 4 * frequency + 1 members, a power-up frequency + 1 and currency
        // 11 * frequency + 1: here 9, 1, 4, 2 and 45. The extra one keeps a pool from being empty
        // at frequency 0.
        int[] sizes = { 4 * 2 + 1, 4 * 0 + 1, 3 + 1, 1 + 1, 11 * 4 + 1 };
        ElementType[] types = { ElementType.SingleLaneObstacle, ElementType.MultiLaneObstacle, ElementType.Powerup, ElementType.Powerup, ElementType.Currency };
        for (int i = 0; i < sizes.Length; i++)
        {
            Assert.Equal(sizes[i], g.elements[i].tTemplateHandle.Length);
            Assert.Equal(types[i], g.elements[i].elementType);
        }

        var group = s.Scene.Find("PFHandlesGroup")!.Transform;
        int total = 0;
        foreach (var e in g.elements)
            foreach (var m in e.tTemplateHandle)
            {
                Assert.Same(group, m.Parent);
                total++;
                var script = m.Owner.GetComponent<PowerupScriptCS>();
                if (script != null) Assert.True(script.Enabled, "pooled collectibles are switched on");
            }
        // Equal counts mean the group holds the pool members and nothing else: 61 with this setup.
        Assert.Equal(total, group.ChildCount);

        // Unplaced members wait out of sight; nothing is created while the game runs.
        foreach (var m in g.elements[1].tTemplateHandle) Assert.Equal(new Vector3(-1000f, 0f, 0f), m.Position);
        s.Host.RunFrames(300);
        Assert.Equal(total, group.ChildCount);
    }

    [Fact]
    public void Each_kind_is_reused_in_ring_order()
    {
        using var s = new ElementsScene(new ElementsSceneSetup { Obstacles = new[] { (ElementType.SingleLaneObstacle, 1) } });
        var g = s.Placer;
        var pool = g.elements[0].tTemplateHandle;
        Assert.Equal(5, pool.Length);
        // Read instead of taken as 0, so the checks hold wherever the ring stands once the scene
        // is built.
        int start = g.elements[0].iTemplateHandleIndex;

        // Frequency 1 gives five members. Steps k = 0 to 4 use each of them once and k = 5 wraps
        // round, so pool[start] goes from x = 5000 to 5500 while its neighbour keeps 5100 from k =
        // 1.
        for (int k = 0; k < 6; k++)
            g.instantiateElement(0, new Vector3(5000f + 100f * k, 0f, 0f), 0f, Vector3.UnitY);

        // The sixth placement moves the member the first one used, wherever it stood.
        Assert.Equal(new Vector3(5500f, 0f, 0f), pool[start].Position);
        Assert.Equal(new Vector3(5100f, 0f, 0f), pool[(start + 1) % 5].Position);
        // The index names the member to use next: from start = 3, six placements leave it at (3 +
        // 6) % 5 = 4.
        Assert.Equal((start + 6) % 5, g.elements[0].iTemplateHandleIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)] // one past the currency entry
    public void Out_of_range_entries_place_nothing(int entry)
    {
        using var s = new ElementsScene();
        var before = s.Snapshot();
        s.Placer.instantiateElement(entry, new Vector3(7000f, 0f, 0f), 0f, Vector3.UnitY);
        Assert.Empty(s.Moved(before));
    }

    [Fact]
    public void Placing_a_collectible_resets_it_and_shows_it()
    {
        using var s = new ElementsScene();
        var g = s.Placer;
        int c = s.CurrencyIndex;
        int index = g.elements[c].iTemplateHandleIndex;
        var member = g.elements[c].tTemplateHandle[index];
        var script = member.Owner.GetComponent<PowerupScriptCS>()!;
        // Spoil the state that the checks below expect to be reset, so a placement that skipped
        // one of these resets would fail.
        script.PUState = 1;
        script.bDestroyWhenFarFlag = true;
        script.toggleMeshRenderer(false);
        member.LocalScale = new Vector3(0.01f);

        g.instantiateElement(c, new Vector3(8000f, 2f, 15f), -30f, Vector3.UnitY);

        Assert.Equal(0, script.PUState);
        Assert.False(script.bDestroyWhenFarFlag);
        Assert.Equal(Vector3.One, member.LocalScale);
        Assert.True(member.Find("A_Crystal")!.Owner.GetComponent<Trailblaze.Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.True(member.Find("Shadow")!.Owner.GetComponent<Trailblaze.Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.Equal(new Vector3(8000f, 2f, 15f), member.Position);
    }
}
