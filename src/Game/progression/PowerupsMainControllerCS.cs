using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Progression;

/// <summary>Books everything the runner collects: currency counts and the timed magnet and ghost power-ups.</summary>
public class PowerupsMainControllerCS : Component
{
    public enum PowerUps { Magnetism = 0, Ghost = 1, Currency = 2 }

    /// <summary>Alternate costume shown while the ghost runs (authored).</summary>
    public SceneObject? bearboy;

    private Transform tPlayer = null!;
    private MeshRenderer? skinplayer;

    private int iCurrencyUnits;
    private float fMangetismRadius = 200f;
    private float fMagnetismDefaultRadius = 200f;
    private int iPowerupCount = 2;
    private bool[] bPowerupStatus = new bool[2];
    private float[] fPowerupStartTime = new float[2];
    private float[] fPowerupTotalDuration = { 10f, 10f };

    private Transform? tHUDPUMeter;
    private Transform? tHUDPUMeterBar;
    private Transform? uisHUDPUMeter;
    private float iBarLength;

    public void collectedPowerup(int index) { }

    public void activatePowerUp(int index) { }

    public void deactivatePowerup(int index) { }

    public void deactivateAllPowerups() { }

    public void PowerupHUDVisual(float fCurrentTime, float fTotalTime) { }

    public bool isPowerupActive() => false;

    public bool isPowerupActive(PowerUps ePUType) => false;

    public float getMagnetismRadius() => fMangetismRadius;

    public int getCurrencyUnits() => iCurrencyUnits;

    public void upgradePowerup(PowerUps powerupIndex) { }
}
