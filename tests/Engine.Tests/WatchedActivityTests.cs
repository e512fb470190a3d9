/*
 * Each case builds the same small tree, makes one change named by its text, and compares the
 * scene's version counters from before and after. The watched counter must move only for the cases
 * marked true. For the others the scene-wide counter must move, which proves that the change took
 * place.
 */
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// A reader that keeps what it saw of a few objects looks again only when the watched version moves: it must
/// move for every switch that changes what those objects' activity reads, and stay for switches elsewhere.
/// </summary>
public class WatchedActivityTests
{
    private sealed class Part : Component { }

    [Theory]
    [InlineData("watched object switched off", true)]
    [InlineData("parent of the watched object switched off", true)]
    [InlineData("watched object moved under a parent that is off", true)]
    [InlineData("component of the watched object switched off", true)]
    [InlineData("component of the watched object destroyed", true)]
    [InlineData("watched object destroyed", true)]
    [InlineData("other object switched off", false)]
    [InlineData("component of another object switched off", false)]
    [InlineData("child of the watched object switched off", false)]
    public void The_watched_version_moves_exactly_when_a_watched_object_or_its_components_change_activity(string change, bool moves)
    {
        using var host = Hosts.Create(s =>
        {
            var parent = s.CreateObject("Parent");
            var watched = s.CreateObject("Watched", parent);
            watched.AddComponent<Part>();
            // Only this object is flagged. Its parent and its child are not, so the cases show
            // that a change above it counts and one below it does not.
            watched.WatchActivity = true;
            s.CreateObject("Child", watched).AddComponent<Part>();
            s.CreateObject("Other").AddComponent<Part>();
            s.CreateObject("Off").SetActive(false);
        });
        // A frame runs before the counters are read, so the building of the scene is not taken for
        // the change under test.
        host.Step();
        var scene = host.Scene;
        var w = scene.Find("Parent/Watched")!;
        // Checked at the end: had the object or its part been inactive from the start, switching
        // it off would change nothing.
        bool activeBefore = w.ActiveInHierarchy && w.GetComponent<Part>()!.IsActiveAndEnabled;
        int before = scene.WatchedActivityVersion, anyBefore = scene.ActivityVersion;

        // The texts must match the case data exactly. An unknown text would change nothing, and
        // the assertions below would then fail whichever result was expected.
        switch (change)
        {
            case "watched object switched off": w.SetActive(false); break;
            case "parent of the watched object switched off": scene.Find("Parent")!.SetActive(false); break;
            case "watched object moved under a parent that is off": w.Transform.SetParent(scene.Find("Off")!.Transform, keepWorld: false); break;
            case "component of the watched object switched off": w.GetComponent<Part>()!.Enabled = false; break;
            case "component of the watched object destroyed": scene.Destroy(w.GetComponent<Part>()!); break;
            case "watched object destroyed": scene.Destroy(w); break;
            case "other object switched off": scene.Find("Other")!.SetActive(false); break;
            case "component of another object switched off": scene.Find("Other")!.GetComponent<Part>()!.Enabled = false; break;
            case "child of the watched object switched off": scene.Find("Parent/Watched/Child")!.SetActive(false); break;
        }
        // The counters are read again after a whole frame, so they cover the change itself and
        // what that frame does about it.
        host.Step();

        Assert.True(activeBefore);
        // (The switches it must not see are real ones: the scene-wide version moves for them.)
        if (!moves) Assert.NotEqual(anyBefore, scene.ActivityVersion);
        Assert.Equal(moves, scene.WatchedActivityVersion != before);
    }
}
