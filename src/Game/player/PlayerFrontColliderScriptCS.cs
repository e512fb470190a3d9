/*
 * Sends the front probe's trigger and collision contacts through one handler, which ends in the
 * game script's obstacle handling. The front and sides probes exclude each other: the one that
 * handles a contact first switches the other's collider off, and each handler ignores contacts
 * while its own collider is off.
 */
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
    private RunTallyCS? hRunTallyCS;

    protected override void OnAwake() => hCollider = SceneObject.GetComponent<Collider>();

    protected override void OnStart()
    {
        hPlayerSidesColliderScriptCS = Scene.Find("PlayerSidesCollider")?.GetComponent<PlayerSidesColliderScriptCS>();
        hInGameScriptCS = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
        hRunTallyCS = Scene.Find("Player")?.GetComponent<RunTallyCS>();
    }

    protected override void OnTriggerEnter(Collider other) => onHit(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision) => onHit(collision.SceneObject);

    private void onHit(SceneObject hit)
    {
        // A volume switched off earlier in this contact pass (by the other probe) no longer touches anything.
        if (!isColliderActive()) return;
        // With its collider off, the sides probe's onHit returns early, so a later contact in the
        // same pass does not add a stumble to this hit.
        hPlayerSidesColliderScriptCS?.deactivateCollider();
        hRunTallyCS?.noteFrontHit(hit);
        hInGameScriptCS?.collidedWithObstacle();
    }

    public void activateCollider() { if (hCollider != null) hCollider.Enabled = true; }

    public void deactivateCollider() { if (hCollider != null) hCollider.Enabled = false; }

    /// <summary>
    /// A missing collider reads as inactive, so onHit then drops the contact.
    /// </summary>
    public bool isColliderActive() => hCollider != null && hCollider.Enabled;
}
