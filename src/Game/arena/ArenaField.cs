namespace Trailblaze.Game.Arena;

/// <summary>
/// The play field's measures and feel. The field is seen from the front: x 0…12 along the floor, y up, balls
/// and bullets in the plane z = 1 (fresh splits and drops start one unit behind it). Each ball size bounces to
/// its own steady height: the balls give back a little more than they hit with, held by a top speed, so any
/// ball settles within a few bounces at v² / 2g above its resting height.
/// </summary>
public static class ArenaField
{
    public const float Gravity = 7f;
    public const float FloorTop = -0.55f;
    public const float WallInner = 0.8f;        // walls' inner faces at x = −0.8 and 12.8
    public const float CeilingBottom = 7.7f;    // where harpoons end
    public const float BallBounciness = 1.25f;

    // Diameters and bounce heights (of the centre above its resting height) per size.
    public const float BigSize = 1.6f, MediumSize = 1.0f, SmallSize = 0.56f;
    public const float BigBounce = 5.2f, MediumBounce = 3.9f, SmallBounce = 3.2f;

    public static float TopSpeed(float bounceHeight) => MathF.Sqrt(2f * Gravity * bounceHeight);

    // The player's walker box (centred on the player, who stands at y 0.15 in the plane z = 0; deep enough to meet balls at z = 1).
    public const float PlayerWidth = 0.7f, PlayerHeight = 1.4f, PlayerDepth = 2.2f;

    // The camera shows x −1.3…13.3 over the 700 × 525 layout; a strip of floor shows above the counters' strip (y 435).
    public const float ViewHalfHeight = 5.475f;
    public const float ViewCenterX = 6f, ViewCenterY = 2.65f;

    /// <summary>World height of the top of the counters' strip.</summary>
    public const float StripTop = ViewCenterY - ViewHalfHeight + 2f * ViewHalfHeight * 90f / 525f;
}
