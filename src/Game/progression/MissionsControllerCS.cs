using Trailblaze.Engine.Maths;
using System.Globalization;
using System.Text;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Progression;

/// <summary>
/// The three active missions of a run, read from the missions list. Progress is counted per type over the run;
/// each slot's mission counts from the moment it was handed out, so a new mission starts at zero while the
/// others keep theirs. Which missions are active and where the list continues are kept in the preferences store.
/// </summary>
public class MissionsControllerCS : Component
{
    public enum MissionTypes { Score = 0, Distance = 1, Powerups = 2, Jump = 3, Duck = 4, Currency = 5, StartGame = 6 }

    public sealed record MissionDetail(string missionDescription, int missionCount, MissionTypes missionType)
    {
        /// <summary>The HUD's notice when the mission is done, made with the list so finishing one builds no text.</summary>
        public string noticeText { get; } = DoneText + "\n" + missionDescription;
    }

    public const string DoneText = "DONE!";

    public const string ListName = "MissionsList";
    private const string NextMissionKey = "NextMissionIndex";
    private const string ActiveMissionKey = "ActiveMission_";
    private static readonly string[] TypeNames = Enum.GetNames<MissionTypes>();

    private MenuScriptCS? hMenuScriptCS;
    private OverlayMenuScript? hOverlayMenuScript;
    private InGameScriptCS? hInGameScriptCS;
    private HUDControllerCS? hHUDControllerCS;
    private OverlayHUDScript? hOverlayHUDScript;
    // A damaged list entry leaves its slot empty (null), so list positions stay as stored.
    private MissionDetail?[] missions = Array.Empty<MissionDetail?>();
    private int iActiveMissionCount;
    private int[] iActiveMissions = new int[3];
    private int iNextMission;
    private int iTotalMissionCount;
    private int[] missionsProgress = new int[TypeNames.Length];
    // The type's count when each slot's mission was handed out; the mission's own progress is the count since.
    private readonly int[] iMissionStartProgress = new int[3];

    private readonly string[] sActiveMissionKeys = { ActiveMissionKey + 0, ActiveMissionKey + 1, ActiveMissionKey + 2 };
    private readonly StringBuilder sbText = new(512);
    // The menus show the text only while the run is paused, so counts during play just mark it stale.
    private bool bMenuTextStale;
    private readonly int[] iShownProgress = new int[3];

    public MissionsControllerCS()
    {
        iActiveMissionCount = 3;
    }

    protected override void OnStart()
    {
        iActiveMissionCount = 3;
        missionsProgress = new int[TypeNames.Length];
        Array.Clear(iMissionStartProgress);

        if (Prefs.HasKey(NextMissionKey))
        {
            iNextMission = Prefs.GetInt(NextMissionKey);
        }
        else
        {
            iNextMission = 0;
            Prefs.SetInt(NextMissionKey, 0);
        }

        hInGameScriptCS = GetComponent<InGameScriptCS>();
        if (isCustomMenu())
        {
            hMenuScriptCS = Scene.Find("MenuGroup")?.GetComponent<MenuScriptCS>();
            hHUDControllerCS = Scene.Find("HUDMainGroup")?.GetComponent<HUDControllerCS>();
        }
        else
        {
            hOverlayMenuScript = Scene.Find("UI Root (2D)")?.GetComponent<OverlayMenuScript>();
            hOverlayHUDScript = hOverlayMenuScript?.getOverlayHUDScriptReference();
        }

        var parsed = ProgressionListParser.Parse(Resources.Load(ListName), ListName, TypeNames, Log);
        missions = new MissionDetail?[parsed.Length];
        for (int i = 0; i < parsed.Length; i++)
        {
            var e = parsed[i];
            if (e != null) missions[i] = new MissionDetail(e.Description, e.Target, (MissionTypes)e.Type);
        }
        iTotalMissionCount = missions.Length;

        if (ProgressionListParser.CountValid(parsed) == 0)
        {
            Log.Info("No missions found in file");
            missions = Array.Empty<MissionDetail?>();
            iTotalMissionCount = 0;
            Enabled = false;
            Prefs.Save();
            return;
        }

        for (int i = 0; i < iActiveMissionCount; i++)
        {
            string key = sActiveMissionKeys[i];
            if (Prefs.HasKey(key))
            {
                int stored = Prefs.GetInt(key);
                if (IsMission(stored))
                {
                    iActiveMissions[i] = stored;
                    continue;
                }
                iActiveMissions[i] = getNextMission();
                Log.Warning($"Mission slot {i} held {stored}, which is no mission of {ListName}; it gets mission {iActiveMissions[i]} instead.");
            }
            else
            {
                iActiveMissions[i] = getNextMission();
            }
            Prefs.SetInt(key, iActiveMissions[i]);
        }

        updateMenuDescriptions();
        Prefs.Save();
    }

