using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Overlay;

/// <summary>Told by a slider on its object whenever its value changes (a drag, a press on the track, a key).</summary>
public interface ISlideHandler
{
    void OnSlide(OverlaySlider slider);
}

/// <summary>
/// A whole number between <see cref="Min"/> and <see cref="Max"/> on a horizontal track: pressing the track puts
/// the knob there, dragging moves it, and while it has the focus the left and right keys move it by
/// <see cref="Step"/>. Every change is told to the <see cref="ISlideHandler"/>s on its object.
/// </summary>
public sealed class OverlaySlider : Widget
{
    private readonly List<ISlideHandler> _handlers = new();
    private int _value;

    public int Min;
    public int Max = 100;
    public int Step = 5;

    public Color TrackColor = new(0, 0, 0, 0.25f);
    public Color FillColor = Color.White;
    public Color KnobColor = Color.White;
    public Color KnobHoverColor;
    public Color KnobPressedColor;
    public Color KnobRimColor = new(0, 0, 0, 0.3f);
    /// <summary>Height of the track, in the widget's units; the knob is as tall as the widget.</summary>
    public float TrackHeight = 16f;

    public OverlaySlider() => Interactable = true;

    public int Value => _value;

    /// <summary>Sets the value without telling the handlers (the screen showing what is stored).</summary>
    public void SetWithoutNotice(int value) => _value = Math.Clamp(value, Min, Math.Max(Min, Max));

    /// <summary>Sets the value and tells the handlers when it changed.</summary>
    public void Set(int value)
    {
        int before = _value;
        SetWithoutNotice(value);
        if (_value == before) return;
        _handlers.Clear();
        SceneObject.GetComponents(_handlers);
        for (int i = 0; i < _handlers.Count; i++) _handlers[i].OnSlide(this);
        _handlers.Clear();
    }

    private float KnobRadius => Rect.Height * 0.5f;

    /// <summary>The value at an overlay x position: the knob's centre travels between the track's ends.</summary>
    public int ValueAt(float x)
    {
        float left = Rect.X + KnobRadius, span = Rect.Width - 2f * KnobRadius;
        float t = span > 0f ? Math.Clamp((x - left) / span, 0f, 1f) : 0f;
        return Min + (int)MathF.Round(t * (Max - Min));
    }

    protected internal override void OnPointerHeld(Vector2 overlayPoint) => Set(ValueAt(overlayPoint.X));

    protected internal override bool OnFocusMove(FocusMove move)
    {
        if (move == FocusMove.Left) Set(_value - Step);
        else if (move == FocusMove.Right) Set(_value + Step);
        else return false;
        return true;
    }

    protected internal override void Draw(OverlayPainter painter)
    {
        var r = Rect;
        float k = LayoutScale.Y, radius = KnobRadius;
        float track = MathF.Min(TrackHeight * k, r.Height);
        float t = Max > Min ? (float)(_value - Min) / (Max - Min) : 0f;
        float knobX = r.X + radius + t * (r.Width - 2f * radius);
        var bar = new OverlayRect(r.X + radius * 0.5f, r.Y + (r.Height - track) * 0.5f, r.Width - radius, track);
        painter.FillRounded(bar, track * 0.5f, TrackColor);
        if (knobX > bar.X) painter.FillRounded(new OverlayRect(bar.X, bar.Y, knobX - bar.X, track), track * 0.5f, FillColor);
        var knob = IsPressed ? Pick(KnobPressedColor) : IsHovered ? Pick(KnobHoverColor) : KnobColor;
        painter.FillRounded(new OverlayRect(knobX - radius, r.Y, 2f * radius, 2f * radius), radius, KnobRimColor);
        float inner = radius - MathF.Max(2f, 3f * k);
        painter.FillRounded(new OverlayRect(knobX - inner, r.Y + radius - inner, 2f * inner, 2f * inner), inner, knob);
    }

    private Color Pick(Color c) => c.A > 0f ? c : KnobColor;
}
