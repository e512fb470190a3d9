using System.Globalization;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// A costume for the runner: buying it pays its price and puts it on; an owned costume can be put on again for
/// free. Owned costumes and the one being worn are kept in the preferences store, so a purchase lasts across
/// runs and restarts; the worn costume is put on the runner at start-up.
/// </summary>
public class ShopCostumeScriptCS : ShopItemCS
{
    public const string OwnedKeyPrefix = "costumeowned_";

    /// <summary>
    /// Whether a costume is the player's: bought before, or worn now. What the runner wears from the start (the
    /// outfit he comes with) is his as well, and is stored as owned. Both shops' costume items go by this.
    /// </summary>
    public static bool isOwnedOrWorn(PreferencesStore prefs, string ownedKey, Material? material, Texture? costume)
    {
        bool worn = isWornOn(material, costume);
        if (worn) prefs.SetInt(ownedKey, 1);
        return worn || prefs.GetInt(ownedKey) == 1;
    }
    public const string WornKey = "costumeworn";

    /// <summary>The runner's material (set with the scene).</summary>
    public Material? characterMaterial;
    /// <summary>This costume's texture (set with the scene).</summary>
    public Texture? characterCostume;
    /// <summary>Price in currency (set with the scene).</summary>
    public int costumeCost;
    /// <summary>This costume's number in the preferences store; unique per costume (set with the scene).</summary>
    public int costumeIndex;

    private bool costumeOwned;
    private SceneObject? tBuyButton;
    private SceneObject? tEquipButton;
    private TextLabel? tmCost;
    private TextLabel? tmStatus;
    private SceneObject? tCostGroup;
    private string sOwnedKey = "";

    private const string MaterialMissing = "EXCEPTION: Character material not assigned to costume shop element. Check the user documentation.";
    private const string TextureMissing = "EXCEPTION: Character texture not assigned to costume shop element. Check the user documentation.";
    private const string CostMissing = "EXCEPTION: No cost assigned to the costume shop element. Check the user documentation.";

    // The worn costume goes on before any start-up, so every costume's start-up sees the material as it will be.
    protected override void OnAwake()
    {
        sOwnedKey = OwnedKeyPrefix + costumeIndex.ToString(CultureInfo.InvariantCulture);
        if (characterMaterial == null || characterCostume == null) return;
        if (Prefs.HasKey(WornKey) && Prefs.GetInt(WornKey) == costumeIndex && Prefs.GetInt(sOwnedKey) == 1)
            characterMaterial.SetTexture("_MainTex", characterCostume);
    }

    protected override void OnStart()
    {
        TakeHandles();
        tBuyButton = Child("Buttons/Button_Buy");
        tEquipButton = Child("Buttons/Button_Equip");
        tmCost = LabelOf(Child("CostGroup/Text_Currency"));
        tmStatus = LabelOf(Child("Text_Status"));
        tCostGroup = Child("CostGroup");
        if (tmCost != null) tmCost.Text = costumeCost.ToString(CultureInfo.InvariantCulture);

        if (characterMaterial == null) Log.Info(MaterialMissing);
        else if (characterCostume == null) Log.Info(TextureMissing);
        else if (costumeCost <= 0) Log.Info(CostMissing);

        costumeOwned = isOwnedOrWorn(Prefs, sOwnedKey, characterMaterial, characterCostume);
        showButtons();
        Enabled = false;
    }

    public bool isCostumeOwned() => costumeOwned;

    public void setShopCostumeScriptEnabled(bool state)
    {
        SetItemEnabled(state);
        if (state) showButtons();
    }

    /// <summary>True when the runner wears this costume now.</summary>
    public bool isCostumeWorn() => isWornOn(characterMaterial, characterCostume);

    /// <summary>True when the runner's material shows this costume's texture.</summary>
    public static bool isWornOn(Material? material, Texture? costume) =>
        material != null && costume != null && material.GetTexture("_MainTex") == costume;

    /// <summary>
    /// Not owned: the price and the buy button (grey, with the gems missing, when out of reach). Owned: "OWNED"
    /// and the wear button. Worn: "WORN" and no button.
    /// </summary>
    private void showButtons()
    {
        bool worn = costumeOwned && isCostumeWorn();
        tBuyButton?.SetActive(!costumeOwned);
        tEquipButton?.SetActive(costumeOwned && !worn);
        tCostGroup?.SetActive(!costumeOwned);
        if (tmStatus != null) tmStatus.Text = !costumeOwned ? "" : worn ? ShopOffer.Worn : ShopOffer.Owned;
        showOffer(costumeOwned ? -1 : costumeCost);
    }

    public override void refreshOffer() => showButtons();

    protected override void OnPicked(SceneObject picked)
    {
        if (characterMaterial == null) Log.Info(MaterialMissing);
        else if (characterCostume == null) Log.Info(TextureMissing);
        else handlerCostumeItem(picked);
    }

    public void handlerCostumeItem(SceneObject button)
    {
        if (characterMaterial == null || characterCostume == null) return;
        if (button == tBuyButton)
        {
            if (hInGameScriptCS.getCurrencyCount() < costumeCost)
            {
                refuse();
                return;
            }
            hInGameScriptCS.alterCurrencyCount(-costumeCost);
            characterMaterial.SetTexture("_MainTex", characterCostume);
            costumeOwned = true;
            showButtons();
            // The price and the costume are stored together, at once.
            Prefs.SetInt(sOwnedKey, 1);
            Prefs.SetInt(WornKey, costumeIndex);
            Prefs.Save();
            confirm(ShopOffer.Bought(articleName()));
            hShopScriptCS.displayEquippedCostume();
        }
        else if (button == tEquipButton)
        {
            characterMaterial.SetTexture("_MainTex", characterCostume);
            Prefs.SetInt(WornKey, costumeIndex);
            Prefs.Save();
            hShopScriptCS.displayEquippedCostume();
        }
    }
}
