/*
 * Checks the sound manager's on/off switches, its play and stop rules for each group of sounds,
 * and the separate handling of music. Each test builds a RunRig, whose small scene supplies the
 * manager, and acts on it directly without launching a run. Results are read from the audio
 * sources, which tell apart playing, paused and restarted. The switches are loaded from the
 * preferences while the rig is built, so stored values must be set before that.
 */
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Storage;
using Trailblaze.Game.Run;
using static Trailblaze.Game.Run.SoundManagerCS;
using static Trailblaze.Game.Tests.Run.RunRig;

namespace Trailblaze.Game.Tests.Run;

public class SoundManagerTests
{
    private static AudioSource Music(RunRig rig) => rig.Sound.asMusic[0]!;
    /// <summary>
    /// The index is the sound's enum value cast to int. An empty slot would fail at the caller's
    /// first use of it.
    /// </summary>
    private static AudioSource Src(AudioSource?[] group, int i) => group[i]!;

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(7, 7, false, false)] // anything but 1 is off
    public void SwitchesComeFromTheStoreAndDefaultToOn(int? sound, int? music, bool soundOn, bool musicOn)
    {
        var prefs = new PreferencesStore();
        // A null case leaves the key out of the store altogether, which is not the same as storing
        // 0.
        if (sound is int s) prefs.SetInt("soundkey", s);
        if (music is int m) prefs.SetInt("musickey", m);
        using var rig = new RunRig(prefs: prefs);

        Assert.Equal(soundOn, rig.Sound.isSoundEnabled());
        Assert.Equal(musicOn, rig.Sound.isMusicEnabled());
        // The fallback of -1 exposes a key that was not written: a missing switch must be stored
        // as 1, while an odd value such as 7 counts as off but stays 7 in the store.
        Assert.Equal(sound ?? 1, prefs.GetInt("soundkey", -1));
        Assert.Equal(music ?? 1, prefs.GetInt("musickey", -1));
        Assert.Equal(musicOn, Music(rig).IsPlaying);
    }

    [Fact]
    public void EffectsOffSilencesPlayButNotStop()
    {
        using var rig = new RunRig();
        var sm = rig.Sound;
        var land = Src(sm.asCharacterSounds, (int)CharacterSounds.JumpLand);
        // Started on the source itself, so something is already sounding when effects are switched
        // off.
        land.Play();
        sm.toggleSoundEnabled(false);
        Assert.True(land.IsPlaying); // switching off does not cut what plays

        sm.playSound(PowerupSounds.CurrencyCollection);
        sm.playSound(MenuSounds.ButtonTap);
        sm.playSound(EnemySounds.Siren);
        sm.playSound(CharacterSounds.Footsteps);
        Assert.False(sm.isPlaying(PowerupSounds.CurrencyCollection));
        Assert.False(sm.isPlaying(MenuSounds.ButtonTap));
        Assert.False(sm.isPlaying(EnemySounds.Siren));
        Assert.False(sm.isPlaying(CharacterSounds.Footsteps));

        // Stopping must work with effects off, or a sound begun earlier could not be cut.
        sm.stopSound(CharacterSounds.JumpLand);
        Assert.False(land.IsPlaying);
    }

    [Fact]
    public void EnemySoundsAreNotRestartedOtherGroupsAre()
    {
        using var rig = new RunRig();
        var sm = rig.Sound;
        sm.playSound(EnemySounds.Siren);
        sm.playSound(CharacterSounds.JumpLand);
        sm.playSound(PowerupSounds.PowerupCollection);
        sm.playSound(MenuSounds.ButtonTap);
        // Playback has to move off zero first, otherwise a restart would look the same as a sound
        // left running.
        rig.Step(2);
        sm.playSound(EnemySounds.Siren);
        sm.playSound(CharacterSounds.JumpLand);
        sm.playSound(PowerupSounds.PowerupCollection);
        sm.playSound(MenuSounds.ButtonTap);

        var siren = Src(sm.asEnemySounds, (int)EnemySounds.Siren);
        // The second request was ignored: one start, and a position past zero. The other groups
        // show two starts and a position back at zero.
        Assert.Equal(1, siren.PlayCount);
        Assert.True(siren.PlaybackTime > 0f);
        foreach (var s in new[] { Src(sm.asCharacterSounds, 1), Src(sm.asPowerupSounds, 1), Src(sm.asMenuSounds, 0) })
        {
            Assert.Equal(2, s.PlayCount);
            Assert.Equal(0f, s.PlaybackTime);
        }
    }

    [Fact]
    public void StopAllLeavesTheMusicAndMusicSwitchPausesAndResumes()
    {
        using var rig = new RunRig();
        var sm = rig.Sound;
        sm.playSound(EnemySounds.Siren);
        sm.playSound(PowerupSounds.CurrencyCollection);
        Src(sm.asCharacterSounds, 0).Play();
        // The source was started directly, so the flag is set by hand to match. stopAllSounds must
        // clear both, as a flag left true would claim footsteps that are no longer heard.
        RunRig.SetField(sm, "bFootstepsPlaying", true);

        sm.stopAllSounds();
        Assert.False(sm.isPlaying(EnemySounds.Siren));
        Assert.False(sm.isPlaying(PowerupSounds.CurrencyCollection));
        Assert.False(sm.isPlaying(CharacterSounds.Footsteps));
        Assert.False(Field<bool>(sm, "bFootstepsPlaying"));
        Assert.True(Music(rig).IsPlaying);

        rig.Step(30);
        // The music position is noted before the pause. After 30 paused frames it must be exactly
        // the same, which a stop and fresh start would not give.
        float at = Music(rig).PlaybackTime;
        sm.toggleMusicEnabled(false);
        Assert.False(Music(rig).IsPlaying);
        Assert.True(Music(rig).IsPaused);
        rig.Step(30);
        sm.toggleMusicEnabled(true);
        Assert.True(Music(rig).IsPlaying);
        Assert.Equal(at, Music(rig).PlaybackTime);
        Assert.True(sm.isMusicEnabled());
    }
}
