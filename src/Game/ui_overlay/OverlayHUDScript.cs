using System.Collections;
using System.Numerics;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay's in-run HUD on "HUDGroup": turns distance into score (one point per unit, about ten times a
/// second), shows score and run currency, pops a notice at every 500 units and slides a mission notice down
/// and up again. Runs only while the HUD group is shown.
/// </summary>
public class OverlayHUDScript : Component
{
    private const string DistanceRoutineName = "displayDistanceNotificaiton";
    private static readonly Vector3 DistanceNoticeFullScale = new(1.79f, 1.79f, 1f);
    private const float OutOfSight = 1000f;

    private InGameScriptCS hInGameScriptCS = null!;
    private MissionsControllerCS hMissionsControllerCS = null!;
    private GlobalAchievementControllerCS hGlobalAchievementControllerCS = null!;
    private PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    private ControllerScriptCS hControllerScriptCS = null!;
    private OverlayLabel uilScoreText = null!;
    private OverlayLabel uilCurrencyText = null!;
    private Transform tMissionDropDown = null!;
    private OverlayLabel uilMissionDescription = null!;
    private float fPreviousDistance;
    private float fCurrentDistance;
    private float fCurrentTime;
    private float fPreviousTime;
    private float fDistanceNotification;
    private int iDistanceNotifState;
    private SceneObject goDistanceNotification = null!;
    private Vector3 distanceNotifDefaultPosition;
    private OverlayLabel uilDistanceNotif = null!;
    private int missionDropDownState;

    // One notice per multiple of the step: the rounded distance stays on a multiple for several steps.
    private float fLastNotifiedDistance;
    // Mission notices finished in the same step take turns instead of running over each other.
    private readonly MissionNoticeQueue missionNotices;

    public OverlayHUDScript()
    {
        fDistanceNotification = 500;
        iDistanceNotifState = 0;
        missionDropDownState = -1;
        missionNotices = new MissionNoticeQueue(showMissionDescription, missionDropDownStep);
    }

    // The labels and notices are taken early: the missions may start a drop-down before this start-up runs.
    protected override void OnAwake()
    {
        var player = Scene.Find("Player")!;
        hInGameScriptCS = player.GetComponent<InGameScriptCS>()!;
        hControllerScriptCS = player.GetComponent<ControllerScriptCS>()!;
        hMissionsControllerCS = player.GetComponent<MissionsControllerCS>()!;
        hGlobalAchievementControllerCS = player.GetComponent<GlobalAchievementControllerCS>()!;
        hPowerupsMainControllerCS = player.GetComponent<PowerupsMainControllerCS>()!;

        uilScoreText = OverlayHandles.LabelAt(this, "ScoreGroup/Text_Score")!;
        uilCurrencyText = OverlayHandles.LabelAt(this, "CurrencyGroup/Text_Currency")!;
        goDistanceNotification = Scene.Find(OverlayMenuScript.RootName + "/" + OverlayMenuScript.HUDGroupPath + "/DistanceNotifier")!;
        uilDistanceNotif = OverlayHandles.LabelAt(this, "DistanceNotifier/Text_Distance")!;
        missionNotices.Prepare(this);
        hDistanceNotice = new FixedStepRoutine(distanceNotificationStep);
        hDistanceNotice.Prepare(this);
        tMissionDropDown = Transform.Find("MissionNotifier")!;
        uilMissionDescription = OverlayHandles.LabelAt(this, "MissionNotifier/Text_MissionDescription")!;
    }

    protected override void OnStart()
    {
        distanceNotifDefaultPosition = goDistanceNotification.Transform.Position;
        hideDistanceNotice();
        fPreviousDistance = 0;
        fCurrentDistance = 0;
        fCurrentTime = 0;
        fPreviousTime = 0;
    }

    protected override void OnFixedStep()
    {
        if (hInGameScriptCS.isGamePaused()) return;
        UpdateHUDStats();

        float rounded = MathF.Round(fCurrentDistance);
        if (iDistanceNotifState == 0 && rounded % fDistanceNotification == 0 && fCurrentDistance != 0
            && rounded != fLastNotifiedDistance)
        {
            fLastNotifiedDistance = rounded;
            // displayDistanceNotificaiton as a reusable object under the same name: no garbage per notice.
            if (hDistanceNotice.IsRunning) hDistanceNotice = new FixedStepRoutine(distanceNotificationStep);
            StartRoutine(hDistanceNotice, DistanceRoutineName);
        }
    }

    public void UpdateHUDStats()
    {
        if (fCurrentTime - fPreviousTime >= 0.1f)
        {
            int d = (int)(fCurrentDistance - fPreviousDistance);
            hInGameScriptCS.incrementLevelScore(d);
            hMissionsControllerCS.incrementMissionCount(MissionsControllerCS.MissionTypes.Score, d);
            hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Score, d);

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

        uilScoreText.SetNumber(hInGameScriptCS.getLevelScore());
        uilCurrencyText.SetNumber(hPowerupsMainControllerCS.getCurrencyUnits());
    }

    // Made with the HUD (its record too), so the first notice of a run allocates nothing either.
    private FixedStepRoutine hDistanceNotice = null!;

    /// <summary>One fixed step of the distance notice; false once it is over.</summary>
    private bool distanceNotificationStep()
    {
        var t = goDistanceNotification.Transform;
        switch (iDistanceNotifState)
        {
            case 0:
                t.Position = distanceNotifDefaultPosition;
                uilDistanceNotif.SetNumber((int)MathF.Round(fCurrentDistance));
                t.LocalScale = Vector3.Zero;
                iDistanceNotifState = 1;
                break;
            case 1:
                t.LocalScale = MathUtil.Lerp(t.LocalScale, DistanceNoticeFullScale, 2.5f * Time.DeltaTime);
                if (t.LocalScale.X >= 1.65f) iDistanceNotifState = 2;
                break;
            case 2:
                hideDistanceNotice();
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

    private void hideDistanceNotice()
    {
        var t = goDistanceNotification.Transform;
        t.Position = new Vector3(distanceNotifDefaultPosition.X, OutOfSight, distanceNotifDefaultPosition.Z);
    }

    public IEnumerator displayMissionDescriptionDropDown(string description) => missionNotices.Next(description);

    private void showMissionDescription(string description)
    {
        missionDropDownState = 0;
        uilMissionDescription.Text = description;
    }

    /// <summary>One fixed step of the mission notice: down, then back up; false once it is up.</summary>
    private bool missionDropDownStep()
    {
        var p = tMissionDropDown.LocalPosition;
        switch (missionDropDownState)
        {
            case 0:
            {
                float y = MathUtil.Lerp(p.Y, 0f, 2.5f * Time.DeltaTime);
                tMissionDropDown.LocalPosition = new Vector3(p.X, y, p.Z);
                if (y <= 1f) missionDropDownState = 1;
                return true;
            }
            case 1:
            {
                float y = MathUtil.Lerp(p.Y, 100f, 4.5f * Time.DeltaTime);
                tMissionDropDown.LocalPosition = new Vector3(p.X, y, p.Z);
                if (y >= 99f) missionDropDownState = 2;
                return true;
            }
            case 2:
                missionDropDownState = -1;
                return false;
        }
        return true;
    }

    public void toggleHUDGroupState(bool state) { }

    // Hiding the HUD stops its routines: a notice caught half-way is put away, so the next one can start.
    protected override void OnDisabled()
    {
        if (iDistanceNotifState == 0) return;
        hideDistanceNotice();
        iDistanceNotifState = 0;
    }
}
