using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Game.Scenes;
using Xunit.Abstractions;

namespace Trailblaze.Desktop.Tests;

/// <summary>
/// The demo scene in a real window: the picture is not blank, things are drawn where the engine's camera
/// puts them, and a pick through any pixel hits what that pixel shows.
/// </summary>
public sealed class DemoWindowTests : IClassFixture<DemoWindowFixture>
{
    private readonly DemoWindowFixture _run;
    private readonly ITestOutputHelper _output;

    public DemoWindowTests(DemoWindowFixture run, ITestOutputHelper output)
    {
        _run = run;
        _output = output;
    }

    private bool Skipped()
    {
        if (_run.SkipReason == null) return false;
        _output.WriteLine("skipped: " + _run.SkipReason);
        return true;
    }

    private PngImage Shot()
    {
        Assert.True(_run.ExitCode == 0, $"the game exited with {_run.ExitCode}:\n{_run.Output}");
        Assert.True(_run.Screenshot != null, "no screenshot was written:\n" + _run.Output);
        return _run.Screenshot!;
    }

    [Fact]
    public void WindowShowsAFullPictureAndLogsNoErrors()
    {
        if (Skipped()) return;
        var png = Shot();
        Assert.Equal((540, 960), (png.Width, png.Height));

        var counts = new Dictionary<int, int>();
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var p = png[x, y];
                int key = (p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int samples = (png.Width / 2) * (png.Height / 2);
        Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < samples / 2, "one colour covers half of the picture");
        Assert.DoesNotContain("ERROR", _run.Output);
    }

    [Fact]
    public void ThingsAppearWhereTheCameraProjectsThem()
    {
        if (Skipped()) return;
        var png = Shot();
        var scene = _run.Headless!.Scene;
        var cam = scene.Find("Main Camera")!.GetComponent<Camera>()!;

        // Clear sky (the camera's background, no fog on it) up at the left, beside the title.
        var sky = png[4, 140];
        var expected = DemoScene.Sky;
        Assert.InRange(sky.R, (int)(expected.R * 255) - 3, (int)(expected.R * 255) + 3);
        Assert.InRange(sky.B, (int)(expected.B * 255) - 3, (int)(expected.B * 255) + 3);

        // The orange box in the middle, the crate (x < 0) on the left, the bricks (x > 0) on the right:
        // a mirrored picture would swap the two side boxes.
        var clickAt = Pixel(cam, DemoScene.ClickBoxPosition, png.Height);
        var crateAt = Pixel(cam, DemoScene.CratePosition, png.Height);
        var brickAt = Pixel(cam, DemoScene.BrickPosition, png.Height);
        Assert.True(crateAt.X < png.Width / 2 && brickAt.X > png.Width / 2);

        var click = Average(png, clickAt, 3);
        var crate = Average(png, crateAt, 6);
        var brick = Average(png, brickAt, 6);
        _output.WriteLine($"click box {click}, crate {crate}, bricks {brick}");
        Assert.True(IsOrange(click), $"no orange at the click box: {click}");
        Assert.True(crate.G / crate.R > 0.55f && crate.B / crate.R < 0.5f, $"no wood at the crate: {crate}");
        Assert.True(brick.G / brick.R < 0.55f, $"no red brick at the bricks: {brick}");

        // The sun shines on the click box's front and leaves its left side in the shade; seeing the
        // boxes inside out (wrong faces culled) or lit from the wrong side turns that round.
        var boxWorld = scene.Find("ClickBox")!.Transform.LocalToWorld;
        var front = Average(png, Pixel(cam, Vector3.Transform(new Vector3(0f, 0f, -0.5f), boxWorld), png.Height), 4);
        var left = Average(png, Pixel(cam, Vector3.Transform(new Vector3(-0.5f, 0f, 0f), boxWorld), png.Height), 2);
        _output.WriteLine($"front {front}, left side {left}");
        Assert.True(front.R > 1.3f * left.R, $"the lit front {front} is not brighter than the shaded side {left}");
    }

    [Fact]
    public void PicksThroughPixelsHitWhatThePixelsShow()
    {
        if (Skipped()) return;
        var png = Shot();
        var scene = _run.Headless!.Scene;
        var cam = scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var box = scene.Find("ClickBox")!;

        // Screen rectangle around the click box (its corners projected), with a margin of ground and sky.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var world = box.Transform.LocalToWorld;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Pixel(cam, Vector3.Transform(corner, world), png.Height);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        int x0 = Math.Max(0, (int)minX - 16), x1 = Math.Min(png.Width - 1, (int)maxX + 16);
        int y0 = Math.Max(0, (int)minY - 16), y1 = Math.Min(png.Height - 1, (int)maxY + 16);

        int compared = 0, hits = 0;
        var wrong = new List<string>();
        for (int y = y0; y <= y1; y += 3)
            for (int x = x0; x <= x1; x += 3)
            {
                bool picked = PicksBox(scene, cam, x, y, png.Height);
                // Right on the outline a pixel may go either way; compare only where the pick is settled.
                if (PicksBox(scene, cam, x - 2, y, png.Height) != picked || PicksBox(scene, cam, x + 2, y, png.Height) != picked
                    || PicksBox(scene, cam, x, y - 2, png.Height) != picked || PicksBox(scene, cam, x, y + 2, png.Height) != picked) continue;
                var c = png[x, y];
                bool shown = c.R > c.G && c.R > 2 * c.B && c.R >= 20; // the box's orange and its dark rim; ground is green, sky blue
                compared++;
                if (picked) hits++;
                if (shown != picked && wrong.Count < 10) wrong.Add($"({x},{y}) shows {(shown ? "box" : "no box")} [{c.R},{c.G},{c.B}] but the pick says {(picked ? "box" : "no box")}");
            }
        Assert.True(hits > 100 && compared - hits > 100, $"the sample area is not around the box: {hits} of {compared}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static bool PicksBox(Trailblaze.Engine.Scene.Scene scene, Camera cam, int x, int y, int height)
    {
        var ray = cam.ScreenPointToRay(new Vector2(x + 0.5f, height - y - 0.5f));
        return scene.Physics.Raycast(ray, out RayHit hit) && hit.SceneObject.Name == "ClickBox";
    }

    /// <summary>Image pixel (row 0 at the top) where the camera puts a world point.</summary>
    private static Vector2 Pixel(Camera cam, Vector3 world, int height)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, height - s.Y);
    }

    private static Vector3Rgb Average(PngImage png, Vector2 at, int radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height) continue;
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        return new Vector3Rgb(r / n, g / n, b / n);
    }

    private static bool IsOrange(Vector3Rgb c) => c.R > 120 && c.G > 0.35f * c.R && c.G < 0.7f * c.R && c.B < 0.3f * c.R;

    private readonly record struct Vector3Rgb(float R, float G, float B)
    {
        public override string ToString() => $"({R:F0}, {G:F0}, {B:F0})";
    }
}
