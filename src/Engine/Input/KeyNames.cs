/*
 * Turns keys into short display names and turns text back into keys or pad buttons. One table,
 * built when the class is first used and indexed by key number, serves both ways: Of looks a name
 * up in it, and TryParseKey searches it alongside the enumeration names. Pad buttons have no table
 * and go by their enumeration names only.
 */
namespace Trailblaze.Engine.Input;

/// <summary>Short names of keys and pad buttons, for screens and for input scripts.</summary>
public static class KeyNames
{
    private static readonly string[] Shown = BuildShown();

    private static string[] BuildShown()
    {
        var names = new string[InputState.KeyCount];
        for (int i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            // D0 to D9 must stay consecutive in the enumeration: D7 minus D0 is 7, which gives
            // "7". Keys without an arm of their own show their enumeration name in capitals.
            names[i] = k switch
            {
                Key.Back => "ESC",
                Key.Backspace => "BACKSPACE",
                Key.LeftShift => "L-SHIFT",
                Key.RightShift => "R-SHIFT",
                Key.LeftControl => "L-CTRL",
                Key.RightControl => "R-CTRL",
                Key.Comma => ",",
                Key.Period => ".",
                Key.Slash => "/",
                Key.Semicolon => ";",
                Key.Minus => "-",
                Key.Equal => "=",
                >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
                _ => k.ToString().ToUpperInvariant(),
            };
        }
        return names;
    }

    /// <summary>The name shown for a key ("A", "UP", "SPACE", "ESC"); "-" for none.</summary>
    public static string Of(Key? key) => key.HasValue && (uint)key.Value < (uint)Shown.Length ? Shown[(int)key.Value] : "-";

    /// <summary>Reads a key by its enumeration name or its shown name, ignoring case ("Escape" and "Esc" are the back key).</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        // "Escape" is neither an enumeration name nor a shown name, so the search below would miss
        // it.
        if (text.Equals("Escape", StringComparison.OrdinalIgnoreCase) || text.Equals("Esc", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Back;
            return true;
        }
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            key = Key.D0 + (text[0] - '0');
            return true;
        }
        for (int i = 0; i < Shown.Length; i++)
            if (Shown[i].Equals(text, StringComparison.OrdinalIgnoreCase) || ((Key)i).ToString().Equals(text, StringComparison.OrdinalIgnoreCase))
            {
                key = (Key)i;
                return true;
            }
        // The default is W, a real key, so callers must check the result before using it.
        key = default;
        return false;
    }

    public static bool TryParsePad(string text, out PadButton button)
    {
        foreach (var b in Enum.GetValues<PadButton>())
            if (b.ToString().Equals(text, StringComparison.OrdinalIgnoreCase))
            {
                button = b;
                return true;
            }
        // Likewise, the default here is A.
        button = default;
        return false;
    }
}
