using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Player;

/// <summary>Scene content of this subsystem for the runner scene.</summary>
public static class ChaseContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
    }
}
