using System.Collections;
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Bench;

/// <summary>How much the steady engine scene holds.</summary>
public sealed class EngineLoadSize
{
    /// <summary>Behaviour components that step (collider components come on top).</summary>
    public int Components { get; init; } = 1000;

    /// <summary>Collision volumes, of which <see cref="MovingBodies"/> move with a rigid body.</summary>
    public int Colliders { get; init; } = 500;

    public int MovingBodies { get; init; } = 6;

    public static readonly EngineLoadSize Full = new();
}

/// <summary>
/// A steady scene that exercises what the game leans on every frame: fixed, frame and GUI steps, routines
/// yielding cached waits, repeated calls, kinematic bodies moving through triggers and past solid boxes,
/// ground probes by line cast, a clip player, an animator, a looping sound and a text label.
/// </summary>
public static class EngineLoad
{
    public const int GroundLayer = 9;
    public const int GroundMask = 1 << GroundLayer;

    /// <summary>Counters shared by the load's components, to show the work really happens.</summary>
    public sealed class Stats
    {
        public long Triggers, Collisions, ProbeHits, RoutineResumes, Invokes, Steps, Transitions;
    }

    public static Stats Build(Scene scene, EngineLoadSize size)
    {
        var stats = new Stats();
        int budget = size.Components;
        int colliders = size.Colliders;

        // Ground: a few mesh strips on layer 9 with a gentle slope, like a patch's road.
        int groundStrips = Math.Min(10, colliders / 10);
        var strip = GroundStrip();
        for (int i = 0; i < groundStrips; i++)
        {
            var g = scene.CreateObject("Ground" + i);
            g.Layer = GroundLayer;
            g.Transform.LocalPosition = new Vector3(i * 100f, 0, 0);
            g.AddComponent<MeshCollider>().Mesh = strip;
        }
        colliders -= groundStrips;

        // Moving bodies patrolling through the row of props; each probes the ground like the runner.
        var movers = Math.Min(size.MovingBodies, colliders);
        for (int i = 0; i < movers; i++)
        {
            var m = scene.CreateObject("Mover" + i);
            m.Transform.LocalPosition = new Vector3(i * 150f, 2, (i % 3 - 1) * 4f);
            m.AddComponent<Rigidbody>();
            m.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 2);
            var patrol = m.AddComponent<Patrol>();
            patrol.Stats = stats;
            patrol.Speed = 40f + i * 7f;
            patrol.MinX = 0;
            patrol.MaxX = groundStrips * 100f;
            budget -= 2;
        }
        colliders -= movers;

