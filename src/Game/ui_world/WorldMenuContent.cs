using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.UiWorld;

/// <summary>Scene content of this subsystem for the runner scene.</summary>
public static class WorldMenuContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
    }
}
