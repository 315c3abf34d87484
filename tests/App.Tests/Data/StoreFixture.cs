using System.Text.Json;
using Kagemi.Engine;
using KagemiApp;

namespace App.Tests.Data;

/// <summary>
/// A headless runtime whose storage root is a fresh temp folder, test secrets in place of the
/// build's, the stores dropped before and after, and every error line of the log collected.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public const string GameSecret = "testgame";
    public const string UserSecret = "testuser";
    public const string SaveSecret = "testsave";

    public string Root { get; } = Directory.CreateTempSubdirectory("kagemi-data-").FullName;
    public HeadlessHost Host { get; }
    public List<string> Errors { get; } = new();
    private readonly Runtime runtime;

    public StoreFixture()
    {
        Host = new HeadlessHost(Root);
        runtime = Runtime.Start(Host);
        AppSettings.Override(TestSettings());
        ResetStores();
        Log.Written += Collect;
    }

    public static AppSettings TestSettings() => new()
    {
        ApiBaseUrl = "http://127.0.0.1:5080",
        ApiBaseUrlReview = "http://127.0.0.1:5081",
        ContentCatalogUrl = "http://127.0.0.1:5080",
        ContentCatalogUrlReview = "http://127.0.0.1:5081",
        StorePageUrl = "http://127.0.0.1:5080/store",
        StorePageUrlReview = "http://127.0.0.1:5081/store",
        BundleKey = "test-bundle-key!",
        GameDataSecret = GameSecret,
        UserDataSecret = UserSecret,
        SaveDataSecret = SaveSecret,
        DisplayName = "test app",
    };

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a store file the way the app would, from JSON the test chooses.</summary>
    public void WriteStore(string relative, string secret, string json) => WriteRaw(relative, Encrypt(secret, json));

    public void WriteRaw(string relative, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), content);
    }

    /// <summary>The decrypted JSON of a store file.</summary>
    public JsonElement ReadStore(string relative, string secret)
    {
        using var cipher = new Rijndael(secret, 128);
        using var doc = JsonDocument.Parse(cipher.Decode(File.ReadAllText(PathOf(relative))));
        return doc.RootElement.Clone();
    }

    public static string Encrypt(string secret, string json)
    {
        using var cipher = new Rijndael(secret, 128);
        return cipher.Encode(json);
    }

    /// <summary>Plays a fresh process: the next use of a store makes a new object that has read nothing yet.</summary>
    public static void ResetStores()
    {
        JsonFileManager<UserDataManager>.ResetForTests();
        JsonFileManager<SaveDataManager>.ResetForTests();
        JsonFileManager<GameDataManager>.ResetForTests();
    }

    private void Collect(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= Collect;
        JsonFileManager<UserDataManager>.BeforeReplace = null;
        JsonFileManager<SaveDataManager>.BeforeReplace = null;
        JsonFileManager<GameDataManager>.BeforeReplace = null;
        ResetStores();
        AppSettings.Override(null);
        runtime.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
