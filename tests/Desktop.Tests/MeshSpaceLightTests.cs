/*
 * Checks the shortcut of lighting a mesh in its own space against the same light and distance
 * worked out in world space. Placements pairs model matrices with whether the shortcut may be used
 * for them. The test first compares that flag with IsSimilarity, stops there for refused
 * placements, and for the others converts sun and camera once through Inputs and compares 50
 * seeded random points and normals.
 */
using System.Numerics;
using Trailblaze.Engine.Desktop;

namespace Trailblaze.Desktop.Tests;

/// <summary>Light and fog worked out in a mesh's own space must match the world's, and only placements that allow it may use it.</summary>
public sealed class MeshSpaceLightTests
{
    /// <summary>
    /// Mirroring counts as allowed because it keeps lengths and angles. The 1.01 stretch shows how
    /// tight the check must be: one percent on a single axis is already refused.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Placements => new()
    {
        { "turned, scaled evenly, shifted", Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(120f, -4f, 3000f), true },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(5f, 0f, 9f), true },
        { "identity", Matrix4x4.Identity, true },
        { "stretched", Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateRotationY(0.4f), false },
        { "slightly stretched", Matrix4x4.CreateScale(1f, 1.01f, 1f), false },
        { "sheared", new Matrix4x4(1, 0, 0, 0, 0.5f, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), false },
        { "flattened", Matrix4x4.CreateScale(0f), false },
        { "projective", new Matrix4x4(1, 0, 0, 0.1f, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Mesh_space_light_and_fog_match_the_world_for_placements_that_allow_it(string name, Matrix4x4 model, bool similar)
    {
        Assert.True(similar == MeshSpaceLight.IsSimilarity(model, out float scale), name);
        if (!similar) return;

        Matrix4x4.Invert(model, out var inverse);
        // Normals go through the inverse transpose, the general rule that keeps them perpendicular
        // to their surface; this is the reference the shortcut has to meet.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var camera = new Vector3(10f, 12f, -40f);
        var (towardsSun, cameraLocal) = MeshSpaceLight.Inputs(inverse, scale, sun, camera);
        var rng = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 50f, rng.NextSingle() * 200f - 100f);
            var n = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            float worldLight = Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix)), -sun);
            float worldDistance = Vector3.Distance(Vector3.Transform(p, model), camera);
            Assert.Equal(worldLight, Vector3.Dot(n, towardsSun), 3);
            // Lengths in mesh space are multiplied by the even scale: at 2.5, a local distance of
            // 10 is 25 in the world. The tolerance grows with the distance, since float error does
            // too.
            Assert.Equal(worldDistance, scale * Vector3.Distance(p, cameraLocal), worldDistance * 1e-4f);
        }
    }
}
