/*
 * Keeps the playback state and clock of one sound source and passes its requests to the world's
 * audio backend. Play, Pause, UnPause and Stop move it between stopped, playing and paused, while
 * Advance moves the clock and ends a clip that isn't looped. One-shots go straight to the backend
 * and leave that state alone.
 */
using Trailblaze.Engine.Scene;

namespace Trailblaze.Engine.Audio;

/// <summary>A sound source: one clip that plays, loops, pauses; plus fire-and-forget one-shots.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Changed(); } }

    public float Pitch { get => _pitch; set { _pitch = value; Changed(); } }

    public bool Loop { get => _loop; set { _loop = value; Changed(); } }

    public bool Mute { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Number of Play calls, for diagnostics and tests.</summary>
    public int PlayCount { get; private set; }

    public int OneShotCount { get; private set; }

    private IAudioBackend Backend => World.Audio;

    private void Changed()
    {
        // The null check lets properties be set before the source has a scene object; templates
        // and sources not playing only store the value.
        if (SceneObject != null && IsPlaying && !SceneObject.IsTemplate) Backend.Update(this);
    }

    public void Play()
    {
        if (Clip == null) return;
        PlaybackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
        Backend.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused) return;
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
        Backend.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        Backend.Resume(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShotCount++;
        Backend.PlayOneShot(this, clip, Math.Clamp(volumeScale, 0f, 1f) * _volume);
    }

    /// <summary>Moves the playback clock on; a clip that is not looped stops at its end.</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        // The clock runs forwards for a negative pitch too: pitch -2 with dt 0.5 adds one second.
        PlaybackTime += dt * MathF.Abs(_pitch);
        float len = Clip.Length;
        if (PlaybackTime < len) return;
        // The remainder carries the overshoot into the next round: 2.5 s in a 2 s clip goes on at
        // 0.5. An empty clip stops even when looped, because a remainder by zero would be NaN.
        if (_loop && len > 0) PlaybackTime %= len;
        else { IsPlaying = false; PlaybackTime = 0f; }
    }

    protected internal override void OnDestroyed()
    {
        if (IsPlaying || IsPaused) Backend.Stop(this);
    }
}
