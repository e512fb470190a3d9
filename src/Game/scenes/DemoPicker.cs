using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Scenes;

/// <summary>On the demo camera: a press casts a ray through the pointer and picks what it hits.</summary>
public sealed class DemoPicker : Component
{
    private Camera? hCamera;

    /// <summary>Name of the object the last press hit, or null when it hit nothing.</summary>
    public string? LastPicked { get; private set; }

    public int iPicks { get; private set; }

    protected override void OnStart() => hCamera = GetComponent<Camera>();

    protected override void OnFrameStep()
    {
        if (hCamera == null || !Input.PointerWentDown) return;
        iPicks++;
        var ray = hCamera.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out RayHit hit))
        {
            LastPicked = null;
            return;
        }
        LastPicked = hit.SceneObject.Name;
        Log.Info("Demo: picked " + LastPicked);
        hit.SceneObject.GetComponent<DemoClickBox>()?.nextColor();
    }
}
