using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Track;

/// <summary>Scene content of this subsystem for the runner scene.</summary>
public static class HazardsContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
    }
}
