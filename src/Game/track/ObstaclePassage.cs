using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>
/// How an obstacle is passed, for whoever plans a way through (the autopilot, tests, tutorials): carried on the
/// obstacle template's root beside its <see cref="ObstacleScriptCS"/> marker, so a new kind needs no code
/// that knows its name.
/// </summary>
public sealed class ObstaclePassage : Component
{
    public enum Way
    {
        /// <summary>Low: jump over it (or, for a single-lane one, change lane).</summary>
        JumpOver,
        /// <summary>Open below a solid part: duck under it (or change lane).</summary>
        DuckUnder,
        /// <summary>Solid from the ground to above any jump: only another lane gets past.</summary>
        ChangeLane,
    }

    public Way Move = Way.JumpOver;
}
