using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>Builds the arena's menu scene "MainMenu": the menu screens and the level carrier.</summary>
public static class ArenaMenuScene
{
    public static void Build(Scene scene)
    {
        // Entered from the runner, the quit button leads back there, and its picture says so.
        bool goesBack = scene.FindComponent<ArenaReturnTicket>() != null;
        scene.CreateObject("MainMenu").AddComponent<mainMenuScript>().mySkin =
            ArenaArt.Skin(goesBack, ArenaKeyLine.Describe(scene.World.Prefs));
        scene.CreateObject("LevelCommunicator").AddComponent<LevelCommunicator>();
    }
}
