/*
 * Loads patch files from a throwaway folder twice, changing the file in between, to check that the
 * second load reflects the disk at that moment instead of remembered content. Each load gets its
 * own log, so a note seen after the second load must have been written by it. A separate test
 * places a copy of a shipped template in a scene and compares the curve of the two.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>Patch files read again on a later load (play again) and the copies placed from their templates.</summary>
public class PatchReloadTests
{
    private const string Straight = "\"path\": [[0, 0], [1500, 0], [3000, 0]]";
    /// <summary>
    /// The unknown kind "dragon" is there on purpose: the patch still loads, but each load has to
    /// report it.
    /// </summary>
    private const string Odd = "{ \"name\": \"Odd\", " + Straight + ", \"scenery\": [ { \"kind\": \"dragon\" } ] }";

    /// <summary>
    /// "Eve" keeps the file length unchanged, so a check on size alone would miss that edit. The
    /// broken case keeps 40 characters, which ends the text just after "[1500," and leaves invalid
    /// JSON.
    /// </summary>
    public static TheoryData<string, Action<string>, string?> Edits => new()
    {
        // what happens to the file between the loads, and the name the second load must give (null: skipped)
        { "the same bytes", _ => { }, "Odd" },
        { "renamed within the same length", f => File.WriteAllText(f, Odd.Replace("Odd", "Eve")), "Eve" },
        { "grown", f => File.WriteAllText(f, Odd.Replace("Odd", "Oddest")), "Oddest" },
        { "broken", f => File.WriteAllText(f, Odd[..40]), null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_second_load_reads_what_the_file_holds_then_and_logs_its_notes_again(string what, Action<string> edit, string? expected)
    {
        string root = Path.Combine(Path.GetTempPath(), "tb-reload-" + Guid.NewGuid().ToString("N"));
        string dir = Path.Combine(root, PatchLibrary.FolderName);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "odd.json");
        try
        {
            File.WriteAllText(file, Odd);
            Assert.Equal("Odd", Assert.Single(PatchLibrary.LoadDefinitions(new[] { root }, new EngineLog(console: false))).Definition.Name);

            edit(file);
            var log = new EngineLog(console: false);
            var second = PatchLibrary.LoadDefinitions(new[] { root }, log);

            Assert.True(second.Count == (expected == null ? 0 : 1), what);
            if (expected == null) return;
            var patch = second[0];
            Assert.Equal(expected, patch.Definition.Name);
            Assert.Equal("odd.json", patch.FileName);
            // The unknown piece is dropped, yet the list itself is present and empty, not null.
            Assert.Empty(patch.Definition.Scenery!);
            Assert.Contains(log.Lines, l => l.Contains("'odd.json': unknown scenery kind 'dragon'", StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_placed_patch_follows_its_templates_path_without_copying_the_markers()
    {
        using var t = new TrackScene(scene => PatchLibrary.BuildTemplates(scene, new[] { TrackScene.GameResources }, scene.World.Log));
        // Point 10 lies nine fiftieths along the path. A non-zero Z there picks a template that
        // bends, so the comparison below is not between two identical straight lines.
        var template = Array.Find(t.Patches.patchesTemplates, p => TrackScene.DrawerOf(p).Parameterized_CPPositions[10].Z != 0f)!;
        var copy = t.Host.World.Scene!.Instantiate(template, new Vector3(0f, 0f, 5000f), Quaternion.Identity);

        Assert.True(template.Transform.Find("CheckPoints")!.ChildCount >= 2);
        Assert.Equal(0, copy.Transform.Find("CheckPoints")!.ChildCount);
        // The copy stands at Z 5000 and still has equal points, so the curve is held relative to
        // the patch, not in world coordinates.
        Assert.Equal(TrackScene.DrawerOf(template).Parameterized_CPPositions, TrackScene.DrawerOf(copy).Parameterized_CPPositions);
        Assert.Equal(TrackScene.DrawerOf(template).fPathLength, TrackScene.DrawerOf(copy).fPathLength);
    }
}
