using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.UiOverlay;

/// <summary>The main menu's way into the ball arena; the arena's quit button comes back to this runner scene.</summary>
public class BallArenaButtonHandler : Component, IClickHandler
{
    public void OnClick() => ArenaGate.EnterFromRunner(Scene);
}
