using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace Kagemi.Tests.Fixtures;

/// <summary>
/// Camera-like photos: a JPEG whose stored pixels lie on their side, with the EXIF block a phone
/// writes (orientation, maker, GPS position). The left half of the stored picture is red, the
/// right half blue, so a photo shown upright for orientation 6 is red above and blue below.
/// </summary>
public static class PhotoFixture
{
    public const string Maker = "KagemiSecretCamera";
    public static readonly SKColor Red = new(220, 30, 30);
    public static readonly SKColor Blue = new(30, 30, 220);

    /// <summary>A JPEG of <paramref name="width"/> × <paramref name="height"/> stored pixels carrying EXIF orientation <paramref name="orientation"/>.</summary>
    public static byte[] Jpeg(int width, int height, int orientation)
    {
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var red = new SKPaint { Color = Red };
            using var blue = new SKPaint { Color = Blue };
            canvas.DrawRect(0, 0, width / 2f, height, red);
            canvas.DrawRect(width / 2f, 0, width / 2f, height, blue);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return WithExif(data.ToArray(), orientation);
    }

    /// <summary>A JPEG with the EXIF block a phone writes (orientation <paramref name="orientation"/>, maker, GPS position) put in.</summary>
    public static byte[] WithExif(byte[] jpeg, int orientation) =>
        // Right after the start-of-image marker, where cameras put it.
        [.. jpeg[..2], .. Exif(orientation), .. jpeg[2..]];

    /// <summary>A plain JPEG or PNG of one colour.</summary>
    public static byte[] Plain(int width, int height, SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(120, 140, 160));
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    private static byte[] Exif(int orientation)
    {
        // TIFF, little-endian: IFD0 with Make, Orientation and the GPS pointer; a GPS IFD with the latitude's hemisphere.
        var tiff = new byte[96];
        void U16(int at, int v) => BinaryPrimitives.WriteUInt16LittleEndian(tiff.AsSpan(at), (ushort)v);
        void U32(int at, int v) => BinaryPrimitives.WriteUInt32LittleEndian(tiff.AsSpan(at), (uint)v);
        void Entry(int at, int tag, int type, int count, int value)
        {
            U16(at, tag); U16(at + 2, type); U32(at + 4, count); U32(at + 8, value);
        }
        "II"u8.CopyTo(tiff); U16(2, 42); U32(4, 8);
        const int ifd0 = 8, data = ifd0 + 2 + 3 * 12 + 4, gps = data + 20;
        U16(ifd0, 3);
        var maker = Encoding.ASCII.GetBytes(Maker + "\0");
        Entry(ifd0 + 2, 0x010F, 2, maker.Length, data);
        Entry(ifd0 + 14, 0x0112, 3, 1, orientation);
        Entry(ifd0 + 26, 0x8825, 4, 1, gps);
        maker.CopyTo(tiff, data);
        U16(gps, 1);
        Entry(gps + 2, 0x0001, 2, 2, 'N');
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        var segment = new byte[4 + payload.Length];
        segment[0] = 0xFF; segment[1] = 0xE1;
        BinaryPrimitives.WriteUInt16BigEndian(segment.AsSpan(2), (ushort)(payload.Length + 2));
        payload.CopyTo(segment, 4);
        return segment;
    }

    /// <summary>The markers of a JPEG's header (APP0, APP1…) up to the start of the scan.</summary>
    public static List<byte> Markers(byte[] jpeg)
    {
        var markers = new List<byte>();
        var i = 2;
        while (i + 4 <= jpeg.Length && jpeg[i] == 0xFF)
        {
            var marker = jpeg[i + 1];
            markers.Add(marker);
            if (marker == 0xDA) break;
            i += 2 + BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(i + 2));
        }
        return markers;
    }
}
