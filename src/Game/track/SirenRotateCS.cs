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

    /// <summary>
    /// Back from a sleep (a pooled gem placed again): turns by what the missed steps would have turned, so it
    /// shows the same spin as one that never slept.
    /// </summary>
    protected override void OnWokenByPlacement(long fixedStepsAsleep)
    {
        if (fixedStepsAsleep <= 0) return;
        float dt = Time.FixedDeltaTime;
        double turned = 0;
        long n = fixedStepsAsleep;
        // The turn per step eases towards 8 degrees; once there, every further step adds the same.
        for (; n > 0 && MathF.Abs(fBackgroundRotateValue - 8f) > 1e-6f; n--)
        {
            fBackgroundRotateValue = MathUtil.Lerp(fBackgroundRotateValue, 8f, dt);
            turned += fBackgroundRotateValue;
        }
        turned += n * (double)fBackgroundRotateValue;
        Transform.Rotate(new System.Numerics.Vector3(0f, (float)(turned % 360.0), 0f));
    }

    // Decoration: keeps turning while the run is paused.
    protected override void OnFixedStep()
    {
        float dt = (hTime ??= Time).DeltaTime;
        fBackgroundRotateValue = MathUtil.Lerp(fBackgroundRotateValue, 8f, dt);
        tBackgroundRotation.Rotate(new System.Numerics.Vector3(0f, fBackgroundRotateValue, 0f));
    }
}
