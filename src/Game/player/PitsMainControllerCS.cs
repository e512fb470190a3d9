using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>
/// Starts a pit fall (the runner slows to a stop above the pit) and drains his energy while he falls, so the
/// death sequence follows shortly after.
/// </summary>
public class PitsMainControllerCS : Component
{
    private Transform tPlayer = null!;
    private bool bPitFallingStart;
    /// <summary>Divisor of the drain: each frame step of the fall takes this fraction of the remaining energy.</summary>
    private float fCurrentEnergyDepletionSpeed = 10f;
    private InGameScriptCS? hInGameScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private RunTallyCS? hRunTallyCS;

    protected override void OnStart()
    {
        tPlayer = Transform;
        bPitFallingStart = false;
        hInGameScriptCS = GetComponent<InGameScriptCS>();
        hControllerScriptCS = GetComponent<ControllerScriptCS>();
        hRunTallyCS = GetComponent<RunTallyCS>();
    }

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS == null || hInGameScriptCS.bGamePaused || !bPitFallingStart) return;
        int energy = hInGameScriptCS.CurrentEnergy;
        if (energy < 1) return;
        // A tenth of what is left per frame step, but never less than one point: a tenth alone would stall
        // at 9, and the run must end. From full energy this reaches 0 after 35 frame steps (about 0.6 s).
        int loss = (int)(energy / fCurrentEnergyDepletionSpeed);
        if (loss < 1) loss = 1;
        hInGameScriptCS.decrementEnergy(loss);
    }

    /// <summary>Starts a pit fall: the forward speed decays from its current value and stops where the decay ends.</summary>
    public void setPitValues()
    {
        bPitFallingStart = true;
        hRunTallyCS?.notePit();
        if (hControllerScriptCS != null)
        {
            float now = Time.Now;
            float speed = hControllerScriptCS.getCurrentForwardSpeed();
            hControllerScriptCS.setPitFallLerpValue(now);
            hControllerScriptCS.setPitFallForwardSpeed(speed);
            hControllerScriptCS.setPitFallStopAhead(tPlayer.Position.X, speed);
        }
        Log.Info("Fell in a Pit");
    }

    public bool isFallingInPit() => bPitFallingStart;
}
