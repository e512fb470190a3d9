/*
 * Plays the runner scene on a headless host and checks how the run controller, sound manager,
 * chaser and camera act on one another. Tests build their host with NewHost, except the
 * pause-and-resume one, which works the on-screen buttons through MenuTestHost. On a NewHost host,
 * a test that launches a run first steps one frame so the main menu is up, then calls launchGame
 * and moves time on with StepFixed or RunUntil. Some state is read by field name through
 * reflection, so renaming such a field breaks a test at run time, not at compile time.
 */
using System.Reflection;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.UiWorld;
using static Trailblaze.Game.Run.SoundManagerCS;
using static Trailblaze.Game.Tests.Run.RunRig;

namespace Trailblaze.Game.Tests.Run;

/// <summary>The run controller, sound manager, chaser and camera in the real runner scene.</summary>
public class RunnerSceneTests
{
    /// <summary>The bare track without the front end by default, so the runner runs undisturbed.</summary>
    private static HeadlessHost NewHost(PreferencesStore? prefs = null, bool full = false) =>
        new(scenes => GameScenes.Register(scenes, new RunnerSceneSettings { WithTrackElements = full, WorldSpaceFrontEnd = full }),
            new HeadlessOptions
            {
                Seed = 1,
                Prefs = prefs ?? new PreferencesStore(),
                ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") },
            });

    /// <summary>
    /// A missing object throws here, while a missing component comes back as null despite the
    /// non-null return type and only shows up where it is used.
    /// </summary>
    private static T Get<T>(HeadlessHost host, string name) where T : class => host.Scene.Find(name)!.GetComponent<T>()!;

    private static void StepFixed(HeadlessHost host, int count = 1)
    {
        // A frame need not hold exactly one fixed step, so whole frames are run until the step
        // counter reaches the target.
        long target = host.World.Time.FixedStepCount + count;
        while (host.World.Time.FixedStepCount < target) host.Step();
    }

    [Fact]
    public void EveryHandleIsFoundAndTheMainMenuIsUpAtTheFirstFrameStep()
    {
        // The full scene is needed because the world-space labels and menu are among the handles
        // looked for.
        using var host = NewHost(full: true);
        var run = Get<InGameScriptCS>(host, "Player");
        Component[] mine = { run, Get<SoundManagerCS>(host, "SoundManager"), Get<EnemyControllerCS>(host, "Enemy"),
                             Get<CameraControllerCS>(host, "Main Camera") };
        // Reflection returns private fields only when the component's own class declares them, so
        // private fields of its base classes are not checked.
        foreach (var c in mine)
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
            {
                // A handle is recognised by its name: h or t followed by a capital, or one of
                // three names that do not fit that pattern. A new reference field named otherwise
                // would go unchecked.
                bool handle = f.Name.StartsWith('h') && char.IsUpper(f.Name[1]) || f.Name.StartsWith('t') && char.IsUpper(f.Name[1])
                              || f.Name == "aEnemy" || f.Name is "goverscore" or "goverhiscore";
                // The overlay front end is absent here; missions and achievements are checked by their own tests.
                if (handle && f.Name is not ("hOverlayMenuScript" or "hMissionsControllerCS" or "hGlobalAchievementControllerCS"))
                    Assert.True(f.GetValue(c) != null, $"{c.GetType().Name}.{f.Name} was not found");
            }
        Assert.True(run.isCustomMenuEnabled());

        var menus = Get<MenuScriptCS>(host, "MenuGroup");
        // Switching the menu off first proves that the frame step itself turns it on, rather than
        // finding it on from the build.
        menus.Enabled = false;
        host.Step();
        Assert.True(menus.Enabled);
        Assert.True(run.isGamePaused());
        Assert.Equal(2, Field<int>(run, "iMenuStatus"));
    }

    [Fact]
    public void FootstepsFollowTheRunnersSpeedAndStopInTheAirAndOnPause()
    {
        using var host = NewHost();
        host.Step();
        var run = Get<InGameScriptCS>(host, "Player");
        var runner = Get<ControllerScriptCS>(host, "Player");
        var sound = Get<SoundManagerCS>(host, "SoundManager");
        var footsteps = sound.asCharacterSounds[(int)CharacterSounds.Footsteps]!;
        Assert.True(footsteps.Loop);
        Assert.True(sound.isPlaying(CharacterSounds.Footsteps) == false);

        // The menu frames let time pass before the launch, so the pitch checked below must come
        // from the run and not from time spent waiting.
        host.RunFrames(30); // a moment in the main menu

        run.launchGame();
        StepFixed(host);
        Assert.True(sound.isPlaying(CharacterSounds.Footsteps));
        // From the starting advance of 0.5 per step (one step of acceleration may already be in).
        Assert.InRange(footsteps.Pitch, 0.5f / 3f, 0.6f / 3f);

        // By now the runner has sped up, which shows that the pitch is updated during the run
        // (speed / 3, to three decimals) and not just set at the start.
        StepFixed(host, 150);
        Assert.True(sound.isPlaying(CharacterSounds.Footsteps));
        Assert.True(runner.getCurrentForwardSpeed() > 0.5f);
        Assert.Equal(runner.getCurrentForwardSpeed() / 3f, footsteps.Pitch, 3);

        host.Input.KeyTap(Key.Up);
        Assert.True(host.RunUntil(runner.isInAir, 30));
        // The sound is given a few fixed steps to react to take-off, and again to landing below,
        // so the test does not depend on which component steps first.
        StepFixed(host, 3);
        Assert.False(sound.isPlaying(CharacterSounds.Footsteps));
        Assert.True(host.RunUntil(() => !runner.isInAir(), 200));
        StepFixed(host, 3);
        Assert.True(sound.isPlaying(CharacterSounds.Footsteps));

        run.pauseGame();
        // Checked before any step, so pauseGame must silence the footsteps itself. The 20 steps
        // after it show that the per-step ground check does not start them again.
        Assert.False(sound.isPlaying(CharacterSounds.Footsteps));
        StepFixed(host, 20);
        Assert.False(sound.isPlaying(CharacterSounds.Footsteps));
        Assert.True(sound.isPlaying(EnemySounds.Siren) == false);
        // Pausing cuts the footsteps and leaves the siren silent, but the music plays on.
        Assert.True(sound.asMusic[0]!.IsPlaying);
    }

