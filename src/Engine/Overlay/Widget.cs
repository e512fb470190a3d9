using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Overlay;

/// <summary>
/// A rectangle of the overlay, laid out inside its parent's rectangle each frame. Overlay coordinates are
/// units with the origin at the lower left of the screen and y up; the root turns them into pixels.
/// Anchors are fractions of the parent's rectangle (0 = left/bottom, 1 = right/top): equal anchors pin a
/// point, different ones stretch the widget between them. The object's local position moves the widget from
/// its anchored place (in the parent's units) and its local scale grows it around its pivot.
/// </summary>
public abstract class Widget : Component
{
    protected Widget() : base(isWidget: true) { }

    // What the layout reads is set through properties that tell the overlay's watch of a change (a write of the
    // same bits changes nothing), so a frame in which none came keeps the last layout without comparing.
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _size, _offset, _pivot = new(0.5f, 0.5f);
    private Widget? _clipTo;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (Changes(_anchorMin, value)) _anchorMin = value; }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (Changes(_anchorMax, value)) _anchorMax = value; }
    }

    /// <summary>Width and height added to the span between the anchors (the whole size when they are equal).</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (Changes(_size, value)) _size = value; }
    }

    /// <summary>Authored shift from the anchored place, in the parent's units (the local position moves it further).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (Changes(_offset, value)) _offset = value; }
    }

    /// <summary>The point of the widget that sits on the anchored place, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (Changes(_pivot, value)) _pivot = value; }
    }

    /// <summary>True (and the change told) when the new value differs from the old one in any bit.</summary>
    private bool Changes(Vector2 old, Vector2 value)
    {
        if (BitEquality.Same(old, value)) return false;
        NoteLayoutChange();
        return true;
    }

    /// <summary>
    /// Tells the overlay that something its layout reads of this widget changed. A widget whose
    /// <see cref="ChildOffset"/> follows a state of its own calls this whenever that offset may change.
    /// </summary>
    protected internal void NoteLayoutChange() => SceneObject?.Transform.NoteChange();

    /// <summary>Takes presses and releases (buttons, toggles).</summary>
    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; PressFlagsChanged(); } }
    }

    /// <summary>Takes the keyboard and gamepad focus when interactable (off for in-play buttons whose keys the game uses).</summary>
    public bool Focusable
    {
        get => _focusable;
        set { if (_focusable != value) { _focusable = value; PressFlagsChanged(); } }
    }

    /// <summary>Keeps presses from reaching widgets drawn below it (a screen's backdrop).</summary>
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set { if (_blocksPointer != value) { _blocksPointer = value; PressFlagsChanged(); } }
    }

    private bool _interactable, _focusable = true, _blocksPointer;

    // Counts changes of the flags above on any widget: an overlay's focus list (which hit-tests with them)
    // stands while this and its layout pass stand. Shared by every world, hence the atomic step; read every
    // frame, so read as a plain atomic load rather than an interlocked exchange.
    private static long _pressFlagsVersion;

    internal static long PressFlagsVersion => Volatile.Read(ref _pressFlagsVersion);

    private static void PressFlagsChanged() => Interlocked.Increment(ref _pressFlagsVersion);

    /// <summary>Draws this widget and its children only inside that widget's rectangle (and hit-tests them there).</summary>
    public Widget? ClipTo
    {
        get => _clipTo;
        set
        {
            if (ReferenceEquals(_clipTo, value)) return;
            _clipTo = value;
            NoteLayoutChange();
        }
    }

    /// <summary>Laid-out rectangle in overlay units: lower-left corner and size.</summary>
    public OverlayRect Rect { get; internal set; }

    /// <summary>Scale of this widget including its parents' (what text and corners are multiplied by).</summary>
    public Vector2 LayoutScale { get; internal set; } = Vector2.One;

    /// <summary>Frame in which the root last laid this widget out; stale widgets are not shown.</summary>
    internal long LaidOutFrame = -1;

    /// <summary>The layout pass that last laid this widget out (a clip is kept only with the pass that laid its widget out).</summary>
    internal int LaidOutPass;

    /// <summary>The layout pass in which another widget last clipped to this one.</summary>
    internal int ClipsOthersInPass;

    private bool _hovered, _held;

    // A pressed button shifts its caption (ChildOffset): being pressed is a layout change.
    internal bool Hovered
    {
        get => _hovered;
        set { if (_hovered != value) { _hovered = value; NoteLayoutChange(); } }
    }

    internal bool Held
    {
        get => _held;
        set { if (_held != value) { _held = value; NoteLayoutChange(); } }
    }

    /// <summary>The pointer is over this widget (and, if it is held, it was pressed here).</summary>
    public bool IsHovered => Hovered;

    /// <summary>The pointer was pressed on this widget and is held over it.</summary>
    public bool IsPressed => Held && Hovered;

    /// <summary>Pins the widget to a point of its parent (see <see cref="Anchors"/>) with a size.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = anchor;
        Size = size;
        Pivot = pivot ?? anchor;
        Offset = offset;
    }

    /// <summary>Stretches the widget over its parent, inset by the margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-(left + right), -(bottom + top));
        Pivot = new Vector2(left + right == 0 ? 0.5f : left / (left + right), bottom + top == 0 ? 0.5f : bottom / (bottom + top));
    }

    /// <summary>How far the children are shifted, in this widget's units (a pressed button pushes its caption down).</summary>
    protected internal virtual Vector2 ChildOffset => Vector2.Zero;

    /// <summary>
    /// How far, in overlay units, the widget's drawing may reach beyond its rectangle (a shadow below a plate).
    /// A widget that lies farther than that outside what can be seen is not drawn at all; infinite (the
    /// default) means always drawn.
    /// </summary>
    protected internal virtual float DrawingReach => float.PositiveInfinity;

    /// <summary>Records the widget's drawing commands. Called in the GUI pass; must not change game state.</summary>
    protected internal virtual void Draw(OverlayPainter painter) { }

    /// <summary>A press and release on this widget.</summary>
    protected internal virtual void OnPointerClick() { }

    /// <summary>Each frame the pointer is held after being pressed on this widget, with where it is (a slider's drag).</summary>
    protected internal virtual void OnPointerHeld(Vector2 overlayPoint) { }

    /// <summary>A menu move while this widget has the focus; true when the widget used it (a slider's left and right).</summary>
    protected internal virtual bool OnFocusMove(FocusMove move) => false;
}

/// <summary>Anchor points of a parent rectangle, y up.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>A rectangle in overlay units (lower-left corner, y up).</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public OverlayRect Intersect(OverlayRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Top, o.Top);
        return new OverlayRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
