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

    protected BallMovement(float startSpeed) => xSpeed = startSpeed;

    protected override void OnStart()
    {
        playerScript = Scene.FindWithTag("Player")?.GetComponent<PlayerScript>();
        scoreTimer = Scene.FindComponent<ScoreTimer>()!;
        levelManager = Scene.FindComponent<LevelManager>()!;
        var look = GetComponent<MeshRenderer>();
        if (look != null) look.InstanceMaterial.Color = new Color(Random.Value, Random.Value, Random.Value, 1f);
        GetComponent<Rigidbody>()?.AddForce(new System.Numerics.Vector3(0f, 200f, 0f));
    }

    protected override void OnFrameStep()
    {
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
        foreach (var ball in Scene.FindAllWithTag("Ball")) Scene.Destroy(ball);
        foreach (var drop in Scene.FindAllWithTag("PowerUp")) Scene.Destroy(drop);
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
