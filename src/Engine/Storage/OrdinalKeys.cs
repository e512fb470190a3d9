namespace Trailblaze.Engine.Storage;

/// <summary>
/// The keys of a small dictionary in ordinal order, the order stored files have always been written in, put into
/// an array kept by the caller: a save point sorts them without a comparer delegate or a fresh array.
/// </summary>
public static class OrdinalKeys
{
    /// <summary>
    /// Fills <paramref name="into"/> (made larger when it is too small) with the keys of <paramref name="source"/>
    /// in ordinal order and clears the slots after them; returns how many keys there are. An insertion sort: a few
    /// dozen keys that are nearly in order already cost next to nothing.
    /// </summary>
    public static int SortInto(Dictionary<string, int> source, ref string[] into)
    {
        if (into.Length < source.Count) into = new string[source.Count * 2];
        int count = 0;
        // Over the pairs: the first look at Keys makes its collection object.
        foreach (var (key, _) in source)
        {
            int at = count++;
            while (at > 0 && string.CompareOrdinal(into[at - 1], key) > 0)
            {
                into[at] = into[at - 1];
                at--;
            }
            into[at] = key;
        }
        Array.Clear(into, count, into.Length - count);
        return count;
    }
}
