using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Progression;

/// <summary>Achievements counted over all runs, read from the achievements list.</summary>
public class GlobalAchievementControllerCS : Component
{
    public enum GlobalAchievementTypes { Score = 0, Distance = 1, Powerups = 2, Jump = 3, Duck = 4, Currency = 5, StartGame = 6 }

    public void incrementAchievementCount(GlobalAchievementTypes type) => incrementAchievementCount(type, 1);

    public void incrementAchievementCount(GlobalAchievementTypes type, int iVal)
    {
    }

    public void checkCompletion(GlobalAchievementTypes achievementType)
    {
    }

    public void updateMenuDescription()
    {
    }
}
