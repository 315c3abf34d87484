using Kagemi.Engine;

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

        var truncated = png[..40];      // the header is whole, the picture is not
        var broken = Texture.DecodeDeferred(truncated, "broken")!;
        var e = Assert.Throws<InvalidDataException>(() => broken.Pixels);
        Assert.Contains("broken", e.Message);
        Assert.Null(Texture.Decode(truncated));
        Assert.Null(Texture.DecodeDeferred([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }
}
