using System.Text.Json;
using KagemiContent.Build;
using KagemiContent.Packing;

namespace KagemiContent.Tests;

/// <summary>
/// A real build of two swords (a long tachi and a flat tanto) and the home artwork into a temporary
/// folder, made once for the tests that read it, with the catalog and every bundle opened.
/// </summary>
public sealed class BuiltContent : IDisposable
{
    public const string Collection = "built content";

    public const string Key = "TestBundleKey16!";
    public static readonly int[] Swords = [1001, 1007];

    public BuiltContent()
    {
        Folder = NewFolder();
        Report = Build(Folder);
        Catalog = JsonDocument.Parse(File.ReadAllBytes(CatalogPath(Folder))).RootElement.Clone();
        foreach (var b in Catalog.GetProperty("bundles").EnumerateArray())
        {
            var file = Path.Combine(Folder, ContentBuild.AndroidFolder, b.GetProperty("file").GetString()!);
            Bundles[b.GetProperty("name").GetString()!] = TarEntries.Read(BundleCipher.Decrypt(File.ReadAllBytes(file), Key))
                .ToDictionary(e => e.Path, e => e.Data);
        }
    }

    public string Folder { get; }
    internal BuildReport Report { get; }
    public JsonElement Catalog { get; }
    public Dictionary<string, Dictionary<string, byte[]>> Bundles { get; } = [];

    /// <summary>The bytes of the asset at an address, through the catalog and its bundle.</summary>
    public byte[] Asset(string address)
    {
        var a = Catalog.GetProperty("assets").EnumerateArray().Single(x => x.GetProperty("address").GetString() == address);
        return Bundles[a.GetProperty("bundle").GetString()!][a.GetProperty("entry").GetString()!];
    }

    public string TypeOf(string address) =>
        Catalog.GetProperty("assets").EnumerateArray().Single(x => x.GetProperty("address").GetString() == address).GetProperty("type").GetString()!;

    public IEnumerable<string> Addresses => Catalog.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("address").GetString()!);

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "kagemi-content-builder-tests", Guid.NewGuid().ToString("N"));

    internal static BuildReport Build(string folder, string key = Key, bool video = false, TextWriter? log = null) =>
        ContentBuild.Run(BuildOptions.Parse(["--out", folder, "--key", key, "--only", string.Join(",", Swords), .. video ? Array.Empty<string>() : ["--no-video"]], _ => null),
            log ?? TextWriter.Null);

    public static string CatalogPath(string folder) => Path.Combine(folder, ContentBuild.AndroidFolder, CatalogWriter.CatalogName);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>One build shared by every test class that only reads it.</summary>
[CollectionDefinition(BuiltContent.Collection)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>;
