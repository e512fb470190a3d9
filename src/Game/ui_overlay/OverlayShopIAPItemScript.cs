using System.Globalization;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>A currency pack of the overlay shop: a tap adds its reward straight away (nothing is charged).</summary>
public class OverlayShopIAPItemScript : Component, IClickHandler
{
    /// <summary>The shown price of the pack (authored).</summary>
    public float itemCost;
    /// <summary>The currency the pack adds (authored).</summary>
    public int itemReward;

    private OverlayLabel? uilCost;
    private OverlayLabel? uilReward;
    private OverlayMenuScript hOverlayMenuScript = null!;
    private InGameScriptCS hInGameScriptCS = null!;

    protected override void OnStart()
    {
        hOverlayMenuScript = OverlayHandles.Menus(Scene);
        hInGameScriptCS = OverlayHandles.Run(Scene);
        uilCost = OverlayHandles.LabelAt(this, "Text_Cost");
        uilReward = OverlayHandles.LabelAt(this, "Text_Reward");

        if (itemCost <= 0) Log.Info("EXCEPTION: No cost assigned to the IAP shop element. Check the user documentation.");
        else if (itemReward <= 0) Log.Info("EXCEPTION: No reward assigned to the IAP shop element. Check the user documentation.");

        if (uilCost != null) uilCost.Text = "$ " + itemCost.ToString("G7", CultureInfo.InvariantCulture);
        if (uilReward != null) uilReward.Text = itemReward.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        hInGameScriptCS.alterCurrencyCount(itemReward);
        hOverlayMenuScript.updateCurrencyOnHeader(hOverlayMenuScript.CurrentMenu);
    }
}
