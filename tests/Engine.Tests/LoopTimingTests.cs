/*
 * Checks how frame time is turned into fixed steps of 0.02 s and what the clock shows inside each
 * kind of step. Most tests put a TimeSampler in the scene, run frames through the host, and then
 * compare its recordings or World.FixedStepsLastFrame with step counts worked out by hand. Time
 * left over from one frame carries into the next, so counts depend on the frames run before.
 */
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class LoopTimingTests
{
    /// <summary>
    /// Notes the clock from inside each callback, since Now and DeltaTime read differently in a
    /// fixed step and in a frame step.
    /// </summary>
    private sealed class TimeSampler : Component
    {
        public readonly List<(float Now, float Delta)> Fixed = new();
        public readonly List<(float Now, float Delta)> Frame = new();

        protected override void OnFixedStep() => Fixed.Add((Time.Now, Time.DeltaTime));
        protected override void OnFrameStep() => Frame.Add((Time.Now, Time.DeltaTime));
    }

    // An accumulator of 0.02 s steps: 1/60 s frames give 0,1,1,1,1,1 (50 steps per 60 frames),
    // 1/30 s frames give 1,2,2 and 0.05 s frames 2,3.
    [Theory]
    [InlineData(1f / 60f, "0 1 1 1 1 1 0 1 1 1 1 1")]
    [InlineData(1f / 30f, "1 2 2 1 2 2")]
    [InlineData(0.02f, "1 1 1 1 1 1")]
    [InlineData(0.05f, "2 3 2 3")]
    [InlineData(0.01f, "0 1 0 1 0 1")]
    public void FixedStepsPerFrameFollowTheAccumulator(float frameDuration, string expected)
    {
        using var host = Hosts.Create(s => s.CreateObject("Clock").AddComponent<TimeSampler>(), frameDuration);
        var counts = new List<int>();
        // Runs one frame per number in the expected text. At 0.05 s, the first frame runs 2 steps
        // and leaves 0.01; the next has 0.06 and runs 3.
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            host.Step();
            counts.Add(host.World.FixedStepsLastFrame);
        }
        Assert.Equal(expected, string.Join(' ', counts));
    }

    [Fact]
    public void ThreeSixtiethFramesRunTwoStepsAndAMinuteRunsThreeThousand()
    {
        using var host = Hosts.Create(s => s.CreateObject("Clock").AddComponent<TimeSampler>());
        var sampler = host.Scene.FindComponent<TimeSampler>()!;
        host.RunFrames(3);
        Assert.Equal(2, sampler.Fixed.Count);
        host.RunFrames(3600 - 3);
        // 3600 frames are 60 s, and 60 / 0.02 = 3000. Rounding that built up over the frames would
        // show as a step too many or too few.
        Assert.Equal(3000, sampler.Fixed.Count);
    }

    [Fact]
    public void InsideAFixedStepDeltaIsTheFixedStepAndNowIsTheStepTime()
    {
        using var host = Hosts.Create(s => s.CreateObject("Clock").AddComponent<TimeSampler>());
        var sampler = host.Scene.FindComponent<TimeSampler>()!;
        host.RunFrames(12);
        Assert.Equal(10, sampler.Fixed.Count);
        for (int i = 0; i < sampler.Fixed.Count; i++)
        {
            Assert.Equal(0.02f, sampler.Fixed[i].Delta);
            // The clock has already moved on when a step runs: the first one reads 0.02, not 0.
            Assert.Equal(0.02f * (i + 1), sampler.Fixed[i].Now, 5);
        }
        // After the fixed steps, frame callbacks must see the frame's own length again.
        Assert.All(sampler.Frame, f => Assert.Equal(1f / 60f, f.Delta, 6));
        Assert.Equal(12f / 60f, sampler.Frame[^1].Now, 5);
    }

    [Fact]
    public void ALongStallIsCappedAndDoesNotSpiral()
    {
        using var host = Hosts.Create(s => s.CreateObject("Clock").AddComponent<TimeSampler>());
        var time = host.World.Time;
        host.World.RunFrame(5f);
        // Capped to a third of a second of game time: 16 steps, not 250.
        Assert.Equal(16, host.World.FixedStepsLastFrame);
        Assert.Equal(time.MaximumDeltaTime, time.Now, 5);
        Assert.Equal(time.MaximumDeltaTime, time.DeltaTime, 5);
        host.Step();
        // The third of a second leaves about 0.013 s after 16 steps; with a new 1/60 s that makes
        // 0.03, enough for one step. The time cut off by the cap must not come back.
        Assert.InRange(host.World.FixedStepsLastFrame, 0, 1);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsAndGameTimeButNotFrames()
    {
        using var host = Hosts.Create(s => s.CreateObject("Clock").AddComponent<TimeSampler>());
        var sampler = host.Scene.FindComponent<TimeSampler>()!;
        var time = host.World.Time;
        host.RunFrames(30);
        int steps = sampler.Fixed.Count;
        float now = time.Now;

        time.TimeScale = 0f;
        host.RunFrames(120);
        Assert.Equal(steps, sampler.Fixed.Count);
        // Compared without tolerance: a stopped clock must not drift at all.
        Assert.Equal(now, time.Now);
        Assert.Equal(0f, sampler.Frame[^1].Delta);
        Assert.Equal(150, sampler.Frame.Count);

        // Coming back does not catch up the paused time.
        time.TimeScale = 1f;
        host.Step();
        // The 120 paused frames lasted 2 s, which would be 100 steps if they were made up for.
        Assert.InRange(host.World.FixedStepsLastFrame, 0, 1);
        Assert.Equal(now + 1f / 60f, time.Now, 5);
    }

    [Fact]
    public void HalfTimeScaleHalvesTheSteps()
    {
        using var host = Hosts.Create(s => s.CreateObject("Clock").AddComponent<TimeSampler>());
        var sampler = host.Scene.FindComponent<TimeSampler>()!;
        host.World.Time.TimeScale = 0.5f;
        host.RunFrames(120);
        // 120 frames at half speed make 1 s of game time. Steps become fewer, but each still lasts
        // 0.02 s.
        Assert.Equal(50, sampler.Fixed.Count);
        Assert.Equal(1f, host.World.Time.Now, 4);
        Assert.Equal(0.02f, sampler.Fixed[0].Delta);
    }
}
