using System.Runtime.InteropServices;
using Raylib_cs;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Sound through the machine's audio device. Each clip is loaded once; every source plays its own alias
/// of it (own volume and pitch), one-shots come from a small pool of aliases per clip so they overlap.
/// The engine keeps the playback clock; <see cref="Tick"/> restarts a looping source's sound when it ran
/// out while the source still plays. Without a device everything is silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int OneShotVoicesPerClip = 8;

    // A looping sound is asked whether it still plays only from this many seconds of clip before its
    // estimated end: every question waits for the mixer's lock, which the mixer holds while it mixes.
    private const double LoopCheckLeadSeconds = 0.25;

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public Sound Sound;
        public bool Paused;
        public float AppliedVolume = -1f, AppliedPitch = -1f;
        /// <summary>Seconds of the clip played since its sound last started, estimated from the wall clock and the pitch.</summary>
        public double Played;
        public long LastTick;

        public void Started()
        {
            Played = 0;
            LastTick = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    private sealed class OneShotPool
    {
        public readonly Sound[] Voices = new Sound[OneShotVoicesPerClip];
        public int Count;
        public int Next;
    }

    private readonly EngineLog _log;
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _active = new();
    private readonly Dictionary<AudioClip, OneShotPool> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _unplayable = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudio(EngineLog log, bool available)
    {
        _log = log;
        IsAvailable = available;
    }

    /// <summary>Opens the default audio device; without one, logs one line and stays silent.</summary>
    public static RaylibAudio Open(EngineLog log)
    {
        // The library's own warnings about a missing device would add lines; ours is the one that counts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No audio device: the game runs without sound.");
        return new RaylibAudio(log, ready);
    }

    public bool IsAvailable { get; }

    /// <summary>Sources currently sounding (or paused) through the device.</summary>
    public int ActiveVoices => _active.Count;

    /// <summary>True while the device is actually playing the source's sound (diagnostics).</summary>
    public bool IsSounding(AudioSource source) =>
        IsAvailable && _voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v.Sound);

    public void Play(AudioSource source)
    {
        if (!IsAvailable || source.Clip == null) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            if (!TryAlias(source.Clip, out var alias)) return;
            voice = new Voice { Source = source, Clip = source.Clip, Sound = alias };
            _voices[source] = voice;
            _active.Add(voice);
        }
        else if (!ReferenceEquals(voice.Clip, source.Clip))
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            if (!TryAlias(source.Clip, out var alias)) { Forget(voice); return; }
            voice.Clip = source.Clip;
            voice.Sound = alias;
        }
        voice.Paused = false;
        Apply(voice);
        Raylib.PlaySound(voice.Sound);
        voice.Started();
    }

    public void Stop(AudioSource source)
    {
        if (!IsAvailable || !_voices.TryGetValue(source, out var voice)) return;
        Forget(voice);
    }

    public void Pause(AudioSource source)
    {
        if (!IsAvailable || !_voices.TryGetValue(source, out var voice)) return;
        voice.Paused = true;
        Raylib.PauseSound(voice.Sound);
    }

    public void Resume(AudioSource source)
    {
        if (!IsAvailable || !_voices.TryGetValue(source, out var voice)) return;
        voice.Paused = false;
        voice.LastTick = System.Diagnostics.Stopwatch.GetTimestamp();
        Apply(voice);
        if (Raylib.IsSoundPlaying(voice.Sound)) return;
        Raylib.ResumeSound(voice.Sound);
    }

    public void Update(AudioSource source)
    {
        if (!IsAvailable || !_voices.TryGetValue(source, out var voice)) return;
        Apply(voice);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsAvailable) return;
        if (!_oneShots.TryGetValue(clip, out var pool))
        {
            if (!TryBase(clip, out _)) return;
            pool = new OneShotPool();
            _oneShots[clip] = pool;
        }
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < pool.Count; i++)
            if (!Raylib.IsSoundPlaying(pool.Voices[i])) { voice = pool.Voices[i]; found = true; break; }
        if (!found)
        {
            if (pool.Count < pool.Voices.Length && TryAlias(clip, out var alias))
            {
                pool.Voices[pool.Count++] = alias;
                voice = alias;
            }
            else if (pool.Count > 0)
            {
                // Every voice busy: the oldest start gives way.
                voice = pool.Voices[pool.Next];
                pool.Next = (pool.Next + 1) % pool.Count;
                Raylib.StopSound(voice);
            }
            else return;
        }
        Raylib.SetSoundVolume(voice, source.Mute ? 0f : Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, PitchOf(source.Pitch));
        Raylib.PlaySound(voice);
    }

    /// <summary>Once per frame: keeps looping sources sounding, follows mute changes, drops finished voices.</summary>
    public void Tick()
    {
        if (!IsAvailable) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            var s = v.Source;
            double wall = (now - v.LastTick) / (double)System.Diagnostics.Stopwatch.Frequency;
            v.LastTick = now;
            if (s.IsPlaying)
            {
                Apply(v);
                if (v.Paused) continue;
                v.Played += wall * v.AppliedPitch;
                if (s.Loop && v.Played >= v.Clip.Length - LoopCheckLeadSeconds && !Raylib.IsSoundPlaying(v.Sound))
                {
                    Raylib.PlaySound(v.Sound);
                    v.Started();
                }
            }
            else if (!s.IsPaused) Forget(v);
        }
    }

    private void Apply(Voice v)
    {
        var s = v.Source;
        float volume = s.Mute ? 0f : s.Volume;
        float pitch = PitchOf(s.Pitch);
        if (volume != v.AppliedVolume) { Raylib.SetSoundVolume(v.Sound, volume); v.AppliedVolume = volume; }
        if (pitch != v.AppliedPitch) { Raylib.SetSoundPitch(v.Sound, pitch); v.AppliedPitch = pitch; }
    }

    private static float PitchOf(float pitch)
    {
        float p = MathF.Abs(pitch);
        return p < 0.01f ? 0.01f : p;
    }

    private void Forget(Voice v)
    {
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        _voices.Remove(v.Source);
        int i = _active.IndexOf(v);
        if (i >= 0)
        {
            _active[i] = _active[^1];
            _active.RemoveAt(_active.Count - 1);
        }
    }

    private bool TryAlias(AudioClip clip, out Sound alias)
    {
        alias = default;
        if (!TryBase(clip, out var baseSound)) return false;
        alias = Raylib.LoadSoundAlias(baseSound);
        return true;
    }

    private bool TryBase(AudioClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound)) return true;
        sound = default;
        if (_unplayable.Contains(clip)) return false;
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
        {
            _unplayable.Add(clip);
            _log.Warning($"Sound clip '{clip.Name}' has no samples; it stays silent.");
            return false;
        }
        float* data = (float*)NativeMemory.Alloc((nuint)samples.Length, sizeof(float));
        try
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float x = samples[i];
                data[i] = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
            }
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _unplayable.Add(clip);
            _log.Warning($"Sound clip '{clip.Name}' could not be loaded; it stays silent.");
            return false;
        }
        _clips[clip] = sound;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var v in _active)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _active.Clear();
        _voices.Clear();
        foreach (var pool in _oneShots.Values)
            for (int i = 0; i < pool.Count; i++) Raylib.UnloadSoundAlias(pool.Voices[i]);
        _oneShots.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
