using System.Collections.Concurrent;
using System.Reflection;

namespace Trailblaze.Engine.Scene;

internal static class StartupOrder
{
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static int Of(Type t) => Orders.GetOrAdd(t, static type => type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0);

    /// <summary>
    /// Sorted copies of pending lists, one per level of nesting (a start-up may create objects that wake at
    /// once), each kept for reuse.
    /// </summary>
    internal sealed class Batches
    {
        private readonly List<List<Component>> _free = new();
        private int _depth;

        /// <summary>A copy of <paramref name="pending"/> in stable start-up order.</summary>
        public List<Component> Rent(List<Component> pending)
        {
            if (_depth == _free.Count) _free.Add(new List<Component>());
            var batch = _free[_depth++];
            batch.Clear();
            // A scene's load sorts thousands at once; the batches of play are a handful, sorted in place.
            if (pending.Count > 32)
            {
                batch.AddRange(Sort(pending.ToArray()));
                return batch;
            }
            // Insertion sort: stable, as the full sort is.
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                int order = Of(c.GetType());
                int j = batch.Count;
                while (j > 0 && Of(batch[j - 1].GetType()) > order) j--;
                batch.Insert(j, c);
            }
            return batch;
        }

        public void Return(List<Component> batch)
        {
            batch.Clear();
            _depth--;
        }
    }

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
