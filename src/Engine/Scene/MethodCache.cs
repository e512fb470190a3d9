/*
 * Finds parameterless instance methods by reflection and calls them; both callers go through Find,
 * where TryInvoke answers a missing method with false and InvokeRoutine throws.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Trailblaze.Engine.Scene;

/// <summary>Looks up methods by name once per type, for messages, repeated calls and routines started by name.</summary>
internal static class MethodCache
{
    /// <summary>
    /// A null value records a miss, so an absent name is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key =>
        {
            // Climbs class by class because reflection on a derived type omits private methods of
            // its bases; the most derived match wins.
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null) return m;
            }
            return null;
        });

    public static bool TryInvoke(object target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m == null) return false;
        // An exception thrown inside the method surfaces wrapped in TargetInvocationException.
        m.Invoke(target, null);
        return true;
    }

    public static IEnumerator InvokeRoutine(object target, string name)
    {
        var m = Find(target.GetType(), name) ?? throw new MissingMethodException(target.GetType().Name, name);
        return (IEnumerator)m.Invoke(target, null)!;
    }
}
