/*
 * Runs small scenes on a headless host and checks which objects are told of a contact, how often,
 * and in which fixed step. Box builds the volumes, each with a ContactLog that the engine calls
 * back as the host advances, and LogOf fetches that log by object name. Logs are never cleared, so
 * a later check in a test also lists the contacts from its earlier phases.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class ContactTests
{
    private sealed class ContactLog : Component
    {
        /// <summary>Fixed step number (1 for the first) and the other object of each trigger notice.</summary>
        public readonly List<(long Step, string Other)> Triggers = new();
        public readonly List<string> Collisions = new();

        /// <summary>
        /// Rounded because the float division can land just under a whole number: 7.9999995 must
        /// count as step 8, where a bare cast would give 7.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Triggers.Add(((long)MathF.Round(Time.Now / Time.FixedDeltaTime), other.SceneObject.Name));
        protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.SceneObject.Name);
    }

    /// <summary>
    /// The position is relative to the parent when one is given. The collider keeps its default
    /// size, and the tests count on one unit per side: two boxes on an axis touch once their
    /// centres are 1 apart.
    /// </summary>
    private static SceneObject Box(Scene.Scene s, string name, Vector3 at, bool trigger = false, bool moving = false, Transform? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().IsTrigger = trigger;
        if (moving) o.AddComponent<Rigidbody>();
        o.AddComponent<ContactLog>();
        return o;
    }

    private static ContactLog LogOf(HeadlessHost host, string name) => host.Scene.Find(name)!.GetComponent<ContactLog>()!;

    [Fact]
    public void AMovingBoxThroughATriggerEntersOncePerPassOnBothSides()
    {
        using var host = Hosts.Create(s =>
        {
            // A quarter unit is exact in binary, so positions gather no rounding error: −3 + 8 ·
            // 0.25 is exactly −1, the first touch.
            Box(s, "Mover", new Vector3(-3, 0, 0), moving: true).AddComponent<FixedMover>().StepOffset = new Vector3(0.25f, 0, 0);
            Box(s, "Gate", Vector3.Zero, trigger: true);
        });
        var mover = LogOf(host, "Mover");
        var gate = LogOf(host, "Gate");

        // Touching from x = −1 (8 steps) to x = +1; then it leaves.
        host.RunUntil(() => host.World.Time.FixedStepCount == 24);
        Assert.Equal(new[] { (8L, "Gate") }, mover.Triggers);
        Assert.Equal(new[] { (8L, "Mover") }, gate.Triggers);

        // Back through: a new contact after the separation.
        host.Scene.Find("Mover")!.GetComponent<FixedMover>()!.StepOffset = new Vector3(-0.25f, 0, 0);
        // By step 24 the mover stands at x = 3, clear of the gate; 24 steps back return it to −3,
        // so the second pass is complete as well.
        host.RunUntil(() => host.World.Time.FixedStepCount == 48);
        Assert.Equal(2, mover.Triggers.Count);
        Assert.Equal(2, gate.Triggers.Count);
        Assert.Equal(32L, gate.Triggers[1].Step); // x = +1 again after 8 steps back
        // One trigger in the pair is enough to make it a trigger notice, even for the solid mover.
        Assert.Empty(mover.Collisions);
    }

    [Fact]
    public void SwitchedOffOrInactiveVolumesDoNotTouchUntilSwitchedOn()
    {
        using var host = Hosts.Create(s =>
        {
            Box(s, "Probe", Vector3.Zero, trigger: true, moving: true);
            // Two ways of being out of play: here only the collider is off, while the next box has
            // its whole object inactive. Both overlap the probe, which carries the body.
            Box(s, "Off", new Vector3(0.5f, 0, 0)).GetComponent<BoxCollider>()!.Enabled = false;
            Box(s, "Hidden", new Vector3(-0.5f, 0, 0)).SetActive(false);
        });
        var probe = LogOf(host, "Probe");
        host.RunFrames(30);
        Assert.Empty(probe.Triggers);

        // Switching a volume on while overlapping counts as starting to touch.
        host.Scene.Find("Off")!.GetComponent<BoxCollider>()!.Enabled = true;
        host.RunFrames(30);
        // A single entry after 30 frames shows that a lasting overlap is not reported again.
        Assert.Equal(new[] { "Off" }, probe.Triggers.ConvertAll(t => t.Other));

        // Off and on again: a new contact.
        var probeCollider = host.Scene.Find("Probe")!.GetComponent<BoxCollider>()!;
        probeCollider.Enabled = false;
        // Frames run while the collider is off, so that the engine can see the pair apart before
        // it touches again.
        host.RunFrames(3);
        probeCollider.Enabled = true;
        host.Scene.Find("Hidden")!.SetActive(true);
        host.RunFrames(3);
        // The first "Off" is from the earlier phase; the other two come from switching the probe
        // back on, in the order the boxes were created.
        Assert.Equal(new[] { "Off", "Off", "Hidden" }, probe.Triggers.ConvertAll(t => t.Other));
    }

    [Fact]
    public void PairsAreReportedOnceAndOnlyWhenSomethingMoves()
    {
        using var host = Hosts.Create(s =>
        {
            // These two overlap by half a unit, but neither has a Rigidbody, so no notice is due.
            Box(s, "StaticA", new Vector3(10, 0, 0), trigger: true);
            Box(s, "StaticB", new Vector3(10.5f, 0, 0));
            Box(s, "BodyA", new Vector3(20, 0, 0), trigger: true, moving: true);
            Box(s, "BodyB", new Vector3(20.5f, 0, 0), moving: true);
            // A volume on a child of a moving body moves with it.
            var rider = s.CreateObject("Rider");
            rider.Transform.LocalPosition = new Vector3(30, 0, 0);
            rider.AddComponent<Rigidbody>();
            // Stands at x = 30 in the world through its parent, half a unit from the wall. The
            // body is on the rider, yet the notices are expected on the object holding the
            // collider.
            Box(s, "Seat", Vector3.Zero, parent: rider.Transform);
            Box(s, "Wall", new Vector3(30.5f, 0, 0));
            // Layers told to ignore each other never touch.
            Box(s, "Ghost", new Vector3(40, 0, 0), trigger: true, moving: true).Layer = 8;
            Box(s, "Ground", new Vector3(40.5f, 0, 0)).Layer = 9;
            // Ghost has a body and overlaps Ground, so this rule alone keeps them silent. It is
            // set before the first step, the step in which BodyA and BodyB are reported.
            s.Physics.IgnoreLayerCollision(8, 9);
        });
        host.RunFrames(30);
        Assert.Empty(LogOf(host, "StaticA").Triggers);
        Assert.Empty(LogOf(host, "StaticB").Collisions);
        // Both have bodies, yet the pair gives one notice per side, not one per body.
        Assert.Equal(new[] { (1L, "BodyB") }, LogOf(host, "BodyA").Triggers);
        Assert.Equal(new[] { (1L, "BodyA") }, LogOf(host, "BodyB").Triggers);
        // Two solid volumes: a collision notice on both sides.
        Assert.Equal(new[] { "Wall" }, LogOf(host, "Seat").Collisions);
        Assert.Equal(new[] { "Seat" }, LogOf(host, "Wall").Collisions);
        Assert.Empty(LogOf(host, "Seat").Triggers);
        Assert.Empty(LogOf(host, "Ghost").Triggers);
        Assert.Empty(LogOf(host, "Ground").Triggers);
    }
}
