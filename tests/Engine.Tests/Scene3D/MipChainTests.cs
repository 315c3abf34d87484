/*
 * Checks the smaller levels that MipChain.Build makes from a picture's RGBA bytes: one test works
 * a tiny picture out by hand, the other compares the levels that come with a read model's pictures
 * against a fresh Build of the same pixels.
 */
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;

namespace Engine.Tests.Scene3D;

public class MipChainTests
{
    [Fact]
    public void Each_level_halves_down_to_one_pixel_and_holds_the_rounded_mean_of_the_pixels_below()
    {
        // 5 × 2, one channel varying: halving rounds down, so the fifth column falls away; the one-pixel-high level is read on its one row.
        byte[] row0 = [0, 10, 20, 30, 40], row1 = [100, 110, 120, 130, 141];
        var rgba = new byte[5 * 2 * 4];
        for (var x = 0; x < 5; x++)
        {
            rgba[x * 4] = row0[x];
            rgba[(5 + x) * 4] = row1[x];
            rgba[x * 4 + 3] = rgba[(5 + x) * 4 + 3] = 255;
        }

        var levels = MipChain.Build(rgba, 5, 2);

        Assert.Equal(2, levels.Length);
        Assert.Equal((2 * 1 * 4, 1 * 1 * 4), (MipChain.Length(5, 2, 1), MipChain.Length(5, 2, 2)));
        // (0 + 10 + 100 + 110) / 4 = 55 and (20 + 30 + 120 + 130) / 4 = 75; index 4 is the second
        // pixel's red byte.
        Assert.Equal([55, 75], new[] { levels[0][0], levels[0][4] }.Select(b => (int)b));
        Assert.Equal(65, levels[1][0]);
        Assert.All(levels, l => Assert.Equal(255, l[3]));
        MipChain.Return(levels);
    }

    [Fact]
    public void A_model_picture_comes_with_its_levels_made()
    {
        var steel = Assert.Single(GltfBinary.Read(new GlbFixture().Pack()).Materials);
        Assert.All(new[] { steel.BaseColorTexture!, steel.NormalTexture!, steel.MetallicRoughnessTexture! }, picture =>
        {
            var expected = MipChain.Build(picture.Pixels, picture.Width, picture.Height);
            Assert.Equal(expected.Length, picture.MipLevels!.Length);
            for (var i = 0; i < expected.Length; i++)
            {
                // Length counts levels from 1, the first halving, while the array counts from 0,
                // hence i + 1. Bytes past that length take no part in the comparison.
                var length = MipChain.Length(picture.Width, picture.Height, i + 1);
                Assert.Equal(expected[i].AsSpan(0, length).ToArray(), picture.MipLevels[i].AsSpan(0, length).ToArray());
            }
        });
    }
}
