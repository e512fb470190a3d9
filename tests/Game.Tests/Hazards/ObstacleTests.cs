/*
 * Drops one obstacle at a time in front of a simulated runner, performs at most one swipe, and
 * judges the result by the energy left and the state of the front and sides probes. A case
 * launches the run, places the obstacle 300 units ahead, waits until the gap has shrunk to a
 * distance that grows with speed, swipes, and runs on until the obstacle is behind or the energy
 * is gone. A second test checks the templates' own markers without starting a run.
 */
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Hazards;

/// <summary>Every obstacle is passed by the move it suggests, and only by that, with the runner's real physics and probes.</summary>
public class ObstacleTests
{
    public enum Move { Nothing, Jump, Duck, ChangeLane }

    /// <summary>
    /// Log, gate and hay bales have no ChangeLane row, while the cart is passed by ChangeLane
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(ObstacleTemplates.CrateName, Move.Nothing, false)]
    [InlineData(ObstacleTemplates.CrateName, Move.Jump, true)]
    [InlineData(ObstacleTemplates.CrateName, Move.Duck, false)]
    [InlineData(ObstacleTemplates.CrateName, Move.ChangeLane, true)]
    [InlineData(ObstacleTemplates.BarrierName, Move.Nothing, false)]
    [InlineData(ObstacleTemplates.BarrierName, Move.Duck, true)]
    [InlineData(ObstacleTemplates.BarrierName, Move.Jump, false)]
    [InlineData(ObstacleTemplates.BarrierName, Move.ChangeLane, true)]
    [InlineData(ObstacleTemplates.LogName, Move.Nothing, false)]
    [InlineData(ObstacleTemplates.LogName, Move.Jump, true)]
    [InlineData(ObstacleTemplates.LogName, Move.Duck, false)]
    [InlineData(ObstacleTemplates.GateName, Move.Nothing, false)]
    [InlineData(ObstacleTemplates.GateName, Move.Duck, true)]
    [InlineData(ObstacleTemplates.GateName, Move.Jump, false)]
    [InlineData(ObstacleTemplates.HayBalesName, Move.Nothing, false)]
    [InlineData(ObstacleTemplates.HayBalesName, Move.Jump, true)]
    [InlineData(ObstacleTemplates.HayBalesName, Move.Duck, false)]
    [InlineData(ObstacleTemplates.CartName, Move.Nothing, false)]
    [InlineData(ObstacleTemplates.CartName, Move.Jump, false)]
    [InlineData(ObstacleTemplates.CartName, Move.Duck, false)]
    [InlineData(ObstacleTemplates.CartName, Move.ChangeLane, true)]
    public void An_obstacle_is_passed_only_by_its_move(string name, Move move, bool survives)
    {
        using var r = new HazardRig();
        r.Launch();
        r.Host.RunSeconds(2f);
        // The template is looked up by exact name, and an unknown or doubled name throws. The 300
        // units must exceed the swipe distances below, or the wait would end at once and the swipe
        // come too late.
        var obstacle = r.Place(r.Template(name), r.Player.Position.X + 300f, 0f);

        // When a player would act: a jump so that its top is over the obstacle, a duck just before it,
        // a lane change well before.
        switch (move)
        {
            case Move.Jump:
                // At 100 units per second this swipes 45 units ahead (42 + 3). The swipe itself
                // takes three frames, during which the runner keeps closing in.
                r.RunUntilAhead(obstacle, v => v * 0.42f + 3f);
                r.Swipe(HazardRig.SwipeDirection.Up);
                break;
            case Move.Duck:
                // Also 45 units at speed 100 (35 + 10), but at 200 it is 80 against the jump's 87,
                // so a faster runner ducks later than it jumps.
                r.RunUntilAhead(obstacle, v => v * 0.35f + 10f);
                r.Swipe(HazardRig.SwipeDirection.Down);
                break;
            case Move.ChangeLane:
                r.RunUntilAhead(obstacle, v => v * 0.6f);
                r.Swipe(HazardRig.SwipeDirection.Left);
                break;
        }
        // This returns on a hit as well as on a pass and reports neither, so the checks below must
        // tell the two apart.
        r.RunPast(obstacle);

        if (survives)
        {
            Assert.Equal(100, r.Energy);
            Assert.True(r.Front.isColliderActive() && r.Sides.isColliderActive());
        }
        else
        {
            Assert.True(r.Energy < 1, "the obstacle was hit");
            // Only the case without a move is sure to pin which probe took the hit; for a wrong
            // move the lost energy is enough.
            if (move == Move.Nothing)
                Assert.False(r.Sides.isColliderActive(), "a front hit switches the sides probe off");
        }
    }

    [Fact]
    public void The_templates_cover_both_kinds_with_their_markers()
    {
        using var r = new HazardRig();
        var templates = ObstacleTemplates.Build(r.Scene);
        int single = 0, multi = 0;
        var ways = new HashSet<ObstaclePassage.Way>();
        foreach (var t in templates)
        {
            // A template without its marker or passage component fails here with a null reference.
            var marker = t.GetComponent<ObstacleScriptCS>()!;
            // Every kind says how it is passed, so a planner needs no list of names.
            ways.Add(t.GetComponent<ObstaclePassage>()!.Move);
            Assert.True(marker.frequency > 0, t.Name);
            Assert.True(t.IsTemplate);
            if (marker.obstacleAreaType == ElementsGeneratorCS.ElementType.SingleLaneObstacle) single++;
            else if (marker.obstacleAreaType == ElementsGeneratorCS.ElementType.MultiLaneObstacle) multi++;
        }
        Assert.True(single >= 2 && multi >= 2);
        // The set drops repeats, so this counts distinct ways of passing, not templates.
        Assert.Equal(3, ways.Count);
    }
}
