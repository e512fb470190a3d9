using System.Collections;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;

namespace Trailblaze.Game.Run;

/// <summary>
/// Every sound effect and the music of the runner, addressed by group and index; the effects and music
/// switches; the footsteps loop that follows the runner's speed and falls silent while he is airborne.
/// </summary>
public class SoundManagerCS : Component
{
    public enum CharacterSounds { Footsteps = 0, JumpLand = 1 }
    public enum PowerupSounds { CurrencyCollection = 0, PowerupCollection = 1 }
    public enum MenuSounds { ButtonTap = 0, Fanfare = 1, Refusal = 2, Purchase = 3 }
    public enum EnemySounds { TiresSqueal = 0, Siren = 1 }

    // Sound sources, authored with the scene, indexed by the group's enumeration.
    public AudioSource?[] asCharacterSounds = Array.Empty<AudioSource?>();
    public AudioSource?[] asPowerupSounds = Array.Empty<AudioSource?>();
    public AudioSource?[] asMenuSounds = Array.Empty<AudioSource?>();
    public AudioSource?[] asMusic = Array.Empty<AudioSource?>();
    public AudioSource?[] asEnemySounds = Array.Empty<AudioSource?>();

    private bool bSoundEnabled = true;
    private bool bMusicEnabled = true;
    private InGameScriptCS? hInGameScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private bool bPlayFootsteps;
    private bool bFootstepsPlaying;

    // The airborne check runs at the end of every frame that had a fixed step; one routine serves them all.
    private bool bFootstepsCheckPending;
    private Routine? footstepsRoutine;

    private const string SoundKey = "soundkey";
    private const string MusicKey = "musickey";
    public const string EffectsVolumeKey = "effectsvolume";
    public const string MusicVolumeKey = "musicvolume";

    // Volumes 0–100 chosen in the settings; each source plays at its authored volume times this share.
    private int iEffectsVolume = 100;
    private int iMusicVolume = 100;
    private readonly Dictionary<AudioSource, float> dAuthoredVolumes = new();

    protected override void OnStart()
    {
        var player = Scene.Find("Player");
        hControllerScriptCS = player?.GetComponent<ControllerScriptCS>();
        hInGameScriptCS = player?.GetComponent<InGameScriptCS>();

        if (Prefs.HasKey(SoundKey)) bSoundEnabled = Prefs.GetInt(SoundKey) == 1;
        else Prefs.SetInt(SoundKey, 1);
        if (Prefs.HasKey(MusicKey)) bMusicEnabled = Prefs.GetInt(MusicKey) == 1;
        else Prefs.SetInt(MusicKey, 1);

        stopAllSounds();

        iEffectsVolume = StoredVolume(EffectsVolumeKey);
        iMusicVolume = StoredVolume(MusicVolumeKey);
        ApplyVolumes();

        var music = Source(asMusic, 0);
        if (music != null)
        {
            if (bMusicEnabled) music.Play();
            else music.Stop();
        }
        // Started with the scene rather than at the first step of play: it only waits until a step asks.
        footstepsRoutine = StartRoutine(toggleFootStepsSound());
    }

    protected override void OnFixedStep()
    {
        bFootstepsCheckPending = true;
        if (footstepsRoutine == null || !footstepsRoutine.IsRunning)
            footstepsRoutine = StartRoutine(toggleFootStepsSound());

        var footsteps = Source(asCharacterSounds, (int)CharacterSounds.Footsteps);
        if (hInGameScriptCS != null && hInGameScriptCS.isGamePaused())
        {
            // The loop is stopped and known to be stopped, so the first step after the resume starts it again
            // when the runner is on the ground.
            stopSound(CharacterSounds.Footsteps);
            bFootstepsPlaying = false;
            return;
        }

        if (bPlayFootsteps)
        {
            if (footsteps != null && hControllerScriptCS != null)
                footsteps.Pitch = hControllerScriptCS.getCurrentForwardSpeed() / 3f;
            if (!bFootstepsPlaying)
            {
                // Already sounding (the launch plays it) means it carries on rather than starting over.
                if (bSoundEnabled && footsteps != null && !footsteps.IsPlaying) footsteps.Play();
                bFootstepsPlaying = true;
            }
        }
        else if (bFootstepsPlaying)
        {
            if (bSoundEnabled) footsteps?.Stop();
            bFootstepsPlaying = false;
        }
    }

