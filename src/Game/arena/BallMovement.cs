using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>
/// What every ball does (<see cref="BallMovementLeft"/> and <see cref="BallMovementRight"/> differ only in the
/// start direction): a random colour and an upward push at birth, steady sideways motion that turns at the
/// walls, and the hit on the player that costs a life and deals the level again.
/// </summary>
public abstract class BallMovement : Component
{
    public float xSpeed;
    public float positionTimer = 0.6f;
    public float timerCap = 0f;
    public PlayerScript? playerScript;
    public ScoreTimer scoreTimer = null!;
    public LevelManager levelManager = null!;
    // Set on copies kept by the scene's pool, which makes their start when it hands them out.
    internal ArenaPool? pool;
    internal int poolKind;
    private bool waitingBegin;

    protected BallMovement(float startSpeed) => xSpeed = startSpeed;

    protected override void OnStart()
    {
        playerScript = Scene.FindWithTag("Player")?.GetComponent<PlayerScript>();
        scoreTimer = Scene.FindComponent<ScoreTimer>()!;
        levelManager = Scene.FindComponent<LevelManager>()!;
        if (pool == null) begin();
    }

    /// <summary>What a new ball does first: its colour and its push upwards.</summary>
    internal void begin()
    {
        waitingBegin = false;
        var look = GetComponent<MeshRenderer>();
        if (look != null) look.InstanceMaterial.Color = new Color(Random.Value, Random.Value, Random.Value, 1f);
        GetComponent<Rigidbody>()?.AddForce(new System.Numerics.Vector3(0f, 200f, 0f));
    }

    /// <summary>A copy handed out again takes its template's start values and waits for its start.</summary>
    internal void renew(BallMovement start)
    {
        xSpeed = start.xSpeed;
        positionTimer = start.positionTimer;
        timerCap = start.timerCap;
        waitingBegin = true;
    }

    protected override void OnFrameStep()
    {
        if (waitingBegin) return;
        int layer = SceneObject.Layer;
        if (layer == 9 || layer == 10)
        {
            // A freshly split ball waits a moment one unit behind the play plane, out of the bullets' reach.
            positionTimer -= Time.DeltaTime;
            if (positionTimer <= timerCap)
            {
                var p = Transform.Position;
                Transform.Position = new System.Numerics.Vector3(p.X, p.Y, 1f);
            }
        }
        var at = Transform.Position;
        Transform.Position = at + new System.Numerics.Vector3(xSpeed * Time.DeltaTime, 0f, 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (waitingBegin) return;
        if (collision.Layer == 12) hitPlayer();
        else if (collision.Layer == 11) xSpeed = -xSpeed;
    }

    private void hitPlayer()
    {
        if (playerScript == null || !playerScript.IsActiveAndEnabled) return;
        scoreTimer.timePassed = 0f;
        playerScript.playerLives -= 1f;
        playerScript.bullet = 1;
        levelManager._currentScore = 0f;
        // Every ball and drop in play goes (an index loop: a list of them would be garbage).
        var objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || (o.Tag != "Ball" && o.Tag != "PowerUp")) continue;
            ArenaPool.Release(Scene, o);
        }
        if (playerScript.playerLives >= 0f)
        {
            levelManager.startLevel(levelManager._currentLevel);
            playerScript.bullet = 1;
        }
        else
        {
            Scene.Destroy(playerScript.SceneObject);
            levelManager._currentLevel = 1;
            levelManager.gameOver = true;
        }
    }
}
