using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// What the buttons that move to another screen share: a tap shows that screen, then hides the screen the
/// button sits on (its own parent).
/// </summary>
public abstract class OverlayScreenButtonHandler : Component, IClickHandler
{
    private OverlayMenuScript hOverlayMenuScript = null!;

    /// <summary>The screen a tap opens.</summary>
    protected abstract OverlayMenuScript.OverlayMenus Target { get; }

    protected override void OnStart() => hOverlayMenuScript = OverlayHandles.Menus(Scene);

    public void OnClick()
    {
        hOverlayMenuScript.ShowMenu(Target);
        OverlayHandles.HideOwnParent(this);
    }
}

/// <summary>Lookups the overlay components make at start-up.</summary>
internal static class OverlayHandles
{
    public static OverlayMenuScript Menus(Scene scene) =>
        scene.Find(OverlayMenuScript.RootName)!.GetComponent<OverlayMenuScript>()!;

    public static Run.InGameScriptCS Run(Scene scene) =>
        scene.Find("Player")!.GetComponent<Run.InGameScriptCS>()!;

    public static void HideOwnParent(Component c) => c.Transform.Parent?.Owner.SetActive(false);

    /// <summary>The label at <paramref name="path"/> below the component's own object, if there is one.</summary>
    public static OverlayLabel? LabelAt(Component c, string path) => c.Transform.Find(path)?.Owner.GetComponent<OverlayLabel>();
}
