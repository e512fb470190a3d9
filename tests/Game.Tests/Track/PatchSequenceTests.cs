/*
 * Runs the patch sequence in small test scenes and checks where patches are placed, when they are
 * hidden and how hidden copies return. Patches lie 3000 apart along X, and one is removed once the
 * runner is more than 100 into its successor. Some tests let a walker drive the runner through the
 * patches; others set his position by hand to hit an exact threshold. The random draws are
 * repeated beside the scene with the same seed, so the order of patch kinds can be predicted.
 */
using System.Numerics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;

namespace Trailblaze.Game.Tests.Track;

/// <summary>
/// The tests rely on TrackScene for the set-up: it takes a function that returns the templates, and
/// flags that add a walker or the run controller.
/// </summary>
public class PatchSequenceTests
{
    [Fact]
    public void A_long_run_places_each_patch_3000_on_and_takes_away_the_one_behind()
    {
        using var t = new TrackScene(scene => new[]
        {
            TrackScene.StraightTemplate(scene, "A"), TrackScene.StraightTemplate(scene, "B"), TrackScene.StraightTemplate(scene, "C"),
        }, withWalker: true);
        var walker = t.Walker;
        // 3000 is not a multiple of 37, so the runner steps over the joins instead of landing on
        // each of them.
        walker.fSpeedPerStep = 37f;
        walker.bWalking = true;
        // The kinds a run of this seed draws: one independent draw per patch, start patch first.
        var draws = new Trailblaze.Engine.Maths.SharedRandom(1);
        var names = new[] { "A(Clone)", "B(Clone)", "C(Clone)" };

        // Sorted by X, so that the later pass meets the patches in the order they were placed and
        // can match them with the draws one by one.
        var kinds = new SortedDictionary<float, string>();
        var copies = new HashSet<SceneObject>();
        int maxAlive = 0, goneBehind = 0;
        SceneObject? behind = null;
        // Checks run after each step, because a patch that overlapped, moved or vanished for a
        // moment would not show in the final state.
        while (t.Patches.getCoveredDistance() < 30000f)
        {
            t.Host.Step();
            float x = t.Player.Transform.Position.X;
            var live = t.LivePatches();
            maxAlive = Math.Max(maxAlive, live.Count);
            foreach (var p in live)
            {
                float px = p.Transform.Position.X;
                Assert.Equal(0f, px % 3000f);
                Assert.Equal(Vector3.Zero, p.Transform.Position with { X = 0f });
                // A patch stays only until the runner is 100 into the patch after it.
                Assert.True(x <= px + 3000f + 100f, $"patch at {px} still there with the runner at {x}");
                // A patch must keep its kind for as long as it stands at a place; the first
                // sighting records it.
                if (kinds.TryGetValue(px, out var kind)) Assert.Equal(kind, p.Name);
                else kinds[px] = p.Name;
            }
            // The patch taken away is out of the world: not active, so neither drawn nor touched.
            if (behind != null && !live.Contains(behind)) { Assert.False(behind.ActiveInHierarchy); goneBehind++; }
            behind = live[0];
            // The runner is always on a live patch.
            Assert.Contains(live, p => x >= p.Transform.Position.X && x < p.Transform.Position.X + 3000f);
            foreach (var root in t.Host.Scene.Roots)
                if (root.Name.EndsWith("(Clone)", StringComparison.Ordinal)) copies.Add(root);
        }

        // Three are alive just after a join: the one being left, the current one and the next.
        // Past the 100 mark it is two again.
        Assert.Equal(3, maxAlive);
        Assert.True(kinds.Count >= 11);
        int k = 0;
        foreach (var (px, name) in kinds)
        {
            // Keys must run 0, 3000, 6000 and so on without a gap. Each pass takes one draw, so a
            // skipped or extra patch would also shift all later names.
            Assert.Equal(3000f * k++, px);
            Assert.Equal(names[draws.Range(0, names.Length)], name);
        }
        // The loop ends as the runner enters the patch at 30000, when those at 27000, 30000 and
        // 33000 are still alive. With 12 placed, 9 have gone.
        Assert.Equal(kinds.Count - 3, goneBehind);
        // Copies are made once and placed again: a dozen patches from nine copies (three of each template).
        Assert.Equal(9, copies.Count);
        Assert.Equal(30000f, t.Patches.getCoveredDistance());
        // Numbering starts at 1, so 30000 covered is ten whole patches and the runner is on the
        // eleventh.
        Assert.Equal(11, t.Path.getPatchNumber());
    }

