using System.Diagnostics;
using System.Security.Cryptography;
using KagemiApp;

namespace KagemiBench;

/// <summary>
/// The bundle decrypting stream against openssl on the same 64 MiB encrypted file in the same
/// run: both read the file and decrypt it whole, openssl into /dev/null, ours into a null sink.
/// </summary>
internal static class DecryptBench
{
    public const double Goal = 0.6;
    private const int Size = 64 * 1024 * 1024;
    private static readonly byte[] Key = "Kg7mBenchBundle!"u8.ToArray();

    public sealed record Result(double OursMiBs, double OpenSslMiBs, int Runs)
    {
        public double Ratio => OursMiBs / OpenSslMiBs;

        public string Report() => double.IsNaN(OpenSslMiBs)
            ? $"Bundle decryption (64 MiB, AES-128-ECB): ours {OursMiBs:F0} MiB/s; openssl not found, no comparison"
            : $"""
               Bundle decryption (64 MiB, AES-128-ECB, median of {Runs} runs)
                 ours    {OursMiBs,8:F0} MiB/s
                 openssl {OpenSslMiBs,8:F0} MiB/s
                 ratio   {Ratio,8:F2} (goal ≥ {Goal:F1}: {(Ratio >= Goal ? "meets the goal" : "misses the goal")})
               """;
    }

    public static Result Run(int runs)
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-decrypt-bench-").FullName;
        try
        {
            var file = Path.Combine(dir, "bench.bundle");
            WriteBundle(file);
            Ours(file);    // warm the page cache and the JIT
            var ours = new List<double>();
            var openssl = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                ours.Add(Ours(file));
                if (OpenSsl(file) is { } s) openssl.Add(s);
            }
            return new Result(Size / 1048576.0 / Stats.Median(ours), openssl.Count == 0 ? double.NaN : Size / 1048576.0 / Stats.Median(openssl), runs);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void WriteBundle(string file)
    {
        var plain = new byte[Size];
        new Random(64).NextBytes(plain);
        using var aes = Aes.Create();
        aes.Key = Key;
        File.WriteAllBytes(file, aes.EncryptEcb(plain, PaddingMode.None));
    }

    /// <summary>Seconds for our stream to decrypt the file into a null sink.</summary>
    private static double Ours(string file)
    {
        var sw = Stopwatch.StartNew();
        using (var stream = new KagemiAESStreamProcessor(File.OpenRead(file), Key)) stream.CopyTo(Stream.Null, 64 * 1024);
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds for openssl to decrypt the file into /dev/null; none when openssl is missing.</summary>
    private static double? OpenSsl(string file)
    {
        var start = new ProcessStartInfo("openssl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "enc", "-d", "-aes-128-ecb", "-nopad", "-K", Convert.ToHexString(Key), "-in", file, "-out", "/dev/null" })
            start.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        try
        {
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? sw.Elapsed.TotalSeconds : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
