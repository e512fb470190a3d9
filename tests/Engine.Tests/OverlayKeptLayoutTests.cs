/*
 * Drives one small widget tree, in a headless host, through a list of named changes, one test case
 * per name. Build makes the tree with the root's self-check switched on and steps it to rest. The
 * test then shows that a quiet frame is kept, applies its change and steps on. Rectangles are
 * compared in one case only; elsewhere a wrongly kept layout shows as an exception out of a Step,
 * so every Step after a change is itself the check.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// A frame that changes nothing the layout reads keeps the last pass; every change that moves, sizes, shows or
/// hides a widget is seen, so the kept layout is the one a fresh pass gives (the root's check lays out afresh
/// whenever it keeps a pass and throws on any difference, or when what the pass read changed without telling
/// the overlay's watch).
/// </summary>
public class OverlayKeptLayoutTests
{
    /// <summary>
    /// Handles to what the scene callback in Build creates. They are null until that callback has
    /// run, so they are read only after Build has returned.
    /// </summary>
    private sealed class Tree
    {
        public OverlayRoot Root = null!;
        public SceneObject Group = null!, Other = null!;
        public OverlayPanel Card = null!, Window = null!;
        public OverlayButton Button = null!;
        public OverlayLabel Caption = null!, Score = null!;
    }

    private static (HeadlessHost Host, Tree Tree) Build()
    {
        // Made before the host because the scene callback fills it in.
        var tree = new Tree();
        var host = new HeadlessHost(s => s.Register("Overlay", scene =>
        {
            var root = scene.CreateObject("UI Root");
            tree.Root = root.AddComponent<OverlayRoot>();
            // Switched on while the scene is being built, so that the passes of the first frames
            // are checked too.
            tree.Root.CheckKeptLayout = true;
            tree.Group = scene.CreateObject("Group", root);
            tree.Other = scene.CreateObject("Other", root);
            tree.Other.Transform.LocalPosition = new Vector3(0, -200, 0);
            // Sits on Group itself, so the card below is laid out inside this 400 by 300 window: x
            // 70 to 470 and y 660 to 960 on the 540 by 960 screen.
            tree.Window = tree.Group.AddComponent<OverlayPanel>();
            tree.Window.Place(Anchors.Top, new Vector2(400, 300));
            tree.Card = scene.CreateObject("Card", tree.Group).AddComponent<OverlayPanel>();
            tree.Card.Place(Anchors.Center, new Vector2(300, 200));
            tree.Button = scene.CreateObject("Button", tree.Card.SceneObject).AddComponent<OverlayButton>();
            tree.Button.Place(Anchors.Bottom, new Vector2(200, 60), Anchors.Bottom);
            tree.Caption = scene.CreateObject("Caption", tree.Button.SceneObject).AddComponent<OverlayLabel>();
            tree.Caption.Stretch();
            tree.Caption.Text = "PLAY";
            tree.Score = scene.CreateObject("Score", tree.Other).AddComponent<OverlayLabel>();
            tree.Score.Place(Anchors.TopLeft, new Vector2(200, 40));
        }), new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        // The test expects its very next step to keep the pass, so the tree has to be at rest
        // before it is handed over.
        host.Step();
        host.Step();
        return (host, tree);
    }

    /// <summary>
    /// Each name is a case label of the switch in the test. The switch has no default, so a name
    /// added here needs its own case or it would run as a quiet frame.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "size", "offset", "anchors", "pivot", "group moved", "parent scaled", "hidden", "shown again", "child added",
        "child moved to another parent", "one child out and another in", "widget destroyed", "object destroyed",
        "clipped", "window resized", "pressed", "text and number",
        "group given a widget", "press depth while pressed", "design size", "copy placed inside", "size written back",
        "moved in from another overlay", "moved by a clip", "pressed while hovered",
        "moved while clipped", "clip moved", "two apart moved", "parent and child moved", "sliding for frames",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_that_moves_a_widget_is_laid_out_afresh(string change)
    {
        var (host, t) = Build();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the host at the end.
        using var _ = host;
        // Read before the quiet step so that a rise proves a kept pass. Without this, a root that
        // laid out every frame afresh would pass all the cases.
        int kept = t.Root.PassesKept;
        host.Step();
        Assert.True(t.Root.PassesKept > kept, "a quiet frame keeps the last pass");
        var before = (t.Card.Rect, t.Button.Rect, t.Caption.Rect);
        var scene = host.Scene;
        switch (change)
        {
            case "size": t.Card.Size = new Vector2(320, 200); break;
            case "offset": t.Button.Offset = new Vector2(0, 4); break;
            case "anchors": t.Card.AnchorMax = new Vector2(0.6f, 0.5f); break;
            // Comes to (0.25, 0): on a button 200 wide the pivot goes 50 units left of the middle,
            // and only x differs from the pivot it was built with.
            case "pivot": t.Button.Pivot = new Vector2(0.5f, 0f) with { X = 0.25f }; break;
            case "group moved": t.Group.Transform.LocalPosition = new Vector3(0, -30, 0); break;
            case "parent scaled": t.Card.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case "hidden": t.Card.SceneObject.SetActive(false); break;
            case "shown again":
                // The card stays hidden for two frames, so the pass being kept is one without it
                // when it returns.
                t.Card.SceneObject.SetActive(false);
                host.Step();
                host.Step();
                t.Card.SceneObject.SetActive(true);
                break;
            case "child added":
                scene.CreateObject("Late", t.Card.SceneObject).AddComponent<OverlayPanel>().Place(Anchors.Top, new Vector2(50, 50));
                break;
            case "child moved to another parent": t.Button.Transform.SetParent(t.Other.Transform, keepWorld: false); break;
            case "one child out and another in":
                // Both parents keep their child counts: only who sits where tells the change.
                t.Button.Transform.SetParent(t.Other.Transform, keepWorld: false);
                t.Score.Transform.SetParent(t.Card.Transform, keepWorld: false);
                break;
            case "widget destroyed": scene.Destroy(t.Card); break;
            case "object destroyed": scene.Destroy(t.Card.SceneObject); break;
            // Without the move the button spans y 710 to 770; 150 lower it spans 560 to 620,
            // wholly below the window's lower edge at 660.
            case "clipped": t.Button.ClipTo = t.Window; t.Button.Offset = default; t.Button.Transform.LocalPosition = new Vector3(0, -150, 0); break;
            // The scale becomes the smaller of 1280/540 and 720/960, which is 0.75, so the overlay
            // grows from 540 to about 1706.67 units wide while its height stays 960.
            case "window resized": host.World.Input.ScreenWidth = 1280; host.World.Input.ScreenHeight = 720; break;
            // No pointer move comes first, so hovering and pressing begin in the same frame.
            case "pressed": host.Input.PointerDown(t.Root.ToScreen(t.Button.Rect.Center)); break;
            case "text and number": t.Caption.Text = "PLAY AGAIN, A LONGER CAPTION"; t.Score.SetNumber(1234, " m"); break;
            // Left as made (centred, no size): only its coming tells of the change.
            case "group given a widget": t.Other.AddComponent<OverlayPanel>(); break;
            case "press depth while pressed":
                // The press gets two frames to settle, which leaves the new depth as the only
                // change the layout can notice.
                host.Input.PointerDown(t.Root.ToScreen(t.Button.Rect.Center));
                host.Step();
                host.Step();
                t.Button.PressDepth = 12f;
                break;
            // The window keeps its 540 pixels, so fitting 720 units across it takes a scale of
            // 0.75.
            case "design size": t.Root.ReferenceWidth = 720f; break;
            case "copy placed inside":
            {
                // The badge is placed on the template, before any copy of it exists under the
                // card.
                var template = scene.CreateTemplate("Badge");
                template.AddComponent<OverlayPanel>().Place(Anchors.TopRight, new Vector2(40, 40));
                scene.Instantiate(template, Vector3.Zero, System.Numerics.Quaternion.Identity, t.Card.Transform);
                break;
            }
            case "size written back":
                // The card ends on the size it was built with, so these writes move nothing. The
                // button's change one frame later must still be seen.
                t.Card.Size = new Vector2(10, 10);
                t.Card.Size = new Vector2(300, 200);
                host.Step();
                t.Button.Size = new Vector2(220, 60);
                break;
            case "moved in from another overlay":
            {
                // The node was laid out (and watched) by the other overlay before it came over.
                var second = scene.CreateObject("Second Root");
                // The second root checks itself as well, so both the overlay a widget leaves and
                // the one it joins are covered.
                second.AddComponent<OverlayRoot>().CheckKeptLayout = true;
                var stray = scene.CreateObject("Stray", second).AddComponent<OverlayPanel>();
                stray.Place(Anchors.Center, new Vector2(80, 80));
                host.Step();
                host.Step();
                stray.Transform.SetParent(t.Card.Transform, keepWorld: false);
                host.Step();
                // Written a frame after the change of parent: the write has to reach the overlay
                // the widget now belongs to. The way back to the second root is tried in the same
                // manner below.
                stray.Transform.LocalPosition = new Vector3(20, 0, 0);
                host.Step();
                stray.Transform.SetParent(second.Transform, keepWorld: false);
                host.Step();
                stray.Transform.LocalPosition = new Vector3(-20, 0, 0);
                break;
            }
            case "pressed while hovered":
                // Only the held flag changes in the frame of the press.
                host.Input.PointerMove(t.Root.ToScreen(t.Button.Rect.Center));
                host.Step();
                host.Step();
                host.Input.PointerDown(t.Root.ToScreen(t.Button.Rect.Center));
                break;
            case "moved while clipped":
                // The clip is in place two frames ahead, so only the position changes, unlike
                // "clipped", where both come at once.
                t.Button.ClipTo = t.Window;
                host.Step();
                host.Step();
                t.Button.Transform.LocalPosition = new Vector3(0, -150, 0);
                break;
            case "clip moved":
                // What the button clips to moves: the button's clip moves with it although the button did not.
                t.Button.ClipTo = t.Window;
                host.Step();
                host.Step();
                t.Window.Offset = new Vector2(0, -120);
                break;
            // The card and the score hang under different parents, so neither change is reached by
            // following the other down the tree.
            case "two apart moved": t.Card.Size = new Vector2(320, 210); t.Score.Transform.LocalPosition = new Vector3(30, 0, 0); break;
            // Three generations change in one frame: the card, the button in it and the caption in
            // the button.
            case "parent and child moved": t.Card.Offset = new Vector2(10, 0); t.Button.Size = new Vector2(180, 60); t.Caption.Pivot = Vector2.Zero; break;
            case "sliding for frames":
                // Scale runs from 1.05 to 1.5 and the button climbs from 3 to 30 units, with a
                // step for each, so a change follows a change with no quiet frame between.
                for (int i = 1; i <= 10; i++)
                {
                    t.Group.Transform.LocalScale = new Vector3(1f + i * 0.05f, 1f + i * 0.05f, 1);
                    t.Button.Transform.LocalPosition = new Vector3(0, i * 3f, 0);
                    host.Step();
                }
                break;
            case "moved by a clip":
            {
                // A pose is settled only when the card's placement is read: no write tells of it beforehand.
                var clip = new Trailblaze.Engine.Animation.AnimationClip("Slide", 1f);
                // The track finds the card by name below Group, which carries the player, and
                // takes its x from 0 to 100.
                clip.Track("Card", Trailblaze.Engine.Animation.AnimatedProperty.Position).Key(0, 0, 0, 0).Key(1, 100, 0, 0);
                var player = t.Group.AddComponent<Trailblaze.Engine.Animation.ClipPlayer>();
                player.AddClip(clip);
                player.Play("Slide");
                // A fresh pass over the posed card (something else hidden) must not trust the count either.
                for (int i = 0; i < 3; i++) host.Step();
                t.Other.SetActive(false);
                break;
            }
        }
        // The first step has to notice the change; the later ones give the new layout time to be
        // kept and checked in its turn.
        for (int i = 0; i < 4; i++) host.Step();
        // The layout does not read text, so a longer caption and a new number must leave these
        // three rectangles as they were.
        if (change == "text and number")
            Assert.Equal(before, (t.Card.Rect, t.Button.Rect, t.Caption.Rect));
    }
}
