/*
 * Checks that calling PatchLibrary.PrepareAhead before a build changes neither the templates nor
 * the log. The same three files go into two fresh folders; Build turns one into templates directly
 * and the other after preparing ahead. Each result is boiled down to text and log lines, which the
 * test then compares.
 */
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>Patch files read and prepared ahead of the scene build, as a window's start-up does.</summary>
public class PatchPrepareAheadTests
{
    private const string Straight = "\"path\": [[0, 0], [1500, 0], [3000, 0]]";

    /// <summary>
    /// One file loads with a warning, one lacks its closing brace and is skipped, and one has a
    /// bent path and a gap, so warnings, refusals and non-trivial meshes all take both routes.
    /// </summary>
    private static readonly (string File, string Text)[] Files =
    {
        ("a_odd.json", "{ \"name\": \"Odd\", " + Straight + ", \"scenery\": [ { \"kind\": \"dragon\" }, { \"kind\": \"tree\", \"from\": 0, \"to\": 3000, \"every\": 90, \"offset\": 80 } ] }"),
        ("b_broken.json", "{ \"name\": \"Broken\", " + Straight),
        ("c_bent.json", "{ \"name\": \"Bent\", \"path\": [[0, 0], [1000, 300], [2000, -300], [3000, 0]], \"ground\": { \"gaps\": [ { \"from\": 900, \"to\": 960 } ] } }"),
    };

    /// <summary>
    /// Each build gets its own folder, so the plain one cannot pick up work prepared for the other.
    /// </summary>
    private static string NewFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "tb-ahead-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, PatchLibrary.FolderName));
        foreach (var (file, text) in Files) File.WriteAllText(Path.Combine(root, PatchLibrary.FolderName, file), text);
        return root;
    }

    /// <summary>The templates' names and meshes and the lines the build logged (its folder's name taken out).</summary>
    private static (string Templates, string[] Log) Build(string root, bool ahead)
    {
        // PrepareAhead is given no log, so whatever it finds wrong has to be kept and written when
        // BuildTemplates runs.
        if (ahead) PatchLibrary.PrepareAhead(new[] { root });
        var log = new EngineLog(console: false);
        SceneObject[] templates = Array.Empty<SceneObject>();
        using var host = new HeadlessHost(scenes => scenes.Register("P", scene => templates = PatchLibrary.BuildTemplates(scene, new[] { root }, log)));
        // Meshes are compared by vertex count, index count and a weighted sum of coordinates. The
        // unequal weights make swapped axes show: (1, 2, 0) adds 7 but (2, 1, 0) adds 5.
        string shape = string.Join("; ", templates.Select(t =>
        {
            var renderers = new List<MeshRenderer>();
            t.GetComponentsInChildren(renderers);
            return t.Name + ": " + string.Join(",", renderers.Select(r => r.Mesh!).Select(m => $"{m.Vertices.Length}/{m.Indices.Length}/{m.Vertices.Sum(v => v.X + 3 * v.Y + 7 * v.Z):0.###}"));
        }));
        return (shape, log.Lines.Select(l => l.Replace(root, "ROOT")).ToArray());
    }

    [Fact]
    public void Files_prepared_ahead_build_the_same_templates_and_log_the_same_lines_once()
    {
        string plain = NewFolder(), early = NewFolder();
        try
        {
            var without = Build(plain, ahead: false);
            var with = Build(early, ahead: true);

            Assert.Equal(without.Templates, with.Templates);
            Assert.Equal(without.Log, with.Log);
            // Without these two checks, a pair of builds that had both lost the usable files could
            // still compare equal.
            Assert.Contains("Odd", with.Templates);
            Assert.Contains("Bent", with.Templates);
            // Guards against the same message being written by the preparation and again by the
            // build.
            Assert.Single(with.Log, l => l.Contains("'a_odd.json': unknown scenery kind 'dragon'", StringComparison.Ordinal));
            Assert.Single(with.Log, l => l.Contains("'b_broken.json' skipped", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(plain, recursive: true);
            Directory.Delete(early, recursive: true);
        }
    }
}
