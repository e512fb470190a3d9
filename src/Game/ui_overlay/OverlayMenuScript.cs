/*
 * Switches the overlay's thirteen screens and the HUD group on and off, and holds the resume
 * countdown that ends a pause. Start-up has two passes: OnAwake looks up the handles, then OnStart
 * hides every screen and brings up the main menu. From then on callers drive it through ShowMenu
 * and CloseMenu, which address a screen by its enum value. The countdown is a small state machine:
 * startResumeGameCounter arms it, OnFixedStep advances it and hands Resume to InGameScriptCS at
 * the end, and interruptResumeCountdown cancels it.
 */
using System.Globalization;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// Controller of the overlay front end on "UI Root (2D)": owns the twelve screens, shows and closes them,
/// runs the countdown that ends a pause and writes the texts other components hand it. Showing a screen only
/// adds it; the button that leaves a screen hides its own parent.
/// </summary>
public class OverlayMenuScript : Component
{
    /// <summary>
    /// The values double as indices into MenuPaths and goOverlayMenus, so a new screen needs its
    /// path at the same position; without one, OnAwake would read past the end of MenuPaths. The
    /// shop screens must stay contiguous, because ShowMenu tests them as a range.
    /// </summary>
    public enum OverlayMenus
    {
        MainMenu = 0,
        PauseMenu = 1,
        GameOverMenu = 2,
        InstructionsMenu = 3,
        SettingsMenu = 4,
        MissionsMenu = 5,
        AchievementsMenu = 6,
        ShopHome = 7,
        ShopCostumes = 8,
        ShopIAPs = 9,
        ShopPowerups = 10,
        ShopUtilities = 11,
        RecordsMenu = 12,
    }

    public const string RootName = "UI Root (2D)";
    public const string AnchorPath = "Camera/Anchor";
    public const string HUDGroupPath = AnchorPath + "/HUDGroup";

    /// <summary>Scene path of each screen, in <see cref="OverlayMenus"/> order.</summary>
    public static readonly string[] MenuPaths =
    {
        "Camera/Anchor/MainMenu", "Camera/Anchor/PauseMenu", "Camera/Anchor/GameOverMenu", "Camera/Anchor/InstructionsMenu",
        "Camera/Anchor/SettingsMenu", "Camera/Anchor/MissionsMenu", "Camera/Anchor/AchievementsMenu",
        "Camera/Anchor/Shop/ShopHome", "Camera/Anchor/Shop/ShopCostumes", "Camera/Anchor/Shop/ShopIAPs",
        "Camera/Anchor/Shop/ShopPowerups", "Camera/Anchor/Shop/ShopUtilities", "Camera/Anchor/RecordsMenu",
    };

    // A root without its screens (a stand-in in a bare test scene) leaves these empty; the operations skip them.
    private SceneObject?[] goOverlayMenus = Array.Empty<SceneObject?>();
    private SceneObject? goHUDGroup;
    private OverlayLabel? uilAchievementsText;
    private OverlayLabel? uilMissionPauseMenuText;
    private OverlayLabel? uilMissionMissionMenuText;
    private int iMenuCount;
    /// <summary>
    /// The screen shown last. CloseMenu leaves it unchanged, so it may name a screen that is
    /// already hidden.
    /// </summary>
    public OverlayMenus CurrentMenu;
    private OverlayLabel? uilPauseCounter;
    /// <summary>
    /// 0 is idle, 1 means a countdown was asked for and starts on the next fixed step, 2 means it
    /// is counting.
    /// </summary>
    private int iResumeGameState;
    private float iResumeGameStartTime;
    private InGameScriptCS? hInGameScriptCS;
    private OverlayHUDScript? hOverlayHUDScript;

    /// <summary>
    /// The digit now on the label, kept so the text is set on a change and not on every step;
    /// int.MinValue matches no digit and so forces the first write.
    /// </summary>
    private int iShownCountdownDigit = int.MinValue;

    // Handles and labels are taken in the early start-up: the missions and achievements hand their texts over
    // during their own start-ups, which may come before this component's.
    protected override void OnAwake()
    {
        hInGameScriptCS = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
        hOverlayHUDScript = Transform.Find(HUDGroupPath)?.Owner.GetComponent<OverlayHUDScript>();
        iMenuCount = Enum.GetValues<OverlayMenus>().Length;
        goHUDGroup = Scene.Find(RootName + "/" + HUDGroupPath);
        goOverlayMenus = new SceneObject?[iMenuCount];
        for (int i = 0; i < iMenuCount; i++)
            goOverlayMenus[i] = Scene.Find(RootName + "/" + MenuPaths[i]);
        uilAchievementsText = labelBelow(goOverlayMenus[(int)OverlayMenus.AchievementsMenu], "Text_Achievements");
        uilPauseCounter = Transform.Find(AnchorPath + "/Text_PauseCounter")?.Owner.GetComponent<OverlayLabel>();
        uilMissionPauseMenuText = labelBelow(goOverlayMenus[(int)OverlayMenus.PauseMenu], "Text_Missions");
        uilMissionMissionMenuText = labelBelow(goOverlayMenus[(int)OverlayMenus.MissionsMenu], "Text_Missions");
    }

