/*
 * Tests overlay widgets in a headless host: where they are laid out, which of them the pointer
 * reaches, what they tell their object and what they draw. Rig builds a scene under one
 * OverlayRoot, puts a WidgetProbe beside each widget and finds both by name. Pointer input takes
 * effect in a Step, so the Rig's helpers feed the input and then step once. Layout is in overlay
 * units with y up from the lower left corner, while canvas commands are in pixels with y down. The
 * label and progress bar tests need no host and use the widget alone.
 */
using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>Counts the clicks and toggle changes told to its object.</summary>
internal sealed class WidgetProbe : Component, IClickHandler, IToggleHandler
{
    public int Clicks;
    /// <summary>
    /// Kept in the order they were told, so a test can check the whole history and not just the
    /// last state.
    /// </summary>
    public readonly List<bool> Changes = new();
    public void OnClick() => Clicks++;
    public void OnToggleChanged(bool isChecked) => Changes.Add(isChecked);
}

public class OverlayTests
{
    /// <summary>
    /// Owns the host and disposes it. Root is filled in by the scene callback, before build is
    /// called, so build can already use it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public OverlayRoot Root = null!;
        /// <summary>
        /// Filled by Add alone. Adding a second widget under a name already used replaces the first
        /// one here, though both stay in the scene.
        /// </summary>
        private readonly Dictionary<string, Widget> _widgets = new();

