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
}
