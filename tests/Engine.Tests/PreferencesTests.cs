using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-engine-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new(null, console: false);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.txt");

    private const string GoodFile = "# Trailblaze preferences\nhiscore = 1200\ntotalcoin = 1000\n# end\n";

    [Fact]
    public void ValuesSurviveASaveAndALoad()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("totalcoin", 1000);
        store.SetInt("hiscore", int.MaxValue);
        store.SetInt("GlobalAchievement_12", -7);
        store.SetInt("Active Mission", 0);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        var again = new PreferencesStore(PrefsPath, _log);
        Assert.Equal(store.Values.OrderBy(p => p.Key), again.Values.OrderBy(p => p.Key));
        Assert.Null(again.BackupPath);
        Assert.Equal(5, again.GetInt("missing", 5));
        Assert.False(again.HasKey("missing"));
        Assert.StartsWith(PreferencesStore.Header, File.ReadAllText(PrefsPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AFailedSaveKeepsTheGoodFileAndTheValues()
    {
        File.WriteAllText(PrefsPath, GoodFile);
        var store = new PreferencesStore(PrefsPath, _log);
        Assert.Equal(1200, store.GetInt("hiscore"));
        store.SetInt("hiscore", 5000);

        // Something in the way of the temporary file makes the save fail before the old file is touched.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.Save();
        Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
        Assert.True(store.IsDirty);
        Assert.Equal(5000, store.GetInt("hiscore"));
        Assert.Contains(_log.Lines, l => l.Contains("Could not save preferences") && l.Contains(PrefsPath));

        Directory.Delete(PrefsPath + ".tmp");
        store.Save();
        Assert.Equal(5000, new PreferencesStore(PrefsPath, _log).GetInt("hiscore"));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", GoodFile[..(GoodFile.Length / 2)] },
        { "empty", "" },
        { "not key = value", "# x\nhello\n# end\n" },
        { "not a number", "hiscore = lots\n# end\n" },
        { "too large", "hiscore = 99999999999\n# end\n" },
        { "after the end", GoodFile + "totalcoin = 5\n" },
        { "binary", "\0\u0001\u00ff\u0002=\n" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideLoggedAndDefaultsAreUsed(string why, string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new PreferencesStore(PrefsPath, _log);

        Assert.Empty(store.Values);
        Assert.Equal(1000, store.GetInt("totalcoin", 1000));
        Assert.NotNull(store.BackupPath);
        Assert.Equal(content, File.ReadAllText(store.BackupPath!));
        Assert.False(File.Exists(PrefsPath), why);
        Assert.Contains(_log.Lines, l => l.Contains(PrefsPath) && l.Contains(store.BackupPath!));

        // The next save writes a good file again.
        store.SetInt("totalcoin", 1000);
        store.Save();
        Assert.Equal(1000, new PreferencesStore(PrefsPath, _log).GetInt("totalcoin"));
    }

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
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.Empty(store.Values);
        Assert.False(store.IsDirty);
    }
}
