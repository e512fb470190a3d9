using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// The physics' per-step loops walk only what is switched on. Bodies and volumes switched on and off in every
/// way a step allows (from a step, from a contact, a volume alone, a parent) must move, touch and be cast
/// against exactly as when every loop walks everything (a world made with its savings off).
/// </summary>
public class SwitchedOffPhysicsTests
{
    private sealed class Record
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>Notes every contact of its object; may switch another object on when it is hit.</summary>
    private sealed class Contacts : Component
    {
        public Record Record = null!;
        public SceneObject? WakesOnHit;

        protected override void OnCollisionEnter(Collision c)
        {
            Record.Lines.Add($"{Time.FixedStepCount} {SceneObject.Name} hit {c.SceneObject.Name}");
            if (WakesOnHit is { ActiveSelf: false })
            {
                WakesOnHit.Transform.Position = Transform.Position + new Vector3(0f, 1.5f, 0f);
                WakesOnHit.SetActive(true);
            }
        }

        protected override void OnTriggerEnter(Collider other) =>
            Record.Lines.Add($"{Time.FixedStepCount} {SceneObject.Name} met {other.SceneObject.Name}");
    }

    /// <summary>Switches the balls by a fixed schedule, casts down through the field, and notes where every ball is.</summary>
    private sealed class Stage : Component
    {
        public Record Record = null!;
        public SceneObject[] Balls = [];
        public SceneObject Group = null!;
        public SphereCollider LoneVolume = null!;

        protected override void OnFixedStep()
        {
            long step = Time.FixedStepCount;
            for (int i = 0; i < Balls.Length; i++)
            {
                // Each ball is switched at its own rhythm: off for a while, placed again, switched on.
                if ((step + i * 7) % (40 + i * 3) != 0) continue;
                var ball = Balls[i];
                if (ball.ActiveSelf) ball.SetActive(false);
                else
                {
                    ball.Transform.Position = new Vector3(-6f + i, 5f + (i % 3), 0f);
                    ball.SetActive(true);
                }
            }
            if (step % 55 == 0) Group.SetActive(!Group.ActiveSelf);
            if (step % 23 == 0) LoneVolume.Enabled = !LoneVolume.Enabled;
        }

        protected override void OnFrameStep()
        {
            for (int x = -6; x <= 6; x += 3)
            {
                bool hit = Physics.Linecast(new Vector3(x, 12f, 0f), new Vector3(x, -2f, 0f), out var h);
                Record.Lines.Add(hit ? $"cast {x}: {h.SceneObject.Name} {h.Point}" : $"cast {x}: none");
            }
            foreach (var o in Scene.Objects)
            {
                var body = o.GetComponent<Rigidbody>();
                if (body != null) Record.Lines.Add($"{o.Name} {o.ActiveInHierarchy} {o.Transform.Position} {body.Velocity}");
            }
        }
    }

    private static SceneObject Solid(Scene.Scene s, string name, Vector3 at, Vector3 size)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        o.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(name, 0.8f, 0.2f);
        return o;
    }

    private static SceneObject Ball(Scene.Scene s, string name, Record record, Vector3 at, bool on, Transform? parent = null)
    {
        var ball = s.CreateObject(name, parent);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Material = new PhysicsMaterial(name, 0.9f, 0.1f);
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.MaxSpeed = 14f;
        ball.AddComponent<Contacts>().Record = record;
        body.Velocity = new Vector3(1.5f - (at.X % 3), 0f, 0f);
        ball.SetActive(on);
        return ball;
    }

    private static List<string> Play(bool leaveOutSwitchedOff)
    {
        var record = new Record();
        using var host = new HeadlessHost(scenes => scenes.Register("Test", s =>
        {
            Solid(s, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 4f));
            Solid(s, "WallL", new Vector3(-8.5f, 5f, 0f), new Vector3(1f, 12f, 4f));
            Solid(s, "WallR", new Vector3(8.5f, 5f, 0f), new Vector3(1f, 12f, 4f));
            var balls = new SceneObject[10];
            for (int i = 0; i < balls.Length; i++) balls[i] = Ball(s, "Ball" + i, record, new Vector3(-6f + i * 1.3f, 2f + i % 4, 0f), on: i % 3 != 0);
            // A ball that switches a parked one on when it is hit (from inside the contact notices).
            balls[1].GetComponent<Contacts>()!.WakesOnHit = balls[3];
            // Two balls under a parent that is switched as a whole.
            var group = s.CreateObject("Group");
            Ball(s, "Child0", record, new Vector3(-2f, 7f, 0f), on: true, group.Transform);
            Ball(s, "Child1", record, new Vector3(2f, 8f, 0f), on: true, group.Transform);
            // A still volume switched on and off by itself, and a kinematic sweeper that only meets what is on.
            var lone = s.CreateObject("Lone");
            lone.Transform.Position = new Vector3(0f, 3f, 0f);
            var loneVolume = lone.AddComponent<SphereCollider>();
            var sweeper = s.CreateObject("Sweeper");
            sweeper.Transform.Position = new Vector3(-8f, 1f, 0f);
            var trigger = sweeper.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(0.5f, 2f, 2f);
            trigger.IsTrigger = true;
            sweeper.AddComponent<Rigidbody>();
            sweeper.AddComponent<Contacts>().Record = record;
            sweeper.AddComponent<FixedMover>().StepOffset = new Vector3(0.05f, 0f, 0f);
            var stage = s.CreateObject("Stage").AddComponent<Stage>();
            stage.Record = record;
            stage.Balls = balls;
            stage.Group = group;
            stage.LoneVolume = loneVolume;
        }), new HeadlessOptions { SleepUntilPlaced = leaveOutSwitchedOff });
        host.RunFrames(600);
        return record.Lines;
    }

    [Fact]
    public void Bodies_and_volumes_switched_on_and_off_move_touch_and_are_cast_against_as_when_every_loop_walks_everything()
    {
        var everything = Play(leaveOutSwitchedOff: false);
        var switchedOn = Play(leaveOutSwitchedOff: true);
        Assert.Contains(everything, l => l.Contains(" hit Ball", StringComparison.Ordinal));
        Assert.Contains(everything, l => l.Contains("Sweeper met", StringComparison.Ordinal));
        Assert.Contains(everything, l => l.Contains(": Lone ", StringComparison.Ordinal));
        Assert.Equal(everything.Count, switchedOn.Count);
        for (int i = 0; i < everything.Count; i++) Assert.Equal(everything[i], switchedOn[i]);
    }
}
