/*
 * Compares AtomicFileWriter with AtomicFile.Write on the same path, and checks what is left on
 * disk afterwards. The failure tests record the exception from each of the two and require the
 * same type; the remaining test reads the written bytes back. The constructor and Dispose give
 * each test case its own folder, since xUnit makes a new instance per case. The managed write runs
 * first, so the comparison holds only if it leaves the obstacle in place for the writer.
 */
using System.Text;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// The writer the save points use: where its own system calls fail, the save fails exactly as the managed
/// write does (same exception, same words for the player's notice), and it leaves the old file and no
/// temporary file behind; a folder that went missing is made again, as before.
/// </summary>
public sealed class AtomicFileWriterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-writer-" + Guid.NewGuid().ToString("N"));

    public AtomicFileWriterTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Permissions come back first, because entries of a folder left read-only cannot be
        // deleted on Unix.
        try { SetWritable(_dir); Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void SetWritable(string dir)
    {
        // File.SetUnixFileMode throws on Windows, so the restore is skipped there.
        if (OperatingSystem.IsWindows()) return;
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Append(dir))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static readonly byte[] Old = "old\n"u8.ToArray(), New = "new\n"u8.ToArray();

    public static TheoryData<string> Blockers => new() { "folder is a file", "file is a folder", "read-only folder" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_write_that_cannot_happen_fails_as_the_managed_write_does_and_leaves_everything_as_it_was(string blocker)
    {
        string folder = Path.Combine(_dir, "profile"), file = Path.Combine(folder, "prefs.txt");
        Directory.CreateDirectory(folder);
        // Built while the folder is still there and usable, so the obstacle set up below is first
        // met in Write.
        var writer = new AtomicFileWriter(file);
        switch (blocker)
        {
            case "folder is a file":
                Directory.Delete(folder);
                File.WriteAllBytes(folder, Old);
                break;
            case "file is a folder":
                Directory.CreateDirectory(file);
                break;
            case "read-only folder":
                if (OperatingSystem.IsWindows()) return;
                File.WriteAllBytes(file, Old);
                // Read and execute stay on so the checks below can still list the folder and read
                // the file; only creating or removing entries is refused.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Whoever may write anyway (root, as in CI) cannot be shown this failure.
                if (CanCreateIn(folder)) return;
                break;
        }

        var managed = Record.Exception(() => AtomicFile.Write(file, New));
        var mine = Record.Exception(() => writer.Write(New));

        Assert.NotNull(managed);
        Assert.True(managed is IOException or UnauthorizedAccessException, managed.ToString());
        Assert.Equal(managed.GetType(), mine?.GetType());
        // Each write picks its own temporary name, so "prefs.txt.12-0123456789ab.tmp" is cut to
        // "prefs.txt.<tmp>" on both sides before comparing.
        Assert.Equal(WithoutTemporaryName(managed.Message), WithoutTemporaryName(mine!.Message));
        if (blocker == "folder is a file") Assert.Equal(Old, File.ReadAllBytes(folder));
        if (blocker == "read-only folder")
        {
            Assert.Equal(Old, File.ReadAllBytes(file));
            Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(folder));
        }
    }

    // A message may name the temporary file, whose name is fresh for every write.
    private static string WithoutTemporaryName(string message) =>
        System.Text.RegularExpressions.Regex.Replace(message, @"\.[0-9]+-[0-9a-f]{12}\.tmp", ".<tmp>");

    /// <summary>
    /// Finds out by really creating a file, since permission bits do not bind root; the probe is
    /// deleted again so that it cannot show up in a later listing.
    /// </summary>
    private static bool CanCreateIn(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try { File.WriteAllBytes(probe, Old); File.Delete(probe); return true; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    [Fact]
    public void Writes_replace_the_file_whole_each_time_and_make_a_folder_that_went_missing()
    {
        string folder = Path.Combine(_dir, "gone"), file = Path.Combine(folder, "records.txt");
        Directory.CreateDirectory(folder);
        var writer = new AtomicFileWriter(file);
        // Comes to 100,011 bytes from 100,009 characters, as é and × take two bytes each in UTF-8.
        var longer = Encoding.UTF8.GetBytes(new string('x', 100_000) + "\nCafé ×2\n");
        writer.Write(longer);
        // Short after long: a file overwritten in place without being cut would keep the tail of
        // the x's.
        writer.Write(New);
        Assert.Equal(New, File.ReadAllBytes(file));

        Directory.Delete(folder, recursive: true);
        writer.Write(longer);
        Assert.Equal(longer, File.ReadAllBytes(file));
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_path_the_system_cannot_take_fails_at_the_save_as_before()
    {
        // The constructor must accept the NUL character, as nothing catches an exception here.
        var writer = new AtomicFileWriter(Path.Combine(_dir, "bad\0name.txt"));
        var managed = Record.Exception(() => AtomicFile.Write(writer.Path, New));
        var mine = Record.Exception(() => writer.Write(New));
        Assert.Equal(managed?.GetType(), mine?.GetType());
        // If neither call threw, both types above would be null and equal; the empty folder also
        // rules out a file written under a shortened name.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
