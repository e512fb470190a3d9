/*
 * Checks by projected geometry that nothing on the main menu hides the runner. Meshes, button
 * colliders and overlay widgets are all reduced to pixel boxes, which are then tested for overlap;
 * for the lion, distance from the camera decides whether an overlap matters. The same questions
 * are put to the world-space and the flat front end, first for the plain menu and then with the
 * purchase notice up.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Player;
using Trailblaze.Game.Tests.Shop;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;
using Trailblaze.Game.Tests.UiOverlay;

namespace Trailblaze.Game.Tests.UiWorld;

/// <summary>
/// The main menu is where a costume just bought or put on is seen: the runner must show whole between the
/// menu's buttons and the waiting lion, on phone and desktop shapes, in both front ends.
/// </summary>
public class MenuShowsRunnerTests
{
    /// <summary>
    /// Near and Far are distances from the camera in world units and count only for meshes in the
    /// scene; boxes of buttons and notices leave them at 0, since only their overlap is asked for.
    /// </summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1, float Near, float Far)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that merely share an edge do not overlap: one
        /// ending at X 100 and one starting at X 100 pass.
        /// </summary>
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
    }

    /// <summary>Screen box (pixels) and distance range from the camera of every mesh below <paramref name="root"/>.</summary>
    private static Box OnScreen(Camera camera, Transform root)
    {
        // Starts inside out, so the first vertex sets every limit. If no active mesh is found it
        // stays that way, and Overlaps then returns false against any box.
        var b = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue, float.MaxValue, float.MinValue);
        var stack = new Stack<Transform>();
        stack.Push(root);
        Vector3 eye = camera.Transform.Position;
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Children are pushed before the node's own mesh is looked at, so a node without a
            // mesh still has its subtree measured.
            foreach (var c in t.Children) stack.Push(c);
            var mesh = t.Owner.ActiveInHierarchy ? t.Owner.GetComponent<MeshRenderer>()?.Mesh : null;
            if (mesh == null) continue;
            foreach (var v in mesh.Vertices)
            {
                // Each vertex is projected on its own, which gives a tighter box than projecting
                // the corners of the mesh bounds would.
                Vector3 w = t.TransformPoint(v);
                Vector3 s = camera.WorldToScreenPoint(w);
                float d = Vector3.Distance(w, eye);
                b = new Box(MathF.Min(b.X0, s.X), MathF.Min(b.Y0, s.Y), MathF.Max(b.X1, s.X), MathF.Max(b.Y1, s.Y),
                    MathF.Min(b.Near, d), MathF.Max(b.Far, d));
            }
        }
        return b;
    }

    private static (Box Runner, Box Lion) RunnerAndLion(Scene scene)
    {
        var camera = scene.Find("Main Camera")!.GetComponent<Camera>()!;
        return (OnScreen(camera, scene.Find("Player/PlayerRotation/PlayerMesh")!.Transform),
                OnScreen(camera, scene.Find("Enemy/LION")!.Transform));
    }

    /// <summary>
    /// An overlap on screen is accepted only when the lion's nearest vertex is farther away than
    /// the runner's farthest. With the runner reaching to 6, a lion starting at 7 passes and one
    /// starting at 5 fails.
    /// </summary>
    private static void AssertLionLeavesRunnerInView(Box runner, Box lion, string shape)
    {
        Assert.True(!lion.Overlaps(runner) || lion.Near > runner.Far,
            $"{shape}: the lion {lion} stands in front of the runner {runner}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_world_main_menu_leaves_the_runner_whole_in_view(int width, int height)
    {
        using var t = new MenuTestHost(width, height);
        t.Host.RunFrames(30);
        var (runner, lion) = RunnerAndLion(t.Scene);
        Assert.True(runner.Y0 >= 0 && runner.Y1 <= height && runner.X0 >= 0 && runner.X1 <= width, $"runner {runner} off screen");

        var buttons = new List<BoxCollider>();
        t.Obj("MenuGroup/MainMenu").GetComponentsInChildren(buttons);
        var quit = t.Obj("MenuGroup/MainMenu/QuitPanel").Transform;
        foreach (var button in buttons)
        {
            // The quit panel sits below MainMenu too, but its colliders are not part of the button
            // layout being checked.
            if (button.SceneObject.Transform.IsChildOf(quit)) continue;
            var a = t.HudCamera.WorldToScreenPoint(button.WorldBounds.Min);
            var c = t.HudCamera.WorldToScreenPoint(button.WorldBounds.Max);
            // Min and max put the two projected corners in order, whichever way round they land on
            // screen; Overlaps needs X0 <= X1 and Y0 <= Y1.
            var r = new Box(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y), 0, 0);
            Assert.False(r.Overlaps(runner), $"{width}x{height}: {button.SceneObject.Name} {r} covers the runner {runner}");
        }
        AssertLionLeavesRunnerInView(runner, lion, $"{width}x{height}");

        // The run starts with the lion at its chase place inside the chaser, as it always did.
        t.Tap("MenuGroup/MainMenu/Buttons/Button_TapToPlay");
        t.Host.Step();
        Assert.False(t.Run.isGamePaused());
        // The menu may show the lion elsewhere, so starting a run must put it back at the exact
        // offset the chase uses.
        Assert.Equal(ChaseContent.LionOffset, t.Obj("Enemy/LION").Transform.LocalPosition);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_flat_main_menu_keeps_the_lion_from_hiding_the_runner(int width, int height)
    {
        using var t = new OverlayTestHost(width: width, height: height);
        t.Host.RunFrames(30);
        var (runner, lion) = RunnerAndLion(t.Scene);
        AssertLionLeavesRunnerInView(runner, lion, $"{width}x{height}");
    }

    private static Box HudRect(Camera hud, Bounds b)
    {
        var a = hud.WorldToScreenPoint(b.Min);
        var c = hud.WorldToScreenPoint(b.Max);
        return new Box(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y), 0, 0);
    }

    [Fact]
    public void The_world_purchase_notice_covers_no_button_and_not_the_runner()
    {
        // The coins must cover the costume's price, because the notice checked below appears only
        // after a purchase that went through.
        using var t = new ShopHost(coins: 2000);
        t.OpenSubShop("Costumes");
        t.Tap(ShopHost.Shop + "/CostumesShop/CostumeItemGroup/CostumeItem2/Buttons/Button_Buy");
        var notice = t.Item<ShopNoticeCS>("MenuGroup/ShopNotice");
        Assert.True(notice.isShown());
        Assert.True(t.IsUp("MenuGroup/MainMenu"));
        t.Host.Step();

        var plate = HudRect(t.HudCamera, t.Obj("MenuGroup/ShopNotice/Good").GetComponent<MeshRenderer>()!.WorldBounds);
        Assert.True(plate.Y0 >= 0, $"notice {plate} off screen");
        var buttons = new List<BoxCollider>();
        // Searching below Buttons leaves out the quit panel, which is its sibling, so no filter is
        // needed here.
        t.Obj("MenuGroup/MainMenu/Buttons").GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            Assert.False(HudRect(t.HudCamera, b.WorldBounds).Overlaps(plate), $"the notice {plate} covers {b.SceneObject.Name}");
        var (runner, _) = RunnerAndLion(t.Scene);
        Assert.False(runner.Overlaps(plate), $"the notice {plate} covers the runner {runner}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_flat_purchase_notice_covers_no_button_and_not_the_runner(int width, int height)
    {
        var prefs = new PreferencesStore();
        // Stored before the host is built, so the shop opens with enough coins for the purchase.
        prefs.SetInt("totalcoin", 1500);
        using var h = new OverlayTestHost(prefs, width, height);
        h.Tap("MainMenu/Button_Shop");
        h.Tap("Shop/ShopHome/Button_Costumes");
        h.Host.Step();
        h.Tap("Shop/ShopCostumes/CostumeItem2");
        Assert.True(h.Shown("MainMenu"));
        Assert.True(h.Shown(OverlayNotice.ObjectName));
        h.Host.Step();

        Box Pixels(Widget w)
        {
            // The returned pixel is dropped; the call is made for its layout pass, without which
            // Rect could be read before it is up to date.
            h.Root.PixelOf(w);   // lays the overlay out
            var lo = h.Root.ToScreen(new System.Numerics.Vector2(w.Rect.X, w.Rect.Y));
            var hi = h.Root.ToScreen(new System.Numerics.Vector2(w.Rect.Right, w.Rect.Top));
            return new Box(lo.X, lo.Y, hi.X, hi.Y, 0, 0);
        }
        var plate = Pixels(h.At(OverlayNotice.ObjectName).GetComponent<Widget>()!);
        Assert.True(plate.Y0 >= 0 && plate.Y1 <= height, $"notice {plate} off screen");
        foreach (var t in h.At("MainMenu").Transform.Children)
        {
            // Only direct children that are active and named as buttons count; labels and hidden
            // entries may lie under the notice.
            if (!t.Name.StartsWith("Button_", StringComparison.Ordinal) || !t.Owner.ActiveInHierarchy) continue;
            var w = t.Owner.GetComponent<Widget>();
            if (w != null) Assert.False(Pixels(w).Overlaps(plate), $"the notice {plate} covers {t.Name}");
        }
        var (runner, _) = RunnerAndLion(h.Scene);
        Assert.False(runner.Overlaps(plate), $"the notice {plate} covers the runner {runner}");
    }
}
