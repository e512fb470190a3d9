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
    // Set on copies kept by the scene's pool, which makes their start when it hands them out.
    internal ArenaPool? pool;
    internal int poolKind;
    private bool waitingBegin;

    protected override void OnStart()
    {
        if (pool == null) begin();
    }

    /// <summary>What a new drop does first: the toss.</summary>
    internal void begin()
    {
        waitingBegin = false;
        var toss = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0f);
        GetComponent<Rigidbody>()?.AddForce(200f * toss);
    }

    /// <summary>A copy handed out again takes its template's start values and waits for its start.</summary>
    internal void renew(powerUpScript start)
    {
        positionTimer = start.positionTimer;
        timerCap = start.timerCap;
        autoDestructTimer = start.autoDestructTimer;
        autoDestructCap = start.autoDestructCap;
        waitingBegin = true;
    }

    protected override void OnFrameStep()
    {
        if (waitingBegin) return;
        float dt = Time.DeltaTime;
        positionTimer -= dt;
        if (positionTimer <= timerCap)
        {
            Transform.Position += new Vector3(0f, 0f, -1f);
            positionTimer = 9999f;
        }
        autoDestructTimer -= dt;
        if (autoDestructTimer <= autoDestructCap) ArenaPool.Release(Scene, SceneObject);
    }
}
