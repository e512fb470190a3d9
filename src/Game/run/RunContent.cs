/*
 * Equips the scene with the run's controller, its pause keys and its sounds. Build puts the two
 * components on "Player", then hangs a "SoundManager" object with one child per sound, made by
 * Source, and sorts the sources into the manager's arrays by group. It adds without checking for
 * earlier copies, so it should run once per scene.
 */
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Scenes;

namespace Trailblaze.Game.Run;

/// <summary>Run controller on "Player"; "SoundManager" with one sound source per effect and the music.</summary>
public static class RunContent
{
    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        var player = scene.Find("Player") ?? scene.CreateObject("Player");
        player.AddComponent<InGameScriptCS>();
        // Needs the InGameScriptCS added above on this same object: PauseKeysCS fetches it at
        // start and uses it unchecked at each frame step.
        player.AddComponent<PauseKeysCS>();

        // InGameScriptCS looks this object up by name at start; under another name the lookup
        // gives null and pausing would silently skip stopAllSounds.
        var soundManager = scene.CreateObject("SoundManager");
        var manager = soundManager.AddComponent<SoundManagerCS>();

        manager.asCharacterSounds = new AudioSource?[]
        {
            Source(soundManager, "Footsteps", SoundSynth.Footsteps, 0.55f, loop: true),
            Source(soundManager, "JumpLand", SoundSynth.JumpLand, 0.7f),
        };
        manager.asPowerupSounds = new AudioSource?[]
        {
            Source(soundManager, "CurrencyCollection", SoundSynth.CurrencyCollection, 0.5f),
            Source(soundManager, "PowerupCollection", SoundSynth.PowerupCollection, 0.65f),
        };
        manager.asMenuSounds = new AudioSource?[]
        {
            Source(soundManager, "ButtonTap", SoundSynth.ButtonTap, 0.6f),
            Source(soundManager, "Fanfare", SoundSynth.Fanfare, 0.7f),
            Source(soundManager, "Refusal", SoundSynth.Refusal, 0.6f),
            Source(soundManager, "Purchase", SoundSynth.Purchase, 0.6f),
        };
        manager.asMusic = new AudioSource?[]
        {
            Source(soundManager, "Music", SoundSynth.Music, 0.45f, loop: true),
        };
        manager.asEnemySounds = new AudioSource?[]
        {
            Source(soundManager, "TiresSqueal", SoundSynth.TiresSqueal, 0.55f),
            Source(soundManager, "Siren", SoundSynth.Siren, 0.3f, loop: true),
        };
    }

    /// <summary>
    /// Each sound gets its own child object, so clip, volume and looping are set independently;
    /// without loop, a clip ends by itself.
    /// </summary>
    private static AudioSource Source(SceneObject parent, string name, AudioClip clip, float volume, bool loop = false)
    {
        var child = parent.Scene.CreateObject(name, parent.Transform);
        var source = child.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }
}
