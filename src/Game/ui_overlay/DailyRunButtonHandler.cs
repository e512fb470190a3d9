using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>Leaves the main menu for today's daily run (the scene reloads with the day's track and starts it).</summary>
public class DailyRunButtonHandler : Component, IClickHandler
{
    public void OnClick() => Scene.Find("Player")?.GetComponent<DailyRunCS>()?.startDailyRun();
}
