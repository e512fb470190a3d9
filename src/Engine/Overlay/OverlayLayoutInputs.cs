using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Overlay;

/// <summary>
/// Everything a layout pass read, node by node in the order it went: which child of which parent each node
/// was, whether it took part, its placement and its widget's anchoring. When a later frame finds all of it
/// the same, bit for bit, a fresh pass would give the very same rectangles, so the root keeps the last one.
/// </summary>
internal sealed class OverlayLayoutInputs
{
    private struct Node
    {
        public Transform Transform, Above;
        public int Index, ChildCount;
        public bool Live;
        public Vector2 Local, Scale;
        public Widget? Widget, ClipTo;
        public Vector2 AnchorMin, AnchorMax, Size, Offset, Pivot, ChildOffset;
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
        screenWidth == _screenWidth && screenHeight == _screenHeight && Same(band, _band)
        && Same(referenceWidth, _referenceWidth) && Same(referenceHeight, _referenceHeight);

    public void AddSkipped(Transform t, Transform above, int index)
    {
        ref var n = ref Next();
        n.Transform = t;
        n.Above = above;
        n.Index = index;
        n.Live = false;
        n.Widget = null;
        n.ClipTo = null;
    }

    public void Add(Transform t, Transform above, int index, Widget? widget)
    {
        ref var n = ref Next();
        n.Transform = t;
        n.Above = above;
        n.Index = index;
        n.Live = true;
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
    public bool Unchanged(Transform root, int screenWidth, int screenHeight, float band, float referenceWidth, float referenceHeight)
    {
        if (!_valid || !SameScreen(screenWidth, screenHeight, band, referenceWidth, referenceHeight) || root.ChildCount != _rootChildren)
            return false;
        var nodes = _nodes;
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref nodes[i];
            // The same child of the same parent (every parent's child count is checked before its children).
            if (!ReferenceEquals(n.Above.GetChild(n.Index), n.Transform)) return false;
            var t = n.Transform;
            var node = t.Owner;
            bool live = node.ActiveSelf && !node.IsDestroyed;
            if (live != n.Live) return false;
            if (!live) continue;
            if (t.ChildCount != n.ChildCount) return false;
            var local = t.LocalPosition;
            var scale = t.LocalScale;
            if (((Bits(new Vector2(local.X, local.Y)) ^ Bits(n.Local)) | (Bits(new Vector2(scale.X, scale.Y)) ^ Bits(n.Scale))) != 0) return false;
            var w = n.Widget;
            if (w == null)
            {
                if (OverlayRoot.WidgetOf(node) != null) return false;
                continue;
            }
            // Components are only ever added at the end and taken out once destroyed: a widget that stands is
            // still its object's first.
            if (w.Destroyed) return false;
            // All five at once: any bit that differs anywhere shows in the or of the differences.
            long differ = (Bits(w.AnchorMin) ^ Bits(n.AnchorMin)) | (Bits(w.AnchorMax) ^ Bits(n.AnchorMax)) | (Bits(w.Size) ^ Bits(n.Size))
                | (Bits(w.Offset) ^ Bits(n.Offset)) | (Bits(w.Pivot) ^ Bits(n.Pivot));
            if (differ != 0 || !ReferenceEquals(w.ClipTo, n.ClipTo) || Bits(w.ChildOffset) != Bits(n.ChildOffset)) return false;
        }
        return true;
    }

    // Bit for bit: equal bits give equal arithmetic (a -0 for a 0, or one NaN for another, might not).
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static long Bits(Vector2 v) => System.Runtime.CompilerServices.Unsafe.As<Vector2, long>(ref v);
}
