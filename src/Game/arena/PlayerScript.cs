using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Arena;

/// <summary>The arena's player: walks the floor with the left and right keys, fires with space, picks up power-ups by touching them.</summary>
public sealed class PlayerScript : Component
{
    public float xSpeed = 3f;
    public CharacterController controller = null!;
    public int bullet = 1;

    // Authored templates.
    public SceneObject bulletTemplate = null!;
    public SceneObject bulletPowerUpTemplate = null!;
    public SceneObject scorePowerUpTemplate = null!;
    public SceneObject lifePowerUpTemplate = null!;

    public float playerLives = 3f;
    public LevelManager levelManager = null!;

    // Harpoons made so far; one that is back (switched off at the ceiling) is fired again instead of a new copy.
    // A few are made with the scene and parked, so catching harpoons in play makes no garbage.
    private const int HarpoonsMadeAhead = 6;
    private readonly List<SceneObject> _harpoons = new(16);

    protected override void OnStart()
    {
        levelManager = Scene.FindComponent<LevelManager>()!;
        bulletPowerUpTemplate.Name = "BulletPowerUp";
        scorePowerUpTemplate.Name = "ScorePowerUp";
        lifePowerUpTemplate.Name = "LifePowerUp";
        controller = GetComponent<CharacterController>()!;
        Physics.IgnoreLayerCollision(12, 14);
        Physics.IgnoreLayerCollision(8, 13);
        Physics.IgnoreLayerCollision(9, 13);
        Physics.IgnoreLayerCollision(10, 13);
        for (int i = 0; i < HarpoonsMadeAhead; i++)
        {
            var harpoon = Scene.Instantiate(bulletTemplate, Transform.Position, Transform.Rotation);
            ArenaPool.Park(harpoon);
            _harpoons.Add(harpoon);
        }
    }

    protected override void OnFrameStep()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0.15f, 0f);
        float dt = Time.DeltaTime;
        // The runner's key bindings (A and D unless rebound, and the arrows), or the gamepad's D-pad or stick.
        bool left = ControlBindings.IsHeld(Input, Prefs, ControlAction.Left) || Input.GetPad(PadButton.DPadLeft) || Input.LeftStick.X < -0.5f;
        bool right = ControlBindings.IsHeld(Input, Prefs, ControlAction.Right) || Input.GetPad(PadButton.DPadRight) || Input.LeftStick.X > 0.5f;
        if (left && Transform.Position.X >= 0f) controller.Move(new Vector3(-xSpeed * dt, 0f, 0f));
        if (right && Transform.Position.X <= 12f) controller.Move(new Vector3(xSpeed * dt, 0f, 0f));
        // Fire: space, the jump key, or the pad's A.
        bool fire = Input.GetKeyDown(Key.Space) || ControlBindings.WentDown(Input, Prefs, ControlAction.Jump) || Input.GetPadDown(PadButton.A);
        if (fire && bullet > 0)
        {
            bullet -= 1;
            fireHarpoon(Transform.Position - new Vector3(0f, 0.7f, -1f), Transform.Rotation);
        }
    }

    private void fireHarpoon(Vector3 at, Quaternion rotation)
    {
        for (int i = 0; i < _harpoons.Count; i++)
        {
            var harpoon = _harpoons[i];
            if (harpoon.IsDestroyed) { _harpoons.RemoveAt(i--); continue; }
            if (harpoon.ActiveSelf) continue;
            harpoon.Transform.Position = at;
            harpoon.Transform.Rotation = rotation;
            harpoon.SetActive(true);
            return;
        }
        _harpoons.Add(Scene.Instantiate(bulletTemplate, at, rotation));
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.Layer != 13) return;
        switch (hit.SceneObject.Name)
        {
            case "BulletPowerUp(Clone)": bullet += 1; break;
            case "ScorePowerUp(Clone)": levelManager._currentScore += 100f; break;
            case "LifePowerUp(Clone)": playerLives += 1f; break;
        }
        ArenaPool.Release(Scene, hit.SceneObject);
    }
}
