using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>A copy parked asleep until placed is left out of drawing, and comes back where it was in the drawing order.</summary>
public class AsleepNotDrawnTests
{
    private static string Names<T>(IReadOnlyList<T> list) where T : Component
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list[i].SceneObject.Name);
        return string.Join(",", names);
    }

    [Fact]
    public void AParkedTreeLeavesDrawingAtOnceAndComesBackInOrderWhenPlaced()
    {
        SceneObject copy = null!, part = null!;
        using var host = Hosts.Create(s =>
        {
            s.CreateObject("Before").AddComponent<MeshRenderer>();
            copy = s.CreateObject("Copy");
            copy.AddComponent<MeshRenderer>();
            part = s.CreateObject("Part", copy.Transform);
            part.AddComponent<MeshRenderer>();
            part.AddComponent<TextLabel>().Text = "7";
            s.CreateObject("After").AddComponent<MeshRenderer>();
            s.CreateObject("Sign").AddComponent<TextLabel>().Text = "go";
        });
        var scene = host.Scene;
        host.RunFrames(1);

        copy.SleepUntilPlaced();
        // Gone from this frame's drawing already, though its steps stop only from the next pass.
        Assert.Equal("Before,After", Names(scene.AwakeMeshRenderers));
        Assert.Equal("Sign", Names(scene.AwakeTextLabels));
        Assert.Equal("Before,Copy,Part,After", Names(scene.MeshRenderers));

        // Moving what is below the parked object does not place it.
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        host.RunFrames(2);
        Assert.Equal("Before,After", Names(scene.AwakeMeshRenderers));

        // Placed where it already stands: back, in its old place among the others.
        copy.Transform.Position = copy.Transform.Position;
        Assert.Equal("Before,Copy,Part,After", Names(scene.AwakeMeshRenderers));
        Assert.Equal("Part,Sign", Names(scene.AwakeTextLabels));

        // Destroyed while asleep: placing the copy does not bring the destroyed part back.
        copy.SleepUntilPlaced();
        scene.Destroy(part);
        host.RunFrames(1);
        copy.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal("Before,Copy,After", Names(scene.AwakeMeshRenderers));
        Assert.Equal("Sign", Names(scene.AwakeTextLabels));
        Assert.Equal("Before,Copy,After", Names(scene.MeshRenderers));
    }
}
