using System.Collections.Concurrent;
using System.Reflection;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Scene;

/// <summary>
/// Per-phase lists of the components that actually handle that phase. Removal leaves a hole that is
/// compacted between passes, so iteration by index stays valid while a step destroys things.
/// </summary>
internal sealed class StepLists
{
    public readonly List<Component?> Fixed = new();
    public readonly List<Component?> Frame = new();
    public readonly List<Component?> Gui = new();
    public readonly List<Component?> AppPause = new();
    public readonly List<Component?> AppQuit = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<TextLabel> Labels = new();
    // The same renderers and labels less those asleep until placed, in the same order: what drawing walks. A pool
    // keeps hundreds of copies parked out of sight, and each would cost the frame its gathering and view test.
    public readonly List<MeshRenderer> AwakeRenderers = new();
    public readonly List<TextLabel> AwakeLabels = new();
    public readonly List<ClipPlayer> ClipPlayers = new();
    public readonly List<Animator> Animators = new();
    public readonly List<AudioSource> AudioSources = new();
    private bool _holes;
    private long _seq;

    /// <summary>Room for as many as <paramref name="previous"/> came to hold (the same scene loaded again).</summary>
    public void ReserveLike(StepLists previous)
    {
        Fixed.EnsureCapacity(previous.Fixed.Capacity);
        Frame.EnsureCapacity(previous.Frame.Capacity);
        Gui.EnsureCapacity(previous.Gui.Capacity);
        AppPause.EnsureCapacity(previous.AppPause.Capacity);
        AppQuit.EnsureCapacity(previous.AppQuit.Capacity);
        Cameras.EnsureCapacity(previous.Cameras.Capacity);
        Renderers.EnsureCapacity(previous.Renderers.Capacity);
        Labels.EnsureCapacity(previous.Labels.Capacity);
        AwakeRenderers.EnsureCapacity(previous.AwakeRenderers.Capacity);
        AwakeLabels.EnsureCapacity(previous.AwakeLabels.Capacity);
        ClipPlayers.EnsureCapacity(previous.ClipPlayers.Capacity);
        Animators.EnsureCapacity(previous.Animators.Capacity);
        AudioSources.EnsureCapacity(previous.AudioSources.Capacity);
    }

    // Sleep and wake requests raised during a pass; applied between passes so index loops stay valid.
    // (Room for a patch's worth of pool copies put to sleep or woken at once, so a run's first placements do not grow them.)
    private readonly List<Component> _toSleep = new(256);
    private readonly List<Component> _toWake = new(256);
    private readonly List<Component> _woken = new(256);

    // Sleepers with a wake-up step, in a wheel of slots by that step (modulo its size); each slot is a list
    // linked through the components, so sleeping, waking early and waking on time cost a few writes each and
    // nothing is ever allocated. A sleep longer than a turn of the wheel stays in its slot for more turns.
    private const int WheelSize = 256;
    private readonly Component?[] _wheel = new Component?[WheelSize];
    private int _timedCount;

    [Flags]
    private enum Handles { None = 0, Fixed = 1, Frame = 2, Gui = 4, AppPause = 16, AppQuit = 32 }

    private static readonly ConcurrentDictionary<Type, Handles> Cache = new();

