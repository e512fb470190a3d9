/*
 * Pins down when destroying a scene object takes hold: at the end of the step that asked for it,
 * not at the call. Build makes a destroyer, a victim and the victim's child, in that order, and
 * all three write their steps into one shared journal. The tests run whole frames and then read
 * the journal's order, the flags the destroyer took right after its call, and the count of
 * OnDestroyed calls.
 */
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class DestroyTests
{
    private sealed class Destroyer : StepProbe
    {
        public bool InFixedStep;
        public long AtFrame = 3;
        public bool FoundRightAfter, ChildFoundRightAfter;
        private bool _done;

        protected override void OnFixedStep()
        {
            base.OnFixedStep();
            if (InFixedStep) Act();
        }

        protected override void OnFrameStep()
        {
            base.OnFrameStep();
            if (!InFixedStep) Act();
        }

        private void Act()
        {
            // In fixed-step mode frame 3 runs this twice with the same FrameCount. Without _done
            // the second run would look up a victim that is already gone.
            if (_done || Time.FrameCount != AtFrame) return;
            _done = true;
            Scene.Destroy(Scene.Find("Victim")!);
            FoundRightAfter = Scene.Find("Victim") != null;
            ChildFoundRightAfter = Scene.Find("Victim/Child") != null;
            Journal.Add(this, "destroy");
        }
    }

    private sealed class Victim : StepProbe
    {
        public int Destroyed;

        protected override void OnDestroyed() => Destroyed++;
    }

    /// <summary>
    /// Creation order matters, because the expected journal lines have the destroyer stepping
    /// before the victim and child.
    /// </summary>
    private static Destroyer Build(Scene.Scene s, Journal j)
    {
        var d = s.CreateObject("Destroyer").AddComponent<Destroyer>();
        d.Journal = j;
        d.Id = "d";
        var victim = s.CreateObject("Victim");
        var v = victim.AddComponent<Victim>();
        v.Journal = j;
        v.Id = "v";
        var child = s.CreateObject("Child", victim).AddComponent<Victim>();
        child.Journal = j;
        child.Id = "c";
        return d;
    }

    [Fact]
    public void ADestroyInTheFrameStepTakesEffectAtTheEndOfThatStep()
    {
        var j = new Journal();
        Destroyer d = null!;
        using var host = Hosts.Create(s => d = Build(s, j));
        var victim = host.Scene.Find("Victim")!;
        // Taken before the run, since a scene search finds neither component afterwards.
        var parts = host.Scene.FindComponents<Victim>();
        host.RunFrames(5);

        Assert.True(d.FoundRightAfter);
        Assert.True(d.ChildFoundRightAfter);
        // Still stepped later in the same pass (created after the destroyer), then never again.
        Assert.Equal(j.IndexOf("3:destroy") + 1, j.IndexOf("3:frame:v"));
        Assert.DoesNotContain(j.Lines, l => (l.EndsWith(":v") || l.EndsWith(":c"))
            && (l.StartsWith("3:gui") || l.StartsWith("4:") || l.StartsWith("5:")));
        Assert.Null(host.Scene.Find("Victim"));
        Assert.Null(host.Scene.Find("Child"));
        Assert.True(victim.IsDestroyed);
        Assert.All(parts, p => Assert.Equal(1, p.Destroyed));
        Assert.DoesNotContain(victim, host.Scene.Objects);
        Assert.Null(host.Scene.FindComponent<Victim>());
    }

    [Fact]
    public void ADestroyInAFixedStepIsGoneBeforeTheNextFixedStepOfTheSameFrame()
    {
        var j = new Journal();
        using var host = Hosts.Create(s => Build(s, j).InFixedStep = true, frameDuration: 1f / 30f);
        host.RunFrames(3); // 1/30 s frames run 1, 2, 2 fixed steps
        var third = j.With("3:");
        // The first fixed step still reaches v and c after the destroy; the second reaches only d.
        Assert.Equal(new[] { "3:fixed:d", "3:destroy", "3:fixed:v", "3:fixed:c", "3:fixed:d", "3:frame:d", "3:gui:d" }, third);
        Assert.Null(host.Scene.Find("Victim"));
    }
}
