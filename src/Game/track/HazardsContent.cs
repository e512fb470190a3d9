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
    /// <summary>
    /// Weight of the most frequent obstacle. The choice depends only on the ratios of the weights, but the
    /// pools grow with them, and a kind must have enough copies for two patches (the one being run and the
    /// one filled ahead) or copies still ahead of the runner get moved on. The obstacles' own weights are
    /// scaled up to about this, keeping their mix.
    /// </summary>
    public const int TopObstacleFrequency = 15;

    /// <summary>Currency weight relative to the top obstacle: a coin line every few seconds, obstacles in between.</summary>
    public const float CurrencyToTopObstacle = 1.5f;

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.Find("Player") ?? scene.CreateObject("Player");
        scene.CreateObject("PFHandlesGroup");

        var obstacles = ObstacleTemplates.Build(scene);
        int top = scaleObstacleFrequencies(obstacles);

        var placer = player.AddComponent<ElementsGeneratorCS>();
        placer.obstacleTemplates = obstacles;
        // Power-ups weigh so little next to the rest that they come almost only from the forced pick every third patch.
        placer.powerupTemplates = new[] { CollectibleTemplates.Magnet(scene), CollectibleTemplates.Ghost(scene) };
        int currency = top > 0 ? (int)MathF.Round(top * CurrencyToTopObstacle) : CollectibleTemplates.CurrencyFrequency;
        placer.currencyTemplate = CollectibleTemplates.Currency(scene, currency);

        var powerups = player.AddComponent<PowerupsMainControllerCS>();
        powerups.bearboy = CostumeGhost.Build(scene, player);

        CollisionContent.Build(scene, settings);
    }

    /// <summary>Scales the obstacle weights by one whole factor so the largest is about <see cref="TopObstacleFrequency"/>; returns the largest.</summary>
    private static int scaleObstacleFrequencies(SceneObject[] obstacles)
    {
        int top = 0;
        foreach (var o in obstacles)
        {
            var marker = o.GetComponent<ObstacleScriptCS>();
            if (marker != null && marker.frequency > top) top = marker.frequency;
        }
        if (top <= 0) return 0;
        int factor = Math.Max(1, (int)MathF.Round((float)TopObstacleFrequency / top));
        foreach (var o in obstacles)
        {
            var marker = o.GetComponent<ObstacleScriptCS>();
            if (marker != null) marker.frequency *= factor;
        }
        return top * factor;
    }
}
