using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>The obstacle templates of the runner scene.</summary>
public static class ObstacleTemplates
{
    public static SceneObject[] Build(Scene scene) => System.Array.Empty<SceneObject>();
}
