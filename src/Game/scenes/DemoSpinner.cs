using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Scenes;

/// <summary>Turns its object about the vertical axis and bobs it up and down.</summary>
public sealed class DemoSpinner : Component
{
    public float fDegreesPerSecond = 60f;
    public float fBobHeight = 0.25f;

    private Vector3 v3Start;

    protected override void OnStart() => v3Start = Transform.LocalPosition;

    protected override void OnFrameStep()
    {
        float t = Time.Now;
        Transform.LocalRotation = Rotation.FromEuler(20f, t * fDegreesPerSecond, 0f);
        Transform.LocalPosition = v3Start + new Vector3(0, MathF.Sin(t * 2f) * fBobHeight, 0);
    }
}
