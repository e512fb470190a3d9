using System.Reflection;

namespace Trailblaze.Game.Tests;

/// <summary>Reads and writes a component's fields by name (its state codes and handles, private ones too), for the test rigs.</summary>
internal static class TestFields
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;

    /// <summary>The field of that name on the object's type or the nearest base type that declares it.</summary>
    public static T Get<T>(object target, string name) => (T)Find(target, name).GetValue(target)!;

    public static void Set(object target, string name, object value) => Find(target, name).SetValue(target, value);

    private static FieldInfo Find(object target, string name)
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Any);
            if (f != null) return f;
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }
}