    /// <summary>
    /// End-of-frame airborne check for the footsteps: after each frame in which a fixed step ran,
    /// <c>bPlayFootsteps</c> becomes "the runner is on the ground" as of the end of that frame.
    /// </summary>
    public IEnumerator toggleFootStepsSound()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!bFootstepsCheckPending) continue;
            bFootstepsCheckPending = false;
            if (hControllerScriptCS != null) bPlayFootsteps = !hControllerScriptCS.isInAir();
        }
    }

    private static AudioSource? Source(AudioSource?[] group, int index) =>
        (uint)index < (uint)group.Length ? group[index] : null;

    private void PlayFromStart(AudioSource?[] group, int index)
    {
        if (bSoundEnabled) Source(group, index)?.Play();
    }

    public void playSound(CharacterSounds s) => PlayFromStart(asCharacterSounds, (int)s);

    public void playSound(PowerupSounds s) => PlayFromStart(asPowerupSounds, (int)s);

    public void playSound(MenuSounds s) => PlayFromStart(asMenuSounds, (int)s);

    /// <summary>Enemy sounds are not restarted while they play (the siren is asked for every step).</summary>
    public void playSound(EnemySounds s)
    {
        if (!bSoundEnabled) return;
        var source = Source(asEnemySounds, (int)s);
        if (source != null && !source.IsPlaying) source.Play();
    }

    public void stopSound(CharacterSounds s) => Source(asCharacterSounds, (int)s)?.Stop();

    public void stopSound(PowerupSounds s) => Source(asPowerupSounds, (int)s)?.Stop();

    public void stopSound(MenuSounds s) => Source(asMenuSounds, (int)s)?.Stop();

    public void stopSound(EnemySounds s) => Source(asEnemySounds, (int)s)?.Stop();

    public bool isPlaying(CharacterSounds s) => Source(asCharacterSounds, (int)s)?.IsPlaying ?? false;

    public bool isPlaying(PowerupSounds s) => Source(asPowerupSounds, (int)s)?.IsPlaying ?? false;

    public bool isPlaying(MenuSounds s) => Source(asMenuSounds, (int)s)?.IsPlaying ?? false;

    public bool isPlaying(EnemySounds s) => Source(asEnemySounds, (int)s)?.IsPlaying ?? false;

    /// <summary>Stops every effect; the music goes on.</summary>
    public void stopAllSounds()
    {
        StopGroup(asCharacterSounds);
        StopGroup(asPowerupSounds);
        StopGroup(asMenuSounds);
        StopGroup(asEnemySounds);
        bFootstepsPlaying = false;
    }

    private static void StopGroup(AudioSource?[] group)
    {
        for (int i = 0; i < group.Length; i++) group[i]?.Stop();
    }

    public void toggleSoundEnabled(bool state) => bSoundEnabled = state;

    public void toggleMusicEnabled(bool state)
    {
        bMusicEnabled = state;
        var music = Source(asMusic, 0);
        if (music == null) return;
        if (state)
        {
            // A paused track carries on where it was; a stopped one starts over.
            if (music.IsPaused) music.UnPause();
            else if (!music.IsPlaying) music.Play();
        }
        else
        {
            music.Pause();
        }
    }

    private int StoredVolume(string key)
    {
        if (!Prefs.HasKey(key)) return 100;
        int v = Prefs.GetInt(key);
        if (v is >= 0 and <= 100) return v;
        Log.Warning($"Stored volume '{key}' = {v} is outside 0-100; using {Math.Clamp(v, 0, 100)}.");
        v = Math.Clamp(v, 0, 100);
        Prefs.SetInt(key, v);
        return v;
    }

    /// <summary>Effects volume 0–100, stored in the profile and applied to every effect source at once.</summary>
    public void setEffectsVolume(int percent)
    {
        iEffectsVolume = Math.Clamp(percent, 0, 100);
        Prefs.SetInt(EffectsVolumeKey, iEffectsVolume);
        ApplyVolumes();
    }

    /// <summary>Music volume 0–100, stored in the profile and applied to the music at once.</summary>
    public void setMusicVolume(int percent)
    {
        iMusicVolume = Math.Clamp(percent, 0, 100);
        Prefs.SetInt(MusicVolumeKey, iMusicVolume);
        ApplyVolumes();
    }

    public int getEffectsVolume() => iEffectsVolume;

    public int getMusicVolume() => iMusicVolume;

    private void ApplyVolumes()
    {
        ApplyVolume(asCharacterSounds, iEffectsVolume);
        ApplyVolume(asPowerupSounds, iEffectsVolume);
        ApplyVolume(asMenuSounds, iEffectsVolume);
        ApplyVolume(asEnemySounds, iEffectsVolume);
        ApplyVolume(asMusic, iMusicVolume);
    }

    private void ApplyVolume(AudioSource?[] group, int percent)
    {
        foreach (var source in group)
        {
            if (source == null) continue;
            if (!dAuthoredVolumes.TryGetValue(source, out float authored)) dAuthoredVolumes[source] = authored = source.Volume;
            source.Volume = authored * percent / 100f;
        }
    }

    public bool isSoundEnabled() => bSoundEnabled;

    public bool isMusicEnabled() => bMusicEnabled;

    public void toggleScriptState(bool state) => Enabled = state;
}
