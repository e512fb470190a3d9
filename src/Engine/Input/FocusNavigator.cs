using System.Numerics;

namespace Trailblaze.Engine.Input;

/// <summary>
/// Picks the item the focus moves to, from the items' screen positions (pixels, y up). A direction goes to the
/// nearest item lying that way, preferring ones straight ahead over ones off to the side; with nothing that way
/// the focus wraps round to the far side. Next and Previous follow reading order (top to bottom, then left to
/// right). Works for any toolkit that can say where its items are.
/// </summary>
public static class FocusNavigator
{
    /// <summary>Items as points (no size).</summary>
    public static int Next(ReadOnlySpan<Vector2> items, int current, FocusMove move) => Next(items, default, current, move);

    /// <summary>How much more a sideways offset counts than distance straight ahead.</summary>
    private const float SideWeight = 2f;

    /// <summary>
    /// Index of the item to focus after <paramref name="move"/> from <paramref name="current"/> (−1 for none:
    /// then any move focuses the first item in reading order). Returns <paramref name="current"/> when nothing
    /// else fits.
    /// </summary>
    /// <remarks>
    /// <paramref name="halfSizes"/> (optional, one per item) are the items' half extents: an item whose extent
    /// overlaps the current one's sideways counts as straight ahead, however far their centres are apart.
    /// </remarks>
    public static int Next(ReadOnlySpan<Vector2> items, ReadOnlySpan<Vector2> halfSizes, int current, FocusMove move)
    {
        if (items.Length == 0 || move == FocusMove.None) return items.Length == 0 ? -1 : current;
        if ((uint)current >= (uint)items.Length) return FirstInReadingOrder(items);
        switch (move)
        {
            case FocusMove.Next: return Step(items, current, +1);
            case FocusMove.Previous: return Step(items, current, -1);
        }
        var dir = move switch
        {
            FocusMove.Up => new Vector2(0, 1),
            FocusMove.Down => new Vector2(0, -1),
            FocusMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var side = new Vector2(dir.Y, -dir.X);
        var from = items[current];
        int best = -1, inLine = -1;
        float bestScore = float.MaxValue, inLineAhead = float.MaxValue;
        for (int i = 0; i < items.Length; i++)
        {
            if (i == current) continue;
            var d = items[i] - from;
            float ahead = Vector2.Dot(d, dir);
            // It must lie that way, not merely reach out that way (a wide slider below is not "to the right").
            if (ahead <= 0.5f + 0.5f * Along(halfSizes, dir, current, i)) continue;
            float gap = SideGap(d, side, halfSizes, current, i);
            // Straight ahead (in the same row or column) wins over anything off to the side, however near: in
            // rows set close together the next row's item can otherwise score better than the neighbour.
            if (gap <= 0f && ahead < inLineAhead) { inLineAhead = ahead; inLine = i; }
            float score = ahead + SideWeight * gap;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (inLine >= 0) return inLine;
        if (best >= 0) return best;
        // Wrap: the item furthest back along the axis (the far row or column), the one most in line among those.
        float bestBehind = 0f, bestSide = 0f;
        for (int i = 0; i < items.Length; i++)
        {
            if (i == current) continue;
            var d = items[i] - from;
            float behind = -Vector2.Dot(d, dir);
            if (behind <= 0.5f) continue;
            float offSide = SideGap(d, side, halfSizes, current, i);
            bool further = best < 0 || behind > bestBehind + 0.5f;
            bool level = best >= 0 && MathF.Abs(behind - bestBehind) <= 0.5f && offSide < bestSide;
            if (further || level) { best = i; bestBehind = behind; bestSide = offSide; }
        }
        return best >= 0 ? best : current;
    }

    private static float Along(ReadOnlySpan<Vector2> halfSizes, Vector2 dir, int a, int b) =>
        halfSizes.Length > Math.Max(a, b) ? MathF.Abs(Vector2.Dot(halfSizes[a], dir)) + MathF.Abs(Vector2.Dot(halfSizes[b], dir)) : 0f;

    private static float SideGap(Vector2 d, Vector2 side, ReadOnlySpan<Vector2> halfSizes, int a, int b)
    {
        float gap = MathF.Abs(Vector2.Dot(d, side));
        if (halfSizes.Length > Math.Max(a, b))
            gap -= MathF.Abs(Vector2.Dot(halfSizes[a], side)) + MathF.Abs(Vector2.Dot(halfSizes[b], side));
        return MathF.Max(0f, gap);
    }

    /// <summary>The top-most item (left-most among equals).</summary>
    public static int FirstInReadingOrder(ReadOnlySpan<Vector2> items)
    {
        int best = -1;
        for (int i = 0; i < items.Length; i++)
            if (best < 0 || ReadsBefore(items[i], items[best])) best = i;
        return best;
    }

    private static bool ReadsBefore(Vector2 a, Vector2 b) =>
        MathF.Abs(a.Y - b.Y) > 0.5f ? a.Y > b.Y : a.X < b.X;

    private static int Step(ReadOnlySpan<Vector2> items, int current, int sign)
    {
        // Rank of every item in reading order, then the neighbour of the current one, wrapping.
        int rank = 0;
        for (int i = 0; i < items.Length; i++)
            if (i != current && ReadsBefore(items[i], items[current])) rank++;
        int target = (rank + sign + items.Length) % items.Length;
        for (int i = 0; i < items.Length; i++)
        {
            int r = 0;
            for (int j = 0; j < items.Length; j++)
                if (j != i && ReadsBefore(items[j], items[i])) r++;
            if (r == target) return i;
        }
        return current;
    }
}
