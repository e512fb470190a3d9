using System.Numerics;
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

    // The rotation it started from and the degrees turned since (modulo a full turn), so that a catch-up sets the
    // rotation at once instead of replaying every turn that is still pending on the transform.
    private Quaternion qStartRotation = Quaternion.Identity;
    private double dTurned;
    // The fixed step it last turned in. Steps missed while asleep (a pooled gem parked) or switched off (a
    // hidden gem: the spin is only for the eye) are made up at the next step it takes.
    private long lTurnedAtStep;
    // Once the turn no longer changes, the transform turns by itself every fixed step (see
    // Transform.SpinEveryFixedStep) and this component steps no more: hundreds of gems spin, and a hidden or
    // far one then costs nothing.
    private bool bSpinHandedOver;

    protected override void OnStart()
    {
        tBackgroundRotation = Transform;
        hTime = Time;
        qStartRotation = Transform.LocalRotation;
        dTurned = 0.0;
        lTurnedAtStep = Time.FixedStepCount - 1;
        bSpinHandedOver = false;
    }

    // Decoration: keeps turning while the run is paused.
    protected override void OnFixedStep()
    {
        if (bSpinHandedOver) return;
        var time = hTime ??= Time;
        long step = time.FixedStepCount;
        if (step - lTurnedAtStep > 1) catchUp(step - lTurnedAtStep - 1, time.FixedDeltaTime);
        lTurnedAtStep = step;
        float eased = MathUtil.Lerp(fBackgroundRotateValue, 8f, time.DeltaTime);
        bool steady = eased == fBackgroundRotateValue;
        fBackgroundRotateValue = eased;
        tBackgroundRotation.Rotate(new Vector3(0f, fBackgroundRotateValue, 0f));
        dTurned += fBackgroundRotateValue;
        if (dTurned >= 360.0) dTurned -= 360.0;
        if (!steady) return;
        // Eased in as far as floats go: the same turn from now on, whether shown or hidden.
        tBackgroundRotation.SpinEveryFixedStep(new Vector3(0f, fBackgroundRotateValue, 0f));
        bSpinHandedOver = true;
        StopStepping();
    }

    /// <summary>Turns by what the missed steps would have turned, so it shows the same spin as one that never stopped.</summary>
    private void catchUp(long missed, float dt)
    {
        // The turn per step eases towards 8 degrees by a fixed share per step: v(k) = 8 - (8 - v0)·q^k with
        // q = 1 - dt, so the turns of the missed steps sum in closed form.
        double q = 1.0 - dt, gap = 8.0 - fBackgroundRotateValue;
        double qn = Math.Pow(q, missed);
        double turned = 8.0 * missed - gap * q * (1.0 - qn) / (1.0 - q);
        fBackgroundRotateValue = (float)(8.0 - gap * qn);
        dTurned = (dTurned + turned) % 360.0;
        tBackgroundRotation.LocalRotation = qStartRotation * Rotation.FromEuler(new Vector3(0f, (float)dTurned, 0f));
    }
}
