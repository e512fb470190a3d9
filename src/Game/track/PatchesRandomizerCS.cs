using Trailblaze.Engine.Maths;
using System.Numerics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Track;

/// <summary>
/// Keeps three patches alive (behind, current, ahead): each new one is a random template placed one patch
/// length further along x, and the one behind is taken away once the runner is 100 units into the next.
/// Copying a template mid-run costs a burst of garbage, so every template's copies are made at start-up,
/// enough for the same template three times running; a patch taken away is hidden and placed again later.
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

    // Copies at most needed of one template: behind, current and ahead may all be the same.
    private const int iCopiesPerTemplate = 3;
    // Hidden copies of each template, waiting to be placed; and the template of each live patch.
    private List<SceneObject>[] hiddenCopies = Array.Empty<List<SceneObject>>();
    private int iPreviousKind, iCurrentKind, iNextKind;
    // Spare copies made at start-up, hidden at the first frame step once their own start-ups have run.
    private readonly List<SceneObject> sparesToHide = new();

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
        if (sparesToHide.Count > 0) hideSpares();
        if (hInGameScriptCS != null && hInGameScriptCS.isGamePaused()) return;
        if (tPlayer.Position.X > fPatchDistance * iCurrentPNum + 100f)
        {
            if (goPreviousPatch != null) hidePatch(goPreviousPatch, iPreviousKind);
            iCurrentPNum++;
        }
    }

    public float getCoveredDistance() => fPreviousTotalDistance;

    public SceneObject? getCurrentPatch() => goCurrentPatch;

    public SceneObject? getNextPatch() => goNextPatch;

    /// <summary>The next patch becomes current and a new one is created ahead of it.</summary>
    public void createNewPatch()
    {
        var leaving = goPreviousPatch;
        int leavingKind = iPreviousKind;
        goPreviousPatch = goCurrentPatch;
        goCurrentPatch = goNextPatch;
        iPreviousKind = iCurrentKind;
        iCurrentKind = iNextKind;
        // A patch hidden while it was still current (the runner far ahead of the switch) is free only now.
        if (leaving != null && leaving != goPreviousPatch && !leaving.ActiveSelf && !hiddenCopies[leavingKind].Contains(leaving))
            hiddenCopies[leavingKind].Add(leaving);
        instantiateNextPatch();
        hCheckPointsMainCS.setChildGroups();
        fPreviousTotalDistance += CheckPointsMainCS.fPathLength;
        if (hElementsGeneratorCS != null) hElementsGeneratorCS.bGenerateElements = true;
    }

    public void instantiateStartPatch()
    {
        prepareCopies();
        goCurrentPatch = CreatePatch(Vector3.Zero, out iCurrentKind);
        iPreviousKind = iCurrentKind;
        goNextPatch = CreatePatch(new Vector3(fPatchDistance, 0f, 0f), out iNextKind);
    }

    public void instantiateNextPatch()
    {
        goNextPatch = CreatePatch(new Vector3(fPatchDistance * (iCurrentPNum + 1), 0f, 0f), out iNextKind);
    }

    /// <summary>Every template's copies, made once; they stay in their templates' places until hidden.</summary>
    private void prepareCopies()
    {
        if (hiddenCopies.Length == patchesTemplates.Length) return;
        hiddenCopies = new List<SceneObject>[patchesTemplates.Length];
        for (int k = 0; k < patchesTemplates.Length; k++)
        {
            var copies = new List<SceneObject>(iCopiesPerTemplate);
            // Made beneath the track, where nothing probes or sees them before they are hidden.
            for (int n = 0; n < iCopiesPerTemplate; n++)
                copies.Add(Scene.Instantiate(patchesTemplates[k], SparePlace, Quaternion.Identity));
            sparesToHide.AddRange(copies);
            hiddenCopies[k] = copies;
        }
    }

    private static readonly Vector3 SparePlace = new(0f, -100000f, 0f);

    private void hideSpares()
    {
        for (int i = 0; i < sparesToHide.Count; i++)
        {
            var copy = sparesToHide[i];
            // A spare already placed on the track is live, not spare.
            if (copy != goPreviousPatch && copy != goCurrentPatch && copy != goNextPatch) copy.SetActive(false);
        }
        sparesToHide.Clear();
    }

    /// <summary>The patch left behind is hidden (no longer drawn, probed or touched) and kept for reuse.</summary>
    private void hidePatch(SceneObject patch, int kind)
    {
        if (!patch.ActiveSelf) return;
        patch.SetActive(false);
        if (patch != goCurrentPatch && patch != goNextPatch) hiddenCopies[kind].Add(patch);
    }

    private SceneObject? CreatePatch(Vector3 position, out int kind)
    {
        kind = 0;
        if (patchesTemplates.Length == 0) return null;
        kind = (layoutRandom ?? Random).Range(0, patchesTemplates.Length);
        var copies = hiddenCopies[kind];
        if (copies.Count == 0) return Scene.Instantiate(patchesTemplates[kind], position, Quaternion.Identity);
        var copy = copies[^1];
        copies.RemoveAt(copies.Count - 1);
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        return copy;
    }
}
