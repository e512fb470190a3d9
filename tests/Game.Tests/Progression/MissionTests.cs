using Trailblaze.Engine.Storage;
using static Trailblaze.Game.Progression.MissionsControllerCS;

namespace Trailblaze.Game.Tests.Progression;

public class MissionTests
{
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

        t.Count(MissionTypes.Duck);
        Assert.Equal(new[] { 0, 1, 3 }, t.Slots);
        Assert.Equal(0, t.Prefs.GetInt("NextMissionIndex"));
        Assert.Equal(3, t.Prefs.GetInt("ActiveMission_2"));

        t.Count(MissionTypes.Jump, 2);
        Assert.Equal(new[] { 0, 1, 3 }, t.Slots); // mission 0 again, from the start of the list
        Assert.Equal(1, t.Prefs.GetInt("NextMissionIndex"));
        Assert.Equal(0, t.Progress(MissionTypes.Jump));
    }

    [Fact]
    public void Missions_of_one_type_share_their_count_and_a_new_mission_restarts_it_for_all()
    {
        using var t = new ProgressionHost(FourMissions, null);
        t.Count(MissionTypes.Duck);          // slot 2 → "Grab 5 coins"; the coin count restarts at 0
        t.Count(MissionTypes.Currency, 2);
        Assert.Equal("1. Jump twice\n (0/2)\n\n2. Grab 3 coins\n (2/3)\n\n3. Grab 5 coins\n (2/5)\n\n", t.Text(ProgressionHost.PauseText));

        t.Count(MissionTypes.Currency);      // "Grab 3 coins" done → next is mission 0, a jump mission
        Assert.Equal(new[] { 0, 0, 3 }, t.Slots);
        Assert.Equal(3, t.Progress(MissionTypes.Currency));
        Assert.Equal(0, t.Progress(MissionTypes.Jump));

        t.Count(MissionTypes.Currency, 2);   // "Grab 5 coins" done → mission 1, coins again: the shared count restarts
        Assert.Equal(new[] { 0, 0, 1 }, t.Slots);
        Assert.Equal(0, t.Progress(MissionTypes.Currency));
        string text = "1. Jump twice\n (0/2)\n\n2. Jump twice\n (0/2)\n\n3. Grab 3 coins\n (0/3)\n\n";
        Assert.Equal(text, t.Text(ProgressionHost.PauseText));
        Assert.Equal(text, t.Text(ProgressionHost.MissionsText));
    }

    [Fact]
    public void A_completed_mission_drops_down_DONE_with_its_description()
    {
        using var t = new ProgressionHost(FourMissions, null);
        t.Count(MissionTypes.Duck);
        t.Host.Step();
        Assert.Equal("DONE!\nSlide once", t.Text(ProgressionHost.DropDownText));
    }

    [Fact]
    public void Progress_is_not_capped_and_a_target_of_zero_completes_at_the_first_count_of_any_type()
    {
        string list = ProgressionHost.List(
            ("Jump 10 times", "10", "Jump"),
            ("Free one\r", " 0 ", "1"),
            ("Run a bit", "+50", " Distance\r"),
            ("Slide", "1", "Duck"));
        using var t = new ProgressionHost(list, null);
        // The carriage return of the description is kept; the others are white space around numbers and names.
        Assert.Equal("1. Jump 10 times\n (0/10)\n\n2. Free one\r\n (0/0)\n\n3. Run a bit\n (0/50)\n\n", t.Text(ProgressionHost.MissionsText));

        t.Count(MissionTypes.Jump, 4);
        Assert.Equal(new[] { 0, 3, 2 }, t.Slots);
        Assert.StartsWith("1. Jump 10 times\n (4/10)\n\n", t.Text(ProgressionHost.MissionsText));
    }

    [Fact]
    public void Slots_survive_a_restart_but_progress_starts_from_zero()
    {
        var prefs = new PreferencesStore();
        using (var t = new ProgressionHost(FourMissions, null, prefs))
        {
            t.Count(MissionTypes.Duck);
            t.Count(MissionTypes.Currency, 2);
        }
        using (var t = new ProgressionHost(FourMissions, null, prefs))
        {
            Assert.Equal(new[] { 0, 1, 3 }, t.Slots);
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
        t.Run.pauseGame();
        t.Host.Step();
        Assert.Equal("1. Jump twice\n (1/2)\n\n2. Grab 3 coins\n (2/3)\n\n3. Slide once\n (0/1)\n\n", t.Text(ProgressionHost.PauseText));
    }
}
