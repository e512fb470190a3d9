/*
 * Follows the chaser through its states and checks how the lion looks on screen. A launch or a
 * stumble starts the approach (2), which leads to the close chase (3), the drop-back (1) and plain
 * following (0); death runs from 4 to 7, where it bites. ChaserTests steps a RunRig by fixed steps
 * and reads iEnemyState after each stage, so the order of calls within a test matters.
 * LionLookTests uses the HazardRig scene instead and measures mesh vertices, in the lion's own
 * frame and in screen pixels.
 */
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;
using Trailblaze.Game.Tests.Run;
using static Trailblaze.Game.Tests.Run.RunRig;

namespace Trailblaze.Game.Tests.Chase;

public class ChaserTests
{
    /// <summary>
    /// fEnemyPosition is a gap along X, not a position: the chaser settles at the runner's X minus
    /// this value, so a negative one puts it ahead of the runner.
    /// </summary>
    private static float Distance(EnemyControllerCS e) => Field<float>(e, "fEnemyPosition");

    private static ClipPlayer Lion(RunRig rig) => rig.Scene.Find("Enemy/LION")!.GetComponent<ClipPlayer>()!;

    [Fact]
    public void LaunchApproachesForSixSecondsThenChasesThenDropsBackForSeven()
    {
        using var rig = new RunRig();
        rig.Mover.Velocity = new Vector3(100f, 0f, 0f);
        rig.Launch();
        var enemy = rig.Enemy;
        Assert.Equal(2, enemy.iEnemyState);
        Assert.True(enemy.isEnemyActive());
        Assert.True(Lion(rig).IsPlaying("run"));

        // The first step takes the distance parameter to the close distance at once, with the siren on.
        rig.StepFixed();
        Assert.Equal(-5f, Distance(enemy), 3);
        Assert.True(rig.Sound.isPlaying(SoundManagerCS.EnemySounds.Siren));

        // The added 0.02 s is the fixed step already run since the launch, so the sum covers the
        // whole approach; the drop-back below is measured in the same way.
        float approach = rig.FixedUntil(() => enemy.iEnemyState != 2) + 0.02f;
        Assert.Equal(6f, approach, 1);
        Assert.Equal(3, enemy.iEnemyState);

        // The chase is timed from the launch like a stumble: 6 s of approach are past its 5 s, so it ends at once.
        rig.StepFixed();
        Assert.Equal(1, enemy.iEnemyState);
        Assert.False(enemy.isEnemyActive());

        float dropBack = rig.FixedUntil(() => enemy.iEnemyState != 1) + 0.02f;
        Assert.Equal(7f, dropBack, 1);
        Assert.Equal(0, enemy.iEnemyState);
        Assert.False(rig.Sound.isPlaying(SoundManagerCS.EnemySounds.Siren));
        // The drop-back eases only a small part of the way towards 40.
        Assert.InRange(Distance(enemy), 2f, 15f);

        // Following: x settles at the runner's x minus the distance parameter, z on the runner's.
        rig.Mover.Velocity = Vector3.Zero;
        rig.Player.Position += new Vector3(0f, 0f, -20f);
        rig.StepFixed(60);
        Assert.Equal(rig.Player.Position.X - Distance(enemy), rig.EnemyT.Position.X, 0);
        Assert.Equal(rig.Player.Position.Z, rig.EnemyT.Position.Z, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(56f)]   // (56 + 6) modulo 60 = 2: timed from game time 0, the close chase would run on for 3 s
    [InlineData(110f)]
    public void TheCloseChaseAfterLaunchLastsTheSameWhateverTheGameTimeAtLaunch(float menuSeconds)
    {
        using var rig = new RunRig();
        rig.Step();
        rig.Host.RunSeconds(menuSeconds);
        // Launched by hand rather than with rig.Launch, after the menu has run for menuSeconds, so
        // that only the game time at launch differs between the rows.
        rig.Run.launchGame();
        rig.Enemy.launchEnemy();
        var enemy = rig.Enemy;
        rig.FixedUntil(() => enemy.iEnemyState == 3);
        int closeSteps = 0;
        // The cap ends the loop if the chaser never leaves state 3; the count check then fails
        // instead of the test hanging.
        while (enemy.iEnemyState == 3 && closeSteps < 1000)
        {
            rig.StepFixed();
            closeSteps++;
        }
        Assert.Equal(1, closeSteps);
        Assert.Equal(1, enemy.iEnemyState);
    }

    [Theory]
    [InlineData(0, false, 2)]
    [InlineData(1, false, 2)]
    [InlineData(2, true, 0)]
    [InlineData(3, true, 0)]
    public void StumbleCatchesTheRunnerOnlyWhileTheChaserIsClose(int state, bool caught, int after)
    {
        using var rig = new RunRig();
        rig.Launch();
        // These frames move rig.Now away from the time of the launch, so the last check can tell a
        // fresh stumble time from an untouched one.
        rig.Step(30);
        rig.Enemy.iEnemyState = state;
        float before = rig.Enemy.fStumbleStartTime;

        // In states 0 and 1 the answer is false, the approach starts and the time is stamped; in 2
        // and 3 it is true, the state goes to 0 and the old stamp stays.
        Assert.Equal(caught, rig.Enemy.processStumble());
        Assert.Equal(after, rig.Enemy.iEnemyState);
        Assert.Equal(caught ? before : rig.Now, rig.Enemy.fStumbleStartTime);
    }

    [Fact]
    public void StumbleDuringTheDropBackGivesAShorterApproachAndFiveSecondsOfChase()
    {
        using var rig = new RunRig();
        rig.Launch();
        var enemy = rig.Enemy;
        rig.FixedUntil(() => enemy.iEnemyState == 1);
        rig.StepFixed(150); // 3 s into the drop-back: fCosLerp ≈ 0.3
        float stumbleAt = rig.Now;
        Assert.False(enemy.processStumble());

        float approach = rig.FixedUntil(() => enemy.iEnemyState != 2);
        Assert.InRange(approach, 4.6f, 5.0f); // (1.5 − 0.3) / 0.25 = 4.8 s
        rig.FixedUntil(() => enemy.iEnemyState != 3);
        Assert.Equal(1, enemy.iEnemyState);
        // The five seconds count from the stumble and include the approach: after about 4.8 s of
        // it, only some 0.2 s of close chase remain.
        Assert.Equal(5f, rig.Now - stumbleAt, 1);
    }

    [Fact]
    public void DeathTurnsOvertakesBitesAndFreezes()
    {
        using var rig = new RunRig();
        rig.Launch();
        rig.StepFixed(100);
        var enemy = rig.Enemy;
        enemy.playDeathAnimation();
        // The call itself only sets state 4; the squeal and the move to state 5 come with the next
        // fixed step.
        Assert.Equal(4, enemy.iEnemyState);

        rig.StepFixed();
        Assert.Equal(5, enemy.iEnemyState);
        Assert.True(rig.Sound.isPlaying(SoundManagerCS.EnemySounds.TiresSqueal));

        rig.FixedUntil(() => enemy.iEnemyState == 6, 40);
        // Angles wrap at 360, so 340 is a turn of 20 degrees to the negative side.
        Assert.InRange(rig.EnemyT.LocalEulerAngles.Y, 340f, 341f);
        Assert.True(rig.EnemyT.Position.X > rig.Player.Position.X);

        rig.StepFixed();
        Assert.Equal(7, enemy.iEnemyState);
        var lion = Lion(rig);
        Assert.True(lion.IsPlaying("bite"));
        Assert.Equal(0.5f, lion["bite"]!.Speed);
        Assert.Equal(WrapMode.Once, lion["bite"]!.WrapMode);
        Assert.False(rig.Sound.isPlaying(SoundManagerCS.EnemySounds.Siren));

        // The bite lasts 2 s at half speed; once the idle clip takes over, everything stops for good.
        rig.StepFixed(90);
        Assert.True(lion.IsPlaying("bite"));
        // The earlier check falls 1.8 s into the bite, just before its end; these steps bring it
        // to 2.4 s, past the end.
        rig.StepFixed(30);
        Assert.False(lion.IsPlayingAny);
        rig.StepFixed(100);
        Assert.False(lion.IsPlayingAny);
        Assert.Equal(7, enemy.iEnemyState);
    }

    [Fact]
    public void AfterDeathTheChaserKeepsItsLaneButNotTheRunners()
    {
        using var rig = new RunRig();
        rig.Launch();
        rig.StepFixed(20);
        rig.Enemy.playDeathAnimation();
        float z = rig.EnemyT.Position.Z;
        // A living runner's sidestep would be followed in z, as the launch test shows; here the
        // chaser must keep the z noted above.
        rig.Player.Position += new Vector3(0f, 0f, 20f);
        rig.StepFixed(20);
        Assert.Equal(z, rig.EnemyT.Position.Z, 3);
    }

    [Fact]
    public void PauseStopsTheClipsAndResumePlaysRunAgain()
    {
        using var rig = new RunRig();
        rig.Launch();
        rig.StepFixed(10);
        var lion = Lion(rig);
        Assert.True(lion.IsPlaying("run"));
        float x = rig.EnemyT.Position.X;

        rig.Run.pauseGame();
        rig.StepFixed(10);
        Assert.False(lion.IsPlayingAny);
        // The runner jumps ahead during the pause, so any following would show as a change in x;
        // the gap is closed only after the resume.
        rig.Player.Position += new Vector3(100f, 0f, 0f);
        rig.StepFixed(5);
        Assert.Equal(x, rig.EnemyT.Position.X);

        rig.Run.processClicksPauseMenu(Trailblaze.Game.UiWorld.MenuScriptCS.PauseMenuEvents.Resume);
        rig.Step();
        rig.StepFixed();
        Assert.True(lion.IsPlaying("run"));
        Assert.True(rig.EnemyT.Position.X > x);
    }
}

/// <summary>The lion as the follow camera shows it, in the real runner scene.</summary>
public class LionLookTests
{
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        // Depth first, each child before its own children; the starting transform itself is not
        // returned.
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>Highest point on screen (pixels, up is larger) of every mesh below <paramref name="root"/>.</summary>
    private static float TopOnScreen(Camera camera, Transform root)
    {
        float top = float.MinValue;
        foreach (var t in Descendants(root))
        {
            var mesh = t.Owner.GetComponent<MeshRenderer>()?.Mesh;
            if (mesh == null) continue;
            // Each vertex goes through its own part's transform and then the camera, so both the
            // pose of the moment and the perspective count.
            foreach (var v in mesh.Vertices) top = MathF.Max(top, camera.WorldToScreenPoint(t.TransformPoint(v)).Y);
        }
        return top;
    }

