/*
 * Builds encrypted bundles in memory: Make packs the entries with Tar and passes the whole archive
 * to Encrypt, while Sha256 gives the lowercase hex digest of the bytes it is handed.
 */
using System.Formats.Tar;
using System.Security.Cryptography;

namespace KagemiApp.Tests.Assets;

/// <summary>Bundles as the content builder makes them: a ustar archive of the entries, encrypted whole with AES-128-ECB and zero padding.</summary>
internal static class TestBundle
{
    public static byte[] Tar(IEnumerable<(string Entry, byte[] Bytes)> entries)
    {
        using var ms = new MemoryStream();
        // The writer has to be disposed before ms is read, because disposal writes the end of the
        // archive; leaveOpen keeps the stream usable for that.
        using (var tar = new TarWriter(ms, TarEntryFormat.Ustar, leaveOpen: true))
        {
            foreach (var (entry, bytes) in entries)
                tar.WriteEntry(new UstarTarEntry(TarEntryType.RegularFile, entry) { DataStream = new MemoryStream(bytes) });
        }
        return ms.ToArray();
    }

    public static byte[] Encrypt(byte[] plain, byte[] key)
    {
        // Rounds up to whole 16-byte blocks, 17 bytes becoming 32 and 16 staying 16, since
        // PaddingMode.None throws on a partial block.
        var padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(padded, PaddingMode.None);
    }

    public static byte[] Make(byte[] key, params (string Entry, byte[] Bytes)[] entries) => Encrypt(Tar(entries), key);

    public static string Sha256(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));
}
