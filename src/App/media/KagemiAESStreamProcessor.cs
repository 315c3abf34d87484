using System.Security.Cryptography;
using System.Text;

namespace KagemiApp;

/// <summary>
/// Reads a bundle through AES-128 in ECB mode as it is read: the encrypted bytes come from the
/// inner stream a large chunk at a time and are decrypted straight into the reader's buffer, so a
/// bundle is never held whole. Bundles are zero-padded to the block size and the zeros are handed
/// on; the archive inside ends with its own end marker, so they do no harm.
/// </summary>
public sealed class KagemiAESStreamProcessor : Stream
{
    public const int BlockSize = 16;

    /// <summary>Large enough that the per-call cost of the cipher vanishes against the work.</summary>
    private const int ChunkSize = 64 * 1024;

    private static byte[] overrideKey = [];

    private readonly Stream inner;
    private readonly bool leaveOpen;
    private readonly Aes aes;
    private readonly byte[] cipher = new byte[ChunkSize];
    private readonly byte[] plain = new byte[ChunkSize];
    private int cipherStart, cipherEnd;
    private int plainStart, plainEnd;
    private long position;
    private bool innerEnded;

    /// <summary>The bundle key as text: 16 ASCII characters, kept as their bytes.</summary>
    public static string OverrideKey
    {
        get => Encoding.ASCII.GetString(overrideKey);
        set => overrideKey = Encoding.ASCII.GetBytes(value ?? "");
    }

    internal static byte[] OverrideKeyBytes => overrideKey;

    /// <summary>Decrypts <paramref name="encrypted"/> with <paramref name="key"/>, or with <see cref="OverrideKey"/> when none is given.</summary>
    public KagemiAESStreamProcessor(Stream encrypted, byte[]? key = null, bool leaveOpen = false)
    {
        key ??= overrideKey;
        if (key.Length != 16)
            throw new ArgumentException($"The bundle key has {key.Length} bytes; it must be 16 ASCII characters (bundle_key in appsettings.json).", nameof(key));
        inner = encrypted;
        this.leaveOpen = leaveOpen;
        aes = Aes.Create();
        aes.Key = key;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException("A decrypting stream has no length; read it to its end.");

    public override long Position
    {
        get => position;
        set => throw new NotSupportedException("A decrypting stream is read from start to end only.");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> destination)
    {
        if (destination.IsEmpty) return 0;
        if (plainStart == plainEnd)
        {
            var whole = WholeBlocksBuffered();
            if (whole == 0) return 0;
            // Whole blocks go straight to the reader; only a request smaller than a block needs the staging buffer.
            var n = destination.Length >= BlockSize ? Math.Min(whole, destination.Length & ~(BlockSize - 1)) : Math.Min(whole, plain.Length);
            var target = destination.Length >= BlockSize ? destination[..n] : plain.AsSpan(0, n);
            aes.DecryptEcb(cipher.AsSpan(cipherStart, n), target, PaddingMode.None);
            cipherStart += n;
            if (destination.Length >= BlockSize)
            {
                position += n;
                return n;
            }
            (plainStart, plainEnd) = (0, n);
        }
        var take = Math.Min(destination.Length, plainEnd - plainStart);
        plain.AsSpan(plainStart, take).CopyTo(destination);
        plainStart += take;
        position += take;
        return take;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    /// <summary>The count of whole encrypted blocks ready in the buffer, refilled from the inner stream when none is; 0 at the end.</summary>
    private int WholeBlocksBuffered()
    {
        if (cipherEnd - cipherStart < BlockSize)
        {
            // Less than a block left: move it to the front and fill the rest.
            var left = cipherEnd - cipherStart;
            Buffer.BlockCopy(cipher, cipherStart, cipher, 0, left);
            (cipherStart, cipherEnd) = (0, left);
            while (!innerEnded && cipherEnd < cipher.Length)
            {
                var r = inner.Read(cipher, cipherEnd, cipher.Length - cipherEnd);
                if (r == 0) innerEnded = true;
                cipherEnd += r;
            }
        }
        var buffered = cipherEnd - cipherStart;
        if (buffered < BlockSize && innerEnded && buffered > 0)
            throw new InvalidDataException($"The bundle ends inside a cipher block ({buffered} bytes left over); it was cut short, fetch it again.");
        return buffered & ~(BlockSize - 1);
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException("A decrypting stream is read from start to end only.");
    public override void SetLength(long value) => throw new NotSupportedException("A decrypting stream cannot be written.");
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("A decrypting stream cannot be written.");

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            aes.Dispose();
            if (!leaveOpen) inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
