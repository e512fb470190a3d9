/*
 * Loads a large scene and then a small one twice in the same host, checking that each load wakes
 * and starts its own components and no others. Build mixes three component types, Expected works
 * out their order, and the test compares it with the journal, cleared before each load.
 */
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Scene;
using static Trailblaze.Engine.Tests.StartupTests;

namespace Trailblaze.Engine.Tests;

/// <summary>Start-ups of a scene loaded again, after a larger one, in the room the earlier loads left.</summary>
public class ReloadStartupTests
{
    // Thousands of components are sorted at a load; this many take the same path (small batches are sorted apart).
    private static void Build(Scene.Scene s, Journal j, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = s.CreateObject("c" + i);
            Lifecycle c = (i % 3) switch { 0 => o.AddComponent<Plain>(), 1 => o.AddComponent<Second>(), _ => o.AddComponent<First>() };
            c.Journal = j;
            c.Id = "c" + i;
        }
    }

    /// <summary>
    /// Groups by type as Build assigns it, First, then Second, then Plain, keeping creation order
    /// within each. For a count of 5 that gives c2, c1, c4, c0, c3.
    /// </summary>
    private static List<string> Expected(int count)
    {
        var order = new List<string>();
        foreach (int kind in new[] { 2, 1, 0 })
            for (int i = 0; i < count; i++)
                if (i % 3 == kind) order.Add("c" + i);
        return order;
    }

    [Fact]
    public void A_scene_loaded_again_after_a_larger_one_wakes_and_starts_exactly_its_own_components_in_declared_order()
    {
        var j = new Journal();
        using var host = new HeadlessHost(scenes =>
        {
            scenes.Register("Small", s => Build(s, j, 50));
            scenes.Register("Large", s => Build(s, j, 200));
        });
        foreach (var (name, count) in new[] { ("Large", 200), ("Small", 50), ("Small", 50) })
        {
            j.Lines.Clear();
            host.World.LoadSceneNow(name);
            var expected = Expected(count);
            // The text up to the first colon is cut off before comparing. All wakes must fill the
            // first count lines, ahead of any start.
            Assert.Equal(expected.ConvertAll(id => "awake:" + id), j.Lines.GetRange(0, count).ConvertAll(l => l[(l.IndexOf(':') + 1)..]));
            Assert.Equal(expected.ConvertAll(id => "start:" + id), j.Lines.GetRange(count, count).ConvertAll(l => l[(l.IndexOf(':') + 1)..]));
            Assert.Equal(2 * count, j.Lines.Count);
        }
    }
}
