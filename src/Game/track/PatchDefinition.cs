using System.Text.Json.Serialization;

namespace Trailblaze.Game.Track;

/// <summary>
/// A patch template as a designer writes it in resources/patches/*.json. Positions of ground features and
/// scenery are given along the patch's path: <c>at</c>/<c>from</c>/<c>to</c> are distances along it, and
/// <c>offset</c> is the sideways distance from its centre line (positive to the runner's left).
/// </summary>
public sealed class PatchDefinition
{
    /// <summary>Shown in logs and used for the template's name.</summary>
    [JsonPropertyName("name")] public string? Name { get; set; }

    /// <summary>Checkpoint markers as [x, z] in the patch's frame, in path order (CP_01 first).</summary>
    [JsonPropertyName("path")] public float[][]? Path { get; set; }

    [JsonPropertyName("ground")] public GroundDefinition? Ground { get; set; }

    [JsonPropertyName("colors")] public PatchColors? Colors { get; set; }

    [JsonPropertyName("scenery")] public SceneryItem[]? Scenery { get; set; }

    /// <summary>Sky, light and haze of the place; absent = the clear day of the meadows.</summary>
    [JsonPropertyName("sky")] public SkyDefinition? Sky { get; set; }
}

/// <summary>
/// The light of a place, as "#rrggbb" colours: <c>tint</c> multiplies the sky dome, <c>horizon</c> is the haze
/// the distance fades into (fog and the clear colour), <c>sun</c> and <c>ambient</c> light the land.
/// </summary>
public sealed class SkyDefinition
{
    [JsonPropertyName("tint")] public string? Tint { get; set; }
    [JsonPropertyName("horizon")] public string? Horizon { get; set; }
    [JsonPropertyName("sun")] public string? Sun { get; set; }
    [JsonPropertyName("ambient")] public string? Ambient { get; set; }
}

public sealed class GroundDefinition
{
    /// <summary>Width of the walkable road (the lanes are 16 apart around its centre).</summary>
    [JsonPropertyName("width")] public float Width { get; set; } = 60f;

    /// <summary>How far the grass reaches sideways from the centre line.</summary>
    [JsonPropertyName("grassReach")] public float GrassReach { get; set; } = 650f;

    [JsonPropertyName("hills")] public HillDefinition[]? Hills { get; set; }

    [JsonPropertyName("gaps")] public GapDefinition[]? Gaps { get; set; }

    /// <summary>Lane markings between the lanes.</summary>
    [JsonPropertyName("markings")] public bool Markings { get; set; } = true;
}

/// <summary>A smooth rise and fall of the ground, centred at <see cref="At"/>.</summary>
public sealed class HillDefinition
{
    [JsonPropertyName("at")] public float At { get; set; }
    [JsonPropertyName("length")] public float Length { get; set; }
    [JsonPropertyName("height")] public float Height { get; set; }
}

/// <summary>
/// A hole in the ground between <see cref="From"/> and <see cref="To"/> along the path. Without
/// <see cref="Across"/> it cuts the whole landscape (a ravine); with it, only that sideways range.
/// </summary>
public sealed class GapDefinition
{
    [JsonPropertyName("from")] public float From { get; set; }
    [JsonPropertyName("to")] public float To { get; set; }

    /// <summary>[min, max] sideways offsets of the hole; absent = everything.</summary>
    [JsonPropertyName("across")] public float[]? Across { get; set; }

    /// <summary>How deep the visible walls go.</summary>
    [JsonPropertyName("depth")] public float Depth { get; set; } = 40f;

    /// <summary>Draw water at the bottom.</summary>
    [JsonPropertyName("water")] public bool Water { get; set; }

    /// <summary>Height of the water surface (below 0); absent = at the bottom.</summary>
    [JsonPropertyName("waterLevel")] public float? WaterLevel { get; set; }
}

public sealed class PatchColors
{
    [JsonPropertyName("road")] public string? Road { get; set; }
    [JsonPropertyName("edge")] public string? Edge { get; set; }
    [JsonPropertyName("grass")] public string? Grass { get; set; }
    [JsonPropertyName("marking")] public string? Marking { get; set; }
}

/// <summary>
/// One piece of scenery, or a row of them when <see cref="Every"/> is set (from <see cref="From"/> to
/// <see cref="To"/>). Kinds: tree, pine, bush, rock, flowers, fence, lamp, house, arch, bridge, water, cliff, cactus, reeds.
/// </summary>
public sealed class SceneryItem
{
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("at")] public float At { get; set; }
    [JsonPropertyName("from")] public float From { get; set; }
    [JsonPropertyName("to")] public float To { get; set; }
    [JsonPropertyName("every")] public float Every { get; set; }
    [JsonPropertyName("offset")] public float Offset { get; set; }

    /// <summary>"left", "right" or "both" (mirrors the offset to the other side).</summary>
    [JsonPropertyName("side")] public string? Side { get; set; }

    /// <summary>Random sideways scatter of a row, in units (deterministic per item).</summary>
    [JsonPropertyName("spread")] public float Spread { get; set; }

    [JsonPropertyName("scale")] public float Scale { get; set; } = 1f;

    /// <summary>Turn about the vertical axis in degrees, relative to the path direction.</summary>
    [JsonPropertyName("turn")] public float Turn { get; set; }

    /// <summary>Size along / across the path for areas (water, bridge).</summary>
    [JsonPropertyName("length")] public float Length { get; set; }
    [JsonPropertyName("width")] public float Width { get; set; }

    [JsonPropertyName("color")] public string? Color { get; set; }
    [JsonPropertyName("roof")] public string? Roof { get; set; }

    /// <summary>Seed of the row's scatter, so rows differ from each other.</summary>
    [JsonPropertyName("seed")] public int Seed { get; set; }
}