    private static Handles HandlesOf(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = Handles.None;
        if (Overrides(type, nameof(Component.OnFixedStep))) h |= Handles.Fixed;
        if (Overrides(type, nameof(Component.OnFrameStep))) h |= Handles.Frame;
        if (Overrides(type, nameof(Component.OnGui))) h |= Handles.Gui;
        if (Overrides(type, nameof(Component.OnApplicationPause))) h |= Handles.AppPause;
        if (Overrides(type, nameof(Component.OnApplicationQuit))) h |= Handles.AppQuit;
        return h;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public void Add(Component c)
    {
        // Creation order is step order; the sequence number lets a sleeper go back to its place.
        c.StepSeq = ++_seq;
        c.Sleeping = false;
        c.OutOfSteps = false;
        // A copy of a component carries its original's sleep bookkeeping: it starts awake, listed nowhere.
        c.TimedIn = null;
        c.TimedPrev = c.TimedNext = null;
        c.WakeAtStep = long.MaxValue;
        c.WaitsForPlacement = false;
        c.WokenByTimer = false;
        var h = HandlesOf(c.GetType());
        c.StepHandles = (byte)h;
        if ((h & Handles.Fixed) != 0) Fixed.Add(c);
        if ((h & Handles.Frame) != 0) Frame.Add(c);
        if ((h & Handles.Gui) != 0) Gui.Add(c);
        if ((h & Handles.AppPause) != 0) AppPause.Add(c);
        if ((h & Handles.AppQuit) != 0) AppQuit.Add(c);
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            // The awake lists get the full lists' room: copies parked while more objects come are all placed again
            // in play, and taking them back must grow nothing then.
            case MeshRenderer r: Renderers.Add(r); AwakeRenderers.Add(r); Match(AwakeRenderers, Renderers); break;
            case TextLabel l: Labels.Add(l); AwakeLabels.Add(l); Match(AwakeLabels, Labels); break;
            case ClipPlayer p: ClipPlayers.Add(p); break;
            case Animator a: Animators.Add(a); break;
            case AudioSource s: AudioSources.Add(s); break;
        }
    }

    private static void Match<T>(List<T> awake, List<T> all)
    {
        if (awake.Capacity < all.Capacity) awake.Capacity = all.Capacity;
    }

    public void Remove(Component c)
    {
        Untime(c);
        Hole(Fixed, c); Hole(Frame, c); Hole(Gui, c); Hole(AppPause, c); Hole(AppQuit, c);
        switch (c)
        {
            case Camera cam: Cameras.Remove(cam); break;
            case MeshRenderer r: Renderers.Remove(r); RemoveOrdered(AwakeRenderers, r); break;
            case TextLabel l: Labels.Remove(l); RemoveOrdered(AwakeLabels, l); break;
            case ClipPlayer p: ClipPlayers.Remove(p); break;
            case Animator a: Animators.Remove(a); break;
            case AudioSource s: AudioSources.Remove(s); break;
        }
    }

