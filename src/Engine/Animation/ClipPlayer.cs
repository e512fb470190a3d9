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
    /// <summary>Its tracks set every property that any bound clip of its player sets.</summary>
    internal bool CoversAll;
}

/// <summary>
/// Plays named clips on the object's children: play, cross-fade, queued play, rewind, stop. Clips move on
/// in the frame step; a switched-off player freezes its clips.
/// </summary>
/// <remarks>
/// The pose of a frame step is worked out when something first looks at the model (the renderer, a
/// component reading a limb, a volume on one) or writes to it, from the clips as they stood in that step:
/// the same pose, but a model nobody looks at (a headless run) costs no pose maths. A frame's pose that
/// sets every animated property from scratch replaces one nobody looked at; any other is applied over it.
/// </remarks>
public sealed class ClipPlayer : Component
{
    private Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private List<ClipState> _order = new();
    private List<(ClipState State, float Fade)> _queue = new(4);

    /// <summary>One clip's part of a pose: applied in order, each group starting with a clip that sets the pose.</summary>
    private struct PoseStep
    {
        public ClipState State;
        public float Time, Share;
        public bool First;
    }

    // The pose waiting to be applied, and the one a frame step is putting together (swapped when done).
    private PoseStep[] _pending = Array.Empty<PoseStep>();
    private PoseStep[] _building = Array.Empty<PoseStep>();
    private int _pendingCount, _buildingCount;
    // A limb shared with another player: both apply their poses at once, in step order, as they always did.
    private bool _applyAtOnce;

    /// <summary>A pose is waiting to be applied.</summary>
    internal bool PosePending => _pendingCount > 0;

    public void AddClip(AnimationClip clip)
    {
        var s = new ClipState(clip);
        if (_states.TryGetValue(clip.Name, out var old)) _order.Remove(old);
        _states[clip.Name] = s;
        _order.Add(s);
        MakePoseRoom();
    }

    // At most every clip's finished pose and every clip's blended share in one step: made with the clips,
    // so no frame of play allocates.
    private void MakePoseRoom()
    {
        int room = 2 * _order.Count;
        if (_pending.Length >= room) return;
        FlushPose();
        _pending = new PoseStep[room];
        _building = new PoseStep[room];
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
        _pending = new PoseStep[2 * order.Count];
        _building = new PoseStep[2 * order.Count];
        _pendingCount = _buildingCount = 0;
        _applyAtOnce = false;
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

    /// <summary>Moves playing clips on by <paramref name="dt"/> and sets the blended pose to be applied.</summary>
    internal void Advance(float dt)
    {
        _buildingCount = 0;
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
                        AddPoseStep(s, len, 1f, true);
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
        FinishPose();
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
            AddPoseStep(s, s.Time, s.Weight / total, first);
            first = false;
        }
    }

    private void AddPoseStep(ClipState s, float time, float share, bool first)
    {
        // Bound now, as the hierarchy stands in this step.
        if (!s.IsBound || s.Bound == null || s.Bound.Length != s.Clip.Tracks.Count) Bind(s);
        if (_buildingCount == _building.Length) Array.Resize(ref _building, Math.Max(4, _building.Length * 2));
        _building[_buildingCount++] = new PoseStep { State = s, Time = time, Share = share, First = first };
    }

    /// <summary>The step's pose becomes the one to apply; an earlier one still waiting is applied first unless this one sets everything anew.</summary>
    private void FinishPose()
    {
        if (_buildingCount == 0) return;
        bool fresh = _building[0].First && _building[0].State.CoversAll;
        if (!fresh) FlushPose();
        (_pending, _building) = (_building, _pending);
        _pendingCount = _buildingCount;
        _buildingCount = 0;
        if (_applyAtOnce) FlushPose();
    }

    /// <summary>Applies the waiting pose, if any (called by the posed transforms when they are used).</summary>
    internal void FlushPose()
    {
        int n = _pendingCount;
        if (n == 0) return;
        // Cleared first: the writes below reach the same transforms, which must not flush again.
        _pendingCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var step = ref _pending[i];
            ApplyPose(step.State, step.Time, step.Share, step.First);
        }
    }

    private void Bind(ClipState s)
    {
        var tracks = s.Clip.Tracks;
        if (s.Bound == null || s.Bound.Length != tracks.Count) s.Bound = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i].Path.Length == 0 ? Transform : Transform.Find(tracks[i].Path);
            s.Bound[i] = t;
            if (t == null) continue;
            if (t.Poser != null && t.Poser != this)
            {
                t.Poser.FlushPose();
                t.Poser._applyAtOnce = true;
                _applyAtOnce = true;
            }
            t.MarkPosed(this);
        }
        s.IsBound = true;
        foreach (var c in _order)
        {
            if (!c.IsBound) continue;
            c.CoversAll = true;
            foreach (var o in _order)
                if (o != c && o.IsBound && !Covers(c, o)) { c.CoversAll = false; break; }
        }
    }

    /// <summary>Whether clip <paramref name="s"/> sets every property that clip <paramref name="o"/> sets.</summary>
    private static bool Covers(ClipState s, ClipState o)
    {
        var ot = o.Clip.Tracks;
        var st = s.Clip.Tracks;
        for (int i = 0; i < ot.Count; i++)
        {
            var t = o.Bound![i];
            if (t == null) continue;
            bool found = false;
            for (int j = 0; j < st.Count && !found; j++) found = s.Bound![j] == t && st[j].Property == ot[i].Property;
            if (!found) return false;
        }
        return true;
    }

    // Blends by accumulating: the first clip sets the pose, later ones mix in by their share of the weight.
    private float _accumulated;

    private void ApplyPose(ClipState s, float time, float share, bool first)
    {
        if (first) _accumulated = 0f;
        var tracks = s.Clip.Tracks;
        if (!s.IsBound || s.Bound == null || s.Bound.Length != tracks.Count) Bind(s);
        _accumulated += share;
        float mix = share / _accumulated;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = s.Bound![i];
            if (t == null) continue;
            var track = tracks[i];
            // The clip that starts a pose sets its values outright, so the pose never depends on the last one.
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = first ? track.SampleVector(time) : Vector3.Lerp(t.LocalPosition, track.SampleVector(time), mix);
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = first ? track.SampleVector(time) : Vector3.Lerp(t.LocalScale, track.SampleVector(time), mix);
                    break;
                default:
                    t.LocalRotation = first ? track.SampleRotation(time) : Quaternion.Slerp(t.LocalRotation, track.SampleRotation(time), mix);
                    break;
            }
        }
    }
}
