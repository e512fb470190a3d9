using Trailblaze.Engine.Input;

namespace Trailblaze.Game.Tests.UiOverlay;

/// <summary>
/// A whole flat run with the root's check on: whenever the overlay keeps its last layout (nothing it reads
/// changed) or lays out again only what moved, it is laid out afresh as well and must come out the same. The run has all a run brings to the
/// overlay: the HUD counting, notices sliding in, pause and resume, the window resized, the focus moved, the
/// game over screen and a run played again in a fresh scene.
/// </summary>
public class OverlayKeptLayoutTests
{
    [Fact]
    public void A_kept_layout_is_always_the_one_laid_out_afresh_over_a_whole_run()
    {
        using var h = new OverlayTestHost(withTrackElements: true);
        h.Root.CheckKeptLayout = true;
        h.Input.KeyTap(Key.Tab);
        h.Host.RunFrames(30);
        h.LaunchRun();
        h.Host.RunFrames(200);
        h.Tap("HUDGroup/Button_Pause");
        h.Host.RunFrames(20);
        h.Tap("PauseMenu/Button_Resume");
        h.Host.RunFrames(100);
        h.Host.World.Input.ScreenWidth = 1280;
        h.Host.World.Input.ScreenHeight = 720;
        int kept = h.Root.PassesKept;
        for (int i = 0; i < 6000 && !h.Shown("GameOverMenu"); i++) h.Host.Step();
        Assert.True(h.Shown("GameOverMenu"), "the runner left alone falls at last");
        Assert.True(h.Root.PassesKept > kept + 100, "most frames of play keep the layout");
        Assert.True(h.Root.PassesRedoneInPart > 0, "a notice sliding in is laid out again on its own");
        for (int i = 0; i < 4; i++)
        {
            h.Input.KeyTap(Key.Tab);
            h.Host.RunFrames(5);
        }
        int loads = h.Host.World.Scenes.LoadCount;
        h.Tap("GameOverMenu/Button_PlayAgain");
        Assert.Equal(loads + 1, h.Host.World.Scenes.LoadCount);
        h.Root.CheckKeptLayout = true;
        h.Host.RunFrames(300);
    }
}
