using System.Numerics;
using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Shop;

public class ShopDoubleClickTests
{
    private const string Camo = ShopHost.Shop + "/CostumesShop/CostumeItemGroup/CostumeItem3/Buttons/Button_Buy";
    private const string ArenaButton = "MenuGroup/MainMenu/Buttons/Button_BallArena";

    private static Vector2 PixelOf(ShopHost t, string path)
    {
        var p = t.HudCamera.WorldToScreenPoint(t.Obj(path).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Two clicks at one spot, as a mouse's double click sends them: 120 ms from the first release to the second press.</summary>
    private static void DoubleClick(ShopHost t, Vector2 at)
    {
        t.Input.PointerDown(at);
        t.Host.Step();
        t.Input.PointerUp();
        t.Host.RunSeconds(0.12f);
        t.Input.PointerDown(at);
        t.Host.Step();
        t.Input.PointerUp();
        t.Host.RunFrames(3);
    }

    [Fact]
    public void Double_clicking_buy_buys_once_and_the_main_menu_button_under_the_pointer_stays_unpressed_until_a_later_click()
    {
        using var t = new ShopHost(coins: 5000);
        t.OpenSubShop("Costumes");
        var at = PixelOf(t, Camo);
        DoubleClick(t, at);

        Assert.Equal(2500, t.Coins);
        Assert.True(t.IsUp("MenuGroup/MainMenu"));
        Assert.Null(t.Scene.FindComponent<ArenaReturnTicket>());

        // The button that was under the second click is there, and a click of its own presses it.
        Assert.True(t.Obj(ArenaButton).ActiveInHierarchy);
        t.Host.RunSeconds(0.5f);
        t.Tap(PixelOf(t, ArenaButton));
        Assert.NotNull(t.Scene.FindComponent<ArenaReturnTicket>());
    }
}
