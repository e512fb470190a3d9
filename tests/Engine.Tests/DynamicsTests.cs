/*
 * Runs the physics of a headless scene and compares the outcome with hand-worked figures for
 * bounces, forces, layer filtering, time scale, character controllers and 2D bodies. Each test
 * builds its scene in a callback, mostly from Floor and Ball, then runs simulated seconds and
 * reads positions, velocities or a HitLog. HitLog is the shared recorder: the engine's callbacks
 * fill its lists while the host runs. The expected numbers rest on a fixed step of 0.02 s and
 * gravity of about 9.81.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class DynamicsTests
{
    private sealed class HitLog : Component
    {
        public readonly List<(string Name, int Layer)> Hits = new();
        public readonly List<(string Name, int Layer)> Touches = new();
        /// <summary>
        /// Stays at MinValue until the first hit, so the height the ball was dropped from never
        /// counts as a bounce. A test may set it back to MinValue to measure later bounces only.
        /// </summary>
        public float HighestAfterFirstBounce = float.MinValue;
        public bool Destroys;

        protected override void OnCollisionEnter(Collision c)
        {
            Hits.Add((c.SceneObject.Name, c.Layer));
            // Destroys its own object from inside the collision callback, while the physics step
            // is still handing out reports.
            if (Destroys) Scene.Destroy(SceneObject);
        }

        protected override void OnControllerColliderHit(ControllerColliderHit hit) => Touches.Add((hit.SceneObject.Name, hit.Layer));

        protected override void OnFrameStep()
        {
            if (Hits.Count > 0) HighestAfterFirstBounce = MathF.Max(HighestAfterFirstBounce, Transform.Position.Y);
        }
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top face lies at y = 0 and a resting ball's
    /// centre at about 0.5.
    /// </summary>
    private static SceneObject Floor(Scene.Scene s, int layer = 0, float bounciness = 0f)
    {
        var floor = s.CreateObject("Floor");
        floor.Layer = layer;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        box.Material = new PhysicsMaterial("floor", bounciness, 0.5f);
        return floor;
    }

    /// <summary>
    /// A maxSpeed of 0 means no cap. Bodies are made non-kinematic here so that gravity and forces
    /// move them, and each ball carries a HitLog for the tests to read.
    /// </summary>
    private static SceneObject Ball(Scene.Scene s, string name, Vector3 at, float bounciness, int layer = 0, float maxSpeed = 0f, float mass = 1f)
    {
        var ball = s.CreateObject(name);
        ball.Layer = layer;
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Material = new PhysicsMaterial("ball", bounciness, 0f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.MaxSpeed = maxSpeed;
        rb.Mass = mass;
        ball.AddComponent<HitLog>();
        return ball;
    }

    private static HeadlessHost Host(Action<Scene.Scene> build) => Hosts.Create(build);

    [Theory]
    [InlineData(1f, 0f, 4f)]      // elastic: back up to where it fell from
    [InlineData(0.5f, 0f, 1.0f)]  // half the speed: a quarter of the height
    [InlineData(1.3f, 8f, 3.26f)] // springier than elastic, held by its top speed: settles at v²/2g
    public void ABallBouncesOnTheFloorToTheHeightItsSurfaceAndTopSpeedGive(float bounciness, float maxSpeed, float expectedApex)
    {
        using var host = Host(s =>
        {
            Floor(s);
            Ball(s, "Ball", new Vector3(0, 4.5f, 0), bounciness, maxSpeed: maxSpeed);
        });
        var log = host.Scene.Find("Ball")!.GetComponent<HitLog>()!;
        // Falling 4 units takes about 0.9 s, so 1.2 s is past the first impact. The elastic ball
        // peaks near 1.8 s, inside the 1.4 s that follow.
        host.RunSeconds(maxSpeed > 0 ? 6f : 1.2f);
        // The capped ball gets 6 s to settle, then its record is cleared so the higher drop point
        // and early bounces don't count. At 8 units/s one bounce lasts about 1.6 s, so 3 s must
        // contain an apex, at 64 / 19.62 = 3.26.
        if (maxSpeed > 0) { log.HighestAfterFirstBounce = float.MinValue; host.RunSeconds(3f); }
        else host.RunSeconds(1.4f);
        Assert.Contains(("Floor", 0), log.Hits);
        // Apex of the ball's centre above its resting height (radius 0.5 on a floor at 0).
        Assert.InRange(log.HighestAfterFirstBounce - 0.5f, expectedApex - 0.25f, expectedApex + 0.25f);
    }

    [Fact]
    public void ADeadBallComesToRestOnTheFloorAndIsReportedOnce()
    {
        using var host = Host(s => { Floor(s); Ball(s, "Ball", new Vector3(0, 2f, 0), 0f); });
        var ball = host.Scene.Find("Ball")!;
        host.RunSeconds(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.51f);
        // One entry after 3 s shows that lasting contact is not reported again as a new collision.
        Assert.Single(ball.GetComponent<HitLog>()!.Hits);
    }

    [Fact]
    public void AOneTimeForceChangesTheSpeedByForceOverMassForOneStep()
    {
        using var host = Host(s => Ball(s, "Ball", new Vector3(0, 10, 0), 0f, mass: 2f).GetComponent<Rigidbody>()!.UseGravity = false);
        var rb = host.Scene.Find("Ball")!.GetComponent<Rigidbody>()!;
        // No mode is given, so the force acts over one fixed step. If it lingered, the 25 steps in
        // 0.5 s would build up far more than 2.
        rb.AddForce(new Vector3(0, 200, 0));
        host.RunSeconds(0.5f);
        Assert.Equal(2f, rb.Velocity.Y, 3); // 200 / 2 × 0.02
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        host.RunSeconds(0.1f);
        // An impulse is divided by mass but not multiplied by the step time: 3 / 2 = 1.5.
        Assert.Equal(1.5f, rb.Velocity.X, 3);
    }

    [Fact]
    public void SwitchedOffLayerPairsNeitherCollideNorReport()
    {
        using var host = Host(s =>
        {
            Floor(s, layer: 9);
            s.Physics.IgnoreLayerCollision(9, 13);
            Ball(s, "Ghost", new Vector3(-2, 1, 0), 0f, layer: 13);
            Ball(s, "Solid", new Vector3(2, 1, 0), 0f, layer: 8);
        });
        host.RunSeconds(1.5f);
        var ghost = host.Scene.Find("Ghost")!;
        var solid = host.Scene.Find("Solid")!;
        // Free fall for 1.5 s covers about 11 units, so a ghost that passes through the floor is
        // far below -2 by now.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Empty(ghost.GetComponent<HitLog>()!.Hits);
        Assert.Equal(new[] { ("Floor", 9) }, solid.GetComponent<HitLog>()!.Hits);
    }

    [Fact]
    public void ZeroTimeScaleFreezesFallingBodies()
    {
        using var host = Host(s => Ball(s, "Ball", new Vector3(0, 10, 0), 0f));
        var ball = host.Scene.Find("Ball")!;
        host.RunSeconds(0.5f);
        host.World.Time.TimeScale = 0f;
        var at = ball.Transform.Position;
        host.RunSeconds(2f);
        // Exact equality is intended: at time scale 0 not even a rounding-sized move is allowed.
        Assert.Equal(at, ball.Transform.Position);
        host.World.Time.TimeScale = 1f;
        // Running on at normal scale shows the body was only paused and falls again.
        host.RunSeconds(0.2f);
        Assert.True(ball.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void TwoBallsHittingOneTargetInOneStepReportOnlyTheFirstIfItGoesAway()
    {
        // The target destroys itself on its first notice; the second ball of the same step hears nothing of it.
        using var host = Host(s =>
        {
            var target = s.CreateObject("Target");
            target.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
            target.AddComponent<HitLog>().Destroys = true;
            // Both balls start 0.2 above the target's top (1.2 - 0.5 against 0.5) without gravity.
            // With equal speeds they arrive in the same fixed step, which the test depends on.
            Ball(s, "A", new Vector3(-1, 1.2f, 0), 0f).GetComponent<Rigidbody>()!.UseGravity = false;
            Ball(s, "B", new Vector3(1, 1.2f, 0), 0f).GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var a = host.Scene.Find("A")!.GetComponent<HitLog>()!;
        var b = host.Scene.Find("B")!.GetComponent<HitLog>()!;
        foreach (var n in new[] { "A", "B" }) host.Scene.Find(n)!.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -3, 0);
        host.RunSeconds(0.5f);
        // The sum leaves open which ball is handled first; only one of them may be told.
        Assert.Equal(1, a.Hits.Count + b.Hits.Count);
        Assert.Null(host.Scene.Find("Target"));
    }

    [Fact]
    public void ACharacterControllerStopsAtWallsSkipsSwitchedOffLayersAndReportsWhatItTouched()
    {
        using var host = Host(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Layer = 11;
            wall.Transform.Position = new Vector3(3, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
            var ghost = s.CreateObject("Ghost");
            ghost.Layer = 14;
            ghost.Transform.Position = new Vector3(1, 0, 0);
            ghost.AddComponent<BoxCollider>();
            // The ghost box stands at x = 1, right in the walker's path, so the walker reaches the
            // wall only if this pair is ignored.
            s.Physics.IgnoreLayerCollision(12, 14);
            var walker = s.CreateObject("Walker");
            walker.Layer = 12;
            walker.AddComponent<CharacterController>().Size = new Vector3(1, 2, 1);
            walker.AddComponent<HitLog>();
        });
        var walker = host.Scene.Find("Walker")!;
        var cc = walker.GetComponent<CharacterController>()!;
        // Asks for 4 units in all, twice what the wall allows, so the later moves push against it.
        // Move is called directly, without running any host frames.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0.1f, 0, 0));
        Assert.InRange(walker.Transform.Position.X, 1.95f, 2.021f); // wall face at 2.5, half width 0.5, within the skin
        var touches = walker.GetComponent<HitLog>()!.Touches;
        Assert.Contains(("Wall", 11), touches);
        Assert.DoesNotContain(touches, t => t.Name == "Ghost");
        // Masked because Move may return other flags besides Sides.
        Assert.Equal(CollisionFlags.Sides, cc.Move(new Vector3(0.5f, 0, 0)) & CollisionFlags.Sides);
    }

    [Fact]
    public void ABallRunningIntoAStandingControllerIsReportedWithItsLayer()
    {
        using var host = Host(s =>
        {
            var walker = s.CreateObject("Player");
            walker.Layer = 12;
            walker.AddComponent<CharacterController>().Size = new Vector3(1, 2, 1);
            Ball(s, "Ball", new Vector3(0, 4, 0), 0.8f, layer: 8);
        });
        // The ball's underside falls 2.5 units to the controller's top at y = 1 in about 0.7 s.
        // The controller never calls Move, so the report comes from the ball's side alone.
        host.RunSeconds(1.5f);
        Assert.Contains(("Player", 12), host.Scene.Find("Ball")!.GetComponent<HitLog>()!.Hits);
    }

    [Fact]
    public void A2DBodyMovesAtItsSetVelocity()
    {
        using var host = Host(s => s.CreateObject("Boat").AddComponent<Rigidbody2D>().GravityScale = 0f);
        var boat = host.Scene.Find("Boat")!;
        boat.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3, 0);
        host.RunSeconds(1f);
        // The margin of 0.1 is wider than one fixed step's travel, 3 × 0.02 = 0.06.
        Assert.InRange(boat.Transform.Position.X, 2.9f, 3.1f);
        Assert.Equal(0f, boat.Transform.Position.Y);
    }
}
