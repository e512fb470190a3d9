/*
 * Runs the registered runner scene headless, with collectibles, power-ups and obstacles working
 * together. Runner builds the host on a given store, picks the run and power-up controllers off
 * the Player object and takes one step; a test then calls launchGame and lets frames pass without
 * steering. Levels must be in the store before the power-up is collected, and coins are checked in
 * both the run's count and the stored total.
 */
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Elements;

/// <summary>Collectibles and power-ups in the whole runner scene.</summary>
public class RunnerSceneTests
{
    /// <summary>
    /// Owns the host and disposes of it, so a test needs just one using. Handler exceptions are
    /// contained, which is why a test that cares about them has to search the log.
    /// </summary>
    private sealed class Runner : IDisposable
    {
        public Runner(PreferencesStore prefs)
        {
            Host = new HeadlessHost(scenes => GameScenes.Register(scenes, new RunnerSceneSettings()),
                new HeadlessOptions { Prefs = prefs, ContainHandlerExceptions = true });
            var player = Host.Scene.Find("Player")!;
            Run = player.GetComponent<InGameScriptCS>()!;
            Powerups = player.GetComponent<PowerupsMainControllerCS>()!;
            // One step lets the scene settle before a test reads the store or launches the run.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public InGameScriptCS Run { get; }
        public PowerupsMainControllerCS Powerups { get; }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_scene_has_the_pools_and_the_costume()
    {
        using var r = new Runner(new PreferencesStore());
        var placer = r.Host.Scene.Find("Player")!.GetComponent<ElementsGeneratorCS>()!;
        Assert.True(placer.iObstacleCount > 0);
        Assert.Equal(2, placer.iPowerupCount);
        // Currency is the last entry however many obstacle kinds come before it, so it is found
        // from the end.
        Assert.Equal(ElementsGeneratorCS.ElementType.Currency, placer.elements[^1].elementType);
        Assert.NotNull(r.Host.Scene.Find("PFHandlesGroup"));
        var bear = r.Host.Scene.Find("Player/PlayerRotation/PlayerMesh/bearboy")!;
        Assert.False(bear.ActiveSelf);
        Assert.DoesNotContain(r.Host.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void After_a_run_the_stored_total_holds_the_coins_picked_up()
    {
        var prefs = new PreferencesStore();
        using var r = new Runner(prefs);
        // A new store holds 1000 after start-up, the base for the sum at the end of this test.
        Assert.Equal(1000, prefs.GetInt("totalcoin", -1));
        r.Run.launchGame();
        // Straight down the middle until an obstacle ends the run.
        Assert.True(r.Host.RunUntil(() => r.Run.isEnergyZero(), 60 * 120));
        // Leaves time after the death for the total to settle before the two counts are compared.
        r.Host.RunSeconds(4f);
        int coins = r.Powerups.getCurrencyUnits();
        Assert.True(coins > 0, "the centre line had coins before the first obstacle");
        Assert.Equal(1000 + coins, prefs.GetInt("totalcoin", -1));
    }

    [Fact]
    public void With_the_ghost_the_runner_goes_through_obstacles_in_a_bear_suit()
    {
        // Without it, the same track ends the run on an obstacle early on.
        using (var plain = new Runner(new PreferencesStore()))
        {
            plain.Run.launchGame();
            // This limit of 11 s gives the ghost check its meaning: the same track kills an
            // unprotected runner before the 12 s at which the ghost runner is inspected.
            Assert.True(plain.Host.RunUntil(() => plain.Run.isEnergyZero(), 60 * 11));
        }

        var prefs = new PreferencesStore();
        prefs.SetInt("powerlevelof1", 3);
        using var r = new Runner(prefs);
        r.Run.launchGame();
        r.Host.RunFrames(2);
        // Level 3 gives 15 s, so the ghost still runs at the 12 s check and has ended after the
        // further 3.5 s.
        r.Powerups.collectedPowerup((int)PowerupsMainControllerCS.PowerUps.Ghost);
        var scene = r.Host.Scene;
        var boyBody = scene.Find("Player/PlayerRotation/PlayerMesh/boy/boywith")!.GetComponent<MeshRenderer>()!;
        var bear = scene.Find("Player/PlayerRotation/PlayerMesh/bearboy")!;

        r.Host.RunSeconds(12f);
        Assert.False(r.Run.isEnergyZero());
        Assert.False(boyBody.Enabled);
        Assert.True(bear.ActiveSelf);
        // The suit takes the runner's pose joint by joint.
        var boyLeg = scene.Find("Player/PlayerRotation/PlayerMesh/boy/boywith/LegL")!.Transform;
        var bearLeg = scene.Find("Player/PlayerRotation/PlayerMesh/bearboy/bearbody/LegL")!.Transform;
        r.Host.Step();
        // For unit quaternions a dot product near 1 means nearly the same rotation; 0.99 allows
        // about 16 degrees between the two legs.
        Assert.True(System.Numerics.Quaternion.Dot(boyLeg.LocalRotation, bearLeg.LocalRotation) > 0.99f);

        r.Host.RunSeconds(3.5f);
        Assert.False(r.Powerups.isPowerupActive());
        Assert.True(boyBody.Enabled);
        Assert.False(bear.ActiveSelf);
    }
}
