/*
 * Checks how photo bytes become textures and how textures become JPEG uploads. PhotoFixture builds
 * small pictures in memory, some with an EXIF block; PhotoImage.Decode turns them upright and
 * scales them to a largest side, and EncodeJpeg writes the result out again. The refusal test goes
 * through PhotoImage.Load instead, because its reasons depend on files on disk. Colours are
 * compared with a tolerance, as JPEG is lossy.
 */
using System.Text;
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using SkiaSharp;

namespace Kagemi.Engine.Tests.Gallery;

/// <summary>Photos from the user's files: upright, bounded, and sent without what the camera wrote into them.</summary>
public sealed class PhotoImageTests
{
    /// <summary>
    /// The longer side is brought down to the limit and the other follows: 3000 × 2532 / 4000 =
    /// 1899. A picture already within the limit, such as 1000 × 800, is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 2532, 2532, 1899)]
    [InlineData(3000, 4000, 2532, 1899, 2532)]
    [InlineData(1000, 800, 2532, 1000, 800)]
    [InlineData(4032, 3024, 2532, 2532, 1899)]
    public void A_photo_arrives_within_the_largest_side_with_its_aspect_and_a_small_one_unchanged(int w, int h, int max, int ew, int eh)
    {
        var load = PhotoImage.Decode(PhotoFixture.Plain(w, h), max);
        Assert.Equal(PhotoFailure.None, load.Failure);
        Assert.Equal((ew, eh), (load.Texture!.Width, load.Texture.Height));
    }

    [Fact]
    public void The_camera_orientation_is_applied_so_the_photo_stands_upright()
    {
        // Stored 40 × 20, left red and right blue; orientation 6 turns it a quarter clockwise.
        var upright = PhotoImage.Decode(PhotoFixture.Jpeg(40, 20, 6), 2532).Texture!;
        // The quarter turn swaps the sides and brings the stored left edge to the top, so row 5 is
        // red and row 35 blue, both well away from the seam at row 20.
        Assert.Equal((20, 40), (upright.Width, upright.Height));
        Assert.True(IsNear(upright.GetPixel(10, 5), PhotoFixture.Red), $"top is {upright.GetPixel(10, 5)}");
        Assert.True(IsNear(upright.GetPixel(10, 35), PhotoFixture.Blue), $"bottom is {upright.GetPixel(10, 35)}");

        // Orientation 1 means no turn, which shows that the turn above comes from the tag.
        var plain = PhotoImage.Decode(PhotoFixture.Jpeg(40, 20, 1), 2532).Texture!;
        Assert.Equal((40, 20), (plain.Width, plain.Height));
        Assert.True(IsNear(plain.GetPixel(5, 10), PhotoFixture.Red));
    }

    [Fact]
    public void A_scaled_photo_is_opaque_to_its_edges_and_a_see_through_picture_keeps_its_colour()
    {
        // Scaled by an odd ratio and turned, so the edges are where rounding would leave a gap.
        var photo = PhotoImage.Decode(PhotoFixture.Jpeg(999, 333, 6), 250).Texture!;
        // Upright the photo is 333 × 999, and fitting it into 250 gives a width of about 83.3,
        // which is no whole pixel. The corners would show a partly covered edge as an alpha below
        // 255.
        Assert.All(new[] { (0, 0), (photo.Width - 1, 0), (0, photo.Height - 1), (photo.Width - 1, photo.Height - 1) },
            p => Assert.Equal(255, photo.GetPixel(p.Item1, p.Item2).A8));

        using var bitmap = new SKBitmap(new SKImageInfo(64, 48, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(200, 100, 40, 128));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var glass = PhotoImage.Decode(png.ToArray(), 32).Texture!;
        // The picture shrinks to 32 × 24, so this is its middle. A colour left multiplied by its
        // alpha would read about 100 instead of 200 in red, far outside the tolerance.
        var c = glass.GetPixel(16, 12);
        Assert.True(Math.Abs(c.A8 - 128) <= 2 && IsNear(c, new SKColor(200, 100, 40)), $"the half-transparent picture shows {c}");
    }

    [Fact]
    public void The_encoded_upload_carries_no_exif_block_maker_or_position_and_decodes_upright()
    {
        var source = PhotoFixture.Jpeg(400, 200, 6);
        // Shows first that the source has the APP1 marker and that the search finds it; otherwise
        // its absence below would prove nothing.
        Assert.Contains((byte)0xE1, PhotoFixture.Markers(source));
        var texture = PhotoImage.Decode(source, 2532).Texture!;
        var jpeg = PhotoImage.EncodeJpeg(texture, 75);

        Assert.DoesNotContain((byte)0xE1, PhotoFixture.Markers(jpeg));
        Assert.DoesNotContain(PhotoFixture.Maker, Encoding.ASCII.GetString(jpeg));
        using var codec = SKCodec.Create(new MemoryStream(jpeg));
        Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
        // The turn has to be in the pixels themselves: the size is already 200 × 400 and no
        // orientation is left for a viewer to apply.
        Assert.Equal(SKEncodedOrigin.TopLeft, codec.EncodedOrigin);
        Assert.Equal((200, 400), (codec.Info.Width, codec.Info.Height));
    }

    [Fact]
    public void Files_that_are_no_picture_too_large_or_gone_are_refused_with_their_reason()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-photo-").FullName;
        try
        {
            var text = Path.Combine(dir, "note.jpg");
            File.WriteAllText(text, "not a picture");
            var gif = Path.Combine(dir, "anim.png");
            // WebP bytes under a .png name are refused, so the name does not decide what counts as
            // a picture.
            File.WriteAllBytes(gif, Plain(SKEncodedImageFormat.Webp));
            Assert.Equal(PhotoFailure.NotAPicture, PhotoImage.Load(text, 2532).Failure);
            Assert.Equal(PhotoFailure.NotAPicture, PhotoImage.Load(gif, 2532).Failure);
            Assert.Equal(PhotoFailure.Unreadable, PhotoImage.Load(Path.Combine(dir, "gone.jpg"), 2532).Failure);
            var huge = Path.Combine(dir, "huge.png");
            // One byte over the limit and with no picture data in it: the answer TooLarge rather
            // than NotAPicture shows that the length is judged before the content.
            using (var f = File.Create(huge)) f.SetLength(PhotoImage.MaxFileBytes + 1);
            Assert.Equal(PhotoFailure.TooLarge, PhotoImage.Load(huge, 2532).Failure);
            Assert.Equal(PhotoFailure.None, PhotoImage.Decode(OversizedPicture.Square, 2532).Failure);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static byte[] Plain(SKEncodedImageFormat format) => PhotoFixture.Plain(8, 8, format);

    /// <summary>
    /// Each channel may differ by less than 40, and alpha is ignored. The fixture's red and blue
    /// lie 190 apart in two channels, so they cannot pass for each other.
    /// </summary>
    private static bool IsNear(Color c, SKColor e) =>
        Math.Abs(c.R8 - e.Red) < 40 && Math.Abs(c.G8 - e.Green) < 40 && Math.Abs(c.B8 - e.Blue) < 40;
}
