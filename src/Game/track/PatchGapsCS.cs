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
    /// <summary>Where along the patch's path each hole begins and ends (the file's ranges; sideways extent left out).</summary>
    public float[] fGapFrom = Array.Empty<float>();
    public float[] fGapTo = Array.Empty<float>();

    /// <summary>Takes the holes of a patch file's ground.</summary>
    public void setGaps(GapDefinition[]? gaps)
    {
        bHasGaps = gaps is { Length: > 0 };
        int n = gaps?.Length ?? 0;
        fGapFrom = new float[n];
        fGapTo = new float[n];
        for (int i = 0; i < n; i++)
        {
            fGapFrom[i] = MathF.Min(gaps![i].From, gaps[i].To);
            fGapTo[i] = MathF.Max(gaps[i].From, gaps[i].To);
        }
    }

    /// <summary>
    /// Whether a point a distance along the patch's path lies more than <paramref name="margin"/> from its ends
    /// and from every hole (<paramref name="length"/>: the path's length).
    /// </summary>
    public bool isWellClearOfHoles(float s, float length, float margin)
    {
        if (s < margin || s > length - margin) return false;
        for (int i = 0; i < fGapFrom.Length; i++)
            if (s > fGapFrom[i] - margin && s < fGapTo[i] + margin) return false;
        return true;
    }
}
