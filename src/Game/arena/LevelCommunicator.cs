using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>Carries the level chosen in the menu scene into the play scene, then removes itself.</summary>
public sealed class LevelCommunicator : Component
{
    /// <summary>The level chosen on the level-select screen (authored: 1 until a level is chosen).</summary>
    public int _selectedLevel = 1;
    public float destroyTimer = 0.5f;
    public float destroyCap = 0f;
    public bool destroyThisObject;

    protected override void OnAwake() => Scene.KeepOnLoad(SceneObject);

    protected override void OnFrameStep()
    {
        if (!destroyThisObject) return;
        destroyTimer -= Time.DeltaTime;
        if (destroyTimer <= destroyCap)
        {
            Scene.Destroy(SceneObject);
            destroyThisObject = false;
        }
    }
}
