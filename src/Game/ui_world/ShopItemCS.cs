using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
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
    private SoundManagerCS? hSoundManagerCS;
    private ShopNoticeCS? hShopNoticeCS;
    private ShopButtonLookCS? hBuyLook;
    private TextLabel? tmMissing;

    protected void TakeHandles()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        hShopScriptCS = Scene.Find("MenuGroup/Shop")!.GetComponent<ShopScriptCS>()!;
        hInGameScriptCS = Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hShopNoticeCS = Scene.Find("MenuGroup/ShopNotice")?.GetComponent<ShopNoticeCS>();
        hBuyLook = Child("Buttons/Button_Buy")?.GetComponent<ShopButtonLookCS>();
        tmMissing = LabelOf(Child("Text_Missing"));
    }

    /// <summary>The article's name as its card shows it.</summary>
    protected string articleName() => LabelOf(Child("Text_Name"))?.Text ?? SceneObject.Name;

    /// <summary>
    /// Shows whether the article can be paid for at <paramref name="price"/>: the buy button greyed out and the
    /// gems still missing under it when not. A negative price means there is nothing to buy (owned, top level).
    /// </summary>
    protected void showOffer(int price)
    {
        int gems = hInGameScriptCS.getCurrencyCount();
        bool buyable = price >= 0;
        bool afford = buyable && ShopOffer.CanAfford(price, gems);
        hBuyLook?.setAvailable(afford);
        if (tmMissing != null) tmMissing.Text = buyable && !afford ? ShopOffer.MissingText(price, gems) : "";
    }

    /// <summary>Brings the article's look up to date with the gems owned (the page opened, or something was bought).</summary>
    public virtual void refreshOffer() { }

    /// <summary>A press the gems do not cover: the refusal sound and "Not enough gems".</summary>
    protected void refuse()
    {
        hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.Refusal);
        hShopNoticeCS?.show(ShopOffer.NotEnough, good: false);
    }

    /// <summary>A purchase went through: its sound and a confirmation.</summary>
    protected void confirm(string text)
    {
        hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.Purchase);
        hShopNoticeCS?.show(text, good: true);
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
