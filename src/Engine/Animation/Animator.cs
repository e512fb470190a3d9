using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Animation;

/// <summary>A state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; } = speed;
}

/// <summary>A move between two states when all conditions hold (and, with an exit time, once the clip got that far).</summary>
public sealed class AnimatorTransition
{
    public required string From { get; init; } // "*" means from any state
    public required string To { get; init; }
    public (string Parameter, bool Value)[] Conditions { get; init; } = Array.Empty<(string, bool)>();
    /// <summary>Blend length in seconds.</summary>
    public float Duration { get; init; } = 0.1f;
    /// <summary>Normalised clip time after which the transition may start; null for no exit time.</summary>
    public float? ExitTime { get; init; }

    // Its display name and hash, made once (a transition from any state is named after the state it left).
    internal string? CachedName;
    internal string? CachedLayer;
    internal int CachedHash;
    // A transition from any state: its name and hash by the state it left, made the first time each is left.
    internal System.Collections.Concurrent.ConcurrentDictionary<(AnimatorState, string), (string Name, int Hash)>? CachedFromAny;
}

/// <summary>
/// The key of an any-state transition's names: the state left by reference, the layer by its characters. The
/// tuple's own equality would make the state type's default comparer on the first hit, in the step of play
/// that first leaves a state that way.
/// </summary>
internal sealed class FromAnyKeyComparer : IEqualityComparer<(AnimatorState State, string Layer)>
{
    public static readonly FromAnyKeyComparer Instance = new();

    public bool Equals((AnimatorState State, string Layer) a, (AnimatorState State, string Layer) b) =>
        ReferenceEquals(a.State, b.State) && string.Equals(a.Layer, b.Layer, StringComparison.Ordinal);

    public int GetHashCode((AnimatorState State, string Layer) key) =>
        HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.State), StringComparer.Ordinal.GetHashCode(key.Layer));
}

