using Trailblaze.Engine.Input;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>The arena's menu scene: the main screen (play, level select, quit) and the level-select screen.</summary>
public sealed class mainMenuScript : Component
{
    /// <summary>Authored: the skin with "MenuScreen", "LevelScreen" and "CustomFont".</summary>
    public GuiSkin mySkin = null!;
    public bool mainMenuScreen = true;
    public bool levelSelectScreen;
    public LevelCommunicator? levelCommunicator;

    private static readonly float[] LevelButtonX = { 165f, 265f, 365f, 465f };

    protected override void OnStart()
    {
        // A carrier left over from an earlier visit may still be on its way out: take this scene's own.
        foreach (var c in Scene.FindComponents<LevelCommunicator>())
            if (!c.destroyThisObject) levelCommunicator = c;
    }

    protected override void OnGui()
    {
        Gui.Skin = mySkin;
        if (mainMenuScreen)
        {
            Gui.Box(new GuiRect(0, 0, 700, 525), "", "MenuScreen");
            if (Gui.Button(new GuiRect(215, 205, 265, 60), "", "CustomFont"))
            {
                Scenes.Load(ArenaScenes.GameScene);
                Time.TimeScale = 1f;
            }
            if (Gui.Button(new GuiRect(215, 295, 265, 60), "", "CustomFont"))
            {
                mainMenuScreen = false;
                levelSelectScreen = true;
                Input.DoubleClicks.ScreenChanged();
            }
            if (Gui.Button(new GuiRect(215, 385, 265, 60), "", "CustomFont"))
            {
                // Entered from the runner's menu, quitting goes back there instead of closing the game.
                if (!ArenaGate.ReturnToRunner(Scene)) Platform.Quit();
            }
        }
        if (levelSelectScreen)
        {
            Gui.Box(new GuiRect(0, 0, 700, 525), "", "LevelScreen");
            for (int i = 0; i < LevelButtonX.Length; i++)
            {
                if (!Gui.Button(new GuiRect(LevelButtonX[i], 240, 70, 70), "", "CustomFont")) continue;
                Scenes.Load(ArenaScenes.GameScene);
                if (levelCommunicator != null)
                {
                    levelCommunicator._selectedLevel = i + 1;
                    levelCommunicator.destroyThisObject = true;
                }
                Time.TimeScale = 1f;
            }
            // Back, or Escape / the pad's B, returns to the main screen.
            if (Gui.Button(new GuiRect(215, 385, 265, 60), "", "CustomFont") || MenuInput.BackDown(Input))
            {
                mainMenuScreen = true;
                levelSelectScreen = false;
                Input.DoubleClicks.ScreenChanged();
            }
        }
    }
}
