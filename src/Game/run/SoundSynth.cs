using Trailblaze.Engine.Audio;

namespace Trailblaze.Game.Run;

/// <summary>
/// The runner's sounds, synthesised in code: mono samples at 22050 Hz, deterministic, built once per process
/// on first use. Looping clips (footsteps, siren, music) wrap seamlessly.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;
    private const float TwoPi = MathF.PI * 2f;

    private static readonly Lazy<AudioClip> s_footsteps = new(() => Clip("footsteps", BuildFootsteps()));
    private static readonly Lazy<AudioClip> s_jumpLand = new(() => Clip("jump_land", BuildJumpLand()));
    private static readonly Lazy<AudioClip> s_currency = new(() => Clip("currency", BuildCurrency()));
    private static readonly Lazy<AudioClip> s_powerup = new(() => Clip("powerup", BuildPowerup()));
    private static readonly Lazy<AudioClip> s_buttonTap = new(() => Clip("button_tap", BuildButtonTap()));
    private static readonly Lazy<AudioClip> s_tiresSqueal = new(() => Clip("tires_squeal", BuildTiresSqueal()));
    private static readonly Lazy<AudioClip> s_siren = new(() => Clip("siren", BuildSiren()));
    private static readonly Lazy<AudioClip> s_music = new(() => Clip("music", BuildMusic()));

    /// <summary>Two soft footfalls (a left and a right step); loops. At pitch 1 that is about three steps a second.</summary>
    public static AudioClip Footsteps => s_footsteps.Value;
    public static AudioClip JumpLand => s_jumpLand.Value;
    public static AudioClip CurrencyCollection => s_currency.Value;
    public static AudioClip PowerupCollection => s_powerup.Value;
    public static AudioClip ButtonTap => s_buttonTap.Value;
    public static AudioClip TiresSqueal => s_tiresSqueal.Value;
    /// <summary>Two-tone wail, one high and one low tone per cycle; loops.</summary>
    public static AudioClip Siren => s_siren.Value;
    /// <summary>Eight bars of a cheerful tune (melody, bass, off-beat chords, drums); loops.</summary>
    public static AudioClip Music => s_music.Value;

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    /// <summary>
    /// Synthesises every clip now, in the order the runner scene asks for them (a window's start-up does this on a
    /// spare core while the window opens; a clip asked for meanwhile is waited for, or made, as before).
    /// </summary>
    public static void BuildAll()
    {
        foreach (var clip in new[] { s_footsteps, s_jumpLand, s_currency, s_powerup, s_buttonTap, s_fanfare, s_refusal, s_purchase, s_music, s_tiresSqueal, s_siren })
            _ = clip.Value;
    }

    // Music voices run on 32-bit phase accumulators over a sine table: overtones are the phase times a whole
    // number (the wrap-around is free), and a voice costs a few table reads per sample.
    private const int TableBits = 13;
    private static readonly float[] s_sine = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[1 << TableBits];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(TwoPi * i / t.Length);
        return t;
    }

    private static float Sin(uint phase) => s_sine[phase >> (32 - TableBits)];

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static uint PhaseStep(float freq) => (uint)(freq / SampleRate * 4294967296.0);

    /// <summary>Small deterministic noise source, so every build of a clip is identical.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    // ---- effects -------------------------------------------------------------------------------

    private static float[] BuildFootsteps()
    {
        // Starts with a short silence: a loop that is started and stopped within one step makes no click.
        var s = new float[Samples(0.70f)];
        var noise = new Noise(11);
        AddThud(s, Samples(0.04f), 1.0f, 0.55f, ref noise);
        AddThud(s, Samples(0.39f), 0.9f, 0.50f, ref noise);
        return Normalize(s, 0.75f);
    }

    /// <summary>A footfall: a dull falling tone with a little crunch of grit on top.</summary>
    private static void AddThud(float[] s, int start, float tone, float amp, ref Noise noise)
    {
        int n = Samples(0.22f);
        float phase = 0f, low = 0f;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = (105f + 110f * MathF.Exp(-t / 0.025f)) * tone;
            phase += TwoPi * f / SampleRate;
            float attack = MathF.Min(1f, t / 0.004f);
            float body = MathF.Sin(phase) * MathF.Exp(-t / 0.045f);
            low += (noise.Next() - low) * 0.18f;
            float grit = low * 1.6f * MathF.Exp(-t / 0.018f);
            s[start + i] += amp * attack * (body + grit);
        }
    }

    private static float[] BuildJumpLand()
    {
        var s = new float[Samples(0.32f)];
        var noise = new Noise(23);
        float phase = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 50f + 90f * MathF.Exp(-t / 0.04f);
            phase += TwoPi * f / SampleRate;
            float attack = MathF.Min(1f, t / 0.003f);
            low += (noise.Next() - low) * 0.3f;
            float v = MathF.Sin(phase) * MathF.Exp(-t / 0.08f) + low * 1.4f * MathF.Exp(-t / 0.035f);
            s[i] = attack * v;
        }
        return Normalize(s, 0.8f);
    }

    /// <summary>A bell-like note: a few partials with fast decay, the higher ones dying first.</summary>
    private static void AddBell(float[] s, float startSeconds, float freq, float amp, float decay)
    {
        int start = Samples(startSeconds);
        for (int i = 0; start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t / decay);
            if (env < 0.001f) break;
            float attack = MathF.Min(1f, t / 0.002f);
            float w = TwoPi * freq * t;
            float v = MathF.Sin(w) + 0.35f * MathF.Sin(2f * w) * MathF.Exp(-t / (decay * 0.5f))
                      + 0.18f * MathF.Sin(3.01f * w) * MathF.Exp(-t / (decay * 0.3f));
            s[start + i] += amp * attack * env * v;
        }
    }

    private static float[] BuildCurrency()
    {
        var s = new float[Samples(0.45f)];
        AddBell(s, 0f, 1318.5f, 0.32f, 0.06f);     // E6
        AddBell(s, 0.065f, 1975.5f, 0.36f, 0.12f); // B6
        return s;
    }

    private static float[] BuildPowerup()
    {
        var s = new float[Samples(0.9f)];
        // Rising arpeggio C6 E6 G6 C7 E7.
        float[] notes = { 1046.5f, 1318.5f, 1568.0f, 2093.0f, 2637.0f };
        for (int k = 0; k < notes.Length; k++)
            AddBell(s, k * 0.065f, notes[k], 0.22f, 0.14f + k * 0.03f);
        // A soft upward sweep underneath, with a shimmer.
        float phase = 0f;
        int sweep = Samples(0.45f);
        for (int i = 0; i < sweep; i++)
        {
            float t = i / (float)SampleRate;
            float f = 500f * MathF.Pow(4f, t / 0.45f);
            phase += TwoPi * f / SampleRate;
            float env = MathF.Sin(MathF.PI * t / 0.45f);
            s[i] += 0.10f * env * MathF.Sin(phase) * (0.7f + 0.3f * MathF.Sin(TwoPi * 24f * t));
        }
        // Glitter: short high blips scattered over the tail.
        var noise = new Noise(37);
        for (int k = 0; k < 9; k++)
        {
            float at = 0.25f + 0.06f * k + 0.02f * noise.Next();
            float f = 3200f + 1400f * noise.Next();
            AddBell(s, at, f, 0.07f, 0.025f);
        }
        return s;
    }

    private static float[] BuildButtonTap()
    {
        var s = new float[Samples(0.05f)];
        var noise = new Noise(5);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float click = noise.Next() * MathF.Exp(-t / 0.0015f);
            float tick = MathF.Sin(TwoPi * 1750f * t) * MathF.Exp(-t / 0.008f);
            s[i] = 0.5f * (0.6f * click + tick);
        }
        return s;
    }

    private static float[] BuildTiresSqueal()
    {
        float length = 1.3f;
        var s = new float[Samples(length)];
        var noise = new Noise(71);
        float phase = 0f, band = 0f, bandPrev = 0f, wobble = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The tyre's pitch wavers and slides down a little as the car slows.
            wobble += (noise.Next() - wobble) * 0.002f;
            float f = 2100f - 350f * (t / length) + 140f * MathF.Sin(TwoPi * 6.5f * t) + 900f * wobble;
            phase += TwoPi * f / SampleRate;
            float tone = MathF.Sin(phase) + 0.45f * MathF.Sin(2f * phase) + 0.25f * MathF.Sin(3f * phase);
            // Rough edge: noise through a crude band-pass.
            float n = noise.Next();
            band += (n - band) * 0.5f;
            float hiss = band - bandPrev;
            bandPrev = band;
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (length - t) / 0.35f);
            float grain = 0.75f + 0.25f * MathF.Sin(TwoPi * 37f * t);
            s[i] = 0.32f * env * (tone * grain + 0.6f * hiss);
        }
        return s;
    }

    private static float[] BuildSiren()
    {
        // High tone for the first half, low for the second, with a quick glide between them.
        const float high = 960f, low = 720f, cycle = 1.6f, glide = 0.09f;
        int n = Samples(cycle);
        var freq = new float[n];
        double totalPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f;
            if (t < glide) f = low + (high - low) * Smooth(t / glide);
            else if (t < cycle / 2f) f = high;
            else if (t < cycle / 2f + glide) f = high + (low - high) * Smooth((t - cycle / 2f) / glide);
            else f = low;
            f *= 1f + 0.006f * MathF.Sin(TwoPi * 5f * t);
            freq[i] = f;
            totalPhase += f / SampleRate;
        }
        // Scale the pitch a hair so the cycle holds a whole number of periods: the loop joins without a click.
        float fit = (float)(Math.Round(totalPhase) / totalPhase);
        var s = new float[n];
        double cyclePhase = 0;
        for (int i = 0; i < n; i++)
        {
            float p = (float)(cyclePhase - Math.Floor(cyclePhase)) * TwoPi;
            float v = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.18f * MathF.Sin(3f * p) + 0.08f * MathF.Sin(5f * p);
            s[i] = 0.42f * v;
            cyclePhase += freq[i] * fit / SampleRate;
        }
        return s;
    }

    /// <summary>Scales the clip so its loudest sample has the given level.</summary>
    private static float[] Normalize(float[] s, float level)
    {
        float peak = 0f;
        for (int i = 0; i < s.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        if (peak > 0f)
        {
            float g = level / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= g;
        }
        return s;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    // ---- music ---------------------------------------------------------------------------------

    private const float Bpm = 128f;
    private const float Beat = 60f / Bpm;
    private const int Bars = 8;

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // Melody as (start beat, length in beats, note); a tune over C G Am F | C G F G that leads back to its start.
    private static readonly (float At, float Len, int Note)[] Melody =
    {
        (0, 1, 76), (1, .5f, 79), (1.5f, .5f, 76), (2, 1, 72), (3, .5f, 74), (3.5f, .5f, 76),
        (4, 1, 74), (5, .5f, 71), (5.5f, .5f, 74), (6, 2, 79),
        (8, .5f, 72), (8.5f, .5f, 76), (9, 1, 81), (10, .5f, 79), (10.5f, .5f, 76), (11, 1, 72),
        (12, .5f, 69), (12.5f, .5f, 72), (13, 1, 77), (14, .5f, 76), (14.5f, .5f, 74), (15, 1, 72),
        (16, 1, 76), (17, .5f, 79), (17.5f, .5f, 81), (18, 1, 79), (19, 1, 76),
        (20, .5f, 74), (20.5f, .5f, 76), (21, .5f, 74), (21.5f, .5f, 71), (22, 2, 67),
        (24, 1, 69), (25, .5f, 72), (25.5f, .5f, 77), (26, 1, 81), (27, .5f, 79), (27.5f, .5f, 77),
        (28, 1, 71), (29, 1, 74), (30, .5f, 79), (30.5f, .5f, 77), (31, 1, 74),
    };

    // Chord of each bar: root (bass) and the three notes of the off-beat chords.
    private static readonly (int Root, int A, int B, int C)[] Chords =
    {
        (36, 60, 64, 67), (43, 59, 62, 67), (45, 60, 64, 69), (41, 60, 65, 69),
        (36, 60, 64, 67), (43, 59, 62, 67), (41, 60, 65, 69), (43, 59, 62, 67),
    };

    private static float[] BuildMusic()
    {
        int n = Samples(Bars * 4 * Beat);
        var s = new float[n];
        var noise = new Noise(101);

        foreach (var (at, len, note) in Melody)
            AddLead(s, at * Beat, len * Beat, Midi(note));

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            for (int e = 0; e < 8; e++)
            {
                float at = (bar * 4 + e * 0.5f) * Beat;
                // Bouncing octave bass in eighths.
                AddBass(s, at, Beat * 0.45f, Midi(chord.Root + ((e & 1) == 1 ? 12 : 0)));
                // Off-beat chord plucks.
                if ((e & 1) == 1)
                    AddPluck(s, at, Midi(chord.A), Midi(chord.B), Midi(chord.C));
                // Drums: kick on 1 and 3, snare on 2 and 4, closed hat on every eighth.
                if (e == 0 || e == 4) AddKick(s, at);
                if (e == 2 || e == 6) AddSnare(s, at, ref noise);
                AddHat(s, at, (e & 1) == 1 ? 1f : 0.6f, ref noise);
            }
        }

        return Normalize(s, 0.85f);
    }

    // Every voice adds into the loop from its start sample, wrapping at the end so tails ring into the start.

    private static void AddLead(float[] s, float start, float length, float freq)
    {
        int n = s.Length, idx = Samples(start) % n;
        int count = Samples(length + 0.12f), attack = Samples(0.01f), hold = Samples(length * 0.92f);
        uint phase = 0, vibPhase = 0, step = PhaseStep(freq), vibStep = PhaseStep(5.5f);
        float release = MathF.Exp(-1f / (0.03f * SampleRate)), tail = 0.65f;
        for (int i = 0; i < count; i++)
        {
            float env;
            if (i < attack) env = i / (float)attack;
            else if (i < hold) env = 1f - 0.35f * (i - attack) / (hold - attack);
            else { env = tail; tail *= release; }
            float vib = MathF.Min(1f, i / (0.2f * SampleRate));
            phase += (uint)(step * (1.0 + 0.004 * vib * Sin(vibPhase)));
            vibPhase += vibStep;
            // Soft square: the first odd partials.
            float v = Sin(phase) + 0.28f * Sin(phase * 3) + 0.12f * Sin(phase * 5);
            s[idx] += 0.26f * env * v;
            if (++idx == n) idx = 0;
        }
    }

    private static void AddBass(float[] s, float start, float length, float freq)
    {
        int n = s.Length, idx = Samples(start) % n;
        int count = Samples(length + 0.03f), attack = Samples(0.005f), hold = Samples(length);
        uint phase = 0, step = PhaseStep(freq);
        float release = MathF.Exp(-1f / (0.008f * SampleRate)), tail = 0.5f;
        for (int i = 0; i < count; i++)
        {
            float env = i < hold ? 1f - 0.5f * i / hold : (tail *= release);
            if (i < attack) env *= i / (float)attack;
            phase += step;
            float v = Sin(phase) + 0.35f * Sin(phase * 2) + 0.15f * Sin(phase * 3);
            s[idx] += 0.20f * env * v;
            if (++idx == n) idx = 0;
        }
    }

    /// <summary>A short plucked chord of three notes.</summary>
    private static void AddPluck(float[] s, float start, float f1, float f2, float f3)
    {
        int n = s.Length, idx = Samples(start) % n;
        int count = Samples(0.16f), attack = Samples(0.003f);
        uint p1 = 0, p2 = 0, p3 = 0, s1 = PhaseStep(f1), s2 = PhaseStep(f2), s3 = PhaseStep(f3);
        float decay = MathF.Exp(-1f / (0.05f * SampleRate)), env = 1f;
        for (int i = 0; i < count; i++)
        {
            p1 += s1; p2 += s2; p3 += s3;
            float v = Sin(p1) + 0.5f * Sin(p1 * 2) + 0.25f * Sin(p1 * 3)
                    + Sin(p2) + 0.5f * Sin(p2 * 2) + 0.25f * Sin(p2 * 3)
                    + Sin(p3) + 0.5f * Sin(p3 * 2) + 0.25f * Sin(p3 * 3);
            float a = i < attack ? i / (float)attack : 1f;
            s[idx] += 0.055f * a * env * v;
            env *= decay;
            if (++idx == n) idx = 0;
        }
    }

    private static void AddKick(float[] s, float start)
    {
        int n = s.Length, idx = Samples(start) % n;
        int count = Samples(0.25f);
        float phase = 0f, sweep = 110f, env = 0.42f;
        float sweepDecay = MathF.Exp(-1f / (0.03f * SampleRate)), decay = MathF.Exp(-1f / (0.09f * SampleRate));
        for (int i = 0; i < count; i++)
        {
            phase += TwoPi * (45f + sweep) / SampleRate;
            sweep *= sweepDecay;
            s[idx] += env * MathF.Sin(phase);
            env *= decay;
            if (++idx == n) idx = 0;
        }
    }

    private static void AddSnare(float[] s, float start, ref Noise noise)
    {
        int n = s.Length, idx = Samples(start) % n;
        int count = Samples(0.2f);
        uint phase = 0, step = PhaseStep(185f);
        float prev = 0f, rattle = 0.55f, tone = 0.5f;
        float rattleDecay = MathF.Exp(-1f / (0.06f * SampleRate)), toneDecay = MathF.Exp(-1f / (0.03f * SampleRate));
        for (int i = 0; i < count; i++)
        {
            float x = noise.Next();
            float bright = x - prev * 0.6f;
            prev = x;
            phase += step;
            s[idx] += 0.22f * (rattle * bright + tone * Sin(phase));
            rattle *= rattleDecay;
            tone *= toneDecay;
            if (++idx == n) idx = 0;
        }
    }

    private static void AddHat(float[] s, float start, float level, ref Noise noise)
    {
        int n = s.Length, idx = Samples(start) % n;
        int count = Samples(0.05f);
        float prev = 0f, env = 0.05f * level, decay = MathF.Exp(-1f / (0.012f * SampleRate));
        for (int i = 0; i < count; i++)
        {
            float x = noise.Next();
            s[idx] += env * (x - prev); // crude high-pass
            prev = x;
            env *= decay;
            if (++idx == n) idx = 0;
        }
    }
}
