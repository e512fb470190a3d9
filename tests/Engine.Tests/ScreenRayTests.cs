/*
 * Checks that a camera's two conversions agree: WorldToScreenPoint takes a world point to a pixel,
 * and ScreenPointToRay takes a pixel back to a ray. One test sends the ray into the scene's
 * physics to see whether it hits the object projected there; the other checks the directions and
 * the centre of the screen. Both run with a perspective and an orthographic camera.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Tests;

public class ScreenRayTests
{
    private static Camera CameraOf(HeadlessHost host) => host.Scene.FindComponent<Camera>()!;

    private static void Build(Scene.Scene s, bool orthographic)
    {
        var cam = s.CreateObject("Cam");
        cam.Transform.LocalPosition = new Vector3(0, 3, -10);
        cam.Transform.LocalEulerAngles = new Vector3(10, 5, 0); // a little down and to the right
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6;

        var box = s.CreateObject("Button");
        box.Transform.LocalPosition = new Vector3(2, 1, 4);
        // Only 0.2 deep around z = 4, so the face towards the camera lies at z = 3.9.
        box.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRayThroughAPixelHitsWhatIsProjectedThere(bool orthographic)
    {
        using var host = Hosts.Create(s => Build(s, orthographic));
        var camera = CameraOf(host);
        var physics = host.Scene.Physics;
        var centre = new Vector3(2, 1, 4);

        Vector3 pixel = camera.WorldToScreenPoint(centre);
        Assert.InRange(pixel.X, 0, camera.ScreenWidth);
        Assert.InRange(pixel.Y, 0, camera.ScreenHeight);
        Assert.True(pixel.Z > 0, "in front of the camera");

        Assert.True(physics.Raycast(camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y)), out RayHit hit));
        Assert.Equal("Button", hit.SceneObject.Name);
        // The ray meets the front face 0.1 before the centre. As it runs at a slant, the hit lies
        // up to about 0.02 off in x and y, well within the tolerance.
        VectorAssert.Near(centre - new Vector3(0, 0, 0.1f), hit.Point, 0.15f);

        // A pixel beside it (where a point 1.5 units further right projects) sees past the button.
        Vector3 beside = camera.WorldToScreenPoint(centre + new Vector3(1.5f, 0, 0));
        // The button ends at x = 2.5 and this point is at x = 3.5, so the ray clears its edge by
        // about one unit.
        Assert.False(physics.Raycast(camera.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionKeepsRightOnTheRightAndUpUp(bool orthographic)
    {
        using var host = Hosts.Create(s =>
        {
            var camera = s.CreateObject("Cam").AddComponent<Camera>();
            camera.Orthographic = orthographic;
        });
        var cam = CameraOf(host);
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(cam.ScreenWidth / 2f, ahead.X, 2);
        Assert.Equal(cam.ScreenHeight / 2f, ahead.Y, 2);
        // Z is the distance along the view in world units, in both projections, not a depth scaled
        // to 0..1.
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > ahead.X, "+x is to the right for a camera looking along +z");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > ahead.Y, "+y is up (pixel origin lower left)");

        // The ray from the screen centre runs along the view.
        var ray = cam.ScreenPointToRay(new Vector2(cam.ScreenWidth / 2f, cam.ScreenHeight / 2f));
        VectorAssert.Near(Vector3.UnitZ, ray.Direction);
    }
}
