using System.Numerics;
using Mesh = Trailblaze.Engine.Rendering.Mesh;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Diagnostics for the draw dump: of one draw's triangles, how many the driver is sent only to throw away after
/// their vertex work (facing away, or wholly outside the view), and whether any triangle left out as facing away
/// would in fact have shown its front.
/// </summary>
internal sealed class DrawCensus
{
    private Matrix4x4 _mvp;
    private Mesh? _mesh;
    private int[]? _order;
    private bool _mirrored;

    public int Back { get; private set; }
    public int Outside { get; private set; }
    public int Dropped { get; private set; }
    /// <summary>Triangles left out as facing away that face the eye: always 0 unless the choice is wrong.</summary>
    public int DroppedFacing { get; private set; }

    /// <summary>Starts a draw: the mesh's source triangles, the drawing order they were put in, and the placement.</summary>
    public void Begin(in Matrix4x4 mvp, Mesh? mesh, int[]? order, bool mirrored)
    {
        _mvp = mvp;
        _mesh = mesh;
        _order = order;
        _mirrored = mirrored;
        Back = Outside = Dropped = DroppedFacing = 0;
    }

    /// <summary>Counts the triangles at drawing positions first..first+count-1, sent or left out.</summary>
    public void Count(int first, int count, bool dropped)
    {
        for (int t = first; t < first + count; t++)
        {
            var kind = Classify(t);
            if (dropped)
            {
                Dropped++;
                if (kind == Kind.Front) DroppedFacing++;
            }
            else if (kind == Kind.Back) Back++;
            else if (kind == Kind.Outside) Outside++;
        }
    }

    private enum Kind { Front, Back, Outside, Unknown }

    private Kind Classify(int position)
    {
        var mesh = _mesh;
        if (mesh == null) return Kind.Unknown;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int src = _order != null ? _order[position] : position;
        int outside = 0x3f;
        bool behind = false;
        Span<Vector4> clip = stackalloc Vector4[3];
        for (int j = 0; j < 3; j++)
        {
            var c = Vector4.Transform(new Vector4(v[idx[src * 3 + j]], 1f), _mvp);
            clip[j] = c;
            int o = 0;
            if (c.X < -c.W) o |= 1;
            if (c.X > c.W) o |= 2;
            if (c.Y < -c.W) o |= 4;
            if (c.Y > c.W) o |= 8;
            if (c.Z < -c.W) o |= 16;
            if (c.Z > c.W) o |= 32;
            outside &= o;
            behind |= c.W <= 0f;
        }
        if (outside != 0) return Kind.Outside;
        if (behind) return Kind.Unknown;
        Vector2 a = new(clip[0].X / clip[0].W, clip[0].Y / clip[0].W);
        Vector2 b = new(clip[1].X / clip[1].W, clip[1].Y / clip[1].W);
        Vector2 d = new(clip[2].X / clip[2].W, clip[2].Y / clip[2].W);
        float area = (b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y);
        // Front faces wind clockwise on screen (negative area, y up); mirrored placements the other way round.
        return (_mirrored ? area <= 0f : area >= 0f) ? Kind.Back : Kind.Front;
    }
}
