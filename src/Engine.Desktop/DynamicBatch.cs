using System.Numerics;
using Raylib_cs;
using EngineColor = Trailblaze.Engine.Rendering.Color;
using Mesh = Trailblaze.Engine.Rendering.Mesh;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Many small meshes that share a material, moved into world space on the CPU and drawn with one call:
/// the software driver spends about as long setting up a draw as shading a few hundred vertices, and a
/// track shows dozens of gems, shadows and obstacle parts. The whole frame's batches for one camera are
/// written first and uploaded once, so the buffer is never changed under draws still in flight.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    // Same interleaved layout as the uploaded meshes: position, normal, uv (floats), colour (bytes).
    private const int Stride = 36;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>Element buffers take 16-bit indices: a camera's batches share one buffer up to this many vertices.</summary>
    public const int MaxVertices = 65535;

    private readonly MeshShader _layout;
    private byte[] _vertices = new byte[Stride * 1024];
    private ushort[] _indices = new ushort[3072];
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;

    public DynamicBatch(MeshShader layout) => _layout = layout;

    /// <summary>Vertices and indices written since <see cref="Clear"/>.</summary>
    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public void Clear() => VertexCount = IndexCount = 0;

    /// <summary>Drops what was written after the given counts (a batch that ended up with one mesh is drawn as it is).</summary>
    public void Truncate(int vertexCount, int indexCount)
    {
        VertexCount = Math.Min(VertexCount, vertexCount);
        IndexCount = Math.Min(IndexCount, indexCount);
    }

    /// <summary>Appends a mesh moved by <paramref name="model"/>; false (and nothing written) when the buffer is full.</summary>
    public bool TryAdd(Mesh mesh, in Matrix4x4 model)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int triangles = idx.Length - idx.Length % 3;
        if (VertexCount + v.Length > MaxVertices) return false;
        if (_vertices.Length < (VertexCount + v.Length) * Stride)
            Array.Resize(ref _vertices, Math.Max((VertexCount + v.Length) * Stride, _vertices.Length * 2));
        if (_indices.Length < IndexCount + triangles)
            Array.Resize(ref _indices, Math.Max(IndexCount + triangles, _indices.Length * 2));

        // Normals go through the inverse transpose, as the shader would have done; it normalises them.
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        int baseVertex = VertexCount;
        fixed (byte* dst = _vertices)
        {
            for (int i = 0; i < v.Length; i++)
            {
                Vector3 p = Vector3.Transform(v[i], model);
                Vector3 n = Vector3.TransformNormal(normals[i], normalMatrix);
                float* f = (float*)(dst + (baseVertex + i) * Stride);
                f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
                f[3] = n.X; f[4] = n.Y; f[5] = n.Z;
                f[6] = uvs[i].X; f[7] = uvs[i].Y;
                byte* c = dst + (baseVertex + i) * Stride + 32;
                EngineColor col = colors != null ? colors[i] : EngineColor.White;
                c[0] = ToByte(col.R); c[1] = ToByte(col.G); c[2] = ToByte(col.B); c[3] = ToByte(col.A);
            }
        }
        for (int i = 0; i < triangles; i++) _indices[IndexCount + i] = (ushort)(baseVertex + idx[i]);
        VertexCount += v.Length;
        IndexCount += triangles;
        return true;
    }

    /// <summary>Sends what was written to the GPU, growing the buffers when needed.</summary>
    public void Upload()
    {
        if (IndexCount == 0) return;
        if (VertexCount > _vertexCapacity || IndexCount > _indexCapacity)
        {
            Release();
            _vertexCapacity = Math.Min(MaxVertices, Math.Max(VertexCount, _vertexCapacity * 2));
            _indexCapacity = Math.Max(IndexCount, _indexCapacity * 2);
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * Stride, true);
            Attribute(_layout.PositionAttrib, 3, GlFloat, false, 0);
            Attribute(_layout.NormalAttrib, 3, GlFloat, false, 12);
            Attribute(_layout.TexCoordAttrib, 2, GlFloat, false, 24);
            Attribute(_layout.ColorAttrib, 4, GlUnsignedByte, true, 32);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        fixed (byte* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, VertexCount * Stride, 0);
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* ip = _indices) Rlgl.UpdateVertexBufferElements(_ebo, ip, IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Binds the batch's vertex array (false when there is none yet).</summary>
    public bool Bind() => _vao != 0 && Rlgl.EnableVertexArray(_vao);

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
        _vertexCapacity = _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
