/*
 * Checks clip playback and the animator state machine by building small scenes in a headless host,
 * stepping them and reading back weights, times, states and limb transforms. Expected values rest
 * on a frame lasting 1/60 s, so durations in seconds turn into frame counts. The private builders
 * supply clips, scenes and a controller; a clip that holds a limb at one x lets the blend of two
 * clips be read directly from the arm's position. Tests act on the player or animator between
 * steps, and the effect on the pose is checked after the next step. Each test builds its own host
 * and disposes of it.
 */
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class AnimationTests
{
    /// <summary>A clip that holds the child "Arm" at x = <paramref name="x"/>.</summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip(name, length, wrap);
        // Both end keys hold the same value, so the arm's x doesn't depend on the clip's time.
        // With two such clips playing, x shows their weights alone.
        clip.Track("Arm", AnimatedProperty.Position).Key(0, x, 0, 0).Key(length, x, 0, 0);
        return clip;
    }

    /// <summary>A clip that moves "Arm" from x = 0 to x = 1 over one second.</summary>
    private static AnimationClip Ramp()
    {
        var clip = new AnimationClip("Ramp", 1f);
        clip.Track("Arm", AnimatedProperty.Position).Key(0, 0, 0, 0).Key(1, 1, 0, 0);
        return clip;
    }

    /// <summary>
    /// Puts one "Arm" under a "Model" carrying the player, which matches the track name "Arm" used
    /// by the clips. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static (HeadlessHost Host, ClipPlayer Player, Transform Arm) PlayerScene(params AnimationClip[] clips)
    {
        var host = Hosts.Create(s =>
        {
            var model = s.CreateObject("Model");
            s.CreateObject("Arm", model);
            var player = model.AddComponent<ClipPlayer>();
            foreach (var c in clips) player.AddClip(c);
        });
        return (host, host.Scene.FindComponent<ClipPlayer>()!, host.Scene.Find("Model/Arm")!.Transform);
    }

    [Fact]
    public void CrossFadeBlendsTheWeightsOverItsLength()
    {
        var (host, player, arm) = PlayerScene(Hold("A", 0), Hold("B", 10));
        using var _ = host;
        player.Play("A");
        host.RunFrames(10);
        Assert.Equal(0f, arm.LocalPosition.X);

        player.CrossFade("B", 0.5f);
        // 15 frames are 0.25 s, half of the 0.5 s fade: both weights are 0.5 and x = 0.5 * 0 + 0.5
        // * 10 = 5.
        host.RunFrames(15);
        Assert.Equal(0.5f, player["B"]!.Weight, 3);
        Assert.Equal(0.5f, player["A"]!.Weight, 3);
        Assert.Equal(5f, arm.LocalPosition.X, 2);
        Assert.True(player.IsPlaying("A") && player.IsPlaying("B"));

        host.RunFrames(15);
        Assert.Equal(1f, player["B"]!.Weight, 3);
        // The faded-out clip must stop, not merely drop to weight zero.
        Assert.False(player.IsPlaying("A"));
        Assert.Equal(10f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void AQueuedClipStartsWhenTheOnceClipEnds()
    {
        var (host, player, arm) = PlayerScene(Hold("Jump", 5, 0.5f, WrapMode.Once), Hold("Run", 1));
        using var _ = host;
        player.Play("Jump");
        player.PlayQueued("Run");
        // 25 frames are about 0.417 s, still inside the 0.5 s clip, so the queued clip has to
        // wait.
        host.RunFrames(25);
        Assert.True(player.IsPlaying("Jump"));
        Assert.False(player.IsPlaying("Run"));
        Assert.Equal(5f, arm.LocalPosition.X);

        int frames = 25;
        while (player.IsPlaying("Jump")) { host.Step(); frames++; }
        // 0.5 s is 30 frames; one more is allowed because summed float frame times may fall just
        // short of the clip's length.
        Assert.InRange(frames, 30, 31);
        // No step lies between the end of "Jump" and these checks, so "Run" must start and pose
        // the arm in the very frame that ends "Jump".
        Assert.True(player.IsPlaying("Run"));
        Assert.Equal(1f, arm.LocalPosition.X);

        // Queuing when nothing plays starts at once.
        player.Stop();
        Assert.False(player.IsPlayingAny);
        player.CrossFadeQueued("Jump", 0.1f);
        // Checked without a step in between: with nothing to wait for, the start happens within
        // the call.
        Assert.True(player.IsPlaying("Jump"));
    }

    [Fact]
    public void RewindStopSpeedAndASwitchedOffPlayer()
    {
        var (host, player, _) = PlayerScene(Hold("A", 0), Hold("B", 1));
        using var h = host;
        player.Play("A");
        player["A"]!.Speed = 2f;
        host.RunFrames(15);
        // 15 frames at double speed: 15 / 60 * 2 = 0.5 s of clip time.
        Assert.Equal(0.5f, player["A"]!.Time, 3);

        player.Rewind("A");
        Assert.Equal(0f, player["A"]!.Time);
        host.RunFrames(6);
        // Rewinding keeps the speed of 2, so 6 frames give 6 / 60 * 2 = 0.2 s.
        Assert.Equal(0.2f, player["A"]!.Time, 3);

        player.Enabled = false;
        host.RunFrames(30);
        // A disabled player's clip time stands still for the 30 frames instead of catching up
        // later.
        Assert.Equal(0.2f, player["A"]!.Time, 3);
        player.Enabled = true;

        player.Play("B");
        // Play without a fade ends the other clip at once, before any step.
        Assert.False(player.IsPlaying("A"));
        player.Stop("B");
        Assert.False(player.IsPlayingAny);
    }

    /// <summary>
    /// After 1.25 s of a one-second clip, Loop has wrapped to 0.25 s, Once has stopped but left the
    /// arm at its last key, and Clamp holds the last key while still counting as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, true, 0.25f)]
    [InlineData(WrapMode.Once, false, 1f)]
    [InlineData(WrapMode.Clamp, true, 1f)]
    public void WrapModesAtTheEndOfTheClip(WrapMode wrap, bool stillPlaying, float armX)
    {
        var (host, player, arm) = PlayerScene(Ramp());
        using var _ = host;
        // Set on the player's state for the clip, so it governs this playback whatever mode the
        // clip was built with.
        player["Ramp"]!.WrapMode = wrap;
        player.Play("Ramp");
        host.RunFrames(75); // 1.25 s
        Assert.Equal(stillPlaying, player.IsPlaying("Ramp"));
        if (wrap == WrapMode.Loop) Assert.Equal(0.25f, player["Ramp"]!.Time, 3);
        if (wrap == WrapMode.Clamp) Assert.Equal(1f, player["Ramp"]!.Time, 3);
        // Between keys the pose eases (smooth step): 0.25 s into the ramp gives 0.15625.
        float expected = wrap == WrapMode.Loop ? 0.15625f : armX;
        Assert.Equal(expected, arm.LocalPosition.X, 3);
    }

    /// <summary>A model with an arm (and a hand on it) and a leg, and clips that set all of it, the arm's turn only, or play once.</summary>
    private static HeadlessHost LimbScene()
    {
        var walk = new AnimationClip("Walk", 1f);
        walk.Track("Arm", AnimatedProperty.Position).Key(0, 1, 0, 0).Key(0.5f, 2, 1, 0).Key(1, 1, 0, 0);
        walk.Track("Arm", AnimatedProperty.Rotation).Key(0, 0, 0, 10).Key(0.5f, 0, 30, 40).Key(1, 0, 0, 10);
        walk.Track("Leg", AnimatedProperty.Scale).Key(0, 1, 1, 1).Key(0.5f, 1, 2, 1).Key(1, 1, 1, 1);
        var wave = new AnimationClip("Wave", 0.7f);
        wave.Track("Arm", AnimatedProperty.Rotation).Key(0, 0, 0, -50).Key(0.35f, 20, 0, 60).Key(0.7f, 0, 0, -50);
        var hop = new AnimationClip("Hop", 0.4f, WrapMode.Once);
        hop.Track("Arm", AnimatedProperty.Position).Key(0, 0, 3, 0).Key(0.4f, 0, 5, 0);
        hop.Track("Arm", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.4f, 0, 0, 90);
        hop.Track("Leg", AnimatedProperty.Scale).Key(0, 1, 3, 1).Key(0.4f, 1, 1, 1);
        return Hosts.Create(s =>
        {
            var model = s.CreateObject("Model");
            var arm = s.CreateObject("Arm", model);
            // The hand sits one unit off the arm's pivot, so its world position changes with the
            // arm's rotation as well as its position.
            s.CreateObject("Hand", arm).Transform.LocalPosition = new Vector3(0, -1, 0);
            s.CreateObject("Leg", model);
            var player = model.AddComponent<ClipPlayer>();
            player.AddClip(walk);
            player.AddClip(wave);
            player.AddClip(hop);
        });
    }

    /// <summary>
    /// Reads a world position, a local rotation and a local scale, so that each kind of animated
    /// property has a part in the comparison.
    /// </summary>
    private static (Vector3 Hand, Quaternion Arm, Vector3 Leg) Pose(HeadlessHost host) =>
        (host.Scene.Find("Model/Arm/Hand")!.Transform.LocalToWorld.Translation, host.Scene.Find("Model/Arm")!.Transform.LocalRotation,
         host.Scene.Find("Model/Leg")!.Transform.LocalScale);

    [Fact]
    public void AModelLookedAtOnlyNowAndThenHasThePoseOfOneLookedAtEveryFrame()
    {
        // Cross-fades to and from a clip that turns the arm only (it blends over what the last pose left),
        // then a clip that plays once and one queued after it.
        var script = new (int Frame, Action<ClipPlayer> Do)[]
        {
            (0, p => p.Play("Walk")), (20, p => p.CrossFade("Wave", 0.5f)), (70, p => p.CrossFade("Walk", 0.3f)),
            (75, p => p.CrossFade("Wave", 0.2f)), (110, p => p.Play("Hop")), (111, p => p.CrossFadeQueued("Walk", 0.2f)),
        };
        using var watched = LimbScene();
        using var glanced = LimbScene();
        // The frames fall inside fades as well as between them: 33 is within the fade begun at 20
        // (30 frames long), and 72 within the one begun at 70 and interrupted at 75.
        var checks = new List<int> { 10, 33, 72, 95, 105, 118, 130, 160 };
        for (int frame = 0; frame <= 160; frame++)
        {
            // Both scenes get the same command before the same step, which leaves the number of
            // pose reads as their only difference.
            foreach (var (at, act) in script)
                if (at == frame) { act(watched.Scene.FindComponent<ClipPlayer>()!); act(glanced.Scene.FindComponent<ClipPlayer>()!); }
            watched.Step();
            glanced.Step();
            // Read on each frame, while the other scene is read only at the checked ones. The
            // comparison has no tolerance, so skipped reads may not cause even rounding
            // differences.
            var seen = Pose(watched);
            if (checks.Contains(frame)) Assert.Equal(seen, Pose(glanced));
        }
    }

    [Fact]
    public void ALimbWrittenAfterAFrameKeepsItsValueUntilTheNextPose()
    {
        var (host, player, arm) = PlayerScene(Ramp());
        using var _ = host;
        player.Play("Ramp");
        host.RunFrames(30);
        // Written by a game component between two frames: the pose of the last frame does not overwrite it.
        arm.LocalPosition = new Vector3(0, 7, 0);
        Assert.Equal(new Vector3(0, 7, 0), arm.LocalPosition);
        host.Step();
        Assert.Equal(0.5f + 1f / 60f, player["Ramp"]!.Time, 4);
        // Ramp's keys have y = 0, so the written 7 is gone once the next step poses the arm.
        Assert.Equal(0f, arm.LocalPosition.Y);
    }

    private static AnimatorController RunnerController()
    {
        var run = Hold("run", 0);
        var slide = Hold("slide", 10, 0.5f, WrapMode.Once);
        var controller = new AnimatorController { DefaultState = "Run" };
        controller.States.Add(new AnimatorState("Run", run));
        controller.States.Add(new AnimatorState("Slide", slide));
        controller.Parameters.Add("DuckAnim");
        controller.Transitions.Add(new AnimatorTransition { From = "Run", To = "Slide", Conditions = new[] { ("DuckAnim", true) }, Duration = 0.1f });
        // The exit time is a fraction of the clip, unlike the duration, which is in seconds: 0.8 *
        // 0.5 s = 0.4 s into the slide.
        controller.Transitions.Add(new AnimatorTransition { From = "Slide", To = "Run", ExitTime = 0.8f, Duration = 0.2f });
        return controller;
    }

    [Fact]
    public void AnimatorFollowsBooleansAndExitTimesAndNamesItsTransitions()
    {
        var controller = RunnerController();
        using var host = Hosts.Create(s =>
        {
            var model = s.CreateObject("Prisoner");
            s.CreateObject("Arm", model);
            model.AddComponent<Animator>().Controller = controller;
        });
        var animator = host.Scene.FindComponent<Animator>()!;
        // Only an Animator was added to the model, yet a ClipPlayer is found: the animator plays
        // its clips through one.
        var player = host.Scene.FindComponent<ClipPlayer>()!;
        host.RunFrames(10);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.False(animator.IsInTransition(0));
        Assert.Null(animator.CurrentTransitionName(0));

        animator.SetBool("DuckAnim", true);
        host.Step();
        Assert.True(animator.IsTransition(0, "Base.Run -> Base.Slide"));
        Assert.Equal(Animator.StringToHash("Base.Run -> Base.Slide"), animator.CurrentTransitionNameHash(0));
        // Starts at 1 to count the step that began the transition.
        int blend = 1;
        while (animator.IsInTransition(0)) { host.Step(); blend++; }
        Assert.InRange(blend, 6, 7); // 0.1 s
        Assert.Equal("Slide", animator.CurrentStateName);

        // The way back needs no condition: it starts at 80 % of the slide clip.
        int waited = blend;
        while (!animator.IsTransition(0, "Base.Slide -> Base.Run")) { host.Step(); waited++; Assert.True(waited < 60); }
        Assert.InRange(waited, 23, 26); // 0.4 s after the slide clip began
        int back = 0;
        bool blended = false;
        while (animator.IsTransition(0, "Base.Slide -> Base.Run"))
        {
            Assert.Equal("Base.Slide -> Base.Run", animator.CurrentTransitionName(0));
            // Cleared before the state returns to "Run"; left true, it would meet the condition
            // for "Slide" again and the last checks for "Run" would fail.
            animator.SetBool("DuckAnim", false); // what the game does once it sees the transition
            // One frame with a weight well between 0 and 1 is enough to tell a blend from a hard
            // switch.
            blended |= player["run"]!.Weight is > 0.2f and < 0.8f;
            host.Step();
            back++;
        }
        Assert.InRange(back, 11, 13); // 0.2 s
        Assert.True(blended, "the clips are blended during the transition");
        Assert.Equal("Run", animator.CurrentStateName);
        host.RunFrames(30);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(0f, host.Scene.Find("Prisoner/Arm")!.Transform.LocalPosition.X, 3);
    }
}
