using System.Numerics;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Game.Arena;
using Trailblaze.Game.Autoplay;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>The whole game on the headless host, started in the arena's menu scene, with helpers to reach its parts.</summary>
internal sealed class ArenaRig : IDisposable
{
    public ArenaRig(bool autopilot = false, int seed = 1, int width = 700, int height = 525, string firstScene = ArenaScenes.MenuScene,
        Trailblaze.Engine.Storage.PreferencesStore? prefs = null, bool sleepUntilPlaced = true)
    {
        Host = new HeadlessHost(scenes => GameScenes.Register(scenes), new HeadlessOptions
        {
            FirstScene = firstScene,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            WrapInput = autopilot ? (world, scripted) => new ArenaAutoPilot(world, scripted) : null,
            Prefs = prefs,
            SleepUntilPlaced = sleepUntilPlaced,
        });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string SceneName => Host.Scene.Name;

    public LevelManager Levels => Host.Scene.FindComponent<LevelManager>()!;
    public ScoreTimer Timer => Host.Scene.FindComponent<ScoreTimer>()!;
    public PlayerScript? Player => Host.Scene.FindWithTag("Player")?.GetComponent<PlayerScript>();
    public backgroundMusic Music => Host.Scene.FindWithTag("LevelManager")!.GetComponent<backgroundMusic>()!;
    public int Balls => Host.Scene.FindAllWithTag("Ball").Count;

    /// <summary>Into the play scene at a level, as the level-select screen's button does; runs the frame that loads it.</summary>
    public void StartLevel(int level)
    {
        ArenaGate.StartAtLevel(World, level);
        Host.Step();
    }

    /// <summary>A tap at a point of the 700 × 525 layout (wherever it stands in the window), through the real pointer input; runs that frame.</summary>
    public void Tap(float x, float y)
    {
        Host.Input.Tap(ImmediateGui.ToPointer(new Vector2(x, y), World.Input.ScreenWidth, World.Input.ScreenHeight, World.Gui.TopReserve));
        Host.Step();
    }

    public void KeyTap(Key key)
    {
        Host.Input.KeyTap(key);
        Host.Step();
    }

    /// <summary>Fires a harpoon from right under every ball in the play plane, until none is left (or the time is up).</summary>
    public int PopAll(float maxSeconds = 20f)
    {
        var template = Host.Scene.FindComponent<PlayerScript>()!.bulletTemplate;
        int fired = 0;
        for (float t = 0; t < maxSeconds && Balls > 0; t += 0.1f)
        {
            foreach (var ball in Host.Scene.FindAllWithTag("Ball"))
            {
                var p = ball.Transform.Position;
                if (p.Z > 1.5f) continue; // a fresh split, not hittable yet
                Host.Scene.Instantiate(template, new Vector3(p.X, p.Y - 0.6f, 1f), Quaternion.Identity);
                fired++;
            }
            Host.RunSeconds(0.1f);
        }
        return fired;
    }

    /// <summary>Takes the player out of play, so balls fall where they like.</summary>
    public void BenchPlayer() => Player!.SceneObject.SetActive(false);

    public void Dispose() => Host.Dispose();
}
