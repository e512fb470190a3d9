using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// A frame that changes nothing the layout reads keeps the last pass; every change that moves, sizes, shows or
/// hides a widget is seen, so the kept layout is the one a fresh pass gives (the root's check lays out afresh
/// whenever it keeps a pass and throws on any difference).
/// </summary>
public class OverlayKeptLayoutTests
{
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
        var tree = new Tree();
        var host = new HeadlessHost(s => s.Register("Overlay", scene =>
        {
            var root = scene.CreateObject("UI Root");
            tree.Root = root.AddComponent<OverlayRoot>();
            tree.Root.CheckKeptLayout = true;
            tree.Group = scene.CreateObject("Group", root);
            tree.Other = scene.CreateObject("Other", root);
            tree.Other.Transform.LocalPosition = new Vector3(0, -200, 0);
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
        host.Step();
        host.Step();
        return (host, tree);
    }

    public static TheoryData<string> Changes => new()
    {
        "size", "offset", "anchors", "pivot", "group moved", "parent scaled", "hidden", "shown again", "child added",
        "child moved to another parent", "one child out and another in", "widget destroyed", "object destroyed",
        "clipped", "window resized", "pressed", "text and number",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_that_moves_a_widget_is_laid_out_afresh(string change)
    {
        var (host, t) = Build();
        using var _ = host;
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
            case "pivot": t.Button.Pivot = new Vector2(0.5f, 0f) with { X = 0.25f }; break;
            case "group moved": t.Group.Transform.LocalPosition = new Vector3(0, -30, 0); break;
            case "parent scaled": t.Card.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case "hidden": t.Card.SceneObject.SetActive(false); break;
            case "shown again":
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
            case "clipped": t.Button.ClipTo = t.Window; t.Button.Offset = default; t.Button.Transform.LocalPosition = new Vector3(0, -150, 0); break;
            case "window resized": host.World.Input.ScreenWidth = 1280; host.World.Input.ScreenHeight = 720; break;
            case "pressed": host.Input.PointerDown(t.Root.ToScreen(t.Button.Rect.Center)); break;
            case "text and number": t.Caption.Text = "PLAY AGAIN, A LONGER CAPTION"; t.Score.SetNumber(1234, " m"); break;
        }
        for (int i = 0; i < 4; i++) host.Step();
        if (change == "text and number")
            Assert.Equal(before, (t.Card.Rect, t.Button.Rect, t.Caption.Rect));
    }
}
