/*
 * Drives a Boatcntl on a gravity-free Rigidbody2D in a small headless scene and checks the
 * velocity the arrow keys give it. The one test is a single sequence, so each assertion starts
 * from the keys and velocity the step before left behind.
 */
using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

public class BoatcntlTests
{
    [Fact]
    public void TheArrowsSetTheBodysVelocityAndALaterKeyWins()
    {
        using var host = new HeadlessHost(s => s.Register("Boat", scene =>
        {
            var boat = scene.CreateObject("Boat");
            boat.AddComponent<Rigidbody2D>().GravityScale = 0f;
            boat.AddComponent<Boatcntl>();
        }));
        var body = host.Scene.Find("Boat")!.GetComponent<Rigidbody2D>()!;
        host.Input.KeyTap(Key.Up);
        host.Step();
        Assert.Equal(new Vector2(0, 3), body.Velocity);
        host.Input.KeyDown(Key.Right);
        host.Step();
        Assert.Equal(new Vector2(3, 0), body.Velocity);
        host.Input.KeyDown(Key.Left); // both held: left is tested last
        host.Step();
        Assert.Equal(new Vector2(-3, 0), body.Velocity);
        host.Input.KeyUp(Key.Left);
        host.Input.KeyUp(Key.Right);
        host.RunSeconds(1f);
        // The velocity outlasts the keys: one second at -3 carries the boat about 3 units left,
        // past the -2.5 limit below.
        Assert.Equal(new Vector2(-3, 0), body.Velocity); // kept until a key changes it
        Assert.True(host.Scene.Find("Boat")!.Transform.Position.X < -2.5f);
    }
}
