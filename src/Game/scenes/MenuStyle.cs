using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.Scenes;

/// <summary>
/// The player's choice of menus, kept in the profile under "MenuStyle": 0 for the 3D world-space menus, 1 for
/// the flat overlay menus. The runner scene reads it each time it is built, so a change takes effect at the
/// next scene load and a reload stays with the chosen menus.
/// </summary>
public static class MenuStyle
{
    public enum Style { World = 0, Overlay = 1 }

    public const string Key = "MenuStyle";

    /// <summary>The stored choice; the 3D menus when none is stored. A damaged value is logged and read as the 3D menus.</summary>
    public static Style Stored(PreferencesStore prefs, EngineLog? log = null)
    {
        if (!prefs.HasKey(Key)) return Style.World;
        int v = prefs.GetInt(Key);
        if (v is 0 or 1) return (Style)v;
        log?.Warning($"Preference {Key} holds {v}, which is no menu style; the 3D menus are used.");
        return Style.World;
    }

    public static void Store(PreferencesStore prefs, Style style) => prefs.SetInt(Key, (int)style);
}
