using Trailblaze.Game.Autoplay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Hazards;

/// <summary>The autopilot plays the real scene through the input layer alone.</summary>
public class AutoPilotTests
{
    // The element placer seeds the shared generator from the clock at start-up (always the same headless);
    // seeding it again once the run is under way gives each case its own track ahead.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_autopilot_starts_a_run_survives_for_minutes_collects_currency_and_plays_on_after_a_reload(int seed, bool stateMachine)
    {
        AutoPilot? pilot = null;
        using var r = new HazardRig(patch: null, elements: true, seed: seed,
            wrapInput: (world, device) => pilot = new AutoPilot(world, device), stateMachine: stateMachine);
        Assert.NotNull(pilot);

        Assert.True(r.Host.RunUntil(() => !r.Run.isGamePaused(), 60 * 5), "it pressed play");
        r.Host.World.Random.SetSeed(seed * 7919);
        float started = r.Now;
        r.Host.RunUntil(() => r.Run.isEnergyZero() || r.Now - started >= 100f, 60 * 110);
        Assert.False(r.Run.isEnergyZero(), $"died after {r.Now - started:0.0} s at x = {r.Player.Position.X:0}");
        Assert.True(r.Powerups.getCurrencyUnits() >= 50, $"collected {r.Powerups.getCurrencyUnits()}");
        Assert.True(pilot!.Swipes > 20);

        // Back to the main menu: a fresh scene, which the autopilot finds and plays again.
        r.Run.pauseGame();
        r.Host.Step();
        r.Run.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.MainMenu);
        r.Host.Step();
        Assert.True(r.Run.isGamePaused());
        Assert.True(r.Host.RunUntil(() => !r.Run.isGamePaused(), 60 * 5), "it pressed play in the new scene");
        started = r.Now;
        r.Host.RunUntil(() => r.Run.isEnergyZero() || r.Now - started >= 30f, 60 * 40);
        Assert.False(r.Run.isEnergyZero());
        Assert.True(r.Runner.getCurrentMileage() > 100f);
    }
}
