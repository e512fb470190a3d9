using Trailblaze.Engine.Hosting;

namespace Trailblaze.Game.Arena;

/// <summary>The arena's two scenes: its menu and its play scene.</summary>
public static class ArenaScenes
{
    public const string MenuScene = "MainMenu";
    public const string GameScene = "Game";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(MenuScene, ArenaMenuScene.Build);
        scenes.Register(GameScene, ArenaGameScene.Build);
    }
}
