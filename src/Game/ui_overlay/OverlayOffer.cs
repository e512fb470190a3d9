using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>An overlay shop article that shows whether the gems owned cover it.</summary>
public interface IOverlayOffer
{
    void refreshOffer();
}

/// <summary>
/// What the overlay shop's articles share for their feedback: the buy pill in its colour or grey with the gems
/// missing under it, the refusal ("Not enough gems" and its sound) and the confirmation of a purchase.
/// </summary>
internal static class OverlayOffer
{
    public static readonly Color Unavailable = Color.Hex("#9aa3b8");

    /// <summary>
    /// Colours the article's pill <paramref name="face"/> when <paramref name="price"/> is covered, grey with the
    /// gems missing when not; a negative price means there is nothing to buy.
    /// </summary>
    public static void Show(Component item, string pill, Color face, int price, int gems)
    {
        bool buyable = price >= 0;
        bool afford = buyable && ShopOffer.CanAfford(price, gems);
        var panel = item.Transform.Find(pill)?.Owner.GetComponent<OverlayPanel>();
        if (panel != null)
        {
            panel.Color = afford || !buyable ? face : Unavailable;
            panel.ShadowColor = OverlayArt.Lip(panel.Color);
        }
        var missing = OverlayHandles.LabelAt(item, "Text_Missing");
        if (missing != null) missing.Text = buyable && !afford ? ShopOffer.MissingText(price, gems) : "";
    }

    /// <summary>Every article on the same page shows again whether the gems cover it (after a purchase).</summary>
    public static void RefreshPage(Component item)
    {
        var page = item.Transform.Parent;
        if (page == null) return;
        for (int i = 0; i < page.ChildCount; i++)
            (page.GetChild(i).Owner.GetComponent<IOverlayOffer>())?.refreshOffer();
    }

    public static void Refuse(Component item)
    {
        Sound(item)?.playSound(SoundManagerCS.MenuSounds.Refusal);
        Notice(item)?.show(ShopOffer.NotEnough, good: false);
    }

    public static void Confirm(Component item, string text)
    {
        Sound(item)?.playSound(SoundManagerCS.MenuSounds.Purchase);
        Notice(item)?.show(text, good: true);
    }

    public static string NameOf(Component item) => OverlayHandles.LabelAt(item, "Text_Name")?.Text ?? item.SceneObject.Name;

    private static SoundManagerCS? Sound(Component item) => item.Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();

    private static OverlayNotice? Notice(Component item) =>
        item.Scene.Find(OverlayMenuScript.RootName + "/" + OverlayMenuScript.AnchorPath + "/" + OverlayNotice.ObjectName)?.GetComponent<OverlayNotice>();
}
