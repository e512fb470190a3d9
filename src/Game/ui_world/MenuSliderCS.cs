using System.Globalization;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// A 0–100 slider of the world-space settings: a track (the pickable plate) with a knob and a caption that
/// shows the value. Dragged with the mouse, or nudged in steps of ten by the focus keys' left and right.
/// </summary>
public class MenuSliderCS : Component
{
    public const int Step = 10;

    /// <summary>Length of the track in local units (set with the scene).</summary>
    public float fTrackLength = 80f;
    /// <summary>The knob and the caption (set with the scene).</summary>
    public SceneObject? goKnob;
    public TextLabel? tmCaption;
    /// <summary>The words before the number.</summary>
    public string sCaption = "";

    /// <summary>Told of every change of the value.</summary>
    public Action<int>? onChanged;

    private int iValue = -1;

    public int getValue() => iValue;

    /// <summary>Shows a value without telling anyone (the settings opening).</summary>
    public void showValue(int value)
    {
        value = Math.Clamp(value, 0, 100);
        if (value == iValue) return;
        iValue = value;
        if (goKnob != null)
        {
            var p = goKnob.Transform.LocalPosition;
            goKnob.Transform.LocalPosition = new System.Numerics.Vector3((value / 100f - 0.5f) * fTrackLength, p.Y, p.Z);
        }
        if (tmCaption != null)
            tmCaption.Text = (sCaption.Length > 0 ? sCaption + " " : "") + value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void setValue(int value)
    {
        int before = iValue;
        showValue(value);
        if (iValue != before) onChanged?.Invoke(iValue);
    }

    public void nudge(int direction) => setValue((iValue < 0 ? 0 : iValue) + Math.Sign(direction) * Step);

    /// <summary>Sets the value from a point on the track, in the track's local x (−length/2 … +length/2).</summary>
    public void setFromLocalX(float x) => setValue((int)MathF.Round((x / fTrackLength + 0.5f) * 100f));
}
