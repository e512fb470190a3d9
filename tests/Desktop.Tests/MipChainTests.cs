using Trailblaze.Engine.Desktop;

namespace Trailblaze.Desktop.Tests;

/// <summary>Texture levels made on the CPU must be what the driver would have made, so the picture does not change.</summary>
public sealed class MipChainTests
{
    private static byte[] Solid(int width, int height, Func<int, int, int, byte> texel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 4; k++) rgba[(y * width + x) * 4 + k] = texel(x, y, k);
        return rgba;
    }

    // Blocks and results read back from the driver's own level generation (Mesa llvmpipe): each row's pair
    // is averaged rounding up, then the two rows, which is not the rounded mean of the four.
    [Theory]
    [InlineData(150, 150, 215, 150, 167)]
    [InlineData(40, 255, 255, 255, 202)]
    [InlineData(235, 50, 50, 50, 97)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 255, 255)]
    public void A_two_by_two_block_halves_as_the_driver_halves_it(int topLeft, int topRight, int bottomLeft, int bottomRight, int expected)
    {
        int[] block = { topLeft, topRight, bottomLeft, bottomRight };
        var chain = MipChain.Build(Solid(2, 2, (x, y, k) => (byte)block[y * 2 + x]), 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { (byte)expected, (byte)expected, (byte)expected, (byte)expected }, chain[16..20]);
    }

    [Fact]
    public void Levels_follow_one_another_down_to_one_texel_and_odd_sizes_sample_the_centre()
    {
        var wide = MipChain.Build(Solid(8, 2, (x, y, k) => (byte)(x * 30 + k)), 8, 2, out int wideLevels);
        Assert.Equal(4, wideLevels); // 8x2, 4x1, 2x1, 1x1
        Assert.Equal((8 * 2 + 4 + 2 + 1) * 4, wide.Length);
        Assert.Equal(Solid(8, 2, (x, y, k) => (byte)(x * 30 + k)), wide[..64]);
        // 4x1 from 8x2: the pairs 0|30, 60|90, ... averaged rounding up.
        Assert.Equal(new byte[] { 15, 16, 17, 18 }, wide[64..68]);

        // Two channels a texel (the font atlas's grey and alpha) halve channel by channel.
        var grey = MipChain.Build(new byte[] { 150, 40, 150, 255, 215, 255, 150, 255 }, 2, 2, out _, channels: 2);
        Assert.Equal(new byte[] { 167, 202 }, grey[8..10]);

        var odd = MipChain.Build(Solid(3, 3, (x, y, k) => (byte)(y * 3 + x)), 3, 3, out int oddLevels);
        Assert.Equal(2, oddLevels);
        Assert.Equal(new byte[] { 4, 4, 4, 4 }, odd[36..40]); // the middle texel of the nine
    }
}
