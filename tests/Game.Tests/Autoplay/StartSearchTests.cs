using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Tests.Hazards;

namespace Trailblaze.Game.Tests.Autoplay;

/// <summary>
/// The autopilot's search for when to jump or duck passes over table rows it can tell are empty without filling
/// them; on the real scene, every search must find the window (and its score) that filling every row finds.
/// </summary>
public class StartSearchTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Searching_with_rows_passed_over_finds_what_filling_every_row_finds(int seed)
    {
        AutoPilot? pilot = null;
        using var r = new HazardRig(patch: null, elements: true, seed: seed,
            wrapInput: (world, device) => pilot = new AutoPilot(world, device) { CheckSearches = true });
        Assert.True(r.Host.RunUntil(() => !r.Run.isGamePaused(), 60 * 5), "it pressed play");
        float started = r.Now;
        r.Host.RunUntil(() => r.Run.isEnergyZero() || r.Now - started >= 160f, 60 * 170);

        Assert.True(pilot!.SearchesChecked > 200, $"checked {pilot.SearchesChecked}");
        Assert.Equal(0, pilot.SearchesDiffering);
    }
}
