namespace Trailblaze.Game.Arena;

/// <summary>A ball that starts moving to the right.</summary>
public sealed class BallMovementRight : BallMovement
{
    public BallMovementRight() : base(2f) { }
}
