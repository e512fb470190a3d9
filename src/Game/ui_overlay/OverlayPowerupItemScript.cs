using System.Globalization;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// An upgrade of a timed power-up in the overlay shop: each tap buys one level up to the maximum, for a fixed
/// price. The level is stored under the world-space shop's key ("powerlevelof" + the power-up's value) and read
/// at start-up, so an upgrade bought in either front end lasts and makes the power-up run longer.
/// </summary>
public class OverlayPowerupItemScript : Component, IClickHandler, IOverlayOffer
{
    /// <summary>Highest level sold (authored).</summary>
    public int powerupUpgradeLevelMAX;
    /// <summary>Price of one upgrade (authored).</summary>
    public int upgradeCost;
    /// <summary>The power-up this article upgrades (authored).</summary>
    public PowerupsMainControllerCS.PowerUps powerup;

    private InGameScriptCS hInGameScriptCS = null!;
    private OverlayMenuScript hOverlayMenuScript = null!;
    private PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    private int currentPowerupLevel;
    private OverlayLabel? uilLevelText;
    private OverlayLabel? uilUpgradeCost;
    private string sLevelKey = "";

    // The level is taken when the scene loads, before the shop's pages are put away: a power-up caught before
    // the shop was ever opened must find its level stored (1 to begin with), not a missing key that lasts 0 s.
    protected override void OnAwake()
    {
        sLevelKey = ShopPowerupScriptCS.LevelKeyPrefix + ((int)powerup).ToString(CultureInfo.InvariantCulture);
        if (!Prefs.HasKey(sLevelKey)) Prefs.SetInt(sLevelKey, 1);
        currentPowerupLevel = Prefs.GetInt(sLevelKey);
    }

    protected override void OnStart()
    {
        uilLevelText = OverlayHandles.LabelAt(this, "Text_ItemLevel");
        hInGameScriptCS = OverlayHandles.Run(Scene);
        hOverlayMenuScript = OverlayHandles.Menus(Scene);
        hPowerupsMainControllerCS = Scene.Find("Player")!.GetComponent<PowerupsMainControllerCS>()!;
        uilUpgradeCost = OverlayHandles.LabelAt(this, "Text_Cost");

        if (upgradeCost <= 0) Log.Info("EXCEPTION: No cost assigned to the Power-up shop element. Check the user documentation.");
        else if (powerupUpgradeLevelMAX <= 0) Log.Info("EXCEPTION: Power-up upgrade level cannot be zero. Check the user documentation.");

        if (uilUpgradeCost != null) uilUpgradeCost.Text = upgradeCost.ToString(CultureInfo.InvariantCulture);
        showLevel();
        refreshOffer();
    }

    public int getCurrentLevel() => currentPowerupLevel;

    public void OnClick()
    {
        if (currentPowerupLevel >= powerupUpgradeLevelMAX) return;
        if (hInGameScriptCS.getCurrencyCount() < upgradeCost)
        {
            OverlayOffer.Refuse(this);
            return;
        }
        currentPowerupLevel += 1;
        Prefs.SetInt(sLevelKey, currentPowerupLevel);
        hInGameScriptCS.alterCurrencyCount(-upgradeCost);
        hOverlayMenuScript.updateCurrencyOnHeader(hOverlayMenuScript.CurrentMenu);
        hPowerupsMainControllerCS.upgradePowerup(powerup);
        showLevel();
        OverlayOffer.RefreshPage(this);
        OverlayOffer.Confirm(this, ShopOffer.Upgraded(OverlayOffer.NameOf(this), currentPowerupLevel));
    }

    protected override void OnEnabled() => refreshOffer();

    /// <summary>At the top level there is nothing more to buy: "MAX LEVEL" instead of a price.</summary>
    public void refreshOffer()
    {
        if (hInGameScriptCS == null) return;
        bool top = currentPowerupLevel >= powerupUpgradeLevelMAX;
        if (uilUpgradeCost != null) uilUpgradeCost.Text = top ? ShopOffer.MaxLevel : upgradeCost.ToString(CultureInfo.InvariantCulture);
        OverlayOffer.Show(this, "Button_Upgrade", top ? OverlayOffer.Unavailable : OverlayArt.Blue, top ? -1 : upgradeCost,
            hInGameScriptCS.getCurrencyCount());
    }

    private void showLevel()
    {
        if (uilLevelText != null) uilLevelText.Text = "Level " + currentPowerupLevel.ToString(CultureInfo.InvariantCulture);
    }
}
