using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>Lookups the overlay shop's articles share: labels by path below the article's own object.</summary>
internal static class OverlayShopItem
{
    public static OverlayLabel? LabelAt(Component item, string path) =>
        item.Transform.Find(path)?.Owner.GetComponent<OverlayLabel>();
}
