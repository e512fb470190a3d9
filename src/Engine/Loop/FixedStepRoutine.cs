namespace Trailblaze.Engine.Loop;

/// <summary>
/// A reusable routine that calls one step method on every fixed step, starting with the step after it was
/// started, until the method returns false. Made once, it can be started again and again without allocating.
/// </summary>
public sealed class FixedStepRoutine(Func<bool> step) : RoutineBody
{
    private bool _started;

    public override void Reset()
    {
        _started = false;
        Current = null;
    }

    public override bool MoveNext()
    {
        Current = Wait.NextFixedStep;
        if (!_started) { _started = true; return true; }
        return step();
    }
}
