using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiOverlay;

/// <summary>The overlay's short notice: "Not enough gems" on red, a purchase's confirmation on green; it goes by itself.</summary>
public class OverlayNotice : Component
{
    public const string ObjectName = "ShopNotice";
    public const float ShownSeconds = 1.8f;

    private OverlayPanel? uipPlate;
    private OverlayLabel? uilText;
    private float fHideAt;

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
        SceneObject.SetActive(true);
    }

    public bool isShown() => SceneObject.ActiveSelf;

    public string getText() => uilText?.Text ?? "";

    protected override void OnFrameStep()
    {
        if (Time.Now >= fHideAt) SceneObject.SetActive(false);
    }
}
