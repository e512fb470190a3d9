/*
 * Builds the complete runner scene without a display and checks that the track is wired into it.
 * The first test looks at the state after one step: two patches in place, with fog and camera
 * colour taken from the start patch. The second launches the run and waits until the runner has
 * crossed into the second patch. Both use seed 1 and fresh preferences, so stored settings do not
 * affect them.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>The track inside the full runner scene.</summary>
public class RunnerSceneTrackTests
{
    private static HeadlessHost Runner() => new(scenes => GameScenes.Register(scenes, new RunnerSceneSettings()),
        new HeadlessOptions { Seed = 1, Prefs = new PreferencesStore(), ResourceFolders = new[] { TrackScene.GameResources } });

    [Fact]
    public void The_scene_starts_on_the_first_of_two_patches_under_a_sky()
    {
        using var host = Runner();
        // One step is needed before looking, as the fog is switched on by a running component and
        // not by the scene set-up.
        host.Step();
        var player = host.Scene.Find("Player")!;
        var path = player.GetComponent<CheckPointsMainCS>()!;
        var patches = player.GetComponent<PatchesRandomizerCS>()!;

        Assert.True(patches.patchesTemplates.Length >= 6);
        Assert.Equal(new Vector3(0, 0, 0), patches.getCurrentPatch()!.Transform.Position);
        Assert.Equal(new Vector3(3000, 0, 0), patches.getNextPatch()!.Transform.Position);
        Assert.Equal(0f, patches.getCoveredDistance());
        Assert.Equal(1, path.getPatchNumber());

        var lighting = host.Scene.Lighting;
        Assert.True(lighting.FogEnabled); // switched on by the run controller
        // The haze is the start patch's place's at once, and the camera clears to the same colour.
        var place = patches.getCurrentPatch()!.GetComponent<PatchAtmosphere>()!;
        // Exact equality matters: a slow blend towards the place's colour would leave the first
        // frames wrong, and a different clear colour would show as an edge behind the haze.
        Assert.Equal(place.Horizon, lighting.FogColor);
        Assert.Equal(place.Horizon, host.Scene.Find("Main Camera")!.GetComponent<Camera>()!.BackgroundColor);
        Assert.NotNull(host.Scene.Find("SkyDome/Dome"));
        // A shipped file with a problem would be noted in the log under these words.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Patch file", StringComparison.Ordinal));
    }

    [Fact]
    public void The_runner_starts_50_along_the_path_and_runs_on_through_new_patches()
    {
        // A bare track (no obstacles to end the run early); failures elsewhere in the scene are logged, as in the game.
        using var host = new HeadlessHost(scenes => GameScenes.Register(scenes, new RunnerSceneSettings { WithTrackElements = false }),
            new HeadlessOptions { Seed = 1, Prefs = new PreferencesStore(), ResourceFolders = new[] { TrackScene.GameResources }, ContainHandlerExceptions = true });
        host.Step();
        var player = host.Scene.Find("Player")!;
        var path = player.GetComponent<CheckPointsMainCS>()!;
        var patches = player.GetComponent<PatchesRandomizerCS>()!;

        // Positions on the path are asked for as a fraction of its length, so 50 units are divided
        // by the length. The patch starts out along X, which is why X is then 50 and Z is 0.
        Vector3 onPath = path.getCurrentWSPointBasedOnPercent(50f / CheckPointsMainCS.fPathLength);
        Assert.Equal(50f, onPath.X, 1);
        Assert.Equal(0f, onPath.Z, 1);
        Assert.Equal(onPath.X, player.Transform.Position.X, 1);
        // Casts from 20 above to 100 below the start point, so the runner does not begin over a
        // hole.
        Assert.True(host.Scene.Physics.Linecast(onPath + new Vector3(0, 20, 0), onPath - new Vector3(0, 100, 0), 1 << PatchBuilder.GroundLayer));

        player.GetComponent<Trailblaze.Game.Run.InGameScriptCS>()!.launchGame();
        // The covered distance stays 0 throughout the first patch, so a value above 0 means that a
        // join was crossed. The frame limit keeps a stuck runner from hanging the test.
        Assert.True(host.RunUntil(() => patches.getCoveredDistance() > 0f, 60 * 60));
        // Entering the patch at 3000 makes it the current one, and the next is placed one length
        // further on.
        Assert.Equal(new Vector3(6000, 0, 0), patches.getNextPatch()!.Transform.Position);
        Assert.True(player.Transform.Position.X > 3000f);
    }
}
