using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>Kept across scene loads while the arena was entered from another scene's menu: the scene to go back to.</summary>
public sealed class ArenaReturnTicket : Component
{
    public string ReturnScene = "";

    protected override void OnAwake() => Scene.KeepOnLoad(SceneObject);
}
