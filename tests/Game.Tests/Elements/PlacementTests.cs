/*
 * Checks where a single call of the three-argument generateElements puts its elements: lane,
 * fraction of the path, height and turn. That overload places at once and returns the share of the
 * path used, so no frames are run. The tests compare a Snapshot of the pool with the positions
 * afterwards; where a test repeats placements on the same spot, ParkAll comes before each
 * Snapshot, or a member put back where it lay would not count as moved.
 */
using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;
using static Trailblaze.Game.Track.ElementsGeneratorCS;

namespace Trailblaze.Game.Tests.Elements;

public class PlacementTests
{
    /// <summary>
    /// Clear of the start patch (0 to 1000) and of the first patch ahead (1000 to 2000), which the
    /// scene may fill by itself.
    /// </summary>
    private const float Origin = 5000f;
    private const float Ground = 2f;

    /// <summary>
    /// Used for units and for path fractions alike. As a fraction, 0.01 is 10 units of the path,
    /// still well below the 0.05 between rows.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    private static void AssertOnLane(Transform t, float expectedZ) => Assert.True(Near(t.Position.Z, expectedZ), $"z = {t.Position.Z}");

    [Fact]
    public void The_start_patch_has_no_power_up_and_nothing_in_its_first_fifth()
    {
        // Power-ups at 40 each against 2 and 3 would win most picks, so finding none shows that
        // the start patch excludes them.
        using var s = new ElementsScene(new ElementsSceneSetup { MagnetFrequency = 40, GhostFrequency = 40 });
        int placed = 0;
        foreach (var e in s.Placer.elements)
            foreach (var m in e.tTemplateHandle)
            {
                if (m.Position.X < -999f) continue;
                placed++;
                Assert.False(ElementsScene.IsPowerup(m), "no power-up on the start patch");
                Assert.True(m.Position.X >= 0.2f * StraightPathGenerator.PatchLength - 0.01f, $"x = {m.Position.X}");
            }
        // An empty start patch would pass every check in the loop.
        Assert.True(placed > 5);
    }

    [Fact]
    public void A_single_lane_cluster_has_one_to_eight_obstacles_on_the_lanes_within_a_tenth()
    {
        using var s = new ElementsScene();
        var g = s.Placer;
        g.NextPatchOrigin = Origin;
        g.Heading = 30f;
        var sizes = new HashSet<int>();
        for (int run = 0; run < 60; run++)
        {
            // A fixed seed for each run keeps the 60 clusters different from each other but the
            // same each time the test is run.
            s.Host.World.Random.SetSeed(run);
            s.ParkAll();
            var before = s.Snapshot();
            // The cluster uses 0.15 of the path: three rows 0.05 apart, here at 0.5, 0.55 and 0.6.
            Assert.Equal(0.15f, g.generateElements(0, 0.5f, false), 5);
            var moved = s.Moved(before);
            Assert.InRange(moved.Count, 1, 8);
            sizes.Add(moved.Count);
            foreach (var m in moved)
            {
                Assert.True(ElementsScene.IsObstacle(m));
                // The lanes lie 15 either side across the heading (30° here), so they follow the runner's lanes on a bend.
                float lane = m.Position.Z / MathF.Cos(30f / 57.3f);
                // Undoes the sideways shift before reading the fraction. Lane 15 at 30 degrees
                // lies at z of about 13 and 7.5 units back in x, so a member of the middle row at
                // x = 5542.5 gives 5550, or 0.55.
                float f = (m.Position.X + MathF.Sin(30f / 57.3f) * lane - Origin) / StraightPathGenerator.PatchLength;
                Assert.True(Near(f, 0.5f) || Near(f, 0.55f) || Near(f, 0.6f), $"fraction {f}");
                Assert.True(Near(lane, -15f) || Near(lane, 0f) || Near(lane, 15f), $"lane {lane}");
                Assert.True(Near(m.Position.Y, Ground), "stands on the ground layer");
                // Upright, turned by minus the path heading.
                Assert.True(Quaternion.Dot(Rotation.FromEuler(0f, -30f, 0f), m.Rotation) > 0.9999f);
            }
        }
        Assert.Contains(1, sizes);
        Assert.True(sizes.Count >= 5, "cluster sizes vary");
    }

    [Fact]
    public void A_cluster_at_the_end_of_the_path_places_nothing_but_still_moves_on()
    {
        using var s = new ElementsScene();
        var before = s.Snapshot();
        // The full length is still returned, so a caller adding up the shares gets past the end of
        // the path although nothing was placed.
        Assert.Equal(0.15f, s.Placer.generateElements(0, 1f, false), 5);
        Assert.Empty(s.Moved(before));
    }

