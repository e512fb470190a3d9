using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The settings page's own controls beside its radio buttons: the effects and music volume sliders, the button
/// to the controls page and the full-screen switch. Runs while the settings page is up; a slider follows the
/// pointer while pressed on it, the buttons act on the pass after the release like the menus.
/// </summary>
public class SettingsExtrasCS : Component
{
    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;

    /// <summary>Set with the scene.</summary>
    public MenuSliderCS? hEffectsSlider, hMusicSlider;
    public SceneObject? goControlsButton, goFullScreenButton;
    public TextLabel? tmFullScreenCaption;

    private MenuScriptCS hMenuScriptCS = null!;
    private SoundManagerCS? hSoundManagerCS;
    private ControlsPageCS? hControlsPageCS;
    private Camera HUDCamera = null!;
    private int iTapState;
    private MenuSliderCS? hDragged;
    private bool bShownFullScreen;
    private RayHit hit;

    protected override void OnStart()
    {
        hMenuScriptCS = Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hControlsPageCS = Scene.Find("MenuGroup/" + ControlsPageCS.PageName)?.GetComponent<ControlsPageCS>();
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        if (hEffectsSlider != null) hEffectsSlider.onChanged = v => hSoundManagerCS?.setEffectsVolume(v);
        if (hMusicSlider != null) hMusicSlider.onChanged = v => hSoundManagerCS?.setMusicVolume(v);
        goFullScreenButton?.SetActive(Platform.CanSwitchFullScreen);
        Refresh();
    }

    private bool PageUp => hMenuScriptCS.Enabled && hMenuScriptCS.getCurrentMenu() == (int)MenuScriptCS.MenuIDs.SettingsMenu;

    /// <summary>Shows the stored volumes and the window state.</summary>
    private void Refresh()
    {
        if (hSoundManagerCS != null)
        {
            hEffectsSlider?.showValue(hSoundManagerCS.getEffectsVolume());
            hMusicSlider?.showValue(hSoundManagerCS.getMusicVolume());
        }
        bShownFullScreen = Platform.IsFullScreen;
        if (tmFullScreenCaption != null) tmFullScreenCaption.Text = bShownFullScreen ? "WINDOW" : "FULL SCREEN";
    }

    protected override void OnGui()
    {
        if (!PageUp)
        {
            iTapState = 0;
            hDragged = null;
            return;
        }
        if (bShownFullScreen != Platform.IsFullScreen) Refresh();

        if (Input.PointerWentDown)
        {
            hDragged = null;
            iTapState = 0;
            var o = Picked();
            if (o != null)
            {
                hDragged = o.GetComponent<MenuSliderCS>();
                if (hDragged == null && (o == goControlsButton || o == goFullScreenButton)) iTapState = Input.PointerWentUp ? 2 : 1;
            }
        }
        else if (iTapState == 2)
        {
            iTapState = 0;
            var o = Picked();
            if (o != null) pressButton(o);
        }
        else if (iTapState == 1 && Input.PointerWentUp) iTapState = 2;

        if (hDragged != null)
        {
            // The pointer's place along the track, taken on the track's plane.
            var ray = HUDCamera.ScreenPointToRay(Input.PointerPosition);
            var t = hDragged.Transform;
            float depth = t.Position.Z - ray.Origin.Z;
            if (MathF.Abs(ray.Direction.Z) > 1e-5f)
            {
                var p = ray.Origin + ray.Direction * (depth / ray.Direction.Z);
                hDragged.setFromLocalX(t.InverseTransformPoint(p).X);
            }
            if (!Input.PointerHeld) hDragged = null;
        }
    }

    private SceneObject? Picked() =>
        Physics.Raycast(HUDCamera.ScreenPointToRay(Input.PointerPosition), out hit, 100000f, MenuLayerMask) ? hit.SceneObject : null;

    /// <summary>A button of this part of the page, pressed by a tap or the focus keys.</summary>
    public void pressButton(SceneObject button)
    {
        if (button == goControlsButton && hControlsPageCS != null)
        {
            hMenuScriptCS.CloseMenu((int)MenuScriptCS.MenuIDs.SettingsMenu);
            hMenuScriptCS.setMenuScriptStatus(false);
            hControlsPageCS.open();
        }
        else if (button == goFullScreenButton)
        {
            Platform.SetFullScreen(!Platform.IsFullScreen);
            Refresh();
        }
        // A slider is moved by dragging it or by left and right, not by pressing it.
    }
}
