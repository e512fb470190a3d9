using Trailblaze.Engine.Maths;
using System.Numerics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Track;

/// <summary>
/// Keeps three patches alive (behind, current, ahead): each new one is a random template placed one patch
/// length further along x, and the one behind is destroyed once the runner is 100 units into the next.
/// </summary>
[ExecutionOrder(-50)]
public class PatchesRandomizerCS : Component
{
    /// <summary>Patch templates, authored with the scene. At least one is required.</summary>
    public SceneObject[] patchesTemplates = Array.Empty<SceneObject>();

    /// <summary>The generator of a layout fixed in advance (the daily run), set with the scene; null for varied layouts.</summary>
    public SharedRandom? layoutRandom;

    private SceneObject? goPreviousPatch;
    private SceneObject? goCurrentPatch;
    private SceneObject? goNextPatch;
    private float fPatchDistance;
    private Transform tPlayer = null!;
    private float fPreviousTotalDistance;
    private int iCurrentPNum = 1;

    private InGameScriptCS? hInGameScriptCS;
    private ElementsGeneratorCS? hElementsGeneratorCS;
    private CheckPointsMainCS hCheckPointsMainCS = null!;

    protected override void OnStart()
    {
        hInGameScriptCS = GetComponent<InGameScriptCS>();
        hElementsGeneratorCS = GetComponent<ElementsGeneratorCS>();
        hCheckPointsMainCS = GetComponent<CheckPointsMainCS>()!;

        fPreviousTotalDistance = 0f;
        iCurrentPNum = 1;
        fPatchDistance = hCheckPointsMainCS.getDefaultPathLength();

        instantiateStartPatch();
        goPreviousPatch = goCurrentPatch;

        tPlayer = Scene.Find("Player")?.Transform ?? Transform;

        hCheckPointsMainCS.setChildGroups();
        hCheckPointsMainCS.SetCurrentPatchCPs();
        hCheckPointsMainCS.SetNextPatchCPs();
    }

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS != null && hInGameScriptCS.isGamePaused()) return;
        if (tPlayer.Position.X > fPatchDistance * iCurrentPNum + 100f)
        {
            if (goPreviousPatch != null) Scene.Destroy(goPreviousPatch);
            iCurrentPNum++;
        }
    }

    public float getCoveredDistance() => fPreviousTotalDistance;

    public SceneObject? getCurrentPatch() => goCurrentPatch;

    public SceneObject? getNextPatch() => goNextPatch;

    /// <summary>The next patch becomes current and a new one is created ahead of it.</summary>
    public void createNewPatch()
    {
        goPreviousPatch = goCurrentPatch;
        goCurrentPatch = goNextPatch;
        instantiateNextPatch();
        hCheckPointsMainCS.setChildGroups();
        fPreviousTotalDistance += CheckPointsMainCS.fPathLength;
        if (hElementsGeneratorCS != null) hElementsGeneratorCS.bGenerateElements = true;
    }

    public void instantiateStartPatch()
    {
        goCurrentPatch = CreatePatch(Vector3.Zero);
        goNextPatch = CreatePatch(new Vector3(fPatchDistance, 0f, 0f));
    }

    public void instantiateNextPatch()
    {
        goNextPatch = CreatePatch(new Vector3(fPatchDistance * (iCurrentPNum + 1), 0f, 0f));
    }

    private SceneObject? CreatePatch(Vector3 position)
    {
        if (patchesTemplates.Length == 0) return null;
        var template = patchesTemplates[(layoutRandom ?? Random).Range(0, patchesTemplates.Length)];
        return Scene.Instantiate(template, position, Quaternion.Identity);
    }
}