    [Fact]
    public void FootstepsPlayAgainAfterPauseAndResumeWhileTheRunnerIsOnTheGround()
    {
        using var t = new Trailblaze.Game.Tests.UiWorld.MenuTestHost();
        t.LaunchRun();
        t.Host.RunSeconds(1f);
        Assert.True(t.Sound.isPlaying(CharacterSounds.Footsteps));

        t.Tap("HUDMainGroup/HUDGroup/HUDPause");
        t.Host.Step();
        Assert.True(t.IsUp("PauseMenu"));
        Assert.False(t.Sound.isPlaying(CharacterSounds.Footsteps));

        t.Tap("MenuGroup/PauseMenu/Buttons/Button_Resume");
        // The run need not go on in the same frame as the tap, so the test waits for the pause to
        // end, up to a limit.
        Assert.True(t.Host.RunUntil(() => !t.Run.isGamePaused(), 60 * 4));
        // Being on the ground rules out a landing as the reason the footsteps come back.
        Assert.False(t.Runner.isInAir());
        t.StepFixed(3);
        Assert.True(t.Sound.isPlaying(CharacterSounds.Footsteps));
        Assert.True(t.Host.RunUntil(() => t.Runner.getCurrentForwardSpeed() > 1f, 60 * 10));
        Assert.True(t.Sound.isPlaying(CharacterSounds.Footsteps), "still sounding, with no jump or duck needed");
    }

    [Fact]
    public void WithEffectsOffTheFootstepsFlagStillFollowsTheGround()
    {
        var prefs = new PreferencesStore();
        // Stored before the host is built, so the sound manager starts with effects off.
        prefs.SetInt("soundkey", 0);
        using var host = NewHost(prefs);
        host.Step();
        var sound = Get<SoundManagerCS>(host, "SoundManager");
        Get<InGameScriptCS>(host, "Player").launchGame();
        StepFixed(host, 10);
        // The flag tells that the runner is on the ground and running, and isPlaying tells what is
        // heard. With effects off the two differ, so one cannot stand in for the other.
        Assert.True(Field<bool>(sound, "bFootstepsPlaying"));
        Assert.False(sound.isPlaying(CharacterSounds.Footsteps));
        Assert.False(sound.isPlaying(EnemySounds.Siren));
    }

    [Fact]
    public void LaunchStartsTheChaseAndTheChaserHoldsItsHeightWhileTheRunnerIsAirborne()
    {
        using var host = NewHost();
        host.Step();
        var run = Get<InGameScriptCS>(host, "Player");
        var runner = Get<ControllerScriptCS>(host, "Player");
        var enemy = Get<EnemyControllerCS>(host, "Enemy");
        var sound = Get<SoundManagerCS>(host, "SoundManager");
        var enemyT = host.Scene.Find("Enemy")!.Transform;

        run.launchGame();
        // No step has run since the launch, so launchGame itself must have set the chaser and the
        // camera going.
        Assert.Equal(2, enemy.iEnemyState);
        Assert.Equal(1, Field<int>(Get<CameraControllerCS>(host, "Main Camera"), "iCameraState"));
        StepFixed(host, 100);
        Assert.True(sound.isPlaying(EnemySounds.Siren));

        host.Input.KeyTap(Key.Up);
        Assert.True(host.RunUntil(runner.isInAir, 30));
        // The chaser's height keeps its last ground-following value while the runner is up.
        StepFixed(host);
        // Taken one step after take-off, once the chaser has stopped following the ground, so the
        // later heights can be compared exactly.
        float y = enemyT.Position.Y;
        int airborneSteps = 0;
        while (runner.isInAir() && airborneSteps < 200)
        {
            StepFixed(host);
            // The step just run may have landed the runner, and then the chaser may follow the
            // ground again, so the state is asked anew before comparing.
            if (runner.isInAir()) Assert.Equal(y, enemyT.Position.Y);
            airborneSteps++;
        }
        // Without this a jump that ended at once would pass with hardly a height compared.
        Assert.True(airborneSteps > 5);
    }
}
