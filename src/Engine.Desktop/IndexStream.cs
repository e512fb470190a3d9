using Raylib_cs;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// One element buffer for the triangles the frame chooses on the CPU. Each draw writes a part of its own, so
/// nothing sent earlier in the frame is written over; a frame that wanted more room gets it from the next frame on.
/// </summary>
internal sealed unsafe class IndexStream : IDisposable
{
    private readonly EngineLog _log;
    private uint _ebo;
    private int _capacity, _used, _wanted;
    private bool _failed;

    public IndexStream(EngineLog log, int initialIndices)
    {
        _log = log;
        _wanted = initialIndices;
    }

    /// <summary>At the start of a frame, with no vertex array bound (a new buffer would be bound to it).</summary>
    public void BeginFrame()
    {
        _used = 0;
        if (_wanted <= _capacity || _failed) return;
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        int capacity = Math.Max(_wanted, _capacity + _capacity / 2);
        Rlgl.DisableVertexArray();
        _ebo = Rlgl.LoadVertexBufferElement(null, capacity * sizeof(ushort), true);
        Rlgl.DisableVertexBufferElement();
        _capacity = _ebo != 0 ? capacity : 0;
        if (_ebo == 0)
        {
            _failed = true;
            _log.Error("No index stream could be made; large meshes are sent whole, facing away or not.");
        }
    }

    /// <summary>True when up to <paramref name="indices"/> more fit this frame; otherwise the room is asked for the next.</summary>
    public bool HasRoom(int indices)
    {
        if (_used + indices <= _capacity) return true;
        _wanted = Math.Max(_wanted, _used + indices);
        return false;
    }

    /// <summary>
    /// Draws the given corners of the vertex array that is bound, whose own element buffer is
    /// <paramref name="ownElements"/>: writing the stream binds it to that array, so its own goes back afterwards.
    /// </summary>
    public void Draw(ReadOnlySpan<ushort> indices, uint ownElements)
    {
        fixed (ushort* src = indices) Rlgl.UpdateVertexBufferElements(_ebo, src, indices.Length * sizeof(ushort), _used * sizeof(ushort));
        Rlgl.DrawVertexArrayElements(_used, indices.Length, null);
        Rlgl.EnableVertexBufferElement(ownElements);
        _used += indices.Length;
    }

    public void Dispose()
    {
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _ebo = 0;
        _capacity = 0;
    }
}
