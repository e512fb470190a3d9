using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Run;

/// <summary>
/// The run's tally and the daily run on "Player". When the scene being built is the daily run, the patch
/// sequencer and the element placer get one generator seeded by the date, so the day's track is the same for
/// everyone who plays it that day, whatever they do on it.
/// </summary>
public static class RecordsContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.Find("Player") ?? scene.CreateObject("Player");
        var tally = player.GetComponent<RunTallyCS>() ?? player.AddComponent<RunTallyCS>();
        tally.records = settings.Records;
        tally.session = settings.Session;

        var daily = player.GetComponent<DailyRunCS>() ?? player.AddComponent<DailyRunCS>();
        daily.session = settings.Session;

        var day = settings.Session.TakeDailyRequest(scene.World.Clock());
        if (day == null) return;
        tally.dailyDay = day;
        daily.dailyDay = day;
        var layout = new SharedRandom(DailyRunCS.seedFor(day.Value));
        var patches = player.GetComponent<PatchesRandomizerCS>();
        if (patches != null) patches.layoutRandom = layout;
        var placer = player.GetComponent<ElementsGeneratorCS>();
        if (placer != null) placer.layoutRandom = layout;
    }
}
