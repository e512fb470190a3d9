/*
 * Plays runs through the menu scene to check that timed power-ups follow the state of the run:
 * death ends them, and a pause hides their meter without ending them. RunWithLevels stores the
 * levels, builds the host on that store and launches the run; the tests then collect through the
 * controller on the Player object. Meter visibility is read from its height, 0 in view and 1000
 * out of view.
 */
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Tests.UiWorld;
using static Trailblaze.Game.Progression.PowerupsMainControllerCS;

namespace Trailblaze.Game.Tests.Elements;

/// <summary>Timed power-ups in a run played through the world-space menus.</summary>
public class PowerupRunTests
{
    private const string Meter = "HUDMainGroup/HUDPUMeter";

    private static MenuTestHost RunWithLevels(int magnet, int ghost, bool withTrackElements = false)
    {
        // A level is worth five seconds of play, so 3 gives 15 s. The store is filled before the
        // host is built, so the scene starts with these levels.
        var prefs = new PreferencesStore();
        prefs.SetInt("powerlevelof0", magnet);
        prefs.SetInt("powerlevelof1", ghost);
        var t = new MenuTestHost(prefs: prefs, withTrackElements: withTrackElements);
        t.LaunchRun();
        return t;
    }

    private static PowerupsMainControllerCS Powerups(MenuTestHost t) => t.Obj("Player").GetComponent<PowerupsMainControllerCS>()!;

    [Fact]
    public void Death_ends_every_timed_power_up_so_nothing_of_the_ghost_stays_on_the_game_over_screen()
    {
        using var t = RunWithLevels(magnet: 3, ghost: 3, withTrackElements: true);
        var powerups = Powerups(t);
        powerups.collectedPowerup((int)PowerUps.Ghost);
        powerups.collectedPowerup((int)PowerUps.Magnetism);
        t.Host.RunSeconds(1f);
        Assert.True(t.Obj("Player/PlayerRotation/PlayerMesh/bearboy").ActiveSelf);

        // Takes the full 100 energy in one go, which starts the death sequence; the game-over
        // screen follows some seconds later, hence the wait of up to 600 frames.
        t.Run.decrementEnergy(100);
        Assert.True(t.Host.RunUntil(() => t.IsUp("GameOver"), 60 * 10));
        t.Host.RunSeconds(20f); // well past the 15 s the ghost had left

        Assert.False(powerups.isPowerupActive());
        Assert.False(t.Obj("Player/PlayerRotation/PlayerMesh/bearboy").ActiveSelf);
        Assert.True(t.Obj("Player/PlayerRotation/PlayerMesh/boy/boywith").GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(t.Obj("PlayerFrontCollider").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(t.Obj("PlayerSidesCollider").GetComponent<BoxCollider>()!.Enabled);
        // 200 is the radius without the magnet, so this shows that the magnet ended too, not just
        // the ghost.
        Assert.Equal(200f, powerups.getMagnetismRadius());
        Assert.Equal(1000f, t.Height(Meter));
    }

    [Fact]
    public void The_meter_goes_with_the_hud_behind_the_pause_menu_and_comes_back_with_it()
    {
        using var t = RunWithLevels(magnet: 3, ghost: 0);
        Powerups(t).collectedPowerup((int)PowerUps.Magnetism);
        // The meter is checked after a fixed step, which gives the scene time to move it.
        t.StepFixed();
        Assert.Equal(0f, t.Height(Meter));

        t.Tap("HUDMainGroup/HUDGroup/HUDPause");
        t.StepFixed();
        Assert.True(t.IsUp("PauseMenu"));
        Assert.Equal(1000f, t.Height(Meter));

        t.Tap("MenuGroup/PauseMenu/Buttons/Button_Resume");
        t.Host.RunSeconds(1f);
        Assert.Equal(1000f, t.Height(Meter)); // the countdown runs with the HUD out of sight
        // Resuming starts a countdown during which the game still counts as paused. That time is
        // not taken from the magnet's 15 s, so it is still running at the end.
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 60 * 4));
        t.StepFixed();
        Assert.Equal(0f, t.Height("HUDMainGroup/HUDGroup"));
        Assert.Equal(0f, t.Height(Meter));
        Assert.True(Powerups(t).isPowerupActive(PowerUps.Magnetism));
    }
}
