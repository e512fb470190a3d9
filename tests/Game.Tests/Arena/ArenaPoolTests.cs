using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

public class ArenaPoolTests
{
    [Fact]
    public void ABallHandedOutAgainMovesAsANewCopyDoes()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        rig.BenchPlayer();
        var scene = rig.Host.Scene;
        var pool = scene.FindComponent<ArenaPool>()!;
        var template = rig.Levels.BallMediumRightTemplate;

        // Used once: it flies, joins the play plane, turns; then it is popped.
        var used = pool.Spawn(template, new Vector3(3f, 3f, 2f), Quaternion.Identity);
        rig.Host.RunSeconds(1f);
        used.GetComponent<BallMovement>()!.xSpeed *= -1f;
        ArenaPool.Release(scene, used);
        Assert.False(used.ActiveSelf);
        rig.Host.Step();

        // Handed out again beside a copy made new, in the same frame: both rise, fall and join the plane alike.
        var again = pool.Spawn(template, new Vector3(3f, 3f, 2f), Quaternion.Identity);
        var fresh = scene.Instantiate(template, new Vector3(6f, 3f, 2f), Quaternion.Identity);
        Assert.Same(used, again);
        Assert.Equal(fresh.Name, again.Name);
        for (int frame = 0; frame < 90; frame++)
        {
            rig.Host.Step();
            var a = again.Transform.Position;
            var f = fresh.Transform.Position;
            Assert.Equal(f.X - 3f, a.X, 4);
            Assert.Equal(f.Y, a.Y);
            Assert.Equal(f.Z, a.Z);
            Assert.Equal(fresh.GetComponent<Rigidbody>()!.Velocity, again.GetComponent<Rigidbody>()!.Velocity);
        }
        Assert.Equal(1f, again.Transform.Position.Z); // joined the play plane
    }

    [Fact]
    public void ACopyTakenOutAgainBeforeItStartedIsNeverStarted()
    {
        // A ball dealt and swept away in the same step (a life lost as a split comes) draws no colour: the
        // random numbers go on as if it had never come.
        using var withSweep = new ArenaRig(seed: 5);
        using var without = new ArenaRig(seed: 5);
        withSweep.StartLevel(1);
        without.StartLevel(1);
        var pool = withSweep.Host.Scene.FindComponent<ArenaPool>()!;
        var ball = pool.Spawn(withSweep.Levels.BallSmallLeftTemplate, new Vector3(5f, 3f, 2f), Quaternion.Identity);
        ArenaPool.Release(withSweep.Host.Scene, ball);
        withSweep.Host.Step();
        without.Host.Step();
        Assert.Equal(without.World.Random.Value, withSweep.World.Random.Value);
        Assert.Equal(Vector3.Zero, ball.GetComponent<Rigidbody>()!.Velocity);
    }
}
