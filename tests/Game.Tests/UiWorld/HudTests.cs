/*
 * Checks the world front end's HUD by reading its texts, the width of its badges and the place of
 * its notices while a run or the menu is stepped on. RunWithMileage launches a run and then
 * freezes the runner, after which SetMileage supplies the distance that the HUD turns into score
 * and distance notices. Tests that need real movement, or only the menu, build a MenuTestHost
 * themselves. Lengths are counted in fixed steps, 50 to the second, and the waiting loops have a
 * step limit so that they end even if the HUD never settles.
 */
using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Tests.UiWorld;

public class HudTests
{
    private const string ScoreText = "HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_Text";
    private const string CurrencyText = "HUDMainGroup/HUDGroup/HUDCurrencyGroup/HUD_Currency_Text";
    private const string ScoreBg = "HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_BG";
    private const string CurrencyBg = "HUDMainGroup/HUDGroup/HUDCurrencyGroup/HUD_Currency_BG";
    private const string DistanceNotice = "HUDMainGroup/HUDGroup/DistanceNotifier";
    private const string MissionNotice = "HUDMainGroup/HUDGroup/MissionNotifier";

    /// <summary>Starts a run with the runner frozen, so the test decides the mileage the HUD samples.</summary>
    private static MenuTestHost RunWithMileage(float mileage)
    {
        var t = new MenuTestHost();
        t.Host.RunSeconds(1);   // a player reads the menu first; the HUD's clock starts at zero
        t.Tap("MenuGroup/MainMenu/Buttons/Button_TapToPlay");
        Assert.False(t.Run.isGamePaused());
        // Comes after the tap that starts the run. From here the runner no longer advances the
        // mileage, so only SetMileage changes it.
        t.Runner.Enabled = false;
        SetMileage(t, mileage);
        return t;
    }

    /// <summary>
    /// The field is found by its name as text, so renaming it in the runner breaks these tests when
    /// they run, not when they compile.
    /// </summary>
    private static void SetMileage(MenuTestHost t, float mileage) => MenuTestHost.SetField(t.Runner, "fCurrentMileage", mileage);

