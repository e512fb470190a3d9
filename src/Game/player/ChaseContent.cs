using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Player;

/// <summary>"Enemy" with the lion model "LION"; "Main Camera" with the follow camera.</summary>
public static class ChaseContent
{
    /// <summary>Where the runner stands before the first run: 50 units along the start patch.</summary>
    private static readonly Vector3 RunnerStart = new(50f, 0f, 0f);

    /// <summary>The lion sits this far behind (and a little to the right of) the chaser's own position: at the
    /// close distance, with the lag of the chaser's easing at the early running speeds, its muzzle is a few units
    /// behind the runner's heels, its mane below his knees in the follow camera's view, and it is seen a little
    /// from the side, which shows its legs and outline.</summary>
    public static readonly Vector3 LionOffset = new(-10f, 0f, -5f);

    public const float LionScale = 0.5f;

    /// <summary>Authored camera tilt (local Euler x, degrees).</summary>
    public const float CameraTilt = 15f;

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        scene.Lighting.FogEnabled = true;

        var enemy = scene.CreateObject("Enemy");
        // Waiting in the next lane during the main menu; it slides in behind the runner when the run starts.
        enemy.Transform.Position = RunnerStart + new Vector3(5f, 0f, 8f);
        enemy.AddComponent<EnemyControllerCS>();
        LionModel.Build(scene, enemy.Transform, LionOffset, LionScale);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = RunnerStart + new Vector3(-60f, 40f, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(CameraTilt, 90f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        camera.Depth = 0f;
        camera.CullingMask = ~(1 << 5);
        camera.NearClip = 1f;
        camera.FarClip = 4000f;
        camera.Clear = CameraClear.Color;
        camera.BackgroundColor = Color.Hex("#86c5f0");
        cameraObject.AddComponent<CameraControllerCS>();
    }
}
