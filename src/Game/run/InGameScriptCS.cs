using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Run;

/// <summary>
/// Root controller of one run: main menu, running, pause, resume and death as request codes acted on at the
/// next frame step; score, total currency and energy; best score and currency in the preferences store.
/// </summary>
[ExecutionOrder(-100)]
public class InGameScriptCS : Component
{
    /// <summary>Runner's energy; the pit handler drains it and the side probe reads it directly.</summary>
    public int CurrentEnergy = 100;
    private int iLevelScore;
    private int iCurrencyCount = 9000;
    private bool customMenuEnabled;
    private MenuScriptCS? hMenuScriptCS;
    private OverlayMenuScript? hOverlayMenuScript;
    private ControllerScriptCS? hControllerScriptCS;
    private SoundManagerCS? hSoundManagerCS;
    private PowerupsMainControllerCS? hPowerupsMainControllerCS;
    private CameraControllerCS? hCameraControllerCS;
    private MissionsControllerCS? hMissionsControllerCS;
    private GlobalAchievementControllerCS? hGlobalAchievementControllerCS;
    private RunTallyCS? hRunTallyCS;
    private int iPauseStatus;
    private int iDeathStatus;
    private int iMenuStatus;
    private bool bGameOver;
    /// <summary>True while any screen is up; read directly by the pit handler.</summary>
    public bool bGamePaused;
    private TextLabel? goverscore;
    private TextLabel? goverhiscore;

    private const string TotalCoinKey = "totalcoin";
    private const string HiScoreKey = "hiscore";

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        Scene.Lighting.FogEnabled = true;

        var menuGroup = Scene.Find("MenuGroup");
        if (menuGroup != null)
        {
            customMenuEnabled = true;
            hMenuScriptCS = menuGroup.GetComponent<MenuScriptCS>();
        }
        else
        {
            hOverlayMenuScript = Scene.Find("UI Root (2D)")?.GetComponent<OverlayMenuScript>();
        }

        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hControllerScriptCS = GetComponent<ControllerScriptCS>();
        hPowerupsMainControllerCS = GetComponent<PowerupsMainControllerCS>();
        hCameraControllerCS = Scene.Find("Main Camera")?.GetComponent<CameraControllerCS>();
        hMissionsControllerCS = GetComponent<MissionsControllerCS>();
        hGlobalAchievementControllerCS = GetComponent<GlobalAchievementControllerCS>();
        hRunTallyCS = GetComponent<RunTallyCS>();

        iPauseStatus = 0;
        iDeathStatus = 0;
        CurrentEnergy = 100;
        iMenuStatus = 1;
        bGameOver = false;
        bGamePaused = true;

        goverscore = Scene.Find("MenuGroup/GameOver/gover_Score_Text")?.GetComponent<TextLabel>();
        goverhiscore = Scene.Find("MenuGroup/GameOver/gover_HiScore_Text")?.GetComponent<TextLabel>();

        if (!Prefs.HasKey(TotalCoinKey)) Prefs.SetInt(TotalCoinKey, 1000);
        iCurrencyCount = Prefs.GetInt(TotalCoinKey, 1000);
        if (iCurrencyCount < 0)
        {
            // Currency never goes below zero in play; a negative store is damage, not debt.
            Log.Warning($"Stored currency {iCurrencyCount} is negative; it is read as 0.");
            iCurrencyCount = 0;
            Prefs.SetInt(TotalCoinKey, 0);
        }

