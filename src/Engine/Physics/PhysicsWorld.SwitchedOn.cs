namespace Trailblaze.Engine.Physics;

// A pool keeps its spare copies switched off, each with its body and volume: every loop of a step passed over
// them, the contact search once per moving volume and the integrator once per body and per volume. The loops
// that run every step walk lists of the switched-on ones instead, in the same order, made again only after
// something was switched on or off (the scene's activity counter moved) or volumes or bodies came and went.
// Every loop still checks each entry as it did, so the lists need only hold every one that is switched on: the
// same contacts, in the same order, and the same moves come out.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodiesOn = new();
    private readonly List<Collider> _collidersOn = new();
    private bool _movingOnStale = true, _bodiesChanged = true, _collidersChanged = true;
    private int _movingOnAt, _bodiesOnAt, _collidersOnAt;

    // Off (a world made to compare runs with and without such savings): the lists hold everything.
    private bool LeavesOutSwitchedOff => Scene.World.SleepUntilPlaced;

    private static bool On(Scene.Component c, bool leaveOut) => !leaveOut || c.IsActiveAndEnabled;

    /// <summary>The moving volumes switched on, as the contact search and the casts walk them.</summary>
    private void RefreshMovingOn()
    {
        int at = Scene.ActivityChanges;
        if (!_movingOnStale && _movingOnAt == at) return;
        _movingOnStale = false;
        _movingOnAt = at;
        _movingOn.Clear();
        // Room for every moving volume, made when the lists are rebuilt (a scene's load), not in a step.
        if (_movingOn.Capacity < _movingIndex.Count) _movingOn.Capacity = _movingIndex.Capacity;
        bool leaveOut = LeavesOutSwitchedOff;
        for (int k = 0; k < _movingIndex.Count; k++)
            if (On(_colliders[_movingIndex[k]], leaveOut)) _movingOn.Add(_movingIndex[k]);
    }

    /// <summary>The rigid bodies switched on, in the order the integrator moves them.</summary>
    private List<Rigidbody> BodiesOn()
    {
        int at = Scene.ActivityChanges;
        if (!_bodiesChanged && _bodiesOnAt == at) return _bodiesOn;
        _bodiesChanged = false;
        _bodiesOnAt = at;
        _bodiesOn.Clear();
        if (_bodiesOn.Capacity < _bodies.Count) _bodiesOn.Capacity = _bodies.Capacity;
        bool leaveOut = LeavesOutSwitchedOff;
        for (int i = 0; i < _bodies.Count; i++)
            if (On(_bodies[i], leaveOut)) _bodiesOn.Add(_bodies[i]);
        return _bodiesOn;
    }

    /// <summary>The volumes switched on, in collider order: what a moved body may be pushed out of.</summary>
    private List<Collider> CollidersOn()
    {
        int at = Scene.ActivityChanges;
        if (!_collidersChanged && _collidersOnAt == at) return _collidersOn;
        _collidersChanged = false;
        _collidersOnAt = at;
        _collidersOn.Clear();
        if (_collidersOn.Capacity < _colliders.Count) _collidersOn.Capacity = _colliders.Capacity;
        bool leaveOut = LeavesOutSwitchedOff;
        for (int i = 0; i < _colliders.Count; i++)
            if (On(_colliders[i], leaveOut)) _collidersOn.Add(_colliders[i]);
        return _collidersOn;
    }

    /// <summary>Fills the lists of a scene just loaded (and makes their room), so its first step does not.</summary>
    private void PrepareSwitchedOnLists()
    {
        RefreshMovingOn();
        BodiesOn();
        // The volumes' list only serves bodies that fall and bounce (a scene with none never makes it).
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].IsKinematic) continue;
            CollidersOn();
            break;
        }
    }
}
