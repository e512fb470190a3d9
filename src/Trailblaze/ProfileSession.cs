using Trailblaze.Engine.Storage;

namespace Trailblaze;

/// <summary>
/// The profile folder as one running game uses it: the profile lock, the log and the preferences. When
/// another game holds the profile, this one says so and runs without saving: its preferences are read but
/// never written, and its log goes to the console only, so nothing of the other game's files is touched.
/// </summary>
internal sealed class ProfileSession : IDisposable
{
    public const string PreferencesFile = "preferences.txt";
    public const string LogFile = "trailblaze.log";

    private readonly ProfileLock? _lock;

    private ProfileSession(ProfileLock? held, EngineLog log, PreferencesStore prefs)
    {
        _lock = held;
        Log = log;
        Prefs = prefs;
    }

    public EngineLog Log { get; }
    public PreferencesStore Prefs { get; }

    /// <summary>True when another game holds the profile and this one does not save.</summary>
    public bool ProfileInUse => Prefs.ReadOnly;

    /// <summary>Opens the profile in <paramref name="folder"/>; null with a message when the folder cannot be a profile.</summary>
    public static ProfileSession? Open(string folder, bool headless, out string? error)
    {
        error = null;
        if (File.Exists(folder)) { error = $"the profile {folder} is a file, not a folder"; return null; }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the profile folder {folder} cannot be created: {e.Message}";
            return null;
        }

        var held = ProfileLock.TryAcquire(folder, out bool elsewhere, out string problem);
        if (held == null && elsewhere)
        {
            Console.Error.WriteLine($"trailblaze: {problem}; this game runs without saving progress.");
            var consoleLog = new EngineLog(null, console: !headless);
            consoleLog.Warning($"The profile {folder} is in use by another running game; progress will not be saved.");
            return new ProfileSession(null, consoleLog, new PreferencesStore(Path.Combine(folder, PreferencesFile), consoleLog, readOnly: true));
        }
        var log = new EngineLog(Path.Combine(folder, LogFile), console: !headless);
        if (held == null) log.Warning($"The profile {folder} could not be locked ({problem}); another game could use it at the same time.");
        return new ProfileSession(held, log, new PreferencesStore(Path.Combine(folder, PreferencesFile), log));
    }

    public void Dispose()
    {
        Log.Dispose();
        _lock?.Dispose();
    }
}
