using System.Numerics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Track;

/// <summary>
/// Keeps the path points of the current and the next patch in world space, turns a distance travelled into a
/// point, direction and heading on the current path, and switches to the next patch at the end of the path.
/// </summary>
[ExecutionOrder(-60)]
public class CheckPointsMainCS : Component
{
    private float defaultPathLength = 3000f;

    // Class-wide lengths, one per thread: every world runs on the thread that drives it, so parallel worlds
    // (tests, tools) never see each other's patches.
    [ThreadStatic] public static float fPathLength;
    [ThreadStatic] public static float fNextPathLength;

    private float CurrentAngle;
    private Vector3 CurrentDir;
    private Vector2 Current_MidPoint;
    private Vector3[] CPPositions = Array.Empty<Vector3>();
    private Vector3[] NextCPPositions = Array.Empty<Vector3>();
    private float WaypointAngle;
    private float CurrentPercent;

    private SceneObject? goCPsGroup;
    private SceneObject? goNextCPsGroup;
    private Transform? tCPsGroup;
    private Transform? tNextCPsGroup;

    private InGameScriptCS? hInGameScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private PatchesRandomizerCS? hPatchesRandomizerCS;
    private ElementsGeneratorCS? hElementsGeneratorCS;

    private int PatchNumber;

    protected override void OnStart()
    {
        WaypointAngle = 0f;
        fPathLength = defaultPathLength;
        fNextPathLength = defaultPathLength;
        CurrentPercent = 0f;
        hInGameScriptCS = GetComponent<InGameScriptCS>();
        hControllerScriptCS = GetComponent<ControllerScriptCS>();
        hPatchesRandomizerCS = GetComponent<PatchesRandomizerCS>();
        hElementsGeneratorCS = GetComponent<ElementsGeneratorCS>();
    }

    public float getDefaultPathLength() => defaultPathLength;

    /// <summary>Finds the checkpoint groups of the current and the next patch (the last match wins).</summary>
    public void setChildGroups()
    {
        if (hPatchesRandomizerCS == null) return;
        goCPsGroup = FindGroup(hPatchesRandomizerCS.getCurrentPatch(), goCPsGroup);
        goNextCPsGroup = FindGroup(hPatchesRandomizerCS.getNextPatch(), goNextCPsGroup);
    }

    private static SceneObject? FindGroup(SceneObject? patch, SceneObject? group)
    {
        if (patch == null) return group;
        var children = patch.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name.Contains("CheckPoints", StringComparison.Ordinal))
                group = children[i].Owner;
        return group;
    }

    public void SetCurrentPatchCPs()
    {
        CurrentAngle = 90f;
        if (goCPsGroup == null) return;
        tCPsGroup = goCPsGroup.Transform;
        var drawer = goCPsGroup.GetComponent<PathLineDrawerCS>();
        if (drawer == null) return;
        fPathLength = drawer.fPathLength;
        CPPositions = ShiftedCopy(drawer.Parameterized_CPPositions, CPPositions, defaultPathLength * PatchNumber);
        PatchNumber += 1;
    }

    public void SetNextPatchCPs()
    {
        if (goNextCPsGroup == null) return;
        tNextCPsGroup = goNextCPsGroup.Transform;
        var drawer = goNextCPsGroup.GetComponent<PathLineDrawerCS>();
        if (drawer == null) return;
        fNextPathLength = drawer.fPathLength;
        NextCPPositions = ShiftedCopy(drawer.Parameterized_CPPositions, NextCPPositions, defaultPathLength * PatchNumber);
    }

    // Reuses the previous array when the point counts match (they always do for prepared paths), so a
    // patch switch allocates nothing.
    private static Vector3[] ShiftedCopy(Vector3[] source, Vector3[] previous, float xShift)
    {
        var dest = previous.Length == source.Length ? previous : new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            Vector3 p = source[i];
            p.X += xShift;
            dest[i] = p;
        }
        return dest;
    }

    /// <summary>Uniform Catmull-Rom curve through <paramref name="pts"/>; t runs 0…1 over the path, up to 2 beyond its end.</summary>
    public Vector3 Interp(Vector3[] pts, float t) => PathLineDrawerCS.EvaluateCurve(pts, t);

    /// <summary>Advances the runner by one fixed step along the current path; returns the new distance on path.</summary>
    public float SetNextMidPointandRotation(float CurrentDistanceOnPath, float CurrentForwardSpeed)
    {
        float d = CurrentDistanceOnPath, v = CurrentForwardSpeed;
        float result = d + v;
        CurrentPercent = (d + v) / fPathLength;
        if (CurrentPercent >= 1f)
        {
            float leftLength = fPathLength;
            hPatchesRandomizerCS?.createNewPatch();
            float carried = MathF.Abs(d + v - leftLength);
            hControllerScriptCS?.setCurrentDistanceOnPath(carried);
            SetCurrentPatchCPs();
            SetNextPatchCPs();
            CurrentPercent = (carried + v) / fPathLength;
            result = carried + v;
        }
        Vector3 p = Interp(CPPositions, CurrentPercent);
        Current_MidPoint = new Vector2(p.X, p.Z);
        CurrentDir = Interp(CPPositions, CurrentPercent + 0.001f) - Interp(CPPositions, CurrentPercent - 0.001f);
        CurrentAngle = SignedHeading(CurrentDir);
        return result;
    }

    public Vector3 getCurrentWSPointBasedOnPercent(float Percent_Val) => PointOn(CPPositions, Percent_Val);

    public Vector3 getNextWSPointBasedOnPercent(float Percent_Val) => PointOn(NextCPPositions, Percent_Val);

    private Vector3 PointOn(Vector3[] pts, float percent)
    {
        Vector3 dir = Interp(pts, percent + 0.001f) - Interp(pts, percent - 0.001f);
        WaypointAngle = SignedHeading(dir);
        return Interp(pts, percent);
    }

    private float SignedHeading(Vector3 dir) => wrapHeading(PosAngleofVector(dir));

    /// <summary>A heading in [0, 360) as one in (−180, 180]: 180 stays, anything above loses 360.</summary>
    public static float wrapHeading(float fPosAngle) => fPosAngle > 180f ? fPosAngle - 360f : fPosAngle;

    public float getCurrentAngle() => CurrentAngle;

    public float getWaypointAngle() => WaypointAngle;

    public Vector3 getCurrentDirection() => CurrentDir;

    public Vector2 getCurrentMidPoint() => Current_MidPoint;

    /// <summary>Heading of a vector in the x–z plane, degrees in [0, 360) (57.3 degrees per radian).</summary>
    public float PosAngleofVector(Vector3 InputVector)
    {
        float a = MathF.Atan2(InputVector.Z, InputVector.X) * 57.3f;
        if (a < 0f) a += 360f;
        return a;
    }

    /// <summary>Turns a vector about the vertical axis by <paramref name="angletoRotate"/> degrees and flattens it.</summary>
    public Vector3 RotateY0Vector(Vector3 inputVector, float angletoRotate)
    {
        float r = angletoRotate / 57.3f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(inputVector.X * c - inputVector.Z * s, 0f, inputVector.X * s + inputVector.Z * c);
    }

    // Read-only views for the scene's tools and tests.
    public float getCurrentPercent() => CurrentPercent;
    public int getPatchNumber() => PatchNumber;
    public Vector3[] getCurrentCPPositions() => CPPositions;
    public Vector3[] getNextCPPositions() => NextCPPositions;
    public SceneObject? getCurrentCPsGroup() => goCPsGroup;
    public SceneObject? getNextCPsGroup() => goNextCPsGroup;
}
