using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>
/// The light of the place a patch shows, carried on the patch's root so every copy has it: the sky follows the
/// patch the runner is on (see <see cref="SkyHorizonCS"/>).
/// </summary>
public sealed class PatchAtmosphere : Component
{
    /// <summary>Multiplies the sky dome's own colours.</summary>
    public Color SkyTint = Color.White;
    /// <summary>The haze the distance fades into: fog and the camera's clear colour.</summary>
    public Color Horizon = SkyHorizonCS.Horizon;
    public Color Sun = TrackContent.DaySun;
    public Color Ambient = TrackContent.DayAmbient;

    public static void Configure(PatchAtmosphere a, SkyDefinition? sky)
    {
        a.SkyTint = PatchLibrary.ParseColor(sky?.Tint, Color.White);
        // Unless told otherwise the haze is the tinted sky's own horizon, so land and sky meet without a seam.
        a.Horizon = PatchLibrary.ParseColor(sky?.Horizon, SkyHorizonCS.Horizon * a.SkyTint);
        a.Sun = PatchLibrary.ParseColor(sky?.Sun, TrackContent.DaySun);
        a.Ambient = PatchLibrary.ParseColor(sky?.Ambient, TrackContent.DayAmbient);
    }
}
