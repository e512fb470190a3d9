using System.Numerics;
using System.Reflection;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Tests.Hazards;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Tests.Run;

/// <summary>
/// Long stretches of real play on the headless host, driven by the autopilot. They run on their own, after the
/// tests that run side by side: what a thread allocates is only told exactly while no other test loads the runtime.
/// </summary>
[CollectionDefinition(nameof(SteadyPlayTests), DisableParallelization = true)]
public sealed class SteadyPlayCollection;

[Collection(nameof(SteadyPlayTests))]
public class SteadyPlayTests
{
    private static HazardRig StartedRun(int seed, bool sleepUntilPlaced = true)
    {
        var r = new HazardRig(patch: null, elements: true, seed: seed, sleepUntilPlaced: sleepUntilPlaced,
            wrapInput: (world, device) => new AutoPilot(world, device));
        Assert.True(r.Host.RunUntil(() => !r.Run.isGamePaused(), 60 * 5), "it pressed play");
        return r;
    }

    /// <summary>A run that cannot end: hits are switched off and the energy kept full.</summary>
    private static void KeepAlive(HazardRig r)
    {
        r.Front.deactivateCollider();
        r.Sides.deactivateCollider();
        if (r.Run.CurrentEnergy < 100) r.Run.CurrentEnergy = 100;
    }

    /// <summary>The HUD's mission and achievement notices (each an event with a text of its own).</summary>
    private static MissionNoticeQueue Notices(HazardRig r) =>
        (MissionNoticeQueue)typeof(HUDControllerCS).GetField("missionNotices", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(r.Scene.Find("HUDMainGroup")!.GetComponent<HUDControllerCS>())!;

    [Fact]
    public void Steady_play_through_a_patch_change_and_mission_notices_allocates_nothing()
    {
        using var r = StartedRun(seed: 3);
        var path = r.PlayerObject.GetComponent<CheckPointsMainCS>()!;
        var elements = r.PlayerObject.GetComponent<ElementsGeneratorCS>()!;
        var missions = r.PlayerObject.GetComponent<MissionsControllerCS>()!;
        var notices = Notices(r);
        // Warm-up: the first patch changes, every pool member placed once, lists at their working sizes, and
        // two notices at once (each with a routine of its own).
        int patch = path.getPatchNumber();
        missions.markMissionComplete(0);
        missions.markMissionComplete(1);
        for (int i = 0; i < 60 * 90 || path.getPatchNumber() < patch + 3; i++) { KeepAlive(r); r.Host.Step(); }
        int asked = notices.Asked;
        Assert.True(asked >= 2, "the warm-up notices ran");

        // On through the next patch change and well into the filling of the patch after it, frame by frame;
        // on the way two missions are finished in one step, so their notices take turns.
        patch = path.getPatchNumber();
        int placedBefore = elements.elements[0].iTemplateHandleIndex + elements.elements[^1].iTemplateHandleIndex;
        var garbage = new long[8];
        int framesWithGarbage = 0, frames = 0, switchFrame = -1;
        while (switchFrame < 0 || frames < switchFrame + 60 * 5)
        {
            KeepAlive(r);
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (frames == 60)
            {
                missions.markMissionComplete(0);
                missions.markMissionComplete(2);
            }
            r.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && framesWithGarbage < garbage.Length) garbage[framesWithGarbage++] = bytes;
            if (switchFrame < 0 && path.getPatchNumber() != patch) switchFrame = frames;
            frames++;
            Assert.False(r.Run.isGamePaused(), "the run paused");
            Assert.True(frames < 60 * 120, "a patch change came");
        }

        Assert.False(r.Pits.isFallingInPit());
        int placedAfter = elements.elements[0].iTemplateHandleIndex + elements.elements[^1].iTemplateHandleIndex;
        Assert.NotEqual(placedBefore, placedAfter);
        Assert.True(notices.Asked >= asked + 2, "the notices ran");
        Assert.True(framesWithGarbage == 0, "bytes in frames of play: " + string.Join(", ", garbage.Take(framesWithGarbage)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Parked_and_passed_copies_sleeping_leaves_the_run_unchanged(int seed)
    {
        // One after the other: a world keeps some of the track's state per thread.
        var stepping = Play(seed, sleepUntilPlaced: false);
        var sleeping = Play(seed, sleepUntilPlaced: true);

        Assert.Equal(stepping.Runner, sleeping.Runner);
        Assert.Equal(stepping.Score, sleeping.Score);
        Assert.Equal(stepping.Currency, sleeping.Currency);
        Assert.Equal(stepping.Dead, sleeping.Dead);
        // Every pool member in the same state, shown or hidden, caught or waiting. Those that can be seen or caught
        // stand where they would, their gems turned the same way; a caught gem, hidden, rests wherever it was hidden
        // (awake it would trail the runner unseen) until it is placed again.
        Assert.Equal(stepping.Members.Count, sleeping.Members.Count);
        int caughtAndHidden = 0;
        for (int i = 0; i < stepping.Members.Count; i++)
        {
            var a = stepping.Members[i];
            var b = sleeping.Members[i];
            Assert.Equal(a.Active, b.Active);
            Assert.Equal(a.Shown, b.Shown);
            Assert.Equal(a.Caught, b.Caught);
            if (a.Caught && a.IsGem && !a.Shown) caughtAndHidden++;
            else Assert.Equal(a.Position, b.Position);
            if (a.Shown) Assert.True(MathF.Abs(Quaternion.Dot(a.Gem, b.Gem)) > 0.9999f, $"gem {i} turned differently: {a.Gem} vs {b.Gem} at {a.Position}");
        }
        Assert.True(caughtAndHidden > 0, "gems were caught");
    }

    private sealed record Member(Vector3 Position, bool Active, bool Shown, bool Caught, bool IsGem, Quaternion Gem);

    private sealed record Outcome(Vector3 Runner, int Score, int Currency, bool Dead, List<Member> Members);

    private static Outcome Play(int seed, bool sleepUntilPlaced)
    {
        using var r = StartedRun(seed, sleepUntilPlaced);
        r.Host.RunFrames(60 * 75);
        var pool = r.Scene.Find("PFHandlesGroup")!.Transform;
        var members = new List<Member>();
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var m = pool.GetChild(i);
            var gem = m.Find("A_Crystal");
            // (A copy still parked off the track, behind the start, is out of sight.)
            bool parked = m.Position == new Vector3(-1000f, 0f, 0f);
            bool shown = gem != null && !parked && m.Owner.ActiveInHierarchy && gem.Owner.GetComponent<Engine.Rendering.MeshRenderer>()!.Enabled;
            bool caught = m.Owner.GetComponent<PowerupScriptCS>() is { PUState: 1 };
            members.Add(new Member(m.Position, m.Owner.ActiveInHierarchy, shown, caught, gem != null, gem?.Rotation ?? Quaternion.Identity));
        }
        return new Outcome(r.Player.Position, r.Run.getLevelScore(), r.Powerups.getCurrencyUnits(), r.Run.isEnergyZero(), members);
    }
}
