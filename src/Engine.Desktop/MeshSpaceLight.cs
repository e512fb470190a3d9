using System.Numerics;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// For meshes placed without stretching, the sun and the camera brought into the mesh's own space, so the mesh
/// shader can light and fog each vertex without first turning it into the world (see MeshShader's mesh-space build).
/// </summary>
public static class MeshSpaceLight
{
    /// <summary>True when a placement only turns (or mirrors), scales evenly and shifts; <paramref name="scale"/> is then its scale.</summary>
    public static bool IsSimilarity(in Matrix4x4 m, out float scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
        scale = MathF.Sqrt(xx);
        float limit = 1e-4f * xx;
        return xx > 1e-12f && MathF.Abs(yy - xx) <= limit && MathF.Abs(zz - xx) <= limit
            && MathF.Abs(Vector3.Dot(x, y)) <= limit && MathF.Abs(Vector3.Dot(y, z)) <= limit && MathF.Abs(Vector3.Dot(x, z)) <= limit
            && m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f;
    }

    /// <summary>
    /// With <paramref name="inverse"/> the inverse of a similarity of scale <paramref name="scale"/>: the direction
    /// towards the sun, times the scale, so its dot with a unit mesh-space normal is the world normal's; and the camera
    /// in mesh space, whose distance to a vertex times the scale is the world distance.
    /// </summary>
    public static (Vector3 TowardsSun, Vector3 Camera) Inputs(in Matrix4x4 inverse, float scale, Vector3 sunDirection, Vector3 cameraPosition) =>
        (Vector3.TransformNormal(-sunDirection, inverse) * scale, Vector3.Transform(cameraPosition, inverse));
}
