using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>Builds a headless host around one scene made in code.</summary>
internal static class Hosts
{
    public static HeadlessHost Create(Action<Scene.Scene> build, float frameDuration = 1f / 60f, bool containFailures = false) =>
        new(scenes => scenes.Register("Test", build),
            new HeadlessOptions { FrameDuration = frameDuration, ContainHandlerExceptions = containFailures });
}

/// <summary>Ordered record of what the engine called, each line prefixed with the frame it happened in.</summary>
internal sealed class Journal
{
    public readonly List<string> Lines = new();

    public void Add(Component c, string what) => Lines.Add($"{c.Time.FrameCount}:{what}");

    /// <summary>The lines that mention <paramref name="fragment"/>, in order.</summary>
    public List<string> With(string fragment) => Lines.FindAll(l => l.Contains(fragment, StringComparison.Ordinal));

    public int IndexOf(string line)
    {
        int i = Lines.IndexOf(line);
        Assert.True(i >= 0, $"'{line}' not in journal:\n{string.Join("\n", Lines)}");
        return i;
    }
}

/// <summary>Writes every step it gets into a journal.</summary>
internal class StepProbe : Component
{
    public Journal Journal = null!;
    public string Id = "p";

    protected override void OnFixedStep() => Journal.Add(this, $"fixed:{Id}");
    protected override void OnFrameStep() => Journal.Add(this, $"frame:{Id}");
    protected override void OnGui() => Journal.Add(this, $"gui:{Id}");
}

/// <summary>Moves its object by a fixed offset every fixed step.</summary>
internal sealed class FixedMover : Component
{
    public Vector3 StepOffset;

    protected override void OnFixedStep() => Transform.LocalPosition += StepOffset;
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
