using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

// Stumbles, the pit re-check and the death sequence of the runner.
public partial class ControllerScriptCS : Component
{
    /// <summary>A side hit: back to the previous lane; caught when the chaser is already close.</summary>
    public void processStumble()
    {
        if (hCameraControllerCS != null) hCameraControllerCS.fCamShakeImpulse = 1.0f;
        iLanePosition = iLastLanePosition;

        if (hEnemyControllerCS != null && hEnemyControllerCS.processStumble())
        {
            hRunTallyCS?.noteCaught();
            hInGameScriptCS?.collidedWithObstacle();
            return;
        }

        if (!stateAnimEnabled) aPlayer?.PlayQueued("run");
        hPlayerFrontColliderScriptCS?.activateCollider();
        hPlayerSidesColliderScriptCS?.activateCollider();
    }

    /// <summary>
    /// Asked when there is no ground under the runner's next position and he is not jumping: true (a pit)
    /// when the ground is also missing 5 units to the side he is steering towards.
    /// </summary>
    public bool reConfirmPitFalling(Vector3 Desired_Horinzontal_Pos, float iStrafeDirection)
    {
        float z = iStrafeDirection < 0f ? -5f : 5f;
        bool bHit = Physics.Linecast(
            Desired_Horinzontal_Pos + new Vector3(1f, 20f, z),
            Desired_Horinzontal_Pos + new Vector3(0f, -100f, z),
            out hitInfo, GroundLayerMask);
        return !bHit;
    }

    /// <summary>
    /// Called every frame step while the energy is gone. The first call starts the death sequence; true once
    /// it has run its length and the game-over screen has been requested.
    /// </summary>
    public bool DeathScene()
    {
        bInAir = false;
        // Straighten the model; its heading along the path stays (the fixed step sets it anyway, and
        // zeroing it between fixed steps would make the runner flicker on a curve).
        var euler = tPlayerRotation.LocalEulerAngles;
        tPlayerRotation.LocalEulerAngles = new Vector3(0f, euler.Y, 0f);

        if (fDeathAnimStartTime == 0f)
        {
            hSoundManagerCS?.stopSound(Run.SoundManagerCS.CharacterSounds.Footsteps);
            bControlsEnabled = false;
            if (stateAnimEnabled)
            {
                aPlayerStateAnim?.SetBool("DeathAnim", true);
                aPlayerStateAnim?.SetBool("RunAnim", false);
            }
            else aPlayer?.CrossFade("death", 0.1f);
            if (hEnemyControllerCS != null) hEnemyControllerCS.iEnemyState = 4;
            if (hInGameScriptCS != null && hInGameScriptCS.isCustomMenuEnabled()) hMenuScriptCS?.hideHUDElements();
            fDeathAnimStartTime = Time.Now;
            return false;
        }

        if (Time.Now - fDeathAnimStartTime >= iDeathAnimEndTime)
        {
            hInGameScriptCS?.setupDeathMenu();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Where a pit fall stops moving forward: the distance the forward speed covers while it decays
    /// (linearly from <paramref name="fForwardSpeed"/> per step to nearly 0 within 1/3.5 s) past
    /// <paramref name="fStartX"/>. Beyond it the forward speed is exactly 0.
    /// </summary>
    public void setPitFallStopAhead(float fStartX, float fForwardSpeed)
    {
        float fDecaySteps = 1f / 3.5f / Time.FixedDeltaTime;
        fPitPositionX = fStartX + fForwardSpeed * fDecaySteps * 0.5f;
    }
}
