using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>
/// Whether a patch's ground has holes (gaps of its file: ravines, rivers, lane-wide pits). Set on the patch
/// template when it is built; what looks along the track ahead can take a patch without holes as ground all
/// the way across the lanes, without probing it.
/// </summary>
public class PatchGapsCS : Component
{
    public bool bHasGaps = true;
}
