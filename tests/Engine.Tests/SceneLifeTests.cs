/*
 * Runs whole scenes through a host to check how failures and scene loads behave over several
 * frames. Hosts.Create takes a callback that fills the scene, and the callback runs again when
 * that scene is loaded anew. Small private components count their handler calls or throw on
 * purpose. Each test steps the host and then reads those counters, the log and the number of
 * running routines.
 */
using System.Collections;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class SceneLifeTests
{
    private sealed class Faulty : Component
    {
        public int Frames;

        protected override void OnStart()
        {
            StartRoutine(Breaks());
            // The routine and the delayed call are both set up before the throw, so they must
            // still run after a failed start for their own errors to reach the log.
            Invoke(nameof(Fails), 0.05f);
            throw new InvalidOperationException("start failed");
        }

        protected override void OnFrameStep() => Frames++;

        protected override void OnApplicationPause(bool paused) => throw new InvalidOperationException("pause failed");

        private IEnumerator Breaks()
        {
            // Yielding once puts the throw in a later resume, outside OnStart, so it tests the
            // routine runner and not the start-up.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        private void Fails() => throw new InvalidOperationException("invoke failed");
    }

    private sealed class Healthy : Component
    {
        public int Frames, Pauses;

        protected override void OnFrameStep() => Frames++;
        protected override void OnApplicationPause(bool paused) => Pauses++;
    }

    [Fact]
    public void FailingHandlersAreLoggedAndTheGameGoesOn()
    {
        using var host = Hosts.Create(s =>
        {
            s.CreateObject("Faulty").AddComponent<Faulty>();
            s.CreateObject("Healthy").AddComponent<Healthy>();
        }, containFailures: true);
        // Faulty was created first and throws here; Healthy must still get its own notice, hence
        // Pauses is 1 below.
        host.World.NotifyApplicationPause(true);
        host.RunFrames(10);

        var healthy = host.Scene.FindComponent<Healthy>()!;
        Assert.Equal(10, healthy.Frames);
        Assert.Equal(1, healthy.Pauses);
        // A failed start does not take the component out of the frame pass: it still gets all ten
        // steps.
        Assert.Equal(10, host.Scene.FindComponent<Faulty>()!.Frames);
        foreach (var what in new[] { "start failed", "routine failed", "invoke failed", "pause failed" })
            Assert.Contains(host.Log.Lines, l => l.StartsWith("ERROR: Faulty") && l.Contains(what));
        // The routine that threw has been removed, not kept for another resume.
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void WithoutContainmentAFailureSurfaces()
    {
        // Start-ups run inside Hosts.Create, so the exception comes out of that call before any
        // frame is stepped.
        Assert.Throws<InvalidOperationException>(() => Hosts.Create(s => s.CreateObject("Faulty").AddComponent<Faulty>()));
    }

    private sealed class Keeper : Component
    {
        public int Starts, Frames;

        protected override void OnStart() => Starts++;
        protected override void OnFrameStep() => Frames++;
    }

    private sealed class Reloader : Component
    {
        public bool FoundDuringFrame;

        protected override void OnStart() => StartRoutine(Forever());

        protected override void OnFrameStep()
        {
            if (Time.FrameCount != 3) return;
            Scenes.Load(0);
            // Load only requests the change: straight after it the old scene still finds this
            // object.
            FoundDuringFrame = Scene.Find("Reloader") == SceneObject;
        }

        private static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void ASceneLoadHappensAtTheEndOfTheFrameAndKeepsWhatWasKept()
    {
        int builds = 0;
        using var host = Hosts.Create(s =>
        {
            builds++;
            s.CreateObject("Reloader").AddComponent<Reloader>();
            // The kept objects are made in the first build only; made again on the reload, they
            // would give four keepers instead of two.
            if (builds == 1)
            {
                var music = s.CreateObject("Music");
                music.AddComponent<Keeper>();
                s.CreateObject("Track", music).AddComponent<Keeper>();
                // Only the parent is named here; Track is kept because it is a child of Music.
                s.KeepOnLoad(music);
            }
        });
        var first = host.Scene;
        var oldReloader = first.FindComponent<Reloader>()!;
        host.RunFrames(3);

        Assert.True(oldReloader.FoundDuringFrame);
        Assert.NotSame(first, host.Scene);
        Assert.Equal(2, builds);
        Assert.True(oldReloader.SceneObject.IsDestroyed);
        Assert.NotSame(oldReloader, host.Scene.FindComponent<Reloader>());
        Assert.Equal(1, host.World.Routines.Count); // the old reloader's routine ended with it

        // The kept object and its child survive, keep stepping and do not start again.
        var keepers = host.Scene.FindComponents<Keeper>();
        Assert.Equal(2, keepers.Count);
        host.RunFrames(2);
        // Five frames are three before the load and two after it, with the single start from the
        // first scene.
        Assert.All(keepers, k => Assert.Equal((1, 5), (k.Starts, k.Frames)));
        Assert.NotNull(host.Scene.Find("Music/Track"));
    }
}
