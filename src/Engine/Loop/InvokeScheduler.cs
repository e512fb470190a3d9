using System.Reflection;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Loop;

/// <summary>Methods called by name after a delay, once or at a repeating interval.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    // Made with the type rather than at the first cancel (a lambda's delegate is made at its first use).
    private static readonly Predicate<Entry> IsCancelled = static e => e.Cancelled;
    private readonly GameTime _time;
    private bool _running, _cancelledWhileRunning;

    /// <summary>Set by a world that logs failing handlers instead of rethrowing them.</summary>
    internal Action<Component, Exception>? FailureReport;

    internal InvokeScheduler(GameTime time) => _time = time;

    internal void Add(Component owner, string name, float delay, float rate)
    {
        var m = MethodCache.Find(owner.GetType(), name) ?? throw new MissingMethodException(owner.GetType().Name, name);
        _entries.Add(new Entry { Owner = owner, Name = name, Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m), Due = _time.GameSeconds + Math.Max(0f, delay), Rate = rate });
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        // A call that cancels (itself or another) while the due calls run must not shift that loop.
        if (_running) _cancelledWhileRunning = true;
        else _entries.RemoveAll(IsCancelled);
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call that has come due, in due order; a repeating call may run several times in a long frame.</summary>
    internal void Run()
    {
        if (_entries.Count == 0) return;
        double now = _time.GameSeconds + 1e-9;
        bool removed = false;
        _running = true;
        try
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                while (!e.Cancelled && e.Due <= now)
                {
                    if (e.Owner.Destroyed) { e.Cancelled = true; break; }
                    if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
                    if (!e.Owner.SceneObject.ActiveInHierarchy) continue;
                    if (FailureReport == null) e.Call();
                    else
                    {
                        try { e.Call(); }
                        catch (Exception ex) { FailureReport(e.Owner, ex); }
                    }
                }
                removed |= e.Cancelled;
            }
        }
        finally
        {
            _running = false;
        }
        if (removed || _cancelledWhileRunning) _entries.RemoveAll(IsCancelled);
        _cancelledWhileRunning = false;
    }

    internal void Clear() => _entries.Clear();
}