    private static string Text(MenuTestHost t, string path) => t.Obj(path).GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData("HUDMainGroup/HUDGroup/HUDScoreGroup", "HUD_Score_Caption")]
    [InlineData("HUDMainGroup/HUDPUMeter", "HUD_PU_Meter_Caption")]
    public void Hud_captions_sit_on_a_plate_so_they_read_over_bright_ground(string group, string caption)
    {
        using var t = new MenuTestHost();
        var text = t.Obj(group + "/" + caption).GetComponent<TextLabel>()!.WorldBounds;
        // The whole group is searched, children included, and one plate that covers the caption is
        // enough. The 0.01 lets the plate's near face lie level with the caption's far face.
        var plates = new List<MeshRenderer>();
        t.Obj(group).GetComponentsInChildren(plates);
        // The HUD camera looks along +z: a plate behind the caption is further along z and covers its whole box.
        Assert.Contains(plates, p =>
            p.WorldBounds.Min.X <= text.Min.X && p.WorldBounds.Max.X >= text.Max.X &&
            p.WorldBounds.Min.Y <= text.Min.Y && p.WorldBounds.Max.Y >= text.Max.Y &&
            p.WorldBounds.Min.Z > text.Max.Z - 0.01f);
    }

    /// <summary>
    /// A unit of mileage is worth 5 points, so 10 units give 50 at the first tick, which falls in
    /// the second fixed step after launch.
    /// </summary>
    [Fact]
    public void Score_ticks_add_five_points_per_unit_and_drop_the_fraction()
    {
        using var t = RunWithMileage(10f);
        t.StepFixed();
        Assert.Equal(0, t.Run.getLevelScore());   // the first step after launch is no tick
        t.StepFixed();
        Assert.Equal(50, t.Run.getLevelScore());
        Assert.Equal("50", Text(t, ScoreText));

        SetMileage(t, 10.25f);                     // 1.25 points: the quarter point is dropped
        t.StepFixed(20);
        Assert.Equal(51, t.Run.getLevelScore());
        t.StepFixed(20);
        Assert.Equal(51, t.Run.getLevelScore());
        Assert.Equal("51", Text(t, ScoreText));
    }

    [Fact]
    public void Ticks_come_about_ten_times_a_second()
    {
        using var t = RunWithMileage(0f);
        t.StepFixed(2);
        int ticks = 0;
        float mileage = 0;
        int last = t.Run.getLevelScore();
        for (int i = 0; i < 100; i++)         // two seconds of fixed steps, one unit more each step
        {
            mileage += 1f;
            SetMileage(t, mileage);
            t.StepFixed();
            // The mileage grows by a unit each step, so a tick brings points and a changed score
            // marks one tick.
            if (t.Run.getLevelScore() != last) { ticks++; last = t.Run.getLevelScore(); }
        }
        // A tick every 5 steps makes 20 in 100 steps, one every 6 steps makes 16. The final score
        // may lag by up to 7 units, so it lies between 465 and 500.
        Assert.InRange(ticks, 16, 20);
        // Every unit run is scored once, up to the samples not yet ticked.
        Assert.InRange(t.Run.getLevelScore(), 5 * (mileage - 7), 5 * mileage);
    }

    [Fact]
    public void Nothing_accrues_or_refreshes_while_the_main_menu_is_up()
    {
        using var t = new MenuTestHost();
        t.Runner.Enabled = false;
        SetMileage(t, 100f);
        // These points reach the run's score but not the HUD's text. If the HUD were sampling, a
        // mileage of 100 would add 500 points and bring up a distance notice.
        t.Run.incrementLevelScore(5);
        t.Host.RunSeconds(1);
        Assert.Equal(5, t.Run.getLevelScore());
        Assert.Equal("0", Text(t, ScoreText));
        Assert.Equal("0", Text(t, CurrencyText));
        Assert.False(t.Obj(DistanceNotice).ActiveSelf);
    }

    /// <summary>
    /// One digit is 0.45 wide and each further digit adds 0.3: 0.75, 1.05, 1.35. A call adds at
    /// most one digit, so 1000 stands at 1.05 after two calls, one digit short of its full width.
    /// </summary>
    [Theory]
    [InlineData(9, 0.45f, 0.45f)]
    [InlineData(10, 0.75f, 0.75f)]
    [InlineData(150, 0.75f, 1.05f)]
    [InlineData(1000, 0.75f, 1.05f)]
    public void Score_background_widens_one_digit_per_half_second(int score, float afterOneCall, float afterTwoCalls)
    {
        using var t = new MenuTestHost();
        // Starting at 1.2 seconds puts the checks between two calls rather than on one, so each
        // half-second wait covers a single call.
        t.Host.RunSeconds(1.2f);                      // past the first repeated call
        Assert.Equal(0.45f, t.Obj(ScoreBg).Transform.LocalScale.Z, 3);
        t.Run.incrementLevelScore(score);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(afterOneCall, t.Obj(ScoreBg).Transform.LocalScale.Z, 3);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(afterTwoCalls, t.Obj(ScoreBg).Transform.LocalScale.Z, 3);
        Assert.Equal(0.45f, t.Obj(CurrencyBg).Transform.LocalScale.Z, 3);
    }

    /// <summary>
    /// The first mileage is worth 99.5 or 999.5 points, cut to 99 or 999, and 0.6 units more carry
    /// the score over the digit. Here the badge must not lag behind the number, as it may in the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 20.5f, 99, 1.05f)]     // 99 → 100 and more
    [InlineData(199.9f, 200.5f, 999, 1.35f)]  // 999 → 1000 and more
    public void During_a_run_the_score_badge_widens_in_the_step_the_number_gains_a_digit(float before, float after, int score, float width)
    {
        using var t = RunWithMileage(before);
        t.StepFixed(3);
        Assert.Equal(score.ToString(), Text(t, ScoreText));
        SetMileage(t, after);
        // Step by step until the number changes: the badge is wide enough in that very step.
        for (int i = 0; i < 10 && Text(t, ScoreText).Length == score.ToString().Length; i++)
        {
            Assert.True(t.Obj(ScoreBg).Transform.LocalScale.Z < width - 0.01f);
            t.StepFixed();
        }
        // Fails if the loop ran out of its ten steps, so the width is judged only once the number
        // has gained its digit.
        Assert.Equal(score.ToString().Length + 1, Text(t, ScoreText).Length);
        Assert.Equal(width, t.Obj(ScoreBg).Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void Currency_background_widens_with_the_run_currency()
    {
        using var t = new MenuTestHost();
        var powerups = t.Obj("Player").GetComponent<PowerupsMainControllerCS>()!;
        // The run's currency is kept by the power-up controller, so it is set there; 12 has two
        // digits, hence the width of 0.75.
        MenuTestHost.SetField(powerups, "iCurrencyUnits", 12);
        t.Host.RunSeconds(1.6f);
        Assert.Equal(0.75f, t.Obj(CurrencyBg).Transform.LocalScale.Z, 3);
        Assert.Equal(0.45f, t.Obj(ScoreBg).Transform.LocalScale.Z, 3);
        var scale = t.Obj(CurrencyBg).Transform.LocalScale;
        Assert.Equal(1f, scale.X);  // only the width changes
        Assert.Equal(1f, scale.Y);
    }

    /// <summary>
    /// The notice names the nearest hundred when the mileage is close to it: 0.5 to either side
    /// counts, 1.5 past does not. Mileage 0 shows nothing, although it is a multiple of 100.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(99.5f, "100")]
    [InlineData(100.5f, "100")]
    [InlineData(101.5f, null)]
    [InlineData(300.2f, "300")]
    public void Distance_notice_pops_up_at_whole_hundreds(float mileage, string? shown)
    {
        using var t = RunWithMileage(mileage);
        t.StepFixed(4);
        Assert.Equal(shown != null, t.Obj(DistanceNotice).ActiveSelf);
        if (shown != null) Assert.Equal(shown, Text(t, DistanceNotice + "/Text_Distance"));
    }

    [Fact]
    public void One_distance_notice_per_hundred_grows_for_its_full_second_then_hides()
    {
        // The mileage stays on 200 throughout: one notice at its full length, and no second one for that hundred.
        using var t = RunWithMileage(200f);
        var notice = t.Obj(DistanceNotice);
        int activeSteps = 0, shows = 0;
        float largest = 0;
        bool wasActive = false;
        for (int i = 0; i < 200; i++)
        {
            t.StepFixed();
            if (notice.ActiveSelf)
            {
                activeSteps++;
                // Counts changes from hidden to shown, so a notice coming back for the same
                // hundred would make this 2.
                if (!wasActive) shows++;
                largest = MathF.Max(largest, notice.Transform.LocalScale.X);
            }
            wasActive = notice.ActiveSelf;
        }
        Assert.Equal(1, shows);
        // A second is 50 fixed steps; the range leaves a little room for the steps in which the
        // notice opens and closes.
        Assert.InRange(activeSteps, 49, 53);
        Assert.InRange(largest, 1.65f, 1.79f);
        Assert.Equal(0, MenuTestHost.Field<int>(t.Hud, "iDistanceNotifState"));

        SetMileage(t, 300f);
        t.StepFixed(3);
        Assert.True(notice.ActiveSelf);
        Assert.Equal("300", Text(t, DistanceNotice + "/Text_Distance"));
    }

    [Fact]
    public void In_real_running_the_notice_at_100_shows_for_its_full_second()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        var notice = t.Obj(DistanceNotice);
        // The runner stays enabled here, so the mileage moves on while the notice is up, and
        // leaving the neighbourhood of 100 must not cut it short.
        Assert.True(t.Host.RunUntil(() => notice.ActiveSelf, 60 * 30));
        Assert.Equal("100", Text(t, DistanceNotice + "/Text_Distance"));
        int activeSteps = 0;
        while (notice.ActiveSelf && activeSteps < 200)
        {
            t.StepFixed();
            activeSteps++;
        }
        Assert.InRange(activeSteps, 49, 53);
    }

    [Fact]
    public void Mission_notice_comes_down_into_view_and_goes_back_above_the_screen()
    {
        using var t = RunWithMileage(5f);
        // Launching may itself complete a mission; let that notice finish first.
        for (int i = 0; i < 400 && MenuTestHost.Field<int>(t.Hud, "missionDropDownState") != -1; i++) t.StepFixed();
        var notice = t.Obj(MissionNotice);
        var banner = notice.Transform.Find("Banner")!.Owner.GetComponent<MeshRenderer>()!;
        // Screen y grows upward, so a bottom edge beyond ScreenHeight puts the whole banner above
        // the screen.
        Assert.True(ScreenBottom(t, banner) > t.Host.World.Input.ScreenHeight);   // resting out of sight

        t.Hud.StartRoutine(t.Hud.displayMissionDescriptionDropDown("DONE!\nJump 10 times"));
        Assert.Equal("DONE!\nJump 10 times", Text(t, MissionNotice + "/Text_MissionDescription"));

        float lowest = float.MaxValue;
        bool fullyInView = false;
        int steps = 0;
        while (MenuTestHost.Field<int>(t.Hud, "missionDropDownState") != -1 && steps < 400)
        {
            t.StepFixed();
            steps++;
            float y = notice.Transform.Position.Y;
            if (y < lowest)
            {
                lowest = y;
                // Judged again at each new lowest position, so the value left at the end belongs
                // to the lowest point of the drop.
                fullyInView = ScreenTop(t, banner) <= t.Host.World.Input.ScreenHeight && ScreenBottom(t, banner) >= 0;
            }
        }
        Assert.InRange(lowest, -1f, -0.9f);
        Assert.True(fullyInView);
        Assert.True(notice.Transform.Position.Y >= 22f);
        Assert.True(ScreenBottom(t, banner) > t.Host.World.Input.ScreenHeight);
        // At 50 steps a second, 2.9 seconds in all come to about 145 steps.
        Assert.InRange(steps, 120, 180);           // slower down than up: about 2.2 s down, 0.7 s up
    }

    [Fact]
    public void An_achievement_reached_during_a_run_drops_down_its_notice_and_one_reached_before_does_not()
    {
        var prefs = new Trailblaze.Engine.Storage.PreferencesStore();
        prefs.SetInt("GlobalAchievement_0", 9);   // "Play 10 runs": this run is the tenth
        prefs.SetInt("GlobalAchievement_1", 100); // "Jump 100 times": reached in an earlier run
        using var t = new MenuTestHost(prefs: prefs);
        t.Host.RunSeconds(1);
        Assert.Equal(-1, MenuTestHost.Field<int>(t.Hud, "missionDropDownState"));

        t.LaunchRun();
        // The first run's mission notice may come first; the achievement's takes its turn after it.
        string expected = GlobalAchievementControllerCS.ReachedText + "\nPlay 10 runs";
        for (int i = 0; i < 600 && Text(t, MissionNotice + "/Text_MissionDescription") != expected; i++) t.StepFixed();
        Assert.Equal(expected, Text(t, MissionNotice + "/Text_MissionDescription"));
        Assert.NotEqual(-1, MenuTestHost.Field<int>(t.Hud, "missionDropDownState"));

        // One more jump takes the stored count from 100 to 101, past a target already met, which
        // must not be announced again.
        t.Obj("Player").GetComponent<GlobalAchievementControllerCS>()!
            .incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Jump);
        for (int i = 0; i < 600 && MenuTestHost.Field<int>(t.Hud, "missionDropDownState") != -1; i++) t.StepFixed();
        Assert.DoesNotContain("Jump 100 times", Text(t, MissionNotice + "/Text_MissionDescription"));
    }

    [Fact]
    public void Tapping_the_hud_pause_button_brings_up_the_pause_menu()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        t.Tap("HUDMainGroup/HUDGroup/HUDPause");
        t.Host.Step();
        Assert.True(t.IsUp("PauseMenu"));
        // The HUD group is checked by its height, not by its active flag: 1000 is where it stands
        // while the pause menu is up.
        Assert.Equal(1000f, t.Height("HUDMainGroup/HUDGroup"));
        Assert.True(t.Run.isGamePaused());
    }

    /// <summary>
    /// The larger corner gives the top edge because the HUD camera looks along z and screen y grows
    /// upward.
    /// </summary>
    private static float ScreenTop(MenuTestHost t, Renderer r) => t.HudCamera.WorldToScreenPoint(r.WorldBounds.Max).Y;

    private static float ScreenBottom(MenuTestHost t, Renderer r) => t.HudCamera.WorldToScreenPoint(r.WorldBounds.Min).Y;
}
