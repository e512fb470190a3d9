using System.Numerics;
using Trailblaze.Engine.Gui;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.Tests.Arena;

/// <summary>The arena's buttons under the real pointer: lit while it is on them, darkened while held down.</summary>
public class ArenaButtonLookTests
{
    private static readonly GuiRect Play = new(215, 205, 265, 60), Levels = new(215, 295, 265, 60);

    private static Vector2 Pointer(ArenaRig r, GuiRect b, float dx = 0f) =>
        ImmediateGui.ToPointer(new Vector2(b.X + b.Width * 0.5f + dx, b.Y + b.Height * 0.5f), r.World.Input.ScreenWidth, r.World.Input.ScreenHeight);

    /// <summary>The tints laid over a button's window rectangle in the last frame: "hover", "pressed" or "".</summary>
    private static string Look(ArenaRig r, GuiRect b)
    {
        var (s, o) = ImmediateGui.Fit(r.World.Input.ScreenWidth, r.World.Input.ScreenHeight);
        var at = new Vector4(o.X + b.X * s, o.Y + b.Y * s, b.Width * s, b.Height * s);
        string look = "";
        foreach (var c in r.World.Canvas.Commands)
        {
            if (c.Kind is not (Canvas2D.Kind.Rect or Canvas2D.Kind.RoundedRect) || Vector4.Distance(c.Rect, at) > 0.01f) continue;
            look += c.Color.R > 0.5f ? "hover" : "pressed";
        }
        return look;
    }

    [Theory]
    [InlineData(700, 525)]
    [InlineData(540, 960)]
    public void A_button_lights_under_the_pointer_and_darkens_while_held_on_it(int width, int height)
    {
        using var r = new ArenaRig(width: width, height: height);
        r.Host.Input.PointerMove(new Vector2(1, 1));
        r.Host.Step();
        Assert.Equal("", Look(r, Play));

        r.Host.Input.PointerMove(Pointer(r, Play));
        r.Host.Step();
        Assert.Equal("hover", Look(r, Play));
        Assert.Equal("", Look(r, Levels));

        r.Host.Input.PointerDown(Pointer(r, Play, dx: 40f));
        r.Host.Step();
        Assert.Equal("pressed", Look(r, Play));
        r.Host.Step();
        Assert.Equal("pressed", Look(r, Play));

        // Held and moved onto another button: neither lights; back on its own, it is pressed again.
        r.Host.Input.PointerMove(Pointer(r, Levels));
        r.Host.Step();
        Assert.Equal("", Look(r, Play));
        Assert.Equal("", Look(r, Levels));
        r.Host.Input.PointerMove(Pointer(r, Play));
        r.Host.Step();
        Assert.Equal("pressed", Look(r, Play));
        r.Host.Input.PointerUp(Pointer(r, Levels));         // released off it: no click, the pointer's button lights
        r.Host.Step();
        Assert.Equal(Trailblaze.Game.Arena.ArenaScenes.MenuScene, r.SceneName);
        Assert.Equal("hover", Look(r, Levels));
        Assert.Equal("", Look(r, Play));
    }
}
