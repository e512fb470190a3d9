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
        // The turn per step eases towards 8 degrees by a fixed share per step: v(k) = 8 - (8 - v0)·q^k with
        // q = 1 - dt, so the turns of the missed steps sum in closed form.
        double q = 1.0 - Time.FixedDeltaTime, gap = 8.0 - fBackgroundRotateValue;
        double qn = Math.Pow(q, fixedStepsAsleep);
        double turned = 8.0 * fixedStepsAsleep - gap * q * (1.0 - qn) / (1.0 - q);
        fBackgroundRotateValue = (float)(8.0 - gap * qn);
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
