using Trailblaze.Engine.Input;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.UiOverlay;
using Menus = Trailblaze.Game.UiOverlay.OverlayMenuScript.OverlayMenus;

namespace Trailblaze.Game.Tests.UiOverlay;

/// <summary>
/// The flat screens at phone and desktop shapes: the keyboard's focus ring never covers another text of the
/// screen, a button sits either inside its screen's card or clear of it, never across its edge, and the host's
/// notice band (here: another game holds the profile) covers no button.
/// </summary>
public class OverlayLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 }, { 360, 640 }, { 640, 360 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_focus_ring_leaves_other_texts_clear_and_buttons_keep_to_their_cards(int width, int height)
    {
        // No gems: every article in the shop says what it lacks, under its button. A profile held by another
        // game keeps the notice band up on every screen.
        var prefs = new PreferencesStore(Path.Combine(Path.GetTempPath(), "tb-layout-" + Guid.NewGuid().ToString("N"), "preferences.txt"), readOnly: true);
        prefs.SetInt("totalcoin", 0);
        using var t = new OverlayTestHost(prefs, width, height);
        Check(t, "MainMenu");
        foreach (Menus menu in Enum.GetValues<Menus>())
        {
            if (menu == Menus.MainMenu) continue;
            t.Menus.CloseMenu(t.Menus.getCurrentMenu());
            t.Menus.ShowMenu(menu);
            t.Host.Step();
            Check(t, OverlayMenuScript.MenuPaths[(int)menu].Substring("Camera/Anchor/".Length));
        }
        t.Menus.CloseMenu(t.Menus.getCurrentMenu());
        t.Menus.ShowMenu(Menus.SettingsMenu);
        t.Host.Step();
        t.Tap("SettingsMenu/Button_SoundKeys");
        Assert.True(t.Shown("ControlsMenu"));
        Check(t, "ControlsMenu");
    }

