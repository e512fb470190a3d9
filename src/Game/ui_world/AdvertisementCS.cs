using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The advertisement object ("adman"). The desktop has no advertisement network, so "displayad" brings up a
/// clearly marked sample panel in front of the shop; it grants nothing, and its close button takes it away.
/// While the panel is up its shade catches every tap, so nothing behind it can be pressed by accident, and the
/// back key closes it (the shop page behind it stays as it was).
/// </summary>
public class AdvertisementCS : Component
{
    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;
    private const float PickDistance = 100000f;

    /// <summary>The sample panel (set with the scene); hidden until an advertisement is asked for.</summary>
    public SceneObject? goAdPanel;
    /// <summary>The panel's close button (set with the scene).</summary>
    public SceneObject? goCloseButton;

    private Camera HUDCamera = null!;
    private int iTapState;
    private int iAndroidBackTapState;
    private int iDisplayAdCount;
    private RayHit hit;

    protected override void OnStart()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
        goAdPanel?.SetActive(false);
        Enabled = false;
    }

    /// <summary>Number of advertisements asked for since the scene was loaded.</summary>
    public int getDisplayAdCount() => iDisplayAdCount;

    public bool isAdShown() => goAdPanel != null && goAdPanel.ActiveSelf;

    /// <summary>Received as a message from a more-coins offer.</summary>
    public void displayad()
    {
        iDisplayAdCount++;
        if (goAdPanel == null)
        {
            Log.Warning("No advertisement panel in the scene; nothing shown.");
            return;
        }
        goAdPanel.SetActive(true);
        iTapState = 0;
        iAndroidBackTapState = 0;
        Enabled = true;
    }

    public void closeAd()
    {
        goAdPanel?.SetActive(false);
        Enabled = false;
    }

    protected override void OnGui()
    {
        if (Input.PointerWentDown && iTapState == 0)
        {
            iTapState = Input.PointerWentUp ? 2 : 1;
        }
        else if (iTapState == 2)
        {
            var ray = HUDCamera.ScreenPointToRay(Input.PointerPosition);
            if (Physics.Raycast(ray, out hit, PickDistance, MenuLayerMask) && hit.SceneObject == goCloseButton)
                closeAd();
            iTapState = 0;
        }
        else if (iTapState == 1 && Input.PointerWentUp)
        {
            iTapState = 2;
        }

        // Like the menus: the key goes down, comes up, and the next pass acts.
        if (!Platform.HasBackKey && !Platform.IsDevelopmentHost) return;
        if (Input.GetKeyDown(Key.Back) && iAndroidBackTapState == 0)
        {
            iAndroidBackTapState = 1;
        }
        else if (iAndroidBackTapState == 2)
        {
            iAndroidBackTapState = 0;
            closeAd();
        }
        else if (iAndroidBackTapState == 1 && Input.GetKeyUp(Key.Back))
        {
            iAndroidBackTapState = 2;
        }
    }
}
