/*
 * Feeds the patch loader files with extreme numbers and checks that each is refused, or cut to the
 * path, at little memory cost. Every case from Files is written as the sole patch file of a
 * temporary folder, then built into templates on a worker task that measures its own allocations.
 * The log then tells which way the loader went: a skip warning naming the bound, or a note that a
 * row was cut.
 */
using System.Text;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>Patch files that ask for too much are turned away (or cut to the patch) before anything is built.</summary>
public class HostilePatchTests
{
    private const string Straight = "\"path\": [[0, 0], [1500, 0], [3000, 0]]";

    /// <summary>
    /// Each row asks for a tree every 2 units on both sides, about 3000 trees, so 500 rows come to
    /// roughly 1.5 million from a small file.
    /// </summary>
    private static string DenseRows(int rows)
    {
        var sb = new StringBuilder("{ " + Straight + ", \"scenery\": [");
        for (int i = 0; i < rows; i++) sb.Append(i > 0 ? "," : "").Append("{ \"kind\": \"tree\", \"from\": 0, \"to\": 3000, \"every\": 2, \"side\": \"both\", \"offset\": 90 }");
        return sb.Append("] }").ToString();
    }

    /// <summary>
    /// Points stay within 1400 of the centre line, but each inner leg crosses 2800 units sideways.
    /// With 200 points the path is over 550,000 units long although it still ends at 3000.
    /// </summary>
    private static string ZigZag(int points)
    {
        var sb = new StringBuilder("{ \"path\": [[0, 0]");
        for (int i = 1; i < points - 1; i++) sb.Append($", [{i * 3000f / (points - 1)}, {(i % 2 == 0 ? 1400 : -1400)}]");
        return sb.Append(", [3000, 0]] }").ToString();
    }

    /// <summary>File text, and the words of the bound the log must name (null: the file is usable once cut).</summary>
    public static TheoryData<string, string, string?> Files => new()
    {
        { "far point", "{ \"path\": [[0, 0], [1500, 3e7], [3000, 0]] }", "off the patch" },
        { "long path", ZigZag(200), "units long" },
        { "many points", "{ \"path\": [[0, 0]" + string.Concat(Enumerable.Range(1, 400).Select(i => $", [{i * 7}, 0]")) + ", [3000, 0]] }", "points, more than" },
        { "dense rows", DenseRows(500), "pieces" },
        { "huge scale", "{ " + Straight + ", \"scenery\": [ { \"kind\": \"house\", \"at\": 100, \"offset\": 90, \"scale\": 1e30 } ] }", "scale" },
        { "endless grass", "{ " + Straight + ", \"ground\": { \"grassReach\": 1e9 } }", "grass reach" },
        { "row from far behind", "{ " + Straight + ", \"scenery\": [ { \"kind\": \"tree\", \"from\": -1e9, \"to\": 3000, \"every\": 85, \"offset\": 90 } ] }", null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_hostile_patch_file_is_refused_or_cut_without_building_much(string why, string json, string? bound)
    {
        string root = Path.Combine(Path.GetTempPath(), "tb-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, PatchLibrary.FolderName));
        File.WriteAllText(Path.Combine(root, PatchLibrary.FolderName, "hostile.json"), json);
        try
        {
            var log = new EngineLog(console: false);
            // The work runs as a task so that the test can stop waiting for it.
            var build = Task.Run(() =>
            {
                // The counter belongs to the current thread. The lambda has no await, so both
                // readings come from the same thread and the test runner's other work is not
                // counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                using var host = new HeadlessHost(scenes => scenes.Register("P", scene => PatchLibrary.BuildTemplates(scene, new[] { root }, log)));
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            // A guard against a hang, not a speed goal.
            Assert.Same(build, await Task.WhenAny(build, Task.Delay(TimeSpan.FromMinutes(1))));
            // Awaiting the finished task also rethrows anything the build threw.
            long allocated = await build;
            // 300L << 20 is 300 MB in bytes; shifting right by 20 turns the count back into MB for
            // the message.
            Assert.True(allocated < 300L << 20, $"{why}: {allocated >> 20} MB allocated");

            if (bound != null)
            {
                Assert.Contains(log.Lines, l => l.StartsWith("WARNING: Patch file 'hostile.json' skipped: ", StringComparison.Ordinal) && l.Contains(bound));
                // The refused file was the folder's only one, so the build has to fall back on its
                // own patch.
                Assert.Contains(log.Lines, l => l.Contains("built-in straight patch"));
            }
            else
            {
                // Uncut, a tree every 85 units from -1e9 would mean almost 12 million of them;
                // within the path about 35 remain.
                Assert.Contains(log.Lines, l => l.Contains("'hostile.json': a 'tree' from -1000000000 to 3000 was cut to the path"));
                Assert.DoesNotContain(log.Lines, l => l.Contains("skipped"));
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