    private void Hole(List<Component?> list, Component c)
    {
        // By reference, in a loop: the first destroy in play makes no equality comparer.
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], c)) continue;
            list[i] = null;
            _holes = true;
            return;
        }
    }

    /// <summary>
    /// Takes a component out of the fixed and frame passes from the next pass on; a mesh renderer or text label
    /// leaves drawing at once (nothing draws between here and the frame's drawing).
    /// </summary>
    public void Sleep(Component c, long fixedStep)
    {
        if (c.Sleeping || c.Destroyed) return;
        if (c is Renderer)
        {
            if (c is MeshRenderer r) RemoveOrdered(AwakeRenderers, r);
            else if (c is TextLabel l) RemoveOrdered(AwakeLabels, l);
            else return;
            c.Sleeping = true;
            c.SleptAtFixedStep = fixedStep;
            return;
        }
        var h = (Handles)c.StepHandles;
        if ((h & (Handles.Fixed | Handles.Frame)) == 0) return;
        c.Sleeping = true;
        c.SleptAtFixedStep = fixedStep;
        _toSleep.Add(c);
    }

    /// <summary>Puts a sleeping component back into its passes, at its old place in the step order.</summary>
    public void Wake(Component c)
    {
        if (!c.Sleeping) return;
        c.Sleeping = false;
        Untime(c);
        if (c is Renderer)
        {
            if (c.Destroyed) return;
            if (c is MeshRenderer r) InsertOrdered(AwakeRenderers, r);
            else if (c is TextLabel l) InsertOrdered(AwakeLabels, l);
            return;
        }
        _toWake.Add(c);
    }

    /// <summary>
    /// Like <see cref="Sleep"/> from <paramref name="fixedStep"/> on, and wakes by itself once fixed step
    /// <paramref name="wakeAtStep"/> begins (a wake-up not after the sleep would begin is no sleep at all).
    /// </summary>
    public void SleepUntil(Component c, long fixedStep, long wakeAtStep)
    {
        if (wakeAtStep <= fixedStep || c.Sleeping) return;
        Sleep(c, fixedStep);
        if (!c.Sleeping) return;
        c.WakeAtStep = wakeAtStep;
        ref var head = ref _wheel[(int)(wakeAtStep & (WheelSize - 1))];
        c.TimedPrev = null;
        c.TimedNext = head;
        if (head != null) head.TimedPrev = c;
        head = c;
        c.TimedIn = this;
        _timedCount++;
    }

    private void Untime(Component c)
    {
        if (c.TimedIn == null) return;
        // (Listed in another scene's wheel, one unloaded: that wheel is dropped whole.)
        if (c.TimedIn == this)
        {
            if (c.TimedPrev != null) c.TimedPrev.TimedNext = c.TimedNext;
            else _wheel[(int)(c.WakeAtStep & (WheelSize - 1))] = c.TimedNext;
            if (c.TimedNext != null) c.TimedNext.TimedPrev = c.TimedPrev;
            _timedCount--;
        }
        c.TimedPrev = c.TimedNext = null;
        c.TimedIn = null;
        c.WakeAtStep = long.MaxValue;
    }

    /// <summary>Wakes the timed sleepers whose wake-up step is <paramref name="fixedStep"/> (from the next pass on); called for every step.</summary>
    public void WakeDue(long fixedStep)
    {
        if (_timedCount == 0) return;
        for (var c = _wheel[(int)(fixedStep & (WheelSize - 1))]; c != null;)
        {
            var next = c.TimedNext;
            if (c.WakeAtStep <= fixedStep)
            {
                Wake(c);
                c.WokenByTimer = true;
            }
            c = next;
        }
    }

    public bool HasSleepChanges => _toSleep.Count > 0 || _toWake.Count > 0;

    /// <summary>Applies the sleep and wake requests; returns the components that came back (valid until the next call).</summary>
    public List<Component> ApplySleepChanges()
    {
        _woken.Clear();
        if (!HasSleepChanges) return _woken;
        // The ordered removal and insertion below need lists without holes.
        Compact();
        for (int i = 0; i < _toSleep.Count; i++)
        {
            var c = _toSleep[i];
            if (!c.Sleeping || c.OutOfSteps || c.Destroyed) continue;
            c.OutOfSteps = true;
            var h = (Handles)c.StepHandles;
            if ((h & Handles.Fixed) != 0) RemoveOrdered(Fixed, c);
            if ((h & Handles.Frame) != 0) RemoveOrdered(Frame, c);
        }
        for (int i = 0; i < _toWake.Count; i++)
        {
            var c = _toWake[i];
            // Only a placement's wake-up is told (a timed sleeper's steps meanwhile were known to do nothing).
            bool tell = !c.WokenByTimer;
            c.WokenByTimer = false;
            if (c.Sleeping || !c.OutOfSteps || c.Destroyed) continue;
            c.OutOfSteps = false;
            var h = (Handles)c.StepHandles;
            if ((h & Handles.Fixed) != 0) InsertOrdered(Fixed, c);
            if ((h & Handles.Frame) != 0) InsertOrdered(Frame, c);
            if (tell) _woken.Add(c);
        }
        _toSleep.Clear();
        _toWake.Clear();
        return _woken;
    }

    /// <summary>First index whose component comes at or after <paramref name="seq"/> (the list has no holes).</summary>
    private static int LowerBound<T>(List<T> list, long seq) where T : Component?
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid]!.StepSeq < seq) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static void RemoveOrdered<T>(List<T> list, T c) where T : Component?
    {
        int i = LowerBound(list, c!.StepSeq);
        if (i < list.Count && ReferenceEquals(list[i], c)) list.RemoveAt(i);
    }

    private static void InsertOrdered<T>(List<T> list, T c) where T : Component?
    {
        int i = LowerBound(list, c!.StepSeq);
        if (i < list.Count && ReferenceEquals(list[i], c)) return;
        list.Insert(i, c);
    }

    // Made with the type rather than at the first compaction (a lambda's delegate is made at its first use).
    private static readonly Predicate<Component?> IsHole = static c => c == null;

    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        Fixed.RemoveAll(IsHole);
        Frame.RemoveAll(IsHole);
        Gui.RemoveAll(IsHole);
        AppPause.RemoveAll(IsHole);
        AppQuit.RemoveAll(IsHole);
    }
}
