using System.Numerics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Track;

/// <summary>A collectible on the track: caught when the runner comes close, then flies into him and disappears.</summary>
public class PowerupScriptCS : Component
{
    public PowerupsMainControllerCS.PowerUps powerupType = PowerupsMainControllerCS.PowerUps.Currency;
    public int frequency;

    private Transform tPlayer = null!;
    private int PUState;
    private float StartTime;
    private PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    private Vector3 v3StartPosition;
    private bool bDestroyWhenFarFlag;
    private Vector3 v3DistanceVector;
    private float fCatchRadius = 200f;
    private Vector3 v3CurrencyLerpPosition;

    public void initPowerupScript() { }

    public void toggleMeshRenderer(bool bState) { }
}
