using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Track;

/// <summary>
/// Element placement, collectibles and power-ups of the runner scene: "PFHandlesGroup" (parent of the
/// element pools), the placer and the power-up controller on "Player" with their templates, the ghost
/// costume, and the pit handler and probe scripts.
/// </summary>
public static class HazardsContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.Find("Player") ?? scene.CreateObject("Player");
        scene.CreateObject("PFHandlesGroup");

        var placer = player.AddComponent<ElementsGeneratorCS>();
        placer.obstacleTemplates = ObstacleTemplates.Build(scene);
        placer.powerupTemplates = new[] { CollectibleTemplates.Magnet(scene), CollectibleTemplates.Ghost(scene) };
        placer.currencyTemplate = CollectibleTemplates.Currency(scene);

        var powerups = player.AddComponent<PowerupsMainControllerCS>();
        powerups.bearboy = CostumeGhost.Build(scene, player);

        CollisionContent.Build(scene, settings);
    }
}
