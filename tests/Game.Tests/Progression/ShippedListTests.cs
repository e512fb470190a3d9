/*
 * Checks the mission and achievement lists copied to the resources folder beside the test
 * binaries, first by parsing their text directly, then by starting the game on them and reading
 * the menus. Expected counts and wordings mirror the list contents, so editing a list can call for
 * a change here.
 */
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Tests.Progression;

public class ShippedListTests
{
    [Theory]
    [InlineData(MissionsControllerCS.ListName, 12)]
    [InlineData(GlobalAchievementControllerCS.ListName, 10)]
    public void The_shipped_lists_are_whole_and_cover_every_kind_of_action(string name, int atLeast)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", name + ".txt"));
        Assert.False(text.EndsWith('\n'));
        var log = new EngineLog(null, console: false);
        // The mission type names serve for both lists, achievements included. Problems are
        // reported to the log, which is why it must stay empty.
        var entries = ProgressionListParser.Parse(text, name, Enum.GetNames<MissionsControllerCS.MissionTypes>(), log);
        Assert.Empty(log.Lines);
        Assert.True(entries.Length >= atLeast);
        // The property pattern also fails on a null entry, which is what makes the null-forgiving
        // access below sound.
        Assert.All(entries, e => Assert.True(e is { Target: > 0 } && e.Description.Trim().Length > 0));
        Assert.Equal(7, entries.Select(e => e!.Type).Distinct().Count());
    }

    [Fact]
    public void The_game_starts_with_the_first_three_shipped_missions_and_every_achievement_on_its_menu()
    {
        var prefs = new PreferencesStore();
        var settings = new Trailblaze.Game.Scenes.RunnerSceneSettings();
        using var host = new Trailblaze.Engine.Hosting.HeadlessHost(
            scenes => Trailblaze.Game.Scenes.GameScenes.Register(scenes, settings),
            new Trailblaze.Engine.Hosting.HeadlessOptions
            {
                Prefs = prefs,
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            });
        host.Step();
        // Missions 0, 1 and 2 are handed out on the first start, so the next index is 3.
        Assert.Equal(3, prefs.GetInt("NextMissionIndex"));
        string missions = host.Scene.Find(ProgressionHost.MissionsText)!.GetComponent<Trailblaze.Engine.Rendering.TextLabel>()!.Text;
        Assert.StartsWith("1. Play your first run\n (0/1)\n\n2. ", missions);
        string achievements = host.Scene.Find(ProgressionHost.AchievementsText)!.GetComponent<Trailblaze.Engine.Rendering.TextLabel>()!.Text;
        Assert.StartsWith("1. Play 10 runs (0/10) \n", achievements);
        // Only a twelfth numbered entry can produce this text, so it shows the menu is not cut
        // short.
        Assert.Contains("\n12. ", achievements);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("List", StringComparison.Ordinal));
    }
}
