using System.Numerics;
using Trailblaze.Engine.Maths;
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
    public float PressDepth
    {
        get => _pressDepth;
        set
        {
            if (BitEquality.Same(_pressDepth, value)) return;
            _pressDepth = value;
            NoteLayoutChange();
        }
    }

    private float _pressDepth = 4f;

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
    public Color CurrentColor => IsPressed ? PressedFace : IsHovered ? HoverFace : FaceColor;

    /// <summary>Face colour when neither hovered nor pressed.</summary>
    protected virtual Color FaceColor => Color;

    /// <summary>Face colour under the pointer.</summary>
    protected virtual Color HoverFace => Pick(HoverColor);

    /// <summary>Face colour while pressed.</summary>
    protected virtual Color PressedFace => Pick(PressedColor);

    private Color Pick(Color c) => c.A > 0f ? c : FaceColor;

    protected internal override Vector2 ChildOffset => IsPressed ? new Vector2(0, -PressDepth) : Vector2.Zero;

    protected internal override void Draw(OverlayPainter painter) => DrawPlate(painter, CurrentColor, IsPressed ? PressDepth : 0f);

    protected override float SinkDepth => PressDepth;
}
