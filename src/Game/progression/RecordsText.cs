using System.Globalization;
using System.Text;

namespace Trailblaze.Game.Progression;

/// <summary>The records in the words and numbers both front ends show.</summary>
public static class RecordsText
{
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>What follows a distance's number.</summary>
    public const string DistanceUnit = " m";

    public static string Distance(int units) => N(units) + DistanceUnit;

    /// <summary>"1520" "340 m" "12": the numbers of one best run.</summary>
    public static (string Score, string Distance, string Gems) Numbers(RunRecord r) => (N(r.Score), Distance(r.Distance), N(r.Currency));

    /// <summary>The second line of a best run: what ended it and when.</summary>
    public static string Detail(RunRecord r)
    {
        string date = r.Date.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        return r.Cause.Length > 0 ? r.Cause + "  ·  " + date : date;
    }

    /// <summary>
    /// "Your 3rd best run" for a run that made the best ten; "" otherwise. The game-over screen shows it when the
    /// run did not beat the best score, which can still be 1st: a best score the list does not hold (kept before
    /// the list was, or from another profile's copy) is not beaten by a run that tops the list.
    /// </summary>
    public static string Rank(int rank) => rank < 1 || rank > RunRecords.MaxBest ? "" : Ranks[rank];

    // Worded once: the game-over screen makes no string for its rank line.
    private static readonly string[] Ranks = MakeRanks();

    private static string[] MakeRanks()
    {
        var ranks = new string[RunRecords.MaxBest + 1];
        for (int rank = 1; rank <= RunRecords.MaxBest; rank++)
        {
            string suffix = rank switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
            ranks[rank] = "Your " + N(rank) + suffix + " best run";
        }
        return ranks;
    }

    /// <summary>Lifetime totals, a few short lines.</summary>
    public static string Totals(RunRecords records)
    {
        var sb = new StringBuilder();
        sb.Append("Runs ").Append(N(records.Runs))
          .Append("     Distance ").Append(N(records.TotalDistance)).Append(" m\n");
        sb.Append("Gems collected ").Append(N(records.TotalCurrency))
          .Append("     Jumps ").Append(N(records.TotalJumps))
          .Append("     Ducks ").Append(N(records.TotalDucks));
        return sb.ToString();
    }

    /// <summary>How runs ended, the most frequent first: "Hit a crate  ×5", at most <paramref name="lines"/> lines.</summary>
    public static string EndedBy(RunRecords records, int lines)
    {
        if (records.EndedBy.Count == 0) return "No runs yet.";
        var list = new List<KeyValuePair<string, int>>(records.EndedBy);
        list.Sort((a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count && i < lines; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(list[i].Key).Append("  ×").Append(N(list[i].Value));
        }
        if (list.Count > lines) sb.Append("\n…and ").Append(N(list.Count - lines)).Append(" more");
        return sb.ToString();
    }

    /// <summary>What the daily run's lines begin with.</summary>
    public const string DailyPrefix = "DAILY RUN  ·  ";

    /// <summary>The game-over line of a daily run: a new best of the day, or the day's best it had to beat.</summary>
    public static string DailyResult(bool newDailyBest, int bestBefore) =>
        DailyPrefix + (newDailyBest ? "best of the day!" : "today's best " + N(bestBefore));

    /// <summary>The daily run's line: today's best, or an invitation when it was not played yet.</summary>
    public static string DailyBest(RunRecords records, DateOnly today) =>
        records.WasDailyPlayed(today) ? "Today's best: " + N(records.DailyBest(today)) : "Not played today";
}
