using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Overlay;

/// <summary>
/// Everything a layout pass read, node by node in the order it went: which child of which parent each node
/// was, whether it took part, its placement and its widget's anchoring. When a later frame finds all of it
/// the same, bit for bit, a fresh pass would give the very same rectangles, so the root keeps the last one.
/// When only placements changed (a notice sliding in), it also keeps what each node was laid out inside, so
/// the root can lay out again just the nodes that moved, with everything below them.
/// </summary>
internal sealed class OverlayLayoutInputs
{
    internal struct Node
    {
        public Transform Transform, Above;
        public int Index, ChildCount;
        public bool Live;
        public Vector2 Local, Scale;
        public Widget? Widget, ClipTo;
        public Vector2 AnchorMin, AnchorMax, Size, Offset, Pivot, ChildOffset;
        // What the node was laid out inside (its parent's shifted rectangle and scale), and the record index
        // just past everything below it.
        public OverlayRect Parent;
        public Vector2 ParentScale;
        public int End;
    }

    /// <summary>What a compare found.</summary>
    public enum Difference
    {
        None,
        /// <summary>Only placements differ: positions, scales, anchoring or a pressed shift, of the nodes listed.</summary>
        Placements,
        /// <summary>Anything else (the tree, who takes part, widgets, clips, the screen): only a fresh pass will do.</summary>
        Other,
    }

    private static int s_passes;

    private Node[] _nodes = new Node[16];
    private int _count;
    private bool _valid;
    private int _screenWidth, _screenHeight, _rootChildren;
    private float _band, _referenceWidth, _referenceHeight;

    /// <summary>Numbers each pass, so that a clip can tell whether its widget was laid out by this very pass.</summary>
    public int Pass { get; private set; }

    public void EnsureCapacity(int n)
    {
        if (_nodes.Length < n) Array.Resize(ref _nodes, n);
    }

    public void Begin(Transform root, int screenWidth, int screenHeight, float band, float referenceWidth, float referenceHeight)
    {
        Pass = ++s_passes;
        _count = 0;
        _valid = true;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _band = band;
        _referenceWidth = referenceWidth;
        _referenceHeight = referenceHeight;
        _rootChildren = root.ChildCount;
    }

    /// <summary>The pass read something not kept here: the next one is made afresh.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>False once the pass read something not kept here.</summary>
    public bool Valid => _valid;

    /// <summary>The screen, the notice band and the design size are those of the last pass.</summary>
    public bool SameScreen(int screenWidth, int screenHeight, float band, float referenceWidth, float referenceHeight) =>
        screenWidth == _screenWidth && screenHeight == _screenHeight && BitEquality.Same(band, _band)
        && BitEquality.Same(referenceWidth, _referenceWidth) && BitEquality.Same(referenceHeight, _referenceHeight);

    /// <summary>The record of the node at <paramref name="k"/> (in the order the pass went).</summary>
    public ref Node At(int k) => ref _nodes[k];

    /// <summary>Everything below the node at <paramref name="k"/> has been recorded.</summary>
    public void EndOf(int k) => _nodes[k].End = _count;

    public void AddSkipped(Transform t, Transform above, int index)
    {
        int k = _count;
        ref var n = ref Next();
        n.End = k + 1;
        n.Transform = t;
        n.Above = above;
        n.Index = index;
        n.Live = false;
        n.Widget = null;
        n.ClipTo = null;
    }

    /// <summary>Records a node that takes part, laid out inside <paramref name="parent"/>; returns its index.</summary>
    public int Add(Transform t, Transform above, int index, Widget? widget, in OverlayRect parent, Vector2 parentScale)
    {
        int k = _count;
        ref var n = ref Next();
        n.Transform = t;
        n.Above = above;
        n.Index = index;
        n.Live = true;
        n.Parent = parent;
        n.ParentScale = parentScale;
        Record(ref n, widget);
        return k;
    }

