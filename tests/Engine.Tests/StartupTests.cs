/*
 * Checks when components awake, start and take their first steps, by comparing the lines they
 * write to a shared journal. A line reads count:event:id, where count 0 means before the first
 * step. Components added while the scene is built awake only after the build callback, all of them
 * before the first start. Those added or activated later awake at once and start in the next step.
 */
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class StartupTests
{
    internal class Lifecycle : StepProbe
    {
        public int Enables;

        protected override void OnAwake() => Journal.Add(this, $"awake:{Id}");
        protected override void OnStart() => Journal.Add(this, $"start:{Id}");
        /// <summary>
        /// Counted and not journalled, so the expected line lists hold no entries for it.
        /// </summary>
        protected override void OnEnabled() => Enables++;
    }

    /// <summary>
    /// Lower numbers go first: -100 before -50, and both before a class without the attribute.
    /// </summary>
    [ExecutionOrder(-100)] internal sealed class First : Lifecycle;
    [ExecutionOrder(-50)] internal sealed class Second : Lifecycle;
    internal sealed class Plain : Lifecycle;

    /// <summary>
    /// Sets the journal and id after AddComponent, which is soon enough only while the scene is
    /// being built, as OnAwake has not run yet.
    /// </summary>
    private static T Add<T>(Scene.Scene s, Journal j, string id, SceneObject? parent = null) where T : Lifecycle, new()
    {
        var c = s.CreateObject(id, parent?.Transform).AddComponent<T>();
        c.Journal = j;
        c.Id = id;
        return c;
    }

    [Fact]
    public void EarlyStartUpsThenStartUpsInDeclaredOrderBeforeTheFirstStep()
    {
        var j = new Journal();
        using var host = Hosts.Create(s =>
        {
            Add<Plain>(s, j, "p1");
            Add<Second>(s, j, "s");
            Add<First>(s, j, "f");
            Add<Plain>(s, j, "p2");
        });
        Assert.Equal(
            new[] { "0:awake:f", "0:awake:s", "0:awake:p1", "0:awake:p2", "0:start:f", "0:start:s", "0:start:p1", "0:start:p2" },
            j.Lines);
        host.Step();
        Assert.Equal("1:frame:p1", j.Lines[8]);
    }

    private sealed class Spawner : Component
    {
        public Journal Journal = null!;

        protected override void OnFrameStep()
        {
            if (Time.FrameCount == 3) SceneObject.AddComponent<Late>();
        }
    }

    /// <summary>Added at run time; it wakes inside AddComponent, so it takes its journal from the spawner.</summary>
    private sealed class Late : Lifecycle
    {
        protected override void OnAwake()
        {
            Journal = GetComponent<Spawner>()!.Journal;
            Id = "late";
            // Comes last because the base method writes to Journal and uses Id, which must both be
            // set by then.
            base.OnAwake();
        }
    }

    [Fact]
    public void AComponentAddedAtRunTimeAwakesAtOnceAndStartsBeforeItsNextStep()
    {
        var j = new Journal();
        using var host = Hosts.Create(s => s.CreateObject("Spawner").AddComponent<Spawner>().Journal = j);
        host.RunFrames(5);
        var late = j.With("late");
        Assert.DoesNotContain("3:frame:late", late);
        // Awake carries frame 3, in which it was added; start and the first fixed, frame and gui
        // steps all fall in frame 4.
        Assert.Equal(new[] { "3:awake:late", "4:start:late", "4:fixed:late", "4:frame:late", "4:gui:late" }, late.GetRange(0, 5));
    }

    [Fact]
    public void InactiveObjectsAndSwitchedOffComponentsWaitUntilSwitchedOn()
    {
        var j = new Journal();
        using var host = Hosts.Create(s =>
        {
            // Three ways of being off: z by itself, k through its parent, and "off" by its
            // component alone on an active object.
            Add<Plain>(s, j, "z").SceneObject.SetActive(false);
            var parent = s.CreateObject("Parent");
            Add<Plain>(s, j, "k", parent);
            parent.SetActive(false);
            Add<Plain>(s, j, "off").Enabled = false;
        });
        host.RunFrames(5);
        // A switched-off component gets its early start-up, but no start-up and no steps.
        Assert.Equal(new[] { "0:awake:off" }, j.Lines);

        host.Scene.Find("z")!.SetActive(true);
        host.Scene.Find("Parent")!.SetActive(true);
        host.Scene.Find("off")!.GetComponent<Plain>()!.Enabled = true;
        host.Step();

        // Activation awakes z inside SetActive, while the count is still 5; its start waits for
        // the step that follows, number 6.
        Assert.Equal(new[] { "5:awake:z", "6:start:z", "6:fixed:z" }, j.With(":z").GetRange(0, 3));
        Assert.Equal(new[] { "5:awake:k", "6:start:k", "6:fixed:k" }, j.With(":k").GetRange(0, 3));
        Assert.Equal(new[] { "0:awake:off", "6:start:off", "6:fixed:off" }, j.With(":off").GetRange(0, 3));
        // Each was switched on exactly once.
        Assert.All(host.Scene.FindComponents<Plain>(), p => Assert.Equal(1, p.Enables));
    }
}
