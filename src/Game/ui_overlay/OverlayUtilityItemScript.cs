/*
 * Runs a donation card: OnStart finds the run controller, which holds the balance, and the menus;
 * a click then checks the balance, takes the price and updates the display. refreshOffer redraws
 * the button from the current balance.
 */
using System.Globalization;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>A utility of the overlay shop: a tap spends its price when the currency allows, and grants nothing else.</summary>
public class OverlayUtilityItemScript : Component, IClickHandler, IOverlayOffer
{
    /// <summary>Price in currency (authored).</summary>
    public int itemCost;

    private InGameScriptCS hInGameScriptCS = null!;
    private OverlayMenuScript hOverlayMenuScript = null!;
    private OverlayLabel? uilCost;

    protected override void OnStart()
    {
        hInGameScriptCS = OverlayHandles.Run(Scene);
        hOverlayMenuScript = OverlayHandles.Menus(Scene);
        if (itemCost <= 0) Log.Info("EXCEPTION: No cost assigned to the Utility shop element. Check the user documentation.");
        uilCost = OverlayHandles.LabelAt(this, "Text_Cost");
        if (uilCost != null) uilCost.Text = itemCost.ToString(CultureInfo.InvariantCulture);
        refreshOffer();
    }

    public void OnClick()
    {
        // A balance equal to the price is enough: 250 gems pay for a donation of 250 and leave 0.
        if (hInGameScriptCS.getCurrencyCount() < itemCost)
        {
            OverlayOffer.Refuse(this);
            return;
        }
        // The price is taken before the header and page are refreshed, so that they can show the
        // new balance.
        hInGameScriptCS.alterCurrencyCount(-itemCost);
        hOverlayMenuScript.updateCurrencyOnHeader(hOverlayMenuScript.CurrentMenu);
        OverlayOffer.RefreshPage(this);
        OverlayOffer.Confirm(this, Progression.ShopOffer.Donated(OverlayOffer.NameOf(this)));
    }

    protected override void OnEnabled() => refreshOffer();

    public void refreshOffer()
    {
        // The controller is null until OnStart has run, so an earlier enabling does nothing here;
        // OnStart makes the call itself.
        if (hInGameScriptCS != null) OverlayOffer.Show(this, "Button_Donate", OverlayArt.Teal, itemCost, hInGameScriptCS.getCurrencyCount());
    }
}