/// <summary>States, boolean parameters and transitions; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public string LayerName { get; init; } = "Base";
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public List<string> Parameters { get; } = new();
    public string? DefaultState { get; set; }

    public AnimatorState? State(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// A state-machine animator on layer 0. Each frame step it checks the transitions out of the current state
/// (in declared order, any-state ones first), blends over the transition's duration, and poses the children
/// through an internal clip player.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private AnimatorState? _next;
    private AnimatorTransition? _transition;
    private float _transitionTime;
    private float _stateTime;
    private ClipPlayer? _player;
    private string? _transitionName;
    private int _transitionHash;

    // A look at the transitions that started none stands while the state, the parameters and the controller's
    // lists stay as they were and the clip has not reached the earliest exit time that held one back: most
    // frames of a run change none of it, so the look (a dictionary read per condition) is not made again.
    private int _boolsVersion;
    private AnimatorState? _quietState;
    private AnimatorController? _quietController;
    private int _quietVersion, _quietTransitions, _quietStates;
    private float _quietUntil;

    public AnimatorController? Controller { get; set; }

    protected internal override void OnCloned(Component source)
    {
        // Parameters and state are per animator.
        _bools = new Dictionary<string, bool>(((Animator)source)._bools, StringComparer.Ordinal);
        _player = null;
        _quietState = null;
    }

    protected internal override void OnAwake() => EnsurePlayer();

    private void EnsurePlayer()
    {
        if (_player != null || Controller == null) return;
        _player = SceneObject.GetComponent<ClipPlayer>() ?? SceneObject.AddComponent<ClipPlayer>();
        foreach (var s in Controller.States)
            if (_player[s.Clip.Name] == null) _player.AddClip(s.Clip);
        PrepareTransitionNames();
        // Room for every parameter now (unset reads as false either way), so setting one in play grows nothing.
        foreach (var p in Controller.Parameters) _bools.TryAdd(p, false);
        var start = Controller.DefaultState != null ? Controller.State(Controller.DefaultState) : (Controller.States.Count > 0 ? Controller.States[0] : null);
        if (start != null) Enter(start, 0f);
    }

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out bool old) && old == value) return;
        _bools[name] = value;
        _boolsVersion++;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public string? CurrentStateName => _current?.Name;

    public bool IsInTransition(int layer) => layer == 0 && _transition != null;

    /// <summary>Name of the transition running on layer 0, as "Base.From -> Base.To", or null.</summary>
    public string? CurrentTransitionName(int layer = 0) => layer == 0 ? _transitionName : null;

    /// <summary>Hash of the running transition's name (0 when none), comparable with <see cref="StringToHash"/>.</summary>
    public int CurrentTransitionNameHash(int layer = 0) => layer == 0 ? _transitionHash : 0;

    /// <summary>Whether the running transition on the layer has this name (compared by hash).</summary>
    public bool IsTransition(int layer, string name) => layer == 0 && _transition != null && _transitionHash == StringToHash(name);

    /// <summary>A stable hash of a state or transition name (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>A transition's name and hash for the state it leaves, made once (all of them when the animator wakes).</summary>
    private (string Name, int Hash) NameOf(AnimatorTransition t, AnimatorState from, AnimatorState to, string layer)
    {
        if (t.From != "*")
        {
            if (t.CachedName == null || t.CachedLayer != layer)
            {
                string name = $"{layer}.{from.Name} -> {layer}.{to.Name}";
                t.CachedHash = StringToHash(name);
                t.CachedLayer = layer;
                t.CachedName = name;
            }
            return (t.CachedName, t.CachedHash);
        }
        // Shared controllers are stepped by several worlds at once (tests), hence the concurrent map.
        var names = t.CachedFromAny ??= new(FromAnyKeyComparer.Instance);
        if (!names.TryGetValue((from, layer), out var named))
        {
            string name = $"{layer}.{from.Name} -> {layer}.{to.Name}";
            named = names.GetOrAdd((from, layer), (name, StringToHash(name)));
        }
        return named;
    }

    /// <summary>Every transition's name made ahead, so no change of state in play builds a string.</summary>
    private void PrepareTransitionNames()
    {
        var controller = Controller!;
        foreach (var t in controller.Transitions)
        {
            var to = controller.State(t.To);
            if (to == null) continue;
            if (t.From != "*")
            {
                var from = controller.State(t.From);
                if (from != null) NameOf(t, from, to, controller.LayerName);
                continue;
            }
            foreach (var from in controller.States)
                if (from != to) NameOf(t, from, to, controller.LayerName);
        }
    }

    private void Enter(AnimatorState state, float fade)
    {
        _current = state;
        _stateTime = 0f;
        if (_player == null) return;
        var cs = _player[state.Clip.Name];
        if (cs != null) cs.Speed = state.Speed;
        if (fade > 0f) _player.CrossFade(state.Clip.Name, fade); else _player.Play(state.Clip.Name);
        if (cs != null) cs.Time = 0f;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var (p, v) in t.Conditions)
            if (GetBool(p) != v) return false;
        return true;
    }

    /// <summary>Advances the state machine; the internal clip player poses the model in the same frame.</summary>
    internal void Advance(float dt)
    {
        EnsurePlayer();
        if (Controller == null || _current == null) return;
        _stateTime += dt * _current.Speed;
        if (_transition != null)
        {
            _transitionTime += dt;
            if (_transitionTime >= _transition.Duration)
            {
                _transition = null;
                _transitionName = null;
                _transitionHash = 0;
                _current = _next;
                _stateTime = _transitionTime;
            }
            return;
        }
        float normalized = _current.Clip.Length > 0 ? _stateTime / _current.Clip.Length : 1f;
        var controller = Controller;
        if (ReferenceEquals(_quietState, _current) && ReferenceEquals(_quietController, controller) && _quietVersion == _boolsVersion
            && _quietTransitions == controller.Transitions.Count && _quietStates == controller.States.Count && normalized < _quietUntil)
            return;
        // Until the clip reaches the earliest exit time held back here, the same look finds the same.
        float until = float.PositiveInfinity;
        _quietState = null;
        foreach (var t in controller.Transitions)
        {
            if (t.From != "*" && t.From != _current.Name) continue;
            if (t.To == _current.Name && t.From == "*") continue;
            if (t.ExitTime is float exit && normalized < exit)
            {
                until = MathF.Min(until, exit);
                continue;
            }
            if (!ConditionsHold(t)) continue;
            var to = Controller.State(t.To);
            if (to == null) continue;
            _transition = t;
            _transitionTime = 0f;
            _next = to;
            string layer = Controller.LayerName;
            if (t.From != "*" && t.CachedName != null && t.CachedLayer == layer)
            {
                _transitionName = t.CachedName;
                _transitionHash = t.CachedHash;
            }
            else
            {
                var named = NameOf(t, _current, to, layer);
                _transitionName = named.Name;
                _transitionHash = named.Hash;
            }
            // The source state stays current until the blend ends.
            var from = _current;
            Enter(to, t.Duration);
            _current = from;
            return;
        }
        _quietState = _current;
        _quietController = controller;
        _quietVersion = _boolsVersion;
        _quietTransitions = controller.Transitions.Count;
        _quietStates = controller.States.Count;
        _quietUntil = until;
    }
}
