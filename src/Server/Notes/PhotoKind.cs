namespace KagemiServer.Notes;

/// <summary>The picture formats a note photo may have, told by the bytes and never by the file name.</summary>
internal sealed record PhotoKind(string ContentType, string Extension)
{
    public static readonly PhotoKind Jpeg = new("image/jpeg", ".jpg");
    public static readonly PhotoKind Png = new("image/png", ".png");

    private static readonly byte[] jpegStart = [0xFF, 0xD8, 0xFF];
    private static readonly byte[] pngStart = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PhotoKind? Sniff(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(jpegStart) ? Jpeg : bytes.StartsWith(pngStart) ? Png : null;
}