        // Static props along the track: pickups (triggers, a third of them spinning) and solid obstacles.
        var props = scene.CreateObject("Props");
        for (int i = 0; i < colliders; i++)
        {
            var p = scene.CreateObject("Prop" + i, props);
            p.Transform.LocalPosition = new Vector3(i * (groundStrips * 100f / Math.Max(1, colliders)), 2, (i % 3 - 1) * 4f);
            if (i % 4 == 0)
            {
                p.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 2);
            }
            else
            {
                p.AddComponent<SphereCollider>().IsTrigger = true;
                if (i % 3 == 0 && budget > 0)
                {
                    p.AddComponent<Spin>();
                    budget--;
                }
            }
            var hit = p.AddComponent<HitCounter>();
            hit.Stats = stats;
            budget--;
        }

        // Animation, sound and text, one of each kind the runner uses.
        if (budget >= 5)
        {
            var model = scene.CreateObject("Model");
            var arm = scene.CreateObject("Arm", model);
            arm.Transform.LocalPosition = Vector3.One;
            var clips = model.AddComponent<ClipPlayer>();
            clips.AddClip(Swing("run", 0.6f));
            clips.AddClip(Swing("jump", 0.4f));
            clips.Play("run");
            var prisoner = scene.CreateObject("Prisoner");
            scene.CreateObject("Arm", prisoner);
            prisoner.AddComponent<Animator>().Controller = Controller();
            var sound = scene.CreateObject("Music").AddComponent<AudioSource>();
            sound.Clip = new AudioClip("loop", new float[4410], 44100);
            sound.Loop = true;
            sound.Play();
            var label = scene.CreateObject("Score").AddComponent<TextLabel>();
            label.Text = "0";
            var moves = model.AddComponent<MoveDirector>();
            moves.Stats = stats;
            moves.Clips = clips;
            moves.Animator = prisoner.GetComponent<Animator>()!;
            budget -= 5;
        }

        // Routines and repeated calls.
        var timers = scene.CreateObject("Timers");
        for (int i = 0; i < 100 && budget > 0; i++, budget--)
            timers.AddComponent<Waiter>().Stats = stats;
        for (int i = 0; i < 20 && budget > 0; i++, budget--)
            timers.AddComponent<Repeater>().Stats = stats;

        // The rest: plain stepping behaviour, a few with a GUI pass.
        var crowd = scene.CreateObject("Crowd");
        for (int i = 0; budget > 0; i++, budget--)
        {
            if (i % 20 == 0) crowd.AddComponent<GuiCounter>().Stats = stats;
            else crowd.AddComponent<StepCounter>().Stats = stats;
        }
        return stats;
    }

    private static Mesh GroundStrip()
    {
        // 100 units long, 20 wide, rising 2 units, in 10 sections.
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 10; i++)
        {
            float x = i * 10f, y = i * 0.2f;
            verts.Add(new Vector3(x, y, -10));
            verts.Add(new Vector3(x, y, 10));
        }
        for (int i = 0; i < 10; i++)
        {
            int a = i * 2;
            idx.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        return new Mesh("GroundStrip", verts.ToArray(), idx.ToArray());
    }

    private static AnimationClip Swing(string name, float length)
    {
        var clip = new AnimationClip(name, length);
        clip.Track("Arm", AnimatedProperty.Rotation).Key(0, 0, 0, -30).Key(length / 2, 0, 0, 30).Key(length, 0, 0, -30);
        clip.Track("Arm", AnimatedProperty.Position).Key(0, 1, 1, 1).Key(length, 1, 1.2f, 1);
        return clip;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController { DefaultState = "Run" };
        c.States.Add(new AnimatorState("Run", Swing("run", 0.6f)));
        c.States.Add(new AnimatorState("Slide", Swing("slide", 0.5f)));
        c.Parameters.Add("DuckAnim");
        c.Transitions.Add(new AnimatorTransition { From = "Run", To = "Slide", Conditions = new[] { ("DuckAnim", true) }, Duration = 0.1f });
        c.Transitions.Add(new AnimatorTransition { From = "Slide", To = "Run", ExitTime = 0.9f, Duration = 0.2f });
        return c;
    }

    /// <summary>Drives a kinematic body back and forth along x in fixed steps and probes the ground under it.</summary>
    private sealed class Patrol : Component
    {
        public Stats Stats = null!;
        public float Speed, MinX, MaxX;
        private float _dir = 1f;

        protected override void OnFixedStep()
        {
            var p = Transform.Position;
            p.X += _dir * Speed * Time.DeltaTime;
            if (p.X > MaxX) { p.X = MaxX; _dir = -1f; }
            if (p.X < MinX) { p.X = MinX; _dir = 1f; }
            if (Physics.Linecast(p + new Vector3(0, 5, 0), p - new Vector3(0, 20, 0), out RayHit hit, GroundMask))
            {
                Stats.ProbeHits++;
                p.Y = hit.Point.Y + 2f;
            }
            // A second probe five units to the side, like the pit check.
            if (Physics.Linecast(p + new Vector3(0, 5, 5), p + new Vector3(0, -20, 5), GroundMask)) Stats.ProbeHits++;
            Transform.Position = p;
            Transform.Up = Vector3.UnitY;
        }

        protected override void OnTriggerEnter(Collider other) => Stats.Triggers++;

        protected override void OnCollisionEnter(Collision collision) => Stats.Collisions++;
    }

    /// <summary>Ducks and jumps now and then, the way the runner's input does: animator transitions and cross-fades.</summary>
    private sealed class MoveDirector : Component
    {
        public Stats Stats = null!;
        public ClipPlayer Clips = null!;
        public Animator Animator = null!;

        protected override void OnFrameStep()
        {
            long f = Time.FrameCount;
            if (f % 90 == 0) Animator.SetBool("DuckAnim", true);
            if (Animator.IsTransition(0, "Base.Slide -> Base.Run") && Animator.GetBool("DuckAnim"))
            {
                Animator.SetBool("DuckAnim", false);
                Stats.Transitions++;
            }
            if (f % 45 == 0) Clips.CrossFade(f % 90 == 0 ? "jump" : "run", 0.1f);
        }
    }

    private sealed class HitCounter : Component
    {
        public Stats Stats = null!;

        protected override void OnTriggerEnter(Collider other) => Stats.Triggers++;
    }

    /// <summary>A spinning pickup: it turns every fixed step, so its volume moves without a rigid body.</summary>
    private sealed class Spin : Component
    {
        protected override void OnFixedStep() => Transform.Rotate(new Vector3(0, 180f * Time.DeltaTime, 0));
    }

    private sealed class StepCounter : Component
    {
        public Stats Stats = null!;

        protected override void OnFixedStep() => Stats.Steps++;
        protected override void OnFrameStep() => Stats.Steps++;
    }

    private sealed class GuiCounter : Component
    {
        public Stats Stats = null!;

        protected override void OnFrameStep() => Stats.Steps++;
        protected override void OnGui() => Stats.Steps++;
    }

    /// <summary>Routines yielding every kind of cached wait.</summary>
    private sealed class Waiter : Component
    {
        public Stats Stats = null!;
        private readonly Wait.SecondsWait _quarter = new(0.25f);

        protected override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryFixedStep());
            StartRoutine(EveryQuarter());
            StartRoutine(AtEndOfFrame());
        }

        private IEnumerator EveryFrame()
        {
            while (true) { Stats.RoutineResumes++; yield return null; }
        }

        private IEnumerator EveryFixedStep()
        {
            while (true) { Stats.RoutineResumes++; yield return Wait.NextFixedStep; }
        }

        private IEnumerator EveryQuarter()
        {
            while (true) { Stats.RoutineResumes++; yield return _quarter; }
        }

        private IEnumerator AtEndOfFrame()
        {
            while (true) { Stats.RoutineResumes++; yield return Wait.EndOfFrame; }
        }
    }

    private sealed class Repeater : Component
    {
        public Stats Stats = null!;

        protected override void OnStart() => InvokeRepeating(nameof(Tick), 0.05f, 0.1f);

        private void Tick() => Stats.Invokes++;
    }
}
