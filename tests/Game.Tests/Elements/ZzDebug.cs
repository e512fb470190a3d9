/*
 * Writes a text dump of the runner scene for reading by hand, without asserting anything. It lists
 * the pools and the members already placed before the first step, launches a run, logs the
 * player's position and coins once a second for 20 seconds, and ends with the state of one pool
 * and the host's log.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Scenes;
using Trailblaze.Game.Track;
using Trailblaze.Game.Run;
using Trailblaze.Game.Progression;
namespace Trailblaze.Game.Tests.Elements;
public class ZzDebug
{
    [Fact]
    public void Dump()
    {
        using var host = new HeadlessHost(sc => GameScenes.Register(sc, new RunnerSceneSettings()), new HeadlessOptions { Prefs = new PreferencesStore(), ContainHandlerExceptions = true });
        var sb = new System.Text.StringBuilder();
        var player = host.Scene.Find("Player")!;
        var g = player.GetComponent<ElementsGeneratorCS>()!;
        sb.AppendLine($"obst={g.iObstacleCount} pu={g.iPowerupCount}");
        for (int i = 0; i < g.elements.Length; i++) sb.AppendLine($"e{i} {g.elements[i].elementType} f={g.elements[i].iFrequency} pool={g.elements[i].tTemplateHandle.Length}");
        // Parked members wait at x = -1000, so this keeps the placed ones.
        foreach (var e in g.elements) foreach (var m in e.tTemplateHandle) if (m.Position.X > -999) sb.AppendLine($"  {m.Owner.Name} {m.Position}");
        host.Step();
        player.GetComponent<InGameScriptCS>()!.launchGame();
        for (int i = 0; i < 20; i++) { host.RunSeconds(1); sb.AppendLine($"t={i} player {player.Transform.Position} coins {player.GetComponent<PowerupsMainControllerCS>()!.getCurrencyUnits()}"); }
        // Obstacle kinds come first, then two power-ups, then currency, so entry 6 is the currency
        // pool when there are four obstacle kinds.
        foreach (var m in g.elements[6].tTemplateHandle) { var ps = m.Owner.GetComponent<PowerupScriptCS>()!; if (m.Position.X > -999) sb.AppendLine($"coin {m.Position} st={ps.PUState} far={ps.bDestroyWhenFarFlag} en={ps.Enabled} act={ps.IsActiveAndEnabled} tp={ps.tPlayer?.Name} dv={ps.v3DistanceVector} r={ps.fCatchRadius}"); }
        foreach (var l in host.Log.Lines) sb.AppendLine("LOG " + l);
        // Replaces an earlier dump; the folder has to exist, since WriteAllText creates the file
        // but not its directory.
        File.WriteAllText("/tmp/tb-elements/dbg/dump.txt", sb.ToString());
    }
}
