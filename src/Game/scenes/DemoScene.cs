using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Scenes;

/// <summary>Engine demonstration: textured boxes, a 3D label, a box that changes colour when clicked, a click sound.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
    }
}
