/*
 * Drives the runner in a headless world with scripted swipes and keys, and checks how jumps,
 * ducks, dives and lane changes start, queue, interrupt one another and end. Each test gets a
 * launched rig from Running, sends input through it, then advances frames or fixed steps before
 * reading the controller's flags. The stateMachine argument selects which model is built, and the
 * same value must reach the helpers that look at its animation. A swipe takes three frames and a
 * key one, so time has already passed when either call returns.
 */
using System.Numerics;
using Trailblaze.Engine.Input;

namespace Trailblaze.Game.Tests.Runner;

/// <summary>Jumps, dives and ducks through swipes and keys, for both runner models.</summary>
public class RunnerActionTests
{
    /// <summary>
    /// Twenty fixed steps take the runner past his start before a test acts. The caller owns the
    /// rig and must dispose it, which also disposes the host.
    /// </summary>
    private static RunnerRig Running(bool stateMachine)
    {
        var r = new RunnerRig(stateMachine);
        r.Launch();
        r.StepFixed(20);
        return r;
    }

    /// <summary>
    /// Only one model exists in a rig, so the accessor for the other one yields null; pass the
    /// value the rig was built with. The call asserts as well as answers, so a false result also
    /// means the runner reports no duck.
    /// </summary>
    private static bool DuckAnimating(RunnerRig r, bool stateMachine)
    {
        bool playing = stateMachine ? r.StateAnim!.GetBool("DuckAnim") : r.Clips!.IsPlaying("slide");
        // What the input step and the autopilot ask the runner agrees with the clip, duck after duck.
        Assert.Equal(playing, r.Runner.isPlayingDuck());
        return playing;
    }

    private static void AssertProbeScale(RunnerRig r, float factor)
    {
        Assert.Equal(Vector3.One * factor, r.FrontProbe.LocalScale);
        Assert.Equal(Vector3.One * factor, r.SidesProbe.LocalScale);
    }

