using Trailblaze.Engine.Hosting;

namespace Trailblaze.Game.Scenes;

/// <summary>Registers the game's scenes; the runner scene has build index 0.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes, RunnerSceneSettings? runner = null)
    {
        var settings = runner ?? new RunnerSceneSettings();
        scenes.Register(RunnerScene.Name, scene => RunnerScene.Build(scene, settings));
        scenes.Register(DemoScene.Name, DemoScene.Build);
        Arena.ArenaScenes.Register(scenes); // "MainMenu" and "Game"
    }
}
