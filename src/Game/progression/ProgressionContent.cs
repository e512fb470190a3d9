using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Progression;

/// <summary>Scene content of this subsystem for the runner scene.</summary>
public static class ProgressionContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
    }
}
