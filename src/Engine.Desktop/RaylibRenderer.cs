using System.Numerics;
using Raylib_cs;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using EngineColor = Trailblaze.Engine.Rendering.Color;
using Material = Trailblaze.Engine.Rendering.Material;
using Mesh = Trailblaze.Engine.Rendering.Mesh;
using EngineScene = Trailblaze.Engine.Scene.Scene;
using RColor = Raylib_cs.Color;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Draws the scene through its cameras with exactly the engine's view and projection matrices, so a ray
/// through a pixel hits what is drawn there; then the GUI pass's 2D commands. One draw call per mesh
/// renderer, nothing allocated per frame.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0, CullBack = 1;
    private const long ReleaseEveryFrames = 300;

    private struct Item
    {
        public GpuMesh Mesh;
        public MeshRenderer Source;
        public Material Material;
        public Matrix4x4 Model;
        public Vector3 Center;
        public float Radius;
        /// <summary>Longest triangle edge in world units: decides where its fog is measured.</summary>
        public float MaxEdge;
        public int Layer;
        public bool Mirrored;
        /// <summary>Beyond this distance the mesh's small pieces are left out (0: never).</summary>
        public float SmallPiecesDistance;
    }

    /// <summary>Sort key: depth, then scene order, so ties come out the same every frame.</summary>
    private readonly record struct DepthKey(float Depth, int Order)
    {
        public static readonly IComparer<DepthKey> Comparer = new ByDepth();

        private sealed class ByDepth : IComparer<DepthKey>
        {
            public int Compare(DepthKey a, DepthKey b)
            {
                int c = a.Depth.CompareTo(b.Depth);
                return c != 0 ? c : a.Order.CompareTo(b.Order);
            }
        }
    }

    private static readonly Material FallbackMaterial = new("Default", EngineColor.White);

    private readonly FontAtlas _font;
    private readonly EngineLog _log;
    private readonly MeshShader _shader, _pixelFogShader, _untexturedShader, _flatShader, _untexturedLocalShader, _flatLocalShader;
    // Every build above; each is given the frame's light, fog and camera once. The plain build is last, so it is
    // the one left bound.
    private readonly MeshShader[] _allShaders;
    // The normalised sun direction of the camera being drawn.
    private Vector3 _sunDirection;
    private MeshShader _current;
    // Meshes with a triangle edge longer than this take the per-pixel fog shader (infinite: none do).
    private float _vertexFogMaxEdge;
    private readonly GpuResources _gpu;
    private readonly List<Camera> _cameras = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private Item[] _items = new Item[256];
    private int _itemCount;
    private int[] _opaque = new int[256], _transparent = new int[64], _overlay = new int[32];
    private DepthKey[] _opaqueKeys = new DepthKey[256], _transparentKeys = new DepthKey[64];
    private int _opaqueCount, _transparentCount, _overlayCount;
    private long _frame;
    private long _labelTicks;
    private bool _reportedShader;
    private uint _boundTexture = uint.MaxValue;
    private int _cullFace = -1;
    // The camera being drawn: what its clusters are tested against.
    private bool _fogCull;
    private float _fogEnd;
    private Vector3 _cameraPosition;
    // Triangles facing away are left out on the CPU only for perspective views, where facing depends on the eye's place.
    private bool _facingCull;
    private readonly IndexStream _stream;
    // The triangles chosen for one draw, before they go to the stream.
    private ushort[] _chosen = new ushort[3 * 4096];
    private readonly DrawCensus _census = new();

    public RaylibRenderer(FontAtlas font, EngineLog log)
    {
        _font = font;
        _log = log;
        _shader = new MeshShader();
        _pixelFogShader = new MeshShader(fogPerPixel: true);
        _untexturedShader = new MeshShader(textured: false);
        _flatShader = new MeshShader(textured: false, flatFaces: true);
        _untexturedLocalShader = new MeshShader(textured: false, meshSpace: true);
        _flatLocalShader = new MeshShader(textured: false, flatFaces: true, meshSpace: true);
        _allShaders = [_flatLocalShader, _untexturedLocalShader, _flatShader, _untexturedShader, _pixelFogShader, _shader];
        _current = _shader;
        if (!ShadersValid) log.Error("The mesh shader did not compile; 3D meshes are not drawn.");
        _gpu = new GpuResources(_shader, log);
        _stream = new IndexStream(log, 3 * 65536);
    }

    private bool ShadersValid => Array.TrueForAll(_allShaders, s => s.IsValid);

    /// <summary>Mesh draw calls issued in the last frame (diagnostics).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Visible mesh renderers a camera skipped in the last frame: outside its view or lost in fog (diagnostics).</summary>
    public int CulledRenderers { get; private set; }

    /// <summary>Times the last frame's mesh drawing bound another texture (diagnostics).</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>Clusters of large meshes skipped in the last frame (diagnostics).</summary>
    public int CulledChunks { get; private set; }

    /// <summary>Triangles of large meshes left out in the last frame as facing away from the camera (diagnostics).</summary>
    public int DroppedFacingAway { get; private set; }

    /// <summary>Triangles sent in the last frame (diagnostics).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Time spent in the last frame's 3D drawing and 2D drawing, in milliseconds (diagnostics).</summary>
    public double SceneMilliseconds { get; private set; }

    public double CanvasMilliseconds { get; private set; }

    public double LabelMilliseconds { get; private set; }

    /// <summary>Set to have the next frame's draws written to the log, one line each (diagnostics).</summary>
    public bool DumpNextFrame { get; set; }

    private bool _dumping;

    public int UploadedMeshes => _gpu.MeshCount;

    public int Uploads => _gpu.Uploads;

    public int UploadedTextures => _gpu.TextureCount;

    public void BeginFrame(EngineScene scene)
    {
        _frame++;
        _dumping = DumpNextFrame;
        DumpNextFrame = false;
        MeshDrawCalls = 0;
        TrianglesDrawn = 0;
        CulledRenderers = 0;
        CulledChunks = 0;
        DroppedFacingAway = 0;
        TextureSwitches = 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _labelTicks = 0;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);

        // Black behind everything, unless the first camera clears the whole window anyway.
        scene.CollectCameras(_cameras);
        if (_cameras.Count == 0 || _cameras[0].Clear != CameraClear.Color || _cameras[0].Viewport != new Vector4(0, 0, 1, 1))
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        if (_cameras.Count > 0)
        {
            _stream.BeginFrame();
            GatherItems(scene);
            for (int i = 0; i < _cameras.Count; i++) DrawCamera(scene, _cameras[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        if (_frame % ReleaseEveryFrames == 0) _gpu.ReleaseUnused(_frame);
        SceneMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LabelMilliseconds = _labelTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    public void EndFrame(EngineScene scene, Canvas2D canvas)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();

        var commands = canvas.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
            switch (c.Kind)
            {
                case Canvas2D.Kind.Rect:
                    Raylib.DrawRectangleRec(rect, ToRaylib(c.Color));
                    break;
                case Canvas2D.Kind.RoundedRect:
                    Raylib.DrawRectangleRounded(rect, Math.Clamp(c.Roundness, 0f, 1f), 8, ToRaylib(c.Color));
                    break;
                case Canvas2D.Kind.Texture:
                    if (c.Texture == null) break;
                    var gt = _gpu.GetTexture(c.Texture, _frame);
                    Raylib.DrawTexturePro(gt.AsTexture2D(), new Rectangle(0, 0, gt.Width, gt.Height), rect, Vector2.Zero, 0f, ToRaylib(c.Color));
                    break;
                case Canvas2D.Kind.TextureRegion:
                    if (c.Texture == null) break;
                    var rt = _gpu.GetTexture(c.Texture, _frame);
                    var src = new Rectangle(c.Source.X * rt.Width, c.Source.Y * rt.Height,
                        (c.Source.Z - c.Source.X) * rt.Width, (c.Source.W - c.Source.Y) * rt.Height);
                    Raylib.DrawTexturePro(rt.AsTexture2D(), src, rect, Vector2.Zero, 0f, ToRaylib(c.Color));
                    break;
                case Canvas2D.Kind.Text:
                    if (!c.TextSpan.IsEmpty) DrawScreenText(c.TextSpan, c.Rect, c.Size, c.Color, c.Alignment);
                    break;
                case Canvas2D.Kind.Clip:
                    // The scissor box counts from the lower left of the drawing buffer.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)MathF.Floor(c.Rect.X), (int)MathF.Floor(h - c.Rect.Y - c.Rect.W),
                        (int)MathF.Ceiling(c.Rect.Z), (int)MathF.Ceiling(c.Rect.W));
                    break;
                case Canvas2D.Kind.Unclip:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        CanvasMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Sends everything queued to the GPU (before reading the frame back).</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    // ---- 3D ------------------------------------------------------------------------------------

    /// <summary>Once per frame: world matrices and bounds of every visible mesh renderer (those asleep until placed are not walked).</summary>
    private void GatherItems(EngineScene scene)
    {
        _itemCount = 0;
        if (!ShadersValid)
        {
            if (!_reportedShader) { _reportedShader = true; _log.Error("Mesh drawing is off (no shader)."); }
            return;
        }
        var renderers = scene.AwakeMeshRenderers;
        _placements.BeginFrame(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.IsVisible) continue;
            ref var pl = ref _placements.Current(i, r, mesh, out bool current);
            GpuMesh? gm = pl.Upload;
            // An upload let go after a long time unused is gone (its vertex array is 0): the mesh goes up again.
            if (current && gm!.Vao != 0) gm.LastUsedFrame = _frame;
            else
            {
                gm = _gpu.GetMesh(mesh, _frame);
                if (gm == null)
                {
                    PlacementCache<GpuMesh>.Forget(ref pl);
                    continue;
                }
                PlacementCache<GpuMesh>.Store(ref pl, r, mesh, gm, gm.LocalCenter, gm.LocalRadius, gm.LocalMaxEdge);
            }
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            ref var it = ref _items[_itemCount++];
            it.Mesh = gm;
            it.Source = r;
            it.Material = r.Material ?? FallbackMaterial;
            it.Model = pl.Model;
            it.Center = pl.Center;
            it.Radius = pl.Radius;
            it.MaxEdge = pl.MaxEdge;
            it.Layer = r.SceneObject.Layer;
            it.Mirrored = pl.Mirrored;
            it.SmallPiecesDistance = gm.ChunkSmall != null ? mesh.SmallPiecesDistance : 0f;
        }
    }

    // Per place in the scene's list of mesh renderers: what was worked out from its placement, while that stands.
    private readonly PlacementCache<GpuMesh> _placements = new();

    private void DrawCamera(EngineScene scene, Camera cam)
    {
        int vx = (int)MathF.Round(cam.PixelX), vy = (int)MathF.Round(cam.PixelY);
        int vw = (int)MathF.Round(cam.PixelWidth), vh = (int)MathF.Round(cam.PixelHeight);
        if (vw <= 0 || vh <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        if (cam.Clear != CameraClear.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            Rlgl.EnableDepthMask();
            if (cam.Clear == CameraClear.Color)
            {
                var bg = cam.BackgroundColor;
                Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
                Rlgl.ClearScreenBuffers();
            }
            else
            {
                // Depth only: a masked clear leaves the colour alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            Rlgl.DisableScissorTest();
        }

        Matrix4x4 view = cam.ViewMatrix;
        Matrix4x4 proj = cam.ProjectionMatrix;
        Matrix4x4 vp = view * proj;
        ExtractPlanes(vp);
        Vector3 camPos = cam.Transform.Position;
        Vector3 camFwd = cam.Transform.Forward;

        // Lit things wholly beyond the fog's end are fog-coloured shapes; against a fog-coloured sky they do not show.
        var lighting = scene.Lighting;
        bool fogCull = lighting.FogEnabled && cam.Clear == CameraClear.Color && lighting.FogEnd > 0f && Close(cam.BackgroundColor, lighting.FogColor);
        float fogEnd = lighting.FogEnd;
        _fogCull = fogCull;
        _fogEnd = fogEnd;
        _cameraPosition = camPos;
        _facingCull = !cam.Orthographic;

        _opaqueCount = _transparentCount = _overlayCount = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!cam.DrawsLayer(it.Layer)) continue;
            if (!InFrustum(it.Center, it.Radius) || (fogCull && !it.Material.Unlit && Vector3.Distance(it.Center, camPos) - it.Radius > fogEnd))
            {
                CulledRenderers++;
                continue;
            }
            float depth = Vector3.Dot(it.Center - camPos, camFwd);
            var mat = it.Material;
            if (mat.IgnoreDepth) Push(ref _overlay, ref _overlayCount, i);
            else if (mat.Transparent)
            {
                Push(ref _transparent, ref _transparentCount, i);
                PushKey(ref _transparentKeys, _transparentCount, new DepthKey(-depth, i));
            }
            else
            {
                // Front to back, but something the camera stands inside (sky, ground) lies behind nearly
                // everything else: it goes by its far side, so the depth test spares shading what covers it.
                float key = Vector3.DistanceSquared(it.Center, camPos) < it.Radius * it.Radius ? depth + it.Radius : depth;
                Push(ref _opaque, ref _opaqueCount, i);
                PushKey(ref _opaqueKeys, _opaqueCount, new DepthKey(key, i));
            }
        }

        if (_opaqueCount + _transparentCount + _overlayCount > 0)
        {
            // Opaque front to back (cheaper fill), transparent back to front; equal depths keep scene order.
            Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount, DepthKey.Comparer);
            Array.Sort(_transparentKeys, _transparent, 0, _transparentCount, DepthKey.Comparer);

            var light = scene.Lighting;
            var sun = light.SunDirection;
            sun = sun.LengthSquared() > 1e-12f ? Vector3.Normalize(sun) : -Vector3.UnitY;
            // Fog measured per vertex is blended straight across a triangle; that holds while a triangle
            // is short beside the fog's depth and its start, so only meshes with longer edges pay for
            // measuring it per pixel.
            float fogDepth = light.FogEnd - light.FogStart;
            _vertexFogMaxEdge = light.FogEnabled && fogDepth > 0f ? MathF.Min(0.1f * fogDepth, 0.4f * MathF.Max(light.FogStart, 0f)) : float.PositiveInfinity;
            _boundTexture = uint.MaxValue;
            _cullFace = -1;
            _sunDirection = sun;
            foreach (var shader in _allShaders)
            {
                shader.Begin();
                shader.SetScene(sun, Rgb(light.SunColor), Rgb(light.Ambient), light.FogEnabled, Rgb(light.FogColor), light.FogStart, light.FogEnd, camPos);
            }
            _current = _shader;
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            for (int i = 0; i < _opaqueCount; i++) DrawItem(_opaque[i], vp);
            if (_transparentCount > 0)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                for (int i = 0; i < _transparentCount; i++) DrawItem(_transparent[i], vp);
                Rlgl.EnableDepthMask();
            }
            if (_overlayCount > 0)
            {
                Rlgl.DisableDepthTest();
                for (int i = 0; i < _overlayCount; i++)
                {
                    int k = _overlay[i];
                    if (_items[k].Material.Transparent) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                    DrawItem(k, vp);
                }
                Rlgl.EnableDepthTest();
            }
            // The last mesh's vertex array stays bound from draw to draw until here: unbinding after each
            // draw only to bind the next is two state changes for nothing.
            Rlgl.DisableVertexArray();
            _current.End();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.EnableColorBlend();
        }

        long tl = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawLabels(scene, cam, view, proj);
        _labelTicks += System.Diagnostics.Stopwatch.GetTimestamp() - tl;
    }

    private void DrawItem(int index, in Matrix4x4 vp)
    {
        ref var it = ref _items[index];
        var mat = it.Material;
        // Flat-faced meshes can only be drawn by their own build (no texture, fog per vertex).
        bool flat = it.Mesh.FlatFaces;
        bool pixelFog = !flat && !mat.Unlit && it.MaxEdge > _vertexFogMaxEdge;
        bool untextured = flat || (mat.MainTexture == null && !pixelFog);
        uint texId = mat.MainTexture != null ? _gpu.GetTexture(mat.MainTexture, _frame).Id : Rlgl.GetTextureIdDefault();
        // A surface without a texture reads none, so whatever is bound may stay.
        if (!untextured && texId != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texId);
            _boundTexture = texId;
            TextureSwitches++;
        }

        // The engine's front faces wind clockwise on screen: keep them by culling GL's front faces.
        // Set only when it changes: each change is new rasteriser state for the driver to check.
        int cull = it.Mirrored ? CullBack : CullFront;
        if (cull != _cullFace)
        {
            Rlgl.SetCullFace(cull);
            _cullFace = cull;
        }

        Matrix4x4 mvp = it.Model * vp;
        bool invertible = Matrix4x4.Invert(it.Model, out var inv);
        Matrix4x4 normal = Matrix4x4.Transpose(inv);
        var c = mat.Color;
        var shader = flat ? _flatShader : pixelFog ? _pixelFogShader : untextured ? _untexturedShader : _shader;
        // Large untextured meshes placed without stretching (merged scenery and ground) take the build that
        // lights and fogs them in their own space; the others keep the world build, which also takes stretching.
        float modelScale = 0f;
        bool meshSpace = untextured && !pixelFog && it.Mesh.ChunkFirst != null && MeshSpaceLight.IsSimilarity(it.Model, out modelScale);
        if (meshSpace) shader = flat ? _flatLocalShader : _untexturedLocalShader;
        if (shader != _current)
        {
            shader.Begin();
            _current = shader;
        }
        shader.SetDraw(mvp, it.Model, normal, new Vector4(c.R, c.G, c.B, c.A), !mat.Unlit, mat.TextureScale);
        if (meshSpace)
        {
            var (towardsSun, camera) = MeshSpaceLight.Inputs(inv, modelScale, _sunDirection, _cameraPosition);
            shader.SetMeshSpace(towardsSun, camera, modelScale);
        }

        var gm = it.Mesh;
        if (!Rlgl.EnableVertexArray(gm.Vao)) return;
        int before = TrianglesDrawn;
        if (_dumping) _census.Begin(mvp, it.Source.Mesh, gm.TriangleOrder, it.Mirrored);
        long tdraw = _dumping ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        bool facing = _facingCull && gm.TrianglePlanes != null && invertible;
        if (gm.ChunkFirst == null || (!facing && WhollyKept(it.Center, it.Radius, it.Material.Unlit) && !SmallPiecesMayGo(it))) Draw(gm, 0, gm.Count);
        else if (!facing || !DrawFacingTriangles(it, Vector3.Transform(_cameraPosition, inv))) DrawKeptChunks(it);
        if (_dumping) { DumpDraw(it, TrianglesDrawn - before, System.Diagnostics.Stopwatch.GetElapsedTime(tdraw).TotalMilliseconds); }
    }

    private void Draw(GpuMesh gm, int first, int count)
    {
        if (gm.Indexed) Rlgl.DrawVertexArrayElements(first, count, null);
        else Rlgl.DrawVertexArray(first, count);
        MeshDrawCalls++;
        TrianglesDrawn += count / 3;
        if (_dumping) _census.Count(first / 3, count / 3, dropped: false);
    }

    /// <summary>
    /// Draws with one call the triangles of a large mesh's clusters that can show and face the eye (see
    /// <see cref="FacingTriangles"/>), through the frame's index stream. False when the stream has no room left.
    /// </summary>
    /// <param name="eye">The camera in the mesh's own space.</param>
    private bool DrawFacingTriangles(in Item it, Vector3 eye)
    {
        var gm = it.Mesh;
        if (!_stream.HasRoom(gm.Count)) return false;
        if (_chosen.Length < gm.Count) _chosen = new ushort[Math.Max(gm.Count, _chosen.Length * 2)];
        var first = gm.ChunkFirst!;
        var count = gm.ChunkCount!;
        var centers = gm.ChunkCenter!;
        var radii = gm.ChunkRadius!;
        var planes = gm.TrianglePlanes!;
        var indices = gm.DrawIndices!;
        float scale = gm.LocalRadius > 0f ? it.Radius / gm.LocalRadius : 1f;
        int n = 0;
        for (int k = 0; k < first.Length; k++)
        {
            if (!ChunkShows(it, k, scale))
            {
                CulledChunks++;
                continue;
            }
            // The farthest a triangle of the cluster can be: the edge-on margin only grows with it.
            float distance = Vector3.Distance(eye, centers[k]) + radii[k];
            int before = n;
            n = FacingTriangles.Append(planes, indices, first[k] / 3, count[k] / 3, eye, distance, _chosen, n);
            if (_dumping) CensusOfChoice(planes, first[k] / 3, count[k] / 3, eye, distance);
            DroppedFacingAway += count[k] / 3 - (n - before) / 3;
        }
        if (n == 0) return true;
        _stream.Draw(_chosen.AsSpan(0, n), gm.Ebo);
        MeshDrawCalls++;
        TrianglesDrawn += n / 3;
        return true;
    }

    // The dump's check of the choice: the same plane test, triangle by triangle, each counted as sent or left out.
    private void CensusOfChoice(Vector4[] planes, int first, int count, Vector3 eye, float distance)
    {
        for (int t = first; t < first + count; t++)
        {
            var p = planes[t];
            bool dropped = p.X * eye.X + p.Y * eye.Y + p.Z * eye.Z + p.W < -FacingTriangles.EdgeOnMargin * distance;
            _census.Count(t, 1, dropped);
        }
    }

    /// <summary>Draws the clusters of a large mesh that can show, each unbroken run of them with one call.</summary>
    private void DrawKeptChunks(in Item it)
    {
        var gm = it.Mesh;
        var first = gm.ChunkFirst!;
        var count = gm.ChunkCount!;
        float scale = gm.LocalRadius > 0f ? it.Radius / gm.LocalRadius : 1f;
        int runFirst = -1, runEnd = 0;
        for (int k = 0; k < first.Length; k++)
        {
            if (ChunkShows(it, k, scale))
            {
                if (runFirst < 0) runFirst = first[k];
                runEnd = first[k] + count[k];
                continue;
            }
            CulledChunks++;
            if (runFirst >= 0) { Draw(gm, runFirst, runEnd - runFirst); runFirst = -1; }
        }
        if (runFirst >= 0) Draw(gm, runFirst, runEnd - runFirst);
    }

    /// <summary>
    /// Whether cluster <paramref name="k"/> of a large mesh can show: inside the view, not wholly in the fog (lit
    /// surfaces only) and, for a small piece, not past the distance where such pieces are left out.
    /// </summary>
    private bool ChunkShows(in Item it, int k, float scale)
    {
        var gm = it.Mesh;
        Vector3 c = Vector3.Transform(gm.ChunkCenter![k], it.Model);
        float r = gm.ChunkRadius![k] * scale;
        if (!InFrustum(c, r) || (!it.Material.Unlit && BeyondFog(c, r))) return false;
        return !(it.SmallPiecesDistance > 0f && gm.ChunkSmall is { } small && small[k]
                 && Vector3.Distance(c, _cameraPosition) - r > it.SmallPiecesDistance);
    }

    /// <summary>True when a sphere is inside every plane of the view and, if fog hides things, wholly before the fog's end.</summary>
    private bool WhollyKept(Vector3 center, float radius, bool unlit)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < radius) return false;
        }
        return unlit || !_fogCull || Vector3.Distance(center, _cameraPosition) + radius <= _fogEnd;
    }

    /// <summary>True when some of the mesh's small pieces may lie beyond the distance they are drawn to.</summary>
    private bool SmallPiecesMayGo(in Item it) =>
        it.SmallPiecesDistance > 0f && Vector3.Distance(it.Center, _cameraPosition) + it.Radius > it.SmallPiecesDistance;

    private bool BeyondFog(Vector3 center, float radius) =>
        _fogCull && Vector3.Distance(center, _cameraPosition) - radius > _fogEnd;

    private void DumpDraw(in Item it, int triangles, double ms)
    {
        var t = it.Source.Transform;
        string path = t.Name;
        for (var p = t.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
        var m = it.Material;
        _log.Info($"draw: {ms:0.000} ms {triangles} of {it.Mesh.Count / 3} tris (sent facing away {_census.Back}, sent wholly outside {_census.Outside}, left out facing away {_census.Dropped}{(_census.DroppedFacing > 0 ? $", {_census.DroppedFacing} OF THEM FACING THE EYE" : "")}) ({it.Mesh.ChunkFirst?.Length ?? 1} clusters), mesh '{it.Source.Mesh?.Name}', material '{m.Name}', texture '{m.MainTexture?.Name}', radius {it.Radius:0.0}, longest edge {it.MaxEdge:0.0}{(!m.Unlit && it.MaxEdge > _vertexFogMaxEdge ? " (fog per pixel)" : "")}, at {it.Center.X:0} {it.Center.Y:0} {it.Center.Z:0}, {path}");
    }

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Row-vector clip = p · M; each plane is column 4 ± column 1/2/3.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-12f) _planes[i] = p / len;
        }
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    private static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = value;
    }

    private static void PushKey(ref DepthKey[] keys, int countAfterPush, DepthKey key)
    {
        if (countAfterPush > keys.Length) Array.Resize(ref keys, Math.Max(keys.Length * 2, countAfterPush));
        keys[countAfterPush - 1] = key;
    }

    // ---- text ----------------------------------------------------------------------------------

    private void DrawLabels(EngineScene scene, Camera cam, in Matrix4x4 view, in Matrix4x4 proj)
    {
        // Only labels that can show: screens parked beside the HUD hold many labels the camera never sees,
        // and every glyph sent costs its vertices and clipping though nothing of it is drawn.
        var labels = scene.AwakeTextLabels;
        _labelsInView.Clear();
        _labelBlocks.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!Drawable(l, cam)) continue;
            Vector2 block = l.MeasureLocal();
            if (!LabelInView(l, block)) continue;
            _labelsInView.Add(l);
            _labelBlocks.Add(block);
        }
        if (_labelsInView.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            bool onTop = pass == 1;
            if (onTop) Rlgl.DisableDepthTest(); else Rlgl.EnableDepthTest();
            for (int i = 0; i < _labelsInView.Count; i++)
            {
                var l = _labelsInView[i];
                if (l.OnTop == onTop) EmitLabel(l, _labelBlocks[i]);
            }
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private readonly List<TextLabel> _labelsInView = new();
    private readonly List<Vector2> _labelBlocks = new();

    /// <summary>
    /// False when a label lies wholly outside the current camera's view: its text block, widened by a line
    /// height on every side for glyphs that reach past it, as a sphere against the view's planes.
    /// </summary>
    private bool LabelInView(TextLabel label, Vector2 block)
    {
        Vector2 offset = label.BlockOffset(block);
        var model = label.Transform.LocalToWorld;
        var center = Vector3.Transform(new Vector3(offset.X + block.X * 0.5f, offset.Y + block.Y * 0.5f, 0f), model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float margin = label.Size;
        float radius = new Vector2(block.X * 0.5f + margin, block.Y * 0.5f + margin).Length() * MathF.Max(sx, MathF.Max(sy, sz));
        return InFrustum(center, radius);
    }

    private static bool Drawable(TextLabel l, Camera cam) =>
        l.IsVisible && l.Text.Length > 0 && l.Size > 0f && cam.DrawsLayer(l.SceneObject.Layer);

    /// <summary>Glyph quads in the label's x–y plane (text runs along +x, lines go down −y), placed in the world.</summary>
    private void EmitLabel(TextLabel label, Vector2 block)
    {
        Matrix4x4 model = label.Transform.LocalToWorld;
        float size = label.Size;
        Vector2 offset = label.BlockOffset(block);
        float k = size / _font.LineHeight;
        var measurer = label.World.TextMeasurer;
        string text = label.Text;
        var col = label.Color;
        byte r = ToByte(col.R), g = ToByte(col.G), b = ToByte(col.B), a = ToByte(col.A);
        float top = offset.Y + block.Y;
        int line = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var span = text.AsSpan(start, i - start);
            float lineWidth = measurer.MeasureWidth(span) * size;
            float x = label.Alignment switch
            {
                TextAlignment.Left => offset.X,
                TextAlignment.Right => offset.X + block.X - lineWidth,
                _ => offset.X + (block.X - lineWidth) * 0.5f,
            };
            float lineTop = top - line * size * label.LineSpacing;
            for (int j = 0; j < span.Length; j++)
            {
                ref readonly var gl = ref _font.GlyphFor(span[j]);
                if (gl.Visible)
                {
                    float x0 = x + gl.OffsetX * k, x1 = x0 + gl.Width * k;
                    float y0 = lineTop - gl.OffsetY * k, y1 = y0 - gl.Height * k;
                    Vector3 tl = Vector3.Transform(new Vector3(x0, y0, 0), model);
                    Vector3 bl = Vector3.Transform(new Vector3(x0, y1, 0), model);
                    Vector3 br = Vector3.Transform(new Vector3(x1, y1, 0), model);
                    Vector3 tr = Vector3.Transform(new Vector3(x1, y0, 0), model);
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(_font.TextureId);
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(gl.U0, gl.V0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                    Rlgl.TexCoord2f(gl.U0, gl.V1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                    Rlgl.TexCoord2f(gl.U1, gl.V1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                    Rlgl.TexCoord2f(gl.U1, gl.V0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                    Rlgl.End();
                }
                x += gl.Advance * k;
            }
            line++;
            start = i + 1;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Text in a screen rectangle (pixels, y down): aligned horizontally, centred vertically.</summary>
    private void DrawScreenText(ReadOnlySpan<char> text, Vector4 rect, float size, EngineColor color, TextAlignment alignment)
    {
        if (size <= 0f) return;
        float k = size / _font.LineHeight;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lineTop = MathF.Round(rect.Y + (rect.W - lines * size) * 0.5f);
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        var measurer = _font.Measurer;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var span = text.Slice(start, i - start);
            float lineWidth = measurer.MeasureWidth(span) * size;
            float x = alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Z - lineWidth,
                _ => rect.X + (rect.Z - lineWidth) * 0.5f,
            };
            x = MathF.Round(x);
            for (int j = 0; j < span.Length; j++)
            {
                ref readonly var gl = ref _font.GlyphFor(span[j]);
                if (gl.Visible)
                {
                    float x0 = x + gl.OffsetX * k, x1 = x0 + gl.Width * k;
                    float y0 = lineTop + gl.OffsetY * k, y1 = y0 + gl.Height * k;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(_font.TextureId);
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(gl.U0, gl.V0); Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(gl.U0, gl.V1); Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(gl.U1, gl.V1); Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(gl.U1, gl.V0); Rlgl.Vertex2f(x1, y0);
                    Rlgl.End();
                }
                x += gl.Advance * k;
            }
            lineTop += size;
            start = i + 1;
        }
        Rlgl.SetTexture(0);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static bool Close(EngineColor a, EngineColor b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static RColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        _gpu.Dispose();
        _stream.Dispose();
        foreach (var shader in _allShaders) shader.Dispose();
    }
}