    [Theory]
    [InlineData(ElementType.MultiLaneObstacle, false)] // a neighbour that spans the track is left out
    [InlineData(ElementType.SingleLaneObstacle, true)]
    public void A_currency_line_is_three_to_six_items_in_one_lane_with_neighbours(ElementType other, bool neighbours)
    {
        using var s = new ElementsScene(new ElementsSceneSetup
        {
            Obstacles = new[] { (other, 100) }, MagnetFrequency = 0, GhostFrequency = 0, CurrencyFrequency = 1,
        });
        var g = s.Placer;
        g.NextPatchOrigin = Origin;
        g.bPowerupPlaced = true;
        for (int run = 0; run < 20; run++)
        {
            s.Host.World.Random.SetSeed(100 + run);
            s.ParkAll();
            var before = s.Snapshot();
            float used = g.generateElements(s.CurrencyIndex, 0.3f, false);
            var moved = s.Moved(before);
            var coins = moved.FindAll(ElementsScene.IsCurrency);
            int count = coins.Count;
            Assert.InRange(count, 3, 6);
            Assert.Equal(count * 0.01f, used, 5);

            float lane = coins[0].Position.Z;
            // Moved returns members in pool order, so they are sorted along the path before the
            // k-th coin is expected 10 units after the one before: 5300, 5310 and so on.
            coins.Sort((a, b) => a.Position.X.CompareTo(b.Position.X));
            for (int k = 0; k < count; k++)
            {
                AssertOnLane(coins[k], lane);
                Assert.True(Near(coins[k].Position.X, Origin + (0.3f + 0.01f * k) * StraightPathGenerator.PatchLength));
                Assert.True(Near(coins[k].Position.Y, Ground));
            }

            var obstacles = moved.FindAll(ElementsScene.IsObstacle);
            if (!neighbours) { Assert.Empty(obstacles); continue; }
            Assert.Equal(count, obstacles.Count);
            foreach (var o in obstacles)
            {
                Assert.False(Near(o.Position.Z, lane), "a neighbour sits in another lane");
                Assert.True(Near(MathF.Abs(o.Position.Z) % 15f, 0f));
                // With as many obstacles as coins, this ties each neighbour to the row of a coin.
                Assert.Contains(coins, c => Near(c.Position.X, o.Position.X));
            }
        }
    }

    [Fact]
    public void A_currency_line_stops_at_the_end_of_the_path_but_reports_its_full_length()
    {
        using var s = new ElementsScene(new ElementsSceneSetup
        {
            Obstacles = new[] { (ElementType.MultiLaneObstacle, 100) }, MagnetFrequency = 0, GhostFrequency = 0, CurrencyFrequency = 1,
        });
        var g = s.Placer;
        g.NextPatchOrigin = Origin;
        s.Host.World.Random.SetSeed(7);
        var before = s.Snapshot();
        float used = g.generateElements(s.CurrencyIndex, 0.985f, false);
        // Coins fall at 0.985 and 0.995; the third would be at 1.005, past the end.
        Assert.Equal(2, s.Moved(before).FindAll(ElementsScene.IsCurrency).Count);
        // The result still covers the three to six items drawn, 0.03 to 0.06, with a little room
        // for float rounding.
        Assert.InRange(used, 0.0299f, 0.0601f);
    }

    [Fact]
    public void Multi_lane_obstacles_and_single_power_ups_sit_on_the_centre_line()
    {
        using var s = new ElementsScene(new ElementsSceneSetup { Obstacles = new[] { (ElementType.MultiLaneObstacle, 1) } });
        var g = s.Placer;
        g.NextPatchOrigin = Origin;
        // An obstacle that spans the track and a power-up share one rule: a single element on the
        // centre line, using 0.05 of the path.
        foreach (int entry in new[] { 0, s.MagnetIndex })
        {
            var before = s.Snapshot();
            Assert.Equal(0.05f, g.generateElements(entry, 0.4f, false), 5);
            var moved = Assert.Single(s.Moved(before));
            Assert.Equal(new Vector3(Origin + 400f, Ground, 0f), moved.Position);
        }
    }

    [Theory]
    [InlineData(true, Ground)]
    [InlineData(false, 0f)] // no ground: height 0
    public void Elements_are_put_on_the_ground_layer_only(bool withGround, float expectedY)
    {
        using var s = new ElementsScene(new ElementsSceneSetup
        {
            Obstacles = new[] { (ElementType.MultiLaneObstacle, 1) },
            GroundHeight = withGround ? Ground : null,
            Extra = scene =>
            {
                // A roof on another layer above the track is not ground.
                var roof = scene.CreateObject("Roof");
                // Directly over the spot at fraction 0.4. If the height probe accepted this layer,
                // the element would end up around 30 instead of at 2 or 0.
                roof.Transform.Position = new Vector3(Origin + 400f, 30f, 0f);
                roof.AddComponent<Trailblaze.Engine.Physics.BoxCollider>().Size = new Vector3(100f, 2f, 100f);
            },
        });
        s.Placer.NextPatchOrigin = Origin;
        var before = s.Snapshot();
        s.Placer.generateElements(0, 0.4f, false);
        Assert.Equal(expectedY, Assert.Single(s.Moved(before)).Position.Y, 3);
    }
}