    /// <summary>
    /// An achievement with a long goal and a large count ("Score 250000 points (603/250000)") stays on one line
    /// at every window shape: its count is never wrapped onto a line of its own against the list's left edge.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 603)]
    [InlineData(360, 640, 603)]
    [InlineData(1280, 720, 603)]
    [InlineData(360, 640, 249999)]
    public void Each_achievement_stays_on_one_line_within_the_card(int width, int height, int progress)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("GlobalAchievement_10", progress);
        using var t = new OverlayTestHost(prefs, width, height);
        t.Tap("MainMenu/Button_Achievements");
        Assert.True(t.Shown("AchievementsMenu"));
        t.Host.Step();
        var list = t.Label("AchievementsMenu/Text_Achievements");
        var lines = list.Lines;
        Assert.Contains($"({progress}/250000)", list.Text);
        int entries = 0;
        foreach (var line in lines)
        {
            if (line.Trim().Length == 0) continue;
            entries++;
            Assert.True(char.IsDigit(line[0]), $"at {width}x{height}: \"{line}\" is the tail of a wrapped achievement");
        }
        Assert.Equal(list.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length, entries);
        var text = TextBox(list, t.Host.World.TextMeasurer!);
        var card = t.At("AchievementsMenu/Card").GetComponent<OverlayPanel>()!.Rect;
        Assert.True(text.X >= card.X && text.Right <= card.Right && text.Y >= card.Y && text.Top <= card.Top,
            $"at {width}x{height}: the list {text} runs out of its card {card}");
    }

    public static TheoryData<int, int, string, string> RefusedArticles()
    {
        var data = new TheoryData<int, int, string, string>();
        foreach (var (w, h) in new[] { (540, 960), (360, 640), (1280, 720), (640, 360) })
        {
            data.Add(w, h, "Button_Costumes", "ShopCostumes/CostumeItem4");   // TIGER, the lowest card
            data.Add(w, h, "Button_Powerups", "ShopPowerups/PowerupItem_Magnet");
            data.Add(w, h, "Button_Utilities", "ShopUtilities/UtilityItem_TrailCrew");
        }
        return data;
    }

    /// <summary>"Not enough gems" stands in the window and clear of every card and button of the page it was tapped on.</summary>
    [Theory]
    [MemberData(nameof(RefusedArticles))]
    public void The_refusal_notice_covers_no_card_or_button_of_the_shop_page(int width, int height, string page, string article)
    {
        var prefs = new PreferencesStore();
        prefs.SetInt("totalcoin", 0);
        using var t = new OverlayTestHost(prefs, width, height);
        t.Tap("MainMenu/Button_Shop");
        t.Tap("Shop/ShopHome/" + page);
        t.Host.Step();
        t.Tap("Shop/" + article);
        t.Host.Step();
        Assert.True(t.Shown(OverlayNotice.ObjectName));
        Assert.Equal(Trailblaze.Game.Progression.ShopOffer.NotEnough, t.Label(OverlayNotice.ObjectName + "/Text_Notice").Text);
        var plate = t.At(OverlayNotice.ObjectName).GetComponent<OverlayPanel>()!;
        var r = plate.Rect;
        float lip = plate.ShadowDepth * plate.LayoutScale.Y;
        var notice = new OverlayRect(r.X, r.Y - lip, r.Width, r.Height + lip);
        Assert.True(notice.X >= 0 && notice.Y >= 0 && notice.Right <= t.Root.Width && notice.Top <= t.Root.Height,
            $"at {width}x{height}: the notice {notice} runs out of the window {t.Root.Width:0}x{t.Root.Height:0}");
        var buttons = new List<OverlayButton>();
        t.At("Shop/" + article.Substring(0, article.IndexOf('/'))).GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var drawn = DrawnRect(b);
            Assert.False(Overlap(drawn, notice), $"at {width}x{height}: the notice {notice} covers {b.SceneObject.Name} {drawn}");
        }
    }

    private static void Check(OverlayTestHost t, string path)
    {
        var screen = t.At(path);
        ButtonsKeepToTheCard(screen, path);
        ButtonsClearOfTheNoticeBand(t, screen, path);
        var measurer = t.Host.World.TextMeasurer!;
        var seen = new HashSet<Widget>();
        for (int i = 0; i < 40; i++)
        {
            t.Input.KeyTap(Key.Tab);
            t.Host.Step();
            t.Host.Step();
            var focused = t.Root.Focused;
            if (focused == null || !seen.Add(focused)) continue;
            var ring = OverlayRoot.FocusRingBounds(focused.Rect);
            var labels = new List<OverlayLabel>();
            screen.GetComponentsInChildren(labels);
            foreach (var label in labels)
            {
                if (!label.SceneObject.ActiveInHierarchy || label.Text.Length == 0) continue;
                if (label.SceneObject.Transform.IsChildOf(focused.SceneObject.Transform)) continue;
                var text = TextBox(label, measurer);
                Assert.False(Overlap(text, ring), $"{path} at {t.Root.Width:0}x{t.Root.Height:0}: the ring around {focused.SceneObject.Name} covers \"{label.Text}\" ({text} under {ring})");
            }
        }
        Assert.NotEmpty(seen);
    }

    /// <summary>A button's face and lip are within the card or apart from it.</summary>
    private static void ButtonsKeepToTheCard(SceneObject screen, string path)
    {
        var card = screen.Transform.Find("Card")?.Owner.GetComponent<OverlayPanel>();
        if (card == null) return;
        var c = card.Rect;
        var buttons = new List<OverlayButton>();
        screen.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var drawn = DrawnRect(b);
            bool inside = drawn.X >= c.X && drawn.Right <= c.Right && drawn.Y >= c.Y && drawn.Top <= c.Top;
            Assert.True(inside || !Overlap(drawn, c), $"{path}: {b.SceneObject.Name} {drawn} lies across the edge of its card {c}");
        }
    }

    /// <summary>A button as drawn: its face and the lip below it.</summary>
    private static OverlayRect DrawnRect(OverlayButton b)
    {
        var r = b.Rect;
        float lip = b.ShadowDepth * b.LayoutScale.Y;
        return new OverlayRect(r.X, r.Y - lip, r.Width, r.Height + lip);
    }

    /// <summary>No button's face or lip reaches into the band the host draws over the scene at the top or bottom edge.</summary>
    private static void ButtonsClearOfTheNoticeBand(OverlayTestHost t, SceneObject screen, string path)
    {
        int width = t.Host.World.Input.ScreenWidth, height = t.Host.World.Input.ScreenHeight;
        OverlayRect? band = null;
        foreach (var c in t.Host.World.Canvas.Commands)
            if (c.Kind == Canvas2D.Kind.Rect && c.Rect.X == 0 && c.Rect.Z == width)
                // Canvas pixels count down from the top; the overlay's units count up from the bottom.
                band = new OverlayRect(0, (height - c.Rect.Y - c.Rect.W) / t.Root.PixelScale, width / t.Root.PixelScale, c.Rect.W / t.Root.PixelScale);
        Assert.True(band != null, $"{path} at {width}x{height}: no notice band drawn");
        var buttons = new List<OverlayButton>();
        screen.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var drawn = DrawnRect(b);
            Assert.False(Overlap(drawn, band.Value), $"{path} at {width}x{height}: {b.SceneObject.Name} {drawn} reaches into the notice band {band.Value}");
        }
    }

    /// <summary>Where the label's lines are drawn: the widest line's width, the block's height, placed as the label places them.</summary>
    private static OverlayRect TextBox(OverlayLabel label, ITextMeasurer measurer)
    {
        var r = label.Rect;
        var lines = label.Lines;
        if (lines.Count == 0) lines = new[] { label.Text };
        float size = label.FittedSize;
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, measurer.MeasureWidth(line) * size);
        float block = size + (lines.Count - 1) * size * label.LineSpacing;
        float top = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => r.Top,
            VerticalAlignment.Bottom => r.Y + block,
            _ => r.Y + (r.Height + block) * 0.5f,
        };
        float x = label.Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.Right - widest,
            _ => r.X + (r.Width - widest) * 0.5f,
        };
        return new OverlayRect(x, top - block, widest, block);
    }

    private static bool Overlap(OverlayRect a, OverlayRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
