/*
 * Builds two audio clips, a pop effect and a looping tune, by computing their samples in code.
 * Reading Pop or Music for the first time runs its builder, and later reads return the same clip.
 * The tune starts as a silent buffer into which the note and drum helpers add their waves at given
 * times, so voices overlap freely. Normalize comes last, because only the finished mix shows how
 * loud the sum has become.
 */
using Trailblaze.Engine.Audio;

namespace Trailblaze.Game.Arena;

/// <summary>
/// The arena's sounds, synthesised in code once per process (mono, 22050 Hz, the same every build): a bubbly
/// pop and a bouncy chiptune loop of eight bars that wraps without a seam.
/// </summary>
public static class ArenaSounds
{
    public const int SampleRate = 22050;
    private const float TwoPi = MathF.PI * 2f;
    private const float Beat = 60f / 132f;

    private static readonly Lazy<AudioClip> s_pop = new(() => new AudioClip("arena_pop", BuildPop(), SampleRate));
    /// <summary>
    /// The lazy wrapper also protects initialisation order: static fields are set from top to
    /// bottom, so calling BuildMusic directly here would find Melody and BassRoots still null.
    /// </summary>
    private static readonly Lazy<AudioClip> s_music = new(() => new AudioClip("arena_music", BuildMusic(), SampleRate));

