using System.Collections;
using System.Numerics;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class RoutineTests
{
    /// <summary>Walks through every kind of wait once, journaling each resume.</summary>
    private sealed class Walker : StepProbe
    {
        protected override void OnStart() => StartRoutine(Walk());

        private IEnumerator Walk()
        {
            yield return null;
            Journal.Add(this, "resume:null");
            yield return Wait.NextFrame;
            Journal.Add(this, "resume:next-frame");
            yield return Wait.EndOfFrame;
            Journal.Add(this, "resume:end");
            // The walker enters this trigger in the next fixed step.
            Scene.Find("Zone")!.SetActive(true);
            yield return Wait.NextFixedStep;
            Journal.Add(this, "resume:fixed");
            yield return Wait.Seconds(0.25f);
            Journal.Add(this, "resume:seconds");
        }

        protected override void OnTriggerEnter(Collider other) => Journal.Add(this, "trigger");
    }

    private static void WalkerScene(Scene.Scene s, Journal j)
    {
        var walker = s.CreateObject("Walker");
        walker.AddComponent<Walker>().Journal = j;
        walker.AddComponent<BoxCollider>();
        walker.AddComponent<Rigidbody>();
        var zone = s.CreateObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.SetActive(false);
    }

    [Fact]
    public void EachWaitResumesAtItsPointOfTheFrame()
    {
        var j = new Journal();
        using var host = Hosts.Create(s => WalkerScene(s, j));
        host.RunFrames(24);
        var l = j.Lines;

        // null: after frame 1's frame step, before its GUI pass.
        Assert.Equal(j.IndexOf("1:frame:p") + 1, j.IndexOf("1:resume:null"));
        Assert.Equal(j.IndexOf("1:resume:null") + 1, j.IndexOf("1:gui:p"));
        // next frame: after the next frame's frame step.
        Assert.Equal(j.IndexOf("2:frame:p") + 1, j.IndexOf("2:resume:next-frame"));
        // end of frame: after that frame's GUI pass.
        Assert.Equal(j.IndexOf("2:gui:p") + 1, j.IndexOf("2:resume:end"));
        // next fixed step: after the handlers and the contacts of frame 3's step, before its frame step.
        int fixed3 = j.IndexOf("3:fixed:p");
        Assert.Equal("3:trigger", l[fixed3 + 1]);
        Assert.Equal("3:resume:fixed", l[fixed3 + 2]);
        Assert.Equal("3:frame:p", l[fixed3 + 3]);
        // seconds: asked at 0.05 s, the first frame step at or after 0.30 s is frame 18.
        Assert.Equal(j.IndexOf("18:frame:p") + 1, j.IndexOf("18:resume:seconds"));
        Assert.Single(j.With("resume:seconds"));
    }

    /// <summary>Starts a routine from inside a step handler; it must not resume in that same pass.</summary>
    private sealed class StartsFromSteps : StepProbe
    {
        public bool FromFrame, FromFixed, FromGui;

        protected override void OnFrameStep()
        {
            base.OnFrameStep();
            if (FromFrame && Time.FrameCount == 3) { FromFrame = false; StartRoutine(Resumes(null, "from-frame")); }
        }

        protected override void OnFixedStep()
        {
            base.OnFixedStep();
            if (FromFixed && Time.FrameCount == 3) { FromFixed = false; StartRoutine(Resumes(Wait.NextFixedStep, "from-fixed")); }
        }

        protected override void OnGui()
        {
            base.OnGui();
            if (FromGui && Time.FrameCount == 3) { FromGui = false; StartRoutine(Resumes(Wait.EndOfFrame, "from-gui")); }
        }

        private IEnumerator Resumes(Wait? wait, string id)
        {
            Journal.Add(this, $"{id}:begin");
            yield return wait;
            Journal.Add(this, $"{id}:resumed");
        }
    }

    [Theory]
    [InlineData("frame", "3:from-frame:begin", "4:from-frame:resumed", "4:frame:p")]
    [InlineData("fixed", "3:from-fixed:begin", "4:from-fixed:resumed", "4:fixed:p")]
    [InlineData("gui", "3:from-gui:begin", "3:from-gui:resumed", "3:from-gui:begin")]
    public void ARoutineStartedInAStepResumesAtTheNextPointOfItsKind(string where, string begin, string resumed, string after)
    {
        var j = new Journal();
        using var host = Hosts.Create(s =>
        {
            var p = s.CreateObject("P").AddComponent<StartsFromSteps>();
            p.Journal = j;
            p.FromFrame = where == "frame";
            p.FromFixed = where == "fixed";
            p.FromGui = where == "gui";
        });
        host.RunFrames(6);
        Assert.True(j.IndexOf(begin) < j.IndexOf(resumed));
        // Right after the next frame step / fixed step; one started in the GUI pass resumes at the end of that frame.
        Assert.Equal(j.IndexOf(after) + 1, j.IndexOf(resumed));
    }

    private sealed class Counter : Component
    {
        public int A, B, Named;
        public Routine? RoutineA;

        protected override void OnStart()
        {
            RoutineA = StartRoutine(Count(() => A++));
            StartRoutine(Count(() => B++));
            StartRoutine(nameof(CountNamed));
        }

        private static IEnumerator Count(Action tick)
        {
            while (true) { tick(); yield return null; }
        }

        private IEnumerator CountNamed()
        {
            while (true) { Named++; yield return Wait.NextFixedStep; }
        }
    }

    [Fact]
    public void RoutinesStopByRoutineByNameAndAll()
    {
        using var host = Hosts.Create(s => s.CreateObject("C").AddComponent<Counter>());
        var c = host.Scene.FindComponent<Counter>()!;
        host.RunFrames(5);
        Assert.Equal((6, 6), (c.A, c.B));
        Assert.Equal(5, c.Named); // one at start, one per fixed step

        c.StopRoutine(c.RoutineA);
        Assert.False(c.RoutineA!.IsRunning);
        c.StopRoutine("CountNamed");
        host.RunFrames(5);
        Assert.Equal((6, 11, 5), (c.A, c.B, c.Named));

        c.StopAllRoutines();
        host.RunFrames(5);
        Assert.Equal(11, c.B);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void RoutinesOfADeactivatedObjectStopAndDoNotComeBack()
    {
        using var host = Hosts.Create(s =>
        {
            var parent = s.CreateObject("Parent");
            s.CreateObject("Child", parent).AddComponent<Counter>();
            // A switched-off component's routines stop with its object as well.
            s.CreateObject("Off", parent).AddComponent<Counter>();
        });
        var counters = host.Scene.FindComponents<Counter>();
        host.RunFrames(3);
        counters[1].Enabled = false;
        host.RunFrames(2);
        Assert.Equal(6, counters[0].A);
        Assert.Equal(6, counters[1].A); // switching a component off does not stop its routines

        host.Scene.Find("Parent")!.SetActive(false);
        host.RunFrames(3);
        host.Scene.Find("Parent")!.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(6, counters[0].A);
        Assert.Equal(6, counters[1].A);
        Assert.Equal(0, host.World.Routines.Count);
    }

    private sealed class Repeater : Component
    {
        public readonly List<long> Frames = new();
        public bool CancelOnThird;

        protected override void OnStart() => InvokeRepeating(nameof(Tick), 0.1f, 0.25f);

        private void Tick()
        {
            Frames.Add(Time.FrameCount);
            if (CancelOnThird && Frames.Count == 3) CancelInvoke(nameof(Tick));
        }
    }

    [Fact]
    public void InvokeRepeatingCallsAfterTheDelayThenAtTheRate()
    {
        using var host = Hosts.Create(s =>
        {
            s.CreateObject("R").AddComponent<Repeater>();
            s.CreateObject("Cancels").AddComponent<Repeater>().CancelOnThird = true;
            s.CreateObject("Late").AddComponent<Repeater>();
        });
        var all = host.Scene.FindComponents<Repeater>();
        host.RunFrames(60);
        // 0.1 s → frame 6, then every 0.25 s (15 frames).
        Assert.Equal(new long[] { 6, 21, 36, 51 }, all[0].Frames);
        // A call that cancels itself stops repeating and does not delay another component's call due in the same frame.
        Assert.Equal(new long[] { 6, 21, 36 }, all[1].Frames);
        Assert.Equal(all[0].Frames, all[2].Frames);
        Assert.False(all[1].IsInvoking("Tick"));
        Assert.True(all[0].IsInvoking("Tick"));

        // Calls skip an inactive object and go on once it is back.
        host.Scene.Find("R")!.SetActive(false);
        host.RunFrames(30);
        host.Scene.Find("R")!.SetActive(true);
        host.RunFrames(30);
        Assert.Equal(new long[] { 6, 21, 36, 51, 96, 111 }, all[0].Frames);
    }
}