    protected override void OnFrameStep()
    {
        // Not once the run is over: neither the pause screen nor the missions screen can come up before the
        // next scene load words them afresh, and the game-over frames make no strings.
        if (bMenuTextStale && hInGameScriptCS != null && hInGameScriptCS.isGamePaused() && !hInGameScriptCS.isGameOver())
            updateMenuDescriptions();
    }

    private bool isCustomMenu() => hInGameScriptCS == null || hInGameScriptCS.isCustomMenuEnabled();

    /// <summary>Progress of the mission in a slot: its type's count since the mission was handed out.</summary>
    private int slotProgress(int slot) =>
        missionsProgress[(int)missions[iActiveMissions[slot]]!.missionType] - iMissionStartProgress[slot];

    private bool IsMission(int index) => index >= 0 && index < iTotalMissionCount && missions[index] != null;

    public void incrementMissionCount(MissionTypes type) => incrementMissionCount(type, 1);

    public void incrementMissionCount(MissionTypes type, int iVal)
    {
        int t = (int)type;
        if (t < 0 || t >= missionsProgress.Length) return;
        missionsProgress[t] = MathUtil.AddSaturated(missionsProgress[t], iVal);
        checkCompletion();
    }

    public void checkCompletion()
    {
        if (iTotalMissionCount == 0) return;
        for (int i = 0; i < iActiveMissionCount; i++)
        {
            var m = missions[iActiveMissions[i]]!;
            if (slotProgress(i) >= m.missionCount)
                markMissionComplete(i);
        }
        // Rebuilding the text on every count would build strings each step; while the run goes on the menus
        // are out of sight, so the text is brought up to date when the run is paused.
        for (int i = 0; i < iActiveMissionCount; i++)
        {
            if (iShownProgress[i] == slotProgress(i)) continue;
            bMenuTextStale = true;
            break;
        }
        if (bMenuTextStale && (hInGameScriptCS == null || hInGameScriptCS.isGamePaused()))
            updateMenuDescriptions();
    }

    public void markMissionComplete(int missionIndex)
    {
        if (iTotalMissionCount == 0 || missionIndex < 0 || missionIndex >= iActiveMissionCount) return;
        string text = missions[iActiveMissions[missionIndex]]!.noticeText;

        if (isCustomMenu())
        {
            if (hHUDControllerCS != null) StartRoutine(hHUDControllerCS.displayMissionDescriptionDropDown(text));
        }
        else if (hOverlayHUDScript != null)
        {
            StartRoutine(hOverlayHUDScript.displayMissionDescriptionDropDown(text));
        }

        iActiveMissions[missionIndex] = getNextMission();
        // The new mission starts from zero; the other missions of its type keep their progress.
        iMissionStartProgress[missionIndex] = missionsProgress[(int)missions[iActiveMissions[missionIndex]]!.missionType];
        Prefs.SetInt(sActiveMissionKeys[missionIndex], iActiveMissions[missionIndex]);
        // In a run the menus are out of sight: their text is rebuilt at the next pause, not in the step.
        if (hInGameScriptCS == null || hInGameScriptCS.isGamePaused()) updateMenuDescriptions();
        else bMenuTextStale = true;
    }

    /// <summary>Hands out the next mission of the list, starting again at its beginning after the last one.</summary>
    public int getNextMission()
    {
        if (iTotalMissionCount == 0) return 0;
        int r = iNextMission;
        if (r < 0 || r >= iTotalMissionCount) r = 0;
        // Damaged entries are passed over; at least one mission exists, or the list would not have loaded.
        for (int k = 0; k < iTotalMissionCount && missions[r] == null; k++)
            r = r + 1 == iTotalMissionCount ? 0 : r + 1;
        iNextMission = r + 1 == iTotalMissionCount ? 0 : r + 1;
        Prefs.SetInt(NextMissionKey, iNextMission);
        Prefs.Save();
        return r;
    }

    public void updateMenuDescriptions()
    {
        bMenuTextStale = false;
        if (iTotalMissionCount == 0) return;
        var sb = sbText.Clear();
        for (int i = 0; i < iActiveMissionCount; i++)
        {
            var m = missions[iActiveMissions[i]]!;
            int progress = slotProgress(i);
            iShownProgress[i] = progress;
            sb.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(". ").Append(m.missionDescription)
                .Append("\n (").Append(progress.ToString(CultureInfo.InvariantCulture)).Append('/')
                .Append(m.missionCount.ToString(CultureInfo.InvariantCulture)).Append(")\n\n");
        }
        string text = sb.ToString();
        if (isCustomMenu())
        {
            hMenuScriptCS?.updatePauseMenuMissions(text);
            hMenuScriptCS?.updateMissionsMenuMissions(text);
        }
        else
        {
            hOverlayMenuScript?.updatePauseMenuMissions(text);
            hOverlayMenuScript?.updateMissionsMenuMissions(text);
        }
    }
}