    public static AudioClip Pop => s_pop.Value;
    public static AudioClip Music => s_music.Value;

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static float[] BuildPop()
    {
        // A quick upward chirp (the bubble's skin snapping) over a puff of noise.
        var s = new float[Samples(0.22f)];
        // Phase is summed sample by sample because the pitch keeps changing; computing it as
        // frequency times time would bend the chirp wrongly.
        float phase = 0f;
        uint noise = 0x9E3779B9u;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Pitch starts at 320 Hz and climbs towards 1820 Hz, covering about 63% of the rise in
            // the first 0.03 s.
            float f = 320f + 1500f * (1f - MathF.Exp(-t / 0.03f));
            phase += TwoPi * f / SampleRate;
            // A xorshift step: it repeats the same sequence on each build and needs a non-zero
            // state, since zero would only yield zero.
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            // The low 16 bits become a value from -1 to just under 1, and moving 35% of the way
            // towards it each sample softens the hiss.
            low += (((noise & 0xFFFF) / 32768f) - 1f - low) * 0.35f;
            float tone = MathF.Sin(phase) * MathF.Exp(-t / 0.05f);
            float puff = low * MathF.Exp(-t / 0.012f);
            // The 2 ms ramp starts the clip from zero, which avoids a click.
            s[i] = MathF.Min(1f, t / 0.002f) * (0.8f * tone + 0.6f * puff);
        }
        return Normalize(s, 0.8f);
    }

    // Melody as (beat, length in beats, MIDI note); eight bars in C major with a hop at the end of each phrase.
    private static readonly (float At, float Len, int Note)[] Melody =
    {
        (0, 0.5f, 72), (0.5f, 0.5f, 76), (1, 0.5f, 79), (1.5f, 0.5f, 76), (2, 1, 84), (3, 1, 79),
        (4, 0.5f, 77), (4.5f, 0.5f, 81), (5, 0.5f, 84), (5.5f, 0.5f, 81), (6, 1, 86), (7, 1, 84),
        (8, 0.5f, 79), (8.5f, 0.5f, 83), (9, 0.5f, 86), (9.5f, 0.5f, 83), (10, 1, 88), (11, 0.5f, 86), (11.5f, 0.5f, 83),
        (12, 0.5f, 84), (12.5f, 0.5f, 79), (13, 0.5f, 76), (13.5f, 0.5f, 79), (14, 2, 72),
        (16, 0.5f, 76), (16.5f, 0.5f, 79), (17, 0.5f, 84), (17.5f, 0.5f, 79), (18, 1, 88), (19, 1, 84),
        (20, 0.5f, 81), (20.5f, 0.5f, 84), (21, 0.5f, 89), (21.5f, 0.5f, 84), (22, 1, 88), (23, 1, 86),
        (24, 0.5f, 83), (24.5f, 0.5f, 86), (25, 0.5f, 91), (25.5f, 0.5f, 86), (26, 1, 89), (27, 1, 86),
        (28, 0.5f, 84), (28.5f, 0.5f, 88), (29, 0.5f, 91), (29.5f, 0.5f, 88), (30, 1.5f, 84),
    };

    /// <summary>
    /// One MIDI root per bar, so the bar loop in BuildMusic needs all eight entries.
    /// </summary>
    private static readonly int[] BassRoots = { 48, 53, 55, 48, 48, 53, 55, 48 };

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double the frequency: 72 gives 440 * 2^(3/12), about 523 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float[] BuildMusic()
    {
        // 32 beats at 132 per minute last about 14.55 s. The latest voice, the bass at beat 31.5,
        // ends at about 31.92, so nothing is cut off where the loop wraps.
        var s = new float[Samples(32 * Beat)];
        // Sounding for 90% of the written length leaves a gap that keeps neighbouring notes
        // distinct.
        foreach (var (at, len, note) in Melody) AddSquare(s, at * Beat, len * Beat * 0.9f, Midi(note), 0.22f, 0.25f);
        for (int bar = 0; bar < 8; bar++)
            for (int e = 0; e < 8; e++)
            {
                float at = (bar * 4 + e * 0.5f) * Beat;
                // Odd eighths jump an octave, so the first bar alternates between notes 48 and 60.
                int root = BassRoots[bar] + ((e & 1) == 1 ? 12 : 0);
                AddTriangle(s, at, Beat * 0.42f, Midi(root), 0.35f);
                if (e == 0 || e == 4) AddKick(s, at);
                // The seed differs for each hit (3, 7, 11 and so on), so the snares don't share
                // one noise pattern.
                if (e == 2 || e == 6) AddSnare(s, at, (uint)(bar * 8 + e + 1));
            }
        return Normalize(s, 0.75f);
    }

    /// <summary>A pulse-wave note with a quick attack and a short fade, the classic arcade lead.</summary>
    private static void AddSquare(float[] s, float start, float length, float freq, float amp, float duty)
    {
        int a = Samples(start), n = Samples(length);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cycle = t * freq % 1f;
            float v = cycle < duty ? 1f : -1f;
            // Three factors: a 4 ms attack, a 30 ms fade that reaches zero at the note's end, and
            // a decay from full level towards 70%.
            float env = MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (length - t) / 0.03f) * (0.7f + 0.3f * MathF.Exp(-t / 0.1f));
            s[a + i] += amp * v * env;
        }
    }

    private static void AddTriangle(float[] s, float start, float length, float freq, float amp)
    {
        int a = Samples(start), n = Samples(length);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cycle = t * freq % 1f;
            // Runs from 1 at the cycle's start through -1 at its middle and back, so the attack
            // ramp is needed to begin at silence.
            float v = 4f * MathF.Abs(cycle - 0.5f) - 1f;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Min(1f, (length - t) / 0.02f);
            s[a + i] += amp * v * env;
        }
    }

    private static void AddKick(float[] s, float start)
    {
        int a = Samples(start), n = Samples(0.16f);
        float phase = 0f;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The drum's pitch drops from 165 Hz towards 45 Hz, hence the running phase again.
            phase += TwoPi * (45f + 120f * MathF.Exp(-t / 0.03f)) / SampleRate;
            s[a + i] += 0.5f * MathF.Sin(phase) * MathF.Exp(-t / 0.06f);
        }
    }

    private static void AddSnare(float[] s, float start, uint seed)
    {
        int a = Samples(start), n = Samples(0.12f);
        // Setting the lowest bit keeps the state from being zero, where xorshift would stick.
        uint x = seed * 2654435761u | 1u;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float noise = (x & 0xFFFF) / 32768f - 1f;
            s[a + i] += 0.22f * noise * MathF.Exp(-t / 0.035f);
        }
    }

    private static float[] Normalize(float[] s, float peak)
    {
        // The tiny floor avoids a division by zero on a silent buffer. Scaling happens in place
        // and the same array is returned.
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
