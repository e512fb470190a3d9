/*
 * Sells a utility article: start-up finds the buy button and writes the price, then each pick
 * passes through OnPicked to handlerUtilityItem, which refuses it or charges the price and
 * confirms.
 */
using System.Globalization;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.UiWorld;

/// <summary>A utility article: buying it spends its price and nothing else.</summary>
public class ShopUtilityScriptCS : ShopItemCS
{
    /// <summary>Price in currency (set with the scene).</summary>
    public int itemCost;
    private SceneObject? tBuyButton;
    private TextLabel? tmCost;

    protected override void OnStart()
    {
        TakeHandles();
        // A price of zero or less is only logged; start-up carries on and shows it.
        if (itemCost <= 0)
            Log.Info("EXCEPTION: No cost assigned to the Utility shop element. Check the user documentation.");
        tBuyButton = Child("Buttons/Button_Buy");
        tmCost = LabelOf(Child("CostGroup/Text_Currency"));
        if (tmCost != null) tmCost.Text = itemCost.ToString(CultureInfo.InvariantCulture);
        Enabled = false;
    }

    public void setShopUtilityScriptEnabled(bool state) => SetItemEnabled(state);

    protected override void OnPicked(SceneObject picked) => handlerUtilityItem(picked);

    public void handlerUtilityItem(SceneObject button)
    {
        if (button != tBuyButton) return;
        // Holding exactly the price is enough: with 50 held and a cost of 50, the purchase goes
        // through and 50 is taken.
        if (hInGameScriptCS.getCurrencyCount() < itemCost)
        {
            refuse();
            return;
        }
        // Charged before the header update, which therefore runs after the balance change.
        hInGameScriptCS.alterCurrencyCount(-itemCost);
        hShopScriptCS.updateCurrencyOnHeader();
        confirm(ShopOffer.Donated(articleName()));
    }

    public override void refreshOffer() => showOffer(itemCost);
}
