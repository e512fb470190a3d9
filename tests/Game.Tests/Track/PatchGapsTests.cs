using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

public class PatchGapsTests
{
    [Theory]
    [InlineData(1000f, true)]    // open ground, far from either hole
    [InlineData(1470f, false)]   // just before the first hole, within the margin
    [InlineData(1500f, false)]   // in it
    [InlineData(1546f, true)]    // between the holes, more than the margin from both
    [InlineData(1580f, false)]   // nearing the second hole, given with its ends the wrong way round
    [InlineData(1630f, false)]   // in it
    [InlineData(10f, false)]     // the patch's start and end: what lies beyond is another patch
    [InlineData(2990f, false)]
    public void Ground_is_only_taken_for_granted_well_away_from_holes_and_ends(float s, bool clear)
    {
        var gaps = new PatchGapsCS();
        gaps.setGaps(new[]
        {
            new GapDefinition { From = 1480f, To = 1520f },
            new GapDefinition { From = 1640f, To = 1600f, Across = new[] { 30f, 200f } },
        });
        Assert.True(gaps.bHasGaps);
        Assert.Equal(clear, gaps.isWellClearOfHoles(s, 3000f, 25f));
    }

    [Theory]
    [InlineData(1630f, -22f, 22f, true)]    // the second hole lies wholly beside the lanes' band
    [InlineData(1630f, -22f, 35f, false)]   // a band reaching into it
    [InlineData(1630f, 200f, 260f, false)]  // touching its far edge
    [InlineData(1500f, 100f, 120f, false)]  // the first hole has no sideways range: it spans everything
    [InlineData(1546f, -22f, 22f, true)]
    [InlineData(10f, -22f, 22f, false)]     // the ends still count
    public void Holes_wholly_beside_a_band_leave_the_ground_in_it_whole(float s, float from, float to, bool clear)
    {
        var gaps = new PatchGapsCS();
        gaps.setGaps(new[]
        {
            new GapDefinition { From = 1480f, To = 1520f },
            new GapDefinition { From = 1640f, To = 1600f, Across = new[] { 200f, 30f } },
        });
        Assert.Equal(clear, gaps.isWellClearOfHoles(s, 3000f, 25f, from, to));
    }
}
