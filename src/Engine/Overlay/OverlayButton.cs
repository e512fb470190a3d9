using System.Numerics;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

/// <summary>
/// A tappable plate. A press and release on it is a click, told to every <see cref="IClickHandler"/> on its
/// object. It lightens under the pointer and, while pressed, sinks onto its shadow with its caption.
/// </summary>
public class OverlayButton : OverlayPanel
{
    public Color HoverColor;
    public Color PressedColor;
    /// <summary>How far the face sinks while pressed, in the widget's units (at most its shadow depth looks right).</summary>
    public float PressDepth = 4f;

    public OverlayButton()
    {
        Interactable = true;
        ShadowDepth = 6f;
        ShadowColor = new Color(0, 0, 0, 0.35f);
    }

    /// <summary>Sets the face colour and derives the hover and pressed looks from it.</summary>
    public void SetColors(Color face)
    {
        Color = face;
        HoverColor = Color.Lerp(face, Color.White, 0.14f).WithAlpha(face.A);
        PressedColor = Color.Lerp(face, Color.Black, 0.12f).WithAlpha(face.A);
    }

    /// <summary>The face colour of the current state.</summary>
    public Color CurrentColor => IsPressed ? Pick(PressedColor) : IsHovered ? Pick(HoverColor) : FaceColor;

    /// <summary>Face colour when neither hovered nor pressed.</summary>
    protected virtual Color FaceColor => Color;

    private Color Pick(Color c) => c.A > 0f ? c : FaceColor;

    protected internal override Vector2 ChildOffset => IsPressed ? new Vector2(0, -PressDepth) : Vector2.Zero;

    protected internal override void Draw(OverlayPainter painter) => DrawPlate(painter, CurrentColor, IsPressed ? PressDepth : 0f);
}

/// <summary>
/// A button with a checked state. A click flips it; in a group (toggles with the same non-zero
/// <see cref="Group"/> below the same parent) a click checks it and unchecks the others, and a checked one
/// stays checked. Every change is told, with the new state, to the <see cref="IToggleHandler"/>s on its object.
/// </summary>
public class OverlayToggle : OverlayButton
{
    private readonly List<IToggleHandler> _handlers = new();
    private bool _checked;

    public int Group;
    public Color CheckedColor = Color.White;
    /// <summary>Shown while checked (a tick or a dot), hidden otherwise.</summary>
    public Scene.SceneObject? CheckMark;

    public bool IsChecked
    {
        get => _checked;
        set => SetChecked(value, notify: true);
    }

    protected override Color FaceColor => _checked ? CheckedColor : Color;

    /// <summary>Changes the state; the group's others are unchecked when this one is checked. Tells the handlers when <paramref name="notify"/>.</summary>
    public void SetChecked(bool value, bool notify)
    {
        if (_checked == value)
        {
            ShowMark();
            return;
        }
        _checked = value;
        ShowMark();
        if (value && Group != 0) UncheckOthers(notify);
        if (notify) Notify();
    }

    protected internal override void OnPointerClick()
    {
        if (Group != 0 && _checked) return;
        SetChecked(!_checked, notify: true);
    }

    private void ShowMark() => CheckMark?.SetActive(_checked);

    private void UncheckOthers(bool notify)
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var other = siblings[i].Owner.GetComponent<OverlayToggle>();
            if (other == null || other == this || other.Group != Group || !other._checked) continue;
            other.SetChecked(false, notify);
        }
    }

    private void Notify()
    {
        _handlers.Clear();
        SceneObject.GetComponents(_handlers);
        for (int i = 0; i < _handlers.Count; i++) _handlers[i].OnToggleChanged(_checked);
        _handlers.Clear();
    }
}
