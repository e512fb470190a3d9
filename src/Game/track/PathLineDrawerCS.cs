using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>
/// The path of a patch, on its checkpoint group. <see cref="SetCPValues"/> prepares it from the markers
/// ("CP_01", "CP_02", …) once, when the patch template is built; play only reads the two stored fields.
/// </summary>
public class PathLineDrawerCS : Component
{
    /// <summary>Number of equally spaced samples of a prepared path (plus one end control point on each side).</summary>
    public const int SampleCount = 51;

    public Vector3[] Parameterized_CPPositions = new Vector3[SampleCount + 2];
    public float fPathLength = 3000f;

    /// <summary>Prepares the path from the markers below this object and stores its points and length.</summary>
    public void SetCPValues()
    {
        var children = Transform.Children;
        var markers = new Transform[children.Count];
        for (int i = 0; i < markers.Length; i++) markers[i] = children[i];
        SortCPsbyName(markers, 0, markers.Length);
        var points = new Vector3[markers.Length];
        for (int i = 0; i < markers.Length; i++)
        {
            Vector3 p = markers[i].Position;
            points[i] = new Vector3(p.X, 0f, p.Z);
        }
        SetCPValues(points);
    }

    /// <summary>The preparation itself, over marker positions already in path order.</summary>
    public void SetCPValues(Vector3[] markerPositions)
    {
        Vector3[] controls = PathControlPointGenerator(markerPositions);
        Vector3[] samples = ParameterizeCPs(controls);
        Parameterized_CPPositions = PathControlPointGenerator(samples);
        fPathLength = PathLength(Parameterized_CPPositions);
    }

    /// <summary>Sorts markers[startIndex .. endIndex) by name (ordinal text order), in place.</summary>
    public void SortCPsbyName(Transform[] CPs, int startIndex, int endIndex)
    {
        for (int i = startIndex + 1; i < endIndex; i++)
        {
            var item = CPs[i];
            int j = i - 1;
            while (j >= startIndex && string.CompareOrdinal(CPs[j].Name, item.Name) > 0)
            {
                CPs[j + 1] = CPs[j];
                j--;
            }
            CPs[j + 1] = item;
        }
    }

    /// <summary>Adds one control point before the first and one after the last point (closed paths wrap).</summary>
    public Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        int m = path.Length;
        var result = new Vector3[m + 2];
        Array.Copy(path, 0, result, 1, m);
        if (m == 0) return result;
        if (m == 1)
        {
            result[0] = path[0];
            result[2] = path[0];
            return result;
        }
        if (path[0] == path[m - 1])
        {
            result[0] = path[m - 2];
            result[m + 1] = path[1];
        }
        else
        {
            result[0] = path[0] + (path[0] - path[1]);
            result[m + 1] = path[m - 1] + (path[m - 1] - path[m - 2]);
        }
        return result;
    }

    /// <summary>Resamples the curve through <paramref name="pts"/> into 51 points equally spaced along it.</summary>
    public Vector3[] ParameterizeCPs(Vector3[] pts)
    {
        var samples = new Vector3[SampleCount];
        Vector3 first = pts[1], last = pts[pts.Length - 2];
        float spacing = PathLength(pts) / (SampleCount - 1);
        samples[0] = first;
        int index = 1;
        float walked = 0f;
        Vector3 previous = first;
        float px = previous.X, py = previous.Y, pz = previous.Z;
        for (float t = 0f; t <= 1f; t += 0.000001f)
        {
            // The same curve as Interp, written out per component: a million steps per path.
            EvaluateCurve(pts, t, out float x, out float y, out float z);
            float dx = x - px, dy = y - py, dz = z - pz;
            walked += MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            px = x; py = y; pz = z;
            if (walked >= spacing)
            {
                // A curve measured shorter than it walks could ask for more samples than there are slots;
                // the extra ones are dropped (the last slot is the end point anyway).
                if (index < SampleCount) samples[index] = new Vector3(x, y, z);
                index++;
                walked = 0f;
            }
        }
        // A walk that stopped short would leave empty slots at the origin: give them the end point instead.
        for (int i = index; i < SampleCount - 1; i++) samples[i] = last;
        samples[SampleCount - 1] = last;
        return samples;
    }

    /// <summary>Length of the curve through <paramref name="pathPoints"/>, summed over 20 chords per control point.</summary>
    public float PathLength(Vector3[] pathPoints)
    {
        int steps = pathPoints.Length * 20;
        float length = 0f;
        Vector3 previous = Interp(pathPoints, 0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector3 p = Interp(pathPoints, (float)i / steps);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    public Vector3 Interp(Vector3[] pts, float t) => EvaluateCurve(pts, t);

    /// <summary>Uniform Catmull-Rom: t 0 gives pts[1], t 1 the last real point; t is clamped to 0…2.</summary>
    public static Vector3 EvaluateCurve(Vector3[] pts, float t)
    {
        if (t < 0f) t = 0f;
        else if (t > 2f) t = 2f;
        int numSections = pts.Length - 3;
        int currPt = Math.Min((int)MathF.Floor(t * numSections), numSections - 1);
        float u = t * numSections - currPt;
        Vector3 a = pts[currPt], b = pts[currPt + 1], c = pts[currPt + 2], d = pts[currPt + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
                       + (2f * a - 5f * b + 4f * c - d) * (u * u)
                       + (-a + c) * u
                       + 2f * b);
    }

    private static void EvaluateCurve(Vector3[] pts, float t, out float x, out float y, out float z)
    {
        if (t < 0f) t = 0f;
        else if (t > 2f) t = 2f;
        int numSections = pts.Length - 3;
        int currPt = Math.Min((int)MathF.Floor(t * numSections), numSections - 1);
        float u = t * numSections - currPt;
        float u2 = u * u, u3 = u * u * u;
        Vector3 a = pts[currPt], b = pts[currPt + 1], c = pts[currPt + 2], d = pts[currPt + 3];
        x = 0.5f * ((-a.X + 3f * b.X - 3f * c.X + d.X) * u3 + (2f * a.X - 5f * b.X + 4f * c.X - d.X) * u2 + (-a.X + c.X) * u + 2f * b.X);
        y = 0.5f * ((-a.Y + 3f * b.Y - 3f * c.Y + d.Y) * u3 + (2f * a.Y - 5f * b.Y + 4f * c.Y - d.Y) * u2 + (-a.Y + c.Y) * u + 2f * b.Y);
        z = 0.5f * ((-a.Z + 3f * b.Z - 3f * c.Z + d.Z) * u3 + (2f * a.Z - 5f * b.Z + 4f * c.Z - d.Z) * u2 + (-a.Z + c.Z) * u + 2f * b.Z);
    }
}
