/*
 * Encrypts known bytes with TestBundle.Encrypt, reads them back through KagemiAESStreamProcessor
 * and compares the result with the plain bytes and, where it can be started, with the output of
 * openssl. ReadAll drains a stream in reads of a chosen size. The stream keeps the zero padding,
 * so comparisons with the plain bytes look at the leading part only. Other tests cover damaged
 * input, a bad key and the default key.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Xunit.Abstractions;

namespace KagemiApp.Tests.Assets;

/// <summary>The decrypting stream against the cipher of the platform and against openssl.</summary>
public class KagemiAESStreamProcessorTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sixteen ASCII bytes, as AES-128 needs. The last test passes the same text to Initialize, so
    /// the two must stay equal.
    /// </summary>
    private static readonly byte[] Key = "Kg7mTestBundle16"u8.ToArray();

    /// <summary>
    /// Seeded with the length, so a given length yields the same bytes on every call and a failure
    /// can be repeated.
    /// </summary>
    private static byte[] Plain(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        return data;
    }

    /// <summary>
    /// A read may return less than was asked for, so just the n bytes received are copied and the
    /// loop runs until a read gives 0.
    /// </summary>
    private static byte[] ReadAll(Stream s, int chunk)
    {
        using var result = new MemoryStream();
        var buffer = new byte[chunk];
        int n;
        while ((n = s.Read(buffer, 0, chunk)) > 0) result.Write(buffer, 0, n);
        return result.ToArray();
    }

    [Theory]
    [InlineData(1)]         // smaller than a block: the staging path
    [InlineData(7)]
    [InlineData(512)]       // an archive header at a time, as the tar reader reads
    [InlineData(100_000)]   // more than one internal chunk at once
    public void Decrypting_in_reads_of_any_size_gives_the_plain_bytes_with_the_padding_kept(int readSize)
    {
        // 200,003 is 12,500 × 16 + 3, so the last block is partial and the padding checks below
        // have something to look at.
        var plain = Plain(200_003);
        var encrypted = TestBundle.Encrypt(plain, Key);

        using var stream = new KagemiAESStreamProcessor(new MemoryStream(encrypted), Key);
        var decrypted = ReadAll(stream, readSize);

        Assert.Equal(encrypted.Length, decrypted.Length);
        Assert.Equal(plain, decrypted[..plain.Length]);
        Assert.All(decrypted[plain.Length..], b => Assert.Equal(0, b));
        Assert.Equal(decrypted.Length, stream.Position);
    }

    [Fact]
    public void A_bundle_decrypted_by_our_stream_equals_openssls_decryption_of_the_same_file()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-aes-").FullName;
        try
        {
            // 200,707 bytes, again 3 more than a multiple of 16, so padding takes part in this
            // comparison too.
            var plain = Plain(3 * 65536 + 4099);
            var file = Path.Combine(dir, "model.bundle");
            File.WriteAllBytes(file, TestBundle.Encrypt(plain, Key));
            byte[] ours;
            using (var stream = new KagemiAESStreamProcessor(File.OpenRead(file), Key)) ours = ReadAll(stream, 81920);

            var theirs = OpenSslDecrypt(file, dir);
            if (theirs == null)
            {
                output.WriteLine("openssl is not installed here; the comparison with it was skipped (CI has it).");
                return;
            }
            // Compares the full outputs, padding included, which works because -nopad makes
            // openssl keep the padding bytes as the stream does.
            Assert.Equal(theirs, ours);
            Assert.Equal(plain, ours[..plain.Length]);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Gives null when the process cannot be started, which the caller treats as a skip; a non-zero
    /// exit code fails the test instead.
    /// </summary>
    private static byte[]? OpenSslDecrypt(string file, string dir)
    {
        var outFile = Path.Combine(dir, "plain.bin");
        var start = new ProcessStartInfo("openssl") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "enc", "-d", "-aes-128-ecb", "-nopad", "-K", Convert.ToHexString(Key), "-in", file, "-out", outFile })
            start.ArgumentList.Add(a);
        Process? p;
        try { p = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { return null; }
        using (p)
        {
            // Reads the error output to its end before waiting; in the other order openssl could
            // block on a full pipe and never exit.
            var err = p!.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "openssl failed: " + err);
        }
        return File.ReadAllBytes(outFile);
    }

    [Fact]
    public void A_cut_bundle_and_a_wrong_key_are_refused_with_the_fix()
    {
        // The encrypted length is a multiple of 16, so losing five bytes leaves a last block of
        // 11, which cannot be decrypted.
        var cut = TestBundle.Encrypt(Plain(100), Key)[..^5];
        using var stream = new KagemiAESStreamProcessor(new MemoryStream(cut), Key);
        var e = Assert.Throws<InvalidDataException>(() => ReadAll(stream, 4096));
        Assert.Contains("fetch it again", e.Message);

        // A five-byte key is refused by the constructor, before anything is read.
        var k = Assert.Throws<ArgumentException>(() => new KagemiAESStreamProcessor(new MemoryStream(), "short"u8.ToArray()));
        Assert.Contains("bundle_key", k.Message);
    }

    [Fact]
    public void The_key_installed_by_Initialize_is_the_default_key_of_the_stream()
    {
        // The key is static state, so it is put back in the finally for the tests that follow.
        var saved = KagemiAESStreamProcessor.OverrideKey;
        try
        {
            AssetLoader.Initialize("Kg7mTestBundle16", null);
            Assert.Equal("Kg7mTestBundle16", KagemiAESStreamProcessor.OverrideKey);
            // Encrypted with Key, while the stream below is given none, so it can decrypt this
            // only with the key Initialize installed. The seven bytes are padded to a block, hence
            // the cut to 7.
            var encrypted = TestBundle.Encrypt("kissaki"u8.ToArray(), Key);
            using var stream = new KagemiAESStreamProcessor(new MemoryStream(encrypted));
            Assert.Equal("kissaki"u8.ToArray(), ReadAll(stream, 64)[..7]);
        }
        finally { KagemiAESStreamProcessor.OverrideKey = saved; }
    }
}
