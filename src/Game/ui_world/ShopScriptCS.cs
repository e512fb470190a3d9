using System.Globalization;
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// Navigation of the shop pages under "MenuGroup/Shop": the home page and four sub-shops, each up at height 0
/// in front of the HUD camera and out of sight at height 1000 otherwise. Page buttons act on the pass after
/// the release, like the menus; the articles of the sub-shop that is up run their own picks.
/// </summary>
public class ShopScriptCS : Component
{
    public enum ShopMenus { ShopHome = 0, Costumes = 1, Powerups = 2, Utilities = 3, IAPs = 4 }

    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;
    private const float PickDistance = 100000f;
    private const float ShownHeight = 0f;
    private const float HiddenHeight = 1000f;

    private static readonly string[] PageNames = { "ShopHome", "CostumesShop", "PowerupsShop", "UtilitiesShop", "MoreCoinsShop" };
    private static readonly string?[] ItemGroupNames = { null, "CostumeItemGroup", "PowerupsItemGroup", "UtilitiesItemGroup", "IAPItemGroup" };
    private static readonly string?[] ItemWords = { null, "CostumeItem", "PowerupItem", "UtilityItem", "IAPItem" };

    private RayHit hit;
    private Camera HUDCamera = null!;
    private MenuScriptCS hMenuScriptCS = null!;
    private InGameScriptCS hInGameScriptCS = null!;
    private SoundManagerCS? hSoundManagerCS;
    private int iAndroidBackTapState;
    private int iTapState;
    private int CurrentMenu;

    private SceneObject[] tShopMenuTransforms = null!;
    private SceneObject[] tShopHomeButtons = null!;
    private readonly int iShopHomeButtonCount;
    private SceneObject[] tShopCostumesButtons = null!;
    private readonly int iShopCostumesButtonCount;
    private SceneObject[] tShopPowerupsButtons = null!;
    private readonly int iShopPowerupsButtonsCount;
    private SceneObject[] tShopUtilitiesButtons = null!;
    private readonly int iShopUtilitiesButtonCount;
    private SceneObject[] tShopIAPButtons = null!;
    private readonly int iShopIAPButtonsCount;
    private SceneObject? currentTab;
    // The sample advertisement in front of the shop takes the back key while it is up.
    private AdvertisementCS? hAdvertisement;

    // Found once at start-up: each page's currency header, each sub-shop's item group and its articles.
    private TextLabel?[] tmCurrencyHeaders = null!;
    private SceneObject?[] tItemGroups = null!;
    private ShopCostumeScriptCS[] hCostumeItems = Array.Empty<ShopCostumeScriptCS>();
    private ShopPowerupScriptCS[] hPowerupItems = Array.Empty<ShopPowerupScriptCS>();
    private ShopUtilityScriptCS[] hUtilityItems = Array.Empty<ShopUtilityScriptCS>();
    private ShopIAPScriptCS[] hIAPItems = Array.Empty<ShopIAPScriptCS>();

    public ShopScriptCS()
    {
        iShopHomeButtonCount = 5;
        iShopCostumesButtonCount = 1;
        iShopPowerupsButtonsCount = 1;
        iShopUtilitiesButtonCount = 1;
        iShopIAPButtonsCount = 1;
        CurrentMenu = -1;
    }

    protected override void OnStart()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        hMenuScriptCS = Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
        hInGameScriptCS = Scene.Find("Player")!.GetComponent<InGameScriptCS>()!;
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hAdvertisement = Scene.Find(ShopContent.AdObjectName)?.GetComponent<AdvertisementCS>();

        int pages = PageNames.Length;
        tShopMenuTransforms = new SceneObject[pages];
        tmCurrencyHeaders = new TextLabel?[pages];
        tItemGroups = new SceneObject?[pages];
        for (int i = 0; i < pages; i++)
        {
            var page = Transform.Find(PageNames[i])!.Owner;
            tShopMenuTransforms[i] = page;
            tmCurrencyHeaders[i] = page.Transform.Find("CurrencyGroup/Text_Currency")?.Owner.GetComponent<TextLabel>();
            if (ItemGroupNames[i] != null) tItemGroups[i] = page.Transform.Find(ItemGroupNames[i]!)?.Owner;
        }

        var home = tShopMenuTransforms[(int)ShopMenus.ShopHome];
        tShopHomeButtons = new SceneObject[iShopHomeButtonCount];
        tShopHomeButtons[0] = Below(home, "Buttons/Button_Back");
        tShopHomeButtons[1] = Below(home, "Buttons/Button_Costumes");
        tShopHomeButtons[2] = Below(home, "Buttons/Button_Powerups");
        tShopHomeButtons[3] = Below(home, "Buttons/Button_Utilities");
        tShopHomeButtons[4] = Below(home, "Buttons/Button_MoreCoins");
        tShopCostumesButtons = new SceneObject[iShopCostumesButtonCount];
        tShopCostumesButtons[0] = Below(tShopMenuTransforms[(int)ShopMenus.Costumes], "Button_Back");
        tShopPowerupsButtons = new SceneObject[iShopPowerupsButtonsCount];
        tShopPowerupsButtons[0] = Below(tShopMenuTransforms[(int)ShopMenus.Powerups], "Button_Back");
        tShopUtilitiesButtons = new SceneObject[iShopUtilitiesButtonCount];
        tShopUtilitiesButtons[0] = Below(tShopMenuTransforms[(int)ShopMenus.Utilities], "Button_Back");
        tShopIAPButtons = new SceneObject[iShopIAPButtonsCount];
        tShopIAPButtons[0] = Below(tShopMenuTransforms[(int)ShopMenus.IAPs], "Button_Back");

