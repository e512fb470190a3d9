using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Run;

/// <summary>Scene content of this subsystem for the runner scene.</summary>
public static class RunContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
    }
}
