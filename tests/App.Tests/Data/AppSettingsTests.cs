/*
 * Checks how AppSettings merges the JSON file with environment variables, which values it refuses
 * and what its messages say. Most tests call Load with a path and a lookup function, so they can
 * change one setting without touching the process environment. Env builds that lookup, and
 * FileWith writes an altered copy of the shipped file into a temporary directory. The shipped file
 * is the base throughout, so it must itself load without problems. Dispose clears the static
 * override and removes the directory.
 */
using System.Text.Json.Nodes;
using KagemiApp;

namespace App.Tests.Data;

public sealed class AppSettingsTests : IDisposable
{
    /// <summary>
    /// Read from the test output directory, so the settings file has to be copied there by the
    /// build.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-settings-").FullName;

    public void Dispose()
    {
        // The override is static and would otherwise stay in force for tests that run later.
        AppSettings.Override(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A name not listed yields the default tuple, whose Value is null, meaning "not set". A
    /// variable listed with "" yields "", which counts as set.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>A copy of the shipped file with some keys changed (null removes the key).</summary>
    private string FileWith(params (string Key, JsonNode? Value)[] changes)
    {
        // Works on a parsed copy, so the shipped file is not changed. A second call in the same
        // test overwrites the first result, so load each file before making the next.
        var json = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        foreach (var (key, value) in changes)
        {
            // A C# null means removal here, so this helper cannot write a JSON null.
            if (value == null) json.Remove(key);
            else json[key] = value;
        }
        var path = Path.Combine(dir, AppSettings.FileName);
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    [Fact]
    public void Shipped_file_holds_every_setting_with_usable_values()
    {
        var settings = AppSettings.Load(Shipped, Env());

        Assert.Equal(30, settings.RequestTimeoutSeconds);
        Assert.Equal("刀剣鑑賞 影見", settings.DisplayName);
        // Every address follows the server inside the app, in production and review alike.
        Assert.All(new[] { settings.ApiBaseUrl, settings.ApiBaseUrlReview, settings.ContentCatalogUrl, settings.ContentCatalogUrlReview,
            settings.StorePageUrl, settings.StorePageUrlReview }, a => Assert.Equal("embedded", a));
        Assert.Empty(settings.Problems());
    }

    [Fact]
    public void Environment_variables_win_over_the_file()
    {
        var settings = AppSettings.Load(Shipped, Env(
            ("KAGEMI_API_BASE_URL", "https://api.example.test"),
            ("KAGEMI_REQUEST_TIMEOUT_SECONDS", "45"),
            ("KAGEMI_BASIC_AUTH_USER", "")));

        // The timeout arrives as text and must come out as the number 45. The empty user name must
        // be accepted as a value.
        Assert.Equal("https://api.example.test", settings.ApiBaseUrl);
        Assert.Equal(45, settings.RequestTimeoutSeconds);
        Assert.Equal("", settings.BasicAuthUser);
        // A setting without a variable keeps what the file says, here compared with a load that
        // has no variables at all.
        Assert.Equal(AppSettings.Load(Shipped, Env()).ApiBaseUrlReview, settings.ApiBaseUrlReview);
    }

    [Fact]
    public void Public_load_reads_the_process_environment()
    {
        const string name = "KAGEMI_STORE_PAGE_URL";
        // This test goes through the real process environment, which other tests share, so the
        // earlier value (null if unset) is put back even when the assertion fails.
        var before = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, "https://store.example.test/app");
        try
        {
            Assert.Equal("https://store.example.test/app", AppSettings.Load(Shipped).StorePageUrl);
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, before);
        }
    }

    [Theory]
    [InlineData("KAGEMI_BUNDLE_KEY", "fifteen-chars!!", "\"bundle_key\" (KAGEMI_BUNDLE_KEY) must be exactly 16 ASCII characters (it has 15)")]
    [InlineData("KAGEMI_BUNDLE_KEY", "sixteen-chars-ok+", "must be exactly 16 ASCII characters (it has 17)")]
    [InlineData("KAGEMI_USER_DATA_SECRET", "seven!!", "\"user_data_secret\" (KAGEMI_USER_DATA_SECRET) must be exactly 8 ASCII characters (it has 7)")]
    [InlineData("KAGEMI_SAVE_DATA_SECRET", "秘密の鍵秘密の鍵", "must be exactly 8 ASCII characters (it has 8, not all of them printable ASCII)")]
    [InlineData("KAGEMI_API_BASE_URL", "http://127.0.0.1:5080/", "must not end in '/' (paths are appended to it); use \"http://127.0.0.1:5080\"")]
    [InlineData("KAGEMI_CONTENT_CATALOG_URL_REVIEW", "file:///etc", "\"content_catalog_url_review\" (KAGEMI_CONTENT_CATALOG_URL_REVIEW) must be an absolute http or https address")]
    [InlineData("KAGEMI_REQUEST_TIMEOUT_SECONDS", "0", "must be a positive number of seconds")]
    [InlineData("KAGEMI_REQUEST_TIMEOUT_SECONDS", "half a minute", "KAGEMI_REQUEST_TIMEOUT_SECONDS must be a whole number")]
    [InlineData("KAGEMI_BASIC_AUTH_USER", "a:b", "cannot hold ':'")]
    [InlineData("KAGEMI_DISPLAY_NAME", " ", "\"display_name\" (KAGEMI_DISPLAY_NAME) is empty")]
    public void Bad_value_is_refused_with_the_fix(string variable, string value, string expected)
    {
        // One variable is bad and the rest comes from the shipped file, so the message must be
        // about that setting. The eight Japanese characters have the right count and still fail,
        // because length and printable ASCII are both required.
        var e = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, Env((variable, value))));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Keys_never_appear_in_the_message_or_the_text_form()
    {
        // "leaky-key" has 9 characters instead of 16, so loading fails with a message that had the
        // chance to quote it.
        var e = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, Env(("KAGEMI_BUNDLE_KEY", "leaky-key"))));
        Assert.DoesNotContain("leaky-key", e.Message);

        var settings = AppSettings.Load(Shipped, Env());
        var text = settings.ToString();
        foreach (var secret in new[] { settings.BundleKey, settings.GameDataSecret, settings.UserDataSecret, settings.SaveDataSecret, settings.BasicAuthPassword })
            Assert.DoesNotContain(secret, text);
        // Shows that the text form does carry ordinary settings, so the absence of the secrets
        // above is not merely due to an empty text.
        Assert.Contains(settings.ApiBaseUrl, text);
    }

    [Fact]
    public void Stores_must_not_share_a_secret()
    {
        // The shared value has eight ASCII characters, which satisfies the length rule of the save
        // data secret, so the refusal comes from the two being equal.
        var e = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Shipped, Env(
            ("KAGEMI_GAME_DATA_SECRET", "same8chr"), ("KAGEMI_SAVE_DATA_SECRET", "same8chr"))));
        Assert.Contains("\"game_data_secret\" (KAGEMI_GAME_DATA_SECRET) and \"save_data_secret\" (KAGEMI_SAVE_DATA_SECRET) are the same", e.Message);
    }

    [Fact]
    public void File_problems_name_the_key_and_the_variable()
    {
        var missing = Assert.Throws<AppSettingsException>(() => AppSettings.Load(FileWith(("display_name", null)), Env()));
        Assert.Contains("\"display_name\" is missing; add it to appsettings.json or set KAGEMI_DISPLAY_NAME.", missing.Message);

        // The correct "bundle_key" is still in the file, so the unknown key is enough by itself to
        // refuse it.
        var misspelt = Assert.Throws<AppSettingsException>(() => AppSettings.Load(FileWith(("bundel_key", "x")), Env()));
        Assert.Contains("\"bundel_key\" is not a setting; did you mean \"bundle_key\"?", misspelt.Message);

        // The value is the JSON string "30", not the number. Text is accepted for this setting
        // from the environment but not from the file.
        var wrongType = Assert.Throws<AppSettingsException>(() => AppSettings.Load(FileWith(("request_timeout_seconds", "30")), Env()));
        Assert.Contains("\"request_timeout_seconds\" in appsettings.json must be a whole number.", wrongType.Message);

        // The environment fills in what the file lacks.
        Assert.Equal("from env", AppSettings.Load(FileWith(("display_name", null)), Env(("KAGEMI_DISPLAY_NAME", "from env"))).DisplayName);
    }

    [Fact]
    public void Missing_or_broken_file_says_what_to_do()
    {
        var absent = Assert.Throws<AppSettingsException>(() => AppSettings.Load(Path.Combine(dir, "nowhere.json"), Env()));
        Assert.Contains("rebuild it or copy the file there", absent.Message);

        var broken = Path.Combine(dir, "broken.json");
        // The JSON breaks off after the colon, so parsing fails before any setting is examined.
        File.WriteAllText(broken, "{\"api_base_url\": ");
        Assert.Contains("is not valid JSON", Assert.Throws<AppSettingsException>(() => AppSettings.Load(broken, Env())).Message);
    }

    [Fact]
    public void Override_replaces_the_current_settings_and_checks_them()
    {
        var mine = StoreFixture.TestSettings() with { DisplayName = "overridden" };
        AppSettings.Override(mine);
        Assert.Same(mine, AppSettings.Current);

        // "short" has 5 characters, not 16. A refused override must throw before it replaces
        // anything, so Current is still the earlier instance.
        Assert.Throws<AppSettingsException>(() => AppSettings.Override(mine with { BundleKey = "short" }));
        Assert.Same(mine, AppSettings.Current);
    }
}
