using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>Marks an obstacle template: its kind and its weight (also the size of its pool).</summary>
public class ObstacleScriptCS : Component
{
    public ElementsGeneratorCS.ElementType obstacleAreaType = ElementsGeneratorCS.ElementType.SingleLaneObstacle;
    public int frequency;
}
