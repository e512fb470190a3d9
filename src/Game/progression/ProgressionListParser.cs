using System.Globalization;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Progression;

/// <summary>
/// Reads the missions and achievements lists: the text is cut at every line feed, and every three lines are one
/// entry (description, whole-number target above 0, type name or number). A damaged entry is logged with its line number
/// and left out; the others keep their place in the list, so stored progress keyed by position stays with them.
/// </summary>
public static class ProgressionListParser
{
    /// <summary>One well-formed entry. <see cref="Description"/> is exactly the text of its line.</summary>
    public sealed record Entry(string Description, int Target, int Type);

    /// <summary>
    /// Parses <paramref name="text"/>. The result has one slot per complete group of three lines, in list
    /// order; a damaged group leaves its slot null. Leftover lines that do not make a whole group are
    /// reported unless they are blank (a list saved with a final line feed).
    /// </summary>
    /// <param name="typeNames">The type names, indexed by their value.</param>
    public static Entry?[] Parse(string? text, string listName, string[] typeNames, EngineLog log)
    {
        if (text == null) return Array.Empty<Entry?>();
        var lines = text.Split('\n');
        int groups = lines.Length / 3;
        var entries = new Entry?[groups];
        for (int g = 0; g < groups; g++)
        {
            int first = g * 3;
            string description = lines[first];
            string targetLine = lines[first + 1];
            string typeLine = lines[first + 2];
            if (!int.TryParse(targetLine, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int target))
            {
                log.Warning($"{listName}: entry at line {first + 1} skipped: line {first + 2} target '{Printable(targetLine)}' is not a whole number.");
                continue;
            }
            if (target <= 0)
            {
                // A target already reached is completed on every count, and every completion is saved at once.
                log.Warning($"{listName}: entry at line {first + 1} skipped: line {first + 2} target {target} is not above 0.");
                continue;
            }
            int type = ParseType(typeLine, typeNames);
            if (type < 0)
            {
                log.Warning($"{listName}: entry at line {first + 1} skipped: line {first + 3} type '{Printable(typeLine)}' is not one of {string.Join(", ", typeNames)} or 0-{typeNames.Length - 1}.");
                continue;
            }
            entries[g] = new Entry(description, target, type);
        }

        int leftover = lines.Length - groups * 3;
        if (leftover > 0)
        {
            bool blank = true;
            for (int i = groups * 3; i < lines.Length; i++)
                if (!string.IsNullOrWhiteSpace(lines[i])) blank = false;
            if (!blank)
                log.Warning($"{listName}: entry at line {groups * 3 + 1} skipped: it has {leftover} of its 3 lines.");
        }
        return entries;
    }

    /// <summary>The type's value, from its exact (case-sensitive) name or its decimal value; −1 when neither.</summary>
    public static int ParseType(string line, string[] typeNames)
    {
        string s = line.Trim();
        for (int i = 0; i < typeNames.Length; i++)
            if (string.Equals(s, typeNames[i], StringComparison.Ordinal)) return i;
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= 0 && value < typeNames.Length)
            return value;
        return -1;
    }

    /// <summary>Number of well-formed entries.</summary>
    public static int CountValid(Entry?[] entries)
    {
        int n = 0;
        foreach (var e in entries) if (e != null) n++;
        return n;
    }

    private static string Printable(string line)
    {
        string s = line.TrimEnd('\r');
        return s.Length > 40 ? s[..40] + "..." : s;
    }
}
