/*
 * Copies a scene object tree in passes that share one map from originals to copies. CopyTree
 * builds the objects and shallow component copies, Remap then redirects their fields, and OnCloned
 * runs on the copied components last. The map is borrowed from a per-thread slot and put back
 * empty, even after an exception. The fields to redirect are found by reflection and cached per
 * component type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Trailblaze.Engine.Scene;

/// <summary>
/// Deep-copies an object hierarchy. Components are copied field by field; fields that point at objects,
/// placements or components inside the copied hierarchy are remapped to their copies (also inside arrays
/// and lists of them). Everything else (meshes, materials, clips, settings) is shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // The map from originals to copies, kept per thread and emptied after each copy (it only grows).
    [ThreadStatic] private static Dictionary<object, object>? t_map;

    /// <summary>
    /// Lazy and depth first, each parent before its children; unlike CopyTree it also yields
    /// objects marked LeftOutOfCopies.
    /// </summary>
    public static IEnumerable<SceneObject> Enumerate(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Enumerate(child.Owner))
                yield return o;
    }

    public static SceneObject Clone(Scene scene, SceneObject template)
    {
        var map = t_map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        t_map = null; // a copy made from inside a copy's handlers gets a map of its own
        try
        {
            var copy = CopyTree(scene, template, null, map);
            // Remapping waits for the whole tree, since a field may point at something copied
            // later than its holder.
            foreach (var pair in map)
                if (pair.Value is Component c) Remap(c, map);
            // Handlers run last, so each finds the whole tree copied and remapped. One that clones
            // again fills another map; adding to this one would break the enumeration.
            foreach (var pair in map)
                if (pair.Key is Component src && pair.Value is Component dst) dst.OnCloned(src);
            return copy;
        }
        finally
        {
            map.Clear();
            t_map = map;
        }
    }

    private static SceneObject CopyTree(Scene scene, SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = scene.NewCloneObject(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent != null) dst.Transform.SetParent(parent.Transform, keepWorld: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var cc = (Component)ShallowCopy(c);
            // The shallow copy still carries the original's owner and life-cycle flags, so they
            // are reset before it is attached.
            cc.SceneObject = null!;
            cc.Awoken = false;
            cc.Started = false;
            cc.Destroyed = false;
            dst.AttachClonedComponent(cc);
            map[c] = cc;
        }
        var children = src.Transform.Children;
        // A skipped child takes its whole subtree with it and gets no map entry, so fields
        // pointing into it keep pointing at the originals.
        for (int i = 0; i < children.Count; i++)
            if (!children[i].Owner.LeftOutOfCopies) CopyTree(scene, children[i].Owner, dst, map);
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection on a derived type does not return a base class's private fields, so each
        // level is asked for its own. The walk stops before Component, whose own fields are not
        // remapped here.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRemappable(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Judged by declared type: a field typed as an interface or as object is left alone, even if
    /// it holds a component.
    /// </summary>
    private static bool IsSceneRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform);

    private static bool IsRemappable(Type t) =>
        IsSceneRef(t)
        || (t.IsArray && IsSceneRef(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsSceneRef(t.GetGenericArguments()[0]));

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            if (value is Array arr)
            {
                // The shallow copy shares this array with its original, so entries are replaced in
                // a clone. With A inside the tree and X outside, [A, X] becomes [copy of A, X].
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
            }
            else if (value is IList list && f.FieldType.IsGenericType)
            {
                var copy = (IList)Activator.CreateInstance(f.FieldType)!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, copy);
            }
            else if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(c, mapped);
            }
        }
    }
}
