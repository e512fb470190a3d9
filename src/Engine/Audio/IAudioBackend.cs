namespace Trailblaze.Engine.Audio;

/// <summary>
/// Plays what sound sources ask for. The engine keeps the playback clock itself, so whether a source is
/// playing is the same with a sound device or without one.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>Volume, pitch or loop of a playing source changed.</summary>
    void Update(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
}

/// <summary>The backend without a sound device: everything is silent.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool IsAvailable => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Update(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
}
