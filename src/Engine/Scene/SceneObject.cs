namespace Trailblaze.Engine.Scene;

/// <summary>An object of the scene tree: name, tag, layer, active flag, placement and components.</summary>
public sealed class SceneObject
{
    private static int _nextId;
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Id = Interlocked.Increment(ref _nextId);
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public int Id { get; }

    public string Name
    {
        get => _name;
        set { _name = value; _cloneName = null; }
    }

    private string _name = "";
    private string? _cloneName;

    /// <summary>The name its copies get (made once per name, not per copy).</summary>
    internal string CloneName => _cloneName ??= _name + "(Clone)";

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0…31, used by cameras and physics masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    /// <summary>
    /// Whether switching this object (its own flag or any above it) or one of its components on or off moves
    /// <see cref="Scene.WatchedActivityVersion"/>: for a reader that keeps what it saw of a few objects and
    /// should not look again whenever anything else in the scene is switched.
    /// </summary>
    public bool WatchActivity { get; set; }

    /// <summary>Templates live outside the scene; they are copied, never stepped.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set { _destroyed = value; Transform.NoteChange(); RefreshActiveChain(); }
    }

    private bool _destroyed;

    internal bool DestroyRequested;

    /// <summary>Destroyed, or marked for destruction at the end of this step (itself or an object above it).</summary>
    public bool IsDestroyPending
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.Owner.DestroyRequested || t.Owner._destroyed) return true;
            return false;
        }
    }

    /// <summary>
    /// A template's child that its copies leave out (with everything below it): authored data that is read
    /// once, when the template is built, and would only be dead weight in every copy.
    /// </summary>
    public bool LeftOutOfCopies { get; set; }

    /// <summary>Kept alive across scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list without the interface, for loops that run every frame.</summary>
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    // Active flag of this object and all above it (destroyed ones count as inactive), kept up to date
    // whenever an object is switched, re-parented or destroyed, so the per-step check is one field read.
    private bool _chainActive = true;

    public bool ActiveInHierarchy => _chainActive && !IsTemplate;

    /// <summary>Recomputes the chain flag here and below, stopping where nothing changes.</summary>
    internal void RefreshActiveChain()
    {
        var parent = Transform.Parent;
        bool active = _activeSelf && !_destroyed && (parent == null || parent.Owner._chainActive);
        if (active == _chainActive) return;
        _chainActive = active;
        Scene.ActivityChanges++;
        if (WatchActivity) Scene.WatchedActivityChanges++;
        if (active) Scene.Activations++;
        bool forComponents = active && !IsTemplate;
        for (int i = 0; i < _components.Count; i++) _components[i].ObjectActive = forComponents;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.RefreshActiveChain();
    }

    /// <summary>
    /// Takes every stepping component of this object and its children out of the fixed and frame steps until
    /// this object's position is next set (the way a pool parks a copy it does not need). Start-up, routines,
    /// timed calls and contacts are not affected. Effective from the next step pass. Its mesh renderers and
    /// text labels are not drawn meanwhile, from this frame on: a parked copy is out of sight, and only asleep
    /// does it cost the frame nothing.
    /// </summary>
    public void SleepUntilPlaced()
    {
        if (IsTemplate || IsDestroyed || !Scene.World.SleepUntilPlaced) return;
        Transform.Sleepers ??= new List<Component>();
        // The last fixed step the sleepers take part in: the running one, when asked from inside one.
        var time = Scene.World.Time;
        SleepTree(this, Transform, time.FixedStepCount + (time.InFixedStep ? 1 : 0));
    }

    private static void SleepTree(SceneObject obj, Transform placed, long fixedStep)
    {
        var steps = obj.Scene.Steps;
        for (int i = 0; i < obj._components.Count; i++)
        {
            var c = obj._components[i];
            if (c.Sleeping || c.Destroyed) continue;
            steps.Sleep(c, fixedStep);
            if (c.Sleeping) placed.AddSleeper(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SleepTree(children[i].Owner, placed, fixedStep);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Transform.NoteChange();
        RefreshActiveChain();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Scene.OnActivationChanged(this, nowActive);
    }

    /// <summary>Registered in its scene's object list (templates and copies under construction are not).</summary>
    internal bool InScene { get; set; }

    internal void OnParentChanged()
    {
        RefreshActiveChain();
        if (InScene && !IsDestroyed) Scene.OnParentChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        component.SceneObject = this;
        component.ObjectActive = ActiveInHierarchy;
        _components.Add(component);
        if (component.IsWidget) Transform.NoteChange();
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void AttachClonedComponent(Component component)
    {
        component.SceneObject = this;
        component.ObjectActive = ActiveInHierarchy;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or any descendant (inactive ones included when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        // An index loop: a foreach over the read-only view would box an enumerator per object.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Calls the public or private parameterless method of that name on every component of this object.</summary>
    public void SendMessage(string message)
    {
        foreach (var c in _components)
            if (!c.Destroyed) MethodCache.TryInvoke(c, message);
    }

    public override string ToString() => Name;
}