        hCostumeItems = Items<ShopCostumeScriptCS>(ShopMenus.Costumes);
        hPowerupItems = Items<ShopPowerupScriptCS>(ShopMenus.Powerups);
        hUtilityItems = Items<ShopUtilityScriptCS>(ShopMenus.Utilities);
        hIAPItems = Items<ShopIAPScriptCS>(ShopMenus.IAPs);

        Enabled = false;
    }

    private static SceneObject Below(SceneObject parent, string path) => parent.Transform.Find(path)!.Owner;

    /// <summary>The articles of a sub-shop: direct children of its item group whose name holds the kind's word.</summary>
    private T[] Items<T>(ShopMenus page) where T : Component
    {
        var group = tItemGroups[(int)page];
        if (group == null) return Array.Empty<T>();
        string word = ItemWords[(int)page]!;
        var found = new List<T>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var child = group.Transform.GetChild(i).Owner;
            if (!child.Name.Contains(word, StringComparison.Ordinal)) continue;
            var item = child.GetComponent<T>();
            if (item != null) found.Add(item);
        }
        return found.ToArray();
    }

    protected override void OnGui()
    {
        listenerClicks();
        if (hAdvertisement != null && hAdvertisement.isAdShown())
        {
            iAndroidBackTapState = 0;
            return;
        }
        if (currentTab != null && (Platform.HasBackKey || Platform.IsDevelopmentHost))
            handlerAndroidBackButton();
    }

    private void listenerClicks()
    {
        if (Input.PointerWentDown && iTapState == 0)
        {
            // A click whose press and release fell inside one frame has been seen whole: pick on the next pass.
            iTapState = Input.PointerWentUp ? 2 : 1;
        }
        else if (iTapState == 2)
        {
            var ray = HUDCamera.ScreenPointToRay(Input.PointerPosition);
            if (Physics.Raycast(ray, out hit, PickDistance, MenuLayerMask))
                pressButton(hit.SceneObject);
            iTapState = 0;
        }
        else if (iTapState == 1 && Input.PointerWentUp)
        {
            iTapState = 2;
        }
    }

    /// <summary>Hands a page button of the page that is up to its handler (a pick or the focus keys).</summary>
    public void pressButton(SceneObject picked)
    {
        switch (CurrentMenu)
        {
            case (int)ShopMenus.ShopHome: handlerShopMenu(picked); break;
            case (int)ShopMenus.Costumes: handlerCostumesShop(picked); break;
            case (int)ShopMenus.Powerups: handlerPowerupShop(picked); break;
            case (int)ShopMenus.Utilities: handlerUtilitiesShop(picked); break;
            case (int)ShopMenus.IAPs: handlerIAPShop(picked); break;
        }
    }

    /// <summary>The page that is up (−1 for none) and its scene object.</summary>
    public int getCurrentMenu() => CurrentMenu;

    public SceneObject getPageObject(int index) => tShopMenuTransforms[index];

    // The back key is Escape or the gamepad's B.
    private void handlerAndroidBackButton()
    {
        if (MenuInput.BackDown(Input) && iAndroidBackTapState == 0)
        {
            // A press and release inside one frame has been seen whole.
            iAndroidBackTapState = MenuInput.BackUp(Input) ? 2 : 1;
        }
        else if (iAndroidBackTapState == 2)
        {
            switch (CurrentMenu)
            {
                case (int)ShopMenus.Costumes: handlerCostumesShop(tShopCostumesButtons[0]); break;
                case (int)ShopMenus.Powerups: handlerPowerupShop(tShopPowerupsButtons[0]); break;
                case (int)ShopMenus.Utilities: handlerUtilitiesShop(tShopUtilitiesButtons[0]); break;
                case (int)ShopMenus.IAPs: handlerIAPShop(tShopIAPButtons[0]); break;
            }
            iAndroidBackTapState = 0;
        }
        else if (iAndroidBackTapState == 1 && MenuInput.BackUp(Input))
        {
            iAndroidBackTapState = 2;
        }
    }

    // ---- page handlers ---------------------------------------------------------------------------

    public void handlerShopMenu(SceneObject button)
    {
        if (button == tShopHomeButtons[0])
        {
            hMenuScriptCS.setMenuScriptStatus(true);
            setShopScriptEnabled(false);
            CloseMenu((int)ShopMenus.ShopHome);
            hMenuScriptCS.ShowMenu((int)MenuScriptCS.MenuIDs.MainMenu);
        }
        else if (button == tShopHomeButtons[1]) OpenFromHome(ShopMenus.Costumes);
        else if (button == tShopHomeButtons[2]) OpenFromHome(ShopMenus.Powerups);
        else if (button == tShopHomeButtons[3]) OpenFromHome(ShopMenus.Utilities);
        else if (button == tShopHomeButtons[4]) OpenFromHome(ShopMenus.IAPs);
    }

    private void OpenFromHome(ShopMenus page)
    {
        CloseMenu((int)ShopMenus.ShopHome);
        ShowMenu((int)page);
    }

    public void handlerCostumesShop(SceneObject button) => BackToHome(button, tShopCostumesButtons, ShopMenus.Costumes);

    public void handlerPowerupShop(SceneObject button) => BackToHome(button, tShopPowerupsButtons, ShopMenus.Powerups);

    public void handlerUtilitiesShop(SceneObject button) => BackToHome(button, tShopUtilitiesButtons, ShopMenus.Utilities);

    public void handlerIAPShop(SceneObject button) => BackToHome(button, tShopIAPButtons, ShopMenus.IAPs);

    private void BackToHome(SceneObject button, SceneObject[] buttons, ShopMenus page)
    {
        if (button != buttons[0]) return;
        CloseMenu((int)page);
        ShowMenu((int)ShopMenus.ShopHome);
    }

    // ---- operations ------------------------------------------------------------------------------

    /// <summary>
    /// Switches the shop on or off. Switching on starts with fresh tap and back-key states: a pick still pending
    /// from before the shop was left (a costume bought on the pass after its press) would otherwise land on
    /// whatever page button lies under the pointer when the shop opens again.
    /// </summary>
    public void setShopScriptEnabled(bool status)
    {
        if (status)
        {
            iTapState = 0;
            iAndroidBackTapState = 0;
        }
        Enabled = status;
    }

    public void ShowMenu(int index)
    {
        if (index < 0 || index >= PageNames.Length) return;
        CurrentMenu = index;
        hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.ButtonTap);
        updateCurrencyOnHeader();

        if (index != (int)ShopMenus.ShopHome)
        {
            currentTab = tItemGroups[index];
            SetItemsEnabled(index, true);
            if (index == (int)ShopMenus.Costumes && currentTab != null)
            {
                var p = currentTab.Transform.LocalPosition;
                currentTab.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
            }
        }
        SetHeight(tShopMenuTransforms[index], ShownHeight);
        Input.DoubleClicks.ScreenChanged();
    }

    public void CloseMenu(int index)
    {
        if (index < 0 || index >= PageNames.Length) return;
        if (index != (int)ShopMenus.ShopHome) SetItemsEnabled(index, false);
        SetHeight(tShopMenuTransforms[index], HiddenHeight);
        Input.DoubleClicks.ScreenChanged();
        currentTab = null;
        CurrentMenu = -1;
    }

    private void SetItemsEnabled(int page, bool state)
    {
        switch (page)
        {
            case (int)ShopMenus.Costumes:
                foreach (var item in hCostumeItems) item.setShopCostumeScriptEnabled(state);
                break;
            case (int)ShopMenus.Powerups:
                foreach (var item in hPowerupItems) item.setShopPowerupScriptEnabled(state);
                break;
            case (int)ShopMenus.Utilities:
                foreach (var item in hUtilityItems) item.setShopUtilityScriptEnabled(state);
                break;
            case (int)ShopMenus.IAPs:
                foreach (var item in hIAPItems) item.setShopIAPScriptEnabled(state);
                break;
        }
    }

    /// <summary>Shows the total currency on the header of the page that is up.</summary>
    public void updateCurrencyOnHeader()
    {
        if (CurrentMenu < 0) return;
        var header = tmCurrencyHeaders[CurrentMenu];
        if (header != null) header.Text = hInGameScriptCS.getCurrencyCount().ToString(CultureInfo.InvariantCulture);
        refreshOffers(CurrentMenu);
    }

    /// <summary>Every article of a page shows again whether the gems cover it.</summary>
    private void refreshOffers(int page)
    {
        switch (page)
        {
            case (int)ShopMenus.Costumes: foreach (var item in hCostumeItems) item.refreshOffer(); break;
            case (int)ShopMenus.Powerups: foreach (var item in hPowerupItems) item.refreshOffer(); break;
            case (int)ShopMenus.Utilities: foreach (var item in hUtilityItems) item.refreshOffer(); break;
        }
    }

    /// <summary>After a costume is bought or put on: straight back to the main menu, where the runner shows it.</summary>
    public void displayEquippedCostume()
    {
        CloseMenu((int)ShopMenus.Costumes);
        hMenuScriptCS.setMenuScriptStatus(true);
        setShopScriptEnabled(false);
        CloseMenu((int)ShopMenus.ShopHome);
        hMenuScriptCS.ShowMenu((int)MenuScriptCS.MenuIDs.MainMenu);
    }

    private static void SetHeight(SceneObject target, float height)
    {
        var p = target.Transform.Position;
        target.Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
