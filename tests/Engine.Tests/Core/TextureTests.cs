/*
 * Checks the two ways from encoded bytes to a Texture: Decode does all the work at once, while
 * DecodeDeferred reads the size first and leaves the pixels until they are asked for. Damaged,
 * foreign and oversized input is covered for both or either.
 */
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;

namespace Engine.Tests.Core;

public class TextureTests
{
    [Fact]
    public void A_deferred_picture_knows_its_size_at_once_and_decodes_on_first_use()
    {
        var source = Texture.Solid(30, 20, Color.FromBytes(0xC9, 0xA4, 0x5C));
        var png = ImageCodec.EncodePng(source);

        var t = Texture.DecodeDeferred(png, "gold")!;
        Assert.Equal((30, 20), (t.Width, t.Height));
        Assert.Equal(Color.FromBytes(0xC9, 0xA4, 0x5C), t.GetPixel(29, 19));

        var truncated = png[..(png.Length / 2 + 10)];      // the header is whole, the picture is not
        var broken = Texture.DecodeDeferred(truncated, "broken")!;
        var e = Assert.Throws<InvalidDataException>(() => broken.Pixels);
        Assert.Contains("broken", e.Message);
        // The same bytes give null here, because Decode fails before it has handed out a texture;
        // the deferred one already exists and can only throw.
        Assert.Null(Texture.Decode(truncated));
        Assert.Null(Texture.DecodeDeferred([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }

    /// <summary>
    /// The second row has few pixels in all, so it is refused for its side alone.
    /// </summary>
    public static TheoryData<string, int, int> TooLarge => new()
    {
        { "too many pixels", OversizedPicture.Side, OversizedPicture.Side },
        { "a side too long", Texture.MaxSide + 1, 1 },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void A_picture_declaring_too_many_pixels_is_refused_from_its_header_before_decoding(string what, int width, int height)
    {
        var png = OversizedPicture.Png(width, height);
        Assert.True(png.Length < 1_000_000, $"{what}: the fixture should be a small file");

        var decode = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "huge"));
        Assert.Contains($"'huge' declares {width} × {height} pixels", decode.Message);
        Assert.Throws<InvalidDataException>(() => Texture.DecodeDeferred(png, "huge"));
    }
}
