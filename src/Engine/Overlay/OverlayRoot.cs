using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Overlay;

/// <summary>Told when the button it sits beside is clicked (pressed and released on it).</summary>
public interface IClickHandler
{
    void OnClick();
}

/// <summary>Told when the toggle it sits beside changes its checked state, with the new state.</summary>
public interface IToggleHandler
{
    void OnToggleChanged(bool isChecked);
}

/// <summary>
/// The root of an overlay: the widgets of the objects below it are laid out over the whole screen, scaled so
/// that a design box of <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units always fits; the
/// rest of the screen adds room on the long side. Each frame step it lays the tree out and routes the primary
/// pointer (press, hover, release; a release on the widget that was pressed is a click); the GUI pass draws it
/// in tree order, children over parents. Inactive objects and everything below them take no part.
/// The keyboard and a gamepad work it too: the menu keys move a visible focus between the buttons that could
/// take a press and press the focused one (a click); a pointer press hides the focus until a menu key is used.
/// </summary>
public sealed class OverlayRoot : Component
{
    public float ReferenceWidth = 540f;
    public float ReferenceHeight = 960f;

    private readonly List<Widget> _drawn = new();
    private readonly List<bool> _clipped = new();
    private readonly List<OverlayRect> _clips = new();
    private readonly List<IClickHandler> _clickHandlers = new();
    private readonly OverlayPainter _painter = new();
    private Widget? _pressed;
    private Widget? _hovered;
    private readonly List<Widget> _focusable = new();
    private Vector2[] _centres = new Vector2[16], _halves = new Vector2[16];
    // The focus list stands while the pass it was made from stands and no widget changed the flags the hit
    // tests read: the pass number and the flags' version it was made with.
    private long _passCount, _focusPass = -1, _focusFlagsVersion = -1;
    private Widget? _focused;
    private bool _keyboard = true;
    private static readonly Color FocusColour = new(1f, 0.88f, 0.29f, 1f);
    private long _layoutFrame = -1;
    // The frame of the last pass actually made (a kept pass leaves its widgets marked with it).
    private long _passFrame = -1;
    private int _layoutVersion;
    private readonly OverlayLayoutInputs _inputs = new();
    // Every node the last pass visited tells this watch when anything the pass read of it changes. While its
    // count stands (and the screen, the band and the design size do), the last pass stands without a compare.
    private readonly ChangeWatch _watch = new();
    private long _watchedChanges;
    private bool _watchTrusted;
    // While a pass runs: whether every node it visits can be watched (none settles a pose only when read).
    private bool _passWatchable;

    /// <summary>Pixels per overlay unit.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>Size of the overlay in its own units.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Told after every click, with the widget clicked (a tap sound, say).</summary>
    public event Action<Widget>? Clicked;

    /// <summary>The widget under the pointer that would take a press, if any.</summary>
    public Widget? Hovered => _hovered;

    protected internal override void OnStart()
    {
        // Room for every widget of the tree now, so a screen coming up in play (the game-over screen, the next
        // scene's first frame) grows none of the per-frame lists.
        var widgets = new List<Widget>();
        SceneObject.GetComponentsInChildren(widgets);
        int n = widgets.Count;
        _drawn.EnsureCapacity(n);
        _clipped.EnsureCapacity(n);
        _clips.EnsureCapacity(n);
        _focusable.EnsureCapacity(n);
        _clickHandlers.EnsureCapacity(4);
        int nodes = CountNodes(Transform);
        _inputs.EnsureCapacity(nodes);
        _moved.EnsureCapacity(nodes);
        if (_centres.Length < n)
        {
            _centres = new Vector2[n];
            _halves = new Vector2[n];
        }
    }

    private static int CountNodes(Transform t)
    {
        int n = t.ChildCount;
        for (int i = 0; i < t.ChildCount; i++) n += CountNodes(t.GetChild(i));
        return n;
    }

    protected internal override void OnFrameStep()
    {
        Layout();
        RoutePointer();
        RouteKeys();
    }

    /// <summary>While set, the menu keys do not move or press the focus (a page waiting for a key to bind).</summary>
    public bool KeysPaused { get; set; }

    /// <summary>The widget with the keyboard focus, while the focus shows.</summary>
    public Widget? Focused => _keyboard && _focused != null && FocusableIndex(_focused) >= 0 ? _focused : null;

