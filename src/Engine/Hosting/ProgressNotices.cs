using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Hosting;

/// <summary>
/// Tells the player, over whatever scene is up, when progress is at risk: while saves fail, while another
/// game holds the profile, and for a while after a damaged file was read. It belongs to the host, not to a
/// scene, so every scene shows it alike. The texts are built only when the state changes.
/// </summary>
public sealed class ProgressNotices
{
    public const string SaveFailedPrefix = "Progress could not be saved: ";
    public const string ProfileInUse = "Another game is using this profile: progress will not be saved.";
    public const string Recovered = "Some progress was recovered from a damaged file.";
    public const string NothingRecovered = "The progress file was damaged and kept aside; progress starts afresh.";

    public const string LinkNotOpenedPrefix = "Could not open the link: ";

    /// <summary>Real seconds the damaged-file notice stays up.</summary>
    public const float RecoveredSeconds = 15f;

    /// <summary>Real seconds a link that did not open is shown, long enough to copy its address down.</summary>
    public const float LinkSeconds = 12f;

    private static readonly Color Backdrop = new(0.45f, 0.05f, 0.05f, 0.88f);
    private static readonly Color Ink = Color.White;

    private readonly PreferencesStore _prefs;
    private string? _shownError;
    private string? _saveText;
    private readonly string[] _lines = new string[4];
    private int _lineCount;
    private string? _builtFor;

    private string? _linkText;
    private double _linkUntil;

    public ProgressNotices(PreferencesStore prefs) => _prefs = prefs;

    /// <summary>
    /// Where the band goes: the top by default, the bottom edge where the scene's titles and counters are at the top.
    /// Each scene load puts it back at the top.
    /// </summary>
    public bool AtBottom { get; set; }

    /// <summary>Shows, for a while, that <paramref name="url"/> could not be opened, with the address to type in.</summary>
    public void LinkNotOpened(string url, double realSeconds)
    {
        _linkText = LinkNotOpenedPrefix + url;
        _linkUntil = realSeconds + LinkSeconds;
    }

    /// <summary>The notice shown at <paramref name="realSeconds"/> since start, or null for none.</summary>
    public string? Current(double realSeconds)
    {
        // The answer to what the player just pressed goes first; a lasting notice comes back after it.
        if (_linkText != null)
        {
            if (realSeconds < _linkUntil) return _linkText;
            _linkText = null;
        }
        if (_prefs.ReadOnly) return ProfileInUse;
        if (_prefs.LastSaveError != null)
        {
            if (!ReferenceEquals(_shownError, _prefs.LastSaveError))
            {
                _shownError = _prefs.LastSaveError;
                _saveText = SaveFailedPrefix + ShortReason(_shownError);
            }
            return _saveText;
        }
        if (_prefs.LoadedFromDamagedFile && realSeconds < RecoveredSeconds)
            return _prefs.RecoveredValues > 0 ? Recovered : NothingRecovered;
        // A damaged records file beside sound preferences: the rest of the progress is all there.
        if (realSeconds < RecoveredSeconds && _prefs.CompanionLoadedFromDamagedFile) return Recovered;
        return null;
    }

    /// <summary>
    /// Draws the current notice as a band at the top or bottom edge of the screen. The type follows the screen's width but no
    /// more than a portrait screen of the same height would give, so in a wide window the band does not cover
    /// the menu's title and counters.
    /// </summary>
    public void Draw(Canvas2D canvas, ITextMeasurer measurer, int screenWidth, double realSeconds, int screenHeight = 0)
    {
        string? text = Current(realSeconds);
        if (text == null) return;
        float size = TypeSize(text, measurer, screenWidth, screenHeight);
        float lineHeight = size * 1.25f;
        float height = lineHeight * _lineCount + size * 0.8f;
        float top = AtBottom && screenHeight > 0 ? screenHeight - height : 0f;
        canvas.FillRect(0f, top, screenWidth, height, Backdrop);
        for (int i = 0; i < _lineCount; i++)
            canvas.DrawText(_lines[i], 12f, top + size * 0.4f + i * lineHeight, screenWidth - 24f, lineHeight, size, Ink, TextAlignment.Center);
    }

    /// <summary>
    /// Pixels the band takes up from the bottom edge at <paramref name="realSeconds"/>; 0 while no notice is up or
    /// the band is at the top. Flat screens keep their buttons above it.
    /// </summary>
    public float BottomBandHeight(ITextMeasurer measurer, int screenWidth, int screenHeight, double realSeconds)
        => AtBottom ? BandHeight(measurer, screenWidth, screenHeight, realSeconds) : 0f;

    /// <summary>
    /// Pixels the band takes up from the top edge at <paramref name="realSeconds"/>; 0 while no notice is up or
    /// the band is at the bottom. The arena's screens fit below it.
    /// </summary>
    public float TopBandHeight(ITextMeasurer measurer, int screenWidth, int screenHeight, double realSeconds)
        => AtBottom ? 0f : BandHeight(measurer, screenWidth, screenHeight, realSeconds);

    private float BandHeight(ITextMeasurer measurer, int screenWidth, int screenHeight, double realSeconds)
    {
        if (screenHeight <= 0) return 0f;
        string? text = Current(realSeconds);
        if (text == null) return 0f;
        float size = TypeSize(text, measurer, screenWidth, screenHeight);
        return size * 1.25f * _lineCount + size * 0.8f;
    }

    private float TypeSize(string text, ITextMeasurer measurer, int screenWidth, int screenHeight)
    {
        if (!ReferenceEquals(text, _builtFor)) Split(text);
        float widest = 1f;
        for (int i = 0; i < _lineCount; i++) widest = MathF.Max(widest, measurer.MeasureWidth(_lines[i]));
        float basis = screenHeight > 0 ? MathF.Min(screenWidth, screenHeight * 0.75f) : screenWidth;
        return MathF.Min(MathF.Max(basis / 26f, 14f), (screenWidth - 24f) / widest);
    }

    // Long notices are broken at spaces into lines of about 40 characters, so they stay legible in a narrow window.
    private void Split(string text)
    {
        _builtFor = text;
        _lineCount = 0;
        const int Target = 40;
        int start = 0;
        while (start < text.Length && _lineCount < _lines.Length)
        {
            int end = text.Length;
            if (end - start > Target && _lineCount < _lines.Length - 1)
            {
                int space = text.LastIndexOf(' ', start + Target, Target);
                end = space > start ? space : start + Target;
            }
            _lines[_lineCount++] = text[start..end].Trim();
            start = end;
        }
    }

    /// <summary>The system's reason without the file name it quotes (the log has the full text).</summary>
    public static string ShortReason(string message)
    {
        int quote = message.IndexOf(" : '", StringComparison.Ordinal);
        string s = quote > 0 ? message[..quote] : message;
        return s.TrimEnd('.', ' ') + ".";
    }
}
