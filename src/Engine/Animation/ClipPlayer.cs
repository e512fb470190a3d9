using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Animation;

/// <summary>Playback state of one clip in a clip player.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
        // Room for the bound tracks is made with the clip, so its first play in a run allocates nothing;
        // the tracks are still looked up at that first play, as the hierarchy then stands.
        Bound = new Transform?[clip.Tracks.Count];
        foreach (var track in clip.Tracks)
            if (track.Property == AnimatedProperty.Rotation) track.PrepareRotations();
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Speed { get; set; } = 1f;
    public float Time { get; set; }
    public WrapMode WrapMode { get; set; }
    public float Length => Clip.Length;
    public float NormalizedTime => Clip.Length > 0 ? Time / Clip.Length : 0f;
    public bool Enabled { get; internal set; }
    public float Weight { get; internal set; }
    internal float TargetWeight;
    internal float FadeRate;
    internal Transform?[]? Bound;
    internal bool IsBound;
}

/// <summary>
/// Plays named clips on the object's children: play, cross-fade, queued play, rewind, stop. Poses are
/// applied in the frame step; a switched-off player freezes its clips.
/// </summary>
public sealed class ClipPlayer : Component
{
    private Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private List<ClipState> _order = new();
    private List<(ClipState State, float Fade)> _queue = new(4);

    public void AddClip(AnimationClip clip)
    {
        var s = new ClipState(clip);
        if (_states.TryGetValue(clip.Name, out var old)) _order.Remove(old);
        _states[clip.Name] = s;
        _order.Add(s);
    }

    protected internal override void OnCloned(Component source)
    {
        var src = (ClipPlayer)source;
        var states = new Dictionary<string, ClipState>(StringComparer.Ordinal);
        var order = new List<ClipState>();
        foreach (var s in src._order)
        {
            var c = new ClipState(s.Clip) { Speed = s.Speed, WrapMode = s.WrapMode };
            states[c.Name] = c;
            order.Add(c);
        }
        _states = states;
        _order = order;
        _queue = new List<(ClipState, float)>(4);
    }

    public ClipState? this[string name] => _states.TryGetValue(name, out var s) ? s : null;

    public IReadOnlyList<ClipState> States => _order;

    /// <summary>Default clip played when <see cref="PlayAutomatically"/> and nothing else plays at start.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; }

    protected internal override void OnStart()
    {
        if (PlayAutomatically && DefaultClip != null) Play(DefaultClip);
    }

    public bool IsPlaying(string name) => _states.TryGetValue(name, out var s) && s.Enabled;

