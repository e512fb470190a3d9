/*
 * Adds up frame time in timePassed and works out the time left, percentage and bonus from it on
 * each running frame. When time is up the clock pauses itself, and OnGui draws the bar from the
 * last percentage.
 */
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>The level timer: 30 seconds a level, a time bonus falling from 500 to 0 with them, and the bar that shows it.</summary>
public sealed class ScoreTimer : Component
{
    public bool clockIsPaused;
    public float startTime;
    public float timeRemaining;
    public float percent;

    /// <summary>Authored: the bar's frame (drawn over the fill) and its fill.</summary>
    public Texture barBG = null!;
    public Texture barFG = null!;

    public float barFGMaxWidth;
    public float bonusScore;
    public float startScore;
    public float addingScoreToCurrentScore;
    public float timePassed;
    public LevelManager levelManager = null!;

    protected override void OnAwake()
    {
        levelManager = Scene.FindComponent<LevelManager>()!;
        startTime = 30f;
        startScore = 500f;
        // Ten pixels are left at either end, matching the fill's x of 10.
        barFGMaxWidth = barBG.Width - 20f;
    }

    protected override void OnFrameStep()
    {
        if (clockIsPaused) return;
        // Figures are worked out before this frame's time is added, so they trail timePassed by
        // one frame.
        countDown();
        timePassed += Time.DeltaTime;
    }

    private void countDown()
    {
        // After 12 of 30 seconds the bonus is 500 - 500 * 12 / 30 = 300, with 18 seconds and 60
        // percent left.
        bonusScore = startScore - startScore * timePassed / startTime;
        addingScoreToCurrentScore = bonusScore;
        timeRemaining = startTime - timePassed;
        percent = timeRemaining / startTime * 100f;
        if (timeRemaining <= 0f)
        {
            timeRemaining = 0f;
            addingScoreToCurrentScore = 0f;
            clockIsPaused = true;
        }
    }

    protected override void OnGui()
    {
        if (levelManager.gameFinished) return;
        Gui.DrawTexture(new GuiRect(10, 454, percent / 100f * barFGMaxWidth, barFG.Height), barFG);
        Gui.DrawTexture(new GuiRect(0, 435, barBG.Width, barBG.Height), barBG);
    }
}
