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

public class ArenaParkedCopiesTests
{
    private sealed record Frame(int Level, float Score, float Lives, int Bullets, string Pieces);

    // The autopilot plays from level 1 to the end, with a ball put on the player once at level 3 (a lost life
    // sweeps every copy back and deals the level again); every frame notes the counters and each piece in play.
    private static List<Frame> Play(int seed, bool sleepUntilPlaced, Action<ArenaRig>? check = null)
    {
        using var rig = new ArenaRig(autopilot: true, seed: seed, sleepUntilPlaced: sleepUntilPlaced);
        rig.StartLevel(1);
        var levels = rig.Levels;
        var player = rig.Player!;
        var scene = rig.Host.Scene;
        var frames = new List<Frame>();
        var pieces = new System.Text.StringBuilder();
        bool ballPut = false;
        for (int frame = 0; frame < 60 * 400 && !levels.gameFinished && !levels.gameOver; frame++)
        {
            if (!ballPut && levels._currentLevel == 3 && !levels.goodJob)
            {
                foreach (var o in scene.Objects)
                {
                    if (o.Tag != "Ball" || !o.ActiveInHierarchy || o.Transform.Position.Z > 1.5f) continue;
                    o.Transform.Position = player.Transform.Position + new Vector3(0f, 0.8f, 1f);
                    ballPut = true;
                    break;
                }
            }
            rig.Host.Step();
            pieces.Clear();
            foreach (var o in scene.Objects)
            {
                if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
                var body = o.GetComponent<Rigidbody>();
                if (body == null) continue;
                pieces.Append(o.Name).Append(' ').Append(o.Transform.Position).Append(' ').Append(body.Velocity).Append(';');
            }
            frames.Add(new Frame(levels._currentLevel, levels._playerScore + levels._currentScore, player.playerLives, player.bullet, pieces.ToString()));
            if (frame % 97 == 0) check?.Invoke(rig);
        }
        Assert.True(levels.gameFinished, "the game did not end with every level cleared");
        Assert.True(ballPut);
        return frames;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Parked_copies_asleep_leave_every_frame_of_play_unchanged(int seed)
    {
        var stepping = Play(seed, sleepUntilPlaced: false);
        int checks = 0;
        var sleeping = Play(seed, sleepUntilPlaced: true, rig =>
        {
            // A parked ball, drop or harpoon is out of drawing too (as it is out of the step passes).
            foreach (var r in rig.Host.Scene.AwakeMeshRenderers)
                Assert.True(r.SceneObject.ActiveInHierarchy || r.SceneObject.GetComponent<Rigidbody>() == null, $"{r.SceneObject.Name} parked but awake");
            checks++;
        });
        Assert.True(checks > 10);
        Assert.Equal(stepping.Count, sleeping.Count);
        for (int i = 0; i < stepping.Count; i++) Assert.Equal(stepping[i], sleeping[i]);
    }
}
