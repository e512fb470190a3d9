using System.Collections;
using System.Globalization;
using System.Numerics;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The in-run HUD in front of the HUD camera: turns distance into score (five points per unit, about ten
/// times a second), shows score and run currency, widens their backgrounds as digits are added, pops a
/// notice every 100 units and slides a mission notice down and up again.
/// </summary>
public class HUDControllerCS : Component
{
    private const string DistanceRoutineName = "displayDistanceNotificaiton";
    private static readonly Vector3 DistanceNoticeFullScale = new(1.79f, 1.79f, 1f);

    private InGameScriptCS hInGameScriptCS = null!;
    private MissionsControllerCS hMissionsControllerCS = null!;
    private GlobalAchievementControllerCS hGlobalAchievementControllerCS = null!;
    private PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    private ControllerScriptCS hControllerScriptCS = null!;
    private TextLabel tmHUDCurrencyText = null!;
    private TextLabel tmHUDScoreText = null!;
    private SceneObject tHUDScoreContainerMid = null!;
    private SceneObject tHUDCurrencyContainerMid = null!;
    private float fPreviousDistance;
    private float fCurrentDistance;
    private float fCurrentTime;
    private float fPreviousTime;
    private float fDistanceNotification;
    private int iDistanceNotifState;
    private SceneObject tDistanceNotification = null!;
    private TextLabel tmDistanceNotif = null!;
    private int iDivisorScore;
    private int iDivisorCurrency;
    private SceneObject tMissionDropDown = null!;
    private TextLabel missionDescription = null!;
    private int missionDropDownState;

    // The rounded mileage of the last distance notice: each hundred gets one notice, shown at its full length.
    private float fLastNotifiedDistance;
    // Mission notices take turns: each waits until the ones asked for before it have gone back up.
    private readonly MissionNoticeQueue missionNotices;

    // Labels are rewritten only when their number changes.
    private int iShownScore = int.MinValue;
    private int iShownCurrency = int.MinValue;

    public HUDControllerCS()
    {
        fDistanceNotification = 100;
        iDistanceNotifState = 0;
        missionDropDownState = -1;
        missionNotices = new MissionNoticeQueue(showMissionDescription, missionDropDownStep);
    }

    // The notices are taken early: the missions may start a drop-down from their own start-up onwards.
    protected override void OnAwake()
    {
        var player = Scene.Find("Player")!;
        hInGameScriptCS = player.GetComponent<InGameScriptCS>()!;
        hControllerScriptCS = player.GetComponent<ControllerScriptCS>()!;
        hMissionsControllerCS = player.GetComponent<MissionsControllerCS>()!;
        hGlobalAchievementControllerCS = player.GetComponent<GlobalAchievementControllerCS>()!;
        hPowerupsMainControllerCS = player.GetComponent<PowerupsMainControllerCS>()!;

        tMissionDropDown = Transform.Find("HUDGroup/MissionNotifier")!.Owner;
        missionDescription = tMissionDropDown.Transform.Find("Text_MissionDescription")!.Owner.GetComponent<TextLabel>()!;
        // The notices' routines are made here, so the first of each in a run allocates nothing.
        hDistanceNotice = new FixedStepRoutine(distanceNotificationStep);
        hDistanceNotice.Prepare(this);
        missionNotices.Prepare(this);

        tmHUDCurrencyText = Scene.Find("HUDMainGroup/HUDGroup/HUDCurrencyGroup/HUD_Currency_Text")!.GetComponent<TextLabel>()!;
        tmHUDScoreText = Scene.Find("HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_Text")!.GetComponent<TextLabel>()!;
        tHUDScoreContainerMid = Scene.Find("HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_BG")!;
        tHUDCurrencyContainerMid = Scene.Find("HUDMainGroup/HUDGroup/HUDCurrencyGroup/HUD_Currency_BG")!;

        tmDistanceNotif = Scene.Find("HUDMainGroup/HUDGroup/DistanceNotifier/Text_Distance")!.GetComponent<TextLabel>()!;
        tDistanceNotification = Scene.Find("HUDMainGroup/HUDGroup/DistanceNotifier")!;
    }

    protected override void OnStart()
    {
        // The first notice's routine is made with the scene, so no notice of a run allocates.
        hDistanceNotice = new FixedStepRoutine(distanceNotificationStep);
        hDistanceNotice.Prepare(this);
        SetScaleZ(tHUDScoreContainerMid, 0.45f);
        SetScaleZ(tHUDCurrencyContainerMid, 0.45f);

        tDistanceNotification.SetActive(false);

        fPreviousDistance = 0;
        fCurrentDistance = 0;
        fCurrentTime = 0;
        fPreviousTime = 0;
        iDivisorScore = 10;
        iDivisorCurrency = 10;

        InvokeRepeating(nameof(resizeDigitContainer), 1.0f, 0.5f);
        resizeDigitContainer();
    }

    protected override void OnFixedStep()
    {
        if (hInGameScriptCS.isGamePaused()) return;

        UpdateHUDStats();

        float rounded = MathF.Round(fCurrentDistance);
        if (iDistanceNotifState == 0
            && rounded % fDistanceNotification == 0
            && fCurrentDistance != 0
            && rounded != fLastNotifiedDistance)
        {
            fLastNotifiedDistance = rounded;
            // displayDistanceNotificaiton as a reusable object under the same name: no garbage per notice.
            if (hDistanceNotice == null || hDistanceNotice.IsRunning) hDistanceNotice = new FixedStepRoutine(distanceNotificationStep);
            StartRoutine(hDistanceNotice, DistanceRoutineName);
        }
    }

    public void UpdateHUDStats()
    {
        if (fCurrentTime - fPreviousTime >= 0.1f)
        {
            int points = (int)((fCurrentDistance - fPreviousDistance) * 5);
            hInGameScriptCS.incrementLevelScore(points);
            hMissionsControllerCS.incrementMissionCount(MissionsControllerCS.MissionTypes.Score, points);
            hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Score, points);

            fPreviousDistance = fCurrentDistance;
            fCurrentDistance = hControllerScriptCS.getCurrentMileage();

            hMissionsControllerCS.incrementMissionCount(MissionsControllerCS.MissionTypes.Distance);
            hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Distance);

            fPreviousTime = fCurrentTime;
        }
        else
        {
            fCurrentDistance = hControllerScriptCS.getCurrentMileage();
        }

        fCurrentTime = Time.Now;

        SetNumber(tmHUDCurrencyText, hPowerupsMainControllerCS.getCurrencyUnits(), ref iShownCurrency);
        SetNumber(tmHUDScoreText, hInGameScriptCS.getLevelScore(), ref iShownScore);
        // The backgrounds catch up in the same step as the numbers, so a number gaining a digit (100, 1000)
        // never spills out of its badge until the next half-second widening.
        while (widenIfDue(tHUDScoreContainerMid, iShownScore, ref iDivisorScore)) { }
        while (widenIfDue(tHUDCurrencyContainerMid, iShownCurrency, ref iDivisorCurrency)) { }
    }

    /// <summary>One digit step of a number's background when the number has reached the next power of ten.</summary>
    private static bool widenIfDue(SceneObject background, int value, ref int divisor)
    {
        if (divisor == 0 || value / divisor < 1) return false;
        background.Transform.LocalScale += new Vector3(0, 0, 0.3f);
        // Past the last power of ten an int holds, no number can gain another digit.
        divisor = divisor <= int.MaxValue / 10 ? divisor * 10 : 0;
        return true;
    }

    /// <summary>Widens each number's background by one digit step when the number has reached the next power of ten.</summary>
    public void resizeDigitContainer()
    {
        int s = hInGameScriptCS.getLevelScore();
        int c = hPowerupsMainControllerCS.getCurrencyUnits();

        widenIfDue(tHUDScoreContainerMid, s, ref iDivisorScore);
        widenIfDue(tHUDCurrencyContainerMid, c, ref iDivisorCurrency);
    }

    private FixedStepRoutine? hDistanceNotice;

    /// <summary>One fixed step of the distance notice; false once it is over.</summary>
    private bool distanceNotificationStep()
    {
        switch (iDistanceNotifState)
        {
            case 0:
                tDistanceNotification.SetActive(true);
                tmDistanceNotif.SetNumber((int)MathF.Round(fCurrentDistance));
                tDistanceNotification.Transform.LocalScale = Vector3.Zero;
                iDistanceNotifState = 1;
                break;
            case 1:
                var t = tDistanceNotification.Transform;
                t.LocalScale = MathUtil.Lerp(t.LocalScale, DistanceNoticeFullScale, 2.5f * Time.DeltaTime);
                if (t.LocalScale.X >= 1.65f) iDistanceNotifState = 2;
                break;
            case 2:
                tDistanceNotification.SetActive(false);
                iDistanceNotifState = 3;
                break;
            case 3:
                StopRoutine(DistanceRoutineName);
                iDistanceNotifState = 0;
                return false;
        }
        return true;
    }

    public IEnumerator displayDistanceNotificaiton()
    {
        do yield return Wait.NextFixedStep;
        while (distanceNotificationStep());
    }

    /// <summary>
    /// The mission notice for one finished mission. Two missions finished in the same step show one after the
    /// other: a notice asked for while another is still on its way waits for it to go back up.
    /// </summary>
    public IEnumerator displayMissionDescriptionDropDown(string description) => missionNotices.Next(description);

    private void showMissionDescription(string description)
    {
        missionDropDownState = 0;
        missionDescription.Text = description;
    }

    /// <summary>One fixed step of the mission notice: down, then back up; false once it is up.</summary>
    private bool missionDropDownStep()
    {
        var t = tMissionDropDown.Transform;
        switch (missionDropDownState)
        {
            case 0:
            {
                var p = t.Position;
                float y = MathUtil.Lerp(p.Y, -1f, 2.5f * Time.DeltaTime);
                t.Position = new Vector3(p.X, y, p.Z);
                if (y <= -0.9f) missionDropDownState = 1;
                return true;
            }
            case 1:
            {
                var p = t.Position;
                float y = MathUtil.Lerp(p.Y, 23f, 4.5f * Time.DeltaTime);
                t.Position = new Vector3(p.X, y, p.Z);
                if (y >= 22f) missionDropDownState = 2;
                return true;
            }
            case 2:
                missionDropDownState = -1;
                return false;
        }
        return true;
    }

    private static void SetScaleZ(SceneObject target, float z)
    {
        var s = target.Transform.LocalScale;
        target.Transform.LocalScale = new Vector3(s.X, s.Y, z);
    }

    private static void SetNumber(TextLabel label, int value, ref int shown)
    {
        if (value == shown) return;
        shown = value;
        label.SetNumber(value);
    }
}
