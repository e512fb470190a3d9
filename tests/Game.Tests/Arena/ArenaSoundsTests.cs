using Trailblaze.Game.Arena;

namespace Trailblaze.Game.Tests.Arena;

public class ArenaSoundsTests
{
    [Fact]
    public void ThePopIsShortAndTheMusicLoopsWithoutAClick()
    {
        var pop = ArenaSounds.Pop;
        Assert.InRange(pop.Length, 0.1f, 0.3f);
        Assert.InRange(pop.Samples.Max(MathF.Abs), 0.5f, 1f);

        var music = ArenaSounds.Music;
        Assert.InRange(music.Length, 10f, 20f);
        Assert.InRange(music.Samples.Max(MathF.Abs), 0.5f, 1f);
        // The wrap from the last sample to the first is no bigger a step than the music takes anyway.
        float seam = MathF.Abs(music.Samples[^1] - music.Samples[0]);
        Assert.True(seam < 0.05f, $"step of {seam} at the loop point");
        // It keeps going: no stretch of a whole beat is silent.
        int beat = (int)(ArenaSounds.SampleRate * 60f / 132f);
        for (int start = 0; start + beat <= music.Samples.Length; start += beat)
            Assert.True(music.Samples.AsSpan(start, beat).ToArray().Max(MathF.Abs) > 0.05f, $"silent beat at {start}");
    }
}
