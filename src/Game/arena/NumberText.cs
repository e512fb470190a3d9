using System.Globalization;

namespace Trailblaze.Game.Arena;

/// <summary>
/// A counter's number shown with no decimals, written into a buffer of its own when the shown number changes,
/// so a score that goes up all through play makes no strings.
/// </summary>
public sealed class NumberText
{
    private float _value = float.NaN;

    /// <summary>The characters of the last number set; the first <see cref="Length"/> are shown.</summary>
    public char[] Chars { get; } = new char[48];

    public int Length { get; private set; }

    public void Set(float value)
    {
        if (value.Equals(_value)) return;
        _value = value;
        // The widest float written without decimals has 40 characters ("-340282...").
        Length = value.TryFormat(Chars, out int n, "F0", CultureInfo.InvariantCulture) ? n : 0;
    }
}
