/*
 * Runs the game executable in situations where a player's progress could be lost and checks exit
 * codes, messages, the JSON report and the files on disk. Start launches a process, Finish
 * collects its output and exit code, and Run does both. As the tests expect them, exit code 2
 * means a refused command line and 3 a save that failed. The profile lies in a temporary folder of
 * the test instance and does not exist until a test or the game creates it, so several tests can
 * prepare it in a damaged state first.
 */
using System.Diagnostics;
using System.Text.Json;
using Trailblaze.Engine.Storage;
using Xunit.Abstractions;

namespace Trailblaze.Desktop.Tests;

/// <summary>The game executable against rejected command lines, a second game on its profile, failed saves and SIGTERM.</summary>
public sealed class ProfileSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-profile-safety-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ProfileSafetyTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // Only an IOException, such as a file still in use, is swallowed, so that a failed
        // clean-up does not hide the test's own result.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Profile => Path.Combine(_dir, "profile");

    /// <summary>
    /// Process.Kill ends a process on Unix without letting it react, so the stop handler can only
    /// be tried by sending the signal through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private static Process Start(IEnumerable<string> args, string? display = null, string? profileVariable = null)
    {
        var psi = GameProcess.StartInfo(args, display);
        if (profileVariable != null) psi.Environment["TRAILBLAZE_PROFILE"] = profileVariable;
        return Process.Start(psi)!;
    }

    private static (int Exit, string Out, string Err) Run(params string[] args) => Finish(Start(args));

    /// <summary>
    /// Takes over the process and disposes it. A run that hangs after closing its output is killed
    /// and comes back as exit code -1 with "timed out", so the caller's own check on the exit code
    /// fails with a readable text.
    /// </summary>
    private static (int Exit, string Out, string Err) Finish(Process p)
    {
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); p.WaitForExit(); return (-1, output, "timed out"); }
            return (p.ExitCode, output, err.Result);
        }
    }

    /// <summary>
    /// The report is the last line of stdout, whatever was printed before it.
    /// </summary>
    private static JsonElement Report(string stdout) => JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;

    /// <summary>Everything in the folder, with contents, to see that nothing changed.</summary>
    private static string Snapshot(string folder)
    {
        // Entries are sorted because the file system promises no order. Folders are listed with a
        // slash, so even a new empty folder changes the result.
        var parts = new List<string>();
        foreach (var f in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            parts.Add(f + (File.Exists(f) ? "=" + File.ReadAllText(f) : "/"));
        return string.Join("\n", parts);
    }

    public static TheoryData<string[]> RejectedCommandLines => new()
    {
        new[] { "--seconds", "NaN" },
        new[] { "--seconds", "Infinity" },
        new[] { "--seconds", "1e30" },
        new[] { "--scene", "Nope" },
        new[] { "--frames", "0" },
    };

    [Theory]
    [MemberData(nameof(RejectedCommandLines))]
    public void ARejectedCommandLineChangesNothingOnDisk(string[] args)
    {
        // The damaged hiscore must survive too: a run that loaded the preferences and wrote them
        // back, or opened its log before checking its arguments, would show up in the comparison.
        Directory.CreateDirectory(Profile);
        File.WriteAllText(Path.Combine(Profile, "preferences.txt"), "totalcoin = 30657\nhiscore = damaged\n");
        File.WriteAllText(Path.Combine(Profile, "trailblaze.log"), "the last game's log\n");
        string before = Snapshot(Profile);

        // The rejected arguments come first and are followed by a valid headless command line, so
        // they alone account for exit code 2.
        var (exit, _, err) = Run(args.Concat(new[] { "--headless", "--profile", Profile }).ToArray());
        Assert.Equal(2, exit);
        Assert.StartsWith("trailblaze: ", err);
        Assert.Equal(before, Snapshot(Profile));
    }

    [Fact]
    public void AProfileThatIsAFileIsRejected()
    {
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var (exit, _, err) = Run("--headless", "--frames", "1", "--profile", file);
        Assert.Equal(2, exit);
        Assert.Contains("is a file", err);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void ASecondGameOnAHeldProfileRunsWithoutSavingAndTheFirstSavesOnSigterm()
    {
        // The appearance of this file is the sign that the first game is up; the test creates
        // neither it nor the folder.
        string prefs = Path.Combine(Profile, "preferences.txt");
        // Left at the main menu, the first game writes nothing more until it ends.
        using var first = Start(new[] { "--headless", "--seconds", "100000", "--profile", Profile });
        // The start-ups save, and the stop handler is in place before they run.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(prefs) && waited.Elapsed < TimeSpan.FromMinutes(1) && !first.HasExited) Thread.Sleep(50);
        Assert.True(File.Exists(prefs), "the first game did not start");
        // Its start-ups save a few times; wait until they are done.
        string heldPrefs = File.ReadAllText(prefs);
        // Reads the file again every 700 ms until two readings agree. The stopwatch has been
        // running since the launch, so this shares one minute with the wait above.
        for (string last = ""; last != heldPrefs && waited.Elapsed < TimeSpan.FromMinutes(1); heldPrefs = File.ReadAllText(prefs))
        {
            last = heldPrefs;
            Thread.Sleep(700);
        }
        // Taken only after the saves have settled, as the state the later runs must leave alone.
        string heldLog = File.ReadAllText(Path.Combine(Profile, "trailblaze.log"));

        var (exit2, out2, err2) = Run("--headless", "--autoplay", "--seconds", "30", "--profile", Profile);
        _output.WriteLine(err2);
        // Playing without saving is not an error: the run says so on stderr and in its report, yet
        // exits with 0.
        Assert.Equal(0, exit2);
        Assert.Contains("in use by another running game", err2);
        Assert.True(Report(out2).GetProperty("profileInUse").GetBoolean());
        // The autopilot on the player's own profile (no --profile) plays on a copy of it, and says it is held too.
        var (exit3, out3, err3) = Finish(Start(new[] { "--headless", "--autoplay", "--seconds", "5" }, profileVariable: Profile));
        // Here the profile comes from the environment variable, while the run above named it with
        // --profile.
        Assert.True(exit3 == 0, err3);
        Assert.True(Report(out3).GetProperty("profileInUse").GetBoolean());
        // Neither the file nor the log of the first game was touched; there is no second log.
        Assert.False(File.Exists(EngineLog.PreviousPath(Path.Combine(Profile, "trailblaze.log"))));
        // The first game is still running and may add lines, so its earlier log only has to be the
        // beginning of the present one.
        Assert.StartsWith(heldLog, File.ReadAllText(Path.Combine(Profile, "trailblaze.log")));
        Assert.Equal(heldPrefs, File.ReadAllText(prefs));

        Thread.Sleep(500);
        // A result of 0 means the signal was sent. The process id is read here, before Finish
        // disposes the process.
        Assert.Equal(0, SendSignal(first.Id, 15)); // SIGTERM, the polite kill
        var (exit1, out1, err1) = Finish(first);
        Assert.True(exit1 == 0, err1);
        var report = Report(out1);
        Assert.False(report.GetProperty("profileInUse").GetBoolean());
        Assert.Equal(0, report.GetProperty("saveErrors").GetInt32());
        // A game time short of the 100000 seconds asked for shows that the signal ended the run,
        // not the time limit.
        Assert.True(report.GetProperty("gameTime").GetDouble() < 100000);
        // Reads the file back through the store, so the coins reported at the end must be the
        // coins really on disk.
        Assert.Equal(report.GetProperty("totalCurrency").GetInt32(), new PreferencesStore(prefs).GetInt("totalcoin"));
    }

    [Fact]
    public void AHeadlessRunWhoseLastSaveFailedSaysSoAndExitsNonZero()
    {
        // A folder standing where the file belongs makes the save fail whatever rights the user
        // has, which a read-only file would not do for root.
        Directory.CreateDirectory(Path.Combine(Profile, "preferences.txt"));
        var (exit, output, err) = Run("--headless", "--frames", "30", "--profile", Profile);
        Assert.Equal(3, exit);
        // At least one, not exactly one, because the game may try to save more than once during
        // the run.
        Assert.True(Report(output).GetProperty("saveErrors").GetInt32() >= 1);
        Assert.Contains("progress could not be saved", err);
    }

    [Fact]
    public void ARecordsSaveThatFailsCountsLikeAPreferencesSave()
    {
        // Left alone, the runner dies well within the time; the run is booked into records that cannot be written.
        Directory.CreateDirectory(Path.Combine(Profile, "records.txt"));
        var (exit, output, err) = Run("--headless", "--autostart", "--seconds", "40", "--profile", Profile);
        var report = Report(output);
        Assert.Equal("gameover", report.GetProperty("state").GetString());
        // The exit code is the same 3 as for failed preferences, although only the records path is
        // blocked here.
        Assert.Equal(3, exit);
        Assert.True(report.GetProperty("saveErrors").GetInt32() >= 1);
        Assert.Contains("progress could not be saved", err);
        // The preferences beside them were saved all the same.
        Assert.Equal(report.GetProperty("totalCurrency").GetInt32(), new PreferencesStore(Path.Combine(Profile, "preferences.txt")).GetInt("totalcoin"));
    }

    [Fact]
    public void AWindowWhoseLastSaveFailedSaysSoAndExitsNonZero()
    {
        using var display = XDisplay.Open(540, 960, out string? reason);
        // With no display to open, the test ends here as passed and writes the reason to its
        // output.
        if (display == null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }
        Directory.CreateDirectory(Path.Combine(Profile, "preferences.txt"));
        // Five frames are enough: the run ends by itself, and it is the last save that has to
        // fail.
        var (exit, _, err) = Finish(Start(new[] { "--frames", "5", "--profile", Profile }, display.Name));
        _output.WriteLine(err);
        Assert.Equal(3, exit);
        Assert.Contains("progress could not be saved", err);
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        using var display = XDisplay.Open(540, 960, out string? reason);
        if (display == null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }
        // A plain file cannot contain another, so neither the folder nor shot.png inside it can be
        // created.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the screenshot's folder should be");
        var (exit, _, err) = Finish(Start(new[] { "--scene", "Demo", "--frames", "3", "--screenshot", Path.Combine(blocked, "shot.png"), "--profile", Profile }, display.Name));
        _output.WriteLine(err);
        // Any failure code will do; the test does not fix which one a lost screenshot gives.
        Assert.NotEqual(0, exit);
    }
}
