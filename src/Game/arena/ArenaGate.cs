using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>
/// The ways into the ball arena from outside it: a menu button of the runner (either front end) enters it and
/// remembers the way back; the command line plays or starts a chosen level as the arena's own buttons would.
/// </summary>
public static class ArenaGate
{
    public const string TicketName = "ArenaReturnTicket";

    /// <summary>Opens the arena's menu scene; its quit button will come back to <paramref name="from"/>'s scene.</summary>
    public static void EnterFromRunner(Scene from)
    {
        if (from.FindComponent<ArenaReturnTicket>() == null)
            from.CreateObject(TicketName).AddComponent<ArenaReturnTicket>().ReturnScene = from.Name;
        from.World.Time.TimeScale = 1f;
        from.World.Scenes.Load(ArenaScenes.MenuScene);
    }

    /// <summary>Goes back to the scene the arena was entered from; false when it was not entered that way.</summary>
    public static bool ReturnToRunner(Scene scene)
    {
        var ticket = scene.FindComponent<ArenaReturnTicket>();
        if (ticket == null) return false;
        scene.Destroy(ticket.SceneObject);
        // Level carriers that were never used would otherwise follow into the runner's scenes for good.
        foreach (var carrier in scene.FindComponents<LevelCommunicator>()) scene.Destroy(carrier.SceneObject);
        // Leaving a paused game through its menu leaves the clock stopped; the runner needs it going.
        scene.World.Time.TimeScale = 1f;
        scene.World.Scenes.Load(ticket.ReturnScene);
        return true;
    }

    /// <summary>What the main screen's play button does.</summary>
    public static void Play(World world)
    {
        world.Scenes.Load(ArenaScenes.GameScene);
        world.Time.TimeScale = 1f;
    }

    /// <summary>What a level button of the level-select screen does (from the arena's menu scene).</summary>
    public static void StartAtLevel(World world, int level)
    {
        var carrier = world.Scene?.FindComponent<LevelCommunicator>();
        if (carrier != null)
        {
            carrier._selectedLevel = level;
            carrier.destroyThisObject = true;
        }
        Play(world);
    }
}
