namespace Trailblaze.Game.Tests.Hazards;

/// <summary>Falls into the ground's holes on the two patches that have them: the ravine (a pit) and the potholes of the old road (plain falls).</summary>
public class PitTests
{
    private const string PitLine = "Fell in a Pit";

    private static int PitLines(HazardRig r) => r.Host.Log.Lines.Count(l => l == PitLine);

    [Fact]
    public void Running_into_the_ravine_is_a_pit_fall_that_stops_the_runner_drains_the_energy_and_ends_the_run()
    {
        using var r = new HazardRig("Ravine");
        r.Runner.setCurrentDistanceOnPath(1400f); // the ravine is 1480…1520 along the path
        r.Launch();
        Assert.True(r.Host.RunUntil(() => r.Pits.isFallingInPit(), 60 * 5));
        Assert.Equal(1, PitLines(r));
        float fellAt = r.Now;
        float edgeX = r.Player.Position.X;
        Assert.InRange(edgeX, 1475f, 1490f);

        // A tenth of the energy per frame step, at least one point: gone well within a second.
        int last = r.Energy;
        Assert.True(r.Host.RunUntil(() =>
        {
            Assert.True(r.Energy <= last);
            last = r.Energy;
            return r.Energy < 1;
        }, 60));
        Assert.Equal(0, r.Energy);
        Assert.True(r.Now - fellAt < 1f);

        // The glide ends: no forward motion at all, the runner keeps sinking.
        r.Host.RunSeconds(0.6f);
        Assert.Equal(0f, r.Runner.getCurrentForwardSpeed());
        float x = r.Player.Position.X, y = r.Player.Position.Y;
        Assert.InRange(x, edgeX, 1520f);
        r.Host.RunSeconds(0.3f);
        Assert.Equal(x, r.Player.Position.X, 3);
        Assert.True(r.Player.Position.Y < y);

        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 4));
        Assert.Equal(1, PitLines(r));
    }

    [Fact]
    public void The_pit_drain_waits_while_the_run_is_paused()
    {
        using var r = new HazardRig("Ravine");
        r.Runner.setCurrentDistanceOnPath(1440f);
        r.Launch();
        Assert.True(r.Host.RunUntil(() => r.Pits.isFallingInPit(), 60 * 3));
        r.Run.pauseGame();
        r.Host.Step();
        int energy = r.Energy;
        Assert.True(energy > 1, "paused early in the fall");
        r.Host.RunSeconds(1f);
        Assert.Equal(energy, r.Energy);
    }

    // Each pothole of the old road lies in one lane with road 5 units beside it (towards the centre for the
    // outer lanes, to the left for the middle one): dropping in is a plain fall, not a pit.
    [Theory]
    [InlineData(-1, 620f)]  // pothole 700…714, 12…20 to the left
    [InlineData(0, 1020f)]  // 1100…1114, the middle
    [InlineData(1, 1420f)]  // 1500…1514, 12…20 to the right
    public void A_pothole_with_ground_beside_it_is_a_plain_fall(int lane, float start)
    {
        using var r = new HazardRig("Old Road");
        r.Runner.setCurrentDistanceOnPath(start);
        r.Launch();
        if (lane != 0) r.Swipe(lane < 0 ? HazardRig.SwipeDirection.Left : HazardRig.SwipeDirection.Right);
        Assert.True(r.Host.RunUntil(() => r.Field<bool>("bInAir"), 60 * 3), "the runner dropped into the hole");
        Assert.Equal(lane, r.Lane);
        Assert.InRange(r.Player.Position.X, start + 75f, start + 100f);

        r.Host.RunSeconds(1f);
        Assert.False(r.Pits.isFallingInPit());
        Assert.Equal(0, PitLines(r));
        Assert.Equal(100, r.Energy);
        Assert.False(r.Field<bool>("bInAir"));
        Assert.Equal(0.6f, r.Player.Position.Y - r.GroundY(r.Player.Position.X, r.Player.Position.Z), 2);
        Assert.True(r.Speed > 50f, "running on");
    }
}
