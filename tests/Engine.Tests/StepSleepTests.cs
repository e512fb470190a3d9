using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>Components that leave the step passes for a while (or for good) and transforms that spin by themselves.</summary>
public class StepSleepTests
{
    /// <summary>Records the fixed steps it takes; asked to, it sleeps from a given step until another.</summary>
    private sealed class Napper : Component
    {
        public readonly List<long> Steps = new();
        public long NapAt = -1, WakeAt;
        public int PlacementWakes;
        public bool ForGood;
        public List<string>? Order;

        protected override void OnFixedStep()
        {
            long step = Time.FixedStepCount;
            Steps.Add(step);
            Order?.Add(SceneObject.Name);
            if (step != NapAt) return;
            if (ForGood) StopStepping();
            else SleepUntilStepOrPlaced(WakeAt);
        }

        protected override void OnWokenByPlacement(long fixedStepsAsleep) => PlacementWakes++;
    }

    private static List<long> Range(long from, long toInclusive)
    {
        var list = new List<long>();
        for (long i = from; i <= toInclusive; i++) list.Add(i);
        return list;
    }

    [Theory]
    [InlineData(20)]    // within one turn of the wheel
    [InlineData(900)]   // several turns of it
    public void A_timed_sleeper_skips_exactly_the_steps_up_to_its_wake_up_and_keeps_its_place_in_the_order(long wakeAt)
    {
        var order = new List<string>();
        Napper first = null!, second = null!, gone = null!;
        using var host = Hosts.Create(s =>
        {
            first = s.CreateObject("First").AddComponent<Napper>();
            second = s.CreateObject("Second").AddComponent<Napper>();
            // Asleep in the same slot as the first, then destroyed: the others wake as ever.
            gone = s.CreateObject("Gone").AddComponent<Napper>();
        });
        first.NapAt = 5;
        first.WakeAt = wakeAt;
        first.Order = second.Order = order;
        gone.NapAt = 5;
        gone.WakeAt = wakeAt;
        host.RunFrames(12);
        host.Scene.Destroy(gone.SceneObject);
        host.RunFrames((int)(wakeAt * 6 / 5) + 12);

        long last = host.World.Time.FixedStepCount - 1;
        var expected = Range(0, 5);
        expected.AddRange(Range(wakeAt, last));
        Assert.Equal(expected, first.Steps);
        Assert.Equal(Range(0, last), second.Steps);
        // Back at its old place: it still steps before the one made after it.
        Assert.Equal(0, first.PlacementWakes);
        Assert.Equal(new[] { "First", "Second", "First", "Second" }, order.GetRange(order.Count - 4, 4));
    }

    [Fact]
    public void Placing_a_timed_sleeper_wakes_it_at_once_and_says_so_while_one_that_stopped_for_good_stays_out()
    {
        Napper timed = null!, stopped = null!;
        using var host = Hosts.Create(s =>
        {
            timed = s.CreateObject("Timed").AddComponent<Napper>();
            stopped = s.CreateObject("Stopped").AddComponent<Napper>();
        });
        timed.NapAt = 3;
        timed.WakeAt = 500;
        stopped.NapAt = 3;
        stopped.ForGood = true;
        host.RunFrames(12); // steps 0-9
        timed.Transform.Position = new Vector3(1f, 0f, 0f);
        stopped.Transform.Position = new Vector3(1f, 0f, 0f);
        stopped.Enabled = false;
        stopped.Enabled = true;
        host.RunFrames(6); // steps 10-14

        var expected = Range(0, 3);
        expected.AddRange(Range(10, 14));
        Assert.Equal(expected, timed.Steps);
        Assert.Equal(1, timed.PlacementWakes);
        Assert.Equal(Range(0, 3), stopped.Steps);
    }

    /// <summary>Turns its transform by the same step every fixed step, as spinners did before the engine could.</summary>
    private sealed class Turner : Component
    {
        public Vector3 Step;
        protected override void OnFixedStep() => Transform.Rotate(Step);
    }

    [Fact]
    public void A_steady_spin_turns_as_turning_every_step_would_read_often_or_seldom_and_carries_its_children()
    {
        var step = new Vector3(0f, 7.9999995f, 0f);
        Turner turned = null!;
        Transform spun = null!, spunSeldom = null!, child = null!;
        using var host = Hosts.Create(s =>
        {
            turned = s.CreateObject("Turned").AddComponent<Turner>();
            turned.Step = step;
            spun = s.CreateObject("Spun").Transform;
            spunSeldom = s.CreateObject("SpunSeldom").Transform;
            child = s.CreateObject("Child", spunSeldom).Transform;
            child.LocalPosition = new Vector3(0f, 0f, 2f);
        });
        spun.SpinEveryFixedStep(step);
        spunSeldom.SpinEveryFixedStep(step);
        // As a renderer keeps what it worked out from a placement until its version moves on.
        _ = spunSeldom.LocalToWorld;
        int version = spunSeldom.WorldVersion;

        // Read every frame, as a drawn spinner is: the very same rotation, bit for bit.
        for (int f = 0; f < 300; f++)
        {
            host.Step();
            Assert.Equal(turned.Transform.LocalRotation, spun.LocalRotation);
        }
        // Read once after thousands of steps, the child through its parent: where turning would have it.
        host.RunFrames(6000);
        Assert.NotEqual(version, spunSeldom.WorldVersion);
        var expected = turned.Transform.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spunSeldom.LocalRotation)) > 0.99999f);
        Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(0f, 0f, 2f), expected), child.Position) < 1e-3f);

        // A rotation written is spun on from.
        spun.LocalRotation = Quaternion.Identity;
        turned.Transform.LocalRotation = Quaternion.Identity;
        host.RunFrames(6);
        Assert.Equal(turned.Transform.LocalRotation, spun.LocalRotation);
    }
}
