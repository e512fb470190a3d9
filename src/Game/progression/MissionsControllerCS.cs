using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Progression;

/// <summary>The three active missions of a run, read from the missions list.</summary>
public class MissionsControllerCS : Component
{
    public enum MissionTypes { Score = 0, Distance = 1, Powerups = 2, Jump = 3, Duck = 4, Currency = 5, StartGame = 6 }

    public void incrementMissionCount(MissionTypes type) => incrementMissionCount(type, 1);

    public void incrementMissionCount(MissionTypes type, int iVal)
    {
    }

    public void checkCompletion()
    {
    }

    public void markMissionComplete(int missionIndex)
    {
    }

    public int getNextMission() => 0;

    public void updateMenuDescriptions()
    {
    }
}