    /// <summary>True when any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _order) if (s.Enabled) return true;
            return false;
        }
    }

    /// <summary>Plays a clip at full weight and stops all others. A clip already playing keeps its time.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var target)) return false;
        _queue.Clear();
        foreach (var s in _order)
            if (s != target) Deactivate(s);
        if (!target.Enabled) target.Time = 0f;
        target.Enabled = true;
        target.Weight = target.TargetWeight = 1f;
        target.FadeRate = 0f;
        return true;
    }

    /// <summary>Fades the clip in and all others out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_states.TryGetValue(name, out var target)) return;
        _queue.Clear();
        FadeTo(target, fadeLength);
    }

    private void FadeTo(ClipState target, float fadeLength)
    {
        if (fadeLength <= 0f) { Play(target.Name); return; }
        float rate = 1f / fadeLength;
        foreach (var s in _order)
        {
            if (s == target || !s.Enabled) continue;
            s.TargetWeight = 0f;
            s.FadeRate = rate;
        }
        if (!target.Enabled) { target.Time = 0f; target.Weight = 0f; }
        target.Enabled = true;
        target.TargetWeight = 1f;
        target.FadeRate = rate;
    }

    /// <summary>Plays the clip once all clips playing now have finished.</summary>
    public void PlayQueued(string name) => Queue(name, 0f);

    /// <summary>Cross-fades to the clip once the clips playing now have finished.</summary>
    public void CrossFadeQueued(string name, float fadeLength = 0.3f) => Queue(name, fadeLength);

    private void Queue(string name, float fade)
    {
        if (!_states.TryGetValue(name, out var s)) return;
        if (!IsPlayingAny) { if (fade > 0) FadeTo(s, fade); else Play(name); return; }
        _queue.Add((s, fade));
    }

    public void Rewind(string name)
    {
        if (_states.TryGetValue(name, out var s)) s.Time = 0f;
    }

    public void Rewind()
    {
        foreach (var s in _order) s.Time = 0f;
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s)) Deactivate(s);
    }

    public void Stop()
    {
        foreach (var s in _order) Deactivate(s);
        _queue.Clear();
    }

    private static void Deactivate(ClipState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.TargetWeight = 0f;
        s.FadeRate = 0f;
        s.Time = 0f;
    }

    /// <summary>Moves playing clips on by <paramref name="dt"/> and applies the blended pose.</summary>
    internal void Advance(float dt)
    {
        bool anyFinishedOnce = false;
        foreach (var s in _order)
        {
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            if (s.FadeRate > 0f)
            {
                float step = s.FadeRate * dt;
                if (s.Weight < s.TargetWeight) s.Weight = MathF.Min(s.TargetWeight, s.Weight + step);
                else s.Weight = MathF.Max(s.TargetWeight, s.Weight - step);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
                if (s.TargetWeight == 0f && s.Weight == 0f) { s.Enabled = false; s.Time = 0f; continue; }
            }
            float len = s.Length;
            if (len <= 0f) continue;
            if (s.Time >= len || s.Time < 0f)
            {
                switch (s.WrapMode)
                {
                    case WrapMode.Loop: s.Time = ((s.Time % len) + len) % len; break;
                    case WrapMode.Clamp: s.Time = Math.Clamp(s.Time, 0f, len); break;
                    case WrapMode.Once:
                        ApplyPose(s, len, 1f, true);
                        s.Enabled = false; s.Weight = 0f; s.Time = 0f; anyFinishedOnce = true;
                        break;
                }
            }
        }
        if (_queue.Count > 0 && (anyFinishedOnce || !IsPlayingAny || AllCurrentAtEnd()))
        {
            var (next, fade) = _queue[0];
            _queue.RemoveAt(0);
            if (fade > 0f) FadeTo(next, fade); else Play(next.Name);
        }
        Apply();
    }

    private bool AllCurrentAtEnd()
    {
        foreach (var s in _order)
            if (s.Enabled && s.TargetWeight > 0f && (s.WrapMode != WrapMode.Clamp || s.Time < s.Length)) return false;
        return true;
    }

    private void Apply()
    {
        float total = 0f;
        foreach (var s in _order) if (s.Enabled) total += s.Weight;
        if (total <= 0f) return;
        bool first = true;
        foreach (var s in _order)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            ApplyPose(s, s.Time, s.Weight / total, first);
            first = false;
        }
    }

    // Blends by accumulating: the first clip sets the pose, later ones mix in by their share of the weight.
    private float _accumulated;

    private void ApplyPose(ClipState s, float time, float share, bool first)
    {
        if (first) _accumulated = 0f;
        var tracks = s.Clip.Tracks;
        if (!s.IsBound || s.Bound == null || s.Bound.Length != tracks.Count)
        {
            if (s.Bound == null || s.Bound.Length != tracks.Count) s.Bound = new Transform?[tracks.Count];
            for (int i = 0; i < tracks.Count; i++)
                s.Bound[i] = tracks[i].Path.Length == 0 ? Transform : Transform.Find(tracks[i].Path);
            s.IsBound = true;
        }
        _accumulated += share;
        float mix = first ? 1f : share / _accumulated;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = s.Bound[i];
            if (t == null) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = Vector3.Lerp(t.LocalPosition, track.SampleVector(time), mix);
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = Vector3.Lerp(t.LocalScale, track.SampleVector(time), mix);
                    break;
                default:
                    t.LocalRotation = Quaternion.Slerp(t.LocalRotation, track.SampleRotation(time), mix);
                    break;
            }
        }
    }
}
