/*
 * Tests the preferences store on real files in a temporary folder of each test's own. A store
 * loads its file when constructed, takes changes through SetInt and DeleteKey and writes them in
 * Save; a second store on the same path then shows what really reached the disk. A whole file ends
 * with a footer line, so a file without one counts as damaged. From a damaged file the store keeps
 * the lines it can read and moves the file aside, unless it was opened read-only. Failures are
 * looked for in the store's own state and in the log's lines.
 */
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test, so the fresh name gives every test an
    /// empty folder, also when tests run side by side.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-engine-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new(null, console: false);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // A folder that cannot be removed just now must not fail a test that has already passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.txt");

    /// <summary>
    /// A complete file, footer included, so that what a test appends to it is the only damage.
    /// </summary>
    private const string GoodFile = "# Trailblaze preferences\nhiscore = 1200\ntotalcoin = 1000\n# end\n";

    [Fact]
    public void ValuesSurviveASaveAndALoad()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("totalcoin", 1000);
        store.SetInt("hiscore", int.MaxValue);
        store.SetInt("GlobalAchievement_12", -7);
        // Spaces inside a key are allowed, and 0 is a value like any other: the key must come back
        // and not count as missing.
        store.SetInt("Active Mission", 0);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        var again = new PreferencesStore(PrefsPath, _log);
        // Sorted on both sides, so the comparison does not depend on the order in which Values
        // gives its pairs.
        Assert.Equal(store.Values.OrderBy(p => p.Key), again.Values.OrderBy(p => p.Key));
        Assert.Null(again.BackupPath);
        Assert.Equal(5, again.GetInt("missing", 5));
        Assert.False(again.HasKey("missing"));
        Assert.StartsWith(PreferencesStore.Header, File.ReadAllText(PrefsPath));
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string> SaveBlockers => new() { "folder is a file", "file is a folder" };

    [Theory]
    [MemberData(nameof(SaveBlockers))]
    public void AFailedSaveIsReportedKeepsTheValuesAndIsRetriedAtTheNextSave(string blocker)
    {
        string prefs = blocker == "folder is a file" ? Path.Combine(_dir, "profile", "prefs.txt") : PrefsPath;
        // Opened before the obstacle is put in place, so loading goes well and only the save meets
        // it.
        var store = new PreferencesStore(prefs, _log);
        store.SetInt("totalcoin", 30657);
        if (blocker == "folder is a file") File.WriteAllText(Path.Combine(_dir, "profile"), "in the way");
        else Directory.CreateDirectory(PrefsPath);

        // Saved twice on purpose: the error count has to go up each time, while the log line comes
        // once.
        store.Save();
        store.Save();
        Assert.Equal(2, store.SaveErrors);
        Assert.NotNull(store.LastSaveError);
        Assert.True(store.IsDirty);
        Assert.Equal(30657, store.GetInt("totalcoin"));
        Assert.Single(_log.Lines, l => l.Contains("Could not save preferences") && l.Contains(prefs)); // once, not per save point

        if (blocker == "folder is a file") File.Delete(Path.Combine(_dir, "profile"));
        else Directory.Delete(PrefsPath);
        // No value is set in between. The store is still dirty from the failed saves, and that
        // alone must make this one write.
        store.Save();
        Assert.Null(store.LastSaveError);
        Assert.False(store.IsDirty);
        Assert.Equal(30657, new PreferencesStore(prefs, _log).GetInt("totalcoin"));
        // In the first case the save also has to create the "profile" folder, whose place the
        // blocking file held until now.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(prefs)!)); // no temporary file left behind
    }

    [Fact]
    public void AFailureThatNamesTheFreshTemporaryFileIsStillLoggedOnce()
    {
        // A name at the system's limit: the file itself could be made, its longer temporary name cannot, and the
        // reason names that temporary file (as a folder the game may not write in does).
        string prefs = Path.Combine(_dir, new string('p', 250));
        var store = new PreferencesStore(prefs, _log);
        store.SetInt("totalcoin", 5);
        store.Save();
        string? first = store.LastSaveError;
        store.Save();
        store.Save();
        Assert.Equal(3, store.SaveErrors);
        Assert.NotNull(first);
        // Compares the reference and not just the text: a message built anew at each attempt would
        // name another temporary file and so look like a new failure.
        Assert.Same(first, store.LastSaveError); // the notice keeps its text
        Assert.Single(_log.Lines, l => l.Contains("Could not save preferences"));
    }

    /// <summary>Damaged contents and what is kept of them ("key=value;..." in key order).</summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "truncated mid-number", "# x\ntotalcoin = 30657\nhiscore = 12", "totalcoin=30657" },
        { "truncated after a line", "# x\ntotalcoin = 30657\nhiscore = 1200\n", "hiscore=1200;totalcoin=30657" },
        { "empty", "", "" },
        { "not key = value", "# x\nhello\nhiscore = 5\n# end\n", "hiscore=5" },
        { "not a number", "hiscore = lots\ntotalcoin = 30657\n# end\n", "totalcoin=30657" },
        { "too large", "hiscore = 99999999999\ntotalcoin = 7\n# end\n", "totalcoin=7" },
        { "duplicate key", "totalcoin = 30657\ntotalcoin = 1000\n# end\n", "totalcoin=30657" },
        { "after the end", GoodFile + "soundkey = 0\n", "hiscore=1200;soundkey=0;totalcoin=1000" },
        { "binary", "\0\u0001\u00ff\u0002=\n", "" },
    };

    /// <summary>
    /// An unfinished last line is dropped, because the 12 in "hiscore = 12" may be the start of
    /// 1200; with its line break the line is kept. Of two lines with the same key the first wins,
    /// so 30657 stays and 1000 goes. A line after the footer is still read but marks the file as
    /// damaged.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideLoggedAndItsGoodLinesAreKept(string why, string content, string kept)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new PreferencesStore(PrefsPath, _log);

        // Ordinal order fits the way the expected strings are written; an empty string stands for
        // no values at all.
        Assert.Equal(kept, string.Join(";", store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        Assert.True(store.LoadedFromDamagedFile, why);
        Assert.Equal(store.Values.Count, store.RecoveredValues);
        Assert.NotNull(store.BackupPath);
        Assert.Equal(content, File.ReadAllText(store.BackupPath!));
        // The damaged file is moved and not copied, so its old place is free until the next save.
        Assert.False(File.Exists(PrefsPath), why);
        Assert.Contains(_log.Lines, l => l.Contains(PrefsPath) && l.Contains(store.BackupPath!));

        // The next save writes a good file with what was kept.
        store.SetInt("soundkey", 1);
        store.Save();
        var again = new PreferencesStore(PrefsPath, _log);
        Assert.False(again.LoadedFromDamagedFile);
        Assert.Equal(store.Values.OrderBy(p => p.Key), again.Values.OrderBy(p => p.Key));
    }

    [Fact]
    public void DamagedFilesInTheSameSecondKeepEveryBackup()
    {
        var backups = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The footer is missing, so each of these files counts as damaged and is moved aside
            // by the constructor below, before the next round writes to the same path.
            File.WriteAllText(PrefsPath, $"totalcoin = {i}\n");
            backups.Add(new PreferencesStore(PrefsPath, _log).BackupPath!);
        }
        Assert.Equal(3, backups.Distinct().Count());
        // Each backup still holds its own number, so no later one was written over an earlier one.
        for (int i = 0; i < 3; i++) Assert.Equal($"totalcoin = {i}\n", File.ReadAllText(backups[i]));
    }

    [Fact]
    public void AnOversizedFileIsReadOnlyUpToTheLimit()
    {
        using (var w = new StreamWriter(PrefsPath))
        {
            // The good line comes first, so it lies within the part that is read.
            w.Write("totalcoin = 30657\n");
            for (int i = 0; w.BaseStream.Length < PreferencesStore.MaxFileBytes * 8L; i++) w.Write($"junk_{i} = {i}\n");
        }
        var store = new PreferencesStore(PrefsPath, _log);
        Assert.Equal(30657, store.GetInt("totalcoin"));
        Assert.True(store.LoadedFromDamagedFile);
        // The shortest junk line, "junk_0 = 0" with its line break, takes 11 bytes, so the limit
        // leaves room for fewer than one value per 8 bytes. Reading the whole file would give far
        // more.
        Assert.True(store.Values.Count < PreferencesStore.MaxFileBytes / 8);
        Assert.Contains(_log.Lines, l => l.Contains("larger than the limit"));
    }

    [Fact]
    public async Task APipeInThePlaceOfTheFileDoesNotBlockTheLoadAndIsReplacedOnSave()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", PrefsPath);
            mk.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { return; } // no mkfifo: nothing to try this with
        if (!File.Exists(PrefsPath)) return;
        // Opening a pipe that nobody writes to can wait forever. The load therefore runs as a task
        // against a ten second delay, so that a blocked one fails the test and does not hang the
        // run.
        var load = Task.Run(() => new PreferencesStore(PrefsPath, _log));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        // The task has already finished; awaiting it gives the store or throws what the load
        // threw.
        var store = await load;
        Assert.Empty(store.Values);
        Assert.True(store.LoadedFromDamagedFile);
        store.SetInt("totalcoin", 5);
        store.Save();
        Assert.Null(store.LastSaveError);
        Assert.Equal(5, new PreferencesStore(PrefsPath, _log).GetInt("totalcoin"));
    }

    [Fact]
    public void APlantedLinkAtTheOldTemporaryNameIsNotWrittenThrough()
    {
        string target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "precious");
        // If the save wrote to this fixed name, the text would go through the link and replace
        // what is in the target.
        File.CreateSymbolicLink(PrefsPath + ".tmp", target);
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("totalcoin", 5);
        store.Save();
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(5, new PreferencesStore(PrefsPath, _log).GetInt("totalcoin"));
    }

    [Fact]
    public void AReadOnlyStoreReadsButNeverTouchesTheFile()
    {
        // The value x is not a number, which makes the file damaged; an ordinary store would move
        // it aside.
        string damaged = "totalcoin = 30657\nhiscore = x\n# end\n";
        File.WriteAllText(PrefsPath, damaged);
        var store = new PreferencesStore(PrefsPath, _log, readOnly: true);
        Assert.Equal(30657, store.GetInt("totalcoin"));
        Assert.Null(store.BackupPath);
        store.SetInt("totalcoin", 1);
        store.Save();
        Assert.Equal(damaged, File.ReadAllText(PrefsPath));
        // One file in the folder means that neither a backup nor a temporary file was left beside
        // it.
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// None of these could be read back as the same key from a "key = value" line: an equals sign
    /// or a line break would split it wrongly, a leading # makes it a comment, and outer spaces
    /// cannot be told from the spacing around the key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("line\nbreak")]
    [InlineData("carriage\r")]
    [InlineData("#comment")]
    [InlineData(" padded")]
    [InlineData("padded ")]
    public void UnusableKeysAreRefused(string key)
    {
        var store = new PreferencesStore(PrefsPath, _log);
        // Refused when set and not when saved, so a bad key never gets among the values or makes
        // the store dirty.
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.Empty(store.Values);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void TheFileIsWrittenInKeyOrderAsItHasAlwaysBeenAndFollowsAChangedSetOfKeys()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        // Set out of order, and with the smallest and largest int, so the file shows both the
        // sorting and the full range.
        store.SetInt("b", int.MinValue);
        store.SetInt("Ünïcode", 7);
        store.SetInt("a_b", 0);
        store.SetInt("B", int.MaxValue);
        store.SetInt("a", -7);
        store.Save();
        string Head = PreferencesStore.Header + "\n", Foot = PreferencesStore.Footer + "\n";
        // The order goes by character code and not by language: B comes before a, a_b before b
        // because it starts with a, and Ü after all the plain letters.
        Assert.Equal(Head + "B = 2147483647\na = -7\na_b = 0\nb = -2147483648\nÜnïcode = 7\n" + Foot, File.ReadAllText(PrefsPath));

        // Keys come and go between saves: the order is taken again.
        store.DeleteKey("b");
        store.SetInt("A2", 12);
        // Changes a value whose key stays, beside one key removed and one added. An order
        // remembered from the first save would still name b and leave out A2.
        store.SetInt("a", 8);
        store.Save();
        Assert.Equal(Head + "A2 = 12\nB = 2147483647\na = 8\na_b = 0\nÜnïcode = 7\n" + Foot, File.ReadAllText(PrefsPath));
    }
}
