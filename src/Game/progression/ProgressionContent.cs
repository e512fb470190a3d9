using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Progression;

/// <summary>Scene content of this subsystem for the runner scene: missions and achievements on "Player".</summary>
public static class ProgressionContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.Find("Player")!;
        if (player.GetComponent<MissionsControllerCS>() == null) player.AddComponent<MissionsControllerCS>();
        if (player.GetComponent<GlobalAchievementControllerCS>() == null) player.AddComponent<GlobalAchievementControllerCS>();
    }
}
