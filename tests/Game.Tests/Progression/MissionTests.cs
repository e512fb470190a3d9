/*
 * Follows missions through their life: three slots are filled from the list in order, counts by
 * type advance them, and a completed one is replaced by the mission at NextMissionIndex, which
 * wraps at the end of the list. Slots and next index are stored in the preferences, progress is
 * not. Most tests count directly through ProgressionHost; the last one plays a real run with the
 * play button and key presses, and also follows the drop-down notices.
 */
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;
using static Trailblaze.Game.Progression.MissionsControllerCS;

namespace Trailblaze.Game.Tests.Progression;

public class MissionTests
{
    /// <summary>
    /// Four missions for three slots leave one in reserve, and two of them count coins, which lets
    /// the tests tell progress per mission from progress per type.
    /// </summary>
    private static readonly string FourMissions = ProgressionHost.List(
        ("Jump twice", "2", "Jump"),
        ("Grab 3 coins", "3", "Currency"),
        ("Slide once", "1", "Duck"),
        ("Grab 5 coins", "5", "Currency"));

    [Fact]
    public void Missions_are_handed_out_in_list_order_and_the_list_starts_again_after_its_end()
    {
        using var t = new ProgressionHost(FourMissions, null);
        Assert.Equal(new[] { 0, 1, 2 }, t.Slots);
        Assert.Equal(3, t.Prefs.GetInt("NextMissionIndex"));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { t.Prefs.GetInt("ActiveMission_0"), t.Prefs.GetInt("ActiveMission_1"), t.Prefs.GetInt("ActiveMission_2") });

        // Mission 2 in slot 2 is done by one slide. Mission 3 replaces it, and the next index
        // wraps from 4 to 0.
        t.Count(MissionTypes.Duck);
        Assert.Equal(new[] { 0, 1, 3 }, t.Slots);
        Assert.Equal(0, t.Prefs.GetInt("NextMissionIndex"));
        Assert.Equal(3, t.Prefs.GetInt("ActiveMission_2"));

