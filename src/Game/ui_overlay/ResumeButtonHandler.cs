using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>Closes the pause screen and starts the countdown after which the run goes on.</summary>
public class ResumeButtonHandler : Component, IClickHandler
{
    private OverlayMenuScript hOverlayMenuScript = null!;

    protected override void OnStart() => hOverlayMenuScript = OverlayHandles.Menus(Scene);

    public void OnClick() => hOverlayMenuScript.startResumeGameCounter();
}
