using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

public class PlayerFrontColliderScriptCS : Component
{
    private Collider? hCollider;

    protected override void OnAwake() => hCollider = SceneObject.GetComponent<Collider>();

    public void activateCollider() { if (hCollider != null) hCollider.Enabled = true; }

    public void deactivateCollider() { if (hCollider != null) hCollider.Enabled = false; }

    public bool isColliderActive() => hCollider != null && hCollider.Enabled;
}
