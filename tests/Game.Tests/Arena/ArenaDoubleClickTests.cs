using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

public class ArenaDoubleClickTests
{
    /// <summary>Two clicks at one spot of the layout, 120 ms apart, as a mouse's double click sends them.</summary>
    private static void DoubleClick(ArenaRig rig, float x, float y)
    {
        rig.Tap(x, y);
        rig.Host.RunSeconds(0.12f);
        rig.Tap(x, y);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public void Double_clicking_menu_on_game_over_or_on_pause_opens_the_menu_and_nothing_under_the_second_click()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(2);
        rig.Levels.gameOver = true;
        rig.Host.Step();
        DoubleClick(rig, 412, 307); // game over's MENU; LEVELS lies there on the menu
        Assert.Equal(ArenaScenes.MenuScene, rig.SceneName);
        var menu = rig.Host.Scene.FindComponent<mainMenuScript>()!;
        Assert.True(menu.mainMenuScreen);
        Assert.False(menu.levelSelectScreen);

        rig.StartLevel(2);
        rig.Tap(640, 500); // pause
        rig.Host.RunSeconds(0.6f);
        DoubleClick(rig, 282, 262); // pause's MENU; PLAY lies there on the menu
        Assert.Equal(ArenaScenes.MenuScene, rig.SceneName);

        // A later click at the same spot plays.
        rig.Host.RunSeconds(0.5f);
        rig.Tap(282, 262);
        Assert.Equal(ArenaScenes.GameScene, rig.SceneName);
    }

    [Fact]
    public void A_double_click_on_the_music_button_acts_twice_as_the_screen_stays()
    {
        using var rig = new ArenaRig();
        rig.StartLevel(1);
        bool before = rig.Music.pauseMusic;
        rig.Tap(60, 500);
        rig.Host.RunSeconds(0.12f);
        Assert.NotEqual(before, rig.Music.pauseMusic);
        rig.Tap(60, 500);
        rig.Host.RunFrames(2);
        Assert.Equal(before, rig.Music.pauseMusic);
    }
}
