using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>Spins its object about its own vertical axis; the turn per fixed step eases in towards 8 degrees.</summary>
public class SirenRotateCS : Component
{
    public Transform tBackgroundRotation = null!;
    /// <summary>Degrees turned per fixed step.</summary>
    public float fBackgroundRotateValue;

    // The clock, found once: hundreds of these step every fixed step.
    private GameTime? hTime;

    protected override void OnStart()
    {
        tBackgroundRotation = Transform;
        hTime = Time;
    }

    // Decoration: keeps turning while the run is paused.
    protected override void OnFixedStep()
    {
        float dt = (hTime ??= Time).DeltaTime;
        fBackgroundRotateValue = MathUtil.Lerp(fBackgroundRotateValue, 8f, dt);
        tBackgroundRotation.Rotate(new System.Numerics.Vector3(0f, fBackgroundRotateValue, 0f));
    }
}
