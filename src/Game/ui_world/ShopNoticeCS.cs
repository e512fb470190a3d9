using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// A short notice in front of the shop and the menus: "Not enough gems" on a red plate, a purchase's
/// confirmation on a green one. It goes by itself after a moment, also when the shop has been left. Over the
/// main menu (where a costume purchase lands) it stands below the runner, clear of the buttons and of him.
/// </summary>
public class ShopNoticeCS : Component
{
    public const float ShownSeconds = 1.8f;
    private const float HiddenHeight = 1000f;

    /// <summary>The plates and the label (set with the scene).</summary>
    public MeshRenderer? mrGood, mrRefusal;
    public TextLabel? tmText;
    /// <summary>Height of the notice while it is up over the shop, and over the main menu.</summary>
    public float fShownHeight, fMainMenuHeight;
    /// <summary>The menus, to tell whether the main menu is up; set with the scene.</summary>
    public MenuScriptCS? hMenuScriptCS;

    private float fHideAt = -1f;

    public void show(string text, bool good)
    {
        if (tmText != null) tmText.Text = text;
        if (mrGood != null) mrGood.Enabled = good;
        if (mrRefusal != null) mrRefusal.Enabled = !good;
        fHideAt = Time.Now + ShownSeconds;
        SetHeight(ShownHeight());
    }

    public bool isShown() => fHideAt >= 0f;

    public string getText() => tmText?.Text ?? "";

    public void hide()
    {
        fHideAt = -1f;
        SetHeight(HiddenHeight);
    }

    protected override void OnFrameStep()
    {
        if (fHideAt >= 0f && Time.Now >= fHideAt) hide();
        // The page behind may change while the notice is up (a purchase goes back to the main menu).
        else if (fHideAt >= 0f && Transform.LocalPosition.Y != ShownHeight()) SetHeight(ShownHeight());
    }

    private float ShownHeight() =>
        hMenuScriptCS != null && hMenuScriptCS.Enabled && hMenuScriptCS.getCurrentMenu() == (int)MenuScriptCS.MenuIDs.MainMenu
            ? fMainMenuHeight : fShownHeight;

    private void SetHeight(float y)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
