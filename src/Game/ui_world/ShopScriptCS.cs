using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>Navigation of the shop pages under "MenuGroup/Shop". The shop pages come next; for now the main menu only hands over to it.</summary>
public class ShopScriptCS : Component
{
    public void setShopScriptEnabled(bool status)
    {
    }

    public void ShowMenu(int index)
    {
    }
}
