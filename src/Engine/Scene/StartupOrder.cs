using System.Collections.Concurrent;
using System.Reflection;

namespace Trailblaze.Engine.Scene;

internal static class StartupOrder
{
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static int Of(Type t) => Orders.GetOrAdd(t, static type => type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0);

    /// <summary>
    /// Sorted copies of pending lists, one per level of nesting (a start-up may create objects that wake at
    /// once), each kept for reuse. They are kept per thread rather than per scene, so a scene loaded again
    /// (play again) sorts its thousands of components into the room the last load left.
    /// </summary>
    internal sealed class Batches
    {
        [ThreadStatic] private static Batches? t_current;

        /// <summary>This thread's batches (rented and returned in nesting order, whichever scene asks).</summary>
        public static Batches ForThisThread => t_current ??= new Batches();

        private readonly List<List<Component>> _free = new();
        private int _depth;
        private (int order, int index, Component c)[] _keyed = Array.Empty<(int, int, Component)>();

        /// <summary>A copy of <paramref name="pending"/> in stable start-up order.</summary>
        public List<Component> Rent(List<Component> pending)
        {
            if (_depth == _free.Count) _free.Add(new List<Component>());
            var batch = _free[_depth++];
            batch.Clear();
            // A scene's load sorts thousands at once; the batches of play are a handful, sorted in place.
            if (pending.Count > 32)
            {
                SortInto(pending, batch);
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

        // The same order as Sort, in kept buffers (a nested rent may sort meanwhile, but not during this call).
        private void SortInto(List<Component> pending, List<Component> batch)
        {
            int n = pending.Count;
            if (_keyed.Length < n) _keyed = new (int, int, Component)[Math.Max(n, _keyed.Length * 2)];
            var keyed = _keyed.AsSpan(0, n);
            for (int i = 0; i < n; i++) keyed[i] = (Of(pending[i].GetType()), i, pending[i]);
            keyed.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            batch.EnsureCapacity(n);
            for (int i = 0; i < n; i++) batch.Add(keyed[i].c);
            keyed.Clear(); // holds no component of a scene that is gone
        }
    }
}
