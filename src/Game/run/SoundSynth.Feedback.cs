using Trailblaze.Engine.Audio;

namespace Trailblaze.Game.Run;

// The menus' feedback sounds: a fanfare for a new best score, a refusal and a purchase chime for the shop.
public static partial class SoundSynth
{
    private static readonly Lazy<AudioClip> s_fanfare = new(() => Clip("fanfare", BuildFanfare()));
    private static readonly Lazy<AudioClip> s_refusal = new(() => Clip("refusal", BuildRefusal()));
    private static readonly Lazy<AudioClip> s_purchase = new(() => Clip("purchase", BuildPurchase()));

    /// <summary>About 1.3 s of brass-like triplet pickup and a held major chord.</summary>
    public static AudioClip Fanfare => s_fanfare.Value;

    /// <summary>Two short low buzzes, falling: "no".</summary>
    public static AudioClip Refusal => s_refusal.Value;

    /// <summary>A bright rising pair of chimes over a soft coin rattle.</summary>
    public static AudioClip Purchase => s_purchase.Value;

    /// <summary>A brassy note: odd and even harmonics with a quick swell and a gentle fade.</summary>
    private static void AddHorn(float[] s, float startSeconds, float lengthSeconds, float freq, float amp)
    {
        int start = Samples(startSeconds), length = Samples(lengthSeconds);
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.02f);
            float release = MathF.Min(1f, (lengthSeconds - t) / 0.06f);
            float vibrato = 1f + 0.004f * MathF.Sin(TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.25f);
            float w = TwoPi * freq * vibrato * t;
            float v = MathF.Sin(w) + 0.5f * MathF.Sin(2f * w) + 0.32f * MathF.Sin(3f * w) + 0.16f * MathF.Sin(4f * w);
            s[start + i] += amp * attack * release * v;
        }
    }

    private static float[] BuildFanfare()
    {
        var s = new float[Samples(1.35f)];
        // G4 G4 G4 then C5, with E5 and G5 joining on the held note.
        const float g4 = 392f, c5 = 523.25f, e5 = 659.25f, g5 = 783.99f;
        AddHorn(s, 0.00f, 0.11f, g4, 0.13f);
        AddHorn(s, 0.13f, 0.11f, g4, 0.13f);
        AddHorn(s, 0.26f, 0.11f, g4, 0.13f);
        AddHorn(s, 0.40f, 0.90f, c5, 0.14f);
        AddHorn(s, 0.40f, 0.90f, e5, 0.09f);
        AddHorn(s, 0.40f, 0.90f, g5, 0.07f);
        AddBell(s, 0.40f, 2093f, 0.08f, 0.3f);
        return s;
    }

    private static float[] BuildRefusal()
    {
        var s = new float[Samples(0.34f)];
        for (int k = 0; k < 2; k++)
        {
            int start = Samples(0.16f * k);
            float freq = k == 0 ? 220f : 174.6f;
            for (int i = 0; i < Samples(0.13f) && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (0.13f - t) / 0.02f);
                // A soft square: odd harmonics only.
                float w = TwoPi * freq * t;
                float v = MathF.Sin(w) + MathF.Sin(3f * w) / 3f + MathF.Sin(5f * w) / 5f + MathF.Sin(7f * w) / 7f;
                s[start + i] += 0.22f * env * v;
            }
        }
        return s;
    }

    private static float[] BuildPurchase()
    {
        var s = new float[Samples(0.7f)];
        AddBell(s, 0f, 1568f, 0.26f, 0.10f);     // G6
        AddBell(s, 0.09f, 2093f, 0.30f, 0.22f);  // C7
        var noise = new Noise(91);
        for (int k = 0; k < 6; k++)
            AddBell(s, 0.02f + 0.05f * k, 2600f + 900f * noise.Next(), 0.05f, 0.02f);
        return s;
    }
}
