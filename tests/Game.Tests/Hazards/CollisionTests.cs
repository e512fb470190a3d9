using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Hazards;

/// <summary>Records, right after the sides probe's script has handled a contact, the chaser's state and the energy.</summary>
internal sealed class ContactSpy : Component
{
    public readonly List<(int ChaserState, int Energy)> Hits = new();
    public EnemyControllerCS? Chaser;
    public Trailblaze.Game.Run.InGameScriptCS? Run;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Chaser != null && Run != null) Hits.Add((Chaser.iEnemyState, Run.getCurrentEnergy()));
    }
}

/// <summary>Front hits, stumbles, the chaser catching the runner, and the death sequence through to the game-over screen.</summary>
public class CollisionTests
{
    private const float FixedStep = 0.02f, FrameTime = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_front_hit_is_fatal_and_the_death_sequence_ends_on_the_game_over_screen_three_seconds_later(bool stateMachine)
    {
        using var r = new HazardRig(stateMachine: stateMachine);
        r.Launch();
        r.Host.RunSeconds(1f);
        r.Place(r.Template(ObstacleTemplates.CrateName), r.Player.Position.X + 200f, 0f);

        Assert.True(r.Host.RunUntil(() => r.Energy < 1, 600));
        Assert.Equal(0, r.Energy);
        Assert.False(r.Sides.isColliderActive(), "the sides probe is off so the same crate is no stumble");
        Assert.True(r.Front.isColliderActive());

        // The sequence started at the frame step of the hit's frame.
        float started = r.Field<float>("fDeathAnimStartTime");
        Assert.True(started > 0f);
        Assert.False(r.Field<bool>("bControlsEnabled"));
        Assert.True(r.Chaser.iEnemyState >= 4, "the chaser turns to bite");
        Assert.NotEqual(0f, r.Scene.Find("HUDMainGroup/HUDGroup")!.Transform.Position.Y); // HUD out of view
        if (stateMachine)
        {
            var animator = r.Scene.Find("Player/PlayerRotation/PlayerMesh/Prisoner(MecAnim)")!.GetComponent<Animator>()!;
            Assert.True(animator.GetBool("DeathAnim"));
            Assert.False(animator.GetBool("RunAnim"));
        }
        else
        {
            r.Host.RunFrames(8); // past the cross-fade
            Assert.True(r.Scene.Find("Player/PlayerRotation/PlayerMesh/boy")!.GetComponent<ClipPlayer>()!.IsPlaying("death"));
        }

        // Controls are off: a swipe changes nothing.
        r.Swipe(HazardRig.SwipeDirection.Left);
        Assert.Equal(0, r.Lane);
        Assert.Equal(0f, r.Runner.getCurrentForwardSpeed());
        Assert.False(r.Run.isGamePaused());

        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 400));
        float shownAfter = r.Now - started;
        Assert.InRange(shownAfter, 3f, 3f + 3 * FrameTime + 1e-3f);
        Assert.True(r.Run.isGamePaused());
        Assert.Equal(started, r.Field<float>("fDeathAnimStartTime")); // never restarted
    }

    /// <summary>Runs until the obstacle in the next lane is beside the runner at the moment he has slid halfway over.</summary>
    private static void SideSwipeInto(HazardRig r, SceneObject obstacle)
    {
        // The swipe acts one or two frames later; the probe then needs about 0.06 s to reach the crate.
        r.RunUntilAhead(obstacle, v => v * (0.06f + 2 * FrameTime) - 1.5f);
        r.Swipe(HazardRig.SwipeDirection.Left);
    }

    [Fact]
    public void A_side_hit_is_a_stumble_back_to_the_old_lane_and_a_second_one_while_the_chaser_is_close_is_fatal()
    {
        using var r = new HazardRig();
        var spy = r.Scene.Find("PlayerSidesCollider")!.AddComponent<ContactSpy>();
        spy.Chaser = r.Chaser;
        spy.Run = r.Run;
        r.Launch();
        // The chaser's approach at launch and the close chase after it: wait until it drops back.
        Assert.True(r.Host.RunUntil(() => r.Chaser.iEnemyState is 0 or 1, 60 * 20));

        var crate = r.Template(ObstacleTemplates.CrateName);
        var first = r.Place(crate, r.Player.Position.X + 150f, 15f);
        SideSwipeInto(r, first);
        Assert.True(r.Host.RunUntil(() => spy.Hits.Count > 0, 30), "the sides probe touched the crate");
        Assert.Single(spy.Hits);
        Assert.Equal(100, r.Energy);
        Assert.Equal(0, r.Lane);
        Assert.Equal(2, r.Chaser.iEnemyState);
        Assert.InRange(r.Chaser.fStumbleStartTime, r.Now - 3 * FixedStep, r.Now);
        Assert.True(r.Front.isColliderActive() && r.Sides.isColliderActive(), "both probes are armed again");
        Assert.InRange(r.Camera.fCamShakeImpulse, 0.9f, 1.0f); // set to 1.0, at most one decay step since

        // The runner slides back into the middle lane and the chaser is approaching: a second stumble is fatal.
        r.Host.RunSeconds(0.5f);
        Assert.InRange(r.Player.Position.Z, -0.5f, 0.5f); // in the middle lane again
        var second = r.Place(crate, r.Player.Position.X + 150f, 15f);
        SideSwipeInto(r, second);
        Assert.True(r.Host.RunUntil(() => r.Energy < 1, 60));
        Assert.Equal(2, spy.Hits.Count);
        Assert.Equal((2, 100), spy.Hits[0]);
        Assert.Equal((0, 0), spy.Hits[1]); // caught: the chaser stops its approach, the energy is gone
        Assert.Equal(0, r.Energy);
        Assert.True(r.Chaser.iEnemyState >= 4, "the death sequence sends the chaser in to bite");
        Assert.False(r.Front.isColliderActive(), "a fatal stumble does not re-arm the probes");
    }

    [Fact]
    public void A_side_hit_after_death_is_ignored()
    {
        using var r = new HazardRig();
        r.Launch();
        r.Host.RunSeconds(1f);
        r.Run.decrementEnergy(100);
        r.Host.RunSeconds(0.5f); // standing still now
        int state = r.Chaser.iEnemyState;
        var p = r.Player.Position;
        // A crate right beside him: only the sides probe reaches it.
        r.Place(r.Template(ObstacleTemplates.CrateName), p.X - 1f, p.Z + 10f);
        r.Host.RunFrames(6);
        Assert.True(r.Front.isColliderActive(), "the sides probe did not react");
        Assert.Equal(state, r.Chaser.iEnemyState);
        Assert.Equal(0, r.Energy);
    }

    [Fact]
    public void Without_input_a_run_on_the_real_track_ends_in_death_within_a_minute()
    {
        using var r = new HazardRig(patch: null, elements: true);
        r.Launch();
        Assert.True(r.Host.RunUntil(() => r.MenuUp("GameOver"), 60 * 60), "game over within a minute");
        Assert.True(r.Run.isEnergyZero());
    }
}
