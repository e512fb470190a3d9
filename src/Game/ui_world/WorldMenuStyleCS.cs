/*
 * Turns pointer taps on two 3D radio buttons into a stored preference. OnStart finds the camera,
 * plates and marks by node path, so renaming those nodes leaves the fields null. OnGui remembers
 * the plate under the press, compares it with the one under the release, then sets the marks from
 * the stored value, not from the tap.
 */
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The settings' menu-style choice (3D or flat menus), on its radio group: a tap on an option (pressed and
/// released on it) stores the choice, which takes effect at the next scene load. The marks follow the stored choice.
/// </summary>
public class WorldMenuStyleCS : Component
{
    private const float PickDistance = 100000f;

    private Camera? HUDCamera;
    private SceneObject? goWorldButton, goOverlayButton;
    private MeshRenderer? mrWorldMark, mrOverlayMark;
    private SceneObject? goPressed;
    private RayHit hit;

    protected override void OnStart()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")?.GetComponent<Camera>();
        goWorldButton = Transform.Find("Button_World/RadioButton_Background")?.Owner;
        goOverlayButton = Transform.Find("Button_Overlay/RadioButton_Background")?.Owner;
        mrWorldMark = Transform.Find("Button_World/RadioButton_Foreground")?.Owner.GetComponent<MeshRenderer>();
        mrOverlayMark = Transform.Find("Button_Overlay/RadioButton_Foreground")?.Owner.GetComponent<MeshRenderer>();
        ShowMarks();
    }

    protected override void OnGui()
    {
        if (Input.PointerWentDown) goPressed = Picked();
        if (Input.PointerWentUp)
        {
            var released = Picked();
            // Without the null test, a press and release that both miss the plates would compare
            // equal and store World.
            if (released != null && released == goPressed)
                MenuStyle.Store(Prefs, released == goOverlayButton ? MenuStyle.Style.Overlay : MenuStyle.Style.World);
            goPressed = null;
        }
        ShowMarks();
    }

    private SceneObject? Picked()
    {
        if (HUDCamera == null) return null;
        var ray = HUDCamera.ScreenPointToRay(Input.PointerPosition);
        // The mask has only the menu layer's bit set, so colliders on other layers can't block the
        // ray.
        if (!Physics.Raycast(ray, out hit, PickDistance, 1 << MenuScriptCS.MenuLayer)) return null;
        var o = hit.SceneObject;
        return o == goWorldButton || o == goOverlayButton ? o : null;
    }

    private void ShowMarks()
    {
        bool overlay = MenuStyle.Stored(Prefs) == MenuStyle.Style.Overlay;
        // The world mark must be the opposite of overlay, so equal values mean it is out of date;
        // Enabled is written only then.
        if (mrWorldMark != null && mrWorldMark.Enabled == overlay) mrWorldMark.Enabled = !overlay;
        if (mrOverlayMark != null && mrOverlayMark.Enabled != overlay) mrOverlayMark.Enabled = overlay;
    }
}