    /// <summary>Runs frames for a while and counts how often the flag turned on.</summary>
    private static int CountRises(RunnerRig r, Func<bool> flag, int frames)
    {
        int rises = 0;
        // Starting from the present value leaves out an action that is already under way: it has
        // to end and begin again to count. The flag is sampled once per frame, so a drop and rise
        // within a single frame would go unseen.
        bool last = flag();
        for (int i = 0; i < frames; i++)
        {
            r.Host.Step();
            bool now = flag();
            if (now && !last) rises++;
            last = now;
        }
        return rises;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duck_halves_both_probes_and_ends_on_its_own_restoring_them(bool stateMachine)
    {
        using var r = Running(stateMachine);
        r.Swipe(0, -80);
        r.Host.Step();
        Assert.True(r.InDuck);
        Assert.True(DuckAnimating(r, stateMachine));
        AssertProbeScale(r, 0.5f);

        Assert.True(r.RunUntil(() => !r.InDuck, 120)); // the slide takes about 0.7 s
        AssertProbeScale(r, 1f);
        // The flag and the animation need not end together, so the animation gets ten more steps
        // before it is checked.
        r.StepFixed(10);
        Assert.False(DuckAnimating(r, stateMachine));
        if (stateMachine) Assert.Equal("Run", r.StateAnim!.CurrentStateName);
        else Assert.True(r.Clips!.IsPlaying("run"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duck_swiped_in_the_air_dives_fast_and_lands_in_a_duck(bool stateMachine)
    {
        using var r = Running(stateMachine);
        r.Key(Key.W);
        Assert.True(r.RunUntil(() => r.InAir));
        r.StepFixed(8); // rising, about 15 up

        r.Swipe(0, -80);
        Assert.True(r.Get<bool>("bDiveFlag"));
        // Taken after the swipe's three frames, so the range below measures only what is left of
        // the dive.
        long diveStart = r.FixedSteps;
        Assert.True(r.RunUntil(() => !r.InAir, 60));
        Assert.InRange(r.FixedSteps - diveStart, 3, 12); // a plain jump would stay up for another ~28 steps

        Assert.False(r.Get<bool>("bDiveFlag"));
        Assert.True(r.InDuck);
        Assert.True(DuckAnimating(r, stateMachine));
        AssertProbeScale(r, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jumps_swiped_in_the_air_queue_one_jump_for_after_the_landing(bool stateMachine)
    {
        using var r = Running(stateMachine);
        r.Swipe(0, 80);
        Assert.True(r.RunUntil(() => r.InAir));
        r.Swipe(0, 80);
        r.Swipe(0, 80);
        Assert.True(r.InAir);

        bool sawGround = false;
        // The callback also records ground contact, because a count of one proves a queued jump
        // only if the runner landed in between.
        int jumps = CountRises(r, () =>
        {
            if (!r.InAir) sawGround = true;
            return r.InJump;
        }, 240);
        Assert.True(sawGround);
        Assert.Equal(1, jumps); // the queued one; the first was already under way
        Assert.False(r.InAir);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duck_swiped_while_ducking_follows_as_soon_as_the_first_ends(bool stateMachine)
    {
        using var r = Running(stateMachine);
        r.Swipe(0, -80);
        r.Host.Step();
        Assert.True(r.InDuck);
        // The runner is ducking when counting starts, so only the queued duck can add a rise, and
        // the gap shows that the first one really ended.
        r.Key(Key.S); // queued behind the current duck

        bool gap = false;
        int ducks = CountRises(r, () =>
        {
            if (!r.InDuck) gap = true;
            return r.InDuck;
        }, 240);
        Assert.True(gap);
        Assert.Equal(1, ducks);
        Assert.False(r.InDuck);
        AssertProbeScale(r, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jumping_out_of_a_duck_brings_the_probes_back_to_full_size(bool stateMachine)
    {
        using var r = Running(stateMachine);
        r.Swipe(0, -80);
        r.Host.Step();
        AssertProbeScale(r, 0.5f);

        r.Swipe(0, 80);
        Assert.True(r.RunUntil(() => r.InAir));
        r.StepFixed(2);
        Assert.False(r.InDuck);
        AssertProbeScale(r, 1f);
        Assert.True(r.RunUntil(() => !r.InAir, 120));
        // Runs on past the landing to show that the interrupted duck does not come back and shrink
        // the probes again.
        r.StepFixed(30);
        AssertProbeScale(r, 1f);
    }

    [Fact]
    public void A_lane_swipe_on_the_ground_plays_the_side_step_then_runs_on()
    {
        using var r = Running(false);
        Assert.False(r.InAir);
        r.Swipe(100, 0);
        Assert.Equal(1, r.Lane);
        Assert.True(r.Clips!.IsPlaying("right"));
        Assert.Equal(1.75f, r.Clips["right"]!.Speed);

        // Once in the new lane (0.2 s) the run clip takes over again.
        r.StepFixed(12);
        // Twelve steps of 0.02 s make 0.24 s, just over the lane change. The side step is only
        // required to have stopped ten frames later, so the two clips may overlap for a while.
        Assert.True(r.Clips.IsPlaying("run"));
        r.Host.RunFrames(10);
        Assert.False(r.Clips.IsPlaying("right"));

        r.Swipe(-100, 0);
        Assert.Equal(0, r.Lane);
        Assert.True(r.Clips.IsPlaying("left"));
    }

    [Fact]
    public void Keys_jump_duck_and_change_lanes_without_a_strafe_animation()
    {
        using var r = Running(false);
        r.Key(Key.A);
        Assert.Equal(-1, r.Lane);
        // Already in the outer lane, so this press must leave the lane at -1; the next two then
        // lead through 0 to 1.
        r.Key(Key.Left);
        Assert.Equal(-1, r.Lane);
        r.Key(Key.D);
        r.Key(Key.Right);
        Assert.Equal(1, r.Lane);
        Assert.False(r.Clips!.IsPlaying("right"));

        r.Key(Key.Up);
        Assert.True(r.RunUntil(() => r.InAir));
        Assert.True(r.RunUntil(() => !r.InAir, 120));
        r.Key(Key.Down);
        Assert.True(r.InDuck);
    }
}
