/*
 * Lays a patch definition out along its path and hands the result over as scene templates.
 * CreateTemplate builds the objects and either reuses a PreparedPatch or makes one, while Prepare
 * makes the same data with no scene. Both end in BuildGeometry, where a PatchGeometry takes the
 * resampled path and its length, runs BuildGround and BuildScenery, and leaves its meshes in
 * fields that are copied into the PreparedPatch. Inside it, places are given as a distance along
 * the path and a sideways offset, positive to the left, which Frame and Height turn into
 * positions. Randomness is seeded from the patch name and item seeds, so the same definition gives
 * the same scenery.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>What a patch template is made of once its path is prepared: shared by every copy.</summary>
public sealed class PreparedPatch
{
    public required string Name { get; init; }
    /// <summary>
    /// The resampled curve, not the definition's own points. CreateTemplate and BuildGeometry clone
    /// it on the way in and out, so no drawer shares this array.
    /// </summary>
    public required Vector3[] Points { get; init; }
    /// <summary>
    /// The length as the drawer measured it. PatchGeometry replaces a length of 1 or less with
    /// PatchLength for its own work, but that substitute is not written back here.
    /// </summary>
    public required float Length { get; init; }
    public required Mesh Ground { get; init; }
    /// <summary>
    /// Road surface only, without colours. Chunks that came out empty are left out, so an index
    /// here is not necessarily the chunk's number along the path.
    /// </summary>
    public required Mesh[] Colliders { get; init; }
    /// <summary>
    /// Null when the patch has no such pieces; CreateTemplate then adds no child object for it. The
    /// same goes for Glow.
    /// </summary>
    public Mesh? Scenery { get; init; }
    public Mesh? Glow { get; init; }
}

/// <summary>The three materials a scene's patches share (vertex colours carry the actual colours).</summary>
public sealed class PatchMaterials
{
    public Material Ground { get; } = new("PatchGround", Color.White);
    public Material Scenery { get; } = new("PatchScenery", Color.White);
    public Material Glow { get; } = new("PatchGlow", Color.White) { Unlit = true };
}

/// <summary>
/// Turns a patch definition into a template: checkpoint group with its markers and prepared path, walkable
/// ground on layer 9 (in chunks, so probes test few triangles), and the scenery merged into one mesh per material.
/// </summary>
public static class PatchBuilder
{
    /// <summary>
    /// Set on the walkable chunks alone. The drawn Ground object keeps its default layer and gets
    /// no collider.
    /// </summary>
    public const int GroundLayer = 9;
    /// <summary>
    /// The nominal length. It also stands in when a path measures 1 unit or less, and PatchBounds
    /// derives its path limits from it, so changing it moves those too.
    /// </summary>
    public const float PatchLength = 3000f;

    /// <summary>Creates the template objects; <paramref name="prepared"/> is reused when given, else built here.</summary>
    public static SceneObject CreateTemplate(Scene scene, PatchDefinition def, PatchMaterials materials, ref PreparedPatch? prepared)
    {
        string name = string.IsNullOrWhiteSpace(def.Name) ? "Patch" : def.Name!;
        var root = scene.CreateTemplate("Patch " + name);
        PatchAtmosphere.Configure(root.AddComponent<PatchAtmosphere>(), def.Sky);
        root.AddComponent<PatchGapsCS>().setGaps(def.Ground?.Gaps);

        var group = scene.CreateTemplateChild("CheckPoints", root);
        // The path must be present and each point must hold at least one number; nothing here
        // checks it.
        var path = def.Path!;
        for (int i = 0; i < path.Length; i++)
        {
            var marker = scene.CreateTemplateChild(MarkerName(i + 1), group);
            // The path is prepared from the markers once, on the template; placed patches only read its points.
            marker.LeftOutOfCopies = true;
            // The first number is X and the last is Z, so [120, 30] and [120, 5, 30] both put the
            // marker at (120, 0, 30). A height in the middle is ignored, since hills supply the
            // heights.
            marker.Transform.LocalPosition = new Vector3(path[i][0], 0f, path[i][path[i].Length - 1]);
        }
        // Added once all the markers stand under the group, because SetCPValues prepares the path
        // from them.
        var drawer = group.AddComponent<PathLineDrawerCS>();
        if (prepared == null)
        {
            // The result goes back through the ref parameter, so a caller that keeps the variable
            // pays for the geometry once and later templates take the other branch.
            drawer.SetCPValues();
            prepared = BuildGeometry(name, def, drawer);
        }
        else
        {
            // The drawer gets its own copy of the points, so a change made through one template
            // cannot reach the shared patch. The meshes below are shared as they are.
            drawer.Parameterized_CPPositions = (Vector3[])prepared.Points.Clone();
            drawer.fPathLength = prepared.Length;
        }

        var ground = scene.CreateTemplateChild("Ground", root);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = prepared.Ground;
        groundRenderer.Material = materials.Ground;
        for (int i = 0; i < prepared.Colliders.Length; i++)
        {
            var chunk = scene.CreateTemplateChild("Walkable_" + (i + 1).ToString("00"), root);
            chunk.Layer = GroundLayer;
            chunk.AddComponent<MeshCollider>().Mesh = prepared.Colliders[i];
        }
        if (prepared.Scenery != null)
        {
            var scenery = scene.CreateTemplateChild("Scenery", root);
            var r = scenery.AddComponent<MeshRenderer>();
            r.Mesh = prepared.Scenery;
            r.Material = materials.Scenery;
        }
        if (prepared.Glow != null)
        {
            var glow = scene.CreateTemplateChild("SceneryLights", root);
            var r = glow.AddComponent<MeshRenderer>();
            r.Mesh = prepared.Glow;
            r.Material = materials.Glow;
        }
        return root;
    }

    /// <summary>"CP_01" … "CP_09", then "CP_10", "CP_11", …</summary>
    /// <summary>
    /// The same preparation as <see cref="CreateTemplate"/> makes without a prepared patch, on no scene at all:
    /// the markers in name order, the path resampled, the ground and scenery laid along it. Safe to run for
    /// several patches at once on other threads.
    /// </summary>
    public static PreparedPatch Prepare(PatchDefinition def)
    {
        string name = string.IsNullOrWhiteSpace(def.Name) ? "Patch" : def.Name!;
        var path = def.Path!;
        // Indexes into the path, sorted by marker name with an insertion sort. Up to 99 points the
        // order stays as given; from 100 on, "CP_100" lands between "CP_10" and "CP_11". Leaving
        // the sort out would make long paths differ from those CreateTemplate prepares.
        var order = new int[path.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // The markers' names decide their order, as they do on the template ("CP_100" comes before "CP_11").
        for (int i = 1; i < order.Length; i++)
        {
            int item = order[i], j = i - 1;
            while (j >= 0 && string.CompareOrdinal(MarkerName(order[j] + 1), MarkerName(item + 1)) > 0) { order[j + 1] = order[j]; j--; }
            order[j + 1] = item;
        }
        var points = new Vector3[path.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = path[order[i]];
            points[i] = new Vector3(p[0], 0f, p[p.Length - 1]);
        }
        // A drawer that belongs to no object: it is handed the points directly instead of reading
        // markers, and serves only to resample the path and measure it.
        var drawer = new PathLineDrawerCS();
        drawer.SetCPValues(points);
        return BuildGeometry(name, def, drawer);
    }

    /// <summary>
    /// Two digits keep ordinal order equal to number order up to 99: without the zero, "CP_10"
    /// would sort before "CP_2". Prepare and CreateTemplate must both name markers through this
    /// method, or their paths could come out in different orders.
    /// </summary>
    public static string MarkerName(int n) => n < 10 ? "CP_0" + n : "CP_" + n;

    /// <summary>
    /// Shared by both ways of preparing a patch, so they cannot drift apart. The drawer must
    /// already hold its resampled points and length.
    /// </summary>
    private static PreparedPatch BuildGeometry(string name, PatchDefinition def, PathLineDrawerCS drawer)
    {
        var g = new PatchGeometry(def, drawer.Parameterized_CPPositions, drawer.fPathLength);
        // Must run before the result is put together, because the ground and collider meshes are
        // taken as non-null there. Scenery and glow may stay null.
        g.BuildGround();
        g.BuildScenery();
        return new PreparedPatch
        {
            Name = name,
            Points = (Vector3[])drawer.Parameterized_CPPositions.Clone(),
            Length = drawer.fPathLength,
            Ground = g.GroundMesh!,
            Colliders = g.ColliderMeshes!,
            Scenery = g.SceneryMesh,
            Glow = g.GlowMesh,
        };
    }
}

/// <summary>Geometry of one patch, laid out along its prepared path.</summary>
internal sealed class PatchGeometry
{
    /// <summary>
    /// Spacing of the ground rows along the path; a 3000 unit path gets 200 of them, plus extra
    /// lines at gap and bridge ends.
    /// </summary>
    private const float Step = 15f;
    /// <summary>
    /// Length of road per collider mesh, so a 3000 unit path makes 10 chunks.
    /// </summary>
    private const float ChunkLength = 300f;
    private const float EdgeWidth = 3f;
    /// <summary>
    /// Sideways distance of each dashed line from the middle of the road.
    /// </summary>
    private const float LaneLine = 8f;

    private readonly PatchDefinition _def;
    private readonly Vector3[] _points;
    private readonly float _length;
    private readonly float _halfWidth;
    /// <summary>
    /// How far the grass goes to either side, which is also the outer limit of the grid.
    /// </summary>
    private readonly float _reach;
    private readonly HillDefinition[] _hills;
    private readonly GapDefinition[] _gaps;
    private readonly Color _road, _edge, _grass, _marking;
    /// <summary>
    /// Gives one number to each scenery item in list order, and that number goes into the item's
    /// own seed.
    /// </summary>
    private readonly Random _rng;

    private readonly MeshBuilder _scenery = new();
    // Bushes, stones, flowers and reeds: merged after the rest, so far away they can be left out.
    private readonly MeshBuilder _smallScenery = new();
    /// <summary>
    /// The builder that Add writes to. Single points it at the small pieces for one piece and sets
    /// it back, so fences, bridges and arches, which do not set it, find the main builder here.
    /// </summary>
    private MeshBuilder _pieces;
    /// <summary>
    /// Lamp heads, kept apart because they are drawn with the unlit material.
    /// </summary>
    private readonly MeshBuilder _glow = new();

    public Mesh? GroundMesh;
    public Mesh[]? ColliderMeshes;
    public Mesh? SceneryMesh;
    public Mesh? GlowMesh;

    public PatchGeometry(PatchDefinition def, Vector3[] points, float length)
    {
        _def = def;
        _points = points;
        // A path of no real length would make Frame divide by zero, so anything not above 1, NaN
        // included, counts as a full patch.
        _length = length > 1f ? length : PatchBuilder.PatchLength;
        var ground = def.Ground ?? new GroundDefinition();
        // The road is at least 20 wide, and the grass reaches at least 10 past its edge. A width
        // of 12 thus gives a half width of 10 and a reach of 20 or more.
        _halfWidth = MathF.Max(ground.Width, 20f) * 0.5f;
        _reach = MathF.Max(ground.GrassReach, _halfWidth + 10f);
        _hills = ground.Hills ?? Array.Empty<HillDefinition>();
        _gaps = ground.Gaps ?? Array.Empty<GapDefinition>();
        _road = PatchLibrary.ParseColor(def.Colors?.Road, Color.Hex("#a88d66"));
        _edge = PatchLibrary.ParseColor(def.Colors?.Edge, Color.Hex("#7b6a52"));
        _grass = PatchLibrary.ParseColor(def.Colors?.Grass, Color.Hex("#62a043"));
        _marking = PatchLibrary.ParseColor(def.Colors?.Marking, Color.Hex("#f6f0e0"));
        _rng = new Random(StableSeed(def.Name));
        _pieces = _scenery;
    }

    /// <summary>
    /// A hash of its own, because string.GetHashCode differs from one run of .NET to the next and
    /// would reshuffle the scenery. "A" gives 17 * 31 + 65 = 592; null and empty text both give 17.
    /// Changing the formula moves the scenery of existing patches.
    /// </summary>
    private static int StableSeed(string? text)
    {
        int h = 17;
        foreach (char c in text ?? "") h = h * 31 + c;
        return h;
    }

    // ---- the path frame -------------------------------------------------------------------------

    private void Frame(float s, out Vector3 centre, out Vector3 forward, out Vector3 left)
    {
        // Distance becomes a fraction of the path, and the centre is flattened to zero height;
        // callers add the height themselves.
        float f = s / _length;
        centre = PathLineDrawerCS.EvaluateCurve(_points, f);
        centre.Y = 0f;
        // Direction from two samples a thousandth of the path to either side, which is 6 units
        // apart on a 3000 unit path. At the very ends one sample falls just outside 0 to 1, so
        // EvaluateCurve has to accept that.
        Vector3 d = PathLineDrawerCS.EvaluateCurve(_points, f + 0.001f) - PathLineDrawerCS.EvaluateCurve(_points, f - 0.001f);
        d.Y = 0f;
        // If the two samples coincide there is no direction to normalise, and the path is taken to
        // run along X.
        forward = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        // A quarter turn on the ground: forward (1, 0, 0) gives left (0, 0, 1), so on a path along
        // X positive offsets lie towards positive Z.
        left = new Vector3(-forward.Z, 0f, forward.X);
    }

    /// <summary>Ground point at distance <paramref name="s"/> along the path and sideways <paramref name="offset"/>.</summary>
    private Vector3 At(float s, float offset)
    {
        Frame(s, out var c, out _, out var left);
        Vector3 p = c + left * offset;
        p.Y = Height(s, offset);
        return p;
    }

    /// <summary>
    /// Sums one smooth bump per hill, so overlapping hills add up. A hill of height 20 and length
    /// 200 at 500 gives 20 at 500, 10 at 550 and 0 from 600 on, with no kink at its foot. Hills
    /// without length are skipped, which also avoids dividing by zero.
    /// </summary>
    private float RoadHeight(float s)
    {
        float h = 0f;
        foreach (var hill in _hills)
        {
            float half = hill.Length * 0.5f;
            if (half <= 0f || MathF.Abs(s - hill.At) >= half) continue;
            h += hill.Height * 0.5f * (1f + MathF.Cos(MathF.PI * (s - hill.At) / half));
        }
        return h;
    }

    /// <summary>
    /// The full road height holds across the road's width, then fades smoothly outwards: 220 units
    /// past the edge about 37 percent is left, 440 units past it about 2 percent. Flat stretches
    /// return exactly zero, so far grass there can be merged.
    /// </summary>
    private float Height(float s, float offset)
    {
        float h = RoadHeight(s);
        if (h == 0f) return 0f;
        float beyond = MathF.Abs(offset) - _halfWidth;
        if (beyond <= 0f) return h;
        float k = beyond / 220f;
        return h * MathF.Exp(-k * k);
    }

    /// <summary>
    /// The borders do not count as inside: for a gap from 600 to 640, 600 is solid and 620 is not.
    /// Without an Across range the gap cuts the whole width. BuildGround asks at cell middles, and
    /// as gap ends are grid lines, a cell is wholly in or wholly out.
    /// </summary>
    private bool InGap(float s, float offset)
    {
        foreach (var gap in _gaps)
        {
            if (s <= gap.From || s >= gap.To) continue;
            if (gap.Across == null || (offset > gap.Across[0] && offset < gap.Across[1])) return true;
        }
        return false;
    }

    // ---- ground ---------------------------------------------------------------------------------

    public void BuildGround()
    {
        var along = AlongBreaks();
        var across = AcrossBreaks();
        var ground = new MeshBuilder();
        // Rounded up, so a 3100 unit path gets 11 chunks, the last one short.
        int chunkCount = Math.Max(1, (int)MathF.Ceiling(_length / ChunkLength));
        var chunks = new MeshBuilder[chunkCount];
        for (int i = 0; i < chunkCount; i++) chunks[i] = new MeshBuilder();

        // Corner points are computed once per grid line.
        var grid = new Vector3[along.Count, across.Count];
        for (int j = 0; j < along.Count; j++)
            for (int k = 0; k < across.Count; k++)
                grid[j, k] = At(along[j], across[k]);

        // Far from the road, flat grass is drawn in tiles three rows long (one tone patch each); the tile next
        // to the finer grass takes that grass's corners along their shared edge, so no seam can open.
        var coarse = new bool[across.Count];
        // Judged by the middle of the column. There is one column fewer than there are lines, so
        // the last entry stays false and stands for no column.
        for (int k = 0; k + 1 < across.Count; k++) coarse[k] = MathF.Abs((across[k] + across[k + 1]) * 0.5f) > FarGrass;
        for (int j = 0; j + 1 < along.Count; j++)
        {
            float sm = (along[j] + along[j + 1]) * 0.5f;
            // A cell belongs to the chunk its middle falls in, so chunks meet at row borders
            // rather than at exact multiples of 300. The Min keeps the index inside the array at
            // the path's end.
            int chunk = Math.Min(chunkCount - 1, (int)(sm / ChunkLength));
            // True for the first row of a group of three only; that row draws the tile for all
            // three.
            bool merged = j % FarGrassRows == 0 && j + FarGrassRows < along.Count && FlatFarGrass(along, j, across, coarse);
            for (int k = 0; k + 1 < across.Count; k++)
            {
                float om = (across[k] + across[k + 1]) * 0.5f;
                // The second and third rows ask about the first row of their group, so row 7 asks
                // about row 6. If it was merged, its tile already covers this cell and nothing
                // more is drawn.
                if (coarse[k] && (merged || (j % FarGrassRows != 0 && RowsMerged(along, j - j % FarGrassRows, across, coarse))))
                {
                    if (merged) AddFarGrassTile(ground, grid, j, k, coarse, GrassColor(j, k));
                    continue;
                }
                if (InGap(sm, om)) continue;
                Vector3 p0 = grid[j, k], p1 = grid[j + 1, k], p2 = grid[j + 1, k + 1], p3 = grid[j, k + 1];
                // The road's edges are grid lines, so the middle speaks for the whole cell.
                bool road = MathF.Abs(om) < _halfWidth;
                Color c = road ? RoadColor(sm, om) : GrassColor(j, k);
                SceneryShapes.Quad(ground, p0, p1, p2, p3, Vector3.UnitY, c);
                // Road cells are also added to the colliders with the same corners, so what is
                // walked on matches what is seen. Grass gets no collider. The white is dropped
                // when the chunk is built without colours.
                if (road) SceneryShapes.Quad(chunks[chunk], p0, p1, p2, p3, Vector3.UnitY, Color.White);
            }
        }

        foreach (var gap in _gaps) AddGapWalls(ground, gap, along, across);
        if ((_def.Ground ?? new GroundDefinition()).Markings) AddLaneMarkings(ground);

        GroundMesh = ground.BuildShared("Ground");
        var colliders = new List<Mesh>();
        // A chunk lying wholly inside a gap has no triangles and is skipped. The mesh keeps its
        // chunk number while CreateTemplate numbers objects by list position, so if chunk 4 is
        // empty, "Walkable 5" sits on the object "Walkable_04".
        for (int i = 0; i < chunkCount; i++)
            if (!chunks[i].IsEmpty) colliders.Add(chunks[i].Build("Walkable " + (i + 1), withColors: false));
        ColliderMeshes = colliders.ToArray();
    }

    // Grass this far to either side, over a flat stretch, is laid in the longer tiles.
    private const float FarGrass = 95f;
    /// <summary>
    /// Must match the 3 that GrassColor divides by, since a merged tile takes one tone for all its
    /// rows.
    /// </summary>
    private const int FarGrassRows = 3;

    /// <summary>
    /// Has to give the same answer as the test made on the group's first row in BuildGround. If the
    /// two differed, cells would be drawn twice or left out. The count is checked first because
    /// FlatFarGrass reads the line three rows on.
    /// </summary>
    private bool RowsMerged(List<float> along, int j, List<float> across, bool[] coarse) =>
        j + FarGrassRows < along.Count && FlatFarGrass(along, j, across, coarse);

    /// <summary>True when rows j … j+2 are flat and unbroken in every far column, so their far tiles can be one each.</summary>
    private bool FlatFarGrass(List<float> along, int j, List<float> across, bool[] coarse)
    {
        float s0 = along[j], s1 = along[j + FarGrassRows];
        foreach (var hill in _hills)
        {
            float half = hill.Length * 0.5f;
            // Any overlap with a hill rules the tile out, as a hill's height carries far into the
            // grass. Touching is allowed: a hill that ends exactly at the first line has no height
            // there.
            if (half > 0f && s1 > hill.At - half && s0 < hill.At + half) return false;
        }
        for (int r = j; r < j + FarGrassRows; r++)
        {
            float sm = (along[r] + along[r + 1]) * 0.5f;
            for (int k = 0; k + 1 < across.Count; k++)
            {
                if (!coarse[k]) continue;
                float om = (across[k] + across[k + 1]) * 0.5f;
                // Gaps need their cells left out, and road cells need their own colour and
                // collider. The road test matters on very wide roads: at width 300 the road
                // reaches 150 to either side, well into the far columns.
                if (InGap(sm, om) || MathF.Abs(om) < _halfWidth) return false;
            }
        }
        return true;
    }

    /// <summary>One far tile over rows j … j+2 of column k; an edge shared with fine grass keeps its corners.</summary>
    private static void AddFarGrassTile(MeshBuilder b, Vector3[,] grid, int j, int k, bool[] coarse, Color c)
    {
        int e = j + FarGrassRows;
        // Looks for a finer column on either side. The bound on the other test leaves out the last
        // entry of the array, which is not a column.
        bool fineBefore = k > 0 && !coarse[k - 1];
        bool fineAfter = k + 2 < coarse.Length && !coarse[k + 1];
        if (!fineBefore && !fineAfter)
        {
            SceneryShapes.Quad(b, grid[j, k], grid[e, k], grid[e, k + 1], grid[j, k + 1], Vector3.UnitY, c);
            return;
        }
        // Fan the fine edge's corners to the far edge's two corners.
        int fine = fineBefore ? k : k + 1, far = fineBefore ? k + 1 : k;
        // With three rows, the first two triangles run from the fine edge to the far corner at the
        // start, and the third to the far corner at the end.
        for (int r = j; r < e; r++)
        {
            int near = r < j + FarGrassRows / 2 + (FarGrassRows % 2) ? j : e;
            SceneryShapes.Triangle(b, grid[r, fine], grid[r + 1, fine], grid[near, far], Vector3.UnitY, c);
        }
        // The triangle left open between the two fans: from where they part, two rows in, to both
        // far corners. Its row must be worked out exactly as in the loop above, or the tile gets a
        // hole or an overlap.
        int mid = j + FarGrassRows / 2 + (FarGrassRows % 2);
        SceneryShapes.Triangle(b, grid[mid, fine], grid[e, far], grid[j, far], Vector3.UnitY, c);
    }

    /// <summary>
    /// The edge strip comes first, so it keeps its colour across a bridge as well. On a road 60
    /// wide, offsets beyond 27 are edge. Inside that, the first bridge in the list that covers the
    /// spot gives the colour.
    /// </summary>
    private Color RoadColor(float s, float offset)
    {
        if (MathF.Abs(offset) > _halfWidth - EdgeWidth) return _edge;
        foreach (var item in _def.Scenery ?? Array.Empty<SceneryItem>())
            if (Is(item, "bridge") && s > item.From && s < item.To)
                return PatchLibrary.ParseColor(item.Color, Color.Hex("#a27a4f"));
        return _road;
    }

    /// <summary>
    /// Row group and column are mixed into a number and one bit of it picks the tone. The
    /// whole-number division gives three rows in a column the same tone. Cell (0, 0) mixes to 0 and
    /// gets the plain colour, cell (0, 1) the darker one.
    /// </summary>
    private Color GrassColor(int j, int k)
    {
        // Two tones in broad patches, so the grass does not read as one flat sheet.
        int h = ((j / 3) * 73856093) ^ (k * 19349663);
        return (h & 4) == 0 ? _grass : _grass * 0.92f;
    }

    /// <summary>
    /// Grid lines along the path, rising from 0 to the length. The ends of gaps and bridges are
    /// lines of their own, so cells break exactly there instead of up to a row away.
    /// </summary>
    private List<float> AlongBreaks()
    {
        var fixedBreaks = new List<float>();
        foreach (var gap in _gaps)
        {
            if (gap.From > 0f && gap.From < _length) fixedBreaks.Add(gap.From);
            if (gap.To > 0f && gap.To < _length) fixedBreaks.Add(gap.To);
        }
        foreach (var item in _def.Scenery ?? Array.Empty<SceneryItem>())
            if (Is(item, "bridge"))
            {
                if (item.From > 0f && item.From < _length) fixedBreaks.Add(item.From);
                if (item.To > 0f && item.To < _length) fixedBreaks.Add(item.To);
            }
        var list = new List<float>(fixedBreaks);
        int steps = (int)MathF.Ceiling(_length / Step);
        for (int i = 0; i <= steps; i++)
        {
            // The last line is the exact length, not a multiple of the step: a 3100 unit path ends
            // at 3100, not 3105.
            float s = i == steps ? _length : i * Step;
            bool near = false;
            // A regular line within 2 units of a fixed one is dropped to avoid sliver cells: with
            // a gap starting at 601, the line at 600 goes. The first and last lines stay
            // regardless.
            foreach (float b in fixedBreaks) if (MathF.Abs(b - s) < 2f) { near = true; break; }
            if (!near || i == 0 || i == steps) list.Add(s);
        }
        list.Sort();
        // Takes out near duplicates, which would make cells without area. Going backwards means a
        // removal does not shift entries still to be checked.
        for (int i = list.Count - 1; i > 0; i--) if (list[i] - list[i - 1] < 0.01f) list.RemoveAt(i);
        return list;
    }

    private List<float> AcrossBreaks()
    {
        float w = _halfWidth;
        // Lines get sparser away from the road. The road edges and the inner borders of the edge
        // strips must stay in this list, because cells are coloured by their middle.
        var list = new List<float> { -_reach, -320f, -180f, -95f, -(w + 22f), -w, -(w - EdgeWidth), w - EdgeWidth, w, w + 22f, 95f, 180f, 320f, _reach };
        foreach (var gap in _gaps)
            if (gap.Across != null)
            {
                // A hole wider than the grass ends at the grass border, so no cells are made
                // beyond the reach.
                list.Add(Math.Clamp(gap.Across[0], -_reach, _reach));
                list.Add(Math.Clamp(gap.Across[1], -_reach, _reach));
            }
        // A narrow patch loses the fixed lines that lie past its reach: at 150, those at 180 and
        // 320 go. The two reach lines themselves remain as the border.
        list.RemoveAll(o => o < -_reach || o > _reach);
        list.Sort();
        for (int i = list.Count - 1; i > 0; i--) if (list[i] - list[i - 1] < 0.01f) list.RemoveAt(i);
        return list;
    }

    private void AddGapWalls(MeshBuilder b, GapDefinition gap, List<float> along, List<float> across)
    {
        float depth = MathF.Max(gap.Depth, 2f);
        float a0 = gap.Across?[0] ?? -_reach, a1 = gap.Across?[1] ?? _reach;
        Color top = Color.Hex("#7a5a3c"), bottom = Color.Hex("#3b2c20");
        Color floor = gap.Water ? Color.Hex("#3f86b8") : Color.Hex("#2e241b");
        // Water lies at its level, held between the bottom and half a unit below ground: at depth
        // 30, a level of -8 stays and 3 becomes -0.5. The minimum depth of 2 keeps the lower limit
        // under the upper one, which Clamp requires. Without water or a level, the floor is the
        // bottom.
        float floorY = gap.Water && gap.WaterLevel is float level ? Math.Clamp(level, -depth, -0.5f) : -depth;

        // Walls across the path at both ends, facing into the hole.
        for (int k = 0; k + 1 < across.Count; k++)
        {
            float o0 = across[k], o1 = across[k + 1];
            // Only columns inside the hole get a wall. The slack of 0.01 equals the distance at
            // which near duplicate grid lines are merged, so a line that stood in for the gap's
            // own border still counts.
            if (o0 < a0 - 0.01f || o1 > a1 + 0.01f) continue;
            Frame(gap.From, out _, out var fwd0, out _);
            Frame(gap.To, out _, out var fwd1, out _);
            Wall(b, At(gap.From, o0), At(gap.From, o1), depth, fwd0, top, bottom);
            Wall(b, At(gap.To, o0), At(gap.To, o1), depth, -fwd1, top, bottom);
        }
        // Walls along the path on the sides of a hole that does not cut the whole landscape.
        for (int j = 0; j + 1 < along.Count; j++)
        {
            float s0 = along[j], s1 = along[j + 1];
            if (s0 < gap.From - 0.01f || s1 > gap.To + 0.01f) continue;
            Frame((s0 + s1) * 0.5f, out _, out _, out var left);
            // A side wall is needed only where the hole stops short of the grass border. The lower
            // offset is the right side, so its wall faces left into the hole, and the other faces
            // right.
            if (a0 > -_reach) Wall(b, At(s0, a0), At(s1, a0), depth, left, top, bottom);
            if (a1 < _reach) Wall(b, At(s0, a1), At(s1, a1), depth, -left, top, bottom);
            // Floor (water or dark earth), below everything.
            for (int k = 0; k + 1 < across.Count; k++)
            {
                float o0 = across[k], o1 = across[k + 1];
                if (o0 < a0 - 0.01f || o1 > a1 + 0.01f) continue;
                Vector3 d = new(0f, floorY, 0f);
                // Heights are taken off first, so the floor stays level even where a hill runs
                // across the hole.
                Vector3 q0 = Flat(At(s0, o0)) + d, q1 = Flat(At(s1, o0)) + d, q2 = Flat(At(s1, o1)) + d, q3 = Flat(At(s0, o1)) + d;
                SceneryShapes.Quad(b, q0, q1, q2, q3, Vector3.UnitY, floor);
            }
        }
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private static void Wall(MeshBuilder b, Vector3 t0, Vector3 t1, float depth, Vector3 facing, Color top, Color bottom)
    {
        // The foot is at a fixed height, not measured from the top, so a wall under a hill grows
        // taller and still meets the floor.
        Vector3 b0 = new(t0.X, -depth, t0.Z), b1 = new(t1.X, -depth, t1.Z);
        Vector3 n = Vector3.Cross(t1 - t0, b0 - t0);
        // The normal is turned to agree with the wanted facing, and the triangles' winding is
        // reversed along with it, so callers may give the two top points in either order. A wall
        // without area uses the facing itself as normal.
        bool flip = Vector3.Dot(n, facing) < 0f;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(flip ? -n : n) : facing;
        int i0 = b.AddVertex(t0, n, Vector2.Zero, top);
        int i1 = b.AddVertex(t1, n, Vector2.Zero, top);
        int i2 = b.AddVertex(b1, n, Vector2.Zero, bottom);
        int i3 = b.AddVertex(b0, n, Vector2.Zero, bottom);
        if (flip) { b.AddTriangle(i0, i2, i1); b.AddTriangle(i0, i3, i2); }
        else { b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3); }
    }

    private void AddLaneMarkings(MeshBuilder b)
    {
        // Dashes 18 long start every 40 units, from 20 to 38, then 60 to 78. The last must end
        // more than 10 short of the path's end. The small lift keeps them from flickering against
        // the road surface.
        const float dash = 18f, period = 40f, half = 0.6f, lift = 0.12f;
        var up = new Vector3(0f, lift, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            float o = side * LaneLine;
            for (float s = 20f; s + dash < _length - 10f; s += period)
            {
                if (GapNear(s - 3f, s + dash + 3f, o)) continue;
                SceneryShapes.Quad(b, At(s, o - half) + up, At(s + dash, o - half) + up, At(s + dash, o + half) + up, At(s, o + half) + up,
                    Vector3.UnitY, _marking);
            }
        }
    }

    /// <summary>
    /// Unlike InGap this tests a whole stretch, and widens the hole by 2 sideways. With the 3 units
    /// the caller adds at each end, no dash hangs over an edge.
    /// </summary>
    private bool GapNear(float s0, float s1, float offset)
    {
        foreach (var gap in _gaps)
        {
            if (s1 < gap.From || s0 > gap.To) continue;
            if (gap.Across == null || (offset > gap.Across[0] - 2f && offset < gap.Across[1] + 2f)) return true;
        }
        return false;
    }

    // ---- scenery --------------------------------------------------------------------------------

    private static bool Is(SceneryItem item, string kind) => string.Equals(item.Kind, kind, StringComparison.OrdinalIgnoreCase);

    public void BuildScenery()
    {
        foreach (var item in _def.Scenery ?? Array.Empty<SceneryItem>())
        {
            // Each item, whatever its kind, uses up one number of the patch's generator. Changing
            // an item's kind or count therefore leaves the others alone, but inserting or removing
            // one reshuffles those after it.
            var rng = new Random(item.Seed * 7919 + _rng.Next());
            string kind = (item.Kind ?? "").ToLowerInvariant();
            switch (kind)
            {
                case "fence": ForSides(item, o => Fence(item, o)); break;
                case "bridge": Bridge(item); break;
                case "water": Water(item); break;
                case "arch": Arch(item); break;
                default:
                    // A positive Every makes a row, anything else one piece at At. In a row each
                    // piece shifts by up to a quarter of the spacing along the path and up to
                    // Spread sideways: Every 40 and Spread 10 allow 10 units either way. With two
                    // sides, each side draws its own shifts.
                    if (item.Every > 0f)
                    {
                        for (float s = item.From; s <= item.To + 0.01f; s += item.Every)
                            ForSides(item, o => Single(kind, item, s + (float)(rng.NextDouble() - 0.5) * item.Every * 0.5f,
                                o + (float)(rng.NextDouble() - 0.5) * 2f * item.Spread, rng));
                    }
                    else ForSides(item, o => Single(kind, item, item.At, o, rng));
                    break;
            }
        }
        if (!_smallScenery.IsEmpty)
        {
            // Marks where the small pieces start, so it must come after all the others have been
            // added and just before the small ones are.
            _scenery.BeginSmallPieces();
            _scenery.Add(_smallScenery.Build("SmallScenery", flatFaces: true), Matrix4x4.Identity, Color.White);
        }
        SceneryMesh = _scenery.IsEmpty ? null : _scenery.Build("Scenery", flatFaces: true);
        if (SceneryMesh != null) SceneryMesh.SmallPiecesDistance = TrackContent.SmallSceneryDistance;
        GlowMesh = _glow.IsEmpty ? null : _glow.BuildShared("SceneryLights");
    }

    /// <summary>Inside a pond (with a margin), where no tree or rock should stand.</summary>
    private bool InWater(float s, float offset)
    {
        foreach (var item in _def.Scenery ?? Array.Empty<SceneryItem>())
        {
            if (!Is(item, "water")) continue;
            // The sizes used when none are given must match those in Water. A default pond at 500
            // with offset 50 keeps pieces out between 462 and 538 along the path and between 22
            // and 78 sideways, margin of 8 included.
            float halfLength = (item.Length > 0f ? item.Length : 60f) * 0.5f + 8f;
            float halfWidth = (item.Width > 0f ? item.Width : 40f) * 0.5f + 8f;
            if (MathF.Abs(s - item.At) < halfLength && MathF.Abs(offset - item.Offset) < halfWidth) return true;
        }
        return false;
    }

    /// <summary>
    /// Left and right use the size of the offset and set the sign themselves; without a side the
    /// signed offset counts as written. An Offset of -40 gives 40 for left, -40 for right and -40
    /// for none. "both" calls place twice, left first.
    /// </summary>
    private static void ForSides(SceneryItem item, Action<float> place)
    {
        float o = MathF.Abs(item.Offset);
        switch ((item.Side ?? "").ToLowerInvariant())
        {
            case "left": place(o); break;
            case "right": place(-o); break;
            case "both": place(o); place(-o); break;
            default: place(item.Offset); break;
        }
    }

    private void Single(string kind, SceneryItem item, float s, float offset, Random rng)
    {
        // Pieces shifted off the path or into a gap or pond are dropped, not moved. They return
        // before drawing a scale, so moving a pond also changes the look of later pieces in the
        // same row.
        if (s < 0f || s > _length || InGap(s, offset) || InWater(s, offset)) return;
        Frame(s, out var c, out var fwd, out var left);
        Vector3 pos = c + left * offset;
        pos.Y = Height(s, offset);
        // Turn has a visible effect on lamps and houses; the other kinds choose a random direction
        // or take none.
        fwd = SceneryShapes.TurnLeft(fwd, item.Turn);
        // Between 0.85 and 1.2 times the item's scale. Lamps and houses get the item's exact scale
        // instead.
        float k = item.Scale * (0.85f + (float)rng.NextDouble() * 0.35f);
        // Decided on the varied scale, so bushes of one item can fall on both sides: a Scale of
        // 1.5 comes out between 1.275 and 1.8.
        bool small = kind is "bush" or "rock" or "flowers" or "reeds" && k <= SmallSceneryScale;
        _pieces = small ? _smallScenery : _scenery;
        switch (kind)
        {
            case "tree": Tree(pos, fwd, k, rng, item); break;
            case "pine": Pine(pos, fwd, k, rng, item); break;
            case "bush": Bush(pos, fwd, k, rng, item); break;
            case "rock": Rock(pos, k, rng, item); break;
            case "flowers": Flowers(pos, k, rng); break;
            case "lamp": Lamp(pos, fwd, offset, item.Scale); break;
            case "house": House(pos, fwd, offset, item); break;
            case "cliff": Cliff(pos, k, rng, item); break;
            case "cactus": Cactus(pos, k, rng, item); break;
            case "reeds": Reeds(pos, k, rng, item); break;
        }
        _pieces = _scenery;
    }

    /// <summary>A towering block of layered rock, wider at its foot: the walls of a canyon.</summary>
    private void Cliff(Vector3 pos, float k, Random rng, SceneryItem item)
    {
        Color c = PatchLibrary.ParseColor(item.Color, Color.Hex("#b8643c"));
        // Starts 4 below ground so no gap shows on a slope. Four blocks then stack up, each 18 to
        // 28 high before scaling and a fifth narrower than the one below.
        float y = -4f;
        float w = 46f;
        for (int layer = 0; layer < 4; layer++)
        {
            float h = (18f + (float)rng.NextDouble() * 10f) * k;
            Vector3 fwd = RandomYaw(rng);
            Color tone = Vary(layer % 2 == 0 ? c : c * 0.86f, rng, 0.05f);
            // The layer height already carries the scale, so only the two widths are multiplied by
            // it. The extra 2 sinks each block's top into the next one.
            Add(SceneryShapes.Block, pos + new Vector3(0f, y, 0f), fwd, new Vector3(w, h + 2f, w * 0.8f) * new Vector3(k, 1f, k), tone);
            y += h;
            w *= 0.8f;
        }
        Add(SceneryShapes.Blob, pos + new Vector3(0f, y, 0f), RandomYaw(rng), new Vector3(w * 1.2f, 8f, w) * new Vector3(k, 1f, k), Vary(c * 1.1f, rng));
    }

    private void Cactus(Vector3 pos, float k, Random rng, SceneryItem item)
    {
        Color c = PatchLibrary.ParseColor(item.Color, Color.Hex("#4f8a4a"));
        Vector3 fwd = RandomYaw(rng);
        Vector3 side = new(-fwd.Z, 0f, fwd.X);
        Add(SceneryShapes.Trunk, pos - new Vector3(0, 1, 0), fwd, new Vector3(3.4f, 20f, 3.4f) * k, c);
        Add(SceneryShapes.Blob, pos + new Vector3(0, 19f, 0) * k, fwd, new Vector3(3.4f, 2.4f, 3.4f) * k, c);
        // One arm to each side, each with its own height. The cross piece is laid along the
        // sideways direction and reaches from the stem's middle to the elbow, where the upright
        // part starts.
        for (int s = -1; s <= 1; s += 2)
        {
            float h = (8f + (float)rng.NextDouble() * 5f) * k;
            Vector3 elbow = pos + side * (s * 3.6f * k) + new Vector3(0, h, 0);
            Add(SceneryShapes.Block, pos + side * (s * 1.8f * k) + new Vector3(0, h - 1f * k, 0), side, new Vector3(3.6f, 2.4f, 2.4f) * k, c * 0.95f);
            Add(SceneryShapes.Trunk, elbow - new Vector3(0, 1f * k, 0), fwd, new Vector3(2.4f, 7f, 2.4f) * k, c * 0.95f);
        }
    }

    private void Reeds(Vector3 pos, float k, Random rng, SceneryItem item)
    {
        Color c = PatchLibrary.ParseColor(item.Color, Color.Hex("#7f9a44"));
        // Six stalks scattered in a 7 by 7 square, sunk half a unit before scaling; numbers 0, 2
        // and 4 also carry a brown head.
        for (int i = 0; i < 6; i++)
        {
            Vector3 p = pos + new Vector3(((float)rng.NextDouble() - 0.5f) * 7f, -0.5f, ((float)rng.NextDouble() - 0.5f) * 7f) * k;
            float h = (7f + (float)rng.NextDouble() * 6f) * k;
            Add(SceneryShapes.Cone, p, RandomYaw(rng), new Vector3(0.9f, h, 0.9f) * k, Vary(c, rng, 0.12f));
            if (i % 2 == 0) Add(SceneryShapes.Trunk, p + new Vector3(0, h * 0.75f, 0), Vector3.UnitX, new Vector3(0.8f, 2.2f, 0.8f) * k, Color.Hex("#6b4a2e"));
        }
    }

    private void Add(Mesh mesh, Vector3 pos, Vector3 fwd, Vector3 scale, Color color) =>
        _pieces.Add(mesh, SceneryShapes.Placement(pos, fwd, scale), color);

    // Above this scale a bush or a stone is a landmark, seen from afar like a tree.
    private const float SmallSceneryScale = 1.6f;

    private static Vector3 RandomYaw(Random rng)
    {
        float a = (float)rng.NextDouble() * MathF.PI * 2f;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>
    /// One random factor for all three channels, so brightness changes and hue stays until a
    /// channel is capped at 1. The default amount gives factors from 0.92 to 1.08.
    /// </summary>
    private static Color Vary(Color c, Random rng, float amount = 0.08f)
    {
        float k = 1f + ((float)rng.NextDouble() - 0.5f) * 2f * amount;
        return new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k));
    }

    private static readonly Color[] Leaves = { Color.Hex("#4f9a3c"), Color.Hex("#5fae45"), Color.Hex("#6db84c"), Color.Hex("#478c36"), Color.Hex("#86b848") };

    private void Tree(Vector3 pos, Vector3 fwd, float k, Random rng, SceneryItem item)
    {
        // The palette colour is drawn even when the item names its own, because arguments are
        // evaluated before the call. Setting a colour therefore does not change the shapes that
        // follow.
        Color leaves = PatchLibrary.ParseColor(item.Color, Leaves[rng.Next(Leaves.Length)]);
        fwd = RandomYaw(rng);
        Add(SceneryShapes.Stem, pos - new Vector3(0, 1, 0), fwd, new Vector3(3.2f, 19f, 3.2f) * k, Color.Hex("#7a5532"));
        Add(SceneryShapes.Blob, pos + new Vector3(0, 21f, 0) * k, fwd, new Vector3(20f, 17f, 20f) * k, Vary(leaves, rng));
        Vector3 side = new Vector3(fwd.Z, 0, -fwd.X) * 4f;
        Add(SceneryShapes.Blob, pos + (new Vector3(0, 27f, 0) + side) * k, fwd, new Vector3(13f, 12f, 13f) * k, Vary(leaves * 1.1f, rng));
    }

    private void Pine(Vector3 pos, Vector3 fwd, float k, Random rng, SceneryItem item)
    {
        Color needles = PatchLibrary.ParseColor(item.Color, Color.Hex("#2f6e3d"));
        fwd = RandomYaw(rng);
        Add(SceneryShapes.Stem, pos - new Vector3(0, 1, 0), fwd, new Vector3(2.4f, 9f, 2.4f) * k, Color.Hex("#6b4a2e"));
        // Three overlapping cones, each smaller and a little lighter than the one below it.
        Add(SceneryShapes.Cone, pos + new Vector3(0, 6f, 0) * k, fwd, new Vector3(18f, 17f, 18f) * k, Vary(needles, rng));
        Add(SceneryShapes.Cone, pos + new Vector3(0, 15f, 0) * k, fwd, new Vector3(14f, 15f, 14f) * k, Vary(needles * 1.08f, rng));
        Add(SceneryShapes.Cone, pos + new Vector3(0, 24f, 0) * k, fwd, new Vector3(9f, 13f, 9f) * k, Vary(needles * 1.16f, rng));
    }

    private void Bush(Vector3 pos, Vector3 fwd, float k, Random rng, SceneryItem item)
    {
        Color c = PatchLibrary.ParseColor(item.Color, Color.Hex("#4e9440"));
        fwd = RandomYaw(rng);
        Add(SceneryShapes.Blob, pos + new Vector3(0, 2.5f, 0) * k, fwd, new Vector3(11f, 7f, 10f) * k, Vary(c, rng));
        Add(SceneryShapes.Blob, pos + new Vector3(3f, 3.5f, 2f) * k, fwd, new Vector3(7f, 6f, 7f) * k, Vary(c * 1.12f, rng));
    }

    private void Rock(Vector3 pos, float k, Random rng, SceneryItem item)
    {
        Color c = PatchLibrary.ParseColor(item.Color, Color.Hex("#9a9890"));
        Vector3 fwd = RandomYaw(rng);
        Add(SceneryShapes.Blob, pos + new Vector3(0, 1.5f, 0) * k, fwd, new Vector3(10f, 6.5f, 8f) * k, Vary(c, rng, 0.12f));
    }

    private static readonly Color[] Petals = { Color.Hex("#e8504a"), Color.Hex("#f4d03f"), Color.Hex("#f7f4ee"), Color.Hex("#e57fb5"), Color.Hex("#9b7fe0") };

    private void Flowers(Vector3 pos, float k, Random rng)
    {
        // The leaf colour is fixed and the petals come from the palette, so a colour set on a
        // flowers item has no effect.
        Add(SceneryShapes.Blob, pos + new Vector3(0, 0.6f, 0), Vector3.UnitX, new Vector3(9f, 2.4f, 8f) * k, Color.Hex("#5a9e3e"));
        for (int i = 0; i < 5; i++)
        {
            Vector3 p = pos + new Vector3(((float)rng.NextDouble() - 0.5f) * 8f, 1.8f, ((float)rng.NextDouble() - 0.5f) * 7f) * k;
            Add(SceneryShapes.Block, p, RandomYaw(rng), new Vector3(1.6f, 1.2f, 1.6f) * k, Petals[rng.Next(Petals.Length)]);
        }
    }

    private void Lamp(Vector3 pos, Vector3 fwd, float offset, float scale)
    {
        Vector3 left = new(-fwd.Z, 0f, fwd.X);
        // A lamp on the left has a positive offset and reaches right, over the road; one at or
        // right of the middle reaches left. This is taken from the turned direction, so Turn
        // swings the arm as well.
        Vector3 inward = offset > 0f ? -left : left;
        float k = scale;
        Color metal = Color.Hex("#3c4047");
        Add(SceneryShapes.Block, pos, fwd, new Vector3(2.6f, 2f, 2.6f) * k, metal);
        Add(SceneryShapes.Trunk, pos, fwd, new Vector3(1.3f, 26f, 1.3f) * k, metal);
        Add(SceneryShapes.Block, pos + (inward * 3.2f + new Vector3(0, 25f, 0)) * k, inward, new Vector3(6.4f, 0.9f, 0.9f) * k, metal);
        Add(SceneryShapes.Cone, pos + (inward * 6.2f + new Vector3(0, 23.6f, 0)) * k, inward, new Vector3(3.2f, 1.6f, 3.2f) * k, metal);
        // Goes straight to the glow builder, since Add would put it into the lit scenery mesh. It
        // hangs slightly lower than the shade so that it shows beneath.
        _glow.Add(SceneryShapes.Blob, SceneryShapes.Placement(pos + (inward * 6.2f + new Vector3(0, 23.2f, 0)) * k, fwd, new Vector3(2.4f) * k),
            Color.Hex("#ffe7a0"));
    }

    private void House(Vector3 pos, Vector3 fwd, float offset, SceneryItem item)
    {
        float length = item.Length > 0f ? item.Length : 40f;
        float width = item.Width > 0f ? item.Width : 28f;
        float k = item.Scale;
        const float wall = 22f;
        Color walls = PatchLibrary.ParseColor(item.Color, Color.Hex("#f1e2c4"));
        Color roof = PatchLibrary.ParseColor(item.Roof, Color.Hex("#b5523b"));
        Vector3 left = new(-fwd.Z, 0f, fwd.X);
        Vector3 front = offset > 0f ? -left : left; // the side facing the road
        // Maps house coordinates to the world: x along the house, y up, z towards the road, all
        // scaled. Door and windows at half the width therefore land on the front wall on either
        // side of the road.
        Vector3 L(float x, float y, float z) => pos + (fwd * x + new Vector3(0, y, 0) + front * z) * k;

        // Sunk 3 below ground and made 3 taller, so uneven ground does not show under the walls;
        // at scale 1 their top stays at 22, where the roof begins.
        Add(SceneryShapes.Block, pos - new Vector3(0, 3f, 0), fwd, new Vector3(length, wall + 3f, width) * k, walls);
        Add(SceneryShapes.Roof, L(0, wall, 0), fwd, new Vector3(length + 4f, 14f, width + 5f) * k, roof);
        Add(SceneryShapes.Block, L(length * 0.25f, wall + 4f, -width * 0.2f), fwd, new Vector3(3.6f, 13f, 3.6f) * k, Color.Hex("#8c5a44"));
        Add(SceneryShapes.Block, L(0, 0, width * 0.5f), fwd, new Vector3(6f, 12f, 0.8f) * k, Color.Hex("#7b4f30"));
        Color glass = Color.Hex("#9fd0e6"), frame = Color.Hex("#ffffff");
        for (int side = -1; side <= 1; side += 2)
        {
            Add(SceneryShapes.Block, L(side * length * 0.28f, 9.5f, width * 0.5f), fwd, new Vector3(7f, 7f, 0.7f) * k, frame);
            // Moved 0.15 further out than the frame, since both are equally thick and the glass
            // would otherwise lie in the same plane.
            Add(SceneryShapes.Block, L(side * length * 0.28f, 10.2f, width * 0.5f + 0.15f), fwd, new Vector3(5.6f, 5.6f, 0.7f) * k, glass);
        }
    }

    private void Arch(SceneryItem item)
    {
        float s = item.At;
        if (s < 0f || s > _length) return;
        Frame(s, out var c, out var fwd, out var left);
        // Both legs use the height at the middle of the road, so the beams across them stay level.
        float y = RoadHeight(s);
        // The legs stand 6 outside the road's edge: at ±36 on a road 60 wide. The beams' long side
        // is the third size, which runs across the road.
        float span = _halfWidth + 6f;
        Color stone = PatchLibrary.ParseColor(item.Color, Color.Hex("#c8b89c"));
        Color beam = PatchLibrary.ParseColor(item.Roof, Color.Hex("#8a5a3a"));
        Vector3 basePos = c + new Vector3(0, y, 0);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 p = basePos + left * (side * span);
            Add(SceneryShapes.Block, p - new Vector3(0, 2f, 0), fwd, new Vector3(8f, 4f, 8f), stone * 0.85f);
            Add(SceneryShapes.Block, p, fwd, new Vector3(6f, 44f, 6f), stone);
            Add(SceneryShapes.Block, p + new Vector3(0, 44f, 0), fwd, new Vector3(7.5f, 2.5f, 7.5f), stone * 0.9f);
        }
        Add(SceneryShapes.Block, basePos + new Vector3(0, 40f, 0), fwd, new Vector3(5f, 4f, 2f * span + 14f), beam);
        Add(SceneryShapes.Block, basePos + new Vector3(0, 46.5f, 0), fwd, new Vector3(4f, 3f, 2f * span + 20f), beam * 0.85f);
        Add(SceneryShapes.Block, basePos + new Vector3(0, 44f, 0), fwd, new Vector3(1.5f, 2.5f, 2f * span), Color.Hex("#e9c46a"));
    }

    private void Fence(SceneryItem item, float offset)
    {
        // PatchBounds counts a fence's posts with a spacing constant of its own; keep the two
        // equal, or its limit on pieces no longer fits what is built.
        const float spacing = 14f;
        Color wood = PatchLibrary.ParseColor(item.Color, Color.Hex("#9b7048"));
        Vector3 previous = default;
        bool havePrevious = false;
        for (float s = MathF.Max(0f, item.From); s <= MathF.Min(_length, item.To) + 0.01f; s += spacing)
        {
            // A post over a hole is left out and the chain is broken, so no rail is strung across
            // the opening.
            if (InGap(s, offset)) { havePrevious = false; continue; }
            Frame(s, out _, out var fwd, out _);
            Vector3 p = At(s, offset);
            Add(SceneryShapes.Block, p - new Vector3(0, 1f, 0), fwd, new Vector3(1.1f, 8.5f, 1.1f), wood * 0.85f);
            if (havePrevious) Rails(previous, p, wood, 2.6f, 5.6f);
            previous = p;
            havePrevious = true;
        }
    }

    private void Rails(Vector3 a, Vector3 b, Color wood, params float[] heights)
    {
        Vector3 d = b - a;
        // Measured on the ground plane, without the height difference. Two posts in the same spot
        // give no rail.
        float len = new Vector2(d.X, d.Z).Length();
        if (len < 0.01f) return;
        foreach (float h in heights)
        {
            // Lowered by half the rail's thickness, so the rail's middle lies at the wanted
            // height.
            Vector3 mid = (a + b) * 0.5f + new Vector3(0, h - 0.35f, 0);
            Add(SceneryShapes.Block, mid, d, new Vector3(len, 0.7f, 0.5f), wood);
        }
    }

    private void Bridge(SceneryItem item)
    {
        // Has its own counterpart in PatchBounds, which counts rail posts per side; change both
        // together.
        const float spacing = 10f;
        Color wood = PatchLibrary.ParseColor(item.Color, Color.Hex("#a27a4f"));
        for (int side = -1; side <= 1; side += 2)
        {
            float o = side * (_halfWidth + 0.8f);
            Vector3 previous = default;
            bool havePrevious = false;
            // Unlike Fence there is no gap test, so the railing runs on over a hole. The deck is
            // not built here: it is the ground itself, coloured by RoadColor.
            for (float s = MathF.Max(0f, item.From); s <= MathF.Min(_length, item.To) + 0.01f; s += spacing)
            {
                Frame(s, out _, out var fwd, out _);
                Vector3 p = At(s, o);
                Add(SceneryShapes.Block, p - new Vector3(0, 4f, 0), fwd, new Vector3(1.4f, 13f, 1.4f), wood * 0.8f);
                if (havePrevious)
                {
                    Rails(previous, p, wood, 4.5f, 8.2f);
                    // A side beam 3 high whose top ends just under the road surface.
                    Vector3 mid = (previous + p) * 0.5f - new Vector3(0, 3.2f, 0);
                    Vector3 d = p - previous;
                    Add(SceneryShapes.Block, mid, d, new Vector3(new Vector2(d.X, d.Z).Length(), 3f, 1.8f), wood * 0.7f);
                }
                previous = p;
                havePrevious = true;
            }
        }
    }

    private void Water(SceneryItem item)
    {
        float length = item.Length > 0f ? item.Length : 60f;
        float width = item.Width > 0f ? item.Width : 40f;
        float s = item.At;
        Frame(s, out var c, out var fwd, out var left);
        // The height is taken once, at the pond's centre, and the surface is a flat, straight
        // rectangle even where path or ground bends. The quarter unit lifts it clear of the grass.
        Vector3 centre = c + left * item.Offset + new Vector3(0, Height(s, item.Offset) + 0.25f, 0);
        Vector3 u = fwd * (length * 0.5f), v = left * (width * 0.5f);
        Color water = PatchLibrary.ParseColor(item.Color, Color.Hex("#4f94c8"));
        SceneryShapes.Quad(_scenery, centre - u - v, centre + u - v, centre + u + v, centre - u + v, Vector3.UnitY, water);
        Color bank = Color.Hex("#8f7a5a");
        Vector3 rim = new(0, -0.1f, 0);
        // The bank is a larger rectangle under the water, 3 wider on each side. At 0.1 below the
        // water it stays hidden beneath it and still lies above the grass.
        Vector3 u2 = fwd * (length * 0.5f + 3f), v2 = left * (width * 0.5f + 3f);
        SceneryShapes.Quad(_scenery, centre - u2 - v2 + rim, centre + u2 - v2 + rim, centre + u2 + v2 + rim, centre - u2 + v2 + rim, Vector3.UnitY, bank);
    }
}
