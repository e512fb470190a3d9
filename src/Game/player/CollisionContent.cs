using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Player;

/// <summary>Pit handler on "Player" and the scripts of the two runner probes.</summary>
public static class CollisionContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        scene.Find("Player")?.AddComponent<PitsMainControllerCS>();
        scene.Find("PlayerFrontCollider")?.AddComponent<PlayerFrontColliderScriptCS>();
        scene.Find("PlayerSidesCollider")?.AddComponent<PlayerSidesColliderScriptCS>();
    }
}
