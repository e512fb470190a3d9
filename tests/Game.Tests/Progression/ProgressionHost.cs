/*
 * Boots the runner scene headless with its mission and achievement lists passed in as strings, so
 * a test can drive progression without list files on disk. The constructor registers the scene,
 * builds it and runs one step; after that the component properties look up the player in the
 * current scene at each access instead of keeping a reference. Tests act through Tap and Count,
 * then read the outcome through Text, Slots, Progress and Log. A PreferencesStore handed in
 * carries stored values from one host to another.
 */
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Tests.Progression;

/// <summary>The runner scene with the world-space menus and lists given in code (null: no such resource).</summary>
internal sealed class ProgressionHost : IDisposable
{
    public const string PauseText = "MenuGroup/PauseMenu/Text_MissionDescription";
    public const string MissionsText = "MenuGroup/MissionsMenu/Text_MissionDescription";
    public const string AchievementsText = "MenuGroup/AchievementsMenu/Text_Achievements";
    public const string DropDownText = "HUDMainGroup/HUDGroup/MissionNotifier/Text_MissionDescription";

    public ProgressionHost(string? missions, string? achievements, PreferencesStore? prefs = null)
    {
        Prefs = prefs ?? new PreferencesStore();
        var log = new EngineLog(null, console: false);
        var resources = new TextResources(Array.Empty<string>(), log);
        // No folders are searched, so a list left null here really is missing: nothing on disk can
        // stand in for it.
        if (missions != null) resources.Add(MissionsControllerCS.ListName, missions);
        if (achievements != null) resources.Add(GlobalAchievementControllerCS.ListName, achievements);
        var settings = new RunnerSceneSettings { WithTrackElements = false };
        Host = new HeadlessHost(
            scenes => scenes.Register(RunnerScene.Name, scene =>
            {
                RunnerScene.Build(scene, settings);
                var player = scene.Find("Player")!;
                // Added only when Build has not attached one already, so the player never carries
                // two.
                if (player.GetComponent<PowerupsMainControllerCS>() == null) player.AddComponent<PowerupsMainControllerCS>();
            }),
            new HeadlessOptions { Seed = 1, Prefs = Prefs, Log = log, Resources = resources });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public PreferencesStore Prefs { get; }
    public IReadOnlyList<string> Log => Host.Log.Lines;

    public MissionsControllerCS Missions => Host.Scene.Find("Player")!.GetComponent<MissionsControllerCS>()!;
    public GlobalAchievementControllerCS Achievements => Host.Scene.Find("Player")!.GetComponent<GlobalAchievementControllerCS>()!;
    public InGameScriptCS Run => Host.Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;

    public string Text(string path) => Host.Scene.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Read by field name, so renaming iActiveMissions breaks this at run time and not at compile
    /// time.
    /// </summary>
    public int[] Slots => Field<int[]>(Missions, "iActiveMissions");

    /// <summary>
    /// The enum's number is the index into missionsProgress, so the order of the enum and of that
    /// array must agree.
    /// </summary>
    public int Progress(MissionsControllerCS.MissionTypes type) => Field<int[]>(Missions, "missionsProgress")[(int)type];

    /// <summary>Press on a menu object, release there, and run the pass that makes the pick.</summary>
    public void Tap(string path)
    {
        var camera = Host.Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        // The pointer goes to the object's own position as the HUD camera projects it, so a menu
        // has to be in place before it is tapped.
        var p = camera.WorldToScreenPoint(Host.Scene.Find(path)!.Transform.Position);
        Host.Input.PointerDown(new System.Numerics.Vector2(p.X, p.Y));
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
        Host.Step();
    }

    public void Count(MissionsControllerCS.MissionTypes type, int times = 1)
    {
        for (int i = 0; i < times; i++) Missions.incrementMissionCount(type);
    }

    public void Count(GlobalAchievementControllerCS.GlobalAchievementTypes type, int times = 1)
    {
        for (int i = 0; i < times; i++) Achievements.incrementAchievementCount(type);
    }

    public static T Field<T>(object target, string name) => TestFields.Get<T>(target, name);

    /// <summary>A list in the three-line format, without a final line feed.</summary>
    public static string List(params (string Description, string Target, string Type)[] entries) =>
        string.Join("\n", entries.Select(e => $"{e.Description}\n{e.Target}\n{e.Type}"));

    public void Dispose() => Host.Dispose();
}
