/*
 * Examines the raw samples of the synthesised clips to catch faults that would be heard as
 * silence, distortion or clicks. One theory puts each named clip through the same checks, with a
 * different ending rule for loops and one-shots, and a separate test looks at the rhythm of the
 * footsteps.
 */
using Trailblaze.Engine.Audio;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Tests.Run;

public class SoundSynthTests
{
    public static TheoryData<string, bool> Clips => new()
    {
        { "footsteps", true }, { "jump_land", false }, { "currency", false }, { "powerup", false },
        { "button_tap", false }, { "tires_squeal", false }, { "siren", true }, { "music", true },
    };

    /// <summary>
    /// Names stand in for the clips in the theory data. An unknown name falls through to the music,
    /// so a new clip needs its own arm here as well as a row in Clips.
    /// </summary>
    private static AudioClip Get(string name) => name switch
    {
        "footsteps" => SoundSynth.Footsteps,
        "jump_land" => SoundSynth.JumpLand,
        "currency" => SoundSynth.CurrencyCollection,
        "powerup" => SoundSynth.PowerupCollection,
        "button_tap" => SoundSynth.ButtonTap,
        "tires_squeal" => SoundSynth.TiresSqueal,
        "siren" => SoundSynth.Siren,
        _ => SoundSynth.Music,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreAudibleUnclippedAndLoopsJoinWithoutAClick(string name, bool loops)
    {
        var clip = Get(name);
        var s = clip.Samples;
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        float peak = 0f, maxStep = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.False(float.IsNaN(s[i]));
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            // The largest jump between neighbouring samples is the yardstick for the loop seam
            // below.
            if (i > 0) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        }
        // The lower bound rejects a clip too quiet to hear, the upper one a clip beyond full
        // scale.
        Assert.InRange(peak, 0.1f, 1f);
        if (loops)
        {
            // Across the seam the wave moves no more than it does anywhere inside the clip.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep * 1.05f, $"seam jump {MathF.Abs(s[0] - s[^1])} > {maxStep}");
        }
        else
        {
            Assert.True(MathF.Abs(s[^1]) < 0.02f, "a one-shot fades out to silence");
        }
    }

    [Fact]
    public void FootstepsLoopOpensWithSilenceAndHasTwoFootfalls()
    {
        var s = SoundSynth.Footsteps.Samples;
        // The first 30 ms must be exact zeros, not merely quiet.
        int lead = (int)(0.03f * SoundSynth.SampleRate);
        for (int i = 0; i < lead; i++) Assert.Equal(0f, s[i]);

        // Loudness per 10 ms window: two separate bursts.
        int window = SoundSynth.SampleRate / 100, bursts = 0;
        bool loud = false;
        for (int w = 0; w + window <= s.Length; w += window)
        {
            float e = 0f;
            for (int i = w; i < w + window; i++) e = MathF.Max(e, MathF.Abs(s[i]));
            // Two thresholds keep one footfall from counting twice: a burst starts above 0.2 and
            // ends only below 0.02, so a peak sequence of 0.5, 0.1, 0.3 is still one burst.
            if (!loud && e > 0.2f) { bursts++; loud = true; }
            else if (loud && e < 0.02f) loud = false;
        }
        Assert.Equal(2, bursts);
    }
}
