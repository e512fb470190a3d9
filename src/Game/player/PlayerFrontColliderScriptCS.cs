using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>The runner's front probe: anything it runs into costs all the energy.</summary>
public class PlayerFrontColliderScriptCS : Component
{
    private PlayerSidesColliderScriptCS? hPlayerSidesColliderScriptCS;
    private InGameScriptCS? hInGameScriptCS;
    private Collider? hCollider;

    protected override void OnAwake() => hCollider = SceneObject.GetComponent<Collider>();

    protected override void OnStart()
    {
        hPlayerSidesColliderScriptCS = Scene.Find("PlayerSidesCollider")?.GetComponent<PlayerSidesColliderScriptCS>();
        hInGameScriptCS = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
    }

    protected override void OnTriggerEnter(Collider other) => onHit();

    protected override void OnCollisionEnter(Collision collision) => onHit();

    private void onHit()
    {
        // A volume switched off earlier in this contact pass (by the other probe) no longer touches anything.
        if (!isColliderActive()) return;
        hPlayerSidesColliderScriptCS?.deactivateCollider();
        hInGameScriptCS?.collidedWithObstacle();
    }

    public void activateCollider() { if (hCollider != null) hCollider.Enabled = true; }

    public void deactivateCollider() { if (hCollider != null) hCollider.Enabled = false; }

    public bool isColliderActive() => hCollider != null && hCollider.Enabled;
}
