using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>Starts a pit fall and drains the runner's energy while he falls.</summary>
public class PitsMainControllerCS : Component
{
    private bool bPitFallingStart;

    public void setPitValues() => bPitFallingStart = true;

    public bool isFallingInPit() => bPitFallingStart;
}
