namespace Trailblaze.Game.Arena;

/// <summary>A ball that starts moving to the left.</summary>
public sealed class BallMovementLeft : BallMovement
{
    public BallMovementLeft() : base(-2f) { }
}
