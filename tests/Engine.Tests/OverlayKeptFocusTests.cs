using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Overlay;

namespace Trailblaze.Engine.Tests;

/// <summary>
/// The focus list is kept with the layout, but a button that stops taking presses or the focus, or gets
/// covered by a blocking widget, leaves it on the next frame even though nothing moved.
/// </summary>
public class OverlayKeptFocusTests
{
    [Theory]
    [InlineData("not interactable")]
    [InlineData("not focusable")]
    [InlineData("covered by a blocking widget")]
    public void A_button_that_can_no_longer_be_reached_loses_the_focus_on_a_kept_layout(string change)
    {
        OverlayRoot root = null!;
        OverlayButton first = null!, second = null!;
        OverlayPanel cover = null!;
        using var host = new HeadlessHost(s => s.Register("Overlay", scene =>
        {
            var ui = scene.CreateObject("UI Root");
            root = ui.AddComponent<OverlayRoot>();
            // No check mode: its fresh pass each frame would remake the list anyway.
            first = scene.CreateObject("First", ui).AddComponent<OverlayButton>();
            first.Place(Anchors.Top, new Vector2(200, 60), Anchors.Top, new Vector2(0, -100));
            second = scene.CreateObject("Second", ui).AddComponent<OverlayButton>();
            second.Place(Anchors.Top, new Vector2(200, 60), Anchors.Top, new Vector2(0, -300));
            // Drawn after the first button and over it; it lets presses through until it blocks them.
            cover = scene.CreateObject("Cover", ui).AddComponent<OverlayPanel>();
            cover.Place(Anchors.Top, new Vector2(300, 100), Anchors.Top, new Vector2(0, -80));
        }), new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        for (int i = 0; i < 3; i++) host.Step();
        Assert.Same(first, root.Focused);
        int kept = root.PassesKept;

        switch (change)
        {
            case "not interactable": first.Interactable = false; break;
            case "not focusable": first.Focusable = false; break;
            default: cover.BlocksPointer = true; break;
        }
        host.Step();

        Assert.True(root.PassesKept > kept, "nothing moved, so the layout was kept");
        Assert.Same(second, root.Focused);
    }
}
