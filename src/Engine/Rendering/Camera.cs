using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Rendering;

public enum CameraClear { Color, DepthOnly, Nothing }

/// <summary>
/// A view into the scene. It looks along its local +z with +y up. The engine computes the view and
/// projection matrices (left-handed view space, OpenGL clip space); backends draw with exactly these, so
/// <see cref="ScreenPointToRay"/> goes through what is drawn at that pixel.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical extent of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 5000f;

    /// <summary>Cameras draw in increasing depth order; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClear Clear { get; set; } = CameraClear.Color;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Normalised viewport (x, y from the lower left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    public int ScreenWidth => World.Input.ScreenWidth;
    public int ScreenHeight => World.Input.ScreenHeight;

    public float PixelX => Viewport.X * ScreenWidth;
    public float PixelY => Viewport.Y * ScreenHeight;
    public float PixelWidth => Viewport.Z * ScreenWidth;
    public float PixelHeight => Viewport.W * ScreenHeight;

    public float Aspect => PixelHeight > 0 ? PixelWidth / PixelHeight : 1f;

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (row-vector convention, v · M).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for this camera's aspect; depth maps near…far to −1…1.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    public Matrix4x4 Projection(float aspect)
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float fy = 1f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            fy / aspect, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Screen pixel (origin lower left) and view depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 viewPos = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0, 0, viewPos.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(PixelX + (nx * 0.5f + 0.5f) * PixelWidth, PixelY + (ny * 0.5f + 0.5f) * PixelHeight, viewPos.Z);
    }

    /// <summary>A ray from the near plane through the screen point (pixels, origin lower left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = (screen.X - PixelX) / PixelWidth * 2f - 1f;
        float ny = (screen.Y - PixelY) / PixelHeight * 2f - 1f;
        Matrix4x4.Invert(ViewProjection, out var inv);
        Vector4 a = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        Vector4 b = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        Vector3 pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        Vector3 pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return new Ray(pa, Vector3.Normalize(pb - pa));
    }

    /// <summary>A world point at <paramref name="depth"/> units in front of the camera under the screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        float nearDepth = Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        return ray.Origin + ray.Direction * ((screen.Z - nearDepth) / MathF.Max(along, 1e-6f));
    }
}
