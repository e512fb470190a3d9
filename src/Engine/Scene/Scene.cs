using System.Numerics;
using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Scene;

/// <summary>
/// A tree of scene objects with their components. Structural changes made during a step (new components,
/// destroys) are applied at known points of the frame: starts before each step pass, destroys after it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    // Made with the type rather than at the first destroy (a lambda's delegate is made at its first use).
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    // (Made with room, so the first destroy in play, such as a carried request going away, grows nothing.)
    private readonly List<SceneObject> _pendingDestroy = new(16);
    private readonly List<Component> _pendingComponentDestroy = new(16);
    private bool _loading = true;
    private int _holdAwake;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Physics = new PhysicsWorld(this);
    }

    public World World { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public PhysicsWorld Physics { get; }

    public SceneLighting Lighting { get; } = new();

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Steppers in creation order; rebuilt only when components come or go.</summary>
    internal readonly StepLists Steps = new();

    // ---- creation -------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: false);
        Register(obj);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        else _roots.Add(obj);
        return obj;
    }

    public SceneObject CreateObject(string name, SceneObject parent) => CreateObject(name, parent.Transform);

    /// <summary>Creates a template: an object outside the scene that is only ever copied.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        return obj;
    }

    /// <summary>Creates a child of a template (the child belongs to the template's hierarchy).</summary>
    public SceneObject CreateTemplateChild(string name, SceneObject templateParent)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        obj.Transform.SetParent(templateParent.Transform, keepWorld: false);
        return obj;
    }

    /// <summary>Registers a fresh copy and its children, and adds their components (no enumerator per object).</summary>
    private void RegisterCopy(SceneObject obj)
    {
        Register(obj);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) OnComponentAdded(components[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RegisterCopy(children[i].Owner);
    }

    private void Register(SceneObject obj)
    {
        obj.InScene = true;
        _objects.Add(obj);
    }

    /// <summary>Keeps the list of roots right when an object of the scene changes parent.</summary>
    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent == null)
        {
            if (!_roots.Contains(obj)) _roots.Add(obj);
        }
        else _roots.Remove(obj);
        Physics.OnHierarchyChanged();
    }

    /// <summary>Copies a template (or any object) with all children and components; the copy is named name + "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TemplateCloner.Clone(this, template);
        copy.Name = template.CloneName;
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        else _roots.Add(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        // The whole copy is in the scene before any of it wakes, and it wakes in declared start-up order.
        _holdAwake++;
        try
        {
            RegisterCopy(copy);
        }
        finally
        {
            _holdAwake--;
        }
        if (!_loading && _holdAwake == 0) AwakePending();
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position) => Instantiate(template, position, template.Transform.LocalRotation);

    internal SceneObject NewCloneObject(string name) => new(this, name, isTemplate: false);

    // ---- lookup ---------------------------------------------------------------------------------

    /// <summary>Finds an object by name, or by slash path from a root ("HUDMainGroup/HUDGroup"). Inactive objects are found too.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var o in _roots)
                if (!o.IsDestroyed && o.Name == nameOrPath) return o;
            foreach (var o in _objects)
                if (!o.IsDestroyed && o.Name == nameOrPath) return o;
            return null;
        }
        string rootName = nameOrPath[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
            if (t != null) return t.Owner;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (!o.IsDestroyed) o.GetComponents(list);
        return list;
    }

    // ---- destruction ----------------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the current step.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.Destroyed || _pendingComponentDestroy.Contains(component)) return;
        _pendingComponentDestroy.Add(component);
    }

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public void KeepOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Owner;
        root.SurvivesSceneLoad = true;
    }

    internal void FlushDestroys()
    {
        if (_pendingDestroy.Count == 0 && _pendingComponentDestroy.Count == 0) return;
        for (int i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            var c = _pendingComponentDestroy[i];
            DestroyComponentNow(c);
            c.SceneObject.RemoveComponent(c);
        }
        _pendingComponentDestroy.Clear();
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var obj = _pendingDestroy[i];
            if (obj.IsDestroyed) continue;
            obj.Transform.DetachFromParentForDestroy();
            for (int r = 0; r < _roots.Count; r++)
                if (ReferenceEquals(_roots[r], obj)) { _roots.RemoveAt(r); break; }
            DestroyTree(obj);
        }
        _pendingDestroy.Clear();
        RemoveDestroyedObjects();
    }

    // Compacted in place, in order: RemoveAll was seen to allocate on its first removal in a process.
    private void RemoveDestroyedObjects()
    {
        int keep = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed) _objects[keep++] = o;
        }
        if (keep < _objects.Count) _objects.RemoveRange(keep, _objects.Count - keep);
    }

    private void DestroyTree(SceneObject obj)
    {
        // Index loops: foreach over the read-only views boxes an enumerator per object.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].Owner);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) DestroyComponentNow(components[i]);
        obj.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.Awoken)
        {
            if (!World.ContainsFailures) c.OnDestroyed();
            else
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { World.Report(c, e); }
            }
        }
        c.Destroyed = true;
        if (c.SceneObject.WatchActivity) WatchedActivityChanges++;
        if (c.IsWidget) c.SceneObject.Transform.NoteChange();
        World.Routines.StopAll(c);
        World.Invokes.Cancel(c, null);
        if (_unloading)
        {
            Physics.OnComponentUnloaded(c);
            return;
        }
        Physics.OnComponentRemoved(c);
        Steps.Remove(c);
    }

    /// <summary>
    /// Room in this scene's lists for as many as <paramref name="previous"/> came to hold: the same scene loaded
    /// again (play again) fills them to the same counts, and growing them there was garbage on every load.
    /// </summary>
    internal void ReserveLike(Scene previous)
    {
        _objects.EnsureCapacity(previous._objects.Capacity);
        _roots.EnsureCapacity(previous._roots.Capacity);
        _pendingAwake.EnsureCapacity(previous._pendingAwake.Capacity);
        _pendingStart.EnsureCapacity(previous._pendingStart.Capacity);
        _dormant.EnsureCapacity(previous._dormant.Capacity);
        _waitingStart.EnsureCapacity(previous._waitingStart.Capacity);
        Steps.ReserveLike(previous.Steps);
        Physics.ReserveLike(previous.Physics);
    }

    // Set while the whole scene goes: its step lists and physics world go with it, so a component destroyed then
    // need not be looked for in them one by one (each a search through thousands: most of an unload's time).
    private bool _unloading;

    /// <summary>Destroys everything at once (scene unload), except objects kept on load.</summary>
    internal List<SceneObject> Unload()
    {
        _unloading = true;
        var survivors = new List<SceneObject>();
        foreach (var root in _roots)
        {
            if (root.SurvivesSceneLoad) { survivors.Add(root); continue; }
            DestroyTree(root);
        }
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.SurvivesSceneLoad) DestroyTree(o);
        return survivors;
    }

    internal void Adopt(SceneObject root)
    {
        foreach (var o in TemplateCloner.Enumerate(root))
        {
            o.Scene = this;
            _objects.Add(o);
            foreach (var c in o.Components)
            {
                Steps.Remove(c);
                Steps.Add(c);
                Physics.OnComponentAdded(c);
                // Added just before the load, it had no start-up in the old scene: it gets one here.
                if (!c.Awoken) _pendingAwake.Add(c);
                else if (!c.Started) _pendingStart.Add(c);
            }
        }
        _roots.Add(root);
    }

    // ---- life cycle -----------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.IsTemplate) return;
        Steps.Add(c);
        Physics.OnComponentAdded(c);
        _pendingAwake.Add(c);
        if (!_loading && _holdAwake == 0) AwakePending();
    }

    /// <summary>Called once the scene builder has created everything: awakes in start-up order.</summary>
    internal void FinishLoading()
    {
        _loading = false;
        AwakePending();
    }

    internal void AwakePending()
    {
        if (_pendingAwake.Count == 0) return;
        // Awake in declared start-up order; stable within the same order.
        var batches = StartupOrder.Batches.ForThisThread;
        var batch = batches.Rent(_pendingAwake);
        _pendingAwake.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c.Destroyed) continue;
                if (!c.SceneObject.ActiveInHierarchy) { _dormant.Add(c); continue; }
                c.Awoken = true;
                _pendingStart.Add(c);
                if (!World.ContainsFailures) { c.OnAwake(); if (c.Enabled) c.OnEnabled(); continue; }
                try { c.OnAwake(); if (c.Enabled) c.OnEnabled(); }
                catch (Exception e) { World.Report(c, e); }
            }
        }
        finally { batches.Return(batch); }
    }

    private readonly List<Component> _dormant = new();

    internal void OnActivationChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive)
        {
            // Components that were awake already are switched on; ones that never woke wake now (and are
            // switched on by their early start-up), so none is switched on twice.
            NotifyEnable(obj, true);
            for (int i = _dormant.Count - 1; i >= 0; i--)
            {
                var c = _dormant[i];
                if (c.SceneObject.ActiveInHierarchy && c.SceneObject.Transform.IsChildOf(obj.Transform))
                {
                    _dormant.RemoveAt(i);
                    _pendingAwake.Insert(0, c);
                }
            }
            if (!_loading && _holdAwake == 0) AwakePending();
        }
        else
        {
            NotifyEnable(obj, false);
        }
    }

    private void NotifyEnable(SceneObject obj, bool enabled)
    {
        // Index loops: a foreach over the read-only views would box an enumerator on every switch.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            if (c.Awoken && c.Enabled)
            {
                if (enabled) c.OnEnabled(); else c.OnDisabled();
            }
            // An inactive object runs no routines, switched-off components' ones included.
            if (!enabled) World.Routines.StopAll(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Owner.ActiveSelf) NotifyEnable(children[i].Owner, enabled);
    }

    /// <summary>Runs the start-up of every component that has awoken but not started, in start-up order.</summary>
    internal void StartPending()
    {
        if (_pendingStart.Count == 0) return;
        while (_pendingStart.Count > 0)
        {
            var batches = StartupOrder.Batches.ForThisThread;
            var batch = batches.Rent(_pendingStart);
            _pendingStart.Clear();
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var c = batch[i];
                    if (c.Destroyed || c.Started) continue;
                    if (!c.IsActiveAndEnabled) { _waitingStart.Add(c); continue; }
                    c.Started = true;
                    if (!World.ContainsFailures) c.OnStart();
                    else
                    {
                        try { c.OnStart(); }
                        catch (Exception e) { World.Report(c, e); }
                    }
                }
            }
            finally { batches.Return(batch); }
        }
    }

    private readonly List<Component> _waitingStart = new();

    /// <summary>Bumped whenever a component is switched on or off or an object's activity changes.</summary>
    internal int ActivityChanges;
    /// <summary>Bumped whenever a component is switched on or an object becomes active (what can let a waiting start-up go).</summary>
    internal int Activations;
    private int _waitingCheckedAt = -1;

    /// <summary>
    /// Moves on whenever a component is switched on or off or an object's activity changes: while it stands,
    /// every <see cref="Component.IsActiveAndEnabled"/> and <see cref="SceneObject.ActiveInHierarchy"/> in the
    /// scene does too (nothing is destroyed meanwhile).
    /// </summary>
    public int ActivityVersion => ActivityChanges;

    /// <summary>Bumped whenever an object marked <see cref="SceneObject.WatchActivity"/> or one of its components changes activity.</summary>
    internal int WatchedActivityChanges;

    /// <summary>
    /// Like <see cref="ActivityVersion"/>, but only for objects marked <see cref="SceneObject.WatchActivity"/>:
    /// while it stands, their <see cref="SceneObject.ActiveInHierarchy"/> and their components'
    /// <see cref="Component.IsActiveAndEnabled"/> do too, whatever else is switched (and a component of
    /// theirs destroyed moves it as well).
    /// </summary>
    public int WatchedActivityVersion => WatchedActivityChanges;

    /// <summary>Components switched on after being off at start-up get their start-up before their first step.</summary>
    internal void RecheckWaitingStarts()
    {
        // Looked at again only when something was switched on since the last look (switching off starts nothing).
        if (_waitingCheckedAt == Activations) return;
        _waitingCheckedAt = Activations;
        for (int i = _waitingStart.Count - 1; i >= 0; i--)
        {
            var c = _waitingStart[i];
            if (c.Destroyed) { _waitingStart.RemoveAt(i); continue; }
            if (c.IsActiveAndEnabled)
            {
                _waitingStart.RemoveAt(i);
                _pendingStart.Add(c);
            }
        }
    }

    internal bool HasWaitingStarts => _waitingStart.Count > 0;

    // ---- rendering queries ----------------------------------------------------------------------

    /// <summary>Fills the list with every camera that is active and enabled, sorted by depth.</summary>
    public void CollectCameras(List<Camera> cameras)
    {
        cameras.Clear();
        foreach (var c in Steps.Cameras)
            if (c.IsActiveAndEnabled) cameras.Add(c);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => Steps.Renderers;

    public IReadOnlyList<TextLabel> TextLabels => Steps.Labels;

    /// <summary>
    /// What drawing walks: the mesh renderers less those asleep until placed (see
    /// <see cref="SceneObject.SleepUntilPlaced"/>), in the same order.
    /// </summary>
    public IReadOnlyList<MeshRenderer> AwakeMeshRenderers => Steps.AwakeRenderers;

    /// <summary>The text labels less those asleep until placed, in the same order.</summary>
    public IReadOnlyList<TextLabel> AwakeTextLabels => Steps.AwakeLabels;
}
