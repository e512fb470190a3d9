using System.Collections.Concurrent;
using System.Reflection;

namespace Trailblaze.Engine.Scene;

internal static class StartupOrder
{
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static int Of(Type t) => Orders.GetOrAdd(t, static type => type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0);

    /// <summary>Stable sort by declared start-up order.</summary>
    public static Component[] Sort(Component[] batch)
    {
        var keyed = new (int order, int index, Component c)[batch.Length];
        for (int i = 0; i < batch.Length; i++) keyed[i] = (Of(batch[i].GetType()), i, batch[i]);
        Array.Sort(keyed, static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        var result = new Component[batch.Length];
        for (int i = 0; i < keyed.Length; i++) result[i] = keyed[i].c;
        return result;
    }
}
