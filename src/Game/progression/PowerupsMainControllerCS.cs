using Trailblaze.Engine.Maths;
using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Progression;

/// <summary>
/// Books everything the runner collects: currency adds to the run and to the stored total, the magnet and the
/// ghost run for 5 s per stored upgrade level. The ghost switches the runner's probes off and puts on the
/// alternate costume; the magnet widens the currency catch threshold.
/// </summary>
public class PowerupsMainControllerCS : Component
{
    public enum PowerUps { Magnetism = 0, Ghost = 1, Currency = 2 }

    private const string PowerLevelKey = "powerlevelof";
    private const string TotalCurrencyKey = "totalcoin";
    private const float HiddenMeterHeight = 1000f;
    private static readonly int PowerUpsValueCount = Enum.GetValues<PowerUps>().Length;

    /// <summary>Alternate costume shown while the ghost runs (authored); hidden at start-up.</summary>
    public SceneObject? bearboy;

    public Transform tPlayer = null!;
    /// <summary>The boy's body mesh, hidden while the ghost runs.</summary>
    public Renderer? skinplayer;

    public int iCurrencyUnits;
    /// <summary>Catch threshold for currency, compared with the squared distance: 200, or 2500 with the magnet.</summary>
    public float fMangetismRadius = 200f;
    public float fMagnetismDefaultRadius = 200f;
    public int iPowerupCount = 2;
    public bool[] bPowerupStatus = new bool[2];
    public float[] fPowerupStartTime = new float[2];
    public float[] fPowerupTotalDuration = { 10f, 10f };

    public InGameScriptCS? hInGameScriptCS;
    public SoundManagerCS? hSoundManagerCS;
    public ControllerScriptCS? hControllerScriptCS;
    public MissionsControllerCS? hMissionsControllerCS;
    private RunTallyCS? hRunTallyCS;
    public GlobalAchievementControllerCS? hGlobalAchievementControllerCS;
    public PlayerFrontColliderScriptCS? hPlayerFrontColliderScriptCS;
    public PlayerSidesColliderScriptCS? hPlayerSidesColliderScriptCS;

    /// <summary>World-space HUD meter and its bar (scaled along x by the time left).</summary>
    public Transform? tHUDPUMeter;
    public Transform? tHUDPUMeterBar;
    /// <summary>Overlay HUD progress bar (placed on and off screen; it shows <see cref="iBarLength"/>).</summary>
    public OverlayProgressBar? uisHUDPUMeter;
    /// <summary>Fraction of the power-up time left, as last shown on the meter.</summary>
    public float iBarLength;
    // The HUD group the meter belongs with: the meter is only on screen while the HUD is.
    private Transform? tHUDGroup;

    // Preference keys per timed power-up, built once so the fixed step does not build strings.
    private string[] sPowerLevelKeys = Array.Empty<string>();
    // The runner's figure is jointed: every renderer of it goes with the body while the costume is on.
    private Renderer[] mrFigure = Array.Empty<Renderer>();