    protected override void OnStart()
    {
        // Hiding comes before ShowMenu, or the main menu would be switched off again.
        for (int i = 0; i < iMenuCount; i++) goOverlayMenus[i]?.SetActive(false);
        uilPauseCounter?.SceneObject.SetActive(false);
        ShowMenu(OverlayMenus.MainMenu);
        toggleHUDGroupState(false);
    }

    private static OverlayLabel? labelBelow(SceneObject? parent, string name) =>
        parent?.Transform.Find(name)?.Owner.GetComponent<OverlayLabel>();

    protected override void OnFixedStep()
    {
        if (uilPauseCounter == null) return;
        if (iResumeGameState == 1)
        {
            uilPauseCounter.SceneObject.SetActive(true);
            // Cutting the start to a whole second makes the digits follow the clock's seconds, so
            // the wait is between two and three seconds. Started at 12.7, the start becomes 12, e
            // begins at 0.7 and the resume comes at 15.0.
            iResumeGameStartTime = MathF.Truncate(Time.Now);
            iShownCountdownDigit = int.MinValue;
            iResumeGameState = 2;
        }
        // Not an else: a countdown armed above shows its first digit in this same step.
        if (iResumeGameState == 2)
        {
            float e = Time.Now - iResumeGameStartTime;
            // With e at 0.7 this is 3.3, shown as 3; a start early in a second, with e at 0.2,
            // gives 3.8 and shows 4 first. At e = 3 it reaches 1, which is blanked below in the
            // same step.
            int digit = (int)MathF.Round(4f - e);
            if (digit != iShownCountdownDigit)
            {
                iShownCountdownDigit = digit;
                uilPauseCounter.SetNumber(digit);
            }
            if (e >= 3f)
            {
                uilPauseCounter.Text = "";
                uilPauseCounter.SceneObject.SetActive(false);
                iShownCountdownDigit = int.MinValue;
                hInGameScriptCS?.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
                iResumeGameState = 0;
                iResumeGameStartTime = 0;
            }
        }
    }

    public void ShowMenu(OverlayMenus menu)
    {
        CurrentMenu = menu;
        menuObject(menu)?.SetActive(true);
        // A screen and the HUD are not shown together; the HUD returns through
        // toggleHUDGroupState(true), not through CloseMenu.
        goHUDGroup?.SetActive(false);
        if (menu >= OverlayMenus.ShopHome && menu <= OverlayMenus.ShopUtilities) updateCurrencyOnHeader(menu);
    }

    public void CloseMenu(OverlayMenus menu) => menuObject(menu)?.SetActive(false);

    /// <summary>
    /// The bounds check covers values outside the enum and calls made before OnAwake, while the
    /// array is still empty; both give null, which callers skip.
    /// </summary>
    private SceneObject? menuObject(OverlayMenus menu) => (int)menu >= 0 && (int)menu < goOverlayMenus.Length ? goOverlayMenus[(int)menu] : null;

    public OverlayMenus getCurrentMenu() => CurrentMenu;

    public void OverlayMenuScriptEnabled(bool state) => Enabled = state;

    public void toggleHUDGroupState(bool state)
    {
        goHUDGroup?.SetActive(state);
        hOverlayHUDScript?.toggleHUDGroupState(state);
    }

    /// <summary>Calls off a resume countdown under way and brings the pause screen back (the window lost focus).</summary>
    public void interruptResumeCountdown()
    {
        // With no countdown armed or running nothing happens, so a loss of focus during play does
        // not bring up the pause screen from here.
        if (iResumeGameState == 0) return;
        iResumeGameState = 0;
        iResumeGameStartTime = 0;
        iShownCountdownDigit = int.MinValue;
        if (uilPauseCounter != null)
        {
            uilPauseCounter.Text = "";
            uilPauseCounter.SceneObject.SetActive(false);
        }
        ShowMenu(OverlayMenus.PauseMenu);
    }

    public void startResumeGameCounter()
    {
        // Only arms the countdown: the game stays paused until OnFixedStep has counted down and
        // sent Resume.
        iResumeGameState = 1;
        CloseMenu(OverlayMenus.PauseMenu);
    }

    public void updateAchievementsMenuDescription(string description) { if (uilAchievementsText != null) uilAchievementsText.Text = description; }

    public void updatePauseMenuMissions(string description) { if (uilMissionPauseMenuText != null) uilMissionPauseMenuText.Text = description; }

    public void updateMissionsMenuMissions(string description) { if (uilMissionMissionMenuText != null) uilMissionMissionMenuText.Text = description; }

    public void updateCurrencyOnHeader(OverlayMenus menu)
    {
        // Looked up on each call because every shop screen has its own header label; a screen
        // without one is passed over.
        var label = menuObject(menu)?.Transform.Find("Text_Currency")?.Owner.GetComponent<OverlayLabel>();
        if (label != null && hInGameScriptCS != null) label.Text = hInGameScriptCS.getCurrencyCount().ToString(CultureInfo.InvariantCulture);
    }

    public OverlayHUDScript? getOverlayHUDScriptReference() => hOverlayHUDScript;
}
