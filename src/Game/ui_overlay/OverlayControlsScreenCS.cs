using System.Globalization;
using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>
/// The overlay's "SOUND &amp; KEYS" screen, opened from its settings: music and effects volume (0–100 on a
/// slider: dragged, pressed on its track, or moved by ten with left and right while it has the focus), the full-screen switch, and one row per action with its key; pressing a row waits for
/// the new key, "DEFAULTS" puts every key back. BACK (or Escape, the pad's B: see the back-key component)
/// returns to the settings.
/// </summary>
public class OverlayControlsScreenCS : Component
{
    public const string ScreenPath = OverlayMenuScript.AnchorPath + "/ControlsMenu";
    public const string SettingsPath = OverlayMenuScript.AnchorPath + "/SettingsMenu";
    public const int VolumeStep = 10;

    /// <summary>Set with the scene.</summary>
    public OverlayLabel? uilMusicValue, uilEffectsValue, uilFullScreenCaption, uilNotice;
    public OverlaySlider? uisMusic, uisEffects;
    public OverlayLabel[] uilKeys = Array.Empty<OverlayLabel>();

    private SoundManagerCS? hSoundManagerCS;
    private OverlayRoot? hOverlayRoot;
    private readonly RebindSession hRebind = new();

    protected override void OnStart()
    {
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hOverlayRoot = Scene.Find(OverlayMenuScript.RootName)?.GetComponent<OverlayRoot>();
        ControlBindings.Keys.Validate(Prefs, Log);
    }

    private bool ScreenUp => SceneObject.ActiveInHierarchy;

    /// <summary>Brings the screen up in place of the settings.</summary>
    public void open()
    {
        Scene.Find(OverlayMenuScript.RootName + "/" + SettingsPath)?.SetActive(false);
        hRebind.Cancel(Time.FrameCount);
        SceneObject.SetActive(true);
        refreshValues();
    }

    public void close()
    {
        hRebind.Cancel(Time.FrameCount);
        if (hOverlayRoot != null) hOverlayRoot.KeysPaused = false;
        SceneObject.SetActive(false);
        Scene.Find(OverlayMenuScript.RootName + "/" + SettingsPath)?.SetActive(true);
    }

    public bool isWaitingForKey() => hRebind.IsWaiting;

    public bool isUp() => ScreenUp;

    /// <summary>True while a key is awaited and in the frame it came: the back key belongs to the wait then.</summary>
    public bool holdsKeys() => hRebind.HoldsKeys(Time.FrameCount);

    protected override void OnFrameStep()
    {
        if (!ScreenUp) return;
        if (hRebind.IsWaiting && hRebind.Update(Input, Prefs, Time.FrameCount)) refreshValues();
        // While a key is awaited the arrows and Enter are keys to bind, not focus moves.
        if (hOverlayRoot != null) hOverlayRoot.KeysPaused = hRebind.HoldsKeys(Time.FrameCount);
    }

    /// <summary>A button of the screen, by its action name (the buttons' handlers call it).</summary>
    public void press(string action)
    {
        if (hRebind.IsWaiting) return;
        switch (action)
        {
            case "FullScreen": Platform.SetFullScreen(!Platform.IsFullScreen); break;
            case "Defaults": hRebind.RestoreDefaults(Prefs); break;
            case "Back": close(); return;
            default:
                for (int i = 0; i < ControlBindings.Captions.Length; i++)
                    if (action == "Key_" + ControlBindings.Captions[i]) hRebind.Begin(i, Time.FrameCount);
                break;
        }
        refreshValues();
    }

    /// <summary>A volume slider moved ("Music" or "Effects"); its handler calls it.</summary>
    public void slide(string volume, int value)
    {
        if (volume == "Music") SoundManager?.setMusicVolume(value);
        else if (volume == "Effects") SoundManager?.setEffectsVolume(value);
        refreshValues();
    }

    // The screen is switched on and filled in the same frame, before its start-up has run: the first opening
    // must still show the stored volumes, not full ones.
    private SoundManagerCS? SoundManager => hSoundManagerCS ??= Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();

    private int Music => SoundManager?.getMusicVolume() ?? 100;
    private int Effects => SoundManager?.getEffectsVolume() ?? 100;

    private void refreshValues()
    {
        showVolume(uilMusicValue, uisMusic, Music);
        showVolume(uilEffectsValue, uisEffects, Effects);
        if (uilFullScreenCaption != null) uilFullScreenCaption.Text = Platform.IsFullScreen ? "WINDOW" : "FULL SCREEN";
        for (int i = 0; i < uilKeys.Length; i++) uilKeys[i].Text = hRebind.KeyText(Prefs, i);
        if (uilNotice != null) uilNotice.Text = hRebind.Notice;
    }

    private static void showVolume(OverlayLabel? value, OverlaySlider? slider, int percent)
    {
        if (value != null) value.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        slider?.SetWithoutNotice(percent);
    }
}
