using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Scenes;

/// <summary>
/// Builds the runner scene: "Player" with its components and children first, then everything around it.
/// Each subsystem adds its own objects and components; the order here is the order they are created in.
/// </summary>
public static class RunnerScene
{
    public const string Name = "Runner";

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        RunnerContent.Build(scene, settings);      // "Player", its model, shadow, probes; motion and input
        RunContent.Build(scene, settings);         // run controller on "Player"; "SoundManager"
        TrackContent.Build(scene, settings);       // path and patches on "Player"; light, fog, sky
        if (settings.WithTrackElements)
            HazardsContent.Build(scene, settings); // element placement, collectibles, power-ups, pits, probe scripts
        ProgressionContent.Build(scene, settings); // missions and achievements on "Player"
        RecordsContent.Build(scene, settings);     // the run's tally and the daily run on "Player"
        ChaseContent.Build(scene, settings);       // "Enemy" with "LION"; "Main Camera"
        if (settings.WorldSpaceFrontEnd)
            WorldMenuContent.Build(scene, settings); // "MenuGroup" (with "MenuGroup/Shop"), "HUDMainGroup"
    }
}
