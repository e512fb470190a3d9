using Trailblaze.Engine.Storage;
using static Trailblaze.Game.Progression.GlobalAchievementControllerCS;
using static Trailblaze.Game.Progression.MissionsControllerCS;

namespace Trailblaze.Game.Tests.Progression;

public class MalformedListTests
{
    [Theory]
    // A bad target, a bad type (names are case-sensitive), a value out of range.
    [InlineData("A\n1\nJump\nB\nten\nJump\nC\n2\nDuck\nD\n3\nCurrency", 1, "line 4", "line 5")]
    [InlineData("A\n1\nJump\nB\n1\njump\nC\n2\nDuck\nD\n3\nCurrency", 1, "line 4", "line 6")]
    [InlineData("A\n1\nJump\nB\n1\n7\nC\n2\nDuck\nD\n3\nCurrency", 1, "line 4", "line 6")]
    public void A_damaged_mission_is_logged_with_its_line_and_passed_over(string list, int bad, string entryLine, string badLine)
    {
        using var t = new ProgressionHost(list, null);
        // Assert.Single also fails on a second warning, so one bad entry must be reported just
        // once.
        var warning = Assert.Single(t.Log, l => l.Contains("MissionsList", StringComparison.Ordinal));
        Assert.Contains(entryLine, warning);
        Assert.Contains(badLine, warning);
        // The three slots take the whole entries 0, 2 and 3. That reaches the end of the list, so
        // the next index is back at 0.
        Assert.Equal(new[] { 0, 2, 3 }, t.Slots);
        Assert.DoesNotContain(bad, t.Slots);
        Assert.Equal(0, t.Prefs.GetInt("NextMissionIndex"));

        // One jump completes mission 0, whose successor is mission 0 again, so the slots look
        // unchanged.
        t.Count(MissionTypes.Jump);          // slot 0 done → the list wraps to 0 again, never to the bad entry
        Assert.Equal(new[] { 0, 2, 3 }, t.Slots);
        Assert.True(t.Missions.Enabled);
    }

    [Theory]
    [InlineData("A\n1\nJump\nB\n1", true)]        // an entry cut short
    [InlineData("A\n1\nJump\nB\n1\nDuck\n", false)] // saved with a final line feed: nothing to report
    public void Lines_left_over_after_the_last_whole_entry(string list, bool reported)
    {
        using var t = new ProgressionHost(list, null);
        Assert.Equal(reported, t.Log.Any(l => l.Contains("MissionsList: entry at line 4", StringComparison.Ordinal)));
        Assert.True(t.Missions.Enabled);
        Assert.StartsWith("1. A\n (0/1)", t.Text(ProgressionHost.MissionsText));
    }

    /// <summary>
    /// No list, an empty one, one shorter than an entry, and one whose single entry has a bad
    /// target all end the same way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("only\ntwo")]
    [InlineData("A\nmany\nJump")]
    public void Without_a_usable_mission_the_component_stands_down_and_the_game_goes_on(string? list)
    {
        var prefs = new PreferencesStore();
        // A stored slot that must outlive a start without missions, so that a later good list can
        // still use it.
        prefs.SetInt("ActiveMission_0", 4);
        using var t = new ProgressionHost(list, "", prefs);
        Assert.Contains("No missions found in file", t.Log);
        Assert.Contains("No achievements found in file", t.Log);
        Assert.False(t.Missions.Enabled);
        Assert.False(t.Achievements.Enabled);
        Assert.Equal(4, prefs.GetInt("ActiveMission_0"));

        // The run still counts into both.
        t.Run.launchGame();
        // Counting and refreshing the menu must not throw even though both components are
        // disabled.
        t.Count(MissionTypes.Jump, 3);
        t.Count(GlobalAchievementTypes.Jump, 3);
        t.Missions.updateMenuDescriptions();
        t.Host.RunFrames(5);
        Assert.False(t.Run.isGamePaused());
    }

    [Fact]
    public void A_stored_slot_past_the_end_of_the_list_gets_the_next_mission()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("NextMissionIndex", 2);
        prefs.SetInt("ActiveMission_0", 1);
        // The list has missions 0 to 2, so 9 fits none of them, while the slots on either side are
        // valid and must stay.
        prefs.SetInt("ActiveMission_1", 9);
        prefs.SetInt("ActiveMission_2", 0);
        using var t = new ProgressionHost("A\n1\nJump\nB\n1\nDuck\nC\n1\nCurrency", null, prefs);
        // Slot 1 takes mission 2, the stored next index, which then wraps from 3 to 0.
        Assert.Equal(new[] { 1, 2, 0 }, t.Slots);
        Assert.Equal(2, prefs.GetInt("ActiveMission_1"));
        Assert.Equal(0, prefs.GetInt("NextMissionIndex"));
        Assert.Single(t.Log, l => l.Contains("Mission slot 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_next_index_past_the_end_of_a_shortened_list_starts_it_again()
    {
        var prefs = new PreferencesStore();
        // With two missions, 7 is past the end and counts as 0. Three slots then take 0, 1 and 0
        // again, leaving 1 as the next index.
        prefs.SetInt("NextMissionIndex", 7);
        using var t = new ProgressionHost("A\n1\nJump\nB\n1\nDuck", null, prefs);
        Assert.Equal(new[] { 0, 1, 0 }, t.Slots);
        Assert.Equal(1, prefs.GetInt("NextMissionIndex"));
    }

    [Fact]
    public void A_damaged_achievement_keeps_the_stored_progress_of_the_ones_after_it()
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("GlobalAchievement_0", 3);
        prefs.SetInt("GlobalAchievement_1", 40);
        prefs.SetInt("GlobalAchievement_2", 7);
        // The middle target is a five followed by the letter O, so it does not parse as a number.
        string list = "Jump a lot\n100\nJump\nBroken\n5O\nDuck\nCoins\n20\nCurrency";
        using var t = new ProgressionHost(null, list, prefs);
        Assert.Single(t.Log, l => l.Contains("GlobalAchievementsList: entry at line 4", StringComparison.Ordinal));
        Assert.Equal("1. Jump a lot (3/100) \n2. Coins (7/20) \n", t.Text(ProgressionHost.AchievementsText));

        t.Count(GlobalAchievementTypes.Currency);
        // Coins is second in the menu but third in the list, so its progress goes from 7 to 8
        // under key 2, and the damaged entry's 40 stays.
        Assert.Equal(8, prefs.GetInt("GlobalAchievement_2"));
        Assert.Equal(40, prefs.GetInt("GlobalAchievement_1"));
    }
}
