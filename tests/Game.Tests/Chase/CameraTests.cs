/*
 * Checks the chase camera inside a full RunRig scene: its setup, its easing in the menu, while
 * following and after death, its shake and its rotation helper. Each test builds its own rig,
 * brings the run into the wanted state with Launch or decrementEnergy, then counts fixed steps of
 * 0.02 s and compares the result with the easing worked out by hand. The expected numbers
 * therefore depend on the exact number of fixed steps taken before each assertion.
 */
using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Player;
using Trailblaze.Game.Tests.Run;
using static Trailblaze.Game.Tests.Run.RunRig;

namespace Trailblaze.Game.Tests.Chase;

public class CameraTests
{
    /// <summary>
    /// Reads the field by its name in a string, so renaming fCameraDistance breaks these tests when
    /// they run, not when they compile.
    /// </summary>
    private static float Dist(CameraControllerCS c) => Field<float>(c, "fCameraDistance");

    [Fact]
    public void MainCameraIsAuthoredForTheWorldLayers()
    {
        using var rig = new RunRig();
        var camera = rig.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        Assert.False(camera.Orthographic);
        Assert.Equal(0f, camera.Depth);
        Assert.False(camera.DrawsLayer(5));
        Assert.True(camera.DrawsLayer(0) && camera.DrawsLayer(9) && camera.DrawsLayer(31));
        Assert.Equal(ChaseContent.CameraTilt, Field<float>(rig.CameraController, "fCameraRotationX"), 3);
    }

