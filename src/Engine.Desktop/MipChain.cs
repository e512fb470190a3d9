namespace Trailblaze.Engine.Desktop;

/// <summary>
/// A texture's smaller levels, worked out on the CPU, for uploading together with the full-size picture.
/// Letting the driver make them draws each level into the texture; the software rasteriser then takes the
/// texture for a drawing target for good, and every later frame that samples it waits for all drawing
/// queued before it. Each level is the one below filtered down by half, as the driver does it.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels down to 1 × 1, the full size included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>Every level of an RGBA8 picture, the full size first, one after another.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += (long)w * h * 4;
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        int srcOffset = 0, sw = width, sh = height;
        int dstOffset = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            Halve(chain.AsSpan(srcOffset, sw * sh * 4), sw, sh, chain.AsSpan(dstOffset, dw * dh * 4), dw, dh);
            srcOffset = dstOffset;
            dstOffset += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>
    /// One level down. Where a size halves exactly, each target texel is the mean of a 2 × 2 block, taken
    /// as the driver's filter does it: the two texels of each row averaged rounding up, then the two rows.
    /// Elsewhere (an odd size) the source is sampled bilinearly at the target texel's centre, edges clamped.
    /// </summary>
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        if (sw == dw * 2 && sh == dh * 2)
        {
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int a = ((2 * y) * sw + 2 * x) * 4, c = a + sw * 4, o = (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        int top = (src[a + k] + src[a + 4 + k] + 1) >> 1;
                        int bottom = (src[c + k] + src[c + 4 + k] + 1) >> 1;
                        dst[o + k] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            return;
        }
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out float fy);
            for (int x = 0; x < dw; x++)
            {
                Tap(x, sw, dw, out int x0, out int x1, out float fx);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * fx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * fx;
                    float v = top + (bottom - top) * fy;
                    dst[o + k] = (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
                }
            }
        }
    }

    /// <summary>The two source texels around a target texel's centre and the weight of the second.</summary>
    private static void Tap(int i, int srcSize, int dstSize, out int i0, out int i1, out float f)
    {
        float s = (i + 0.5f) * srcSize / dstSize - 0.5f;
        int lo = (int)MathF.Floor(s);
        f = s - lo;
        i0 = Math.Clamp(lo, 0, srcSize - 1);
        i1 = Math.Clamp(lo + 1, 0, srcSize - 1);
    }
}
