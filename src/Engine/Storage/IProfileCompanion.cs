namespace Trailblaze.Engine.Storage;

/// <summary>
/// Another file of the player's profile, saved on its own schedule (the records, when a run ends), whose failed
/// saves put progress at risk just like the preferences': they show in the preferences store's
/// <see cref="PreferencesStore.LastSaveError"/> and <see cref="PreferencesStore.SaveErrors"/>, and the store
/// tries the file again at each of its own save points until a save of it succeeds.
/// </summary>
public interface IProfileCompanion
{
    /// <summary>Why its last save failed; null once a save succeeded (or none failed).</summary>
    string? LastSaveError { get; }

    /// <summary>Saves that did not reach its file, over its life.</summary>
    int SaveErrors { get; }

    /// <summary>True when the file was damaged on load; the window says so as for the preferences.</summary>
    bool LoadedFromDamagedFile { get; }

    /// <summary>Writes the file now (failures are logged and kept in <see cref="LastSaveError"/>, not thrown).</summary>
    void Save();
}
