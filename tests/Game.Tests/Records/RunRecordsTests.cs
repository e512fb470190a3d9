/*
 * Drives RunRecords against a real file in a temporary folder, then reads it back. Tests of stored
 * content act through one instance and check through a second one opened on the same path, so the
 * values compared have been through the disk. The damage tests write the file by hand first,
 * because the constructor is what reads it. The later tests attach records to a PreferencesStore
 * through RunRecords.Beside, where save failures, a lost best score and recovery notices pass
 * between the two.
 */
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Tests.Records;

/// <summary>The records file: the ten best runs in order, the totals, the daily bests, and recovery from damage.</summary>
public sealed class RunRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each theory row gets a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-records-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new(null, console: false);
    private static readonly DateOnly Day = new(2026, 12, 25);

    public RunRecordsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // A folder that cannot be removed for an IOException is left behind rather than failing a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, RunRecords.FileName);

    /// <summary>
    /// The cause comes second here but fourth in the record, and the date is Day even for runs
    /// booked to another day.
    /// </summary>
    private static RunRecord Run(int score, string cause = "Hit a crate", int distance = 100, int gems = 5) =>
        new(score, distance, gems, cause, Day);

    [Fact]
    public void Only_the_ten_best_are_kept_best_first_with_ties_in_the_order_run_and_they_survive_a_reload()
    {
        var records = new RunRecords(FilePath, _log);
        int[] scores = { 300, 1200, 50, 800, 800, 0, 4000, 10, 950, 300, 20, 2600, 5 };
        // ToArray runs the Add calls one by one in the order of scores, so each rank is the one
        // given at that moment. The second 800 gets 3 where the first got 2: an equal score goes
        // below the earlier one. The final 5 would come eleventh, so it gets 0.
        var ranks = scores.Select(s => records.Add(Run(s, "run " + s), 1, 1).Rank).ToArray();

        int[] expected = { 4000, 2600, 1200, 950, 800, 800, 300, 300, 50, 20 };
        Assert.Equal(expected, records.Best.Select(r => r.Score));
        // Ranks as they were when booked: the first 300 was first, a 0 never ranks, 10 made it then fell out.
        Assert.Equal(new[] { 1, 1, 3, 2, 3, 0, 1, 7, 3, 7, 9, 2, 0 }, ranks);
        // All 13 runs count, including those that got no place.
        Assert.Equal(scores.Length, records.Runs);

        var again = new RunRecords(FilePath, _log);
        Assert.Equal(records.Best, again.Best);
        Assert.Null(again.BackupPath);
        // Starting without a file is not damage: neither instance logged anything.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Lifetime_totals_add_up_over_runs_and_count_each_cause()
    {
        var records = new RunRecords(FilePath, _log);
        records.Add(Run(100, "Hit a crate", 40, 3), jumps: 2, ducks: 1);
        records.Add(Run(250, "Caught by the lion", 90, 7), jumps: 5, ducks: 0);
        records.Add(Run(80, "Hit a crate", 30, 0), jumps: 0, ducks: 4);

        var again = new RunRecords(FilePath, _log);
        // Sums over the three runs: distance 40 + 90 + 30, gems 3 + 7 + 0, jumps 2 + 5 + 0, ducks
        // 1 + 0 + 4.
        Assert.Equal((3, 160L, 10L, 7L, 5L), (again.Runs, again.TotalDistance, again.TotalCurrency, again.TotalJumps, again.TotalDucks));
        Assert.Equal(2, again.EndedBy["Hit a crate"]);
        Assert.Equal(1, again.EndedBy["Caught by the lion"]);
        Assert.Equal("Hit a crate  ×2\nCaught by the lion  ×1", RecordsText.EndedBy(again, 4));
    }

    [Fact]
    public void A_daily_run_keeps_the_best_score_of_its_day_only()
    {
        var records = new RunRecords(FilePath, _log);
        var tomorrow = Day.AddDays(1);
        Assert.False(records.WasDailyPlayed(Day));
        Assert.True(records.Add(Run(500), 0, 0, Day).NewDailyBest);
        Assert.False(records.Add(Run(300), 0, 0, Day).NewDailyBest);
        Assert.True(records.Add(Run(700), 0, 0, Day).NewDailyBest);
        // The day argument makes a run a daily one, not the date inside the record: this run
        // carries Day too, yet the best of Day stays 700 below.
        records.Add(Run(9000), 0, 0); // not a daily run
        Assert.True(records.Add(Run(100), 0, 0, tomorrow).NewDailyBest);

        var again = new RunRecords(FilePath, _log);
        Assert.Equal(700, again.DailyBest(Day));
        Assert.Equal(100, again.DailyBest(tomorrow));
        // A day without a run reads as 0, while the text below says it was not played.
        Assert.Equal(0, again.DailyBest(Day.AddDays(2)));
        Assert.Equal("Today's best: 700", RecordsText.DailyBest(again, Day));
        Assert.Equal("Not played today", RecordsText.DailyBest(again, Day.AddDays(2)));
    }

    [Fact]
    public void Words_that_would_break_the_line_format_are_flattened()
    {
        var records = new RunRecords(FilePath, _log);
        // The bar separates fields and the line break separates entries, so each becomes one
        // space. The bar already had a space on either side, which gives three in a row after
        // "Hit".
        records.Add(Run(10, "Hit | a\ncrate"), 0, 0);
        var again = new RunRecords(FilePath, _log);
        Assert.Equal("Hit   a crate", again.Best[0].Cause);
        Assert.Null(again.BackupPath);
    }

    [Fact]
    public void The_file_is_written_as_it_has_always_been_with_the_last_thirty_daily_days()
    {
        var records = new RunRecords(FilePath, _log);
        records.Add(Run(300, "apple", 1234567, 89), jumps: 4, ducks: 2);
        records.Add(Run(0, "Zebra crossing", 5, 0), jumps: 0, ducks: 1);
        // A year below 1000 shows that the date is padded to four digits, as 0987.
        records.Add(Run(950, "Café ×2", 40, 3) with { Date = new DateOnly(987, 1, 2) }, jumps: 1, ducks: 0);
        // Scores 10 to 40 fall on 31 successive days. They bring runs to 3 + 31 = 34, distance to
        // 1234567 + 5 + 40 + 31 = 1234643 and "apple" to 32. The first day, with score 10, is the
        // one dropped from the daily lines.
        for (int d = 0; d < 31; d++) records.Add(Run(10 + d, "apple", 1, 0), 0, 0, Day.AddDays(d));

        var lines = File.ReadAllText(FilePath).Split('\n');
        Assert.Equal(new[]
        {
            RunRecords.Header,
            "# best = score|distance|gems|what ended it|date; daily = date|best score; ended = count|what ended it",
            "runs = 34", "distance = 1234643", "gems = 92", "jumps = 5", "ducks = 3",
            // Causes in ordinal order: capitals first.
            "ended = 1|Café ×2", "ended = 1|Zebra crossing", "ended = 32|apple",
        }, lines[..10]);
        Assert.Equal("best = 950|40|3|Café ×2|0987-01-02", lines[10]);
        Assert.Equal("best = 300|1234567|89|apple|2026-12-25", lines[11]);
        // This run was the daily one of 2027-01-24, but a best line prints the record's own date.
        Assert.Equal("best = 40|1|0|apple|2026-12-25", lines[12]);
        // The oldest of 31 days is dropped; the rest in date order.
        var daily = lines.Where(l => l.StartsWith("daily = ")).ToArray();
        Assert.Equal(30, daily.Length);
        Assert.Equal("daily = 2026-12-26|11", daily[0]);
        Assert.Equal("daily = 2027-01-24|40", daily[^1]);
        // The file ends with a line break after the footer, so Split leaves an empty last element.
        Assert.Equal(new[] { RunRecords.Footer, "" }, lines[^2..]);
        Assert.Null(new RunRecords(FilePath, _log).BackupPath);
    }

    /// <summary>
    /// The truncated case keeps 28 of these 56 characters and stops at "best = 10|5|1|H". The runs
    /// line is whole and still gives 3, but the best run is lost.
    /// </summary>
    private const string Good = "# r\nruns = 3\nbest = 10|5|1|Hit a crate|2026-12-25\n# end\n";

    /// <summary>Damaged files, with the runs count and best runs that still read in them.</summary>
    public static TheoryData<string, string, int, int> Damaged => new()
    {
        { "truncated", Good[..(Good.Length / 2)], 3, 0 },
        { "empty", "", 0, 0 },
        { "not key = value", "runs = 3\nhello\n# end\n", 3, 0 },
        { "a best run with a field missing", "best = 10|5|1|2026-12-25\nbest = 7|5|1|Hit|2026-12-25\n# end\n", 0, 1 },
        { "not a number", "runs = many\n# end\n", 0, 0 },
        { "a negative total", "gems = -3\nruns = 3\n# end\n", 3, 0 },
        { "a bad date", "best = 10|5|1|Hit|2026-13-45\n# end\n", 0, 0 },
        { "after the end", Good + "runs = 2\n", 3, 1 },
        { "binary", "\0\u0001\u00ff=\n", 0, 0 },
    };

    /// <summary>
    /// Damage costs only the line it is on: a negative gems total is refused while the runs line
    /// after it is read, and a best run with a missing field does not take the next one with it.
    /// Lines after the footer are ignored, so runs stays 3 and not 2. An empty file counts as
    /// damaged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_logged_and_what_still_reads_is_kept(string why, string content, int runs, int best)
    {
        File.WriteAllText(FilePath, content);
        var records = new RunRecords(FilePath, _log);

        Assert.Equal(runs, records.Runs);
        Assert.Equal(best, records.Best.Count);
        Assert.True(records.BackupPath != null, why);
        // The backup must hold the damaged text unchanged, including the lines that could not be
        // read.
        Assert.Equal(content, File.ReadAllText(records.BackupPath!));
        Assert.Contains(_log.Lines, l => l.Contains(FilePath) && l.Contains(records.BackupPath!));

        // A good file holds what was kept, and takes new runs.
        var reread = new RunRecords(FilePath, _log);
        Assert.Null(reread.BackupPath);
        Assert.Equal(runs, reread.Runs);
        reread.Add(Run(42), 0, 0);
        Assert.Equal(runs + 1, new RunRecords(FilePath, _log).Runs);
    }

    [Fact]
    public void Read_only_records_read_the_file_but_never_touch_it()
    {
        // The line without an equals sign is damage that would make writable records set a backup
        // aside and rewrite the file.
        File.WriteAllText(FilePath, "runs = 3\nhello\n# end\n");
        var records = new RunRecords(FilePath, _log, readOnly: true);
        Assert.Equal(3, records.Runs);
        records.Add(Run(42), 0, 0);
        Assert.Equal("runs = 3\nhello\n# end\n", File.ReadAllText(FilePath));
        // One file in the folder means that neither a backup nor a temporary file was made.
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Rank 0 is what Add gives a run outside the best ten, so it has no words, and neither has a
    /// rank past 10.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "Your 1st best run")]   // shown only when the best score was not beaten
    [InlineData(2, "Your 2nd best run")]
    [InlineData(3, "Your 3rd best run")]
    [InlineData(4, "Your 4th best run")]
    [InlineData(10, "Your 10th best run")]
    [InlineData(11, "")]
    public void A_run_in_the_best_ten_is_told_its_place(int rank, string words) => Assert.Equal(words, RecordsText.Rank(rank));

    [Fact]
    public void Lines_of_a_later_version_are_passed_over()
    {
        // An unknown key in the key = value form is skipped without a backup, unlike a line that
        // has no such form.
        File.WriteAllText(FilePath, "runs = 4\nfavourite = lion\n# end\n");
        var records = new RunRecords(FilePath, _log);
        Assert.Equal(4, records.Runs);
        Assert.Null(records.BackupPath);
    }

    [Fact]
    public void A_failed_records_save_counts_as_the_profiles_until_a_save_point_gets_it_through()
    {
        var prefs = new PreferencesStore(Path.Combine(_dir, "preferences.txt"), _log);
        var records = RunRecords.Beside(prefs, _log);
        // This must come after Beside, so that the records load normally and only their writing
        // fails.
        Directory.CreateDirectory(FilePath); // a folder in the way of the file
        records.Add(Run(500), 3, 2);
        // Add saves at once, and its failure shows on the preferences although they have not been
        // saved yet.
        Assert.NotNull(prefs.LastSaveError);
        Assert.Equal(1, prefs.SaveErrors);

        prefs.Save(); // a save point while the fault lasts: tried again, counted, logged once
        Assert.Equal(2, prefs.SaveErrors);
        Assert.Single(_log.Lines, l => l.Contains("Could not save the records"));

        Directory.Delete(FilePath);
        // The run stayed in memory through both failures, so this save can still write it.
        prefs.Save();
        Assert.Null(prefs.LastSaveError);
        Assert.Equal(500, new RunRecords(FilePath, _log).Best[0].Score);
        prefs.Save(); // nothing failing: the records are not written again
        // SaveErrors is a running count: success clears LastSaveError but leaves the 2.
        Assert.Equal(2, prefs.SaveErrors);
    }

    [Fact]
    public void A_failure_that_names_the_fresh_temporary_file_is_still_logged_once()
    {
        // A name at the system's limit: its longer temporary name cannot be made, and the reason names it.
        var records = new RunRecords(Path.Combine(_dir, new string('r', 250)), _log);
        records.Add(Run(10), 0, 0);
        records.Add(Run(20), 0, 0);
        // Both failures count, yet only one is logged. The temporary name is new each time and
        // stands in the reason, so comparing whole messages would take the second failure for a
        // new one.
        Assert.Equal(2, records.SaveErrors);
        Assert.Single(_log.Lines, l => l.Contains("Could not save the records"));
    }

    /// <summary>
    /// The records hold 421 as their best. The higher of that and the stored score wins, so 900
    /// stays, and an unreadable or missing score gives way to 421.
    /// </summary>
    [Theory]
    [InlineData("hiscore = 4x21\n", 421)]         // the best score's line no longer reads
    [InlineData("totalcoin = 9\n", 421)]          // cut off before the best score
    [InlineData("hiscore = 900\ntotal", 900)]     // damaged elsewhere: a higher stored best stays
    public void A_damaged_preferences_file_takes_the_best_score_back_from_the_records(string prefsText, int best)
    {
        var records = new RunRecords(FilePath, _log);
        records.Add(Run(421), 0, 0);
        records.Add(Run(267), 0, 0);
        File.WriteAllText(Path.Combine(_dir, "preferences.txt"), "# Trailblaze preferences\n" + prefsText);

        var prefs = new PreferencesStore(Path.Combine(_dir, "preferences.txt"), _log);
        Assert.True(prefs.LoadedFromDamagedFile);
        // Called for its effect on prefs: attaching the records is what restores the best score.
        RunRecords.Beside(prefs, _log);
        Assert.Equal(best, prefs.GetInt("hiscore"));
    }

    [Fact]
    public void A_damaged_records_file_beside_sound_preferences_is_announced_like_damaged_preferences()
    {
        new RunRecords(FilePath, _log).Add(Run(421), 0, 0);
        // A line after the footer makes the file damaged while the run before it still reads.
        File.AppendAllText(FilePath, "best = lots\n");
        var prefs = new PreferencesStore(Path.Combine(_dir, "preferences.txt"), _log);
        // Created before the records are attached, so the null below shows that the preferences
        // alone raise no notice.
        var notices = new Engine.Hosting.ProgressNotices(prefs);
        Assert.Null(notices.Current(0));

        Assert.Equal(421, RunRecords.Beside(prefs, _log).Best[0].Score);
        Assert.Equal(Engine.Hosting.ProgressNotices.Recovered, notices.Current(0));
        // The notice was shown at time 0, so one second past its duration it is gone.
        Assert.Null(notices.Current(Engine.Hosting.ProgressNotices.RecoveredSeconds + 1));
    }

    [Fact]
    public void Records_beside_an_in_memory_profile_write_no_file()
    {
        // A store made without a path has no folder to put records in, so FilePath stays null and
        // Add writes nothing.
        var records = RunRecords.Beside(new PreferencesStore(_log), _log);
        records.Add(Run(10), 0, 0);
        Assert.Null(records.FilePath);
        Assert.Empty(Directory.GetFiles(_dir));

        var onDisk = RunRecords.Beside(new PreferencesStore(Path.Combine(_dir, "preferences.txt"), _log), _log);
        Assert.Equal(FilePath, onDisk.FilePath);
    }
}
