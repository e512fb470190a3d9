using System.Numerics;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>
/// A fired harpoon: rises until the top boundary, where it hands its bullet back and switches off until the
/// player fires it again. Every ball it passes is popped on the way (a big or medium one splits into two of the
/// next size), with a chance of a drop.
/// </summary>
public sealed class bulletScript : Component
{
    public float ySpeed = 6f;

    // Authored templates; the medium and small balls are the halves of a split.
    public SceneObject BallBigRightTemplate = null!;
    public SceneObject BallBigLeftTemplate = null!;
    public SceneObject BallMediumRightTemplate = null!;
    public SceneObject BallMediumLeftTemplate = null!;
    public SceneObject BallSmallRightTemplate = null!;
    public SceneObject BallSmallLeftTemplate = null!;
    public SceneObject bulletPowerUpTemplate = null!;
    public SceneObject lifePowerUpTemplate = null!;
    public SceneObject scorePowerUpTemplate = null!;

    /// <summary>Authored: the pop sound.</summary>
    public AudioClip bubblePop = null!;

    public LevelManager levelManager = null!;
    public PlayerScript? playerScript;
    private ArenaPool? pool;

    protected override void OnStart()
    {
        levelManager = Scene.FindComponent<LevelManager>()!;
        playerScript = Scene.FindWithTag("Player")?.GetComponent<PlayerScript>();
        pool = Scene.FindComponent<ArenaPool>();
    }

    // The frame it was fired (switched on). A new copy first steps on the frame after; a harpoon fired again
    // waits as long, so it rises as a new one would.
    private long firedOnFrame = -1;

    protected override void OnEnabled() => firedOnFrame = Time.FrameCount;

    protected override void OnFrameStep()
    {
        if (Time.FrameCount == firedOnFrame) return;
        Transform.Position += new Vector3(0f, ySpeed * Time.DeltaTime, 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = collision.SceneObject;
        // A ball popped earlier in this step is out of play already (as a destroyed one would be).
        if (!ball.ActiveInHierarchy) return;
        switch (collision.Layer)
        {
            case 8:
                levelManager._currentScore += 10f;
                split(ball, BallMediumRightTemplate, BallMediumLeftTemplate);
                pop(ball);
                break;
            case 9:
                levelManager._currentScore += 20f;
                split(ball, BallSmallRightTemplate, BallSmallLeftTemplate);
                pop(ball);
                break;
            case 10:
                levelManager._currentScore += 30f;
                pop(ball);
                break;
            case 15:
                if (playerScript != null && playerScript.IsActiveAndEnabled) playerScript.bullet += 1;
                // Parked until fired again (which places it first).
                ArenaPool.Park(SceneObject);
                break;
        }
    }

    private void split(SceneObject ball, SceneObject right, SceneObject left)
    {
        var at = ball.Transform.Position + new Vector3(0f, 0f, 1f);
        spawn(right, at);
        spawn(left, at);
    }

    private void pop(SceneObject ball)
    {
        var at = ball.Transform.Position + new Vector3(0f, 0f, 1f);
        ArenaPool.Release(Scene, ball);
        GetComponent<AudioSource>()?.PlayOneShot(bubblePop);
        rollForDrop(at);
    }

    /// <summary>One pop in five drops a power-up, each of the three as likely.</summary>
    private void rollForDrop(Vector3 at)
    {
        if (Random.Range(0, 100) < 80) return;
        int kind = Random.Range(0, 100);
        var template = kind <= 33 ? bulletPowerUpTemplate : kind <= 66 ? lifePowerUpTemplate : scorePowerUpTemplate;
        spawn(template, at);
    }

    private void spawn(SceneObject template, Vector3 at)
    {
        if (pool != null) pool.Spawn(template, at, Transform.Rotation);
        else Scene.Instantiate(template, at, Transform.Rotation);
    }
}
