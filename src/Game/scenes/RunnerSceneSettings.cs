using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Scenes;

/// <summary>Authoring choices of the runner scene.</summary>
public sealed class RunnerSceneSettings
{
    /// <summary>Runner model driven by the state-machine animator instead of the clip player.</summary>
    public bool StateMachineRunner { get; init; }

    /// <summary>The world-space front end ("MenuGroup"); false leaves the scene without it.</summary>
    public bool WorldSpaceFrontEnd { get; init; } = true;

    /// <summary>Which menus the scene carries; null follows the player's stored menu style.</summary>
    public MenuStyle.Style? FrontEnd { get; init; }

    /// <summary>Leaves out hazards and collectibles (bare track), for focused tests.</summary>
    public bool WithTrackElements { get; init; } = true;

    /// <summary>The player's records; in memory unless the game hands in the profile's file.</summary>
    public RunRecords Records { get; init; } = new();

    /// <summary>What lasts across scene loads: a daily run asked for, and the date taken as today.</summary>
    public RunSession Session { get; init; } = new();
}
