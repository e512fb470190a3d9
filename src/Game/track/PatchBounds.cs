namespace Trailblaze.Game.Track;

/// <summary>
/// What one patch file may hold. A patch is built into meshes when the runner scene loads, so a file that
/// describes an enormous path or millions of scenery pieces would stall the start-up or exhaust memory. The
/// limits sit far above what a real patch uses; a file beyond them is skipped with the bound it broke, and
/// rows reaching past the ends of the path are cut to it.
/// </summary>
public static class PatchBounds
{
    /// <summary>Largest patch file read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public const int MaxPathPoints = 256;

    /// <summary>How far a path point may lie sideways of the straight line, and beyond either end.</summary>
    public const float MaxPathSpread = 1500f;

    /// <summary>Length of the path as drawn through its points.</summary>
    public const float MaxPathLength = 3f * PatchBuilder.PatchLength;

    public const int MaxGroundFeatures = 64;
    public const float MaxGrassReach = 3000f;
    public const float MaxGapDepth = 1000f;

    public const int MaxSceneryItems = 1000;

    /// <summary>Scenery pieces (a row's trees, a fence's posts) generated for one patch.</summary>
    public const int MaxInstances = 5000;

    /// <summary>Largest sideways offset, spread, size or scale of a scenery item.</summary>
    public const float MaxItemExtent = 3000f;
    public const float MaxItemScale = 20f;

    private const float FencePostSpacing = 14f, BridgeRailSpacing = 10f;

    /// <summary>
    /// Checks a parsed patch against the limits. False with the broken bound in <paramref name="problem"/>;
    /// otherwise rows are cut to the path (noted in <paramref name="notes"/>) and the patch is usable.
    /// </summary>
    public static bool Check(PatchDefinition def, List<string> notes, out string problem)
    {
        problem = "";
        var path = def.Path!;
        if (path.Length > MaxPathPoints) { problem = $"its path has {path.Length} points, more than {MaxPathPoints}"; return false; }
        float length = 0f;
        for (int i = 0; i < path.Length; i++)
        {
            float x = path[i][0], z = path[i][^1];
            if (MathF.Abs(z) > MaxPathSpread || x < -MaxPathSpread || x > PatchBuilder.PatchLength + MaxPathSpread)
            {
                problem = $"path point {i + 1} lies more than {MaxPathSpread:0} units off the patch";
                return false;
            }
            if (i > 0) length += MathF.Sqrt((x - path[i - 1][0]) * (x - path[i - 1][0]) + (z - path[i - 1][^1]) * (z - path[i - 1][^1]));
        }
        if (length > MaxPathLength) { problem = $"its path is {length:0} units long, more than {MaxPathLength:0}"; return false; }

        if (def.Ground is { } ground)
        {
            if (!float.IsFinite(ground.GrassReach) || ground.GrassReach > MaxGrassReach) { problem = $"its grass reach is more than {MaxGrassReach:0}"; return false; }
            int hills = ground.Hills?.Length ?? 0, gaps = ground.Gaps?.Length ?? 0;
            if (hills > MaxGroundFeatures || gaps > MaxGroundFeatures) { problem = $"it has more than {MaxGroundFeatures} hills or gaps"; return false; }
            foreach (var hill in ground.Hills ?? Array.Empty<HillDefinition>())
                if (!float.IsFinite(hill.At) || hill.Length > MaxPathLength) { problem = $"a hill is longer than {MaxPathLength:0} or not placed on the path"; return false; }
            foreach (var gap in ground.Gaps ?? Array.Empty<GapDefinition>())
                if (MathF.Abs(gap.From) > MaxPathLength || MathF.Abs(gap.To) > MaxPathLength || !(MathF.Abs(gap.Depth) <= MaxGapDepth)
                    || gap.WaterLevel is { } level && !(MathF.Abs(level) <= MaxGapDepth))
                {
                    problem = $"a gap lies more than {MaxPathLength:0} along the path or is deeper than {MaxGapDepth:0}";
                    return false;
                }
        }

        var scenery = def.Scenery ?? Array.Empty<SceneryItem>();
        if (scenery.Length > MaxSceneryItems) { problem = $"it has {scenery.Length} scenery items, more than {MaxSceneryItems}"; return false; }
        long instances = 0;
        foreach (var item in scenery)
        {
            if (item == null) continue;
            if (!IsBounded(item)) { problem = $"a '{item.Kind}' item has a position, size or scale that is not a number or beyond {MaxItemExtent:0}"; return false; }
            // The curve through the points runs a little longer than the straight lines between them.
            CutToPath(item, length * 1.1f, notes);
            instances += InstancesOf(item);
            if (instances > MaxInstances) { problem = $"its scenery makes more than {MaxInstances} pieces"; return false; }
        }
        return true;
    }

    private static bool IsBounded(SceneryItem item)
    {
        static bool Within(float v, float limit) => MathF.Abs(v) <= limit; // false for NaN and infinities too
        return float.IsFinite(item.At) && float.IsFinite(item.From) && float.IsFinite(item.To) && float.IsFinite(item.Every)
            && Within(item.Offset, MaxItemExtent) && Within(item.Spread, MaxItemExtent) && Within(item.Length, MaxItemExtent)
            && Within(item.Width, MaxItemExtent) && Within(item.Scale, MaxItemScale) && float.IsFinite(item.Turn);
    }

    private static void CutToPath(SceneryItem item, float length, List<string> notes)
    {
        float from = Math.Clamp(item.From, 0f, length), to = Math.Clamp(item.To, 0f, length), at = Math.Clamp(item.At, 0f, length);
        if (from == item.From && to == item.To && at == item.At) return;
        if (from != item.From || to != item.To) notes.Add($"a '{item.Kind}' from {item.From:0.#} to {item.To:0.#} was cut to the path (0 to {length:0})");
        else notes.Add($"a '{item.Kind}' at {item.At:0.#} was moved onto the path (0 to {length:0})");
        item.From = from;
        item.To = to;
        item.At = at;
    }

    private static long InstancesOf(SceneryItem item)
    {
        float span = MathF.Max(0f, item.To - item.From);
        string kind = (item.Kind ?? "").ToLowerInvariant();
        long n = kind switch
        {
            "fence" => (long)(span / FencePostSpacing) + 1,
            "bridge" => 2 * ((long)(span / BridgeRailSpacing) + 1),
            _ => item.Every > 0f ? (long)(span / item.Every) + 1 : 1,
        };
        return string.Equals(item.Side, "both", StringComparison.OrdinalIgnoreCase) ? 2 * n : n;
    }
}
