using System.Collections;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the On… handlers; a derived class overrides only
/// the ones it needs (handlers that are not overridden cost nothing per step).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal int StepIndex = -1;
    internal long StepSeq;
    /// <summary>Asked to sleep until its object is placed again (see <see cref="SceneObject.SleepUntilPlaced"/>).</summary>
    internal bool Sleeping;
    /// <summary>Taken out of the step passes while asleep.</summary>
    internal bool OutOfSteps;
    internal long SleptAtFixedStep;
    /// <summary>The fixed step a timed sleep ends at (none: <see cref="long.MaxValue"/>), and its place among the timed sleepers.</summary>
    internal long WakeAtStep = long.MaxValue;
    internal StepLists? TimedIn;
    internal Component? TimedPrev, TimedNext;
    /// <summary>Which step passes its type handles (set when it joins the scene's step lists).</summary>
    internal byte StepHandles;
    /// <summary>Listed among the sleepers its object's next placement wakes.</summary>
    internal bool WaitsForPlacement;
    internal bool WokenByTimer;

    /// <summary>Copy of the object's active-in-hierarchy flag, kept by the object, so the per-step check stays on this component.</summary>
    internal bool ObjectActive;

    /// <summary>An overlay widget (the layout walks every frame, and asks this without a type test).</summary>
    internal readonly bool IsWidget;

    protected Component() { }

    private protected Component(bool isWidget) => IsWidget = isWidget;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.Scene.World;

    public Scene Scene => SceneObject.Scene;

    // Engine services, reached through the object's world.
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public SharedRandom Random => World.Random;
    public PreferencesStore Prefs => World.Prefs;
    public EngineLog Log => World.Log;
    public PhysicsWorld Physics => Scene.Physics;
    public SceneManager Scenes => World.Scenes;
    public TextResources Resources => World.Resources;
    public IPlatform Platform => World.Platform;
    public Gui.ImmediateGui Gui => World.Gui;

    /// <summary>Switched-off components get no step, GUI or contact handlers.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var owner = SceneObject;
            // Not attached yet: nothing steps it, nothing to tell.
            if (owner == null) return;
            owner.Scene.ActivityChanges++;
            if (owner.WatchActivity) owner.Scene.WatchedActivityChanges++;
            if (value) owner.Scene.Activations++;
            if (Awoken && owner.ActiveInHierarchy)
            {
                if (value) OnEnabled(); else OnDisabled();
            }
        }
    }

    /// <summary>True when the component's handlers run: switched on and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && ObjectActive;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    // ---- handlers the engine calls -------------------------------------------------------------
    protected internal virtual void OnAwake() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A character controller on this object ran into (or touches) a volume during a move.</summary>
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application is closing (the window closed, or the process was asked to stop) and saves next.</summary>
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Called before the first step after a sleep ended because the object was placed again, with the number
    /// of fixed steps it slept through (a decoration can catch up on what it would have done meanwhile).
    /// </summary>
    protected internal virtual void OnWokenByPlacement(long fixedStepsAsleep) { }

    /// <summary>
    /// Takes this component out of the fixed and frame steps until fixed step <paramref name="fixedStep"/> begins,
    /// or until its object is placed again (its position set), whichever comes first: for a component that knows
    /// its steps until then would do nothing. Effective from the next step pass; nothing else of the object sleeps.
    /// </summary>
    protected void SleepUntilStepOrPlaced(long fixedStep)
    {
        var owner = SceneObject;
        if (owner.IsTemplate || Destroyed || !owner.Scene.World.SleepUntilPlaced) return;
        var time = owner.Scene.World.Time;
        owner.Scene.Steps.SleepUntil(this, time.FixedStepCount + (time.InFixedStep ? 1 : 0), fixedStep);
        if (Sleeping) owner.Transform.AddSleeper(this);
    }

    /// <summary>
    /// Takes this component out of the fixed and frame steps for good (from the next pass on): for one whose
    /// per-step work is done, or handed to the engine. Neither placing nor switching its object brings it back.
    /// </summary>
    protected void StopStepping()
    {
        var owner = SceneObject;
        if (owner.IsTemplate || Destroyed || !owner.Scene.World.SleepUntilPlaced) return;
        var time = owner.Scene.World.Time;
        owner.Scene.Steps.Sleep(this, time.FixedStepCount + (time.InFixedStep ? 1 : 0));
    }

    /// <summary>Called on a fresh copy made from a template, after references inside the copy were remapped.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ---- routines --------------------------------------------------------------------------------
    public Routine StartRoutine(IEnumerator routine, string? name = null) => World.Routines.Start(this, routine, name);

    /// <summary>Starts the routine method of this component with the given name (no arguments).</summary>
    public Routine StartRoutine(string methodName) =>
        World.Routines.Start(this, MethodCache.InvokeRoutine(this, methodName), methodName);

    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }

    public void StopRoutine(string name) => World.Routines.Stop(this, name);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Invokes.Add(this, methodName, delay, rate);

    /// <summary>Calls the named method once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Invokes.Add(this, methodName, delay, -1f);

    public void CancelInvoke(string? methodName = null) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);

    public void SendMessage(string message) => SceneObject.SendMessage(message);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
