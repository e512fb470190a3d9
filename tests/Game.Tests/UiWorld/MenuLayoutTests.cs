/*
 * Measures menus and HUD in screen pixels and fails when pieces leave the screen, collide or hide
 * each other. A test builds a MenuTestHost for a window size, brings the wanted page or run into
 * place, and gathers colliders, labels or renderers below a scene object. ScreenRect turns their
 * world bounds into a Rect through the HUD camera, and Rect's Inside, Overlaps and Gap decide the
 * outcome. Depth is compared separately, as world Z measured from the camera. The scene must be in
 * its final position before a rectangle is taken, since a Rect is a snapshot that does not follow
 * later moves.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Tests.UiWorld;

/// <summary>Every button and HUD piece must be on screen, apart from its neighbours, on phone and desktop shapes.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// MainMenu has to stay first: the loop over this list skips ShowMenu for index 0 because that
    /// menu is up from the start. Every name here also needs an entry in IndexOf, which throws for
    /// a name it does not know.
    /// </summary>
    private static readonly string[] Menus =
        { "MainMenu", "PauseMenu", "GameOver", "Instructions", "Settings", "MissionsMenu", "AchievementsMenu" };

    [Theory]
    [InlineData(540, 960)]    // the default window, 16:9 portrait
    [InlineData(1080, 2340)]  // a tall phone
    [InlineData(768, 1024)]   // a squarer tablet
    [InlineData(1920, 1080)]  // a full-screen desktop
    public void Buttons_of_every_menu_are_on_screen_and_apart(int width, int height)
    {
        using var t = new MenuTestHost(width, height);
        for (int i = 0; i < Menus.Length; i++)
        {
            if (i > 0) t.Menus.ShowMenu(IndexOf(Menus[i]));
            t.Host.Step();   // the page's start-ups fill in its texts
            var menu = t.Obj("MenuGroup/" + Menus[i]);
            var rects = new List<(string Name, Rect R)>();
            foreach (var box in Colliders(menu))
            {
                // The quit panel hangs below MainMenu but is a dialog laid over it, so its boxes
                // would count as collisions with the menu's own buttons.
                if (box.SceneObject.Transform.IsChildOf(t.Obj("MenuGroup/MainMenu/QuitPanel").Transform)) continue;
                var r = ScreenRect(t, box.WorldBounds);
                Assert.True(r.Inside(width, height), $"{Menus[i]}/{box.SceneObject.Name} at {r} is off a {width}x{height} screen");
                // Comparing with the earlier rectangles only, and adding this one afterwards,
                // tests each pair once and never a button against itself.
                foreach (var other in rects)
                    Assert.False(r.Overlaps(other.R), $"{Menus[i]}: {box.SceneObject.Name} overlaps {other.Name}");
                rects.Add((box.SceneObject.Name, r));
            }
            // Without this, a menu whose colliders were not found would pass, as the loop above
            // would have checked nothing.
            Assert.NotEmpty(rects);
            // Text labels of the menu fit the screen too (titles and captions), and no two run into each other
            // or come so near that they read as one line: half a percent of the height (the menus scale with it).
            float minGap = 0.005f * height;
            var texts = new List<(string Text, Rect R)>();
            foreach (var label in Labels(menu))
            {
                if (label.Text.Length == 0 || label.SceneObject.Transform.IsChildOf(t.Obj("MenuGroup/MainMenu/QuitPanel").Transform)) continue;
                var r = ScreenRect(t, label.WorldBounds);
                Assert.True(r.Inside(width, height), $"{Menus[i]}/{label.SceneObject.Name} text at {r} is off a {width}x{height} screen");
                // Gap takes the larger of the two distances, so being apart in one direction is
                // enough. Labels spanning 0 to 100 and 60 to 160 across, and 0 to 20 and 26 to 46
                // along, have distances of -40 and 6, so Gap is 6. That passes on a 960 high
                // screen, where minGap is 4.8.
                foreach (var other in texts)
                    Assert.True(r.Gap(other.R) >= minGap, $"{Menus[i]}: \"{label.Text}\" {r} runs into \"{other.Text}\" {other.R}");
                texts.Add((label.Text, r));
            }
            // Closed before the next one is shown, so that each menu is measured while it alone is
            // up.
            t.Menus.CloseMenu(IndexOf(Menus[i]));
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Menu_titles_stand_clear_of_their_cards(int width, int height)
    {
        using var t = new MenuTestHost(width, height);
        foreach (var name in Menus)
        {
            // No menu is shown first. Title and card hang below the same menu object and are
            // compared only with each other, so their place relative to the screen edges does not
            // matter here.
            var menu = t.Obj("MenuGroup/" + name);
            var title = menu.Transform.Find("Title")?.Owner.GetComponent<TextLabel>();
            var card = menu.Transform.Find("Card")?.Owner.GetComponent<Renderer>();
            // A menu lacking either piece has nothing to compare and is passed over without a
            // failure.
            if (title == null || card == null) continue;
            var titleRect = ScreenRect(t, title.WorldBounds);
            var cardRect = ScreenRect(t, card.WorldBounds);
            Assert.False(titleRect.Overlaps(cardRect), $"{name}: title {titleRect} runs into its card {cardRect}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_focus_ring_leaves_the_texts_around_its_button_clear(int width, int height)
    {
        // No gems: every article of the shop shows how many it lacks, right under its button.
        var prefs = new Engine.Storage.PreferencesStore();
        prefs.SetInt("totalcoin", 0);
        using var t = new MenuTestHost(width, height, prefs);
        foreach (var name in Menus)
        {
            if (name != "MainMenu") t.Menus.ShowMenu(IndexOf(name));
            t.Host.Step();
            RingLeavesTextsClear(t, t.Obj("MenuGroup/" + name), name);
            if (name != "MainMenu") t.Menus.CloseMenu(IndexOf(name));
        }
        // The loop has closed the last menu it showed, so the main menu must be brought back
        // before its shop button can be tapped.
        t.Menus.ShowMenu(IndexOf("MainMenu"));
        t.Tap("MenuGroup/MainMenu/Buttons/Button_Shop");
        foreach (var (button, page) in new[] { ("Button_Costumes", "CostumesShop"), ("Button_Powerups", "PowerupsShop"), ("Button_Utilities", "UtilitiesShop") })
        {
            t.Tap("MenuGroup/Shop/ShopHome/Buttons/" + button);
            Assert.True(t.IsUp("Shop/" + page));
            RingLeavesTextsClear(t, t.Obj("MenuGroup/Shop/" + page), page);
            // Leaves the page for the shop's home, where the next round taps its button.
            t.BackKey();
        }
    }

    /// <summary>Tabs through every button of the page that is up; the ring around each leaves the page's other texts clear.</summary>
    private static void RingLeavesTextsClear(MenuTestHost t, SceneObject page, string name)
    {
        var focus = t.Obj("MenuGroup").GetComponent<Trailblaze.Game.UiWorld.MenuFocusCS>()!;
        var ring = t.Obj("MenuGroup/FocusRing").GetComponent<MeshRenderer>()!;
        var quitPanel = t.Obj("MenuGroup/MainMenu/QuitPanel").Transform;
        // Thirty presses are an upper limit, not the number of buttons. A button met again is
        // skipped through this set, so pages with fewer buttons cost only idle rounds, while
        // buttons beyond the thirtieth press would go unchecked.
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            t.Input.KeyTap(Engine.Input.Key.Tab);
            t.Host.Step();
            t.Host.Step();
            var button = focus.getFocusedButton();
            if (button == null || !seen.Add(button)) continue;
            var ringRect = ScreenRect(t, ring.WorldBounds);
            // The button's own caption sits on it; every other text of the page must stay outside the ring.
            var own = button.Transform.Parent!;
            foreach (var label in Labels(page))
            {
                if (label.Text.Length == 0 || !label.SceneObject.ActiveInHierarchy || label.SceneObject.Transform.IsChildOf(own)) continue;
                if (label.SceneObject.Transform.IsChildOf(quitPanel)) continue;
                Assert.False(ScreenRect(t, label.WorldBounds).Overlaps(ringRect),
                    $"{name}: the ring around {own.Owner.Name} covers \"{label.Text}\"");
            }
        }
        // Fails if Tab never focused a button, in which case no ring would have been compared with
        // any text.
        Assert.NotEmpty(seen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(768, 1024)]
    [InlineData(1920, 1080)]
    public void Hud_pieces_are_on_screen_during_a_run(int width, int height)
    {
        using var t = new MenuTestHost(width, height);
        t.LaunchRun();
        var score = t.Obj("HUDMainGroup/HUDGroup/HUDScoreGroup");
        var currency = t.Obj("HUDMainGroup/HUDGroup/HUDCurrencyGroup");
        var pause = t.Obj("HUDMainGroup/HUDGroup/HUDPause");
        // Five-digit numbers: the backgrounds at their width for 10000.
        foreach (var bg in new[] { "HUDScoreGroup/HUD_Score_BG", "HUDCurrencyGroup/HUD_Currency_BG" })
        {
            var tr = t.Obj("HUDMainGroup/HUDGroup/" + bg).Transform;
            // The Z scale sets the width on screen: 0.45 for the first digit and 0.3 for each of
            // the four others, 1.65 in all. It is set by hand after the launch and measured
            // without another frame, so no script can set it back.
            tr.LocalScale = new Vector3(1, 1, 0.45f + 4 * 0.3f);
        }
        foreach (var part in new[] { score, currency, pause })
            foreach (var r in Renderers(part))
            {
                var rect = ScreenRect(t, r.WorldBounds);
                Assert.True(rect.Inside(width, height), $"{part.Name}/{r.SceneObject.Name} at {rect} is off a {width}x{height} screen");
            }
        // The pause button's tap square (a sixth of the width) is clear of the numbers.
        var p = t.PixelOf("HUDMainGroup/HUDGroup/HUDPause");
        // This is an integer division, exact for the widths listed above: 90, 180, 128 and 320
        // pixels.
        float side = width / 6;
        var pauseSquare = new Rect(p.X - side / 2, p.Y - side / 2, p.X + side / 2, p.Y + side / 2);
        foreach (var r in Renderers(score))
            Assert.False(ScreenRect(t, r.WorldBounds).Overlaps(pauseSquare), "score under the pause button");
    }

    /// <summary>
    /// The expected factors follow 43 × (height ÷ width − 1.77). For 1080 by 2340 that is 43 ×
    /// 0.3967 = 17.06, and for a square screen 43 × −0.77 = −33.11. The first two rows have the
    /// same shape at different sizes and so share one factor.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.334f)]
    [InlineData(1080, 1920, 0.334f)]
    [InlineData(1080, 2340, 17.06f)]
    [InlineData(1080, 1080, -33.11f)]
    public void Hud_side_pieces_move_by_the_aspect_ratio_factor(int width, int height, float factor)
    {
        using var reference = new MenuTestHost(1000, 1770);   // height ÷ width = 1.77: factor 0
        using var t = new MenuTestHost(width, height);
        Assert.Equal(0f, reference.Menus.getResolutionFactor(), 3);
        Assert.Equal(factor, t.Menus.getResolutionFactor(), 2);
        // Subtracting the position in the reference scene, where the factor is 0, leaves only the
        // shift and keeps the pieces' own coordinates out of the test. The pause button shifts by
        // the same amount the other way.
        Assert.Equal(factor, X(t, "HUDScoreGroup") - X(reference, "HUDScoreGroup"), 2);
        Assert.Equal(factor, X(t, "HUDCurrencyGroup") - X(reference, "HUDCurrencyGroup"), 2);
        Assert.Equal(-factor, X(t, "HUDPause") - X(reference, "HUDPause"), 2);
    }

    [Theory]
    [InlineData(540, 960, true)]    // the default window: the banner leaves the pause button clear
    [InlineData(1080, 2340, false)] // a tall phone: the pieces move inwards and stand in front of the banner
    public void Lowered_mission_notice_leaves_the_hud_buttons_in_view(int width, int height, bool pauseClear)
    {
        using var t = new MenuTestHost(width, height);
        t.LaunchRun();
        var notice = t.Obj("HUDMainGroup/HUDGroup/MissionNotifier");
        var p0 = notice.Transform.Position;
        // The notice is placed directly instead of waiting for its slide. No frame runs after
        // this, so nothing moves it back before it is measured.
        notice.Transform.Position = new Vector3(p0.X, -1f, p0.Z);   // the lowest point of its slide
        var banner = t.Obj("HUDMainGroup/HUDGroup/MissionNotifier/Banner").GetComponent<MeshRenderer>()!;
        var bannerRect = ScreenRect(t, banner.WorldBounds);
        Assert.True(bannerRect.Inside(width, height), $"banner at {bannerRect} is off screen");

        // The longest description of the list fits on the banner.
        var label = t.Obj("HUDMainGroup/HUDGroup/MissionNotifier/Text_MissionDescription").GetComponent<TextLabel>()!;
        label.Text = "DONE!\nScore 1000 points in one run";
        var textRect = ScreenRect(t, label.WorldBounds);
        Assert.True(textRect.X0 >= bannerRect.X0 && textRect.X1 <= bannerRect.X1, $"text {textRect} wider than banner {bannerRect}");

        float cameraZ = t.HudCamera.Transform.Position.Z;
        // A smaller Z distance from the camera is nearer to the viewer. This takes the banner's
        // nearest face, and the loop below compares it with the farthest face of each piece, so a
        // piece must stand wholly in front.
        float bannerDepth = banner.WorldBounds.Min.Z - cameraZ;
        foreach (var part in new[] { "HUDPause", "HUDScoreGroup", "HUDCurrencyGroup" })
            foreach (var r in Renderers(t.Obj("HUDMainGroup/HUDGroup/" + part)))
            {
                // Depth matters only where the two share pixels.
                if (!ScreenRect(t, r.WorldBounds).Overlaps(bannerRect)) continue;
                // With pauseClear any overlap by the pause button fails at once; without it,
                // overlapping is allowed as long as the depth check below holds.
                Assert.False(pauseClear && part == "HUDPause", "banner over the pause button");
                Assert.True(r.WorldBounds.Max.Z - cameraZ < bannerDepth, $"{part}/{r.SceneObject.Name} is hidden behind the banner");
            }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void Lowered_mission_notice_stands_in_front_of_the_power_up_meter(int width, int height)
    {
        using var t = new MenuTestHost(width, height);
        t.LaunchRun();
        var meter = t.Obj("HUDMainGroup/HUDPUMeter");
        var m0 = meter.Transform.Position;
        meter.Transform.Position = new Vector3(m0.X, 0f, m0.Z);    // up, as while a power-up runs
        var notice = t.Obj("HUDMainGroup/HUDGroup/MissionNotifier");
        var p0 = notice.Transform.Position;
        notice.Transform.Position = new Vector3(p0.X, -1f, p0.Z);  // the lowest point of its slide
        var banner = t.Obj("HUDMainGroup/HUDGroup/MissionNotifier/Banner").GetComponent<MeshRenderer>()!;
        var bannerRect = ScreenRect(t, banner.WorldBounds);

        // Where the meter and the banner share the screen, the banner's words must not be drawn over.
        float cameraZ = t.HudCamera.Transform.Position.Z;
        // The reverse of the rule for the HUD buttons: the meter's nearest face must lie beyond
        // the banner's farthest one, so here the banner's maximum Z counts.
        float bannerBack = banner.WorldBounds.Max.Z - cameraZ;
        int overlapping = 0;
        foreach (var r in Renderers(meter))
        {
            if (!ScreenRect(t, r.WorldBounds).Overlaps(bannerRect)) continue;
            overlapping++;
            Assert.True(r.WorldBounds.Min.Z - cameraZ > bannerBack, $"{r.SceneObject.Name} is drawn over the mission notice");
        }
        // If the two did not overlap, the depth check would never have run and the test would
        // prove nothing.
        Assert.True(overlapping > 0);   // they do share the top of the screen
    }

    [Fact]
    public void Number_backgrounds_widen_towards_the_right_of_the_screen()
    {
        using var t = new MenuTestHost();
        t.LaunchRun();
        var bg = t.Obj("HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_BG");
        var narrow = ScreenRect(t, bg.GetComponent<MeshRenderer>()!.WorldBounds);
        // By the width rule of 0.45 plus 0.3 for each further digit, 1.05 belongs to a three-digit
        // number. The left and Y0 edges must hold to a tenth of a pixel while the right edge moves
        // by more than 10, so the background grows from its left end and not from its middle.
        bg.Transform.LocalScale = new Vector3(1, 1, 1.05f);
        var wide = ScreenRect(t, bg.GetComponent<MeshRenderer>()!.WorldBounds);
        Assert.Equal(narrow.X0, wide.X0, 1);
        Assert.True(wide.X1 > narrow.X1 + 10);
        Assert.Equal(narrow.Y0, wide.Y0, 1);
    }

    private static float X(MenuTestHost t, string name) => t.Obj("HUDMainGroup/HUDGroup/" + name).Transform.Position.X;

    /// <summary>
    /// These are the numbers ShowMenu and CloseMenu take, and they must match the game's own
    /// numbering. They are not positions in Menus: 5 is left out, so MissionsMenu is 6 here but
    /// sits at position 5 in the list.
    /// </summary>
    private static int IndexOf(string menu) => menu switch
    {
        "MainMenu" => 0, "PauseMenu" => 1, "GameOver" => 2, "Instructions" => 3, "Settings" => 4,
        "MissionsMenu" => 6, "AchievementsMenu" => 7, _ => throw new ArgumentException(menu),
    };

    private static IEnumerable<BoxCollider> Colliders(SceneObject root)
    {
        var list = new List<BoxCollider>();
        root.GetComponentsInChildren(list);
        return list;
    }

    private static IEnumerable<TextLabel> Labels(SceneObject root)
    {
        var list = new List<TextLabel>();
        root.GetComponentsInChildren(list);
        return list;
    }

    private static IEnumerable<Renderer> Renderers(SceneObject root)
    {
        var list = new List<Renderer>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Edges in pixels, with X0 not above X1 and Y0 not above Y1; the three methods give wrong
    /// answers if that order is broken.
    /// </summary>
    private readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        /// <summary>
        /// Half a pixel of slack on each side absorbs rounding in the projection for pieces flush
        /// with the edge.
        /// </summary>
        public bool Inside(int w, int h) => X0 >= -0.5f && Y0 >= -0.5f && X1 <= w + 0.5f && Y1 <= h + 0.5f;
        /// <summary>
        /// Strict comparisons mean that touching is not overlapping: spans 0 to 10 and 10 to 20
        /// share an edge and count as apart.
        /// </summary>
        public bool Overlaps(Rect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        /// <summary>Pixels between the two across or along, whichever is more; negative when they overlap.</summary>
        public float Gap(Rect o) => MathF.Max(MathF.Max(o.X0 - X1, X0 - o.X1), MathF.Max(o.Y0 - Y1, Y0 - o.Y1));
    }

    /// <summary>
    /// Projects only two opposite corners of the box, which gives its full outline as long as the
    /// camera looks squarely along an axis. The projection may flip an axis, so the smaller and
    /// larger values are sorted to keep the order Rect relies on.
    /// </summary>
    private static Rect ScreenRect(MenuTestHost t, Bounds b)
    {
        var a = t.HudCamera.WorldToScreenPoint(b.Min);
        var c = t.HudCamera.WorldToScreenPoint(b.Max);
        return new Rect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
    }
}
