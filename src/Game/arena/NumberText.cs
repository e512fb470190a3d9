using System.Globalization;

namespace Trailblaze.Game.Arena;

/// <summary>
/// A number shown with no decimals; the text is made again only when the shown number changes. The small whole
/// numbers the counters go up and down through (harpoons, lives, level) are made once for all.
/// </summary>
public sealed class NumberText
{
    private const int SmallCount = 100;
    private static readonly string[] Small = MakeSmall();

    private float _value = float.NaN;
    private string _text = "";

    public string Of(float value)
    {
        if (value.Equals(_value)) return _text;
        _value = value;
        // A whole number reads the same either way ("-0" is not one of them).
        bool small = !float.IsNegative(value) && value < SmallCount && value == MathF.Floor(value);
        _text = small ? Small[(int)value] : value.ToString("F0", CultureInfo.InvariantCulture);
        return _text;
    }

    private static string[] MakeSmall()
    {
        var texts = new string[SmallCount];
        for (int i = 0; i < SmallCount; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
