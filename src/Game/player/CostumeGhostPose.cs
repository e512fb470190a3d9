using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>
/// Keeps the costume in the pose of the figure it covers: each frame step, while the costume is shown, every
/// joint takes the local placement of the matching joint of the runner's figure (both are the same figure).
/// </summary>
public class CostumeGhostPose : Component
{
    /// <summary>Root of the figure the costume covers (set by the scene builder).</summary>
    public Transform? tSource;

    private Transform[] tFrom = Array.Empty<Transform>();
    private Transform[] tTo = Array.Empty<Transform>();
    private bool bPaired;

    protected override void OnEnabled()
    {
        // Take the pose at once, so the first frame shown is right.
        copyPose();
    }

    protected override void OnFrameStep() => copyPose();

    private void copyPose()
    {
        if (!bPaired) pairJoints();
        for (int i = 0; i < tFrom.Length; i++)
        {
            tTo[i].LocalPosition = tFrom[i].LocalPosition;
            tTo[i].LocalRotation = tFrom[i].LocalRotation;
        }
    }

    private void pairJoints()
    {
        bPaired = true;
        if (tSource == null) return;
        var from = new List<Transform>();
        var to = new List<Transform>();
        pair(tSource, Transform, from, to, root: true);
        tFrom = from.ToArray();
        tTo = to.ToArray();
    }

    // Walks both trees side by side; children past the source's count (the costume's extras) are left alone.
    private static void pair(Transform a, Transform b, List<Transform> from, List<Transform> to, bool root)
    {
        if (!root)
        {
            from.Add(a);
            to.Add(b);
        }
        int n = Math.Min(a.ChildCount, b.ChildCount);
        for (int i = 0; i < n; i++) pair(a.GetChild(i), b.GetChild(i), from, to, root: false);
    }
}
