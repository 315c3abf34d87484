using System.Security.Cryptography;
using System.Text.Json;

namespace KagemiContent.Build;

/// <summary>
/// What the last build was made from and what it wrote: a hash of the inputs of each unit (a sword, the
/// home artwork, the seed) and the SHA-256 of each output file. A build whose inputs and outputs all
/// match has nothing to do.
/// </summary>
internal sealed class BuildManifest
{
    public const string FileName = ".build-manifest.json";

    public SortedDictionary<string, string> Inputs { get; init; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Outputs { get; init; } = new(StringComparer.Ordinal);

    public static BuildManifest? Read(string outDir)
    {
        var path = Path.Combine(outDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var m = new BuildManifest();
            foreach (var p in doc.RootElement.GetProperty("inputs").EnumerateObject()) m.Inputs[p.Name] = p.Value.GetString() ?? "";
            foreach (var p in doc.RootElement.GetProperty("outputs").EnumerateObject()) m.Outputs[p.Name] = p.Value.GetString() ?? "";
            return m;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Write(string outDir) => File.WriteAllBytes(Path.Combine(outDir, FileName), JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("inputs");
        foreach (var (k, v) in Inputs) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteStartObject("outputs");
        foreach (var (k, v) in Outputs) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }));

    /// <summary>True when every recorded output is on disk with the recorded hash.</summary>
    public bool OutputsIntact(string outDir) => Outputs.All(o =>
    {
        var path = Path.Combine(outDir, o.Key);
        return File.Exists(path) && HashOf(File.ReadAllBytes(path)) == o.Value;
    });

    public static string HashOf(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));
}