        // Completes mission 0 just as the next index points to 0, so the slot gets the same
        // mission back and only the index and the text show the change.
        t.Count(MissionTypes.Jump, 2);
        Assert.Equal(new[] { 0, 1, 3 }, t.Slots); // mission 0 again, from the start of the list
        Assert.Equal(1, t.Prefs.GetInt("NextMissionIndex"));
        Assert.StartsWith("1. Jump twice\n (0/2)\n\n", t.Text(ProgressionHost.MissionsText)); // and from zero
    }

    [Fact]
    public void A_new_mission_starts_from_zero_while_the_others_of_its_type_keep_their_progress()
    {
        using var t = new ProgressionHost(FourMissions, null);
        // Brings "Grab 3 coins" to 2 of 3 before a second coin mission arrives, which must not
        // inherit those two coins.
        t.Count(MissionTypes.Currency, 2);
        t.Count(MissionTypes.Duck);          // slot 2 → "Grab 5 coins", counted from now on
        Assert.Equal(new[] { 0, 1, 3 }, t.Slots);
        Assert.Equal("1. Jump twice\n (0/2)\n\n2. Grab 3 coins\n (2/3)\n\n3. Grab 5 coins\n (0/5)\n\n", t.Text(ProgressionHost.PauseText));

        // The one coin counts for both coin missions: slot 1 reaches 3 of 3 and is replaced, slot
        // 2 goes to 1 of 5.
        t.Count(MissionTypes.Currency);      // "Grab 3 coins" done → mission 0, a jump mission
        Assert.Equal(new[] { 0, 0, 3 }, t.Slots);
        Assert.Equal("1. Jump twice\n (0/2)\n\n2. Jump twice\n (0/2)\n\n3. Grab 5 coins\n (1/5)\n\n", t.Text(ProgressionHost.PauseText));

        // With the coin before, this makes 5 of 5 in slot 2. Seven coins have been counted in all,
        // yet the returning mission 1 has to show 0 of 3.
        t.Count(MissionTypes.Currency, 4);   // "Grab 5 coins" done → mission 1, coins again, from zero
        Assert.Equal(new[] { 0, 0, 1 }, t.Slots);
        string text = "1. Jump twice\n (0/2)\n\n2. Jump twice\n (0/2)\n\n3. Grab 3 coins\n (0/3)\n\n";
        Assert.Equal(text, t.Text(ProgressionHost.PauseText));
        Assert.Equal(text, t.Text(ProgressionHost.MissionsText));
    }

    [Fact]
    public void A_completed_mission_drops_down_DONE_with_its_description()
    {
        using var t = new ProgressionHost(FourMissions, null);
        t.Count(MissionTypes.Duck);
        // The notice is read one frame after the count.
        t.Host.Step();
        Assert.Equal("DONE!\nSlide once", t.Text(ProgressionHost.DropDownText));
    }

    [Fact]
    public void Progress_is_not_capped_and_a_target_of_zero_or_less_is_a_malformed_entry()
    {
        // Entries 1 and 3 have targets 0 and -3 and are dropped. Entry 2 shows that a plus sign
        // and white space around the type are accepted. The slots therefore get 0, 2 and 4.
        string list = ProgressionHost.List(
            ("Jump 10 times", "10", "Jump"),
            ("Free one", " 0 ", "1"),
            ("Run a bit\r", "+50", " Distance\r"),
            ("Owe some", "-3", "Jump"),
            ("Slide", "1", "Duck"));
        using var t = new ProgressionHost(list, null);
        // The carriage return of the description is kept; the others are white space around numbers and names.
        Assert.Equal("1. Jump 10 times\n (0/10)\n\n2. Run a bit\r\n (0/50)\n\n3. Slide\n (0/1)\n\n", t.Text(ProgressionHost.MissionsText));
        Assert.Equal(2, t.Log.Count(l => l.Contains("is not above 0")));

        // A target already met would complete at every count and save each time; none such is handed out.
        int saves = t.Prefs.SaveCount;
        // Four of ten jumps complete nothing, so neither the slots nor the number of saves may
        // change.
        t.Count(MissionTypes.Jump, 4);
        Assert.Equal(new[] { 0, 2, 4 }, t.Slots);
        Assert.Equal(saves, t.Prefs.SaveCount);
        Assert.StartsWith("1. Jump 10 times\n (4/10)\n\n", t.Text(ProgressionHost.MissionsText));
    }

    [Fact]
    public void Slots_survive_a_restart_but_progress_starts_from_zero()
    {
        var prefs = new PreferencesStore();
        using (var t = new ProgressionHost(FourMissions, null, prefs))
        {
            // Puts mission 3 into slot 2 and wraps the next index to 0, a state that differs from
            // a fresh start with slots 0, 1, 2 and index 3.
            t.Count(MissionTypes.Duck);
            t.Count(MissionTypes.Currency, 2);
        }
        using (var t = new ProgressionHost(FourMissions, null, prefs))
        {
            Assert.Equal(new[] { 0, 1, 3 }, t.Slots);
            // The two coins counted before the restart are gone, although the slot of the coin
            // mission was kept.
            Assert.Equal(0, t.Progress(MissionTypes.Currency));
            Assert.Equal(0, prefs.GetInt("NextMissionIndex"));
        }
    }

    [Fact]
    public void During_a_run_the_menus_get_the_current_progress_when_the_game_pauses()
    {
        using var t = new ProgressionHost(FourMissions, null);
        t.Run.launchGame();
        t.Host.Step();
        t.Count(MissionTypes.Currency, 2);
        t.Count(MissionTypes.Jump);
        // The pause menu is read one frame after pausing; by then it must hold the two coins and
        // the jump counted during the run.
        t.Run.pauseGame();
        t.Host.Step();
        Assert.Equal("1. Jump twice\n (1/2)\n\n2. Grab 3 coins\n (2/3)\n\n3. Slide once\n (0/1)\n\n", t.Text(ProgressionHost.PauseText));
    }
    [Fact]
    public void In_a_run_two_missions_done_at_once_drop_down_in_turn_and_a_jump_mission_keeps_its_jumps()
    {
        // The first three missions fill the slots, and the two StartGame ones are done by the
        // launch itself. Missions 3 and 4 replace them, and mission 5 is left for "Jump twice".
        string list = ProgressionHost.List(
            ("Free one", "1", "StartGame"),
            ("Free two", "1", "StartGame"),
            ("Jump twice", "2", "Jump"),
            ("Jump 4 times", "4", "Jump"),
            ("Slide 9 times", "9", "Duck"),
            ("Jump 3 times", "3", "Jump"));
        using var t = new ProgressionHost(list, null);
        var hud = t.Host.Scene.Find("HUDMainGroup")!.GetComponent<Trailblaze.Game.UiWorld.HUDControllerCS>()!;
        int State() => ProgressionHost.Field<int>(hud, "missionDropDownState");

        // Launching counts a run: both free missions are done in that one count.
        t.Tap("MenuGroup/MainMenu/Buttons/Button_TapToPlay");
        Assert.False(t.Run.isGamePaused());
        Assert.Equal(new[] { 3, 4, 2 }, t.Slots);
        Assert.Equal("DONE!\nFree one", t.Text(ProgressionHost.DropDownText));
        var shown = new List<string> { t.Text(ProgressionHost.DropDownText) };
        // Ten seconds at 60 frames per second. As only two notices are expected, the loop normally
        // runs its full length, which also shows that no third one follows.
        for (int i = 0; i < 60 * 10 && shown.Count < 3; i++)
        {
            t.Host.Step();
            string text = t.Text(ProgressionHost.DropDownText);
            // Only a change of text matters, so the height below is checked in the frame where a
            // new notice appears.
            if (text == shown[^1]) continue;
            shown.Add(text);
            Assert.True(t.Host.Scene.Find("HUDMainGroup/HUDGroup/MissionNotifier")!.Transform.Position.Y >= 22f,
                "the second notice waits until the first is back up");
        }
        Assert.Equal(new[] { "DONE!\nFree one", "DONE!\nFree two" }, shown);
        // The jumps start only after the drop-down state has reached -1.
        Assert.True(t.Host.RunUntil(() => State() == -1, 60 * 5));

        var runner = t.Host.Scene.Find("Player")!.GetComponent<Trailblaze.Game.Player.ControllerScriptCS>()!;
        // Both jump missions in the slots count these two jumps: slot 2 is completed by them, slot
        // 0 gets to 2 of 4.
        for (int jump = 0; jump < 2; jump++)
        {
            t.Host.Input.KeyTap(Key.W);
            // Waits for take-off and then for landing, so the second key press comes with the
            // runner on the ground and makes a jump of its own.
            Assert.True(t.Host.RunUntil(runner.isInAir, 30));
            Assert.True(t.Host.RunUntil(() => !runner.isInAir(), 200));
        }
        // "Jump twice" is done and "Jump 3 times" takes its slot from zero; "Jump 4 times" keeps its two.
        Assert.Equal(new[] { 3, 4, 5 }, t.Slots);
        t.Run.pauseGame();
        t.Host.Step();
        Assert.Equal("1. Jump 4 times\n (2/4)\n\n2. Slide 9 times\n (0/9)\n\n3. Jump 3 times\n (0/3)\n\n", t.Text(ProgressionHost.PauseText));
    }
}
