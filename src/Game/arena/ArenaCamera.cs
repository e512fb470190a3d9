using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>Keeps the play field's camera on the same letterboxed area as the GUI, so the field and the counters line up in any window.</summary>
public sealed class ArenaCamera : Component
{
    private Camera _camera = null!;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>()!;
        Fit();
    }

    protected override void OnFrameStep() => Fit();

    private void Fit() => _camera.Viewport = ImmediateGui.Viewport(Input.ScreenWidth, Input.ScreenHeight, Gui.TopReserve);
}
