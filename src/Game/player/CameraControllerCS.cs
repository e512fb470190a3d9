using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>
/// Follow camera: still during the main menu, behind and above the runner during the run, turning with the
/// path; pulls back and tilts down at death; shakes after hits (also while the run is paused).
/// </summary>
public class CameraControllerCS : Component
{
    private Transform? tPlayer;
    private Transform tCamera = null!;
    private Transform? tPlayerMesh;
    private InGameScriptCS? hInGameScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private float fCameraLerpValue;
    private float fCameraDistance = 30f;
    private Vector3 v3CamDirection;
    private float fCurrentCamDir = 90f;
    private float fCameraRotationX;
    private float fCameraRotationZ;
    // The tilt the camera has: the authored one, eased down towards 40 degrees in the death view.
    private float fCurrentTiltX;
    private float fCameraPositionY = 35f;
    private float fCameraPositionX = -10f;
    private int iCameraState;
    /// <summary>Current shake strength, 0 = still; a stumble sets it directly.</summary>
    public float fCamShakeImpulse;

    protected override void OnStart()
    {
        tCamera = Transform;
        var player = Scene.Find("Player");
        tPlayer = player?.Transform;
        tPlayerMesh = tPlayer?.Find("PlayerRotation/PlayerMesh");
        hInGameScriptCS = player?.GetComponent<InGameScriptCS>();
        hControllerScriptCS = player?.GetComponent<ControllerScriptCS>();
        Vector3 e = tCamera.LocalEulerAngles;
        fCameraRotationX = e.X;
        fCameraRotationZ = e.Z;
        fCurrentTiltX = fCameraRotationX;
        iCameraState = 0;
    }

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS != null && !hInGameScriptCS.isGamePaused() && hInGameScriptCS.isEnergyZero())
            iCameraState = 2;
    }

    protected override void OnFixedStep()
    {
        float dt = Time.DeltaTime;
        float heading = hControllerScriptCS?.getCurrentPlayerRotation() ?? 0f;

        fCameraDistance = MathUtil.Lerp(fCameraDistance, fCameraLerpValue, dt * 1.5f);
        fCurrentCamDir = MathUtil.Lerp(fCurrentCamDir, 90f - heading, dt * 4f);
        tCamera.LocalEulerAngles = new Vector3(fCurrentTiltX, fCurrentCamDir, fCameraRotationZ);
        v3CamDirection = rotateAlongY(new Vector3(-1f, 0f, 0f), -heading);

        Transform? mesh = tPlayerMesh ?? tPlayer;
        if (mesh != null)
        {
            Vector3 m = mesh.Position;
            if (iCameraState == 1)
            {
                fCameraLerpValue = 35f;
                Vector3 c = tCamera.Position;
                tCamera.Position = new Vector3(
                    m.X + v3CamDirection.X * fCameraDistance + fCameraPositionX,
                    MathUtil.Lerp(c.Y, m.Y + fCameraPositionY, dt * 70f),
                    MathUtil.Lerp(c.Z, m.Z + v3CamDirection.Z * fCameraDistance, dt * 50f));
            }
            else if (iCameraState == 2)
            {
                fCameraLerpValue = 60f;
                Vector3 p = m + v3CamDirection * fCameraDistance;
                p.Y += 30f;
                tCamera.Position = p;
                // The tilt carries on from the last step's, so it reaches 40 instead of stopping half way.
                fCurrentTiltX = MathUtil.Lerp(fCurrentTiltX, 40f, dt * 25f);
                Vector3 e = tCamera.LocalEulerAngles;
                tCamera.LocalEulerAngles = new Vector3(fCurrentTiltX, e.Y, e.Z);
            }
        }

        if (fCamShakeImpulse > 0f) shakeCamera();
    }

    private void shakeCamera()
    {
        float dt = Time.DeltaTime;
        float r1 = Random.Range(-fCamShakeImpulse, fCamShakeImpulse);
        float r2 = Random.Range(-fCamShakeImpulse, fCamShakeImpulse);
        tCamera.Position += new Vector3(0f, r1, r2);
        fCamShakeImpulse -= dt * fCamShakeImpulse * 4f;
        if (fCamShakeImpulse < 0.01f) fCamShakeImpulse = 0f;
    }

    public void launchGame() => iCameraState = 1;

    /// <summary>1 → 1.0, 2 → 2.0, 3 → 1.3, 4 → 1.5, 5 → 1.3; other values change nothing.</summary>
    public void setCameraShakeImpulseValue(int iShakeValue)
    {
        switch (iShakeValue)
        {
            case 1: fCamShakeImpulse = 1.0f; break;
            case 2: fCamShakeImpulse = 2.0f; break;
            case 3: fCamShakeImpulse = 1.3f; break;
            case 4: fCamShakeImpulse = 1.5f; break;
            case 5: fCamShakeImpulse = 1.3f; break;
        }
    }

    /// <summary>Turns a vector about y by degrees (converted with 57.3 per radian); the result lies in the ground plane.</summary>
    public Vector3 rotateAlongY(Vector3 inputVector, float angletoRotate)
    {
        float r = angletoRotate / 57.3f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(inputVector.X * c + inputVector.Z * s, 0f, -inputVector.X * s + inputVector.Z * c);
    }
}
