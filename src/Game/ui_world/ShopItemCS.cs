using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// What every shop article shares: its handles and its own pick. An article acts on the pass after the press
/// (the shop's page buttons wait for the release), so one press acts once. It is switched on only while its
/// sub-shop is up.
/// </summary>
public abstract class ShopItemCS : Component
{
    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;
    private const float PickDistance = 100000f;

    protected int iTapState;
    protected RayHit hit;
    protected Camera HUDCamera = null!;
    protected ShopScriptCS hShopScriptCS = null!;
    protected InGameScriptCS hInGameScriptCS = null!;

    protected void TakeHandles()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        hShopScriptCS = Scene.Find("MenuGroup/Shop")!.GetComponent<ShopScriptCS>()!;
        hInGameScriptCS = Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
    }

    protected SceneObject? Child(string path) => Transform.Find(path)?.Owner;

    protected static TextLabel? LabelOf(SceneObject? o) => o?.GetComponent<TextLabel>();

    /// <summary>
    /// Switches the article on or off. Switching on starts a fresh pick: a press that was still held when the
    /// article was last switched off (a purchase that left the shop) must not swallow the next tap.
    /// </summary>
    protected void SetItemEnabled(bool state)
    {
        if (state) iTapState = 0;
        Enabled = state;
    }

    protected override void OnGui()
    {
        if (Input.PointerWentDown && iTapState == 0)
        {
            iTapState = 1;
        }
        else if (iTapState == 1)
        {
            var ray = HUDCamera.ScreenPointToRay(Input.PointerPosition);
            if (Physics.Raycast(ray, out hit, PickDistance, MenuLayerMask))
                OnPicked(hit.SceneObject);
            // A press already released by now is over: waiting for its release would swallow the next tap.
            iTapState = Input.PointerHeld ? 2 : 0;
        }
        else if (iTapState == 2 && Input.PointerWentUp)
        {
            iTapState = 0;
        }
    }

    /// <summary>A button of this article pressed from the focus keys, as a pick would.</summary>
    public void pressButton(SceneObject button) => OnPicked(button);

    /// <summary>The scene object under the pointer on the pass after a press.</summary>
    protected abstract void OnPicked(SceneObject picked);
}
