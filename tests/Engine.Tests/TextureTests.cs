/*
 * Checks that a texture given a paint callback runs it on the first read of its pixels, once even
 * with eight parallel readers, and hands them the same bytes as one painted up front.
 */
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Tests;

public class TextureTests
{
    private static void Shade(Texture t)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, new Color(x / 63f, y / 63f, 0.5f, 1f));
    }

    [Fact]
    public void A_texture_painted_on_first_use_gives_every_reader_the_whole_picture_once()
    {
        var eager = new Texture("Eager", 64, 64);
        Shade(eager);
        int paints = 0;
        var deferred = new Texture("Deferred", 64, 64, t => { Interlocked.Increment(ref paints); Shade(t); });
        Assert.Equal(0, paints);   // made, not painted

        // Several worlds may draw a shared picture for the first time at once.
        var seen = new byte[8][];
        // Each reader clones at once, so one let in before painting ended would keep unfinished
        // bytes.
        Parallel.For(0, seen.Length, i => seen[i] = (byte[])deferred.Pixels.Clone());
        Assert.Equal(1, paints);
        Assert.All(seen, pixels => Assert.Equal(eager.Pixels, pixels));
        Assert.Equal(eager.GetPixel(10, 20), deferred.GetPixel(10, 20));
    }
}
