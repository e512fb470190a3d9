/*
 * Runs the 3D menus: finds their scene objects, turns taps and the back key into button presses,
 * and carries out what each button does. OnAwake gathers the references that everything else
 * relies on, then OnStart shifts the HUD for the screen shape, loads the links and shows the main
 * menu. Each OnGui pass feeds two small state machines, one for taps and one for the back key, and
 * both end in the handler chosen by CurrentMenu. Handlers switch screens with CloseMenu followed
 * by ShowMenu, or pass control to the run, shop or daily-run components. Resuming from pause is
 * deferred: the handler only sets iResumeGameState, and OnFixedStep counts down before telling the
 * run to continue.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The 3D menus in front of the HUD camera. The menu that is up stands at height 0, the others wait at
/// height 1000. A tap becomes a button by a ray from the HUD camera through the pointer; each menu has one
/// handler. Switched off while a run is under way (taps, back key and the resume countdown stop with it).
/// </summary>
public class MenuScriptCS : Component
{
    /// <summary>
    /// The values index both MenuNames and tMenuTransforms, so a new menu needs the next number
    /// here and its scene name at the same position there. ShowMenu and CloseMenu ignore an index
    /// outside that range.
    /// </summary>
    public enum MenuIDs
    {
        MainMenu = 0,
        PauseMenu = 1,
        GameOverMenu = 2,
        InstructionsMenu = 3,
        SettingsMenu = 4,
        Shop = 5,
        MissionsMenu = 6,
        AchievementsMenu = 7,
        RecordsMenu = 8,
    }

    /// <summary>
    /// These values are not button indexes: Resume is 0 here but sits in tPauseButtons[1], and
    /// MainMenu is 1 but sits in tPauseButtons[0]. Convert through handlerPauseMenu rather than by
    /// casting.
    /// </summary>
    public enum PauseMenuEvents { Resume = 0, MainMenu = 1 }

    public enum GameOverMenuEvents { Back = 0, Play = 1 }

    /// <summary>Menus and HUD live on this layer; picks only look at it.</summary>
    public const int MenuLayer = 5;
    /// <summary>
    /// Raycast takes a bit mask, not a layer number: layer 5 becomes 1 &lt;&lt; 5 = 32.
    /// </summary>
    private const int MenuLayerMask = 1 << MenuLayer;
    private const float ShownHeight = 0f;
    /// <summary>
    /// Hiding a menu moves it out of view and does not deactivate it, so its labels and marks can
    /// still be updated while it waits.
    /// </summary>
    private const float HiddenHeight = 1000f;
    private const float PickDistance = 100000f;

    /// <summary>
    /// Child names under MenuGroup, in MenuIDs order: GameOverMenu is 2, so entry 2 must be
    /// "GameOver". Swapping two entries would raise the wrong screen for an id without any error.
    /// </summary>
    private static readonly string[] MenuNames =
    {
        "MainMenu", "PauseMenu", "GameOver", "Instructions", "Settings", "Shop", "MissionsMenu", "AchievementsMenu", "RecordsMenu",
    };

    private SceneObject tMenuGroup = null!;
    /// <summary>
    /// Index of the menu whose handler receives input, or -1 when none is up, as during the resume
    /// countdown.
    /// </summary>
    private int CurrentMenu;
    /// <summary>
    /// 0 is idle, 1 means the pointer is down, 2 means it was released and the pick is due on the
    /// next pass. iAndroidBackTapState uses the same three steps for the back key.
    /// </summary>
    private int iTapState;
    private int iAndroidBackTapState;
    private float aspectRatio;
    private float fResolutionFactor;
    private Camera HUDCamera = null!;
    private ControllerScriptCS hControllerScriptCS = null!;
    private SoundManagerCS hSoundManagerScriptCS = null!;
    private InGameScriptCS hInGameScriptCS = null!;
    private MissionsControllerCS hMissionsControllerCS = null!;

    private SceneObject[] tMenuTransforms = null!;
    private SceneObject[] tMainMenuButtons = null!;
    private readonly int iMainMenuButtonsCount;
    private SceneObject[] tPauseButtons = null!;
    private readonly int iPauseButtonsCount;
    private TextLabel tmPauseMenuMissionList = null!;
    private SceneObject[] tGameOverButtons = null!;
    private readonly int iGameOverButtonsCount;
    private SceneObject[] tInstructionsButtons = null!;
    private readonly int iInstructionsButtonsCount;
    private SceneObject[] tSettingsButtons = null!;
    private readonly int iSettingsButtonsCount;
    private SceneObject[] tMissionsMenuButtons = null!;
    private readonly int iMissionsMenuButtonsCount;
    private TextLabel tmMissionsMenuMissionList = null!;
    private SceneObject[] tAchievementMenuButtons = null!;
    private readonly int iAchievementMenuButtonsCount;
    private TextLabel tmAchievementsMenuDescription = null!;

    private MeshRenderer mrSwipeControls = null!, mrGyroControls = null!;
    private MeshRenderer mrMusicON = null!, mrMusicOFF = null!;
    private MeshRenderer mrSoundON = null!, mrSoundOFF = null!;

    private ShopScriptCS hShopScriptCS = null!;

    /// <summary>
    /// 0 is no countdown, 1 is requested by the Resume button, 2 is counting. OnFixedStep moves 1
    /// to 2 and 2 back to 0; interruptResumeCountdown resets it from either.
    /// </summary>
    private int iResumeGameState;
    private int iResumeGameStartTime;
    private TextLabel? tmPauseCountdown;

    /// <summary>The quit-confirmation panel, set with the scene.</summary>
    public SceneObject? quitpanel;

    private RayHit hit;

    // Cached at start-up so nothing is looked up per step.
    private SceneObject? tHUDGroup;
    /// <summary>
    /// The digit last written to the label, so the text is set only when it changes. int.MinValue
    /// can't match a countdown digit, which forces the first write.
    /// </summary>
    private int iShownCountdownDigit = int.MinValue;
    /// <summary>
    /// Starts as None, so a link button used before OnStart has loaded the file finds null and only
    /// logs.
    /// </summary>
    private MenuLinks links = MenuLinks.None;

    // The main menu's daily run and records buttons, the records screen's Back, and the pages that fill
    // themselves when they come up.
    private SceneObject? tDailyButton;
    private SceneObject? tRecordsButton;
    private SceneObject? tArenaButton;
    private SceneObject? tRecordsBackButton;
    private MainMenuStatsCS? hMainMenuStatsCS;
    private GameOverDetailsCS? hGameOverDetailsCS;
    private RecordsMenuCS? hRecordsMenuCS;
    private DailyRunCS? hDailyRunCS;

    public MenuScriptCS()
    {
        // Each count sizes an array that OnAwake fills by literal index, so it must exceed the
        // highest index used there: settings fills 0 to 6 and needs 7. Too small a count throws at
        // start-up. The daily, records and arena buttons are left out of the main menu's 6 because
        // they are optional and held in fields of their own.
        iMainMenuButtonsCount = 6;
        iPauseButtonsCount = 2;
        iGameOverButtonsCount = 3;
        iInstructionsButtonsCount = 3;
        iSettingsButtonsCount = 7;
        iMissionsMenuButtonsCount = 1;
        iAchievementMenuButtonsCount = 1;
        // No menu is up until OnStart shows the main one; the default of 0 would already route
        // input to the main menu's handler.
        CurrentMenu = -1;
    }

    // The menus and handles are taken in the early start-up: the missions and achievements hand over
    // their texts during their own start-ups, which may run before this component's.
    protected override void OnAwake()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        var player = Scene.Find("Player")!;
        hControllerScriptCS = player.GetComponent<ControllerScriptCS>()!;
        hSoundManagerScriptCS = Scene.Find("SoundManager")!.GetComponent<SoundManagerCS>()!;
        hInGameScriptCS = player.GetComponent<InGameScriptCS>()!;
        hMissionsControllerCS = player.GetComponent<MissionsControllerCS>()!;

        // All nine menus are required: below dereferences what it finds, so a missing child stops
        // start-up here instead of failing later when that menu is opened.
        tMenuGroup = Scene.Find("MenuGroup")!;
        tMenuTransforms = new SceneObject[MenuNames.Length];
        for (int i = 0; i < MenuNames.Length; i++)
            tMenuTransforms[i] = below(tMenuGroup, MenuNames[i]);

        var main = tMenuTransforms[(int)MenuIDs.MainMenu];
        tMainMenuButtons = new SceneObject[iMainMenuButtonsCount];
        tMainMenuButtons[0] = below(main, "Buttons/Button_TapToPlay");
        tMainMenuButtons[1] = below(main, "Buttons/Button_Instructions");
        tMainMenuButtons[2] = below(main, "Buttons/Button_Settings");
        tMainMenuButtons[3] = below(main, "Buttons/Button_Shop");
        tMainMenuButtons[4] = below(main, "Buttons/Button_Missions");
        tMainMenuButtons[5] = below(main, "Buttons/Button_Achievements");

        var pause = tMenuTransforms[(int)MenuIDs.PauseMenu];
        tPauseButtons = new SceneObject[iPauseButtonsCount];
        tPauseButtons[0] = below(pause, "Buttons/Button_Back");
        tPauseButtons[1] = below(pause, "Buttons/Button_Resume");
        tmPauseMenuMissionList = below(pause, "Text_MissionDescription").GetComponent<TextLabel>()!;

        var gameOver = tMenuTransforms[(int)MenuIDs.GameOverMenu];
        tGameOverButtons = new SceneObject[iGameOverButtonsCount];
        tGameOverButtons[0] = below(gameOver, "Buttons/Button_Back");
        tGameOverButtons[1] = below(gameOver, "Buttons/Button_Play");
        tGameOverButtons[2] = below(gameOver, "Buttons/Button_RATE");

        var instructions = tMenuTransforms[(int)MenuIDs.InstructionsMenu];
        tInstructionsButtons = new SceneObject[iInstructionsButtonsCount];
        tInstructionsButtons[0] = below(instructions, "Buttons/Button_Back");
        tInstructionsButtons[1] = below(instructions, "Buttons/Button_RATE");
        tInstructionsButtons[2] = below(instructions, "Buttons/Button_PRIVACY_POLICY");

        var settings = tMenuTransforms[(int)MenuIDs.SettingsMenu];
        tSettingsButtons = new SceneObject[iSettingsButtonsCount];
        tSettingsButtons[0] = below(settings, "Buttons/Button_Back");
        // The tappable part of a radio button is its background. The matching foreground is the
        // selection mark, fetched separately below as a renderer that is switched on or off.
        tSettingsButtons[1] = below(settings, "ControlType/Button_Swipe/RadioButton_Background");
        tSettingsButtons[2] = below(settings, "ControlType/Button_Gyro/RadioButton_Background");
        tSettingsButtons[3] = below(settings, "Music/Button_ON/RadioButton_Background");
        tSettingsButtons[4] = below(settings, "Music/Button_OFF/RadioButton_Background");
        tSettingsButtons[5] = below(settings, "Sound/Button_ON/RadioButton_Background");
        tSettingsButtons[6] = below(settings, "Sound/Button_OFF/RadioButton_Background");
        mrSwipeControls = mark(settings, "ControlType/Button_Swipe/RadioButton_Foreground");
        mrGyroControls = mark(settings, "ControlType/Button_Gyro/RadioButton_Foreground");
        mrMusicON = mark(settings, "Music/Button_ON/RadioButton_Foreground");
        mrMusicOFF = mark(settings, "Music/Button_OFF/RadioButton_Foreground");
        mrSoundON = mark(settings, "Sound/Button_ON/RadioButton_Foreground");
        mrSoundOFF = mark(settings, "Sound/Button_OFF/RadioButton_Foreground");

        hShopScriptCS = tMenuTransforms[(int)MenuIDs.Shop].GetComponent<ShopScriptCS>()!;

        var missions = tMenuTransforms[(int)MenuIDs.MissionsMenu];
        tMissionsMenuButtons = new SceneObject[iMissionsMenuButtonsCount];
        tMissionsMenuButtons[0] = below(missions, "Buttons/Button_Back");
        tmMissionsMenuMissionList = below(missions, "Text_MissionDescription").GetComponent<TextLabel>()!;

        var achievements = tMenuTransforms[(int)MenuIDs.AchievementsMenu];
        tAchievementMenuButtons = new SceneObject[iAchievementMenuButtonsCount];
        tAchievementMenuButtons[0] = below(achievements, "Buttons/Button_Back");
        tmAchievementsMenuDescription = below(achievements, "Text_Achievements").GetComponent<TextLabel>()!;

        tHUDGroup = Scene.Find("HUDMainGroup/HUDGroup");

        // These lookups use ?. because a scene may lack the objects. A button left null matches no
        // picked object in the handlers, and a page component left null is skipped by the ?.
        // calls.
        tDailyButton = main.Transform.Find("Buttons/Button_Daily")?.Owner;
        tRecordsButton = main.Transform.Find("Buttons/Button_Records")?.Owner;
        tArenaButton = main.Transform.Find("Buttons/Button_BallArena")?.Owner;
        var records = tMenuTransforms[(int)MenuIDs.RecordsMenu];
        tRecordsBackButton = records.Transform.Find("Buttons/Button_Back")?.Owner;
        hMainMenuStatsCS = main.GetComponent<MainMenuStatsCS>();
        hGameOverDetailsCS = gameOver.GetComponent<GameOverDetailsCS>();
        hRecordsMenuCS = records.GetComponent<RecordsMenuCS>();
        hDailyRunCS = player.GetComponent<DailyRunCS>();
    }

    protected override void OnStart()
    {
        // How much taller the screen is than a height-to-width ratio of 1.77. A 1080 x 2400 screen
        // gives 2.222 - 1.77 = 0.452, and so a factor of about 19.4; 1080 x 1920 gives about 0.33,
        // hardly any shift. A squatter screen gives a negative factor and moves the groups the
        // other way. The float cast is needed, since integer division would drop the fraction.
        aspectRatio = (float)Input.ScreenHeight / Input.ScreenWidth - 1.77f;
        fResolutionFactor = aspectRatio * 43f;

        var counter = Scene.Find("HUDMainGroup/HUDPauseCounter")!.GetComponent<Renderer>()!;
        counter.Enabled = false;

        // The shift is added to the current position, so running this again would move the groups
        // a second time. Currency and score go along their own right axis, the pause button
        // against it.
        moveAlongOwnX(Scene.Find("HUDMainGroup/HUDGroup/HUDCurrencyGroup")!, fResolutionFactor);
        moveAlongOwnX(Scene.Find("HUDMainGroup/HUDGroup/HUDScoreGroup")!, fResolutionFactor);
        moveAlongOwnX(Scene.Find("HUDMainGroup/HUDGroup/HUDPause")!, -fResolutionFactor);

        links = MenuLinks.Load(Resources, Log);

        // Comes last because it needs the references from OnAwake; it also hides the HUD and
        // refreshes the main menu's figures.
        ShowMenu((int)MenuIDs.MainMenu);
    }

    /// <summary>
    /// For required children only: a path that finds nothing fails on the spot. Optional objects go
    /// through Transform.Find with ?. instead.
    /// </summary>
    private static SceneObject below(SceneObject parent, string path) => parent.Transform.Find(path)!.Owner;

    private static MeshRenderer mark(SceneObject parent, string path) => below(parent, path).GetComponent<MeshRenderer>()!;

    private static void moveAlongOwnX(SceneObject target, float amount) =>
        target.Transform.Position += target.Transform.Right * amount;

    protected override void OnGui()
    {
        // Taps come before the back key, so if both finish in one pass the key acts on whichever
        // menu the tap left up.
        listenerClicks();
        if (Platform.HasBackKey || Platform.IsDevelopmentHost)
            handlerAndroidBackButton();
    }

    protected override void OnFixedStep()
    {
        if (iResumeGameState == 1)
        {
            tmPauseCountdown = Scene.Find("HUDMainGroup/HUDPauseCounter")!.GetComponent<TextLabel>()!;
            tmPauseCountdown.Enabled = true;
            // The start is cut to a whole second, so the countdown ends on a whole second of game
            // time and lasts between two and three seconds. Resuming at 12.7 stores 12 and ends at
            // 15.0, 2.3 seconds later.
            iResumeGameStartTime = (int)Time.Now;
            iShownCountdownDigit = int.MinValue;
            iResumeGameState = 2;
        }
        // Not an else: the step that sets up the countdown also writes its first digit.
        if (iResumeGameState == 2)
        {
            float e = Time.Now - iResumeGameStartTime;
            // With a start of 12, time 12.7 gives e = 0.7 and 4 - 0.7 = 3.3, shown as 3. Over the
            // whole range the label can read 4 just after a whole second and is down to 1 before e
            // reaches 3.
            int digit = (int)MathF.Round(4f - e);
            if (digit != iShownCountdownDigit)
            {
                iShownCountdownDigit = digit;
                tmPauseCountdown!.Text = digitText(digit);
            }
            if (e >= 3f)
            {
                tmPauseCountdown!.Text = "";
                iShownCountdownDigit = int.MinValue;
                // The run continues only here, not when Resume is pressed. The pause menu was
                // already closed by handlerPauseMenu.
                hInGameScriptCS.processClicksPauseMenu(PauseMenuEvents.Resume);
                iResumeGameState = 0;
                iResumeGameStartTime = 0;
            }
        }
    }

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>
    /// The ready-made strings cover 0 to 9 without creating a new one for each change; any other
    /// value is formatted independently of the device's culture.
    /// </summary>
    private static string digitText(int value) =>
        value is >= 0 and <= 9 ? Digits[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- taps and the back key ---------------------------------------------------------------

    private void listenerClicks()
    {
        // The quit question is modal: while it is up only its own two buttons act.
        if (isQuitPanelUp())
        {
            // Forgets a half-finished tap, so a press begun before the panel appeared can't fire a
            // menu button once it closes.
            iTapState = 0;
            return;
        }
        if (Input.PointerWentDown && iTapState == 0)
        {
            // A click whose press and release fell inside one frame has been seen whole: pick on the next pass.
            iTapState = Input.PointerWentUp ? 2 : 1;
        }
        else if (iTapState == 2)
        {
            // The ray uses the pointer position on this pass, after the release, so sliding off a
            // button before letting go doesn't press it. A new press arriving on this same pass is
            // not recorded, because the state is not yet 0.
            var ray = HUDCamera.ScreenPointToRay(Input.PointerPosition);
            if (Physics.Raycast(ray, out hit, PickDistance, MenuLayerMask))
                pressButton(hit.SceneObject);
            iTapState = 0;
        }
        else if (iTapState == 1 && Input.PointerWentUp)
        {
            iTapState = 2;
        }
    }

    /// <summary>Hands a button of the menu that is up to its handler, with the tap sound (a pick or the focus keys).</summary>
    public void pressButton(SceneObject picked)
    {
        // The shop has no case because it handles its own input while this component is switched
        // off. With CurrentMenu at -1 no handler runs.
        switch (CurrentMenu)
        {
            case (int)MenuIDs.MainMenu: handlerMainMenu(picked); break;
            case (int)MenuIDs.PauseMenu: handlerPauseMenu(picked); break;
            case (int)MenuIDs.GameOverMenu: handlerGameOverMenu(picked); break;
            case (int)MenuIDs.InstructionsMenu: handlerInstructionsMenu(picked); break;
            case (int)MenuIDs.SettingsMenu: handlerSettingsMenu(picked); break;
            case (int)MenuIDs.MissionsMenu: handlerMissionsMenu(picked); break;
            case (int)MenuIDs.AchievementsMenu: handlerAchievementsMenu(picked); break;
            case (int)MenuIDs.RecordsMenu: handlerRecordsMenu(picked); break;
        }
        // Plays for whatever was picked, even when the handler recognised no button. Back-key
        // presses call the handlers directly and so make no tap sound.
        hSoundManagerScriptCS.playSound(SoundManagerCS.MenuSounds.ButtonTap);
    }

    /// <summary>The menu that is up (−1 for none).</summary>
    public int getCurrentMenu() => CurrentMenu;

    /// <summary>The scene object of a menu.</summary>
    public SceneObject getMenuObject(int index) => tMenuTransforms[index];

    // The back key is Escape or the gamepad's B.
    private void handlerAndroidBackButton()
    {
        // Unlike taps, the key is still read while the quit panel is up; that is what lets a
        // second press close it.
        if (MenuInput.BackDown(Input) && iAndroidBackTapState == 0)
        {
            // A press and release inside one frame has been seen whole.
            iAndroidBackTapState = MenuInput.BackUp(Input) ? 2 : 1;
        }
        else if (iAndroidBackTapState == 2)
        {
            // Each case acts as if that menu's way out had been pressed. For pause that is index
            // 1, Resume, with its countdown; index 0 would abandon the run for the main menu. With
            // no menu up the press is used up without effect.
            switch (CurrentMenu)
            {
                case (int)MenuIDs.MainMenu: quitpanel?.SetActive(!isQuitPanelUp()); break; // back again closes it
                case (int)MenuIDs.PauseMenu: handlerPauseMenu(tPauseButtons[1]); break;
                case (int)MenuIDs.GameOverMenu: handlerGameOverMenu(tGameOverButtons[0]); break;
                case (int)MenuIDs.InstructionsMenu: handlerInstructionsMenu(tInstructionsButtons[0]); break;
                case (int)MenuIDs.SettingsMenu: handlerSettingsMenu(tSettingsButtons[0]); break;
                case (int)MenuIDs.MissionsMenu: handlerMissionsMenu(tMissionsMenuButtons[0]); break;
                case (int)MenuIDs.AchievementsMenu: handlerAchievementsMenu(tAchievementMenuButtons[0]); break;
                case (int)MenuIDs.RecordsMenu: if (tRecordsBackButton != null) handlerRecordsMenu(tRecordsBackButton); break;
            }
            iAndroidBackTapState = 0;
        }
        else if (iAndroidBackTapState == 1 && MenuInput.BackUp(Input))
        {
            iAndroidBackTapState = 2;
        }
    }

    // ---- menu handlers -------------------------------------------------------------------------

    public void handlerMainMenu(SceneObject button)
    {
        // Compares by object, so the picked object must be the very one stored in OnAwake; a
        // collider on a child of the button would match nothing.
        if (button == tMainMenuButtons[0])
        {
            CloseMenu((int)MenuIDs.MainMenu);
            hInGameScriptCS.launchGame();
            setMenuScriptStatus(false);
        }
        else if (button == tDailyButton)
        {
            hDailyRunCS?.startDailyRun();
        }
        else if (button == tRecordsButton)
        {
            CloseMenu((int)MenuIDs.MainMenu);
            ShowMenu((int)MenuIDs.RecordsMenu);
        }
        else if (button == tMainMenuButtons[1])
        {
            CloseMenu((int)MenuIDs.MainMenu);
            ShowMenu((int)MenuIDs.InstructionsMenu);
        }
        else if (button == tMainMenuButtons[2])
        {
            CloseMenu((int)MenuIDs.MainMenu);
            ShowMenu((int)MenuIDs.SettingsMenu);
        }
        else if (button == tMainMenuButtons[3])
        {
            CloseMenu((int)MenuIDs.MainMenu);
            // The shop takes over here: its script is enabled and shows its first page, then this
            // component is switched off so that both don't read the same taps. Something must call
            // setMenuScriptStatus(true) before these menus respond again.
            hShopScriptCS.setShopScriptEnabled(true);
            hShopScriptCS.ShowMenu(0);
            setMenuScriptStatus(false);
        }
        else if (button == tMainMenuButtons[4])
        {
            CloseMenu((int)MenuIDs.MainMenu);
            ShowMenu((int)MenuIDs.MissionsMenu);
        }
        else if (button == tMainMenuButtons[5])
        {
            CloseMenu((int)MenuIDs.MainMenu);
            ShowMenu((int)MenuIDs.AchievementsMenu);
        }
        else if (button == tArenaButton)
        {
            Arena.ArenaGate.EnterFromRunner(Scene);
        }
    }

    public void handlerPauseMenu(SceneObject button)
    {
        if (button == tPauseButtons[0])
        {
            hInGameScriptCS.processClicksPauseMenu(PauseMenuEvents.MainMenu);
        }
        else if (button == tPauseButtons[1])
        {
            CloseMenu((int)MenuIDs.PauseMenu);
            // Only requests the countdown; this component must stay enabled for OnFixedStep to
            // carry it through.
            iResumeGameState = 1;
        }
    }

    public void handlerGameOverMenu(SceneObject button)
    {
        if (button == tGameOverButtons[0])
            hInGameScriptCS.procesClicksDeathMenu(GameOverMenuEvents.Back);
        else if (button == tGameOverButtons[1])
            hInGameScriptCS.procesClicksDeathMenu(GameOverMenuEvents.Play);
        else if (button == tGameOverButtons[2])
            openStorePage();
    }

    public void handlerInstructionsMenu(SceneObject button)
    {
        if (button == tInstructionsButtons[0])
        {
            CloseMenu((int)MenuIDs.InstructionsMenu);
            ShowMenu((int)MenuIDs.MainMenu);
        }
        else if (button == tInstructionsButtons[1])
        {
            openStorePage();
        }
        else if (button == tInstructionsButtons[2])
        {
            Log.Info("privacy policy button pressed");
            openLink(links.PrivacyPolicy, "privacy-policy page");
        }
    }

    /// <summary>
    /// Each pair of marks works as a radio group: one is switched on as the other goes off, then
    /// the owning component is told. Tapping the choice already made returns early, so nothing is
    /// toggled or stored again.
    /// </summary>
    public void handlerSettingsMenu(SceneObject button)
    {
        if (button == tSettingsButtons[0])
        {
            CloseMenu((int)MenuIDs.SettingsMenu);
            ShowMenu((int)MenuIDs.MainMenu);
        }
        else if (button == tSettingsButtons[1])
        {
            if (mrSwipeControls.Enabled) return;
            mrSwipeControls.Enabled = true;
            mrGyroControls.Enabled = false;
            hControllerScriptCS.toggleSwipeControls(true);
        }
        else if (button == tSettingsButtons[2])
        {
            if (mrGyroControls.Enabled) return;
            mrGyroControls.Enabled = true;
            mrSwipeControls.Enabled = false;
            hControllerScriptCS.toggleSwipeControls(false);
        }
        else if (button == tSettingsButtons[3])
        {
            if (mrMusicON.Enabled) return;
            mrMusicON.Enabled = true;
            mrMusicOFF.Enabled = false;
            hSoundManagerScriptCS.toggleMusicEnabled(true);
            // Stored as 1 for on and 0 for off; the sound choice uses "soundkey" the same way.
            Prefs.SetInt("musickey", 1);
        }
        else if (button == tSettingsButtons[4])
        {
            // The off buttons test the ON mark too, so that one mark decides the state for both
            // buttons of the pair.
            if (!mrMusicON.Enabled) return;
            mrMusicON.Enabled = false;
            mrMusicOFF.Enabled = true;
            hSoundManagerScriptCS.toggleMusicEnabled(false);
            Prefs.SetInt("musickey", 0);
        }
        else if (button == tSettingsButtons[5])
        {
            if (mrSoundON.Enabled) return;
            mrSoundON.Enabled = true;
            mrSoundOFF.Enabled = false;
            hSoundManagerScriptCS.toggleSoundEnabled(true);
            Prefs.SetInt("soundkey", 1);
        }
        else if (button == tSettingsButtons[6])
        {
            if (!mrSoundON.Enabled) return;
            mrSoundON.Enabled = false;
            mrSoundOFF.Enabled = true;
            hSoundManagerScriptCS.toggleSoundEnabled(false);
            Prefs.SetInt("soundkey", 0);
        }
    }

    public void handlerMissionsMenu(SceneObject button)
    {
        if (button == tMissionsMenuButtons[0])
        {
            CloseMenu((int)MenuIDs.MissionsMenu);
            ShowMenu((int)MenuIDs.MainMenu);
        }
    }

    public void handlerRecordsMenu(SceneObject button)
    {
        if (button == tRecordsBackButton)
        {
            CloseMenu((int)MenuIDs.RecordsMenu);
            ShowMenu((int)MenuIDs.MainMenu);
        }
    }

    public void handlerAchievementsMenu(SceneObject button)
    {
        if (button == tAchievementMenuButtons[0])
        {
            CloseMenu((int)MenuIDs.AchievementsMenu);
            ShowMenu((int)MenuIDs.MainMenu);
        }
    }

    private void openStorePage()
    {
        Log.Info("Rate button pressed");
        openLink(links.StorePage, "store page");
    }

    /// <summary>Hands a configured page to the system opener; a missing link is logged and nothing opens.</summary>
    private void openLink(string? url, string what)
    {
        if (url == null)
        {
            Log.Warning($"No {what} link configured ({MenuLinks.ResourceName}); nothing opened.");
            return;
        }
        // A non-null url has already passed the http(s) check in MenuLinks.Parse, the only source
        // of configured links, so none is repeated here.
        Platform.OpenUrl(url);
    }

    // ---- operations ------------------------------------------------------------------------------

    public void ShowMenu(int index)
    {
        if (index < 0 || index >= MenuNames.Length) return;
        if (index == (int)MenuIDs.MissionsMenu)
        {
            hMissionsControllerCS.updateMenuDescriptions();
        }
        else if (index == (int)MenuIDs.SettingsMenu)
        {
            // The marks are read back from the controller and sound manager on each opening, so
            // they show the settings in force even if those were changed elsewhere.
            bool swipe = hControllerScriptCS.isSwipeControlEnabled();
            mrSwipeControls.Enabled = swipe;
            mrGyroControls.Enabled = !swipe;
            bool music = hSoundManagerScriptCS.isMusicEnabled();
            mrMusicON.Enabled = music;
            mrMusicOFF.Enabled = !music;
            bool sound = hSoundManagerScriptCS.isSoundEnabled();
            mrSoundON.Enabled = sound;
            mrSoundOFF.Enabled = !sound;
        }
        setHeight(tMenuTransforms[index], ShownHeight);
        CurrentMenu = index;
        Input.DoubleClicks.ScreenChanged();
        // Each menu that comes up hides the HUD, and CloseMenu does not bring it back; whoever
        // starts or resumes the run must call showHUDElements.
        hideHUDElements();
        if (index == (int)MenuIDs.MainMenu) hMainMenuStatsCS?.refresh();
        else if (index == (int)MenuIDs.GameOverMenu) hGameOverDetailsCS?.refresh();
        else if (index == (int)MenuIDs.RecordsMenu) hRecordsMenuCS?.refresh();
    }

    /// <summary>
    /// Clears CurrentMenu whichever index is given, so it has to come before ShowMenu. In the
    /// reverse order the new menu would be visible with CurrentMenu at -1, and its buttons would do
    /// nothing.
    /// </summary>
    public void CloseMenu(int index)
    {
        if (index < 0 || index >= MenuNames.Length) return;
        setHeight(tMenuTransforms[index], HiddenHeight);
        CurrentMenu = -1;
        Input.DoubleClicks.ScreenChanged();
    }

    /// <summary>
    /// Leaves CurrentMenu, the tap states and the countdown state as they are, so switching back on
    /// picks up from there; call ShowMenu as well when a screen should appear.
    /// </summary>
    public void setMenuScriptStatus(bool flag)
    {
        if (Enabled != flag) Enabled = flag;
    }

    public void hideHUDElements() => setHeight(hudGroup(), HiddenHeight);

    public void showHUDElements() => setHeight(hudGroup(), ShownHeight);

    /// <summary>
    /// This and the two label setters below need OnAwake to have fetched the labels, but the menu
    /// itself need not be up.
    /// </summary>
    public void updatePauseMenuMissions(string description) => tmPauseMenuMissionList.Text = description;

    public void updateMissionsMenuMissions(string description) => tmMissionsMenuMissionList.Text = description;

    public void updateAchievementsMenuDescription(string description) => tmAchievementsMenuDescription.Text = description;

    public float getResolutionFactor() => fResolutionFactor;

    /// <summary>Calls off a resume countdown under way and brings the pause screen back (the window lost focus).</summary>
    public void interruptResumeCountdown()
    {
        // Without a countdown this must do nothing, or a loss of focus during play or in another
        // menu would raise the pause screen.
        if (iResumeGameState == 0) return;
        iResumeGameState = 0;
        iResumeGameStartTime = 0;
        iShownCountdownDigit = int.MinValue;
        // The label is still null if the interruption comes after Resume was pressed but before
        // the first fixed step has fetched it.
        if (tmPauseCountdown != null) tmPauseCountdown.Text = "";
        ShowMenu((int)MenuIDs.PauseMenu);
    }

    public void Onquityes()
    {
        Log.Info("quit done");
        Platform.Quit();
    }

    public void Onquitno() => quitpanel?.SetActive(false);

    private bool isQuitPanelUp() => quitpanel != null && quitpanel.ActiveSelf;

    // Others may hide or show the HUD before this component's start-up has run.
    private SceneObject hudGroup() => tHUDGroup ??= Scene.Find("HUDMainGroup/HUDGroup")!;

    /// <summary>
    /// Changes only the height, so sideways placement, including the shift made in OnStart,
    /// survives being hidden and shown.
    /// </summary>
    private static void setHeight(SceneObject target, float height)
    {
        var p = target.Transform.Position;
        target.Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
