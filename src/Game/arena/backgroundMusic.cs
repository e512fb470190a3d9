using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>The play scene's looping music; M or the music button pauses it and resumes it where it stopped.</summary>
public sealed class backgroundMusic : Component
{
    /// <summary>Authored: the music clip.</summary>
    public AudioClip bgMusic = null!;
    public bool pauseMusic;
    public bool muteButtonPressed;

    private AudioSource _source = null!;

    protected override void OnStart()
    {
        _source = GetComponent<AudioSource>()!;
        _source.Clip = bgMusic;
        _source.Play();
        _source.Loop = true;
    }

    protected override void OnFrameStep()
    {
        if (!Input.GetKeyDown(Key.M) && !muteButtonPressed) return;
        muteButtonPressed = false;
        if (pauseMusic)
        {
            _source.UnPause();
            pauseMusic = false;
        }
        else
        {
            _source.Pause();
            pauseMusic = true;
        }
    }
}
