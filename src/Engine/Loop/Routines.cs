using System.Collections;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Loop;

/// <summary>A running resumable routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; private set; }
    public string? Name { get; private set; }

    /// <summary>Makes a finished routine run again (a reusable body started anew).</summary>
    internal void Restart(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
        ResumeAt = 0;
        Queue = -1;
        Stamp = 0;
        IsRunning = true;
    }
    internal IEnumerator Body;
    internal double ResumeAt;
    internal int Queue = -1;
    /// <summary>Pass counter of its queue's kind when it yielded; it resumes only in a later pass.</summary>
    internal int Stamp;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// A routine written out as a state machine object. Started again once it has ended, it goes back to its
/// beginning and reuses itself, so a routine started over and over in play allocates nothing.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    internal Routine? Handle;

    /// <summary>True while a start of this body is running.</summary>
    public bool IsRunning => Handle is { IsRunning: true };

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    /// <summary>Back to the beginning; called before every start.</summary>
    public abstract void Reset();

    /// <summary>Makes the record of its runs now (at a scene's start-up), so even its first start allocates nothing.</summary>
    public void Prepare(Component owner) => Handle ??= new Routine(owner, this, null) { IsRunning = false };
}

/// <summary>Schedules routines by where they asked to resume.</summary>
public sealed class RoutineScheduler
{
    internal const int QFixed = 0, QFrame = 1, QSeconds = 2, QEnd = 3;
    // Room for more routines at once than a scene runs: the first moment more of them are under way than ever
    // before (a patch filling while notices and power-ups run) grows no list in play.
    private const int Room = 64;
    private readonly List<Routine>[] _queues = { new(Room), new(Room), new(Room), new(Room) };
    private readonly List<Routine> _resuming = new(Room);
    private readonly GameTime _time;
    private readonly List<Routine> _all = new(Room);
    private int _framePass, _fixedPass;

    internal RoutineScheduler(GameTime time) => _time = time;

    /// <summary>Set by a world that logs failing handlers instead of rethrowing them.</summary>
    internal Action<Component, Exception>? FailureReport;

    /// <summary>Marks the start of a frame step: routines that yield from here on wait for the next one.</summary>
    internal void BeginFramePass() => _framePass++;

    /// <summary>Marks the start of a fixed step: routines that yield from here on wait for the next one.</summary>
    internal void BeginFixedPass() => _fixedPass++;

    public int Count => _all.Count;

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        Routine r;
        if (body is RoutineBody reusable)
        {
            // One run of a body at a time: its state lives in the body.
            if (reusable.IsRunning) throw new InvalidOperationException("This routine body is running already.");
            reusable.Reset();
            if (reusable.Handle != null) { r = reusable.Handle; r.Restart(owner, name); }
            else r = reusable.Handle = new Routine(owner, body, name);
        }
        else r = new Routine(owner, body, name);
        _all.Add(r);
        Advance(r);
        return r;
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch
        {
            Finish(r);
            throw;
        }
        if (!more || !r.IsRunning) { Finish(r); return; }
        switch (r.Body.Current)
        {
            case null: Enqueue(r, QFrame); break;
            case Wait.FixedStepWait: Enqueue(r, QFixed); break;
            case Wait.FrameWait: Enqueue(r, QFrame); break;
            case Wait.EndOfFrameWait: Enqueue(r, QEnd); break;
            case Wait.SecondsWait s:
                r.ResumeAt = _time.GameSeconds + s.Duration;
                Enqueue(r, QSeconds);
                break;
            case IEnumerator nested:
                // A nested routine runs to its end inside this one: flatten by chaining.
                r.Body = Chain(nested, r.Body);
                Advance(r);
                break;
            default: Enqueue(r, QFrame); break;
        }
    }

    private static IEnumerator Chain(IEnumerator first, IEnumerator rest)
    {
        while (first.MoveNext()) yield return first.Current;
        while (rest.MoveNext()) yield return rest.Current;
    }

    private void Enqueue(Routine r, int q)
    {
        r.Queue = q;
        r.Stamp = q == QFixed ? _fixedPass : _framePass;
        _queues[q].Add(r);
    }

    private bool IsDue(Routine r, int queue) => queue switch
    {
        QFixed => r.Stamp < _fixedPass,
        QFrame => r.Stamp < _framePass,
        QSeconds => r.Stamp < _framePass && r.ResumeAt <= _time.GameSeconds + 1e-9,
        _ => true,
    };

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Queue = -1;
        RemoveSame(_all, r);
    }

    // By reference, in a loop: List.Remove would make the routine type's equality comparer the first time a
    // routine ends in a process, which is often the first death of a run.
    private static void RemoveSame(List<Routine> list, Routine r)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], r)) { list.RemoveAt(i); return; }
    }

    internal void Resume(int queue)
    {
        var list = _queues[queue];
        if (list.Count == 0) return;
        _resuming.Clear();
        // Take the due routines in the order they yielded; the rest keep their places.
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (IsDue(r, queue)) _resuming.Add(r);
            else list[keep++] = r;
        }
        list.RemoveRange(keep, list.Count - keep);
        for (int i = 0; i < _resuming.Count; i++)
        {
            var r = _resuming[i];
            // (A reusable routine stopped and started again during this pass waits for its next one.)
            if (!r.IsRunning || r.Queue != queue || !IsDue(r, queue)) continue;
            r.Queue = -1;
            if (FailureReport == null) Advance(r);
            else
            {
                try { Advance(r); }
                catch (Exception e) { FailureReport(r.Owner, e); }
            }
        }
        _resuming.Clear();
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        if (r.Queue >= 0) RemoveSame(_queues[r.Queue], r);
        Finish(r);
    }

    internal void Stop(Component owner, string name)
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var r = _all[i];
            if (r.Owner == owner && r.Name == name) Stop(r);
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = _all.Count - 1; i >= 0; i--)
            if (i < _all.Count && _all[i].Owner == owner) Stop(_all[i]);
    }

    internal void Clear()
    {
        foreach (var q in _queues) q.Clear();
        foreach (var r in _all) r.IsRunning = false;
        _all.Clear();
    }
}