    [Fact]
    public void A_hidden_copy_placed_again_is_found_drawn_and_stood_on_at_its_new_place_only()
    {
        // With one template, the copies at 0, 3000 and 6000 are made first. The start copy is
        // hidden past 3100, so it is free when a patch is needed at 9000.
        using var t = new TrackScene(scene => new[] { GroundedTemplate(scene, "Only") }, withWalker: true);
        t.Walker.fSpeedPerStep = 41f;
        t.Walker.bWalking = true;
        var physics = t.Host.Scene.Physics;
        var start = t.Patches.getCurrentPatch()!;
        Assert.True(t.Host.RunUntil(() => !start.ActiveInHierarchy, 60 * 10));
        // Behind the runner nothing is left to stand on.
        Assert.False(physics.Linecast(new Vector3(1500f, 50f, 0f), new Vector3(1500f, -50f, 0f), 1 << 9));
        Assert.True(t.Host.RunUntil(() => start.ActiveInHierarchy, 60 * 10), "the hidden copy was placed again");

        Assert.Equal(9000f, start.Transform.Position.X);
        Assert.Same(start, t.Patches.getNextPatch());
        Assert.True(physics.Linecast(new Vector3(9500f, 50f, 0f), new Vector3(9500f, -50f, 0f), out var hit, 1 << 9));
        // The collider sits on the "Ground" child, so the patch is the owner of its parent.
        Assert.Same(start, hit.Collider.SceneObject.Transform.Parent!.Owner);
        Assert.True(start.Transform.Find("Ground")!.Owner.GetComponent<Engine.Rendering.MeshRenderer>()!.IsActiveAndEnabled);
        Assert.True(TrackScene.DrawerOf(start).IsActiveAndEnabled);
        // Asked again after the copy is active, because a collider that came back at its old place
        // would be hit here.
        Assert.False(physics.Linecast(new Vector3(1500f, 50f, 0f), new Vector3(1500f, -50f, 0f), 1 << 9));
    }

    /// <summary>A straight template with a ground slab on the walkable layer and a drawn face.</summary>
    private static SceneObject GroundedTemplate(Scene scene, string name)
    {
        var root = TrackScene.StraightTemplate(scene, name);
        var ground = scene.CreateTemplateChild("Ground", root);
        ground.Layer = 9;
        var box = ground.AddComponent<Engine.Physics.BoxCollider>();
        // Centre -1 with height 2 puts the top face at Y 0, and 1500 with length 3000 covers the
        // patch from its start to the next join.
        box.Center = new Vector3(1500f, -1f, 0f);
        box.Size = new Vector3(3000f, 2f, 40f);
        ground.AddComponent<Engine.Rendering.MeshRenderer>();
        return root;
    }

    [Fact]
    public void The_patch_behind_is_taken_away_only_once_the_runner_is_past_100_into_the_next()
    {
        using var t = new TrackScene(scene => new[] { TrackScene.StraightTemplate(scene, "Only") });
        var start = t.Patches.getCurrentPatch()!;

        // Exactly 100 into the next patch is still not past it. Three frames are run so that a
        // removal delayed by a frame or two would show as well.
        t.Player.Transform.Position = new Vector3(3100f, 0f, 0f);
        t.Host.RunFrames(3);
        Assert.True(start.ActiveInHierarchy);

        t.Player.Transform.Position = new Vector3(3100.5f, 0f, 0f);
        t.Host.Step();
        Assert.False(start.ActiveInHierarchy);
        // The runner was moved by hand with no walker in the scene, so no patch at 6000 has been
        // added and the one at 3000 stands alone.
        Assert.Equal(new[] { 3000f }, t.LivePatches().ConvertAll(p => p.Transform.Position.X));
    }

    [Fact]
    public void Nothing_is_taken_away_while_the_run_is_paused()
    {
        using var t = new TrackScene(scene => new[] { TrackScene.StraightTemplate(scene, "Only") }, withRunController: true);
        var run = t.Player.GetComponent<InGameScriptCS>()!;
        var start = t.Patches.getCurrentPatch()!;
        Assert.True(run.isGamePaused());

        // 500 into the next patch is well beyond the removal point, so the pause is what keeps the
        // start patch. One step after it is lifted, the patch goes.
        t.Player.Transform.Position = new Vector3(3500f, 0f, 0f);
        t.Host.RunFrames(5);
        Assert.True(start.ActiveInHierarchy);

        run.bGamePaused = false;
        t.Host.Step();
        Assert.False(start.ActiveInHierarchy);
    }
}
