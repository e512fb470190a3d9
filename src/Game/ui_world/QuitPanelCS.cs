using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The two buttons of the quit question on the main menu. Runs only while the panel is up (an inactive
/// panel gets no GUI pass) and, like the menus, picks on the pass after the release.
/// </summary>
public class QuitPanelCS : Component
{
    /// <summary>Receiver of the two answers; set with the scene.</summary>
    public MenuScriptCS? hMenuScriptCS;

    /// <summary>The confirming and declining buttons; set with the scene.</summary>
    public SceneObject? goYesButton, goNoButton;

    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;

    private Camera HUDCamera = null!;
    private int iTapState;
    private RayHit hit;

    protected override void OnStart()
    {
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;
    }

    protected override void OnGui()
    {
        if (Input.PointerWentDown && iTapState == 0)
        {
            // A click whose press and release fell inside one frame has been seen whole: pick on the next pass.
            iTapState = Input.PointerWentUp ? 2 : 1;
        }
        else if (iTapState == 2)
        {
            iTapState = 0;
            if (hMenuScriptCS == null) return;
            if (!Physics.Raycast(HUDCamera.ScreenPointToRay(Input.PointerPosition), out hit, 100000f, MenuLayerMask)) return;
            if (hit.SceneObject == goYesButton) hMenuScriptCS.Onquityes();
            else if (hit.SceneObject == goNoButton) hMenuScriptCS.Onquitno();
        }
        else if (iTapState == 1 && Input.PointerWentUp)
        {
            iTapState = 2;
        }
    }

    /// <summary>One of the two answers pressed from the focus keys.</summary>
    public void pressButton(SceneObject button)
    {
        if (hMenuScriptCS == null) return;
        if (button == goYesButton) hMenuScriptCS.Onquityes();
        else if (button == goNoButton) hMenuScriptCS.Onquitno();
    }

    // A press that started before the panel went away must not act when it comes back.
    protected override void OnDisabled() => iTapState = 0;
}
