using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay's short notice: "Not enough gems" on red, a purchase's confirmation on green; it goes by itself.
/// Over the main menu (where a costume purchase lands) it stands below the runner, clear of the buttons and of him;
/// over the shop it stands at the foot of the screen, under BACK, so it never hides the card that was tapped.
/// </summary>
public class OverlayNotice : Component
{
    public const string ObjectName = "ShopNotice";
    public const float ShownSeconds = 1.8f;

    private OverlayPanel? uipPlate;
    private OverlayLabel? uilText;
    private float fHideAt;
    private OverlayMenuScript? hOverlayMenuScript;

    /// <summary>Where the notice stands over the shop, and over the main menu.</summary>
    // The screens fit a 540 x 960 box in every window: -430 keeps the plate and its lip between BACK's lip
    // (-387) and the box's lower edge (-480).
    public static readonly Vector2 ShopOffset = new(0, -430), MainMenuOffset = new(0, -380);

    public void show(string text, bool good)
    {
        // Taken here: a notice that starts hidden has had no start-up yet when it is first shown.
        uipPlate ??= GetComponent<OverlayPanel>();
        uilText ??= Transform.Find("Text_Notice")?.Owner.GetComponent<OverlayLabel>();
        if (uilText != null) uilText.Text = text;
        if (uipPlate != null)
        {
            uipPlate.Color = good ? OverlayArt.Green : OverlayArt.Red;
            uipPlate.ShadowColor = OverlayArt.Lip(uipPlate.Color);
        }
        fHideAt = Time.Now + ShownSeconds;
        place();
        SceneObject.SetActive(true);
    }

    public bool isShown() => SceneObject.ActiveSelf;

    public string getText() => uilText?.Text ?? "";

    protected override void OnFrameStep()
    {
        if (Time.Now >= fHideAt) SceneObject.SetActive(false);
        else place();   // the screen behind may change while it is up
    }

    private void place()
    {
        hOverlayMenuScript ??= Scene.Find(OverlayMenuScript.RootName)?.GetComponent<OverlayMenuScript>();
        var widget = GetComponent<Widget>();
        if (widget == null) return;
        bool overMainMenu = hOverlayMenuScript != null && hOverlayMenuScript.getCurrentMenu() == OverlayMenuScript.OverlayMenus.MainMenu;
        widget.Offset = overMainMenu ? MainMenuOffset : ShopOffset;
    }
}
