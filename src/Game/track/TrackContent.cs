using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Track;

/// <summary>
/// Track content of the runner scene: the path and patch components on "Player" with the patch templates
/// read from resources/patches, and the daylight, fog and sky around them.
/// </summary>
public static class TrackContent
{
    public const float FogStart = 520f;
    public const float FogEnd = 2500f;

    /// <summary>
    /// Bushes, stones, flowers and reeds farther than this are not drawn: there they are a few pixels across and
    /// about half lost in the fog, yet they are a third of the scenery's triangles.
    /// </summary>
    public const float SmallSceneryDistance = 1400f;

    public static readonly Color DaySun = new(1f, 0.95f, 0.84f);
    public static readonly Color DayAmbient = new(0.47f, 0.52f, 0.6f);

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.Find("Player") ?? scene.CreateObject("Player");
        player.AddComponent<CheckPointsMainCS>();
        var patches = player.AddComponent<PatchesRandomizerCS>();
        patches.patchesTemplates = PatchLibrary.BuildTemplates(scene, scene.World.Resources.Folders, scene.World.Log);

        SetDaylight(scene.Lighting);
        SkyHorizonCS.Create(scene);
    }

    /// <summary>Late-morning sun from behind the runner's left, soft blue ambient, fog matching the horizon (the run controller switches it on).</summary>
    public static void SetDaylight(SceneLighting lighting)
    {
        lighting.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.38f));
        lighting.SunColor = DaySun;
        lighting.Ambient = DayAmbient;
        lighting.FogColor = SkyHorizonCS.Horizon;
        lighting.FogStart = FogStart;
        lighting.FogEnd = FogEnd;
    }
}
