/*
 * Checks the packing of bundles from the outside: their catalog records, their encryption and the
 * tar inside. The first two tests read the shared build, whose bundles the fixture has already
 * opened with BundleCipher, and decrypt the same files again by other means, so a mistake that
 * encryption and decryption share would show. The last two need no build and try the tar writer
 * and the key check on small inputs.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using KagemiContent.Build;
using KagemiContent.Packing;

namespace KagemiContent.Tests;

[Collection(BuiltContent.Collection)]
public class BundleTests(BuiltContent content)
{
    [Fact]
    public void Every_bundle_matches_its_catalog_record_and_opens_with_an_independent_AES_into_its_entries()
    {
        var key = Encoding.ASCII.GetBytes(BuiltContent.Key);
        foreach (var b in content.Catalog.GetProperty("bundles").EnumerateArray())
        {
            var name = b.GetProperty("name").GetString()!;
            var file = File.ReadAllBytes(Path.Combine(content.Folder, ContentBuild.AndroidFolder, b.GetProperty("file").GetString()!));
            Assert.Equal(b.GetProperty("size").GetInt64(), file.Length);
            // The catalog's hash is of the encrypted file as it lies on disk, in lower-case hex;
            // the comparison is case-sensitive.
            Assert.Equal(b.GetProperty("sha256").GetString(), Convert.ToHexStringLower(SHA256.HashData(file)));
            Assert.Equal(0, file.Length % 16);

            var tar = ReferenceAes.DecryptEcb(file, key);
            var entries = TarEntries.Read(tar);
            Assert.NotEmpty(entries);
            Assert.Equal(content.Bundles[name].Keys.Order(), entries.Select(e => e.Path).Order());
            foreach (var (path, data) in entries) Assert.Equal(content.Bundles[name][path], data);
        }
    }

    [Fact]
    public void Openssl_decrypts_a_bundle_to_the_same_bytes()
    {
        // Where openssl is not at this path the test passes without checking anything.
        if (!File.Exists("/usr/bin/openssl")) return;
        var file = Path.Combine(content.Folder, ContentBuild.AndroidFolder, "bundles", "free_1001.bundle");
        var start = new ProcessStartInfo("/usr/bin/openssl") { RedirectStandardOutput = true, UseShellExecute = false };
        // The -K option takes the key as hex, and -nopad keeps openssl from checking and stripping
        // padding, so its output can be compared in full.
        foreach (var a in new[] { "enc", "-d", "-aes-128-ecb", "-nopad", "-K", Convert.ToHexString(Encoding.ASCII.GetBytes(BuiltContent.Key)), "-in", file })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        using var ms = new MemoryStream();
        // The output is read to its end before waiting: a process blocked on a full pipe would
        // never exit.
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();

        Assert.Equal(0, p.ExitCode);
        Assert.Equal(ReferenceAes.DecryptEcb(File.ReadAllBytes(file), Encoding.ASCII.GetBytes(BuiltContent.Key)), ms.ToArray());
    }

    [Fact]
    public void A_tar_reads_back_whole_and_ignores_the_cipher_padding_after_its_end()
    {
        // 15 folders of 6 letters, 14 slashes and the 11 characters of the file name make 115,
        // more than the 100 bytes of a tar header's name field.
        var longName = string.Join("/", Enumerable.Repeat("folder", 15)) + "/entry.json";
        // The sizes sit at the edges of tar's 512-byte blocks: 513 bytes spill one byte into a
        // second block, and the empty entry has no data block at all.
        var entries = new (string, byte[])[] { ("a.txt", "刃文"u8.ToArray()), (longName, new byte[513]), ("empty", []) };
        var tar = TarPacker.Write(entries);
        Assert.Equal(0, tar.Length % 512);

        var padded = BundleCipher.Decrypt(BundleCipher.Encrypt([.. tar, 1, 2, 3], BuiltContent.Key), BuiltContent.Key);
        // The last block carries three bytes of data and thirteen zeros of padding; the reader never gets that far.
        var back = TarEntries.Read(padded.AsSpan(0, tar.Length).ToArray().Concat(new byte[16]).ToArray());

        Assert.Equal(entries.Select(e => e.Item1), back.Select(e => e.Path));
        Assert.Equal(entries.Select(e => e.Item2.Length), back.Select(e => e.Data.Length));
        Assert.Equal("刃文", Encoding.UTF8.GetString(back[0].Data));
    }

    /// <summary>
    /// The keys are too short, one character too long, and 16 characters long but not ASCII; the
    /// last would pass a check of length alone.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("seventeen-chars!!")]
    [InlineData("ÄÖÜäöüßÄÖÜäöüßÄÖ")]
    public void A_key_that_is_not_16_ascii_characters_is_refused(string key) =>
        Assert.Throws<ArgumentException>(() => BundleCipher.Encrypt(new byte[16], key));
}