    [Fact]
    public void In_the_close_chase_the_lions_head_stays_below_the_runners_knees_and_its_body_is_long_and_low()
    {
        using var r = new Hazards.HazardRig();
        var camera = r.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var lion = r.Scene.Find("Enemy/LION")!.Transform;
        var head = lion.Find("Body/Head")!;
        var knees = Descendants(r.Scene.Find("Player/PlayerRotation/PlayerMesh")!.Transform).Where(t => t.Name is "ShinL" or "ShinR").ToArray();
        // Fails here if the shins are renamed, rather than later, where Min over an empty array
        // would throw.
        Assert.Equal(2, knees.Length);

        // Long and low, in its own frame: about three times as long (with its tail) as it is high, the mane top
        // no higher than its back.
        float minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, headTop = float.MinValue;
        foreach (var t in Descendants(lion))
        {
            var mesh = t.Owner.GetComponent<MeshRenderer>()?.Mesh;
            if (mesh == null) continue;
            bool isHead = t == head || t.IsChildOf(head);
            foreach (var v in mesh.Vertices)
            {
                // To world space and back into the lion's frame, so that all parts share one set
                // of axes wherever the lion stands.
                Vector3 p = lion.InverseTransformPoint(t.TransformPoint(v));
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
                if (isHead) headTop = MathF.Max(headTop, p.Y);
            }
        }
        // The height is taken from the lion's origin up to its highest vertex, not from its lowest
        // vertex.
        Assert.True(maxX - minX > 2.5f * maxY, $"{maxX - minX:0.0} long, {maxY:0.0} high");
        Assert.True(headTop < maxY + 1f, "the head is carried low");

        r.Launch();
        var enemy = r.Chaser;
        float launched = r.Now;
        int samples = 0;
        bool ducked = false;
        // Once the camera has backed off to its following distance, through the close chase (a duck in it too).
        while (r.Now - launched < 6f)
        {
            r.Host.Step();
            if (!ducked && r.Now - launched > 3.5f) { r.Swipe(Hazards.HazardRig.SwipeDirection.Down); ducked = true; }
            if (r.Now - launched < 1.5f) continue;
            Assert.True(enemy.iEnemyState is 2 or 3);
            // A shin's origin serves as the knee, and the lower of the two on screen is the
            // stricter limit.
            float knee = knees.Min(k => camera.WorldToScreenPoint(k.Position).Y);
            float mane = TopOnScreen(camera, head);
            Assert.True(mane < knee, $"at {r.Now - launched:0.00} s the lion's head reaches {mane:0} px, the knees are at {knee:0} px");
            samples++;
        }
        // Makes sure the comparison really ran: the 4.5 s after the camera has settled give about
        // 270 samples at 60 steps a second.
        Assert.True(samples > 200);
    }

