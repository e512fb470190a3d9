/*
 * Checks how achievement progress is counted, stored under GlobalAchievement_ plus the zero-based
 * list position, and shown in the menu. A list is plain text with three lines per entry:
 * description, target and type. The tests start a ProgressionHost on such a list with a
 * PreferencesStore they keep hold of, so a scene reload or a second host sees what was stored
 * before.
 */
using Trailblaze.Engine.Storage;
using static Trailblaze.Game.Progression.GlobalAchievementControllerCS;

namespace Trailblaze.Game.Tests.Progression;

public class AchievementTests
{
    /// <summary>
    /// Both entries count jumps, so one count feeds two targets, 10 and 50.
    /// </summary>
    private static readonly string Small = "Jump 10 times\n10\nJump";
    private static readonly string Big = "Jump 50 times\n50\nJump";

    /// <summary>
    /// The two rows swap the list order, because the outcome must not depend on which achievement
    /// of a type is read last.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 20, "1. Jump 10 times (V) \n2. Jump 50 times (20/50) \n")]
    [InlineData(false, 20, 10, "1. Jump 50 times (20/50) \n2. Jump 10 times (V) \n")]
    public void Progress_is_stored_per_achievement_and_a_reload_carries_on_from_the_furthest_unfinished_one(
        bool smallFirst, int stored0, int stored1, string menu)
    {
        string list = smallFirst ? Small + "\n" + Big : Big + "\n" + Small;
        var prefs = new PreferencesStore();
        using (var t = new ProgressionHost(null, list, prefs))
        {
            Assert.Equal(0, prefs.GetInt("GlobalAchievement_0"));
            Assert.True(prefs.HasKey("GlobalAchievement_1"));
            t.Count(GlobalAchievementTypes.Jump, 20);
            // Twenty jumps store 10 for the target of 10, since progress stops at the target, and
            // 20 for the target of 50.
            Assert.Equal(stored0, prefs.GetInt("GlobalAchievement_0"));
            Assert.Equal(stored1, prefs.GetInt("GlobalAchievement_1"));
            // The menu shows the state of the scene load.
            Assert.Equal(smallFirst ? "1. Jump 10 times (0/10) \n2. Jump 50 times (0/50) \n" : "1. Jump 50 times (0/50) \n2. Jump 10 times (0/10) \n",
                t.Text(ProgressionHost.AchievementsText));

            // Whichever is listed last, the completed target-10 one does not pull the jump count back to 10.
            t.Host.World.Scenes.Load(0);
            t.Host.RunFrames(2);
            // The counter is held per type, not per achievement, and must come back as 20 from the
            // unfinished entry.
            Assert.Equal(20, ProgressionHost.Field<int[]>(t.Achievements, "achievementsProgress")[(int)GlobalAchievementTypes.Jump]);
            Assert.Equal(menu, t.Text(ProgressionHost.AchievementsText));

            t.Count(GlobalAchievementTypes.Jump);
            // The 21st jump moves only the unfinished achievement; the completed one stays at 10.
            Assert.Equal(smallFirst ? 10 : 21, prefs.GetInt("GlobalAchievement_0"));
            Assert.Equal(smallFirst ? 21 : 10, prefs.GetInt("GlobalAchievement_1"));
        }
    }

    [Fact]
    public void A_new_achievement_of_a_known_type_does_not_set_the_stored_progress_back()
    {
        var prefs = new PreferencesStore();
        // The first host is disposed before the second starts, so the 7 jumps can reach it only
        // through prefs.
        using (var t = new ProgressionHost(null, Big, prefs))
            t.Count(GlobalAchievementTypes.Jump, 7);
        using (var t = new ProgressionHost(null, Big + "\n" + "Jump a lot\n500\nJump", prefs))
        {
            // The added entry has no stored value of its own and takes over the type's count of 7.
            Assert.Equal("1. Jump 50 times (7/50) \n2. Jump a lot (7/500) \n", t.Text(ProgressionHost.AchievementsText));
            Assert.Equal(7, prefs.GetInt("GlobalAchievement_0"));
            t.Count(GlobalAchievementTypes.Jump);
            Assert.Equal(8, prefs.GetInt("GlobalAchievement_0"));
            Assert.Equal(8, prefs.GetInt("GlobalAchievement_1"));
        }
    }

    [Fact]
    public void A_target_of_zero_or_less_is_left_out_but_keeps_its_place()
    {
        var prefs = new PreferencesStore();
        // Four entries, at positions 0 to 3, of which the first and last have unusable targets.
        // The third gives its type as a number, and the jump count below reaches it.
        string list = "Play\n0\nStartGame\nCoins\n5\nCurrency\nJump\n50\n3\nNothing\n-1\nJump";
        using (var t = new ProgressionHost(null, list, prefs))
        {
            Assert.Equal("1. Coins (0/5) \n2. Jump (0/50) \n", t.Text(ProgressionHost.AchievementsText));
            Assert.Equal(2, t.Log.Count(l => l.Contains("is not above 0")));
            int saves = prefs.SaveCount;
            t.Count(GlobalAchievementTypes.Jump, 7);
            t.Run.launchGame();
            // Jump is second in the menu but keeps key 2, its position in the list with the
            // skipped entry counted.
            Assert.Equal(7, prefs.GetInt("GlobalAchievement_2"));
            Assert.False(prefs.HasKey("GlobalAchievement_0"));
            Assert.True(prefs.SaveCount - saves <= 1, "counting saved the store again and again");
        }
    }

    [Fact]
    public void Achievements_removed_from_the_list_leave_no_stored_progress_and_counters_saturate()
    {
        var prefs = new PreferencesStore();
        // Two below the largest int, so adding 134 further down would overflow if the counter did
        // not stop at the maximum.
        prefs.SetInt("GlobalAchievement_0", int.MaxValue - 2);
        prefs.SetInt("GlobalAchievement_1", 4);
        // Neither 7 nor x is a position in the two-entry list below, so both keys have to go.
        prefs.SetInt("GlobalAchievement_7", 9);
        prefs.SetInt("GlobalAchievement_x", 1);
        using var t = new ProgressionHost(null, "Coins\n2147483647\nCurrency\nBroken\nlots\nJump", prefs);
        // Position 1 is damaged but still in the list: its progress stays for when it is mended.
        Assert.Equal(new[] { "GlobalAchievement_0", "GlobalAchievement_1" },
            prefs.Values.Keys.Where(k => k.StartsWith("GlobalAchievement_")).Order(StringComparer.Ordinal));
        t.Achievements.incrementAchievementCount(GlobalAchievementTypes.Currency, 134);
        Assert.Equal(int.MaxValue, prefs.GetInt("GlobalAchievement_0"));
    }
}
