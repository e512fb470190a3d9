using System.Runtime.CompilerServices;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// A texture's smaller levels, worked out on the CPU, for uploading together with the full-size picture.
/// Letting the driver make them draws each level into the texture; the software rasteriser then takes the
/// texture for a drawing target for good, and every later frame that samples it waits for all drawing
/// queued before it. Each level is the one below filtered down by half, as the driver does it.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Number of levels down to 1 × 1, the full size included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// Every level of a picture of 8-bit channels (<paramref name="channels"/> per texel, 4 for RGBA), the full
    /// size first, one after another.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, out int levels, int channels = 4)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += (long)w * h * channels;
        var chain = GC.AllocateUninitializedArray<byte>((int)total);
        pixels[..(width * height * channels)].CopyTo(chain);
        fixed (byte* c = chain)
        {
            byte* src = c;
            byte* dst = c + width * height * channels;
            int sw = width, sh = height;
            for (int l = 1; l < levels; l++)
            {
                int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
                if (sw == dw * 2 && sh == dh * 2) HalveExactly(src, sw, dst, dw, dh, channels);
                else Resample(src, sw, sh, dst, dw, dh, channels);
                src = dst;
                dst += dw * dh * channels;
                sw = dw;
                sh = dh;
            }
        }
        return chain;
    }

    /// <summary>
    /// Both sizes halve: each target texel is the mean of a 2 × 2 block, taken as the driver's filter does it,
    /// the two texels of each row averaged rounding up, then the two rows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HalveExactly(byte* src, int sw, byte* dst, int dw, int dh, int channels)
    {
        int row = sw * channels;
        for (int y = 0; y < dh; y++)
        {
            byte* top = src + 2 * y * row;
            byte* bottom = top + row;
            for (int x = 0; x < dw; x++)
            {
                for (int k = 0; k < channels; k++)
                {
                    int t = (top[k] + top[k + channels] + 1) >> 1;
                    int b = (bottom[k] + bottom[k + channels] + 1) >> 1;
                    *dst++ = (byte)((t + b + 1) >> 1);
                }
                top += 2 * channels;
                bottom += 2 * channels;
            }
        }
    }

    /// <summary>An odd size: the source sampled bilinearly at each target texel's centre, edges clamped.</summary>
    private static void Resample(byte* src, int sw, int sh, byte* dst, int dw, int dh, int channels)
    {
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out float fy);
            for (int x = 0; x < dw; x++)
            {
                Tap(x, sw, dw, out int x0, out int x1, out float fx);
                byte* a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                byte* c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                for (int k = 0; k < channels; k++)
                {
                    float top = a[k] + (b[k] - a[k]) * fx;
                    float bottom = c[k] + (d[k] - c[k]) * fx;
                    float v = top + (bottom - top) * fy;
                    *dst++ = (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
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