        public Rig(Action<Rig, Scene.Scene, SceneObject> build, int width = 540, int height = 960, bool picture = true)
        {
            Host = new HeadlessHost(s => s.Register("Overlay", scene =>
            {
                var root = scene.CreateObject("UI Root");
                Root = root.AddComponent<OverlayRoot>();
                build(this, scene, root);
            }), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, GuiPictureWanted = picture });
            // Runs the first frame, so a test finds the tree laid out, and the canvas recorded if
            // a picture is wanted, as soon as it has its Rig.
            Host.Step();
        }

        public T Add<T>(SceneObject parent, string name, Action<T> setup) where T : Widget, new()
        {
            var o = parent.Scene.CreateObject(name, parent);
            var w = o.AddComponent<T>();
            // Clicks and toggle changes are told to the widget's object, so the probe has to sit
            // on the same object to hear them.
            o.AddComponent<WidgetProbe>();
            setup(w);
            _widgets[name] = w;
            return w;
        }

        /// <summary>
        /// Throws on a name that was never added, so a misspelt name fails the test at once.
        /// </summary>
        public Widget this[string name] => _widgets[name];
        public WidgetProbe Probe(string name) => _widgets[name].GetComponent<WidgetProbe>()!;
        public Vector2 PixelOf(string name) => Root.PixelOf(_widgets[name]);

        /// <summary>
        /// Leaves the pointer down after the step, so a press can be held, moved and looked at over
        /// several frames until Release.
        /// </summary>
        public void Press(Vector2 p) { Host.Input.PointerDown(p); Host.Step(); }
        public void Move(Vector2 p) { Host.Input.PointerMove(p); Host.Step(); }
        public void Release() { Host.Input.PointerUp(); Host.Step(); }
        /// <summary>
        /// Down and up are both fed before the single step, so the widget has to make a click out
        /// of one frame. The place is taken from the widget as it is laid out before that step.
        /// </summary>
        public void Tap(string name) { Host.Input.Tap(PixelOf(name)); Host.Step(); }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Gives no pivot, which then follows the anchor: with Anchors.Bottom the button rests on the
    /// lower edge and is not centred on it.
    /// </summary>
    private static void Button(Rig rig, SceneObject parent, string name, Vector2 anchor, Vector2 size) =>
        rig.Add<OverlayButton>(parent, name, b => b.Place(anchor, size));

    /// <summary>
    /// The scale is the smaller of width/540 and height/960, and the other side gets the spare
    /// room. For 1920 by 1080 that is 1.125, so the overlay is 1920/1.125 = 1706.667 units wide;
    /// for 540 by 1200 it is 1, and the height grows to 1200.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 540f, 960f)]
    [InlineData(1080, 1920, 2f, 540f, 960f)]
    [InlineData(1920, 1080, 1.125f, 1706.667f, 960f)]
    [InlineData(540, 1200, 1f, 540f, 1200f)]
    public void Anchored_widgets_keep_to_their_edges_at_any_window_size(int w, int h, float scale, float overlayW, float overlayH)
    {
        using var rig = new Rig((r, _, root) =>
        {
            r.Add<OverlayPanel>(root, "TopRight", p => p.Place(Anchors.TopRight, new Vector2(100, 50)));
            // Lifted through its transform and not through an offset, so this row also shows that
            // the local position is added to the anchored place.
            r.Add<OverlayPanel>(root, "Bottom", p => { p.Place(Anchors.Bottom, new Vector2(200, 40)); p.Transform.LocalPosition = new Vector3(0, 20, 0); });
            r.Add<OverlayPanel>(root, "Backdrop", p => p.Stretch(10, 10, 10, 10));
        }, w, h);
        // Forces a pass, so the values read below do not depend on whether the last one was kept.
        rig.Root.Layout(force: true);
        Assert.Equal(scale, rig.Root.PixelScale, 3);
        Assert.Equal(overlayW, rig.Root.Width, 2);
        Assert.Equal(overlayH, rig.Root.Height, 2);

        var tr = rig["TopRight"].Rect;
        // The pivot is the corner itself, so the widget reaches back from it by its full size: for
        // 540 by 960 it starts at (440, 910).
        Assert.Equal(Round(new OverlayRect(overlayW - 100, overlayH - 50, 100, 50)), Round(tr));
        var bottom = rig["Bottom"].Rect;
        Assert.Equal(Round(new OverlayRect(overlayW / 2 - 100, 20, 200, 40)), Round(bottom));
        Assert.Equal(Round(new OverlayRect(10, 10, overlayW - 20, overlayH - 20)), Round(rig["Backdrop"].Rect));
    }

    /// <summary>
    /// Two decimals hide float noise and the rounding in the test rows: 1706.667 and 1920/1.125
    /// both become 1706.67.
    /// </summary>
    private static OverlayRect Round(OverlayRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void Scale_grows_a_widget_and_its_children_around_its_pivot()
    {
        using var rig = new Rig((r, scene, root) =>
        {
            var notice = r.Add<OverlayPanel>(root, "Notice", p => p.Place(Anchors.Center, new Vector2(100, 40)));
            r.Add<OverlayLabel>(notice.SceneObject, "Caption", l => l.Stretch());
            // Set after the caption was added and on the parent only, so the caption's larger
            // rectangle and scale below are inherited.
            notice.Transform.LocalScale = new Vector3(2, 2, 1);
        });
        rig.Root.Layout(force: true);
        // Unscaled, the notice is 100 by 40 around (270, 480). Doubled about its centre pivot it
        // is 200 by 80, so its corner goes to 270 - 100 and 480 - 40.
        Assert.Equal(new OverlayRect(170, 440, 200, 80), Round(rig["Notice"].Rect));
        Assert.Equal(new OverlayRect(170, 440, 200, 80), Round(rig["Caption"].Rect));
        Assert.Equal(new Vector2(2, 2), rig["Caption"].LayoutScale);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_widget()
    {
        using var rig = new Rig((r, _, root) =>
        {
            Button(r, root, "A", Anchors.Center, new Vector2(200, 80));
            Button(r, root, "B", Anchors.Bottom, new Vector2(200, 80));
        });
        // Both places can be taken once, since nothing in this scene moves.
        var a = rig.PixelOf("A");
        var b = rig.PixelOf("B");

        rig.Press(a); rig.Release();
        Assert.Equal(1, rig.Probe("A").Clicks);

        rig.Press(a); rig.Move(b); rig.Release();   // dragged off: no click anywhere
        rig.Press(b + new Vector2(0, 300)); rig.Move(b); rig.Release(); // pressed on nothing
        // The counts run on through the test: this is still the click from the first press, so
        // neither of the two drags has added one.
        Assert.Equal(1, rig.Probe("A").Clicks);
        Assert.Equal(0, rig.Probe("B").Clicks);

        rig.Tap("B");                                // down and up inside one frame
        Assert.Equal(1, rig.Probe("B").Clicks);

        rig.Press(a); rig.Move(b); rig.Move(a); rig.Release(); // back onto it before letting go
        // Leaving the button while holding does not spoil the press; only where the pointer is let
        // go decides.
        Assert.Equal(2, rig.Probe("A").Clicks);
    }

    [Fact]
    public void A_button_lights_under_the_pointer_and_sinks_while_pressed()
    {
        using var rig = new Rig((r, _, root) =>
        {
            var b = r.Add<OverlayButton>(root, "A", w => w.Place(Anchors.Center, new Vector2(200, 80)));
            // Only the base colour is chosen here. The checks compare with the button's own hover
            // and pressed colours, so those shades can be retuned without touching the test.
            b.SetColors(new Color(0.2f, 0.4f, 0.8f));
            r.Add<OverlayLabel>(b.SceneObject, "Caption", l => l.Stretch());
        });
        var button = (OverlayButton)rig["A"];
        var a = rig.PixelOf("A");
        // Taken before the press, as the height the caption must sink from.
        float captionY = rig["Caption"].Rect.Y;

        rig.Move(a);
        Assert.True(button.IsHovered);
        Assert.False(button.IsPressed);
        Assert.Equal(button.HoverColor, button.CurrentColor);

        rig.Press(a);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentColor);
        rig.Root.Layout(force: true);
        // Y grows upwards, so sinking by PressDepth lowers Y. The caption is stretched over the
        // button and shows that children go down with it.
        Assert.Equal(captionY - button.PressDepth, rig["Caption"].Rect.Y, 3);

        // The button is 80 pixels high at this scale, so 400 pixels from its centre is well clear
        // of it.
        rig.Move(a + new Vector2(0, 400));           // held but off the button
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        rig.Release();
        Assert.Equal(button.Color, button.CurrentColor);
    }

    [Fact]
    public void A_resting_pointer_lights_whatever_comes_under_it_and_nothing_that_leaves()
    {
        using var rig = new Rig((r, _, root) =>
        {
            r.Add<OverlayButton>(root, "A", w => w.Place(Anchors.Center, new Vector2(200, 80)));
            // Added after the button, so it lies over it once shown. It is large enough to hide
            // the whole button and starts inactive, so the first check finds the button free.
            r.Add<OverlayPanel>(root, "Cover", w => { w.Place(Anchors.Center, new Vector2(300, 300)); w.BlocksPointer = true; w.SceneObject.SetActive(false); });
        });
        var button = rig["A"];
        rig.Move(rig.PixelOf("A"));
        Assert.True(button.IsHovered);
        // The pointer does not move again: each change below alone decides what lies under it.
        var steps = new (string What, Action Change, bool Lit)[]
        {
            ("slid away", () => button.Transform.LocalPosition = new Vector3(0, 300, 0), false),
            ("slid back", () => button.Transform.LocalPosition = Vector3.Zero, true),
            ("stops taking presses", () => button.Interactable = false, false),
            ("takes them again", () => button.Interactable = true, true),
            ("covered", () => rig["Cover"].SceneObject.SetActive(true), false),
            ("cover lets presses through", () => rig["Cover"].BlocksPointer = false, true),
        };
        // The steps build on each other and are not undone between rounds: "slid back" needs "slid
        // away" before it, and the last one needs the cover still shown. Their order matters.
        foreach (var (what, change, lit) in steps)
        {
            change();
            // Two frames let the change be laid out and the hover state follow it.
            rig.Host.Step();
            rig.Host.Step();
            // Compared by hand and not with Assert.Equal, so that a failure can name the step it
            // happened in.
            Assert.True(lit == button.IsHovered, $"{what}: hovered {button.IsHovered}");
        }
    }

    [Fact]
    public void A_checked_toggle_keeps_its_checked_colour_under_the_pointer()
    {
        var slate = new Color(0.5f, 0.55f, 0.65f);
        var blue = new Color(0.2f, 0.5f, 1f);
        using var rig = new Rig((r, scene, root) =>
        {
            var row = scene.CreateObject("Row", root);
            foreach (var (name, anchor) in new[] { ("A", Anchors.Left), ("B", Anchors.Right) })
                r.Add<OverlayToggle>(row, name, t => { t.Place(anchor, new Vector2(200, 80)); t.Group = 1; t.SetColors(slate); t.CheckedColor = blue; });
        });
        var a = (OverlayToggle)rig["A"];
        rig.Move(rig.PixelOf("A"));
        Assert.Equal(a.HoverColor, a.CurrentColor);      // unchecked: lit as a button is
        // Both toggles start unchecked, so this tap checks A, and it lands where the pointer
        // already was.
        rig.Tap("A");                                     // the pointer stays on the choice just made
        Assert.True(a.IsChecked);
        Assert.True(a.IsHovered);
        // Adds up the differences of red, green and blue and leaves alpha out. Slate and blue are
        // 0.3 + 0.05 + 0.35 = 0.7 apart, so a shade passes if it lies nearer to blue than to
        // slate, without its exact value being fixed.
        static float Distance(Color x, Color y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B);
        Assert.True(Distance(a.CurrentColor, blue) < Distance(a.CurrentColor, slate), $"checked and hovered shows {a.CurrentColor}");
        Assert.NotEqual(blue, a.CurrentColor);            // still lit, so the pointer shows
        // The pressed shade is a case of its own: it too has to come from the checked colour and
        // not from the slate one.
        rig.Press(rig.PixelOf("A"));
        Assert.True(Distance(a.CurrentColor, blue) < Distance(a.CurrentColor, slate), $"checked and pressed shows {a.CurrentColor}");
        rig.Release();
    }

    [Fact]
    public void Toggles_of_a_group_check_one_and_tell_each_change_with_its_new_state()
    {
        using var rig = new Rig((r, scene, root) =>
        {
            var row = scene.CreateObject("Row", root);
            r.Add<OverlayToggle>(row, "On", t => { t.Place(Anchors.Left, new Vector2(200, 80)); t.Group = 1; });
            r.Add<OverlayToggle>(row, "Off", t => { t.Place(Anchors.Right, new Vector2(200, 80)); t.Group = 1; });
            // Has no Group set, so it can be unchecked by a tap, which the toggles in the row
            // cannot.
            r.Add<OverlayToggle>(root, "Loose", t => t.Place(Anchors.Bottom, new Vector2(200, 80)));
        });
        var on = (OverlayToggle)rig["On"];
        var off = (OverlayToggle)rig["Off"];
        // Sets the starting state without telling the probe, so the lists below hold only what the
        // taps caused.
        on.SetChecked(true, notify: false);
        Assert.Empty(rig.Probe("On").Changes);

        rig.Tap("Off");
        Assert.True(off.IsChecked);
        Assert.False(on.IsChecked);
        // One tap tells two objects: the toggle that lost the check hears false, and the tapped
        // one hears true.
        Assert.Equal(new[] { false }, rig.Probe("On").Changes);
        Assert.Equal(new[] { true }, rig.Probe("Off").Changes);

        rig.Tap("Off");                               // a checked toggle of a group stays checked
        Assert.True(off.IsChecked);
        Assert.Single(rig.Probe("Off").Changes);

        var loose = (OverlayToggle)rig["Loose"];
        rig.Tap("Loose");
        rig.Tap("Loose");
        Assert.False(loose.IsChecked);
        // Both taps count for a toggle without a group, first on and then off.
        Assert.Equal(new[] { true, false }, rig.Probe("Loose").Changes);
    }

    [Fact]
    public void Inactive_trees_blocking_widgets_and_clips_keep_presses_away()
    {
        // Filled in by the build callback, so the test can switch this part of the tree off and on
        // later.
        SceneObject screen = null!;
        using var rig = new Rig((r, scene, root) =>
        {
            screen = scene.CreateObject("Screen", root);
            Button(r, screen, "Play", Anchors.Center, new Vector2(200, 80));
            Button(r, root, "Under", Anchors.Top, new Vector2(200, 80));
            // Covers y 760 to 960 over the full width, and with it the whole of Under at y 880 to
            // 960. It comes later among the root's children, so it lies on top.
            r.Add<OverlayPanel>(root, "Sheet", p => { p.Place(Anchors.Top, new Vector2(540, 200)); p.BlocksPointer = true; });
            var window = r.Add<OverlayPanel>(root, "Window", p => p.Place(Anchors.Bottom, new Vector2(300, 100), Anchors.Bottom));
            // Reaches y 200, while the window it is clipped to ends at y 100. Its upper half is
            // thus laid out but clipped away, which the two taps below tell apart.
            r.Add<OverlayButton>(root, "Clipped", b => { b.Place(Anchors.Bottom, new Vector2(200, 200), Anchors.Bottom); b.ClipTo = window; });
        });
        // Taken while the button is still shown, so the tap after hiding goes to the very place
        // where it used to be.
        var play = rig.PixelOf("Play");
        screen.SetActive(false);
        rig.Host.Step();
        Assert.False(rig.Root.IsShown(rig["Play"]));
        rig.Host.Input.Tap(play); rig.Host.Step();
        Assert.Equal(0, rig.Probe("Play").Clicks);

        rig.Tap("Under");                              // covered by the blocking sheet
        Assert.Equal(0, rig.Probe("Under").Clicks);

        var clipped = rig["Clipped"];
        rig.Host.Input.Tap(rig.Root.ToScreen(new Vector2(270, 150))); rig.Host.Step(); // outside the window
        Assert.Equal(0, rig.Probe("Clipped").Clicks);
        rig.Host.Input.Tap(rig.Root.ToScreen(new Vector2(270, 50))); rig.Host.Step();
        Assert.Equal(1, rig.Probe("Clipped").Clicks);

        // Shown and tapped with no frame between: the click has to count in the same step in which
        // the tree comes back.
        screen.SetActive(true);
        rig.Tap("Play");
        Assert.Equal(1, rig.Probe("Play").Clicks);
    }

    [Fact]
    public void Labels_wrap_at_spaces_and_shrink_until_the_text_fits()
    {
        var m = new ApproximateTextMeasurer();
        var label = new OverlayLabel { Wrap = true };
        // Text of size 1 in a width of 5 lets MeasureWidth, which gives the width for size 1, be
        // compared with the 5 directly.
        label.Arrange(m, "one two three four five six\nseven", 5f, 100f, 1f);
        Assert.True(label.Lines.Count >= 3);
        // The line break in the text always starts a new line, so "seven" stands alone whatever
        // room is left beside "six".
        Assert.Equal("seven", label.Lines[^1]);
        // Lines break only at spaces, so a single word wider than the label may stick out; a line
        // that still holds a space may not.
        Assert.All(label.Lines, l => Assert.True(m.MeasureWidth(l) <= 5f || !l.Contains(' '), l));
        // Joining the lines again gives all the words in order: none is lost or cut, and the space
        // at a break belongs to neither line.
        Assert.Equal("one two three four five six seven", string.Join(" ", label.Lines));

        var fitted = new OverlayLabel { ShrinkToFit = true };
        fitted.Arrange(m, "A LONG CAPTION", 100f, 40f, 30f);
        Assert.True(fitted.FittedSize < 30f);
        // Width grows in proportion to size, so the measured width times the fitted size is what
        // the caption takes up of the 100 units.
        Assert.True(m.MeasureWidth("A LONG CAPTION") * fitted.FittedSize <= 100f);
    }

    [Fact]
    public void The_progress_bar_keeps_its_value_between_empty_and_full()
    {
        var bar = new OverlayProgressBar();
        // NaN has its own row because a plain clamp hands it on unchanged, every comparison with
        // it being false; the bar has to turn it into 0.
        foreach (var (given, kept) in new[] { (0.25f, 0.25f), (-1f, 0f), (3f, 1f), (float.NaN, 0f) })
        {
            bar.Value = given;
            Assert.Equal(kept, bar.Value);
        }
    }

    [Fact]
    public void Drawing_stays_inside_each_widget_and_clips_are_lifted()
    {
        using var rig = new Rig((r, _, root) =>
        {
            var window = r.Add<OverlayPanel>(root, "Window", p => { p.Place(Anchors.Center, new Vector2(300, 100)); p.CornerRadius = 20; });
            r.Add<OverlayLabel>(root, "Caption", l => { l.Place(Anchors.Center, new Vector2(300, 100)); l.Text = "HELLO"; l.ClipTo = window; });
        }, 1080, 1920);
        var canvas = rig.Host.World.Canvas;
        // The window is 300 by 100 units around (270, 480), so its left edge is at 120 and its top
        // at 530. At scale 2 with y down this is x 240, y 860, width 600 and height 200.
        var px = new Vector4(120 * 2, (960 - 530) * 2, 600, 200); // pixels, y down
        bool sawClip = false, sawText = false;
        // Ends up as the kind of the final command. That has to be Unclip, or the caption's clip
        // would still hold for whatever is drawn next.
        Canvas2D.Kind last = default;
        foreach (var c in canvas.Commands)
        {
            last = c.Kind;
            if (c.Kind == Canvas2D.Kind.Clip) { sawClip = true; Assert.Equal(px, c.Rect); continue; }
            if (c.Kind == Canvas2D.Kind.Unclip) continue;
            if (c.Kind == Canvas2D.Kind.Text) sawText = true;
            Assert.True(c.Rect.X >= px.X && c.Rect.Y >= px.Y && c.Rect.X + c.Rect.Z <= px.X + px.Z + 0.01f && c.Rect.Y + c.Rect.W <= px.Y + px.W + 0.01f, $"{c.Kind} at {c.Rect}");
        }
        // Without this an empty canvas would pass, as the loop would have had nothing to check.
        Assert.True(sawClip && sawText);
        Assert.Equal(Canvas2D.Kind.Unclip, last);
    }

    [Fact]
    public void Widgets_parked_out_of_sight_draw_nothing_and_those_reaching_into_it_still_draw()
    {
        // Each plate has a colour of its own, so its commands can be told apart; the screen is 540 x 960 units.
        var cases = new (string Name, Vector2 Anchor, Vector2 Offset, float Shadow, bool Clipped, bool Drawn)[]
        {
            ("Parked above", Anchors.Top, new(0, 600), 0f, false, false),
            ("Parked beside", Anchors.Left, new(-400, 0), 6f, false, false),
            ("Shadow reaching in", Anchors.Top, new(0, 52), 8f, false, true),   // the plate ends 2 units above the edge
            ("Half in", Anchors.Bottom, new(0, 0), 0f, false, true),
            ("Out of its clip", Anchors.Center, new(0, 300), 0f, true, false),
            ("Inside its clip", Anchors.Center, new(0, 20), 0f, true, true),
        };
        using var rig = new Rig((r, _, root) =>
        {
            // Spans y 380 to 580. The plate offset by 300 lies at y 730 to 830, outside it though
            // still on the screen; the one offset by 20 lies at 450 to 550, inside.
            var window = r.Add<OverlayPanel>(root, "Window", p => { p.Place(Anchors.Center, new Vector2(300, 200)); p.Color = Color.Clear; });
            for (int i = 0; i < cases.Length; i++)
            {
                var k = cases[i];
                r.Add<OverlayPanel>(root, k.Name, p =>
                {
                    // With the pivot at the centre, the offset moves the plate's middle away from
                    // the anchor. The plate offset by 52 has its middle at 960 + 52 = 1012 and its
                    // lower edge at 962, so only its shadow, 8 deep, comes down to 954 and into
                    // sight.
                    p.Place(k.Anchor, new Vector2(100, 100), Anchors.Center, k.Offset);
                    p.Color = new Color(0.1f * (i + 1), 0.5f, 0.5f, 1f);
                    // Shares its red with the plate, so a plate counts as drawn even when only its
                    // shadow is.
                    p.ShadowColor = new Color(0.1f * (i + 1), 0.2f, 0.2f, 1f);
                    p.ShadowDepth = k.Shadow;
                    if (k.Clipped) p.ClipTo = window;
                });
            }
        });
        var commands = rig.Host.World.Canvas.Commands.ToArray();
        for (int i = 0; i < cases.Length; i++)
        {
            float red = 0.1f * (i + 1);
            // Clip and Unclip put no paint on the screen, so they do not count as drawing. The
            // reds are 0.1 apart, which the small tolerance cannot confuse.
            bool drawn = Array.Exists(commands, c => c.Kind != Canvas2D.Kind.Clip && c.Kind != Canvas2D.Kind.Unclip && MathF.Abs(c.Color.R - red) < 1e-4f);
            Assert.True(drawn == cases[i].Drawn, $"{cases[i].Name}: drawn {drawn}");
        }
    }

    [Fact]
    public void Without_anyone_watching_the_overlay_records_no_drawing_but_works_as_ever()
    {
        using var rig = new Rig((r, _, root) =>
        {
            r.Add<OverlayPanel>(root, "Card", p => p.Place(Anchors.Center, new Vector2(300, 300)));
            r.Add<OverlayButton>(root, "Ok", b => b.Place(Anchors.Center, new Vector2(200, 80)));
            // Dropped 40 units below the top edge and given text, so it would certainly be drawn
            // if anyone were watching.
            r.Add<OverlayLabel>(root, "Caption", l => { l.Place(Anchors.Top, new Vector2(200, 40), offset: new Vector2(0, -40)); l.Text = "HELLO"; });
        }, picture: false);
        Assert.Equal(0, rig.Host.World.Canvas.Count);
        rig.Tap("Ok");
        Assert.Equal(1, rig.Probe("Ok").Clicks);
        // Being shown is a matter of the tree and the layout, so it holds although nothing was
        // ever recorded.
        Assert.True(rig.Root.IsShown(rig["Caption"]));
        Assert.Equal(new Vector2(270, 480), rig.PixelOf("Ok"));
        // Checked again after the tap, since a press changes the button's look and must not start
        // any recording either.
        Assert.Equal(0, rig.Host.World.Canvas.Count);
    }
}
