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
    /// <summary>Each hole's sideways range (the file's <c>across</c>); a hole without one spans everything.</summary>
    public float[] fGapAcrossFrom = Array.Empty<float>();
    public float[] fGapAcrossTo = Array.Empty<float>();

    /// <summary>Takes the holes of a patch file's ground.</summary>
    public void setGaps(GapDefinition[]? gaps)
    {
        bHasGaps = gaps is { Length: > 0 };
        int n = gaps?.Length ?? 0;
        fGapFrom = new float[n];
        fGapTo = new float[n];
        fGapAcrossFrom = new float[n];
        fGapAcrossTo = new float[n];
        for (int i = 0; i < n; i++)
        {
            fGapFrom[i] = MathF.Min(gaps![i].From, gaps[i].To);
            fGapTo[i] = MathF.Max(gaps[i].From, gaps[i].To);
            var across = gaps[i].Across;
            bool ranged = across is { Length: >= 2 };
            fGapAcrossFrom[i] = ranged ? MathF.Min(across![0], across[1]) : float.NegativeInfinity;
            fGapAcrossTo[i] = ranged ? MathF.Max(across![0], across[1]) : float.PositiveInfinity;
        }
    }

    /// <summary>
    /// Whether a point a distance along the patch's path lies more than <paramref name="margin"/> from its ends
    /// and from every hole (<paramref name="length"/>: the path's length).
    /// </summary>
    public bool isWellClearOfHoles(float s, float length, float margin) =>
        isWellClearOfHoles(s, length, margin, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// The same, for the ground between the sideways offsets <paramref name="acrossFrom"/> and
    /// <paramref name="acrossTo"/> only: holes wholly beside that band are left out.
    /// </summary>
    public bool isWellClearOfHoles(float s, float length, float margin, float acrossFrom, float acrossTo)
    {
        if (s < margin || s > length - margin) return false;
        for (int i = 0; i < fGapFrom.Length; i++)
        {
            if (i < fGapAcrossFrom.Length && (fGapAcrossFrom[i] > acrossTo || fGapAcrossTo[i] < acrossFrom)) continue;
            if (s > fGapFrom[i] - margin && s < fGapTo[i] + margin) return false;
        }
        return true;
    }
}