    // By reference, in a loop: no equality comparer is made on the way (not even the first time, in play).
    private int FocusableIndex(Widget w)
    {
        for (int i = 0; i < _focusable.Count; i++)
            if (ReferenceEquals(_focusable[i], w)) return i;
        return -1;
    }

    /// <summary>Clicks a widget as a press and release on it would (the focus keys, a back key).</summary>
    public void Press(Widget widget)
    {
        if (widget.SceneObject.ActiveInHierarchy) Click(widget);
    }

    protected internal override void OnGui()
    {
        Layout();
        if (!World.GuiPictureWanted) return;
        _painter.Begin(World.Canvas, PixelScale, Height, World.TextMeasurer);
        bool clipOn = false;
        var screen = new OverlayRect(0, 0, Width, Height);
        for (int i = 0; i < _drawn.Count; i++)
        {
            var w = _drawn[i];
            bool want = _clipped[i];
            // What is parked out of sight (a notice above the top edge, a meter slid off the screen) would only
            // add commands that draw no pixel.
            if (OutOfSight(w, want ? _clips[i] : screen)) continue;
            if (want != clipOn || (want && _clips[i] != _painter.ClipRect))
            {
                _painter.SetClip(want, _clips[i]);
                clipOn = want;
            }
            w.Draw(_painter);
        }
        if (clipOn) _painter.SetClip(false, default);
        var focused = Focused;
        if (focused != null) DrawFocus(focused.Rect);
    }

    /// <summary>True when nothing the widget draws can fall inside the visible rectangle (a unit of slack for pixel rounding).</summary>
    private static bool OutOfSight(Widget w, OverlayRect visible)
    {
        float reach = w.DrawingReach;
        if (float.IsPositiveInfinity(reach)) return false;
        reach += 1f;
        var r = w.Rect;
        return r.X - reach > visible.Right || r.Right + reach < visible.X || r.Y - reach > visible.Top || r.Top + reach < visible.Y;
    }

    private const float FocusThickness = 5f, FocusGap = 4f;

    /// <summary>What the focus ring around a widget's rectangle covers (layout checks keep texts out of it).</summary>
    public static OverlayRect FocusRingBounds(OverlayRect r)
    {
        const float reach = FocusGap + FocusThickness;
        return new OverlayRect(r.X - reach, r.Y - reach, r.Width + 2 * reach, r.Height + 2 * reach);
    }

    private void DrawFocus(OverlayRect r)
    {
        const float t = FocusThickness, gap = FocusGap;
        _painter.FillRect(new OverlayRect(r.X - gap - t, r.Top + gap, r.Width + 2 * (gap + t), t), FocusColour);
        _painter.FillRect(new OverlayRect(r.X - gap - t, r.Y - gap - t, r.Width + 2 * (gap + t), t), FocusColour);
        _painter.FillRect(new OverlayRect(r.X - gap - t, r.Y - gap, t, r.Height + 2 * gap), FocusColour);
        _painter.FillRect(new OverlayRect(r.Right + gap, r.Y - gap, t, r.Height + 2 * gap), FocusColour);
    }

    /// <summary>The buttons a press could reach now, in tree order.</summary>
    private void CollectFocusable()
    {
        if (FocusListStands()) return;
        _focusable.Clear();
        for (int i = 0; i < _drawn.Count; i++)
        {
            var w = _drawn[i];
            if (w.Interactable && w.Focusable && HitTest(w.Rect.Center) == w) _focusable.Add(w);
        }
        if (_centres.Length < _focusable.Count)
        {
            _centres = new Vector2[_focusable.Count * 2];
            _halves = new Vector2[_focusable.Count * 2];
        }
        for (int i = 0; i < _focusable.Count; i++)
        {
            var r = _focusable[i].Rect;
            _centres[i] = r.Center;
            _halves[i] = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        }
    }

    // True when the list made last still holds; otherwise notes what the list about to be made reads.
    private bool FocusListStands()
    {
        long flags = Widget.PressFlagsVersion;
        bool stands = _focusPass == _passCount && _focusFlagsVersion == flags;
        _focusPass = _passCount;
        _focusFlagsVersion = flags;
        return stands;
    }

