using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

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

    // A checked toggle stays in its checked colour under the pointer, a shade lighter (darker while pressed):
    // lit like an unchecked one, the choice just clicked would look as if it had not taken.
    protected override Color HoverFace => _checked ? Color.Lerp(CheckedColor, Color.White, 0.14f).WithAlpha(CheckedColor.A) : base.HoverFace;

    protected override Color PressedFace => _checked ? Color.Lerp(CheckedColor, Color.Black, 0.12f).WithAlpha(CheckedColor.A) : base.PressedFace;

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
