using System.Globalization;
using System.Numerics;

namespace Trailblaze.Engine.Input;

/// <summary>
/// Timed input for the headless host, one event a line: "<seconds> <device> <what> [args]".
/// <code>
///   # comments and blank lines are skipped
///   0.5  key tap Enter           key down|up|tap NAME (A, Up, Space, Enter, Esc, Tab, P, ...)
///   1.0  pad down DPadLeft       pad down|up|tap BUTTON (A, B, X, Y, Start, Select, DPadUp, ..., LeftShoulder)
///   1.2  stick -1 0              left stick x y, each −1…1 (x right, y up); "stick 0 0" lets go
///   2.0  focus lost              focus lost|back, or window minimise|restore
///   3.0  pointer tap 270 480     pointer down|move|up|tap X Y, pixels from the lower left
/// </code>
/// Seconds are game time from the start and become frame numbers at the host's frame rate. A line that cannot
/// be read is reported with its number and left out; the rest of the script still plays.
/// </summary>
public sealed class InputScript
{
    private readonly List<(float Seconds, Action<ScriptedInput, Action<bool>> Apply)> _events = new();

    public int Count => _events.Count;

    /// <summary>Reads a script; <paramref name="problems"/> receives one message per line left out.</summary>
    public static InputScript Parse(string text, List<string> problems)
    {
        var script = new InputScript();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string? error = script.ParseLine(parts);
            if (error != null) problems.Add($"line {n + 1}: {error}");
        }
        return script;
    }

    private string? ParseLine(string[] p)
    {
        if (!float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t) || t < 0)
            return $"'{p[0]}' is not a time in seconds";
        if (p.Length < 3) return "expected '<seconds> <device> <what>'";
        string device = p[1].ToLowerInvariant(), what = p[2].ToLowerInvariant();
        switch (device)
        {
            case "key":
                if (p.Length != 4) return "expected 'key down|up|tap NAME'";
                if (!KeyNames.TryParseKey(p[3], out var key)) return $"unknown key '{p[3]}'";
                return what switch
                {
                    "down" => Add(t, (i, _) => i.KeyDown(key)),
                    "up" => Add(t, (i, _) => i.KeyUp(key)),
                    "tap" => Add(t, (i, _) => i.KeyTap(key)),
                    _ => $"key events are down, up or tap, not '{p[2]}'",
                };
            case "pad":
                if (p.Length != 4) return "expected 'pad down|up|tap BUTTON'";
                if (!KeyNames.TryParsePad(p[3], out var button)) return $"unknown pad button '{p[3]}'";
                return what switch
                {
                    "down" => Add(t, (i, _) => i.PadDown(button)),
                    "up" => Add(t, (i, _) => i.PadUp(button)),
                    "tap" => Add(t, (i, _) => i.PadTap(button)),
                    _ => $"pad events are down, up or tap, not '{p[2]}'",
                };
            case "stick":
                if (p.Length != 4 || !Number(p[2], out float x) || !Number(p[3], out float y) || MathF.Abs(x) > 1 || MathF.Abs(y) > 1)
                    return "expected 'stick X Y' with X and Y between -1 and 1";
                return Add(t, (i, _) => i.Stick(new Vector2(x, y)));
            case "focus" or "window":
                if (p.Length != 3) return "expected 'focus lost|back' or 'window minimise|restore'";
                return what switch
                {
                    "lost" or "minimise" or "minimize" => Add(t, (_, focus) => focus(true)),
                    "back" or "restore" => Add(t, (_, focus) => focus(false)),
                    _ => $"unknown focus event '{p[2]}'",
                };
            case "pointer":
                if (what == "up" && p.Length == 3) return Add(t, (i, _) => i.PointerUp());
                if (p.Length != 5 || !Number(p[3], out float px) || !Number(p[4], out float py))
                    return "expected 'pointer down|move|up|tap X Y'";
                var at = new Vector2(px, py);
                return what switch
                {
                    "down" => Add(t, (i, _) => i.PointerDown(at)),
                    "move" => Add(t, (i, _) => i.PointerMove(at)),
                    "up" => Add(t, (i, _) => i.PointerUp(at)),
                    "tap" => Add(t, (i, _) => i.Tap(at)),
                    _ => $"pointer events are down, move, up or tap, not '{p[2]}'",
                };
            default:
                return $"unknown device '{p[1]}' (key, pad, stick, focus, window, pointer)";
        }
    }

    private static bool Number(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private string? Add(float seconds, Action<ScriptedInput, Action<bool>> apply)
    {
        _events.Add((seconds, apply));
        return null;
    }

    /// <summary>
    /// Schedules every event on the scripted input; <paramref name="background"/> receives focus changes
    /// (true: the game went to the background). An event at time t acts on the frame that starts at game time
    /// t (or the first one after it): time 0 is the first frame.
    /// </summary>
    public void ScheduleOn(ScriptedInput input, Action<bool> background)
    {
        foreach (var (seconds, apply) in _events)
            input.At(FrameOf(seconds, input.FrameDuration), i => apply(input, background));
    }

    public static long FrameOf(float seconds, float frameDuration) =>
        1 + (long)MathF.Ceiling(seconds / frameDuration - 1e-3f);
}
