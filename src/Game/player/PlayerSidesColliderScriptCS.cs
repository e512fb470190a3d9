/*
 * Turns contacts on the sides probe into a stumble on the controller, provided this probe's
 * collider is on and the runner has energy left.
 */
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>The runner's sides probe: brushing an obstacle is a stumble.</summary>
public class PlayerSidesColliderScriptCS : Component
{
    private InGameScriptCS? hInGameScriptCS;
    private PlayerFrontColliderScriptCS? hPlayerFrontColliderScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private Collider? hCollider;

    protected override void OnAwake() => hCollider = SceneObject.GetComponent<Collider>();

    protected override void OnStart()
    {
        var player = Scene.Find("Player");
        hInGameScriptCS = player?.GetComponent<InGameScriptCS>();
        hPlayerFrontColliderScriptCS = Scene.Find("PlayerFrontCollider")?.GetComponent<PlayerFrontColliderScriptCS>();
        hControllerScriptCS = player?.GetComponent<ControllerScriptCS>();
    }

    protected override void OnTriggerEnter(Collider other) => onHit();

    protected override void OnCollisionEnter(Collision collision) => onHit();

    private void onHit()
    {
        if (!isColliderActive()) return;
        // With energy at 0 the contact is dropped before the front probe is touched; at 1 it still
        // counts as a stumble.
        if (hInGameScriptCS == null || hInGameScriptCS.CurrentEnergy < 1) return;
        // Brushing an obstacle must not also count as running into it: with its collider off, the
        // front probe's onHit returns early. This class does not switch it back on; that takes a
        // call to its activateCollider.
        hPlayerFrontColliderScriptCS?.deactivateCollider();
        hControllerScriptCS?.processStumble();
    }

    public void activateCollider() { if (hCollider != null) hCollider.Enabled = true; }

    public void deactivateCollider() { if (hCollider != null) hCollider.Enabled = false; }

    public bool isColliderActive() => hCollider != null && hCollider.Enabled;
}
