using System.Globalization;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// An upgrade of a timed power-up: each level makes it last longer. The level is stored under "powerlevelof" +
/// the power-up's value; the upgrade from level L costs L × 500, up to the article's maximum level.
/// </summary>
public class ShopPowerupScriptCS : ShopItemCS
{
    public const string LevelKeyPrefix = "powerlevelof";
    public const int PricePerLevel = 500;

    /// <summary>Highest level (set with the scene).</summary>
    public int powerupUpgradeLevelMAX;
    private int upgradeCost;
    /// <summary>The power-up this article upgrades (set with the scene).</summary>
    public PowerupsMainControllerCS.PowerUps powerup;
    private int currentPowerupLevel;
    private SceneObject? tBuyButton;
    private TextLabel? tmCost;
    private TextLabel? tmItemLevel;
    private PowerupsMainControllerCS? hPowerupsMainControllerCS;
    private string sLevelKey = "";

    public ShopPowerupScriptCS()
    {
        currentPowerupLevel = 1;
    }

    protected override void OnStart()
    {
        TakeHandles();
        hPowerupsMainControllerCS = Scene.Find("Player")!.GetComponent<PowerupsMainControllerCS>();
        tBuyButton = Child("Buttons/Button_Buy");
        tmCost = LabelOf(Child("CostGroup/Text_Currency"));
        tmItemLevel = LabelOf(Child("Text_ItemLevel"));
        Enabled = false;

        sLevelKey = LevelKeyPrefix + ((int)powerup).ToString(CultureInfo.InvariantCulture);
        if (!Prefs.HasKey(sLevelKey)) Prefs.SetInt(sLevelKey, 1);
        currentPowerupLevel = Prefs.GetInt(sLevelKey);
        upgradeCost = currentPowerupLevel * PricePerLevel;
        showLevel();
    }

    public int getCurrentLevel() => currentPowerupLevel;

    public int getUpgradeCost() => upgradeCost;

    public void setShopPowerupScriptEnabled(bool state) => SetItemEnabled(state);

    protected override void OnPicked(SceneObject picked) => handlerPowerupItem(picked);

    public void handlerPowerupItem(SceneObject button)
    {
        if (button != tBuyButton) return;
        if (currentPowerupLevel >= powerupUpgradeLevelMAX) return;
        if (hInGameScriptCS.getCurrencyCount() < upgradeCost)
        {
            refuse();
            return;
        }

        int price = upgradeCost;
        currentPowerupLevel++;
        Prefs.SetInt(sLevelKey, currentPowerupLevel);
        upgradeCost = currentPowerupLevel * PricePerLevel;

        hInGameScriptCS.alterCurrencyCount(-price);
        hShopScriptCS.updateCurrencyOnHeader();
        hPowerupsMainControllerCS?.upgradePowerup(powerup);
        showLevel();
        confirm(ShopOffer.Upgraded(articleName(), currentPowerupLevel));
    }

    /// <summary>At the top level there is nothing more to buy: "MAX LEVEL" instead of a price.</summary>
    public override void refreshOffer()
    {
        bool top = currentPowerupLevel >= powerupUpgradeLevelMAX;
        if (tmCost != null) tmCost.Text = top ? ShopOffer.MaxLevel : upgradeCost.ToString(CultureInfo.InvariantCulture);
        showOffer(top ? -1 : upgradeCost);
    }

    private void showLevel()
    {
        if (tmItemLevel != null) tmItemLevel.Text = "Level " + currentPowerupLevel.ToString(CultureInfo.InvariantCulture);
        if (tmCost != null) tmCost.Text = upgradeCost.ToString(CultureInfo.InvariantCulture);
        if (hInGameScriptCS != null) refreshOffer();
    }
}
