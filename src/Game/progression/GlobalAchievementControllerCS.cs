using Trailblaze.Engine.Maths;
using System.Globalization;
using System.Text;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Progression;

/// <summary>
/// Achievements counted over all runs, read from the achievements list. Each unfinished achievement's progress
/// is stored after every count; a completed one keeps the value it had when it was completed.
/// </summary>
public class GlobalAchievementControllerCS : Component
{
    public enum GlobalAchievementTypes { Score = 0, Distance = 1, Powerups = 2, Jump = 3, Duck = 4, Currency = 5, StartGame = 6 }

    public record struct GlobalAchievementDetail(string achievementDescription, int achievementCount,
        GlobalAchievementTypes achievementType, bool achievementComplete)
    {
        /// <summary>The HUD's notice when it is reached, made with the list so reaching one builds no text.</summary>
        public string noticeText { get; } = ReachedText + "\n" + achievementDescription;
    }

    public const string ListName = "GlobalAchievementsList";
    private const string AchievementKey = "GlobalAchievement_";
    private static readonly string[] TypeNames = Enum.GetNames<GlobalAchievementTypes>();

    private MenuScriptCS? hMenuScriptCS;
    private OverlayMenuScript? hOverlayMenuScript;
    private InGameScriptCS? hInGameScriptCS;
    // The HUD that shows an achievement reached during a run (taken when first needed).
    private HUDControllerCS? hHUDControllerCS;
    private OverlayHUDScript? hOverlayHUDScript;
    private int iTotalAchievementsCount;
    private GlobalAchievementDetail[] achievements = Array.Empty<GlobalAchievementDetail>();
    private int[] achievementsProgress = new int[TypeNames.Length];

    // Stored progress is keyed by the entry's position in the list file, so a damaged entry that is left out
    // does not move the progress of the ones after it. The keys are built once, not on every count.
    private string[] sAchievementKeys = Array.Empty<string>();

    protected override void OnStart()
    {
        achievementsProgress = new int[TypeNames.Length];

        hInGameScriptCS = GetComponent<InGameScriptCS>();
        if (hInGameScriptCS == null || hInGameScriptCS.isCustomMenuEnabled())
            hMenuScriptCS = Scene.Find("MenuGroup")?.GetComponent<MenuScriptCS>();
        else
            hOverlayMenuScript = Scene.Find("UI Root (2D)")?.GetComponent<OverlayMenuScript>();

        var parsed = ProgressionListParser.Parse(Resources.Load(ListName), ListName, TypeNames, Log);
        int valid = ProgressionListParser.CountValid(parsed);
        if (valid == 0)
        {
            Log.Info("No achievements found in file");
            Enabled = false;
            Prefs.Save();
            return;
        }

        iTotalAchievementsCount = valid;
        achievements = new GlobalAchievementDetail[valid];
        sAchievementKeys = new string[valid];
        int j = 0;
        for (int position = 0; position < parsed.Length; position++)
        {
            var e = parsed[position];
            if (e == null) continue;
            var type = (GlobalAchievementTypes)e.Type;
            string key = AchievementKey + position.ToString(CultureInfo.InvariantCulture);
            var a = new GlobalAchievementDetail(e.Description, e.Target, type, false);
            // A type carries on from the furthest stored progress of its unfinished achievements, so neither a
            // completed one listed later nor a newly added one (no key yet) can set a player's progress back.
            if (!Prefs.HasKey(key))
            {
                Prefs.SetInt(key, 0);
            }
            else
            {
                int stored = Prefs.GetInt(key);
                if (e.Target <= stored) a.achievementComplete = true;
                else if (stored > achievementsProgress[e.Type]) achievementsProgress[e.Type] = stored;
            }
            achievements[j] = a;
            sAchievementKeys[j] = key;
            j++;
        }

        forgetRemovedAchievements(parsed.Length);
        updateMenuDescription();
        Prefs.Save();
    }

    /// <summary>Drops the stored progress of positions the list no longer has, so removed entries leave no keys behind.</summary>
    private void forgetRemovedAchievements(int listLength)
    {
        List<string>? stale = null;
        foreach (var key in Prefs.Values.Keys)
        {
            if (!key.StartsWith(AchievementKey, StringComparison.Ordinal)) continue;
            if (int.TryParse(key.AsSpan(AchievementKey.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int position) && position < listLength) continue;
            (stale ??= new List<string>()).Add(key);
        }
        if (stale == null) return;
        foreach (var key in stale) Prefs.DeleteKey(key);
        Log.Info($"Forgot the stored progress of {stale.Count} achievements no longer in {ListName}.");
    }

    public void incrementAchievementCount(GlobalAchievementTypes type) => incrementAchievementCount(type, 1);

    public void incrementAchievementCount(GlobalAchievementTypes type, int iVal)
    {
        int t = (int)type;
        if (t < 0 || t >= achievementsProgress.Length) return;
        achievementsProgress[t] = MathUtil.AddSaturated(achievementsProgress[t], iVal);
        checkCompletion(type);
    }

    public void checkCompletion(GlobalAchievementTypes achievementType)
    {
        int t = (int)achievementType;
        if (t < 0 || t >= achievementsProgress.Length) return;
        int progress = achievementsProgress[t];
        for (int i = 0; i < iTotalAchievementsCount; i++)
        {
            ref var a = ref achievements[i];
            if (a.achievementType != achievementType || a.achievementComplete) continue;
            if (progress >= a.achievementCount)
            {
                a.achievementComplete = true;
                announce(a.noticeText);
            }
            Prefs.SetInt(sAchievementKeys[i], progress);
        }
    }

    public const string ReachedText = "ACHIEVEMENT!";

    /// <summary>An achievement reached during a run drops down on the HUD, taking its turn with the mission notices.</summary>
    private void announce(string text)
    {
        if (hInGameScriptCS == null || hInGameScriptCS.isGamePaused()) return;
        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            var hud = hHUDControllerCS ??= Scene.Find("HUDMainGroup")?.GetComponent<HUDControllerCS>();
            if (hud != null) StartRoutine(hud.displayMissionDescriptionDropDown(text));
        }
        else
        {
            var hud = hOverlayHUDScript ??= hOverlayMenuScript?.getOverlayHUDScriptReference();
            if (hud != null) StartRoutine(hud.displayMissionDescriptionDropDown(text));
        }
    }

    public void updateMenuDescription()
    {
        var sb = new StringBuilder(64 * (iTotalAchievementsCount + 1));
        for (int i = 0; i < iTotalAchievementsCount; i++)
        {
            var a = achievements[i];
            sb.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(". ").Append(a.achievementDescription);
            if (a.achievementComplete)
                sb.Append(" (V) \n");
            else
                sb.Append(" (").Append(achievementsProgress[(int)a.achievementType].ToString(CultureInfo.InvariantCulture))
                    .Append('/').Append(a.achievementCount.ToString(CultureInfo.InvariantCulture)).Append(") \n");
        }
        if (hInGameScriptCS == null || hInGameScriptCS.isCustomMenuEnabled())
            hMenuScriptCS?.updateAchievementsMenuDescription(sb.ToString());
        else
            hOverlayMenuScript?.updateAchievementsMenuDescription(sb.ToString());
    }
}
