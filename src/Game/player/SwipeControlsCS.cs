using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>
/// Follows the primary pointer from press until the drag is long enough and latches its direction.
/// Runs while the game is paused too; a latched swipe waits until it is read or the next press begins.
/// </summary>
public class SwipeControlsCS : Component
{
    public enum SwipeDirection { Null = 0, Duck = 1, Jump = 2, Right = 3, Left = 4 }

    private float fSensitivity = 15f;
    private SwipeDirection sSwipeDirection = SwipeDirection.Null;
    private float fInitialX;
    private float fInitialY;
    private float fFinalX;
    private float fFinalY;
    private int iTouchStateFlag;
    private float inputX;
    private float inputY;
    private float slope;
    private float fDistance;

    protected override void OnStart()
    {
        sSwipeDirection = SwipeDirection.Null;
        fInitialX = fInitialY = fFinalX = fFinalY = 0f;
        iTouchStateFlag = 0;
        inputX = inputY = slope = fDistance = 0f;
    }

    protected override void OnFrameStep()
    {
        if (iTouchStateFlag == 0 && Input.PointerWentDown)
        {
            fInitialX = Input.PointerPosition.X;
            fInitialY = Input.PointerPosition.Y;
            sSwipeDirection = SwipeDirection.Null;
            iTouchStateFlag = 1;
        }

        if (iTouchStateFlag == 1)
        {
            fFinalX = Input.PointerPosition.X;
            fFinalY = Input.PointerPosition.Y;
            sSwipeDirection = swipeDirection();
            if (sSwipeDirection != SwipeDirection.Null)
                iTouchStateFlag = 2; // recognised; the rest of this press is ignored
            else if (Input.PointerWentUp)
                iTouchStateFlag = 0;
        }

        if (iTouchStateFlag == 2)
            iTouchStateFlag = 0;
    }

    /// <summary>The latched swipe; each swipe is handed out once.</summary>
    public SwipeDirection getSwipeDirection()
    {
        if (sSwipeDirection != SwipeDirection.Null)
        {
            var d = sSwipeDirection;
            sSwipeDirection = SwipeDirection.Null;
            return d;
        }
        return SwipeDirection.Null;
    }

    /// <summary>Classifies the current drag: the longer axis decides, an exact diagonal is no swipe.</summary>
    public SwipeDirection swipeDirection()
    {
        inputX = fFinalX - fInitialX;
        inputY = fFinalY - fInitialY;
        slope = inputY / inputX; // a vertical drag gives ±infinity and is classified by its sign
        fDistance = MathF.Sqrt(inputX * inputX + inputY * inputY);

        if (fDistance <= Input.ScreenWidth / fSensitivity)
            return SwipeDirection.Null;

        if ((inputX >= 0 && inputY > 0 && slope > 1) || (inputX <= 0 && inputY > 0 && slope < -1))
            return SwipeDirection.Jump;
        if (inputX > 0 && ((inputY >= 0 && slope >= 0 && slope < 1) || (inputY <= 0 && slope > -1 && slope <= 0)))
            return SwipeDirection.Right;
        if (inputX < 0 && ((inputY >= 0 && slope > -1 && slope <= 0) || (inputY <= 0 && slope >= 0 && slope < 1)))
            return SwipeDirection.Left;
        if ((inputX >= 0 && inputY < 0 && slope < -1) || (inputX <= 0 && inputY < 0 && slope > 1))
            return SwipeDirection.Duck;
        return SwipeDirection.Null;
    }
}