    private void RouteKeys()
    {
        var input = Input;
        if (input.PointerWentDown) _keyboard = false;
        CollectFocusable();
        int n = _focusable.Count;
        if (n == 0) { _focused = null; return; }
        var centres = new ReadOnlySpan<Vector2>(_centres, 0, n);
        int current = _focused != null ? FocusableIndex(_focused) : -1;
        // Another screen came up (the focused button is gone): its first button takes the focus.
        if (current < 0)
        {
            current = FocusNavigator.FirstInReadingOrder(centres);
            _focused = _focusable[current];
        }
        if (KeysPaused) return;
        var move = MenuInput.Move(input);
        if (move != FocusMove.None)
        {
            if (!_keyboard) _keyboard = true;
            else if (!_focused!.OnFocusMove(move))
                _focused = _focusable[FocusNavigator.Next(centres, new ReadOnlySpan<Vector2>(_halves, 0, n), current, move)];
        }
        else if (MenuInput.PressDown(input))
        {
            if (_keyboard) Click(_focused!);
            else _keyboard = true;
        }
    }

    /// <summary>Screen pixel (origin lower left, y up, as the pointer reports it) of a point in overlay units.</summary>
    public Vector2 ToScreen(Vector2 overlayPoint) => overlayPoint * PixelScale;

    /// <summary>Overlay point of a screen pixel (origin lower left, y up).</summary>
    public Vector2 ToOverlay(Vector2 screenPixel) => screenPixel / PixelScale;

    /// <summary>The screen pixel at the centre of a widget as it is laid out now (for driving the overlay by its real input).</summary>
    public Vector2 PixelOf(Widget widget)
    {
        Layout(force: true);
        return ToScreen(widget.Rect.Center);
    }

    /// <summary>True when the widget was laid out in the last pass (its object and all above it are active).</summary>
    public bool IsShown(Widget widget)
    {
        Layout(force: true);
        return widget.LaidOutFrame == _passFrame && _passFrame >= 0 && _drawn.Contains(widget);
    }

