using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// Settings → Controls: one row per action with its key. Pressing a row waits for the next key, which becomes
/// that action's key (Escape or the pad's B call the wait off); a key another action held moves over, and a
/// notice says so. "DEFAULTS" puts every key back. Like the shop, the page runs while the menu component is
/// switched off, with its own taps and back key; Back returns to the settings page.
/// </summary>
public class ControlsPageCS : Component
{
    public const string PageName = "Controls";
    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;

    /// <summary>Set with the scene: one row button per <see cref="ControlAction"/>, their key labels, the rest.</summary>
    public SceneObject[] goRows = Array.Empty<SceneObject>();
    public TextLabel[] tmKeys = Array.Empty<TextLabel>();
    public SceneObject? goDefaultsButton, goBackButton;
    public TextLabel? tmNotice;

    private MenuScriptCS hMenuScriptCS = null!;
    private SoundManagerCS? hSoundManagerCS;
    private Camera HUDCamera = null!;
    private int iTapState;
    private int iBackState;
    private readonly RebindSession hRebind = new();
    private RayHit hit;

    protected override void OnStart()
    {
        hMenuScriptCS = Scene.Find("MenuGroup")!.GetComponent<MenuScriptCS>()!;
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        ControlBindings.Keys.Validate(Prefs, Log);
        Enabled = false;
    }

    public bool isPageUp() => Enabled && SceneObject.Transform.Position.Y == 0f;

    /// <summary>The action waiting for its new key, or −1.</summary>
    public int getCapturingAction() => hRebind.Action;

    /// <summary>True while waiting for a key, and in the frame that key came: nothing else may take it.</summary>
    public bool isCapturingKey() => hRebind.HoldsKeys(Time.FrameCount);

    public void open()
    {
        iTapState = 0;
        iBackState = 0;
        hRebind.Cancel(Time.FrameCount);
        if (tmNotice != null) tmNotice.Text = "";
        ShowKeys();
        SetHeight(0f);
        Enabled = true;
        hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.ButtonTap);
    }

    private void close()
    {
        hRebind.Cancel(Time.FrameCount);
        SetHeight(1000f);
        Enabled = false;
        hMenuScriptCS.setMenuScriptStatus(true);
        hMenuScriptCS.ShowMenu((int)MenuScriptCS.MenuIDs.SettingsMenu);
    }

    protected override void OnGui()
    {
        if (hRebind.IsWaiting)
        {
            if (hRebind.Update(Input, Prefs, Time.FrameCount))
            {
                iBackState = 0;
                ShowKeys();
                if (tmNotice != null) tmNotice.Text = hRebind.Notice;
            }
            return;
        }

        if (Input.PointerWentDown && iTapState == 0) iTapState = Input.PointerWentUp ? 2 : 1;
        else if (iTapState == 2)
        {
            iTapState = 0;
            if (Physics.Raycast(HUDCamera.ScreenPointToRay(Input.PointerPosition), out hit, 100000f, MenuLayerMask))
                pressButton(hit.SceneObject);
        }
        else if (iTapState == 1 && Input.PointerWentUp) iTapState = 2;

        // Back key: down, up, then act, like the other pages.
        if (MenuInput.BackDown(Input) && iBackState == 0) iBackState = MenuInput.BackUp(Input) ? 2 : 1;
        else if (iBackState == 2)
        {
            iBackState = 0;
            close();
        }
        else if (iBackState == 1 && MenuInput.BackUp(Input)) iBackState = 2;
    }

    /// <summary>A row, Defaults or Back, pressed by a tap or the focus keys.</summary>
    public void pressButton(SceneObject button)
    {
        hSoundManagerCS?.playSound(SoundManagerCS.MenuSounds.ButtonTap);
        if (button == goBackButton)
        {
            close();
            return;
        }
        if (button == goDefaultsButton)
        {
            hRebind.RestoreDefaults(Prefs);
            ShowKeys();
            if (tmNotice != null) tmNotice.Text = hRebind.Notice;
            return;
        }
        for (int i = 0; i < goRows.Length; i++)
        {
            if (button != goRows[i]) continue;
            hRebind.Begin(i, Time.FrameCount);
            ShowKeys();
            if (tmNotice != null) tmNotice.Text = hRebind.Notice;
        }
    }

    private void ShowKeys()
    {
        for (int i = 0; i < tmKeys.Length && i < ControlBindings.Keys.Count; i++)
            tmKeys[i].Text = hRebind.KeyText(Prefs, i);
    }

    private void SetHeight(float height)
    {
        var p = SceneObject.Transform.Position;
        SceneObject.Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
