using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>Steers a 2D body with the arrow keys: up gives a hop, left and right a steady drift; a later key wins.</summary>
public sealed class Boatcntl : Component
{
    private Rigidbody2D _body = null!;

    protected override void OnStart() => _body = GetComponent<Rigidbody2D>()!;

    protected override void OnFrameStep()
    {
        if (Input.GetKeyDown(Key.Up)) _body.Velocity = new Vector2(0f, 3f);
        if (Input.GetKey(Key.Right)) _body.Velocity = new Vector2(3f, 0f);
        if (Input.GetKey(Key.Left)) _body.Velocity = new Vector2(-3f, 0f);
    }
}