    protected override void OnStart()
    {
        tPlayer = Transform;
        skinplayer = Transform.Find("PlayerRotation/PlayerMesh/boy/boywith")?.Owner.GetComponent<Renderer>();
        var figure = Transform.Find("PlayerRotation/PlayerMesh/" + BoyModel.Name)
                     ?? Transform.Find("PlayerRotation/PlayerMesh/" + PrisonerModel.Name);
        if (figure != null)
        {
            var renderers = new List<Renderer>();
            figure.Owner.GetComponentsInChildren(renderers);
            mrFigure = renderers.ToArray();
        }
        bearboy?.SetActive(false);

        iPowerupCount = PowerUpsValueCount - 1;
        bPowerupStatus = new bool[iPowerupCount];
        fPowerupStartTime = new float[iPowerupCount];
        fPowerupTotalDuration = new float[iPowerupCount];
        sPowerLevelKeys = new string[iPowerupCount];
        for (int i = 0; i < iPowerupCount; i++) sPowerLevelKeys[i] = PowerLevelKey + i;

        hInGameScriptCS = GetComponent<InGameScriptCS>();
        hControllerScriptCS = GetComponent<ControllerScriptCS>();
        hMissionsControllerCS = GetComponent<MissionsControllerCS>();
        hRunTallyCS = GetComponent<RunTallyCS>();
        hGlobalAchievementControllerCS = GetComponent<GlobalAchievementControllerCS>();
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hPlayerFrontColliderScriptCS = Scene.Find("PlayerFrontCollider")?.GetComponent<PlayerFrontColliderScriptCS>();
        hPlayerSidesColliderScriptCS = Scene.Find("PlayerSidesCollider")?.GetComponent<PlayerSidesColliderScriptCS>();

        if (isCustomMenu())
        {
            tHUDPUMeter = Scene.Find("HUDMainGroup/HUDPUMeter")?.Transform;
            tHUDPUMeterBar = Scene.Find("HUDMainGroup/HUDPUMeter/HUD_PU_Meter_Bar_Parent")?.Transform;
            if (tHUDPUMeter != null) tHUDPUMeter.Position -= new Vector3(0, 200, 0);
            tHUDGroup = Scene.Find("HUDMainGroup/HUDGroup")?.Transform;
        }
        else
        {
            uisHUDPUMeter = Scene.Find("UI Root (2D)/Camera/Anchor/HUDGroup/PowerupMeter/Progress Bar")?.GetComponent<OverlayProgressBar>();
            if (uisHUDPUMeter != null) uisHUDPUMeter.Transform.Position = new Vector3(0, HiddenMeterHeight, 0);
        }

        fMangetismRadius = fMagnetismDefaultRadius = 200f;
        iCurrencyUnits = 0;
        for (int i = 0; i < iPowerupCount; i++)
        {
            bPowerupStatus[i] = false;
            fPowerupTotalDuration[i] = 10f;
        }
    }

    protected override void OnFixedStep()
    {
        bool paused = hInGameScriptCS != null && hInGameScriptCS.isGamePaused();
        float now = Time.Now;
        // The menus, a pit fall and the death take the HUD away; the meter goes and comes back with it.
        if (isCustomMenu() && isPowerupActive()) refreshMeter();
        for (int i = 0; i < iPowerupCount; i++)
        {
            if (!bPowerupStatus[i]) continue;
            if (paused)
            {
                // Paused time does not count: the start moves forward with it.
                fPowerupStartTime[i] += Time.DeltaTime;
                continue;
            }
            fPowerupTotalDuration[i] = Prefs.GetInt(sPowerLevelKeys[i], 0) * 5;
            float elapsed = now - fPowerupStartTime[i];
            PowerupHUDVisual(elapsed, fPowerupTotalDuration[i]);
            if (fPowerupTotalDuration[i] <= elapsed) deactivatePowerup(i);
        }
    }

