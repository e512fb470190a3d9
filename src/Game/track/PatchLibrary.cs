using System.Collections.Concurrent;
using System.Text.Json;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Track;

/// <summary>
/// Loads the patch templates from resources/patches/*.json. A file that cannot be read or does not describe
/// a usable patch is logged and skipped; when none is usable, a built-in straight patch stands in.
/// Prepared paths and merged meshes are kept for the life of the process, keyed by the file's text, so a
/// scene reload does not prepare them again.
/// </summary>
public static class PatchLibrary
{
    public const string FolderName = "patches";
    public const string FallbackName = "Built-in straight";

    private static readonly ConcurrentDictionary<string, PreparedPatch> Prepared = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly HashSet<string> Kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        "tree", "pine", "bush", "rock", "flowers", "fence", "lamp", "house", "arch", "bridge", "water", "cliff", "cactus", "reeds",
    };

    /// <summary>One usable patch file: its text (the cache key) and what it describes.</summary>
    public readonly record struct LoadedPatch(string FileName, string Text, PatchDefinition Definition);

    /// <summary>Templates for every usable patch file in the "patches" folder below each resource folder.</summary>
    public static SceneObject[] BuildTemplates(Scene scene, IEnumerable<string> resourceFolders, EngineLog log, PatchMaterials? materials = null)
    {
        materials ??= new PatchMaterials();
        // Whatever was read and prepared ahead is in the caches below once that work is over; waiting for it
        // is never longer than doing the same work here.
        Interlocked.Exchange(ref _ahead, null)?.Join();
        var loaded = LoadDefinitions(resourceFolders, log);
        if (loaded.Count == 0)
        {
            log.Warning("No usable patch files found; using the built-in straight patch");
            loaded.Add(new LoadedPatch("(built-in)", "(built-in straight patch)", FallbackDefinition()));
        }
        PrepareInParallel(loaded);
        var templates = new List<SceneObject>(loaded.Count);
        foreach (var patch in loaded)
        {
            var template = Build(scene, patch, materials, log);
            if (template != null) templates.Add(template);
        }
        if (templates.Count == 0)
        {
            log.Warning("No patch could be built; using the built-in straight patch");
            templates.Add(Build(scene, new LoadedPatch("(built-in)", "(built-in straight patch)", FallbackDefinition()), materials, log)!);
        }
        return templates.ToArray();
    }

    private static Thread? _ahead;

    /// <summary>
    /// Reads and prepares the patch files on spare cores while the window opens, so the first build of the
    /// scene finds them ready: reading them was a tenth and preparing them a third of the time before the first
    /// frame. Nothing is logged here; the build reads the folders again (a kept parse whose file still holds the
    /// same bytes is taken as it is) and logs what it finds, as it does without this.
    /// </summary>
    public static void PrepareAhead(IReadOnlyList<string> resourceFolders)
    {
        var folders = resourceFolders.ToArray();
        var thread = new Thread(() =>
        {
            try { PrepareInParallel(LoadDefinitions(folders, null)); }
            catch (Exception) { /* only a head start: the build does the same work and reports what fails */ }
        }) { IsBackground = true, Name = "Patch preparation" };
        thread.Start();
        Volatile.Write(ref _ahead, thread);
    }

    /// <summary>
    /// The first build of the scene prepares every patch not prepared yet at once, on spare cores: resampling a
    /// path and laying out its scenery is most of the time before the first frame. A patch whose preparation
    /// fails is left to the ordinary build, which reports it.
    /// </summary>
    private static void PrepareInParallel(List<LoadedPatch> loaded)
    {
        var missing = loaded.FindAll(p => !Prepared.ContainsKey(p.Text));
        if (missing.Count < 2) return;
        // Half the cores: with every core the threads spent much of their time in the runtime (allocating their
        // large arrays at once) and took the cores the window's own start-up needs meanwhile; the first frame
        // came 30-50 ms sooner with half (bench/README.md).
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        Parallel.ForEach(missing, options, patch =>
        {
            try { Prepared.TryAdd(patch.Text, PatchBuilder.Prepare(patch.Definition)); }
            catch (Exception e) when (e is ArithmeticException or IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException) { }
        });
    }

    private static SceneObject? Build(Scene scene, LoadedPatch patch, PatchMaterials materials, EngineLog log)
    {
        Prepared.TryGetValue(patch.Text, out var prepared);
        try
        {
            var template = PatchBuilder.CreateTemplate(scene, patch.Definition, materials, ref prepared);
            Prepared.TryAdd(patch.Text, prepared!);
            return template;
        }
        catch (Exception e) when (e is ArithmeticException or IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            // Checked data should always build; a file that still breaks the builder is left out like a malformed one.
            log.Warning($"Patch file '{patch.FileName}' skipped: it could not be built ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Reads every *.json file of the patch folders in name order; a file name found twice is taken from the first
    /// folder. Without a log nothing is reported (a read ahead of the build).
    /// </summary>
    public static List<LoadedPatch> LoadDefinitions(IEnumerable<string> resourceFolders, EngineLog? log)
    {
        var result = new List<LoadedPatch>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in resourceFolders)
        {
            string dir = Path.Combine(folder, FolderName);
            if (!Directory.Exists(dir)) continue;
            string[] files;
            try { files = Directory.GetFiles(dir, "*.json"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Patch folder {dir} could not be listed: {e.Message}");
                continue;
            }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string fileName = Path.GetFileName(file);
                if (!seen.Add(fileName)) continue;
                if (!TryUnchanged(file, out var read))
                {
                    if (AtomicFile.TryRead(file, PatchBounds.MaxFileBytes, out byte[] bytes, out string readProblem) != AtomicFile.ReadStatus.Read)
                    {
                        log?.Warning($"Patch file '{fileName}' skipped: it could not be read ({readProblem})");
                        continue;
                    }
                    read = Parse(file, bytes);
                }
                if (read.Patch is { } patch)
                {
                    if (log != null) foreach (var note in read.Notes) log.Warning($"Patch file '{fileName}': {note}");
                    result.Add(patch with { FileName = fileName });
                }
                else log?.Warning($"Patch file '{fileName}' skipped: {read.Problem}");
            }
        }
        return result;
    }

    /// <summary>What one file's bytes gave when parsed: the patch, or why it is unusable, and the notes to log.</summary>
    private sealed record ParsedFile(byte[] Bytes, LoadedPatch? Patch, string Problem, List<string> Notes);

    // The last parse of each file, by path: a scene reload whose file has not changed (the same bytes) takes its
    // definition from here instead of parsing the text again, which was a fifth of the garbage of a reload.
    // Nothing changes a definition once it is parsed, so sharing it between loads is safe.
    private static readonly ConcurrentDictionary<string, ParsedFile> Parsed = new(StringComparer.Ordinal);

    /// <summary>The last parse of a file that still holds the same bytes.</summary>
    private static bool TryUnchanged(string path, out ParsedFile parsed) =>
        Parsed.TryGetValue(path, out parsed!) && UnchangedFile.Holds(path, parsed.Bytes);

    private static ParsedFile Parse(string path, byte[] bytes)
    {
        string text = new System.Text.UTF8Encoding(false, false).GetString(bytes).TrimStart('\uFEFF');
        var parsed = TryParse(text, out var def, out string problem, out var notes)
            ? new ParsedFile(bytes, new LoadedPatch(Path.GetFileName(path), text, def!), "", notes)
            : new ParsedFile(bytes, null, problem, notes);
        Parsed[path] = parsed;
        return parsed;
    }

    /// <summary>
    /// Parses and checks one patch file. <paramref name="problem"/> tells why it is unusable; <paramref name="notes"/>
    /// lists smaller faults that were left out (an unknown scenery kind, a bad colour).
    /// </summary>
    public static bool TryParse(string json, out PatchDefinition? definition, out string problem, out List<string> notes)
    {
        notes = new List<string>();
        definition = null;
        try { definition = JsonSerializer.Deserialize<PatchDefinition>(json, Options); }
        catch (JsonException e)
        {
            problem = "it is not valid patch JSON (" + e.Message + ")";
            return false;
        }
        if (definition == null) { problem = "it is empty"; return false; }
        if (!CheckPath(definition.Path, out problem)) return false;
        if (!CheckGround(definition.Ground, out problem)) return false;
        if (!PatchBounds.Check(definition, notes, out problem)) return false;
        CheckColours(definition, notes);
        if (definition.Scenery != null)
        {
            var kept = new List<SceneryItem>();
            foreach (var item in definition.Scenery)
            {
                if (item == null) continue;
                if (item.Kind == null || !Kinds.Contains(item.Kind)) { notes.Add($"unknown scenery kind '{item.Kind}' left out"); continue; }
                if (item.Every < 0f || (item.Every > 0f && item.Every < 2f)) { notes.Add($"a '{item.Kind}' row with spacing {item.Every} left out"); continue; }
                kept.Add(item);
            }
            definition.Scenery = kept.ToArray();
        }
        problem = "";
        return true;
    }

    private static bool CheckPath(float[][]? path, out string problem)
    {
        problem = "";
        if (path == null || path.Length < 2) { problem = "its path needs at least two points"; return false; }
        for (int i = 0; i < path.Length; i++)
        {
            var p = path[i];
            if (p == null || p.Length is < 2 or > 3 || !float.IsFinite(p[0]) || !float.IsFinite(p[^1]))
            {
                problem = $"path point {i + 1} is not [x, z]";
                return false;
            }
            if (i > 0 && MathF.Abs(p[0] - path[i - 1][0]) + MathF.Abs(p[^1] - path[i - 1][^1]) < 1f)
            {
                problem = $"path points {i} and {i + 1} are at the same place";
                return false;
            }
        }
        var first = path[0];
        var last = path[^1];
        if (MathF.Abs(first[0]) > 0.5f || MathF.Abs(first[^1]) > 0.5f
            || MathF.Abs(last[0] - PatchBuilder.PatchLength) > 0.5f || MathF.Abs(last[^1]) > 0.5f)
        {
            problem = $"its path must start at [0, 0] and end at [{PatchBuilder.PatchLength:0}, 0] so patches join";
            return false;
        }
        return true;
    }

    private static bool CheckGround(GroundDefinition? ground, out string problem)
    {
        problem = "";
        if (ground == null) return true;
        if (!float.IsFinite(ground.Width) || ground.Width < 40f || ground.Width > 200f)
        {
            problem = "ground width must be between 40 and 200 (the lanes lie 16 apart)";
            return false;
        }
        foreach (var hill in ground.Hills ?? Array.Empty<HillDefinition>())
            if (hill == null || !(hill.Length > 0f) || !float.IsFinite(hill.Height) || MathF.Abs(hill.Height) > 300f)
            {
                problem = "a hill needs a positive length and a height of at most 300";
                return false;
            }
        foreach (var gap in ground.Gaps ?? Array.Empty<GapDefinition>())
        {
            if (gap == null || !(gap.To > gap.From) || !float.IsFinite(gap.From) || !float.IsFinite(gap.To))
            {
                problem = "a gap needs 'from' below 'to'";
                return false;
            }
            if (gap.Across != null && (gap.Across.Length != 2 || !(gap.Across[1] > gap.Across[0])))
            {
                problem = "a gap's 'across' must be [min, max] with min below max";
                return false;
            }
        }
        return true;
    }

    private static void CheckColours(PatchDefinition def, List<string> notes)
    {
        void Check(string? value, string what)
        {
            if (value != null && !IsColour(value)) notes.Add($"{what} colour '{value}' is not #rrggbb; the default is used");
        }
        Check(def.Colors?.Road, "road");
        Check(def.Colors?.Edge, "edge");
        Check(def.Colors?.Grass, "grass");
        Check(def.Colors?.Marking, "marking");
        Check(def.Sky?.Tint, "sky tint");
        Check(def.Sky?.Horizon, "sky horizon");
        Check(def.Sky?.Sun, "sun");
        Check(def.Sky?.Ambient, "ambient");
        foreach (var item in def.Scenery ?? Array.Empty<SceneryItem>())
        {
            if (item == null) continue;
            Check(item.Color, item.Kind + "");
            Check(item.Roof, item.Kind + " roof");
        }
    }

    private static bool IsColour(string value)
    {
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        for (int i = 1; i < value.Length; i++)
            if (!Uri.IsHexDigit(value[i])) return false;
        return true;
    }

    /// <summary>The colour of a "#rrggbb" text, or <paramref name="fallback"/> when absent or malformed.</summary>
    public static Color ParseColor(string? value, Color fallback) => value != null && IsColour(value) ? Color.Hex(value) : fallback;

    /// <summary>A plain straight patch with some trees, used when no patch file is usable.</summary>
    public static PatchDefinition FallbackDefinition() => new()
    {
        Name = FallbackName,
        Path = new[] { new[] { 0f, 0f }, new[] { 1000f, 0f }, new[] { 2000f, 0f }, new[] { 3000f, 0f } },
        Ground = new GroundDefinition(),
        Scenery = new[]
        {
            new SceneryItem { Kind = "tree", From = 60f, To = 2940f, Every = 110f, Side = "both", Offset = 90f, Spread = 30f },
            new SceneryItem { Kind = "bush", From = 20f, To = 2980f, Every = 70f, Side = "both", Offset = 46f, Spread = 6f, Seed = 3 },
        },
    };
}
