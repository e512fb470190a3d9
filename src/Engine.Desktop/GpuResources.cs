using System.Numerics;
using Raylib_cs;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using EngineColor = Trailblaze.Engine.Rendering.Color;
using Mesh = Trailblaze.Engine.Rendering.Mesh;
using Texture = Trailblaze.Engine.Rendering.Texture;

namespace Trailblaze.Engine.Desktop;

/// <summary>A mesh on the GPU: one vertex array, drawn with one call.</summary>
internal sealed class GpuMesh
{
    public uint Vao, Vbo, Ebo;
    public int Count;
    public bool Indexed;
    public int Version;
    public long LastUsedFrame;
    public Vector3 LocalCenter;
    public float LocalRadius;
    /// <summary>Longest triangle edge, in mesh space.</summary>
    public float LocalMaxEdge;
    /// <summary>Built with flat faces: to be drawn by the flat build of the mesh shader.</summary>
    public bool FlatFaces;
    /// <summary>The mesh could not be uploaded (bad indices, empty); it is skipped until it changes.</summary>
    public bool Broken;

    /// <summary>Clusters of a large mesh (null: drawn whole): first element and element count per cluster, and its sphere.</summary>
    public int[]? ChunkFirst, ChunkCount;
    public Vector3[]? ChunkCenter;
    public float[]? ChunkRadius;
    /// <summary>Per cluster: it holds only small pieces, which may be left out in the distance (null: none does).</summary>
    public bool[]? ChunkSmall;
    /// <summary>Source triangle of each drawn triangle, in drawing order (null: the mesh's own order).</summary>
    public int[]? TriangleOrder;
    /// <summary>
    /// Clustered indexed meshes: each triangle's corners (in drawing order) and its plane in mesh space, front
    /// normal and offset, so the frame can send only the triangles that face the camera (null: drawn as stored).
    /// </summary>
    public ushort[]? DrawIndices;
    public Vector4[]? TrianglePlanes;
}

internal sealed class GpuTexture
{
    public uint Id;
    public int Width, Height, Mipmaps;
    public int Version;
    public long LastUsedFrame;

    public Texture2D AsTexture2D() => new() { Id = Id, Width = Width, Height = Height, Mipmaps = Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
}

/// <summary>
/// Uploads meshes and textures once and again only when their version changes; releases what has not
/// been drawn for a while, so meshes built and dropped during play do not pile up on the GPU.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Interleaved vertex: position (3 floats), normal (3 floats), uv (2 floats), colour (4 bytes).
    private const int Stride = 36;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int MaxIndexedVertices = 65535; // element buffers hold 16-bit indices
    private const long UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _meshScratch = new();
    private readonly List<Texture> _textureScratch = new();
    private readonly HashSet<string> _reported = new();
    private readonly MeshShader _shader;
    private readonly EngineLog _log;
    private byte[] _vertexBytes = new byte[Stride * 64];
    private ushort[] _indexScratch = new ushort[192];

    public GpuResources(MeshShader shader, EngineLog log)
    {
        _shader = shader;
        _log = log;
    }

    public int MeshCount => _meshes.Count;

    /// <summary>Mesh and texture uploads so far (diagnostics: steady play should not add to it).</summary>
    public int Uploads { get; private set; }
    public int TextureCount => _textures.Count;

