using System.Globalization;

namespace Trailblaze.Game.Arena;

/// <summary>A number shown with no decimals; the text is made again only when the shown number changes.</summary>
public sealed class NumberText
{
    private float _value = float.NaN;
    private string _text = "";

    public string Of(float value)
    {
        if (value.Equals(_value)) return _text;
        _value = value;
        _text = value.ToString("F0", CultureInfo.InvariantCulture);
        return _text;
    }
}
