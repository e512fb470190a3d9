/*
 * Measures how long power-ups last and what they change while they run. Each test takes a scene
 * without the track generator, unpauses it, stores levels under powerlevelof0 (magnet) or
 * powerlevelof1 (ghost), and calls collectedPowerup directly. The level has to be stored before
 * collecting, because it fixes the duration at five seconds per level. The tests then advance the
 * host and read the controller, the probes, the costume or the meter.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using static Trailblaze.Game.Progression.PowerupsMainControllerCS;

namespace Trailblaze.Game.Tests.Elements;

public class PowerupTimingTests
{
    /// <summary>
    /// The generator is left out so that no track elements disturb the timing, and the scene is
    /// unpaused because power-up time stands still during a pause.
    /// </summary>
    private static ElementsScene RunningScene(PreferencesStore? prefs = null)
    {
        var s = new ElementsScene(new ElementsSceneSetup { WithGenerator = false }, prefs);
        s.Unpause();
        return s;
    }

    /// <summary>Runs until the power-up ends; returns the game seconds since it was collected.</summary>
    private static float SecondsUntilOff(ElementsScene s, PowerUps p, float collectedAt, float limit = 60f)
    {
        // The limit is turned into frames at 60 per second, so the default of 60 s allows 3600
        // frames before the test fails.
        Assert.True(s.Host.RunUntil(() => !s.Powerups.isPowerupActive(p), (int)(limit * 60)));
        return s.Host.World.Time.Now - collectedAt;
    }

    [Theory]
    [InlineData(2, 0f, 10f)]
    [InlineData(2, 3f, 13f)] // paused time does not count
    [InlineData(1, 0f, 5f)]
    public void A_power_up_lasts_five_seconds_per_stored_level_of_unpaused_play(int level, float pause, float expected)
    {
        using var s = RunningScene();
        s.Host.Prefs.SetInt("powerlevelof0", level);
        s.Powerups.collectedPowerup((int)PowerUps.Magnetism);
        // Taken from the game clock, which goes on during bGamePaused. That is why the pause shows
        // up in the expected total: 2 s of play, 3 s paused and 8 s more of play make 13 s for
        // level 2.
        float t0 = s.Host.World.Time.Now;
        if (pause > 0f)
        {
            s.Host.RunSeconds(2f);
            s.Run.bGamePaused = true;
            s.Host.RunSeconds(pause);
            Assert.True(s.Powerups.isPowerupActive(PowerUps.Magnetism));
            s.Run.bGamePaused = false;
        }
        Assert.InRange(SecondsUntilOff(s, PowerUps.Magnetism, t0), expected - 0.05f, expected + 0.05f);
        Assert.Equal(200f, s.Powerups.getMagnetismRadius());
    }

    [Fact]
    public void A_missing_level_reads_as_zero_and_ends_the_power_up_at_once()
    {
        using var s = RunningScene();
        s.Powerups.collectedPowerup((int)PowerUps.Ghost);
        // Even with no time to run, the power-up is active right after collecting; it takes a
        // later frame to end it.
        Assert.True(s.Powerups.isPowerupActive(PowerUps.Ghost));
        s.Host.RunFrames(3);
        Assert.False(s.Powerups.isPowerupActive(PowerUps.Ghost));
        Assert.False(s.Host.Prefs.HasKey("powerlevelof1"), "reading the level does not create it");
        Assert.Equal(0f, s.Powerups.iBarLength); // not an endless bar from a zero duration
    }

    [Fact]
    public void Collecting_again_restarts_the_time_and_upgrading_does_not_stretch_a_running_one()
    {
        using var s = RunningScene();
        s.Host.Prefs.SetInt("powerlevelof1", 1);
        s.Powerups.collectedPowerup((int)PowerUps.Ghost);
        s.Host.RunSeconds(3f);
        s.Powerups.upgradePowerup(PowerUps.Ghost);
        s.Powerups.collectedPowerup((int)PowerUps.Ghost);
        // Timing starts at the second pickup. Five seconds from here means that the 3 s already
        // used were dropped and that the upgrade did not lengthen the run to 10 s.
        float t1 = s.Host.World.Time.Now;
        Assert.InRange(SecondsUntilOff(s, PowerUps.Ghost, t1), 4.95f, 5.05f);
    }

    [Fact]
    public void The_ghost_switches_the_probes_off_and_swaps_the_costume_while_it_runs()
    {
        using var s = RunningScene();
        s.Host.Prefs.SetInt("powerlevelof1", 1);
        var front = s.Scene.Find("PlayerFrontCollider")!.GetComponent<BoxCollider>()!;
        var sides = s.Scene.Find("PlayerSidesCollider")!.GetComponent<BoxCollider>()!;
        var skin = s.Scene.Find("Player/PlayerRotation/PlayerMesh/boy/boywith")!.GetComponent<MeshRenderer>()!;
        var arm = s.Scene.Find("Player/PlayerRotation/PlayerMesh/boy/boywith/ArmL")!.GetComponent<MeshRenderer>()!;
        var bear = s.Scene.Find("Player/PlayerRotation/PlayerMesh/bearboy")!;
        Assert.False(bear.ActiveSelf);

        s.Powerups.collectedPowerup((int)PowerUps.Ghost);
        s.Host.RunSeconds(1f);
        Assert.False(front.Enabled);
        Assert.False(sides.Enabled);
        Assert.False(skin.Enabled);
        Assert.False(arm.Enabled, "the whole figure goes, not only its body");
        Assert.True(bear.ActiveSelf);

        // With the second already run this makes 5.2 s, just past the 5 s of level 1.
        s.Host.RunSeconds(4.2f);
        Assert.False(s.Powerups.isPowerupActive());
        Assert.True(front.Enabled);
        Assert.True(sides.Enabled);
        Assert.True(skin.Enabled);
        Assert.True(arm.Enabled);
        Assert.False(bear.ActiveSelf);
    }

    [Fact]
    public void The_meter_shows_the_time_left_and_stays_while_any_power_up_runs()
    {
        using var s = RunningScene();
        s.Host.Prefs.SetInt("powerlevelof0", 1);
        s.Host.Prefs.SetInt("powerlevelof1", 4);
        var meter = s.Scene.Find("HUDMainGroup/HUDPUMeter")!.Transform;
        var bar = s.Scene.Find("HUDMainGroup/HUDPUMeter/HUD_PU_Meter_Bar_Parent")!.Transform;
        Assert.Equal(new Vector3(3f, 800f, 4f), meter.Position); // moved down by 200 at start-up

        s.Powerups.collectedPowerup((int)PowerUps.Ghost);
        // No frame runs between collecting and this check, so the pickup itself has to bring the
        // meter into view.
        Assert.Equal(new Vector3(3f, 0f, 4f), meter.Position);
        s.Host.RunSeconds(5f);
        Assert.InRange(bar.LocalScale.X, 0.70f, 0.80f); // 15 of 20 s left

        s.Powerups.collectedPowerup((int)PowerUps.Magnetism);
        // The magnet has level 1 and ends after 5 s, while the ghost has used 10.1 of its 20 s.
        // The meter must therefore stay in view.
        s.Host.RunSeconds(5.1f);
        Assert.False(s.Powerups.isPowerupActive(PowerUps.Magnetism));
        Assert.True(s.Powerups.isPowerupActive(PowerUps.Ghost));
        Assert.Equal(0f, meter.Position.Y);
        s.Host.RunSeconds(1f);
        // 11.1 s of the ghost's 20 are gone, so the bar stands near 8.9 / 20 = 0.445.
        Assert.InRange(bar.LocalScale.X, 0.40f, 0.50f); // the ghost goes on driving it: 9 of 20 s left

        Assert.True(s.Host.RunUntil(() => !s.Powerups.isPowerupActive(), 60 * 12));
        Assert.Equal(1000f, meter.Position.Y);
    }

    [Fact]
    public void Currency_adds_to_the_run_and_to_the_stored_total()
    {
        var prefs = new PreferencesStore();
        using (var s = RunningScene(prefs))
        {
            // With the key gone, the first coin must bring the total to 1, which shows that a
            // missing total counts as 0. The -1 default below would reveal a key that was not
            // written.
            prefs.DeleteKey("totalcoin"); // as on a store that never had it (the run controller created it)
            s.Powerups.collectedPowerup((int)PowerUps.Currency);
            Assert.Equal(1, prefs.GetInt("totalcoin", -1));
            s.Powerups.collectedPowerup((int)PowerUps.Currency);
            s.Powerups.collectedPowerup(7); // not a power-up: ignored
            Assert.Equal(2, s.Powerups.getCurrencyUnits());
            Assert.Equal(2, prefs.GetInt("totalcoin", -1));
        }
    }
}
