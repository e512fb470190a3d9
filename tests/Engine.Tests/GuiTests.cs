/*
 * Checks the immediate-mode GUI from both ends: the draw commands it leaves on the canvas and the
 * clicks it takes from scripted pointer input. Panel draws the same few controls in every GUI
 * pass, in the coordinates of a 700 by 525 reference screen. Host puts that panel in a window of a
 * chosen size, and At turns a layout point into a pointer position for that window. Tests feed
 * input, step frames, then read the panel's click counters, the canvas or the log.
 */
using System.Numerics;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Tests;

public class GuiTests
{
    private sealed class Panel : Component
    {
        public GuiSkin Skin = null!;
        public int FirstClicks, SecondClicks;

        protected override void OnGui()
        {
            Gui.Skin = Skin;
            // Must stay the first control drawn, because the scaling test reads it back as
            // Commands[0].
            Gui.Box(new GuiRect(0, 0, 700, 525), "", "Back");
            if (Gui.Button(new GuiRect(100, 100, 200, 100), "", "Plain")) FirstClicks++;
            // Overlaps the first one on its right half: the first drawn takes a press there.
            if (Gui.Button(new GuiRect(200, 100, 200, 100), "", "Plain")) SecondClicks++;
            // The skin has no style of this name, on purpose: the last test looks for the warning
            // and the text.
            Gui.Label(new GuiRect(10, 400, 100, 20), "42", "Missing");
        }
    }

    private static HeadlessHost Host(int w, int h, out Panel panel, out Texture back)
    {
        var skin = new GuiSkin("test");
        var picture = Texture.Solid("back", Color.Red);
        skin.Add(new GuiStyle("Back") { Background = picture });
        skin.Add(new GuiStyle("Plain"));
        // The skin is assigned while the scene is built, before any OnGui can read it. The caller
        // owns the returned host and disposes it.
        var host = new HeadlessHost(s => s.Register("Gui", scene => scene.CreateObject("Panel").AddComponent<Panel>().Skin = skin),
            new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        panel = host.Scene.Find("Panel")!.GetComponent<Panel>()!;
        back = picture;
        return host;
    }

    private static Vector2 At(HeadlessHost host, float x, float y) =>
        ImmediateGui.ToPointer(new Vector2(x, y), host.World.Input.ScreenWidth, host.World.Input.ScreenHeight);

    /// <summary>
    /// The smaller of w/700 and h/525 is the scale, and what is left over is split into two equal
    /// bars. For 540 by 960 the scale is 540/700, the height 525 × 540/700 = 405, and each bar (960
    /// - 405) / 2 = 277.5.
    /// </summary>
    [Theory]
    [InlineData(700, 525, 0, 0, 700, 525)]     // the reference screen itself
    [InlineData(1400, 525, 350, 0, 700, 525)]  // wide window: bars left and right
    [InlineData(540, 960, 0, 277.5f, 540, 405)] // portrait window: bars above and below
    public void TheLayoutIsScaledToTheWindowKeepingItsAspect(int w, int h, float x, float y, float width, float height)
    {
        using var host = Host(w, h, out _, out var back);
        host.Step();
        var cmd = host.World.Canvas.Commands[0];
        Assert.Equal(Canvas2D.Kind.Texture, cmd.Kind);
        Assert.Same(back, cmd.Texture);
        Assert.Equal(new Vector4(x, y, width, height), cmd.Rect);
    }

    [Fact]
    public void AButtonIsClickedByAPressAndReleaseInsideItOnce()
    {
        using var host = Host(540, 960, out var panel, out _);
        host.Input.Tap(At(host, 150, 150));
        // Runs more frames than the tap needs, so a click counted twice would show.
        host.RunFrames(3);
        Assert.Equal((1, 0), (panel.FirstClicks, panel.SecondClicks));

        // Pressed inside, released outside: no click.
        host.Input.PointerDown(At(host, 150, 150));
        // This step puts the press and the release in different frames.
        host.Step();
        host.Input.PointerUp(At(host, 600, 450));
        host.RunFrames(2);
        Assert.Equal(1, panel.FirstClicks);

        // Press and release over the overlap, held over a few frames: only the first button.
        host.Input.PointerDown(At(host, 250, 150));
        host.RunFrames(3);
        host.Input.PointerUp();
        host.RunFrames(2);
        // The counters run on through the whole test, so 2 means one new click, and none while the
        // pointer was held.
        Assert.Equal((2, 0), (panel.FirstClicks, panel.SecondClicks));

        host.Input.Tap(At(host, 350, 150));
        host.Step();
        Assert.Equal(1, panel.SecondClicks);
    }

    [Fact]
    public void ATapOnTheLetterboxBarMissesEveryButton()
    {
        using var host = Host(1400, 525, out var panel, out _);
        // Raw window coordinates, as the bar lies outside the layout. Y counts up from the bottom:
        // 525 - 400 = 125 from the top, within the buttons' 100 to 200.
        host.Input.Tap(new Vector2(100, 400)); // left bar, level with the buttons
        host.RunFrames(2);
        Assert.Equal((0, 0), (panel.FirstClicks, panel.SecondClicks));
    }

    [Fact]
    public void AMissingStyleIsLoggedOnceAndItsTextStillShows()
    {
        using var host = Host(700, 525, out _, out _);
        host.RunFrames(3);
        // The label was drawn in three frames, yet the warning appears once.
        Assert.Single(host.Log.Lines, l => l.Contains("no style 'Missing'"));
        Assert.Contains(host.World.Canvas.Commands.ToArray(), c => c.Kind == Canvas2D.Kind.Text && c.Text == "42");
    }
}