    /// <summary>Called by a collectible with its <see cref="PowerUps"/> value when the runner catches it.</summary>
    public void collectedPowerup(int index)
    {
        if (index == (int)PowerUps.Currency)
        {
            iCurrencyUnits++;
            Prefs.SetInt(TotalCurrencyKey, MathUtil.AddSaturated(Prefs.GetInt(TotalCurrencyKey, 0), 1));
            hSoundManagerCS?.playSound(SoundManagerCS.PowerupSounds.CurrencyCollection);
            hMissionsControllerCS?.incrementMissionCount(MissionsControllerCS.MissionTypes.Currency);
            hGlobalAchievementControllerCS?.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Currency);
        }
        else if (index >= 0 && index < iPowerupCount)
        {
            // Collecting one that is already running restarts its time.
            fPowerupStartTime[index] = Time.Now;
            activatePowerUp(index);
            hRunTallyCS?.countPowerup();
            hMissionsControllerCS?.incrementMissionCount(MissionsControllerCS.MissionTypes.Powerups);
            hGlobalAchievementControllerCS?.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Powerups);
        }
    }

    public void activatePowerUp(int index)
    {
        if (index < 0 || index >= iPowerupCount) return;
        hSoundManagerCS?.playSound(SoundManagerCS.PowerupSounds.PowerupCollection);
        bPowerupStatus[index] = true;
        refreshMeter();
        if (index == (int)PowerUps.Ghost)
        {
            hPlayerFrontColliderScriptCS?.deactivateCollider();
            hPlayerSidesColliderScriptCS?.deactivateCollider();
            showFigure(false);
            bearboy?.SetActive(true);
        }
        else if (index == (int)PowerUps.Magnetism)
        {
            fMangetismRadius = fMagnetismDefaultRadius + 2300f;
        }
    }

    public void deactivatePowerup(int index)
    {
        if (index < 0 || index >= iPowerupCount) return;
        bPowerupStatus[index] = false;
        // The meter stays while the other power-up still runs.
        refreshMeter();
        if (index == (int)PowerUps.Ghost)
        {
            hPlayerFrontColliderScriptCS?.activateCollider();
            hPlayerSidesColliderScriptCS?.activateCollider();
            showFigure(true);
            bearboy?.SetActive(false);
        }
        else if (index == (int)PowerUps.Magnetism)
        {
            fMangetismRadius = fMagnetismDefaultRadius;
        }
    }

    /// <summary>
    /// Ends every timed power-up at the runner's death. The game-over screen pauses the run, which would stop a
    /// power-up's clock, so one left running would keep its costume, meter and switched-off probes for good.
    /// </summary>
    public void deactivateAllPowerups()
    {
        for (int i = 0; i < iPowerupCount; i++)
            if (bPowerupStatus[i]) deactivatePowerup(i);
    }

    /// <summary>Shows the fraction of time left on the meter.</summary>
    public void PowerupHUDVisual(float fCurrentTime, float fTotalTime)
    {
        bool custom = isCustomMenu();
        if (custom && tHUDPUMeterBar != null) iBarLength = tHUDPUMeterBar.LocalScale.X;
        if (fCurrentTime <= 0f) return;
        // A zero duration (level 0) would give an infinite bar scale; it shows an empty bar instead.
        iBarLength = fTotalTime > 0f ? (fTotalTime - fCurrentTime) / fTotalTime : 0f;
        if (custom)
        {
            if (tHUDPUMeterBar != null)
            {
                var s = tHUDPUMeterBar.LocalScale;
                tHUDPUMeterBar.LocalScale = new Vector3(iBarLength, s.Y, s.Z);
            }
        }
        else if (uisHUDPUMeter != null)
        {
            uisHUDPUMeter.Value = iBarLength;
        }
    }

    /// <summary>True when any timed power-up is active.</summary>
    public bool isPowerupActive()
    {
        for (int i = 0; i < iPowerupCount; i++)
            if (bPowerupStatus[i]) return true;
        return false;
    }

    /// <summary>Whether that timed power-up is active; other values are not timed and give false.</summary>
    public bool isPowerupActive(PowerUps ePUType)
    {
        int i = (int)ePUType;
        return i >= 0 && i < iPowerupCount && bPowerupStatus[i];
    }

    public float getMagnetismRadius() => fMangetismRadius;

    public int getCurrencyUnits() => iCurrencyUnits;

    /// <summary>Adds 3 s to the duration in memory; a running power-up takes its length from the stored level.</summary>
    public void upgradePowerup(PowerUps powerupIndex)
    {
        int i = (int)powerupIndex;
        if (i >= 0 && i < iPowerupCount) fPowerupTotalDuration[i] += 3f;
    }

    private void showFigure(bool bShow)
    {
        if (skinplayer != null) skinplayer.Enabled = bShow;
        for (int i = 0; i < mrFigure.Length; i++) mrFigure[i].Enabled = bShow;
    }

    private bool isCustomMenu() => hInGameScriptCS == null || hInGameScriptCS.isCustomMenuEnabled();

    /// <summary>The meter is up while any timed power-up runs and the HUD is in view (world-space HUD).</summary>
    private void refreshMeter()
    {
        bool hudShown = tHUDGroup == null || tHUDGroup.Position.Y == 0f;
        bool show = isPowerupActive() && (!isCustomMenu() || hudShown);
        placeMeter(show ? 0f : HiddenMeterHeight);
    }

    private void placeMeter(float height)
    {
        if (isCustomMenu())
        {
            if (tHUDPUMeter != null)
            {
                var p = tHUDPUMeter.Position;
                if (p.Y != height) tHUDPUMeter.Position = new Vector3(p.X, height, p.Z);
            }
        }
        else if (uisHUDPUMeter != null)
        {
            // The overlay meter sits in the HUD group, so it hides with the HUD by itself.
            uisHUDPUMeter.Transform.Position = new Vector3(0, height, 0);
        }
    }
}
