/*
 * Prints a trace of a run for reading by eye, once per runner variant, and asserts nothing about
 * the values. It taps the play button through the HUD camera, samples the player at intervals,
 * then dumps the host's log. It fails only when something throws, for example when a looked-up
 * object is absent and gets dereferenced.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Scenes;
using Xunit.Abstractions;
namespace Trailblaze.Game.Tests.Runner;
public class ZzScratch(ITestOutputHelper o)
{
    [Theory, InlineData(false), InlineData(true)]
    public void Full(bool sm)
    {
        using var host = new HeadlessHost(s => GameScenes.Register(s, new RunnerSceneSettings { StateMachineRunner = sm, WithTrackElements = true }),
            new HeadlessOptions { Seed = 1, Prefs = new PreferencesStore(), ResourceFolders = new[] { Path.Combine(AppContext.BaseDirectory, "resources") }, ContainHandlerExceptions = true });
        host.Step();
        var cam = host.Scene.Find("HUDCamera")!.GetComponent<Camera>()!;
        var p = cam.WorldToScreenPoint(host.Scene.Find("MenuGroup/MainMenu/Buttons/Button_TapToPlay")!.Transform.Position);
        host.Input.PointerDown(new Vector2(p.X, p.Y)); host.Step(); host.Input.PointerUp(); host.RunFrames(3);
        var pl = host.Scene.Find("Player")!.Transform; var c = host.Scene.Find("Player")!.GetComponent<ControllerScriptCS>()!;
        // Twenty samples, 30 frames apart, cover 600 frames. The mileage is printed times 12, the
        // same scaling the runner scene test compares with 150.
        for (int i = 0; i < 20; i++) { host.RunFrames(30); o.WriteLine($"{pl.Position} d {c.getCurrentMileage()*12} air {c.isInAir()} angle {c.getCurrentPlayerRotation()} e {host.Scene.Find("Player")!.GetComponent<Trailblaze.Game.Run.InGameScriptCS>()!.getCurrentEnergy()}"); }
        foreach (var l in host.Log.Lines) o.WriteLine(l);
    }
}