    /// <summary>The widget that takes a press at this overlay point: the topmost interactive one, unless a blocking widget lies over it.</summary>
    public Widget? HitTest(Vector2 p)
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            var w = _drawn[i];
            if (!w.Interactable && !w.BlocksPointer) continue;
            if (_clipped[i] && !_clips[i].Contains(p)) continue;
            if (!w.Rect.Contains(p)) continue;
            return w.Interactable ? w : null;
        }
        return null;
    }

    /// <summary>Lays the tree out now (the frame step and the GUI pass do it by themselves).</summary>
    public void Layout(bool force = false)
    {
        long frame = Time.FrameCount;
        // The host's notice band along the bottom edge (a held profile, a failed save) is room the screens
        // give up: the design box fits above it, so no button sits under the band.
        int screenWidth = Input.ScreenWidth, screenHeight = Input.ScreenHeight;
        float band = World.Notices.BottomBandHeight(World.TextMeasurer, screenWidth, screenHeight, Time.UnscaledSeconds);
        int version = (screenWidth * 31 + screenHeight) * 31 + (int)MathF.Ceiling(band);
        if (!force && frame == _layoutFrame && _layoutVersion == version) return;
        // Most frames change nothing the layout reads (a score's digits are not part of it): the last pass
        // stands, rectangles, lists and the frame it was made in alike. No change told since is enough;
        // otherwise what the pass read is compared (a value written and written back changes nothing).
        if (!force && NothingToldSince(screenWidth, screenHeight, band))
        {
            _layoutFrame = frame;
            _layoutVersion = version;
            PassesKept++;
            if (CheckKeptLayout)
            {
                if (!_inputs.Unchanged(Transform, screenWidth, screenHeight, band, ReferenceWidth, ReferenceHeight))
                    throw new InvalidOperationException($"The overlay layout of frame {frame} was kept, but what it reads changed without a notice.");
                CheckAgainstFreshPass(frame, screenWidth, screenHeight, band);
            }
            return;
        }
        var difference = force ? OverlayLayoutInputs.Difference.Other
            : _inputs.Compare(Transform, screenWidth, screenHeight, band, ReferenceWidth, ReferenceHeight, _moved);
        _layoutFrame = frame;
        _layoutVersion = version;
        if (difference == OverlayLayoutInputs.Difference.None)
        {
            PassesKept++;
            _watchedChanges = _watch.Changes;
            if (CheckKeptLayout) CheckAgainstFreshPass(frame, screenWidth, screenHeight, band);
            return;
        }
        // Only placements changed (a notice sliding, a meter filling): the rest of the pass stands.
        if (difference == OverlayLayoutInputs.Difference.Placements)
        {
            // Rectangles change: the focus list and the pointer's hit are made again.
            _passCount++;
            if (RelayoutMoved())
            {
                PassesRedoneInPart++;
                _watchedChanges = _watch.Changes;
                if (CheckKeptLayout) CheckAgainstFreshPass(frame, screenWidth, screenHeight, band);
                return;
            }
        }
        Pass(frame, screenWidth, screenHeight, band);
    }

    private bool NothingToldSince(int screenWidth, int screenHeight, float band) =>
        _watchTrusted && _watch.Changes == _watchedChanges && !_watch.PosedSince
        && _inputs.SameScreen(screenWidth, screenHeight, band, ReferenceWidth, ReferenceHeight);

    private void Pass(long frame, int screenWidth, int screenHeight, float band)
    {
        // A second pass in one frame sees the first one's marks (a clip laid out later in the tree): not kept.
        bool again = frame == _passFrame;
        _passFrame = frame;
        _passCount++;
        _inputs.Begin(Transform, screenWidth, screenHeight, band, ReferenceWidth, ReferenceHeight);
        if (again) _inputs.Invalidate();
        float sw = Math.Max(1, screenWidth), sh = Math.Max(1, screenHeight);
        band = MathF.Min(band, sh * 0.5f);
        PixelScale = MathF.Min(sw / ReferenceWidth, (sh - band) / ReferenceHeight);
        Width = sw / PixelScale;
        Height = sh / PixelScale;
        _drawn.Clear();
        _clipped.Clear();
        _clips.Clear();
        float below = band / PixelScale;
        var whole = new OverlayRect(0, below, Width, Height - below);
        var t = Transform;
        _passWatchable = true;
        _watch.PosedSince = false;
        Watch(t);
        for (int i = 0, n = t.ChildCount; i < n; i++)
            LayoutNode(t.GetChild(i).Owner, whole, Vector2.One, false, default, frame, t, i);
        // Trusted only for a pass the compare would keep as well, whose every node tells its changes.
        _watchTrusted = _passWatchable && _inputs.Valid;
        _watchedChanges = _watch.Changes;
    }

    // A node moved over from another overlay is claimed here by this pass (the move itself told both).
    private void Watch(Transform t)
    {
        t.Watch = _watch;
        if (t.Posed) _passWatchable = false;
    }

    /// <summary>
    /// A check for tests and tools: whenever a pass is kept, the tree is laid out afresh as well and anything
    /// that comes out otherwise (a rectangle, a scale, a clip, what is drawn and in which order) throws.
    /// </summary>
    public bool CheckKeptLayout { get; set; }

    /// <summary>How many frames kept the last pass because nothing it read had changed.</summary>
    public int PassesKept { get; private set; }

    /// <summary>How many frames laid out again only the nodes that moved (and what lies below them).</summary>
    public int PassesRedoneInPart { get; private set; }

    private void CheckAgainstFreshPass(long frame, int screenWidth, int screenHeight, float band)
    {
        var kept = _drawn.ToArray();
        var rects = Array.ConvertAll(kept, w => w.Rect);
        var scales = Array.ConvertAll(kept, w => w.LayoutScale);
        var clipped = _clipped.ToArray();
        var clips = _clips.ToArray();
        var (pixelScale, width, height) = (PixelScale, Width, Height);
        // The check must not change what the root trusts next frame: a run without the check has made no pass.
        var (trusted, posed) = (_watchTrusted, _watch.PosedSince);
        Pass(frame, screenWidth, screenHeight, band);
        (_watchTrusted, _watch.PosedSince) = (trusted, posed);
        string? fault = null;
        if (PixelScale != pixelScale || Width != width || Height != height) fault = "the scale or size of the overlay";
        else if (_drawn.Count != kept.Length) fault = $"{kept.Length} widgets kept, {_drawn.Count} laid out afresh";
        else
        {
            for (int i = 0; i < kept.Length && fault == null; i++)
            {
                var w = _drawn[i];
                if (!ReferenceEquals(w, kept[i])) fault = $"widget {i}: {kept[i].SceneObject.Name} kept, {w.SceneObject.Name} afresh";
                else if (w.Rect != rects[i] || w.LayoutScale != scales[i] || _clipped[i] != clipped[i] || _clips[i] != clips[i])
                    fault = $"{w.SceneObject.Name}: kept {rects[i]} × {scales[i]}, afresh {w.Rect} × {w.LayoutScale}";
            }
        }
        if (fault != null) throw new InvalidOperationException($"The kept overlay layout of frame {frame} differs from a fresh one: {fault}.");
    }

    /// <summary>The object's widget: its first one not destroyed (what GetComponent finds, without the generic look-up).</summary>
    internal static Widget? WidgetOf(SceneObject node)
    {
        var components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsWidget && !c.Destroyed) return System.Runtime.CompilerServices.Unsafe.As<Widget>(c);
        }
        return null;
    }

    private void LayoutNode(SceneObject node, in OverlayRect parent, Vector2 parentScale, bool clipped, OverlayRect clip, long frame, Transform above, int index)
    {
        var t = node.Transform;
        Watch(t);
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            _inputs.AddSkipped(t, above, index);
            return;
        }
        var local = t.LocalPosition;
        var ls = t.LocalScale;
        var scale = parentScale * new Vector2(ls.X, ls.Y);
        var widget = WidgetOf(node);
        int k = _inputs.Add(t, above, index, widget, parent, parentScale);
        var rect = Place(widget, parent, parentScale, local, ls, scale);
        Vector2 childOffset = Vector2.Zero;
        if (widget != null)
        {
            widget.Rect = rect;
            widget.LayoutScale = scale;
            widget.LaidOutFrame = frame;
            widget.LaidOutPass = _inputs.Pass;
            // A clip by a widget this pass has not laid out (yet) is read from elsewhere: such a pass is not kept.
            if (widget.ClipTo != null && widget.ClipTo.LaidOutPass != _inputs.Pass) _inputs.Invalidate();
            if (widget.ClipTo != null && widget.ClipTo.LaidOutFrame == frame)
            {
                clip = clipped ? clip.Intersect(widget.ClipTo.Rect) : widget.ClipTo.Rect;
                clipped = true;
                widget.ClipTo.ClipsOthersInPass = _inputs.Pass;
            }
            _drawn.Add(widget);
            _clipped.Add(clipped);
            _clips.Add(clip);
            childOffset = widget.ChildOffset * scale;
        }
        int n = t.ChildCount;
        if (n > 0)
        {
            var shifted = new OverlayRect(rect.X + childOffset.X, rect.Y + childOffset.Y, rect.Width, rect.Height);
            for (int i = 0; i < n; i++)
                LayoutNode(t.GetChild(i).Owner, shifted, scale, clipped, clip, frame, t, i);
        }
        _inputs.EndOf(k);
    }

    /// <summary>The rectangle of a node laid out inside its parent's: a plain object's is the parent's, moved by its position.</summary>
    private static OverlayRect Place(Widget? widget, in OverlayRect parent, Vector2 parentScale, Vector3 local, Vector3 ls, Vector2 scale)
    {
        if (widget == null)
            return new OverlayRect(parent.X + local.X * parentScale.X, parent.Y + local.Y * parentScale.Y, parent.Width, parent.Height);
        var a0 = new Vector2(parent.X + widget.AnchorMin.X * parent.Width, parent.Y + widget.AnchorMin.Y * parent.Height);
        var a1 = new Vector2(parent.X + widget.AnchorMax.X * parent.Width, parent.Y + widget.AnchorMax.Y * parent.Height);
        var size = (a1 - a0) * new Vector2(ls.X, ls.Y) + widget.Size * scale;
        var at = Vector2.Lerp(a0, a1, widget.Pivot) + (widget.Offset + new Vector2(local.X, local.Y)) * parentScale;
        var min = at - widget.Pivot * size;
        return new OverlayRect(min.X, min.Y, size.X, size.Y);
    }

    // The nodes whose placement a compare found changed (record indices, in pass order).
    private readonly List<int> _moved = new();

    /// <summary>
    /// Lays out again only the nodes that moved, each with everything below it, inside what they were laid out
    /// in before: the same arithmetic as a fresh pass on the same inputs. Clips stay as they were: each is by a
    /// widget laid out earlier in the pass, so it moves only if that widget does. False (some of it may be
    /// done) when a widget laid out again is one that others clip to: then only a fresh pass will do.
    /// </summary>
    private bool RelayoutMoved()
    {
        int done = 0;
        for (int i = 0; i < _moved.Count; i++)
        {
            int k = _moved[i];
            if (k < done) continue;   // below a node laid out again already
            ref var n = ref _inputs.At(k);
            if (!Relayout(k, n.Parent, n.ParentScale)) return false;
            done = _inputs.At(k).End;
        }
        return true;
    }

    private bool Relayout(int k, in OverlayRect parent, Vector2 parentScale)
    {
        ref var n = ref _inputs.At(k);
        n.Parent = parent;
        n.ParentScale = parentScale;
        if (!n.Live) return true;
        var t = n.Transform;
        var local = t.LocalPosition;
        var ls = t.LocalScale;
        var scale = parentScale * new Vector2(ls.X, ls.Y);
        var widget = n.Widget;
        var rect = Place(widget, parent, parentScale, local, ls, scale);
        Vector2 childOffset = Vector2.Zero;
        if (widget != null)
        {
            if (widget.ClipsOthersInPass == _inputs.Pass) return false;
            widget.Rect = rect;
            widget.LayoutScale = scale;
            childOffset = widget.ChildOffset * scale;
        }
        OverlayLayoutInputs.Record(ref n, widget);
        int end = n.End;
        var shifted = new OverlayRect(rect.X + childOffset.X, rect.Y + childOffset.Y, rect.Width, rect.Height);
        for (int c = k + 1; c < end; c = _inputs.At(c).End)
            if (!Relayout(c, shifted, scale)) return false;
        return true;
    }

    private void RoutePointer()
    {
        var input = Input;
        var p = ToOverlay(input.PointerPosition);
        if (input.PointerWentDown)
        {
            SetHeld(null);
            SetHeld(PointerHit(p));
        }
        var over = PointerHit(p);
        if (_pressed != null && (input.PointerHeld || input.PointerWentDown) && _pressed.SceneObject.ActiveInHierarchy)
            _pressed.OnPointerHeld(p);
        // While held, only the widget that took the press lights up, and only while the pointer is on it.
        SetHovered(input.PointerHeld || input.PointerWentDown ? (over == _pressed ? over : null) : over);
        if (input.PointerWentUp)
        {
            var pressed = _pressed;
            SetHeld(null);
            SetHovered(over);
            if (pressed != null && over == pressed && pressed.SceneObject.ActiveInHierarchy)
            {
                Click(pressed);
                // A click that took its own button away changed the screen: its double click's twin is not for the next one.
                if (!pressed.SceneObject.ActiveInHierarchy) input.DoubleClicks.ScreenChanged();
            }
        }
    }

    // The pointer's hit stands while it stays on the same point, the pass stands and no press flag changed:
    // a hit test reads nothing else (rectangles, clips and the drawn order change only in a pass).
    private Widget? _pointerHit;
    private Vector2 _pointerHitAt;
    private long _pointerHitPass = -1, _pointerHitFlags = -1;

    private Widget? PointerHit(Vector2 p)
    {
        long flags = Widget.PressFlagsVersion;
        if (_pointerHitPass == _passCount && _pointerHitFlags == flags
            && BitEquality.Same(p, _pointerHitAt))
            return _pointerHit;
        _pointerHit = HitTest(p);
        _pointerHitAt = p;
        _pointerHitPass = _passCount;
        _pointerHitFlags = flags;
        return _pointerHit;
    }

    private void Click(Widget w)
    {
        w.OnPointerClick();
        _clickHandlers.Clear();
        w.SceneObject.GetComponents(_clickHandlers);
        for (int i = 0; i < _clickHandlers.Count; i++) _clickHandlers[i].OnClick();
        _clickHandlers.Clear();
        Clicked?.Invoke(w);
    }

    private void SetHeld(Widget? w)
    {
        if (_pressed != null) _pressed.Held = false;
        _pressed = w;
        if (w != null) w.Held = true;
    }

    private void SetHovered(Widget? w)
    {
        if (_hovered == w) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = w;
        if (w != null) w.Hovered = true;
    }
}