    [Fact]
    public void When_the_runner_is_down_the_lion_turns_round_and_bites_him()
    {
        using var r = new Hazards.HazardRig();
        r.Launch();
        r.Host.RunSeconds(2f);
        // The crate ahead brings on the death, so the chaser gets to state 7 through the game
        // itself and not by a direct call to playDeathAnimation.
        r.Place(r.Template(Trailblaze.Game.Track.ObstacleTemplates.CrateName), r.Player.Position.X + 200f, 0f);
        Assert.True(r.Host.RunUntil(() => r.Chaser.iEnemyState == 7, 60 * 20), "the chaser bites");
        r.Host.RunSeconds(0.3f);
        var lion = r.Scene.Find("Enemy/LION")!.Transform;
        var head = lion.Find("Body/Head")!;
        Vector3 toRunner = r.Player.Position - lion.Position;
        toRunner.Y = 0f;
        // The lion's front is its local X axis, hence Right; with the height removed, a dot
        // product over 0.9 means within about 26 degrees of the runner.
        Assert.True(Vector3.Dot(Vector3.Normalize(toRunner), lion.Right) > 0.9f, "it faces the runner");
        Vector3 jaws = head.Position - r.Player.Position;
        Assert.True(new Vector2(jaws.X, jaws.Z).Length() < 8f, $"its head is {jaws} from the runner");
    }
}