    public GpuMesh? GetMesh(Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh, out var gm))
        {
            gm.LastUsedFrame = frame;
            if (gm.Version == mesh.Version) return gm.Broken ? null : gm;
            Release(gm);
        }
        else
        {
            gm = new GpuMesh();
            _meshes[mesh] = gm;
        }
        gm.LastUsedFrame = frame;
        gm.Version = mesh.Version;
        Upload(mesh, gm);
        return gm.Broken ? null : gm;
    }

    public GpuTexture GetTexture(Texture texture, long frame)
    {
        if (_textures.TryGetValue(texture, out var gt))
        {
            gt.LastUsedFrame = frame;
            if (gt.Version == texture.Version) return gt;
            UnloadTexture(gt);
        }
        else
        {
            gt = new GpuTexture();
            _textures[texture] = gt;
        }
        gt.LastUsedFrame = frame;
        gt.Version = texture.Version;
        Upload(texture, gt);
        return gt;
    }

    private void Upload(Mesh mesh, GpuMesh gm)
    {
        Uploads++;
        gm.Broken = true;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (v.Length == 0 || idx.Length < 3) return;
        for (int i = 0; i < idx.Length; i++)
            if ((uint)idx[i] >= (uint)v.Length)
            {
                ReportOnce("mesh:" + mesh.Name, $"Mesh '{mesh.Name}' has an index outside its {v.Length} vertices; it is not drawn.");
                return;
            }
        if (mesh.Normals.Length != v.Length || mesh.Uvs.Length != v.Length || (mesh.Colors != null && mesh.Colors.Length != v.Length))
        {
            ReportOnce("mesh:" + mesh.Name, $"Mesh '{mesh.Name}' has vertex attributes of different lengths; it is not drawn.");
            return;
        }

        // Bounding sphere for culling.
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        gm.LocalCenter = (min + max) * 0.5f;
        gm.LocalRadius = (max - min).Length() * 0.5f;
        float edge2 = 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            edge2 = MathF.Max(edge2, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        gm.LocalMaxEdge = MathF.Sqrt(edge2);

        // Large meshes are split into clusters the renderer can skip; their triangles are sent cluster by cluster.
        var chunks = MeshChunks.Build(v, idx, smallFrom: mesh.SmallPiecesFrom);
        int[]? order = chunks?.TriangleOrder;
        gm.TriangleOrder = order;
        if (chunks != null)
        {
            gm.ChunkFirst = new int[chunks.Count];
            gm.ChunkCount = new int[chunks.Count];
            for (int k = 0; k < chunks.Count; k++)
            {
                gm.ChunkFirst[k] = chunks.FirstTriangle[k] * 3;
                gm.ChunkCount[k] = chunks.TriangleCount[k] * 3;
            }
            gm.ChunkCenter = chunks.Center;
            gm.ChunkRadius = chunks.Radius;
            gm.ChunkSmall = Array.IndexOf(chunks.Small, true) >= 0 ? chunks.Small : null;
        }
        else
        {
            gm.ChunkFirst = gm.ChunkCount = null;
            gm.ChunkCenter = null;
            gm.ChunkRadius = null;
            gm.ChunkSmall = null;
        }
        gm.DrawIndices = null;
        gm.TrianglePlanes = null;

        // Large meshes are expanded to plain triangles: element buffers here take 16-bit indices only.
        bool indexed = v.Length <= MaxIndexedVertices;
        int vertexCount = indexed ? v.Length : idx.Length - idx.Length % 3;
        int bytes = vertexCount * Stride;
        if (_vertexBytes.Length < bytes) _vertexBytes = new byte[Math.Max(bytes, _vertexBytes.Length * 2)];
        fixed (byte* dst = _vertexBytes)
        {
            for (int k = 0; k < vertexCount; k++)
            {
                int s = indexed ? k : idx[order != null ? order[k / 3] * 3 + k % 3 : k];
                float* f = (float*)(dst + k * Stride);
                Vector3 p = v[s], n = mesh.Normals[s];
                Vector2 uv = mesh.Uvs[s];
                f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
                f[3] = n.X; f[4] = n.Y; f[5] = n.Z;
                f[6] = uv.X; f[7] = uv.Y;
                byte* c = dst + k * Stride + 32;
                EngineColor col = mesh.Colors != null ? mesh.Colors[s] : EngineColor.White;
                c[0] = ToByte(col.R); c[1] = ToByte(col.G); c[2] = ToByte(col.B); c[3] = ToByte(col.A);
            }

            gm.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gm.Vao);
            gm.Vbo = Rlgl.LoadVertexBuffer(dst, bytes, false);
            Attribute(_shader.PositionAttrib, 3, GlFloat, false, 0);
            Attribute(_shader.NormalAttrib, 3, GlFloat, false, 12);
            Attribute(_shader.TexCoordAttrib, 2, GlFloat, false, 24);
            Attribute(_shader.ColorAttrib, 4, GlUnsignedByte, true, 32);
        }
        if (indexed)
        {
            int count = idx.Length - idx.Length % 3;
            if (_indexScratch.Length < count) _indexScratch = new ushort[Math.Max(count, _indexScratch.Length * 2)];
            if (order != null)
                for (int i = 0; i < count; i++) _indexScratch[i] = (ushort)idx[order[i / 3] * 3 + i % 3];
            else
                for (int i = 0; i < count; i++) _indexScratch[i] = (ushort)idx[i];
            fixed (ushort* ip = _indexScratch) gm.Ebo = Rlgl.LoadVertexBufferElement(ip, count * sizeof(ushort), false);
            gm.Count = count;
            if (chunks != null)
            {
                gm.DrawIndices = _indexScratch.AsSpan(0, count).ToArray();
                gm.TrianglePlanes = FacingTriangles.Planes(v, gm.DrawIndices);
            }
        }
        else gm.Count = vertexCount;
        gm.Indexed = indexed;
        gm.FlatFaces = mesh.FlatFaces;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        gm.Broken = false;
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Upload(Texture texture, GpuTexture gt)
    {
        Uploads++;
        gt.Id = 0;
        if (texture.SourcePath != null)
        {
            if (File.Exists(texture.SourcePath))
            {
                Image image = Raylib.LoadImage(texture.SourcePath);
                if (image.Data != null && image.Width > 0 && image.Height > 0)
                {
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    bool uploaded = UploadRgba(texture, gt, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
                    Raylib.UnloadImage(image);
                    if (uploaded) return;
                }
                else Raylib.UnloadImage(image);
            }
            ReportOnce("tex:" + texture.Name, $"Texture '{texture.Name}': cannot load {texture.SourcePath}; using its pixels.");
        }
        if (!UploadRgba(texture, gt, texture.Pixels, texture.Width, texture.Height))
        {
            ReportOnce("tex:" + texture.Name, $"Texture '{texture.Name}' could not be uploaded; drawing it white.");
            gt.Id = Rlgl.GetTextureIdDefault();
        }
    }

    /// <summary>Uploads an RGBA8 picture, with its smaller levels made here when it is filtered (see <see cref="MipChain"/>).</summary>
    private static bool UploadRgba(Texture texture, GpuTexture gt, ReadOnlySpan<byte> rgba, int width, int height)
    {
        int levels = 1;
        ReadOnlySpan<byte> data = rgba;
        if (texture.Filtered) data = MipChain.Build(rgba, width, height, out levels);
        fixed (byte* p = data)
            gt.Id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        if (gt.Id == 0) return false;
        gt.Width = width;
        gt.Height = height;
        gt.Mipmaps = levels;
        Configure(texture, gt);
        return true;
    }

    private static void Configure(Texture texture, GpuTexture gt)
    {
        int wrap = texture.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        if (texture.Filtered)
        {
            Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MIN_FILTER, gt.Mipmaps > 1 ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR);
        }
        else
        {
            Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        }
    }

    /// <summary>Releases meshes and textures that have not been drawn for a while (call now and then).</summary>
    public void ReleaseUnused(long frame)
    {
        _meshScratch.Clear();
        foreach (var pair in _meshes)
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeRelease) _meshScratch.Add(pair.Key);
        foreach (var m in _meshScratch)
        {
            Release(_meshes[m]);
            _meshes.Remove(m);
        }
        _textureScratch.Clear();
        foreach (var pair in _textures)
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeRelease) _textureScratch.Add(pair.Key);
        foreach (var t in _textureScratch)
        {
            UnloadTexture(_textures[t]);
            _textures.Remove(t);
        }
    }

    private static void UnloadTexture(GpuTexture gt)
    {
        // The shared white texture stands in for failed uploads; it is not ours to free.
        if (gt.Id != 0 && gt.Id != Rlgl.GetTextureIdDefault()) Rlgl.UnloadTexture(gt.Id);
        gt.Id = 0;
    }

    private static void Release(GpuMesh gm)
    {
        if (gm.Vao != 0) Rlgl.UnloadVertexArray(gm.Vao);
        if (gm.Vbo != 0) Rlgl.UnloadVertexBuffer(gm.Vbo);
        if (gm.Ebo != 0) Rlgl.UnloadVertexBuffer(gm.Ebo);
        gm.Vao = gm.Vbo = gm.Ebo = 0;
        gm.Count = 0;
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) _log.Error(message);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var gm in _meshes.Values) Release(gm);
        _meshes.Clear();
        foreach (var gt in _textures.Values) UnloadTexture(gt);
        _textures.Clear();
    }
}
