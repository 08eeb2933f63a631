using Seamwright.Art;

namespace Seamwright.Art.Tests;

public class RasterTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.6667f, 0.75f)]
    [InlineData(1.01f, 1.125f)]
    [InlineData(1.7778f, 2f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(4.2f, 5f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Screen_scale_rounds_up_to_a_bucket(float scale, float bucket) =>
        Assert.Equal(bucket, RasterBuckets.For(scale));

    // a 1920×1080 picture on a 1920×1080 screen, then on a 3840×2160 one, and a small one on the larger screen
    [Theory]
    [InlineData(1920, 1080, 1.01f, 1920 * 1080, 1.0625f)]
    [InlineData(1920, 1080, 1f, 1920 * 1080, 1f)]
    [InlineData(1920, 1080, 2.02f, 3840 * 2160, 2.0625f)]
    [InlineData(3200, 1080, 1.01f, 3840 * 2160, 1.125f)]
    [InlineData(200, 100, 2.02f, 3840 * 2160, 2.5f)]
    [InlineData(4000, 300, 4.2f, 3840 * 2160, 8192f / 4000)]
    public void Art_larger_than_the_screen_is_readied_at_the_size_drawn_not_rounded_up_to_a_bucket(int width, int height, float wanted, long screen, float scale) =>
        Assert.Equal(scale, RasterBuckets.For(wanted, width, height, screen), 4);

    [Fact]
    public void A_bucket_too_big_for_the_gpu_is_clamped() =>
        Assert.Equal(RasterBuckets.MaxSide, 4000 * RasterBuckets.Clamp(4f, 4000, 300), 3);

    [Fact]
    public void Mip_levels_average_by_alpha_so_soft_edges_keep_their_colour()
    {
        // One opaque red texel among transparent black ones: a straight average would give dark red.
        var px = new byte[2 * 2 * 4];
        px[0] = 255; px[3] = 255;
        var data = MipChain.Build(new RgbaImage(2, 2, px), out int levels);

        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, data[16..20]);
    }

    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(3, 1, 2, 3 * 4 + 1 * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(8, 8, 4, (64 + 16 + 4 + 1) * 4)]
    public void Mip_chain_goes_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        var data = MipChain.Build(new RgbaImage(width, height, new byte[width * height * 4]), out int n);
        Assert.Equal(levels, n);
        Assert.Equal(bytes, data.Length);
    }

    [Fact]
    public void An_odd_column_folds_into_the_last_texel_of_the_next_level()
    {
        // 3×1 grey alphas 0, 0, 255: dropping the third column (as a plain halving would) loses the only visible texel.
        var px = new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 9, 9, 9, 255 };
        var data = MipChain.Build(new RgbaImage(3, 1, px), out _);
        Assert.Equal(new byte[] { 9, 9, 9, 85 }, data[12..16]);
    }

    [Fact]
    public void A_runtime_picture_is_bled_and_halved_in_a_copy_of_its_own()
    {
        // one opaque red texel: the transparent ones take its colour, so filtering shows no dark fringe
        var px = new byte[2 * 2 * 4];
        px[0] = 255; px[3] = 255;
        var before = (byte[])px.Clone();
        using var chain = MipChain.BuildNative(px, 2, 2);

        Assert.Equal((2, 2, 2, 20), (chain.Width, chain.Height, chain.Levels, chain.Length));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 64 }, chain.Bytes.ToArray());
        Assert.Equal(before, px);
    }

    [Theory]
    [InlineData(4, 6, true, 5, 6)]
    [InlineData(6, 8, true, 6, 9)]
    [InlineData(16, 2, false, 17, 3)]
    [InlineData(1, 5, true, 3, 5)]
    [InlineData(2, 1, true, 3, 3)]
    [InlineData(1, 1, false, 3, 3)]
    public void No_side_of_a_texture_is_a_power_of_two(int width, int height, bool mips, int toWidth, int toHeight)
    {
        // texel (x, y) holds x and y, so where each texel of the new level 0 came from can be read off it
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) { px[(y * width + x) * 4] = (byte)x; px[(y * width + x) * 4 + 1] = (byte)y; px[(y * width + x) * 4 + 3] = 255; }
        var image = MipChain.BuildNative(px, width, height);
        if (!mips)
        {
            using var chain = image;
            image = new MipPixels(width, height, 1, chain.Bytes[..px.Length]);
        }
        byte[] smallerBefore = image.Bytes[px.Length..].ToArray();

        using var odd = MipChain.WithoutPowerOfTwoSides(image);

        int levels = mips ? MipChain.LevelCount(width, height) : 1;
        Assert.Equal((toWidth, toHeight, levels), (odd.Width, odd.Height, odd.Levels));
        Assert.Equal(mips ? MipChain.Bytes(toWidth, toHeight) : toWidth * toHeight * 4, odd.Length);
        for (int y = 0; y < toHeight; y++)
            for (int x = 0; x < toWidth; x++)
                Assert.Equal((Math.Min(x, width - 1), Math.Min(y, height - 1)), (odd.Bytes[(y * toWidth + x) * 4], odd.Bytes[(y * toWidth + x) * 4 + 1]));
        // the smaller levels, the same sizes as before, are kept as they were
        Assert.Equal(smallerBefore, odd.Bytes[(toWidth * toHeight * 4)..].ToArray());
    }

    [Fact]
    public void A_texture_with_no_side_a_power_of_two_is_left_as_it_is()
    {
        using var image = MipChain.BuildNative(new byte[3 * 5 * 4], 3, 5);
        Assert.Same(image, MipChain.WithoutPowerOfTwoSides(image));
    }
}
