using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>Starts a run in an overlay scene the way the play button does (developer and benchmark option).</summary>
public static class OverlayAutoStart
{
    /// <summary>True when the scene has the overlay menus and the run was started as the play button starts it.</summary>
    public static bool Launch(Scene? scene, InGameScriptCS run)
    {
        var root = scene?.Find(OverlayMenuScript.RootName);
        var menus = root?.GetComponent<OverlayMenuScript>();
        if (root == null || menus == null) return false;
        run.launchGame();
        menus.OverlayMenuScriptEnabled(false);
        root.Transform.Find(OverlayMenuScript.MenuPaths[(int)OverlayMenuScript.OverlayMenus.MainMenu])?.Owner.SetActive(false);
        return true;
    }
}
