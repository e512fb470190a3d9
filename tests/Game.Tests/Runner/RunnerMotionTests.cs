/*
 * Checks the runner's movement against arithmetic written out in the tests: forward easing, walk
 * speed growth, lane changes, jumps, falls and pits. Several tests repeat the controller's
 * integration alongside it, one fixed step of 0.02 s at a time, so the order of the updates
 * matters as much as the constants. Launch has already taken the first fixed step when it returns,
 * and the expected values start from there. The gap tests add the pit controller through the rig's
 * extra callback, because the rig does not add it.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Tests.Runner;

public class RunnerMotionTests
{
    [Fact]
    public void Forward_speed_eases_from_half_a_unit_towards_walk_speed_which_grows_to_230_and_stays()
    {
        using var r = new RunnerRig();
        r.Launch();

        // Same easing, step by step: target walk speed × Δ at rate 2 per second on the ground.
        const float dt = 0.02f;
        // Forward speed is in units per fixed step. The first step gives Lerp(0.5, 2, 0.04) =
        // 0.56, and walk speed then grows by 0.3 × 0.02 to 100.006.
        float v = MathUtil.Lerp(0.5f, 100f * dt, dt * 2f), w = 100f + 0.3f * dt;
        Assert.Equal(v, r.Runner.getCurrentForwardSpeed(), 5);
        for (int k = 0; k < 200; k++)
        {
            r.StepFixed();
            // Speed eases towards the walk speed from before this step's growth; swapping the two
            // lines would put the expected values one step ahead.
            v = MathUtil.Lerp(v, w * dt, dt * 2f);
            w += 0.3f * dt;
            Assert.Equal(v, r.Runner.getCurrentForwardSpeed(), 4);
        }
        Assert.Equal(w, r.Runner.getCurrentWalkSpeed(), 3);
        // 201 is the step taken by Launch plus the 200 of the loop: 100 + 0.3 × 201 × 0.02 =
        // 101.206.
        Assert.Equal(100f + 0.3f * 201 * dt, r.Runner.getCurrentWalkSpeed(), 2);

        long start = r.FixedSteps - 201;
        // About 21,700 fixed steps are needed, far beyond the default limit of 3000 frames.
        Assert.True(r.RunUntil(() => r.Runner.getCurrentWalkSpeed() >= 230f, 30000));
        float seconds = (r.FixedSteps - start) * dt;
        Assert.InRange(seconds, 432f, 435f); // (230 − 100) / 0.3 ≈ 433 s
        Assert.Equal(230f * dt, r.Runner.getCurrentForwardSpeed(), 1);

        float top = r.Runner.getCurrentWalkSpeed();
        r.StepFixed(250);
        Assert.Equal(top, r.Runner.getCurrentWalkSpeed());
        // Growth adds 0.006 per step, so the first value at or above 230 overshoots by less than
        // 0.01.
        Assert.InRange(top, 230f, 230.01f);
    }

    [Fact]
    public void Run_clip_speed_follows_walk_speed_between_0_8_and_its_cap_1_2()
    {
        using var r = new RunnerRig();
        r.Launch();
        var run = r.Clips!["run"]!;
        Assert.True(r.Clips.IsPlaying("run"));
        Assert.Equal(r.Runner.getCurrentWalkSpeed() / 110f, run.Speed, 4); // 100 / 100 / 1.1 at the start

        // 121 / 110 = 1.1, still below the cap, so the clip is shown to follow walk speed in
        // between.
        Assert.True(r.RunUntil(() => r.Runner.getCurrentWalkSpeed() >= 121f, 30000));
        Assert.Equal(1.1f, run.Speed, 2);
        // 132 / 110 reaches the cap of 1.2. Waiting slightly longer puts the uncapped ratio above
        // it, so exact equality can be demanded.
        Assert.True(r.RunUntil(() => r.Runner.getCurrentWalkSpeed() >= 132.01f, 30000));
        Assert.Equal(1.2f, run.Speed);
        r.StepFixed(500);
        Assert.Equal(1.2f, run.Speed);
    }

    [Fact]
    public void Lane_change_moves_a_fifth_of_a_lane_per_step_snaps_after_0_2_s_and_stops_at_the_outer_lanes()
    {
        using var r = new RunnerRig();
        r.Launch();
        r.StepFixed(10);

        r.Swipe(-80, 0);
        // The lane number changes at once, while the strafe position catches up over the following
        // fixed steps.
        Assert.Equal(-1, r.Lane);
        Assert.True(r.RunUntil(() => r.Get<float>("fCurrentStrafePosition") < 0f));
        int steps = 1;
        while (r.Get<float>("fCurrentStrafePosition") > -1f)
        {
            // Each step moves 5 × 0.02 = 0.1 of a lane, or 1.6 units. The loop checks -0.1 to -0.9
            // and leaves with steps at 10 once -1 is reached.
            Assert.Equal(-0.1f * steps, r.Get<float>("fCurrentStrafePosition"), 4);
            r.StepFixed();
            steps++;
        }
        Assert.Equal(10, steps); // 5 lane positions per second → 0.2 s
        // Compared without tolerance: the position must end on the lane itself, not merely close
        // to it after ten additions.
        Assert.Equal(-1f, r.Get<float>("fCurrentStrafePosition"));
        Assert.Equal(16f, r.Player.Position.Z, 2); // lane −1 lies 16 to the left (+z)
        r.StepFixed(5);
        Assert.Equal(16f, r.Player.Position.Z, 2);

        // A further swipe left in the outer lane does nothing.
        r.Swipe(-80, 0);
        r.StepFixed(5);
        Assert.Equal(-1, r.Lane);
        Assert.Equal(16f, r.Player.Position.Z, 2);

        r.Swipe(80, 0);
        r.Swipe(80, 0);
        // From lane -1 the first two swipes lead to 0 and 1. This third one is refused and must
        // leave the last lane at 0 too, not overwrite it with 1.
        r.Swipe(80, 0);
        Assert.Equal(1, r.Lane);
        Assert.Equal(0, r.Get<int>("iLastLanePosition"));
        r.StepFixed(25);
        Assert.Equal(-16f, r.Player.Position.Z, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jump_rises_by_velocity_times_step_over_1_4_and_lands_with_its_sound_in_the_same_fixed_step(bool stateMachine)
    {
        using var r = new RunnerRig(stateMachine);
        r.Launch();
        r.StepFixed(20);

        r.Swipe(0, 80);
        Assert.True(r.RunUntil(() => r.InAir));
        // The flag rises while he is still at standing height, so the first movement comes with
        // the next fixed step, where the loop begins.
        Assert.Equal(0.6f, r.Height, 4);
        Assert.False(r.JumpLandSound.IsPlaying);

        const float dt = 0.02f;
        float v = 185f, h = 0.6f;
        int steps = 0;
        while (true)
        {
            // Velocity is updated before height. The first step gives 185 - 10 = 175 and a rise of
            // 175 × 0.02 / 1.4 = 2.5, to a height of 3.1.
            v = Math.Clamp(v - 500f * dt, -185f, 185f);
            h += v * dt / 1.4f;
            r.StepFixed();
            steps++;
            // After 36 steps the velocities cancel out and h is back at 0.6; step 37 takes it to
            // about -2.04. That is the landing step, so the in-air checks must be skipped.
            if (h < 0f) break;
            Assert.True(r.InAir);
            Assert.Equal(h, r.Height, 3);
            Assert.False(r.JumpLandSound.IsPlaying);
        }
        Assert.False(r.InAir);
        Assert.False(r.InJump);
        // The landing step puts him at exactly 0 instead of the computed negative height; standing
        // height returns one step later.
        Assert.Equal(0f, r.Height);
        Assert.True(r.JumpLandSound.IsPlaying);
        Assert.InRange(steps, 36, 38); // about 0.74 s in the air
        Assert.InRange(steps * dt * 100f, 70f, 80f);

        r.StepFixed();
        Assert.Equal(0.6f, r.Height, 4);
        if (stateMachine) Assert.True(r.StateAnim!.GetBool("RunAnim") && !r.StateAnim.GetBool("JumpAnim"));
        else Assert.True(r.Clips!.IsPlaying("run"));
    }

    private static void Ground(Scene scene, Vector3 min, Vector3 max)
    {
        var o = scene.CreateObject("SideGround");
        // The same layer as the rig's own ground, so these boxes count as ground too.
        o.Layer = 9;
        var box = o.AddComponent<BoxCollider>();
        box.Center = (min + max) / 2f;
        box.Size = max - min;
    }

    // A 15-unit gap across the centre lane. With ground left and right of it the runner merely falls and lands on
    // the far side; across the whole width it is a pit: he stops moving forward and falls for good.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Running_off_the_ground_falls_from_rest_and_only_a_gap_without_side_ground_is_a_pit(bool sideGround)
    {
        using var r = new RunnerRig(extra: scene =>
        {
            scene.Find("Player")!.AddComponent<PitsMainControllerCS>();
            if (!sideGround) return;
            // The rig's gap spans the full width. These two boxes fill it except for z from -4 to
            // 4, which leaves a hole under the centre lane only.
            Ground(scene, new(300, -10, 4), new(315, 0, 60));
            Ground(scene, new(300, -10, -60), new(315, 0, -4));
        }, gaps: (300f, 315f));
        var pit = r.PlayerObject.GetComponent<PitsMainControllerCS>()!;
        r.Launch();

        Assert.True(r.RunUntil(() => r.InAir));
        Assert.False(r.InJump);
        Assert.InRange(r.Player.Position.X, 300f, 303f);
        Assert.Equal(-10000f, r.Get<float>("fContactPointY"));
        Assert.Equal(10f * 0.02f / 1.4f, 0.6f - r.Height, 4); // a fall from rest: −500 × Δ, then × Δ / 1.4
        r.StepFixed();
        // Velocity is -10 in the first step and -20 in the second, so the total drop is 30 × 0.02
        // / 1.4, about 0.43. The pit verdict is checked only now, after two falling steps.
        Assert.Equal(30f * 0.02f / 1.4f, 0.6f - r.Height, 4);
        Assert.Equal(!sideGround, pit.isFallingInPit());

        if (sideGround)
        {
            Assert.True(r.RunUntil(() => !r.InAir));
            // At about 2 units per step, the 15 units take some eight steps. He has sunk several
            // units by then, yet the far ground still catches him and sets his height to 0.
            Assert.InRange(r.Player.Position.X, 315f, 318f);
            Assert.Equal(0f, r.Height);
            r.StepFixed();
            Assert.Equal(0.6f, r.Height, 4);
            Assert.False(pit.isFallingInPit());
        }
        else
        {
            Assert.True(r.RunUntil(() => r.Runner.getCurrentForwardSpeed() == 0f, 60));
            float x = r.Player.Position.X;
            Assert.InRange(x, 303f, 315f); // he drops into the pit, not across it
            // The energy drains, the death sequence runs (it grounds the runner every frame), and he stays put.
            r.StepFixed(100);
            Assert.True(r.Run.isEnergyZero());
            Assert.Equal(x, r.Player.Position.X);
            Assert.True(r.Height < -20f);
            // Exactly one line: the pit is logged once, however long the fall goes on.
            Assert.Single(r.Host.Log.Lines, l => l.Contains("Fell in a Pit"));
        }
    }

    [Fact]
    public void A_jump_that_comes_down_over_a_gap_is_no_pit_fall_and_keeps_its_forward_speed()
    {
        using var r = new RunnerRig(extra: scene => scene.Find("Player")!.AddComponent<PitsMainControllerCS>(), gaps: (300f, 1000f));
        var pit = r.PlayerObject.GetComponent<PitsMainControllerCS>()!;
        r.Launch();
        Assert.True(r.RunUntil(() => r.Player.Position.X >= 270f));
        // A jump covers 70 to 80 units, so one started near 270 comes down around 345, well inside
        // the gap.
        r.Key(Key.W);
        Assert.True(r.RunUntil(() => r.InAir));
        Assert.True(r.RunUntil(() => r.Height < 0f, 120)); // below the ground level, over the gap
        Assert.True(r.Player.Position.X > 300f);
        float speed = r.Runner.getCurrentForwardSpeed();
        // Twenty more falling steps give the pit check ample time to trigger wrongly.
        r.StepFixed(20);
        Assert.False(pit.isFallingInPit());
        Assert.True(r.InAir);
        Assert.True(r.Runner.getCurrentForwardSpeed() >= speed);
        Assert.Equal(-10000f, r.Get<float>("fContactPointY"));
    }
    /// <summary>
    /// The angle is divided by 57.3 to get radians, so 90 becomes 1.570681 instead of 1.570796 and
    /// leaves x at 0.000115. Positive angles turn +x towards +y.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 57.3f, 0.5403023f, 0.84147096f)]   // one radian is 57.3 degrees here
    [InlineData(1f, 0f, 90f, 0.000115f, 1f)]             // the runner's side direction: not quite a quarter turn
    [InlineData(0f, 2f, -57.3f, 1.6829419f, 1.0806046f)]
    public void RotateAlongZAxisUses57Point3(float x, float y, float angle, float ex, float ey)
    {
        Vector2 r = Trailblaze.Game.Player.ControllerScriptCS.rotateAlongZAxis(new Vector2(x, y), angle);
        Assert.Equal(ex, r.X, 5);
        Assert.Equal(ey, r.Y, 5);
    }
}
