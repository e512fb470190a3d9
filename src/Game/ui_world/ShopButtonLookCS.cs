using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>The two looks of a shop article's buy button: its colour when it can be paid for, grey when not.</summary>
public class ShopButtonLookCS : Component
{
    /// <summary>The button's own mesh and its grey one (set with the scene).</summary>
    public Mesh? available, unavailable;

    private MeshRenderer? mrButton;
    private TextLabel? tmCaption;
    private static readonly Color CaptionAvailable = Color.Hex("#f4f7ff");
    private static readonly Color CaptionUnavailable = Color.Hex("#c3c9d8");

    protected override void OnAwake()
    {
        mrButton = GetComponent<MeshRenderer>();
        tmCaption = Transform.Find("Label")?.Owner.GetComponent<TextLabel>();
    }

    public void setAvailable(bool state)
    {
        if (mrButton != null && available != null && unavailable != null) mrButton.Mesh = state ? available : unavailable;
        if (tmCaption != null) tmCaption.Color = state ? CaptionAvailable : CaptionUnavailable;
    }

    public bool isAvailable() => mrButton == null || mrButton.Mesh == available;
}