    /// <summary>Notes the placement and anchoring the node has now.</summary>
    public static void Record(ref Node n, Widget? widget)
    {
        var t = n.Transform;
        var local = t.LocalPosition;
        var scale = t.LocalScale;
        n.Local = new Vector2(local.X, local.Y);
        n.Scale = new Vector2(scale.X, scale.Y);
        n.ChildCount = t.ChildCount;
        n.Widget = widget;
        if (widget == null)
        {
            n.ClipTo = null;
            return;
        }
        n.ClipTo = widget.ClipTo;
        n.AnchorMin = widget.AnchorMin;
        n.AnchorMax = widget.AnchorMax;
        n.Size = widget.Size;
        n.Offset = widget.Offset;
        n.Pivot = widget.Pivot;
        n.ChildOffset = widget.ChildOffset;
    }

    private ref Node Next()
    {
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _count * 2);
        return ref _nodes[_count++];
    }

    /// <summary>True when nothing the last pass read has changed since.</summary>
    public bool Unchanged(Transform root, int screenWidth, int screenHeight, float band, float referenceWidth, float referenceHeight) =>
        Compare(root, screenWidth, screenHeight, band, referenceWidth, referenceHeight, null) == Difference.None;

    /// <summary>
    /// Compares what the last pass read with what is there now. With a list, placement differences are listed
    /// (in pass order) and the compare goes on; without one, the first difference of any kind ends it.
    /// </summary>
    public Difference Compare(Transform root, int screenWidth, int screenHeight, float band, float referenceWidth, float referenceHeight, List<int>? moved)
    {
        if (!_valid || !SameScreen(screenWidth, screenHeight, band, referenceWidth, referenceHeight) || root.ChildCount != _rootChildren)
            return Difference.Other;
        moved?.Clear();
        var nodes = _nodes;
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref nodes[i];
            // The same child of the same parent (every parent's child count is checked before its children).
            if (!ReferenceEquals(n.Above.GetChild(n.Index), n.Transform)) return Difference.Other;
            var t = n.Transform;
            var node = t.Owner;
            bool live = node.ActiveSelf && !node.IsDestroyed;
            if (live != n.Live) return Difference.Other;
            if (!live) continue;
            if (t.ChildCount != n.ChildCount) return Difference.Other;
            var local = t.LocalPosition;
            var scale = t.LocalScale;
            long differ = (BitEquality.Bits(new Vector2(local.X, local.Y)) ^ BitEquality.Bits(n.Local))
                | (BitEquality.Bits(new Vector2(scale.X, scale.Y)) ^ BitEquality.Bits(n.Scale));
            var w = n.Widget;
            if (w == null)
            {
                if (OverlayRoot.WidgetOf(node) != null) return Difference.Other;
            }
            else
            {
                // Components are only ever added at the end and taken out once destroyed: a widget that stands is
                // still its object's first.
                if (w.Destroyed || !ReferenceEquals(w.ClipTo, n.ClipTo)) return Difference.Other;
                // All at once: any bit that differs anywhere shows in the or of the differences.
                differ |= (BitEquality.Bits(w.AnchorMin) ^ BitEquality.Bits(n.AnchorMin))
                    | (BitEquality.Bits(w.AnchorMax) ^ BitEquality.Bits(n.AnchorMax))
                    | (BitEquality.Bits(w.Size) ^ BitEquality.Bits(n.Size))
                    | (BitEquality.Bits(w.Offset) ^ BitEquality.Bits(n.Offset))
                    | (BitEquality.Bits(w.Pivot) ^ BitEquality.Bits(n.Pivot))
                    | (BitEquality.Bits(w.ChildOffset) ^ BitEquality.Bits(n.ChildOffset));
            }
            if (differ == 0) continue;
            if (moved == null) return Difference.Placements;
            moved.Add(i);
        }
        return moved is { Count: > 0 } ? Difference.Placements : Difference.None;
    }
}
