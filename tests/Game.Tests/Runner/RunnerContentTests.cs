/*
 * Checks what the runner is built from: model parts, clips, animator transitions, probe colliders
 * and their layers. Some tests inspect the built scene or controller directly, while others launch
 * the run and watch a joint or count trigger contacts. ModelPath and ClipsOf hide the difference
 * between the two models, so one theory can cover both. The obstacle test ties the pieces
 * together: it attaches a HitCounter to each probe, places a box on the track, performs one action
 * and looks at whether anything was touched.
 */
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Tests.Runner;

/// <summary>Counts the contacts its probe reports.</summary>
internal sealed class HitCounter : Component
{
    /// <summary>
    /// Counts entries, not frames of overlap, and is never reset, so it covers the whole life of
    /// the scene.
    /// </summary>
    public int Hits;

    protected override void OnTriggerEnter(Collider other) => Hits++;
}

public class RunnerContentTests
{
    /// <summary>
    /// Exactly one of the two paths exists in a rig; asking for the other finds nothing.
    /// </summary>
    private static string ModelPath(bool stateMachine) =>
        "Player/PlayerRotation/PlayerMesh/" + (stateMachine ? PrisonerModel.Name : BoyModel.Name);

    /// <summary>
    /// Expects the model's root object, since the animator or clip player is looked up on that
    /// object itself and not among its children.
    /// </summary>
    private static IEnumerable<AnimationClip> ClipsOf(SceneObject model, bool stateMachine) =>
        stateMachine
            ? model.GetComponent<Animator>()!.Controller!.States.Select(s => s.Clip)
            : model.GetComponent<ClipPlayer>()!.States.Select(s => s.Clip);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Either_model_is_a_figure_of_about_eleven_units_whose_every_clip_track_reaches_a_joint(bool stateMachine)
    {
        using var r = new RunnerRig(stateMachine);
        var model = r.Scene.Find(ModelPath(stateMachine))!;
        Assert.NotNull(model);
        // The rig must build the chosen model alone, and the runner must agree on which animation
        // system it drives.
        Assert.Null(r.Scene.Find(ModelPath(!stateMachine)));
        Assert.Equal(stateMachine, r.Runner.isStateAnimEnabled());

        // Track paths are resolved relative to the model's root, so renaming or moving a joint
        // without its clips fails here, and the message names the clip and the path.
        foreach (var clip in ClipsOf(model, stateMachine))
            foreach (var track in clip.Tracks)
                Assert.True(model.Transform.Find(track.Path) != null, $"{clip.Name}: {track.Path}");

        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        Assert.InRange(renderers.Count, 10, 20);
        // Takes the lowest and highest edge over all mesh parts in world space, so the height
        // includes the pose and scale the model has before the run starts.
        float bottom = renderers.Min(m => m.WorldBounds.Min.Y), top = renderers.Max(m => m.WorldBounds.Max.Y);
        Assert.InRange(top - bottom, 10f, 12f);
        Assert.InRange(bottom, -0.3f, 0.3f); // feet on the ground under a runner standing at ground + 0.6

        var shadow = r.Scene.Find("Player/BlobShadowPlane")!.GetComponent<MeshRenderer>()!;
        Assert.True(shadow.Material!.Transparent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_button_freezes_the_runners_pose_and_resuming_lets_it_run_on(bool stateMachine)
    {
        using var r = new RunnerRig(stateMachine);
        var leg = r.Scene.Find(ModelPath(stateMachine))!.Transform.Find((stateMachine ? PrisonerModel.BodyName : BoyModel.BodyName) + "/LegL")!;
        r.Launch();
        r.StepFixed(25);
        // Goes through the real pause button by its pixel position. Tap runs one frame itself and
        // the next step gives the pause a second one before it is checked.
        r.Tap(RunnerRig.PausePixel);
        r.Host.Step();
        Assert.True(r.Run.isGamePaused());
        var frozen = leg.LocalRotation;
        // RunFrames counts frames and so returns whatever the pause does to fixed steps, whereas
        // StepFixed would wait until they had run.
        r.Host.RunFrames(30);
        Assert.Equal(frozen, leg.LocalRotation);

        r.Run.processClicksPauseMenu(Trailblaze.Game.UiWorld.MenuScriptCS.PauseMenuEvents.Resume);
        r.Host.RunFrames(10);
        Assert.False(r.Run.isGamePaused());
        Assert.NotEqual(frozen, leg.LocalRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_swings_the_legs_back_and_forth(bool stateMachine)
    {
        using var r = new RunnerRig(stateMachine);
        var leg = r.Scene.Find(ModelPath(stateMachine))!.Transform.Find((stateMachine ? PrisonerModel.BodyName : BoyModel.BodyName) + "/LegL")!;
        r.Launch();
        r.StepFixed(25);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            r.Host.Step();
            // Turns the thigh's rest direction, straight down, by the joint's rotation. For a
            // swing in the x-y plane, x is the sine of the angle: 0.4 is about 24 degrees forward
            // and -0.3 about 17 degrees back.
            float swing = Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).X; // forward reach of the thigh
            min = MathF.Min(min, swing);
            max = MathF.Max(max, swing);
        }
        // Both limits must be passed within the 60 frames, so a leg that is stuck, or swings to
        // one side only, fails.
        Assert.True(max > 0.4f && min < -0.3f, $"thigh swing {min}…{max}");
    }

    [Fact]
    public void The_boy_has_the_six_clips_and_a_textured_body_for_costumes()
    {
        using var r = new RunnerRig();
        var clips = r.Clips!;
        foreach (var name in new[] { "run", "jump", "slide", "left", "right", "death" })
            Assert.NotNull(clips[name]);
        Assert.Equal(WrapMode.Loop, clips["run"]!.WrapMode);
        Assert.Equal(WrapMode.Once, clips["slide"]!.WrapMode); // a duck ends when the slide stops
        Assert.NotEqual(WrapMode.Loop, clips["death"]!.WrapMode);

        var body = r.Scene.Find("Player/PlayerRotation/PlayerMesh/boy/boywith")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(body.Material!.GetTexture("_MainTex"));
    }

    [Fact]
    public void The_prisoner_animator_has_the_six_parameters_and_a_duck_that_ends_by_exit_time()
    {
        var controller = PrisonerModel.Controller();
        // The comparison covers order as well as names, so adding, renaming or reordering a
        // parameter breaks it.
        Assert.Equal(new[] { "RunAnim", "JumpAnim", "DuckAnim", "StrafeLeftAnim", "StrafeRightAnim", "DeathAnim" }, controller.Parameters);
        foreach (var state in new[] { "Run", "Jump", "Slide", "StrafeLeft", "StrafeRight", "Death", "Idle" })
            Assert.NotNull(controller.State(state));
        // Single demands exactly one such transition. With an exit time and no conditions, the
        // slide's own progress ends the duck, without any parameter having to change.
        var duckEnd = Assert.Single(controller.Transitions, t => t.From == "Slide" && t.To == "Run");
        Assert.NotNull(duckEnd.ExitTime);
        Assert.Empty(duckEnd.Conditions);
    }

    [Fact]
    public void Probes_are_kinematic_triggers_that_ignore_the_ground_and_each_other()
    {
        using var r = new RunnerRig();
        foreach (var (name, size) in new[] { ("PlayerFrontCollider", RunnerContent.FrontProbeSize), ("PlayerSidesCollider", RunnerContent.SidesProbeSize) })
        {
            var probe = r.Scene.Find(name)!;
            // The probes are scene roots, so they do not inherit the player's position or scale.
            Assert.Null(probe.Transform.Parent);
            var box = probe.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(size, box.Size);
            Assert.True(probe.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(RunnerContent.ProbeLayer, probe.Layer);
        }
        // Layer 9 is the layer the rig gives its ground. Without these two exclusions, contacts
        // with the ground or between the probes could count as hits in the obstacle test.
        Assert.True(r.Scene.Physics.GetIgnoreLayerCollision(RunnerContent.ProbeLayer, 9));
        Assert.True(r.Scene.Physics.GetIgnoreLayerCollision(RunnerContent.ProbeLayer, RunnerContent.ProbeLayer));
    }

    private const float ObstacleX = 400f;

    /// <summary>
    /// The object stays where it is created and the box is offset through its centre, so min and
    /// max act as world corners. From (400, 0, -6) to (410, 7, 6) gives centre (405, 3.5, 0) and
    /// size (10, 7, 12).
    /// </summary>
    private static void Obstacle(Scene scene, Vector3 min, Vector3 max)
    {
        var o = scene.CreateObject("Obstacle");
        var box = o.AddComponent<BoxCollider>();
        box.Center = (min + max) / 2f;
        box.Size = max - min;
    }

    // Obstacles 10 deep: a low one from the ground to 7, a high one from 9.5 up to 30, a single-lane one in lane +1.
    [Theory]
    [InlineData("low", "run", true)]
    [InlineData("low", "jump", false)]
    [InlineData("low", "duck", true)]
    [InlineData("high", "run", true)]
    [InlineData("high", "duck", false)]
    [InlineData("lane", "run", false)]
    [InlineData("lane", "right", true)]
    public void Probe_sizes_make_jumps_clear_low_obstacles_ducks_pass_under_high_ones_and_lanes_apart(string obstacle, string action, bool hit)
    {
        using var r = new RunnerRig(extra: scene =>
        {
            scene.Find("PlayerFrontCollider")!.AddComponent<HitCounter>();
            scene.Find("PlayerSidesCollider")!.AddComponent<HitCounter>();
            // Lanes lie 16 apart in z with +1 on the negative side, so -6 to 6 blocks the centre
            // lane only, and -21 to -9 blocks lane +1 at z = -16.
            if (obstacle == "low") Obstacle(scene, new(ObstacleX, 0, -6), new(ObstacleX + 10, 7, 6));
            else if (obstacle == "high") Obstacle(scene, new(ObstacleX, 9.5f, -6), new(ObstacleX + 10, 30, 6));
            else Obstacle(scene, new(ObstacleX, 0, -21), new(ObstacleX + 10, 10, -9));
        });
        r.Launch();
        // Pressed right after the launch, so the lane change is over long before the obstacle;
        // jump and duck have to wait until he is near it.
        if (action == "right") r.Key(Key.D);
        // At roughly 2 units per step, a jump of about 37 steps or a slide of about 0.7 s covers
        // some 70 units. Started 20 units ahead, either one spans the 10-unit obstacle.
        Assert.True(r.RunUntil(() => r.Player.Position.X >= ObstacleX - 20f));
        if (action == "jump") r.Key(Key.W);
        if (action == "duck") r.Key(Key.S);
        Assert.True(r.RunUntil(() => r.Player.Position.X >= ObstacleX + 40f));

        // A touch by either probe counts as a hit; the number of contacts does not matter.
        int hits = r.FrontProbe.Owner.GetComponent<HitCounter>()!.Hits + r.SidesProbe.Owner.GetComponent<HitCounter>()!.Hits;
        Assert.Equal(hit, hits > 0);
    }
}
