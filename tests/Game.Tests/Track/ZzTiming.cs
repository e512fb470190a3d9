/*
 * Times the path preparation of one four-point drawer, first call apart from five later ones, and
 * writes both figures to a text file without asserting any limit.
 */
using System.Diagnostics;
using System.Numerics;
using Trailblaze.Game.Track;
namespace Trailblaze.Game.Tests.Track;
public class ZzTiming
{
    [Fact]
    public void Time()
    {
        var sw = Stopwatch.StartNew();
        var d = new PathLineDrawerCS();
        d.SetCPValues(new[] { new Vector3(0, 0, 0), new Vector3(1000, 0, 0), new Vector3(2000, 0, 50), new Vector3(3000, 0, 0) });
        long a = sw.ElapsedMilliseconds;
        sw.Restart();
        // The first round repeats the points timed above; later rounds shift the second point by
        // i.
        for (int i = 0; i < 5; i++) d.SetCPValues(new[] { new Vector3(0, 0, 0), new Vector3(1000, 0, i), new Vector3(2000, 0, 50), new Vector3(3000, 0, 0) });
        long b = sw.ElapsedMilliseconds;
        sw.Restart();
        var def = PatchLibrary.LoadDefinitions(new[] { TrackScene.GameResources }, new Trailblaze.Engine.Storage.EngineLog(console: false));
        File.WriteAllText("/tmp/tb-track-timing.txt", $"first {a} ms, 5 more {b} ms\n");
    }
}
