using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>A dropped power-up: tossed at birth, joins the play plane after a second, gone after five.</summary>
public sealed class powerUpScript : Component
{
    public float positionTimer = 1f;
    public float timerCap = 0f;
    public float autoDestructTimer = 5f;
    public float autoDestructCap = 0f;

    protected override void OnStart()
    {
        var toss = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0f);
        GetComponent<Rigidbody>()?.AddForce(200f * toss);
    }

    protected override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        positionTimer -= dt;
        if (positionTimer <= timerCap)
        {
            Transform.Position += new Vector3(0f, 0f, -1f);
            positionTimer = 9999f;
        }
        autoDestructTimer -= dt;
        if (autoDestructTimer <= autoDestructCap) Scene.Destroy(SceneObject);
    }
}
