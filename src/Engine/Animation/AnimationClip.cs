using System.Numerics;
using Trailblaze.Engine.Maths;

namespace Trailblaze.Engine.Animation;

public enum WrapMode
{
    /// <summary>Starts again at the end.</summary>
    Loop,
    /// <summary>Stops at the end (is-playing turns false) and leaves the last pose.</summary>
    Once,
    /// <summary>Holds the last pose and keeps playing.</summary>
    Clamp,
}

public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>Keyframes of one property of one child transform, addressed by slash path below the animated object.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public List<float> Times { get; } = new();
    /// <summary>Positions, scales, or Euler angles in degrees for rotations.</summary>
    public List<Vector3> Values { get; } = new();
    internal Quaternion[]? Rotations;

    public AnimationTrack Key(float time, Vector3 value)
    {
        int i = Times.Count;
        while (i > 0 && Times[i - 1] > time) i--;
        Times.Insert(i, time);
        Values.Insert(i, value);
        Rotations = null;
        return this;
    }

    public AnimationTrack Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));

    internal Vector3 SampleVector(float t)
    {
        int n = Times.Count;
        if (n == 0) return Vector3.Zero;
        if (t <= Times[0] || n == 1) return Values[0];
        if (t >= Times[n - 1]) return Values[n - 1];
        int i = Find(t);
        float u = (t - Times[i]) / (Times[i + 1] - Times[i]);
        return Vector3.Lerp(Values[i], Values[i + 1], Smooth(u));
    }

    internal Quaternion SampleRotation(float t)
    {
        var rotations = PrepareRotations();
        int n = Times.Count;
        if (n == 0) return Quaternion.Identity;
        if (t <= Times[0] || n == 1) return rotations[0];
        if (t >= Times[n - 1]) return rotations[n - 1];
        int i = Find(t);
        float u = (t - Times[i]) / (Times[i + 1] - Times[i]);
        return Quaternion.Slerp(rotations[i], rotations[i + 1], Smooth(u));
    }

    /// <summary>The rotation keys as quaternions, made once (and again after a key is added).</summary>
    internal Quaternion[] PrepareRotations()
    {
        if (Rotations != null && Rotations.Length == Values.Count) return Rotations;
        var rotations = new Quaternion[Values.Count];
        for (int k = 0; k < Values.Count; k++) rotations[k] = Rotation.FromEuler(Values[k]);
        return Rotations = rotations;
    }

    // Ease between keys so limbs do not move at constant speed.
    private static float Smooth(float u) => u * u * (3f - 2f * u);

    private int Find(float t)
    {
        int lo = 0, hi = Times.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A named clip: keyframed child transforms over a length in seconds.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public float Length { get; set; }
    public WrapMode WrapMode { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();

    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        foreach (var t in Tracks)
            if (t.Path == path && t.Property == property) return t;
        var track = new AnimationTrack(path, property);
        Tracks.Add(track);
        return track;
    }
}
