using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Records;

/// <summary>The daily run: a track fixed by the date, started from the main menu, with its own best of the day.</summary>
public class DailyRunTests
{
    private static readonly DateOnly Christmas = new(2026, 12, 25);

    private static HeadlessHost Host(RunnerSceneSettings settings, int seed, DateTime clock) =>
        new(scenes => GameScenes.Register(scenes, settings), new HeadlessOptions
        {
            Seed = seed,
            Prefs = new PreferencesStore(),
            ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            Clock = () => clock,
        });

    /// <summary>The patches and where every pooled element stands once the start patch and the one ahead are filled.</summary>
    private static (string[] Patches, Vector3[] Elements) Layout(DateOnly? daily, int seed, DateTime clock, float seconds = 3f)
    {
        var settings = new RunnerSceneSettings { Session = new RunSession { DateOverride = daily ?? Christmas, DailyAtStart = daily != null } };
        using var host = Host(settings, seed, clock);
        host.RunSeconds(seconds);
        var patches = host.Scene.Find("Player")!.GetComponent<PatchesRandomizerCS>()!;
        string[] names = { patches.getCurrentPatch()!.Name, patches.getNextPatch()!.Name };
        var group = host.Scene.Find("PFHandlesGroup")!.Transform;
        var at = new Vector3[group.ChildCount];
        for (int i = 0; i < at.Length; i++) at[i] = group.GetChild(i).Position;
        return (names, at);
    }

    [Fact]
    public void The_daily_layout_is_the_same_for_every_launch_on_a_date_and_changes_the_next_day()
    {
        // Different seeds and different times of day: only the date counts.
        var first = Layout(Christmas, seed: 1, new DateTime(2026, 12, 25, 8, 13, 5));
        var second = Layout(Christmas, seed: 77, new DateTime(2026, 12, 25, 21, 40, 59));
        var nextDay = Layout(Christmas.AddDays(1), seed: 1, new DateTime(2026, 12, 25, 8, 13, 5));

        Assert.Equal(first.Patches, second.Patches);
        Assert.Equal(first.Elements, second.Elements);
        Assert.NotEqual(first.Elements, nextDay.Elements);

        // The ordinary run keeps its varied layouts (seeded by the time of day).
        var ordinary = Layout(null, seed: 1, new DateTime(2026, 12, 25, 8, 13, 5));
        var later = Layout(null, seed: 1, new DateTime(2026, 12, 25, 9, 14, 6));
        Assert.NotEqual(ordinary.Elements, later.Elements);
    }

    [Fact]
    public void The_main_menu_starts_the_daily_run_which_keeps_its_own_best_of_the_day()
    {
        var settings = new RunnerSceneSettings { Session = new RunSession { DateOverride = Christmas } };
        using var host = Host(settings, 1, new DateTime(2026, 12, 25, 10, 0, 0));
        host.Step();
        var menus = host.Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
        Assert.Equal("Not played today", Label(host, "MenuGroup/MainMenu/Buttons/Button_Daily/Text_DailyBest"));

        menus.handlerMainMenu(host.Scene.Find("MenuGroup/MainMenu/Buttons/Button_Daily")!);
        host.RunFrames(3);
        var run = host.Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
        var tally = host.Scene.Find("Player")!.GetComponent<RunTallyCS>()!;
        Assert.False(run.isGamePaused(), "the daily run starts at once");
        Assert.True(tally.isDailyRun());

        // Without input the runner soon runs into something.
        Assert.True(host.RunUntil(() => host.Scene.Find("MenuGroup/GameOver")!.Transform.Position.Y == 0f, 60 * 60));
        int score = run.getLevelScore();
        Assert.Equal(score, settings.Records.DailyBest(Christmas));
        Assert.True(host.Scene.Find("MenuGroup/GameOver/Text_Daily")!.ActiveInHierarchy);

        // Play again is another go at the day's run.
        menus = host.Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
        menus.handlerGameOverMenu(host.Scene.Find("MenuGroup/GameOver/Buttons/Button_Play")!);
        host.RunFrames(3);
        Assert.True(host.Scene.Find("Player")!.GetComponent<RunTallyCS>()!.isDailyRun());
        Assert.False(host.Scene.Find("Player")!.GetComponent<InGameScriptCS>()!.isGamePaused());
        Assert.True(host.RunUntil(() => host.Scene.Find("MenuGroup/GameOver")!.Transform.Position.Y == 0f, 60 * 60));
        Assert.Null(host.Scene.Find(PlayAgainCS.ObjectName));

        // Back on the main menu the next run is an ordinary one, and the menu shows the day's best.
        score = Math.Max(score, host.Scene.Find("Player")!.GetComponent<InGameScriptCS>()!.getLevelScore());
        menus = host.Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
        menus.handlerGameOverMenu(host.Scene.Find("MenuGroup/GameOver/Buttons/Button_Back")!);
        host.RunFrames(2);
        Assert.False(host.Scene.Find("Player")!.GetComponent<RunTallyCS>()!.isDailyRun());
        Assert.Equal("Today's best: " + score, Label(host, "MenuGroup/MainMenu/Buttons/Button_Daily/Text_DailyBest"));
    }

    private static string Label(HeadlessHost host, string path) =>
        host.Scene.Find(path)!.GetComponent<Trailblaze.Engine.Rendering.TextLabel>()!.Text;
}
