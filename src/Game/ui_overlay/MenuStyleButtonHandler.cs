using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// One option of the menu-style choice: the toggle named "Overlay" stands for these flat menus, any other name
/// for the 3D menus. A change to checked stores the choice; it takes effect at the next scene load.
/// </summary>
public class MenuStyleButtonHandler : Component, IToggleHandler
{
    public const string WorldName = "World";
    public const string OverlayName = "Overlay";

    private OverlayToggle uicMenuStyle = null!;
    private MenuStyle.Style style;

    protected override void OnStart()
    {
        uicMenuStyle = GetComponent<OverlayToggle>()!;
        style = SceneObject.Name == OverlayName ? MenuStyle.Style.Overlay : MenuStyle.Style.World;
        uicMenuStyle.SetChecked(MenuStyle.Stored(Prefs, Log) == style, notify: false);
    }

    public void OnToggleChanged(bool isChecked)
    {
        if (isChecked) MenuStyle.Store(Prefs, style);
    }
}
