using System.Globalization;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// A costume of the overlay shop: a tap buys it (when the currency allows) or puts an owned one on, then returns
/// to the main menu. Ownership and the costume worn are kept under the same keys as the world-space shop's,
/// so a costume bought in either front end is owned in both and the one worn is put on at start-up.
/// </summary>
public class OverlayCostumeItemScript : Component, IClickHandler, IOverlayOffer
{
    /// <summary>The runner's material (authored).</summary>
    public Material? characterMaterial;
    /// <summary>This costume's texture (authored).</summary>
    public Texture? characterCostume;
    /// <summary>Price in currency (authored).</summary>
    public int costumeCost;
    /// <summary>This costume's number in the preferences store, the same as in the world-space shop (authored).</summary>
    public int costumeIndex;

    private SceneObject? goBuyEquipButton;
    private OverlayLabel? uilBuyEquipButton;
    private OverlayLabel? uilCostDescription;
    private bool costumeOwned;
    private InGameScriptCS hInGameScriptCS = null!;
    private OverlayMenuScript hOverlayMenuScript = null!;
    private string sOwnedKey = "";

    private const string MaterialMissing = "EXCEPTION: Character material not assigned to costume shop element. Check the user documentation.";
    private const string TextureMissing = "EXCEPTION: Character texture not assigned to costume shop element. Check the user documentation.";
    private const string CostMissing = "EXCEPTION: No cost assigned to the costume shop element. Check the user documentation.";

    // The worn costume goes on before any start-up, so every costume's start-up sees the material as it will be.
    protected override void OnAwake()
    {
        sOwnedKey = ShopCostumeScriptCS.OwnedKeyPrefix + costumeIndex.ToString(CultureInfo.InvariantCulture);
        if (characterMaterial == null || characterCostume == null) return;
        if (Prefs.HasKey(ShopCostumeScriptCS.WornKey) && Prefs.GetInt(ShopCostumeScriptCS.WornKey) == costumeIndex && Prefs.GetInt(sOwnedKey) == 1)
            characterMaterial.SetTexture("_MainTex", characterCostume);
    }

    protected override void OnStart()
    {
        hInGameScriptCS = OverlayHandles.Run(Scene);
        hOverlayMenuScript = OverlayHandles.Menus(Scene);
        goBuyEquipButton = Transform.Find("Button_BuyEquip")?.Owner;
        uilBuyEquipButton = OverlayHandles.LabelAt(this, "Button_BuyEquip/Label");
        uilCostDescription = OverlayHandles.LabelAt(this, "Text_Cost");

        if (characterMaterial == null) Log.Info(MaterialMissing);
        else if (characterCostume == null) Log.Info(TextureMissing);
        else if (costumeCost <= 0) Log.Info(CostMissing);

        costumeOwned = ShopCostumeScriptCS.isOwnedOrWorn(Prefs, sOwnedKey, characterMaterial, characterCostume);
        showButton();
        if (uilCostDescription != null) uilCostDescription.Text = costumeCost.ToString(CultureInfo.InvariantCulture);
    }

    public bool isCostumeOwned() => costumeOwned;

    public bool isCostumeWorn() => ShopCostumeScriptCS.isWornOn(characterMaterial, characterCostume);

    protected override void OnEnabled() => refreshOffer();

    public void refreshOffer()
    {
        if (hInGameScriptCS != null) showButton();
    }

    public void OnClick()
    {
        if (characterMaterial == null || characterCostume == null) return;
        // The costume worn has no button: a tap on its card does nothing.
        if (costumeOwned && isCostumeWorn()) return;
        if (!costumeOwned)
        {
            if (hInGameScriptCS.getCurrencyCount() < costumeCost)
            {
                OverlayOffer.Refuse(this);
                return;
            }
            hInGameScriptCS.alterCurrencyCount(-costumeCost);
            costumeOwned = true;
            Prefs.SetInt(sOwnedKey, 1);
            showButton();
            OverlayOffer.Confirm(this, Progression.ShopOffer.Bought(OverlayOffer.NameOf(this)));
        }
        characterMaterial.SetTexture("_MainTex", characterCostume);
        Prefs.SetInt(ShopCostumeScriptCS.WornKey, costumeIndex);
        // The price and the costume are stored together, at once.
        Prefs.Save();
        hOverlayMenuScript.ShowMenu(OverlayMenuScript.OverlayMenus.MainMenu);
        hOverlayMenuScript.CloseMenu(OverlayMenuScript.OverlayMenus.ShopCostumes);
    }

    /// <summary>
    /// Not owned: the price and BUY (grey, with the gems missing, when out of reach). Owned: "OWNED" and EQUIP.
    /// Worn: "WORN" and no button.
    /// </summary>
    private void showButton()
    {
        bool worn = costumeOwned && isCostumeWorn();
        if (uilBuyEquipButton != null) uilBuyEquipButton.Text = costumeOwned ? "EQUIP" : "BUY";
        goBuyEquipButton?.SetActive(!worn);
        Transform.Find("Gem")?.Owner.SetActive(!costumeOwned);
        uilCostDescription?.SceneObject.SetActive(!costumeOwned);
        var status = OverlayHandles.LabelAt(this, "Text_Status");
        if (status != null) status.Text = !costumeOwned ? "" : worn ? Progression.ShopOffer.Worn : Progression.ShopOffer.Owned;
        OverlayOffer.Show(this, "Button_BuyEquip", costumeOwned ? OverlayArt.Blue : OverlayArt.Green,
            costumeOwned ? -1 : costumeCost, hInGameScriptCS.getCurrencyCount());
    }
}