        if (Prefs.HasKey(HiScoreKey))
        {
            if (goverhiscore != null) goverhiscore.Text = Prefs.GetInt(HiScoreKey).ToString();
        }
        else
        {
            Prefs.SetInt(HiScoreKey, iLevelScore);
        }
    }

    protected override void OnFrameStep()
    {
        // Main menu.
        if (iMenuStatus == 1)
        {
            SetFrontEndActive(true);
            bGamePaused = true;
            iMenuStatus = 2;
        }

        // Pause and resume.
        if (iPauseStatus == 3)
        {
            SetFrontEndActive(false);
            bGamePaused = false;
            iPauseStatus = 0;
        }
        else if (iPauseStatus == 1)
        {
            SetFrontEndActive(true);
            ShowFrontEndMenu(1);
            iPauseStatus = 2;
        }

        // Death: power-ups are cleared one frame step before the game-over screen comes up.
        if (iDeathStatus == 2)
        {
            SetFrontEndActive(true);
            ShowFrontEndMenu(2);
            iDeathStatus = 0;
        }
        else if (iDeathStatus == 1)
        {
            hPowerupsMainControllerCS?.deactivateAllPowerups();
            iDeathStatus = 2;
        }
    }

    private void SetFrontEndActive(bool state)
    {
        if (customMenuEnabled) hMenuScriptCS?.setMenuScriptStatus(state);
        else if (hOverlayMenuScript != null) hOverlayMenuScript.Enabled = state;
    }

    /// <summary>1 = pause screen, 2 = game-over screen (the same values in both front ends).</summary>
    private void ShowFrontEndMenu(int menu)
    {
        if (customMenuEnabled) hMenuScriptCS?.ShowMenu(menu);
        else hOverlayMenuScript?.ShowMenu((OverlayMenuScript.OverlayMenus)menu);
    }

    private void ShowHUD()
    {
        if (customMenuEnabled) hMenuScriptCS?.showHUDElements();
        else hOverlayMenuScript?.toggleHUDGroupState(true);
    }

    public void launchGame()
    {
        iMenuStatus = 0;
        bGamePaused = false;
        ShowHUD();
        hControllerScriptCS?.launchGame();
        hCameraControllerCS?.launchGame();
        hMissionsControllerCS?.incrementMissionCount(MissionsControllerCS.MissionTypes.StartGame);
        hGlobalAchievementControllerCS?.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.StartGame);
    }

    public void pauseGame()
    {
        hControllerScriptCS?.togglePlayerAnimation(false);
        bGamePaused = true;
        iPauseStatus = 1;
        hSoundManagerCS?.stopAllSounds();
        Prefs.Save();
    }

    public void processClicksPauseMenu(MenuScriptCS.PauseMenuEvents index)
    {
        switch (index)
        {
            case MenuScriptCS.PauseMenuEvents.Resume:
                ShowHUD();
                iPauseStatus = 3;
                hControllerScriptCS?.togglePlayerAnimation(true);
                break;
            case MenuScriptCS.PauseMenuEvents.MainMenu:
                hRunTallyCS?.leaveRun();
                Scenes.Load(0);
                break;
        }
    }

    public void procesClicksDeathMenu(MenuScriptCS.GameOverMenuEvents index)
    {
        if (index == MenuScriptCS.GameOverMenuEvents.Back || index == MenuScriptCS.GameOverMenuEvents.Play)
            Scenes.Load(0);
        // Play again: the fresh scene launches its run at once instead of waiting on the main menu.
        if (index == MenuScriptCS.GameOverMenuEvents.Play)
        {
            PlayAgainCS.request(Scene);
            GetComponent<DailyRunCS>()?.noteReplay();
        }
    }

    /// <summary>True once the main menu is up and no run has been launched.</summary>
    public bool isMainMenuUp() => iMenuStatus == 2;

    /// <summary>What the main menu's play button does: close the menu, start the run, switch the menus off.</summary>
    public void launchFromMainMenu()
    {
        if (customMenuEnabled && hMenuScriptCS != null)
        {
            hMenuScriptCS.CloseMenu((int)MenuScriptCS.MenuIDs.MainMenu);
            launchGame();
            hMenuScriptCS.setMenuScriptStatus(false);
        }
        else
        {
            hOverlayMenuScript?.CloseMenu(OverlayMenuScript.OverlayMenus.MainMenu);
            launchGame();
            SetFrontEndActive(false);
        }
    }

    public void setupDeathMenu()
    {
        bGameOver = true;
        bGamePaused = true;
        iDeathStatus = 1;
        hRunTallyCS?.bookRun();
        Prefs.Save();
    }

    public void collidedWithObstacle()
    {
        CurrentEnergy -= 100;
        hCameraControllerCS?.setCameraShakeImpulseValue(5);
    }

    public bool isGamePaused() => bGamePaused;

    /// <summary>True once the run has ended (the game-over screen follows); the scene is reloaded for the next run.</summary>
    public bool isGameOver() => bGameOver;

    public int getLevelScore() => iLevelScore;

    public void incrementLevelScore(int iValue)
    {
        iLevelScore = MathUtil.AddSaturated(iLevelScore, iValue);
        if (iLevelScore > Prefs.GetInt(HiScoreKey))
        {
            Prefs.SetInt(HiScoreKey, iLevelScore);
            if (goverhiscore != null) goverhiscore.SetNumber(iLevelScore);
        }
        if (goverscore != null) goverscore.SetNumber(iLevelScore);
    }

    public int getCurrentEnergy() => CurrentEnergy;

    public bool isEnergyZero() => CurrentEnergy < 1;

    public void decrementEnergy(int iValue) => CurrentEnergy -= iValue;

    public int getCurrencyCount() => iCurrencyCount;

    public void alterCurrencyCount(int iVal)
    {
        iCurrencyCount = MathUtil.AddSaturated(iCurrencyCount, iVal);
        Prefs.SetInt(TotalCoinKey, iCurrencyCount);
    }

    public bool isCustomMenuEnabled() => customMenuEnabled;

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("Application Paused : " + (paused ? "True" : "False"));
        if (Platform.IsDevelopmentHost) return;
        // Leaving the window pauses a run at once, so nothing moves while the player is away; coming back
        // finds the pause screen. A resume countdown under way is called off the same way.
        if (!bGamePaused) pauseGame();
        else if (paused && customMenuEnabled) hMenuScriptCS?.interruptResumeCountdown();
        else if (paused) hOverlayMenuScript?.interruptResumeCountdown();
    }
}
