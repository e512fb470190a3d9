/*
 * Runs storage code in child processes and then checks, from the test process, what they left in a
 * temporary folder. A child is killed in the middle of a save loop, another while it holds the
 * profile lock, and a third runs to its end where saving is made to fail. Children report by lines
 * on standard output; the two kill tests read the first line before acting, so that the child is
 * known to have reached the wanted state. xUnit builds a new instance for each test, so the folder
 * and the mount flag are not shared between tests.
 */
using System.Diagnostics;
using Trailblaze.Engine.Storage;
using Xunit.Abstractions;

namespace Trailblaze.Engine.Tests;

/// <summary>Progress against kills, a second game on the profile and a full disk, each in a child process.</summary>
public sealed class ProcessSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-process-safety-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ProcessSafetyTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [Fact]
    public void KillingASaveLoopAtRandomMomentsNeverLosesACompletedSave()
    {
        // The fixed seed repeats the same delays in each run, though where a kill lands in the
        // child's work still depends on timing.
        var rng = new Random(7);
        string prefs = Path.Combine(_dir, "preferences.txt");
        // Carried across the rounds, as the preferences file is: a child has to count on from the
        // stored value, or the comparison below fails.
        int lastCompleted = 0;
        for (int round = 0; round < 25; round++)
        {
            using var child = StorageChild.Start("save-loop", _dir);
            // Wait for the first completed save of this round, then kill at a random moment among the next ones.
            string? line = child.StandardOutput.ReadLine();
            Assert.True(line != null && int.TryParse(line, out _), $"round {round}: child said '{line}'");
            Thread.Sleep(rng.Next(0, 40));
            child.Kill();
            child.WaitForExit();
            // Every value the child reported before the kill had been saved.
            string rest = child.StandardOutput.ReadToEnd();
            // The first line was already consumed by ReadLine, so it is joined to the rest. A kill
            // can cut the last number short, but a prefix such as 12 of 123 is smaller and cannot
            // raise the maximum wrongly.
            foreach (var l in (line + "\n" + rest).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(l, out int n)) lastCompleted = Math.Max(lastCompleted, n);

            var log = new EngineLog(null, console: false);
            var store = new PreferencesStore(prefs, log);
            Assert.False(store.LoadedFromDamagedFile, $"round {round}: {string.Join(" | ", log.Lines)}");
            // At least, not equal: a child killed between a save and its report leaves, say, 18 in
            // the file after reporting 17.
            Assert.True(store.GetInt("counter") >= lastCompleted, $"round {round}: file has {store.GetInt("counter")}, child had saved {lastCompleted}");
        }
        // Only temporary files of interrupted saves may lie beside it, and the next start clears them away.
        Assert.All(Directory.GetFiles(_dir), f => Assert.True(f == prefs || f.EndsWith(".tmp"), f));
        // Both names start with the preferences path and end in .tmp, but only the second may be
        // cleared away, so the clean-up has to match more than the ending.
        File.WriteAllText(prefs + ".notes.tmp", "someone else's");
        File.WriteAllText(prefs + ".4242-0123456789ab.tmp", "a save cut short");
        // Built only for its effect on the folder; the store itself is not used.
        _ = new PreferencesStore(prefs);
        Assert.Equal(new[] { prefs, prefs + ".notes.tmp" }, Directory.GetFiles(_dir).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AProfileIsHeldByOneGameUntilItEndsHoweverItEnds()
    {
        using var holder = StorageChild.Start("hold", _dir);
        // ReadLine blocks until the child has reported, so the attempts below cannot run before
        // the lock is taken.
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        Assert.Null(ProfileLock.TryAcquire(_dir, out bool elsewhere, out string problem));
        Assert.True(elsewhere, problem);
        Assert.Contains(_dir, problem);
        using (var second = StorageChild.Start("hold", _dir))
        {
            Assert.Equal("busy", second.StandardOutput.ReadLine());
            // Closed before the wait, so a child still reading its input sees the end of it
            // instead of keeping the test waiting.
            second.StandardInput.Close();
            second.WaitForExit();
        }

        // A killed holder leaves its lock file behind, but not its lock.
        holder.Kill();
        holder.WaitForExit();
        Assert.True(File.Exists(Path.Combine(_dir, ProfileLock.FileName)));
        // Released when the method returns, which is before Dispose deletes the folder.
        using var mine = ProfileLock.TryAcquire(_dir, out elsewhere, out problem);
        Assert.NotNull(mine);
        Assert.False(elsewhere);
    }

    [Fact]
    public void AFullDiskFailsSavesVisiblyRetriesThemAndNeverCrashesTheExit()
    {
        string? mode = PrepareSmallDisk(out string why);
        if (mode == null)
        {
            // xUnit counts this early return as a pass; only the output tells that nothing was
            // checked.
            _output.WriteLine("skipped: " + why);
            return;
        }
        try
        {
            var (exit, output) = StorageChild.Run("full-disk", Disk, mode);
            _output.WriteLine(output);
            Assert.Equal(0, exit);
            var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("first ok", lines);
            Assert.Contains("blocked failed 2", lines);
            Assert.Contains("after ok", lines);
            // Reading the file here shows that the value reached the disk and not just the child's
            // memory. It has to happen before the unmount, which discards what a tmpfs holds.
            Assert.Equal(30791, new PreferencesStore(Path.Combine(Disk, "preferences.txt")).GetInt("totalcoin"));
            string log = File.ReadAllText(Path.Combine(Disk, "trailblaze.log"));
            // The failure's own line may have found no room; the recovery is noted once there is some.
            Assert.True(CountOf(log, "Could not save preferences") <= 1, log);
            Assert.Contains("saved to " + Path.Combine(Disk, "preferences.txt") + " again", log);
        }
        finally
        {
            // A mounted folder cannot be deleted, so the unmount has to come before Dispose, even
            // after a failed assertion.
            if (_mounted) Process.Start("umount", Disk)!.WaitForExit();
        }
    }

    private string Disk => Path.Combine(_dir, "disk");
    private bool _mounted;

    /// <summary>A 256 KiB tmpfs where one can be mounted, else a folder that can be made read-only; null (with why) when neither.</summary>
    private string? PrepareSmallDisk(out string why)
    {
        Directory.CreateDirectory(Disk);
        why = "";
        // Root can mount but is not stopped by folder permissions, so a failed mount leaves it no
        // other way. Other users on Linux, and systems other than Windows, go straight to the
        // read-only mode.
        if (OperatingSystem.IsLinux() && Environment.UserName == "root")
        {
            try
            {
                using var mount = Process.Start(new ProcessStartInfo("mount", $"-t tmpfs -o size=256k tmpfs {Disk}") { RedirectStandardError = true, UseShellExecute = false })!;
                // Drained before the wait, since a child blocked on a full error pipe would never
                // exit.
                string err = mount.StandardError.ReadToEnd();
                mount.WaitForExit();
                if (mount.ExitCode == 0) { _mounted = true; return "fill"; }
                why = "no small tmpfs could be mounted (" + err.Trim() + "); ";
            }
            catch (System.ComponentModel.Win32Exception e) { why = "no mount command (" + e.Message + "); "; }
            why += "and a read-only folder does not stop root";
            return null;
        }
        if (OperatingSystem.IsWindows()) { why = "read-only folders work differently on Windows"; return null; }
        return "readonly";
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        // The search goes on one character after each hit, so overlapping hits count too: "aa" is
        // found twice in "aaa".
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
