using System.Numerics;
using Trailblaze.Engine.Input;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>
/// Runs on its own, after the tests that run side by side: while other tests' threads allocate, a thread's own
/// allocation count is not exact (a few KB, under one allocation buffer, show up at a random frame of play).
/// </summary>
[CollectionDefinition(nameof(ArenaAllocationTests), DisableParallelization = true)]
public sealed class ArenaAllocationCollection;

[Collection(nameof(ArenaAllocationTests))]
public class ArenaAllocationTests
{
    [Fact]
    public void SteadyPlayAllocatesNothingPerFrame()
    {
        // Balls bouncing off floor and walls, the player walking, the counters and the timer bar drawn every frame;
        // the balls pass the player, so nothing is created or destroyed.
        using var rig = new ArenaRig();
        rig.StartLevel(3);
        rig.World.Scene!.Physics.IgnoreLayerCollision(8, 12);
        var player = rig.Player!;
        rig.Host.Input.KeyDown(Key.D);
        rig.Host.RunFrames(600);
        rig.Host.Input.KeyUp(Key.D);
        rig.Host.Input.KeyDown(Key.A);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.RunFrames(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3f, player.playerLives);
        Assert.True(player.Transform.Position.X < 1f, "the player walked");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void FiringHarpoonsAgainAllocatesNothing()
    {
        // The harpoons pass the balls by, so only firing, flying, coming back at the ceiling and the harpoon
        // counter going down and up are measured.
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        rig.World.Scene!.Physics.IgnoreLayerCollision(8, 12);
        foreach (int ballLayer in new[] { 8, 9, 10 }) rig.World.Scene.Physics.IgnoreLayerCollision(ballLayer, 14);
        var player = rig.Player!;
        player.bullet = 2;
        void Volley()
        {
            for (int shot = 0; shot < 2; shot++)
            {
                rig.Host.Input.KeyTap(Key.Space);
                rig.Host.RunFrames(20);
            }
            rig.Host.RunFrames(300);
        }
        Volley(); // the first shots start the harpoons
        int copies = rig.Host.Scene.Objects.Count(o => o.Name == "Bullet(Clone)");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Volley();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, player.bullet);
        Assert.Equal(copies, rig.Host.Scene.Objects.Count(o => o.Name == "Bullet(Clone)")); // fired again, none made
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void PlayingThroughTheLevelsWithPopsDropsAndALostLifeAllocatesNothing()
    {
        // The autopilot pops balls (each split hands out two, one pop in five a drop it may catch) and clears
        // levels (each deal hands out more); once a ball is put on the player, which takes every ball and drop
        // out of play and deals the level again. Everything comes from the copies made with the scene.
        using var rig = new ArenaRig(autopilot: true, seed: 2);
        rig.StartLevel(1);
        var levels = rig.Levels;
        var player = rig.Player!;
        var scene = rig.Host.Scene;
        rig.Host.RunFrames(300); // the first harpoon fired, the first pops
        float scoreBefore = levels._playerScore + levels._currentScore;
        bool ballPut = false;
        int frames = 0, deaths = 0, lastLives = (int)player.playerLives;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (!levels.gameFinished && !levels.gameOver && frames++ < 60 * 400)
        {
            if (!ballPut && levels._currentLevel == 3 && !levels.goodJob)
            {
                var objects = scene.Objects;
                for (int i = 0; i < objects.Count && !ballPut; i++)
                {
                    var o = objects[i];
                    if (o.Tag != "Ball" || !o.ActiveInHierarchy || o.Transform.Position.Z > 1.5f) continue;
                    o.Transform.Position = player.Transform.Position + new Vector3(0f, 0.8f, 1f);
                    ballPut = true;
                }
            }
            rig.Host.Step();
            if ((int)player.playerLives < lastLives) deaths++;
            lastLives = (int)player.playerLives;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(levels.gameFinished, "the game did not end with every level cleared");
        Assert.True(deaths >= 1, "no life was lost");
        Assert.True(levels._playerScore > scoreBefore);
        Assert.Equal(0, bytes);
    }
}
