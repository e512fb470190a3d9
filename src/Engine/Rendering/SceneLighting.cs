using System.Numerics;

namespace Trailblaze.Engine.Rendering;

/// <summary>The scene's sun, ambient light and fog.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>Linear fog: full clarity before <see cref="FogStart"/>, full fog at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 600f;
    public float FogEnd { get; set; } = 2600f;
}