    [Fact]
    public void DuringTheMenuTheCameraStaysAndItsDistanceEasesToZero()
    {
        using var rig = new RunRig();
        Vector3 start = rig.CameraT.Position;
        rig.StepFixed(50);
        Assert.Equal(start, rig.CameraT.Position);
        // The distance starts at 30 and loses 0.02 × 1.5 = 3% in each step: 30 × 0.97^50 is about
        // 6.5.
        Assert.Equal(30f * MathF.Pow(1f - 0.02f * 1.5f, 50), Dist(rig.CameraController), 3);
        Assert.Equal(90f, rig.CameraT.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void FollowingPutsTheCameraBehindAndAboveAndEasesBackTo35()
    {
        using var rig = new RunRig();
        // The menu steps shrink the distance to about 1.4, so the easing back to 35 has a long way
        // to go.
        rig.StepFixed(100);
        rig.Mover.Velocity = new Vector3(120f, 0f, 0f);
        // Moving the runner up and across makes the position check below cover Y and Z as well as
        // X.
        rig.Player.Position += new Vector3(0f, 4f, -20f);
        rig.Launch();
        float d0 = Dist(rig.CameraController);

        // The target distance becomes 35 within the first following step, after that step's easing.
        rig.StepFixed();
        Assert.Equal(d0 * 0.97f, Dist(rig.CameraController), 3);
        float dPrev = Dist(rig.CameraController);
        rig.StepFixed();
        float d1 = Dist(rig.CameraController);
        Assert.Equal(dPrev + (35f - dPrev) * 0.03f, d1, 3);
        Vector3 m = rig.Scene.Find("Player/PlayerRotation/PlayerMesh")!.Transform.Position;
        // At Δ = 0.02 the y and z easing factors (×70, ×50) reach 1: the camera sits on its target.
        Assert.Equal(new Vector3(m.X - d1 - 10f, m.Y + 35f, m.Z), rig.CameraT.Position);

        // After 400 steps at 3% only about 0.000005 of the gap to 35 is left.
        rig.StepFixed(400);
        Assert.Equal(35f, Dist(rig.CameraController), 1);
    }

    [Fact]
    public void DeathViewPullsBackRaisesAndTiltsDown()
    {
        using var rig = new RunRig();
        rig.Launch();
        rig.StepFixed(50);
        // Taking 100 empties the energy; a single Step is enough for the camera to notice and
        // enter state 2, the death view.
        rig.Run.decrementEnergy(100);
        rig.Step();
        Assert.Equal(2, Field<int>(rig.CameraController, "iCameraState"));

        rig.StepFixed(600);
        float d = Dist(rig.CameraController);
        Assert.Equal(60f, d, 1);
        Vector3 m = rig.Scene.Find("Player/PlayerRotation/PlayerMesh")!.Transform.Position;
        Assert.Equal(m + new Vector3(-d, 30f, 0f), rig.CameraT.Position);
        // The tilt eases all the way down to 40 and stays there.
        Assert.Equal(40f, rig.CameraT.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void EnergyZeroWhilePausedDoesNotSwitchTheView()
    {
        using var rig = new RunRig();
        rig.Step();
        // Launch is not called in this test, so the run is still paused at the menu when the
        // energy goes.
        rig.Run.decrementEnergy(100);
        rig.Step(5);
        Assert.Equal(0, Field<int>(rig.CameraController, "iCameraState"));
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(2, 2.0f)]
    [InlineData(3, 1.3f)]
    [InlineData(4, 1.5f)]
    [InlineData(5, 1.3f)]
    [InlineData(0, 0.7f)]
    [InlineData(6, 0.7f)]
    [InlineData(-1, 0.7f)]
    public void ShakeStrengthTable(int value, float expected)
    {
        using var rig = new RunRig();
        // 0.7 is a marker: values outside 1 to 5 must leave the impulse as it was, which the last
        // three rows expect.
        rig.CameraController.fCamShakeImpulse = 0.7f;
        rig.CameraController.setCameraShakeImpulseValue(value);
        Assert.Equal(expected, rig.CameraController.fCamShakeImpulse);
    }

    [Fact]
    public void ShakeDecaysPerStepAndStopsBelowOneHundredth()
    {
        // While paused (main menu): the camera still shakes.
        using var rig = new RunRig();
        rig.Step();
        var cam = rig.CameraController;
        Vector3 rest = rig.CameraT.Position;
        cam.setCameraShakeImpulseValue(5);

        rig.StepFixed();
        Assert.Equal(1.3f * (1f - 0.02f * 4f), cam.fCamShakeImpulse, 5);
        Vector3 moved = rig.CameraT.Position - rest;
        // The shake moves the camera only in Y and Z, so X must match exactly.
        Assert.Equal(0f, moved.X);
        Assert.InRange(MathF.Abs(moved.Y), 0f, 1.3f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 1.3f);
        Assert.True(moved.Y != 0f || moved.Z != 0f);

        // 1.3 × 0.92^n first drops below 0.01 at n = 59.
        rig.StepFixed(57);
        // After 58 steps the impulse is about 0.0103, still over the limit; the next step would
        // make it 0.0095, and it becomes exactly 0 instead.
        Assert.True(cam.fCamShakeImpulse >= 0.01f);
        rig.StepFixed();
        Assert.Equal(0f, cam.fCamShakeImpulse);
        Vector3 settled = rig.CameraT.Position;
        rig.StepFixed(5);
        Assert.Equal(settled, rig.CameraT.Position);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, 57.3f, 0.5403023f, -0.84147096f)] // one radian is 57.3 degrees here
    [InlineData(0f, 0f, 2f, 57.3f, 1.6829419f, 1.0806046f)]
    [InlineData(-1f, 7f, 0f, -90f, -0.000115f, -1f)]          // y is dropped
    public void RotateAlongYUses57Point3(float x, float y, float z, float angle, float ex, float ez)
    {
        using var rig = new RunRig();
        Vector3 r = rig.CameraController.rotateAlongY(new Vector3(x, y, z), angle);
        // Four decimals are enough to tell 57.3 from 180/π: turning by -90 gives x = -0.000115,
        // which rounds to -0.0001 and not to 0.
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(0f, r.Y);
        Assert.Equal(ez, r.Z, 4);
    }
}
