using System.Globalization;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>A more-coins offer: its button asks the advertisement object to show an advertisement.</summary>
public class ShopIAPScriptCS : ShopItemCS
{
    /// <summary>Price shown after "$ " (set with the scene).</summary>
    public float itemCost;
    /// <summary>Currency amount shown (set with the scene).</summary>
    public int itemReward;
    /// <summary>The advertisement object that receives "displayad" (set with the scene).</summary>
    public SceneObject? adman;
    private SceneObject? tBuyButton;
    private TextLabel? tmItemCost;
    private TextLabel? tmItemReward;

    protected override void OnStart()
    {
        TakeHandles();
        if (itemCost <= 0)
            Log.Info("EXCEPTION: No cost assigned to the IAP shop element. Check the user documentation.");
        else if (itemReward <= 0)
            Log.Info("EXCEPTION: No reward assigned to the IAP shop element. Check the user documentation.");
        tBuyButton = Child("Buttons/Button_Buy");
        tmItemCost = LabelOf(Child("Item_Cost"));
        tmItemReward = LabelOf(Child("ItemGroup/Text_Reward"));
        if (tmItemCost != null) tmItemCost.Text = "$ " + itemCost.ToString(CultureInfo.InvariantCulture);
        if (tmItemReward != null) tmItemReward.Text = itemReward.ToString(CultureInfo.InvariantCulture);
        Enabled = false;
    }

    public void setShopIAPScriptEnabled(bool state) => SetItemEnabled(state);

    protected override void OnPicked(SceneObject picked) => handlerIAPItem(picked);

    public void handlerIAPItem(SceneObject button)
    {
        if (button != tBuyButton) return;
        adman?.SendMessage("displayad");
    }
}
