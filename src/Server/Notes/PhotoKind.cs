using KagemiServer.Infrastructure;
using SkiaSharp;

namespace KagemiServer.Notes;

/// <summary>
/// The picture formats a note photo may have, told by the imaging library reading the picture's
/// header and never by the file name or the first bytes alone.
/// </summary>
internal sealed record PhotoKind(string ContentType, string Extension)
{
    public static readonly PhotoKind Jpeg = new("image/jpeg", ".jpg");
    public static readonly PhotoKind Png = new("image/png", ".png");

    /// <summary>The photo's format, once its header reads as a JPEG or PNG within <paramref name="maxPixels"/>; otherwise the refusal.</summary>
    public static PhotoKind Read(byte[] bytes, string field, long maxPixels)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        var kind = codec?.EncodedFormat switch
        {
            SKEncodedImageFormat.Jpeg => Jpeg,
            SKEncodedImageFormat.Png => Png,
            _ => null,
        };
        if (kind == null)
            throw new ApiProblem(ResultStatus.InvalidParameter, StatusCodes.Status415UnsupportedMediaType,
                $"{field} is neither a JPEG nor a PNG picture; send the photo as JPEG or PNG.");
        var pixels = (long)codec!.Info.Width * codec.Info.Height;
        if (pixels > maxPixels)
            throw ApiProblem.Invalid(
                $"{field} is {codec.Info.Width} × {codec.Info.Height} pixels; a photo may have at most {maxPixels} pixels, so send it scaled down.");
        return kind;
    }
}
