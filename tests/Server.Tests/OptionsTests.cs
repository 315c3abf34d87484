/*
 * Checks how the server's settings are put together and which ones are refused. Load supplies
 * credentials and passes on to LoadAsIs, which writes the JSON to a temporary settings file and
 * has ServerOptions.Load read it with the given variables and arguments. A variable overrides the
 * file, and the command line overrides both. The refusal tests compare the message text, since
 * that is what tells an operator what to correct.
 */
using System.Text.Json;

namespace KagemiServer.Tests;

public class OptionsTests
{
    /// <summary>Loads the settings with credentials given as variables (which <paramref name="environment"/> may override).</summary>
    private static ServerOptions Load(string json, Dictionary<string, string?>? environment = null, params string[] args)
    {
        var withCredentials = new Dictionary<string, string?> { ["KAGEMI_SERVER_BASIC_AUTH_USER"] = "u", ["KAGEMI_SERVER_BASIC_AUTH_PASSWORD"] = "p" };
        // Written over the defaults one by one, so a test can replace a credential with an
        // unusable value and keep the other one valid.
        foreach (var (name, value) in environment ?? []) withCredentials[name] = value;
        return LoadAsIs(json, withCredentials, args);
    }

    /// <summary>
    /// Adds no credentials, for tests about their absence. The folder is deleted before the options
    /// are returned, so callers may look at values and paths but cannot open the files they name.
    /// </summary>
    private static ServerOptions LoadAsIs(string json, Dictionary<string, string?> environment, params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("kagemi-options-").FullName;
        try
        {
            var path = Path.Combine(folder, ServerOptions.FileName);
            File.WriteAllText(path, json);
            return ServerOptions.Load(path, environment, args);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_file_sets_values_the_environment_overrides_them_and_relative_files_sit_beside_the_settings()
    {
        var options = Load("""{ "min_version": "1.1.0", "maintenance": false, "database_file": "db/k.db" }""",
            new() { ["KAGEMI_SERVER_MAINTENANCE"] = "true", ["KAGEMI_SERVER_PHOTO_MAX_BYTES"] = "2048" });

        Assert.Equal(("1.1.0", true, 2048), (options.MinVersion, options.Maintenance, options.PhotoMaxBytes));
        // Only the last two parts of the path are compared, because the folder above them has a
        // random name on each run.
        Assert.Equal("k.db", Path.GetFileName(options.DatabasePath));
        Assert.Equal("db", Path.GetFileName(Path.GetDirectoryName(options.DatabasePath)));
        // Neither the file nor a variable sets this one, so it shows the built-in default.
        Assert.Equal("1.0.0", options.NowVersion);
    }

    /// <summary>
    /// Each row holds one kind of mistake: a misspelled key, a wrong type, a malformed version or
    /// address, JSON that is not an object, a misspelled section and an object where a single value
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("""{ "min_verson": "1.0.0" }""", "did you mean \"min_version\"")]
    [InlineData("""{ "photo_max_bytes": "big" }""", "\"photo_max_bytes\" in serversettings.json must be a whole number")]
    [InlineData("""{ "now_version": "1.0.x" }""", "\"now_version\" (KAGEMI_SERVER_NOW_VERSION)")]
    [InlineData("""{ "address": "ftp://host" }""", "such as \"http://127.0.0.1:5080\"")]
    [InlineData("""[1, 2]""", "must hold one JSON object")]
    [InlineData("""{ "Kestrl": { } }""", "did you mean \"Kestrel\"")]
    [InlineData("""{ "maintenance": { "on": true } }""", "\"maintenance\" must be a single value")]
    public void Unusable_settings_are_refused_with_their_fix(string json, string says)
    {
        var error = Assert.Throws<ServerOptionsException>(() => Load(json));

        Assert.Contains(says, error.Message);
    }

    [Theory]
    [InlineData("KAGEMI_SERVER_PHOTO_MAX_BYTE", "KAGEMI_SERVER_PHOTO_MAX_BYTE is not a setting; did you mean KAGEMI_SERVER_PHOTO_MAX_BYTES?")]
    [InlineData("KAGEMI_SERVER_MAINTENANCE", "KAGEMI_SERVER_MAINTENANCE must be true or false")]
    [InlineData("KAGEMI_SERVER_BASIC_AUTH_USER", "without ':'")]
    public void Unusable_variables_are_refused_by_their_name(string variable, string says)
    {
        // The one value "x:y" is unusable in all three rows: the first name is unknown whatever it
        // holds, the second wants true or false, and a Basic user name cannot contain ':' because
        // that character separates it from the password.
        var error = Assert.Throws<ServerOptionsException>(() => Load("{}", new() { [variable] = "x:y" }));

        Assert.Contains(says, error.Message);
    }

    [Fact]
    public void A_server_without_credentials_in_its_settings_refuses_to_start_naming_them()
    {
        // LoadAsIs is needed here, since Load would fill in the missing password. The file gives
        // the user name, so the message must name the password.
        var error = Assert.Throws<ServerOptionsException>(() => LoadAsIs("""{ "basic_auth_user": "kagemi" }""", []));
        Assert.Contains("\"basic_auth_password\" (KAGEMI_SERVER_BASIC_AUTH_PASSWORD) is not set", error.Message);

        // Options can also be built in code without passing through Load, so ApiServer.Start has
        // to check the credentials itself.
        var options = TestServer.NewOptions(Path.GetTempPath());
        options.BasicAuthUser = options.BasicAuthPassword = "";
        var refused = Assert.Throws<ServerOptionsException>(() => ApiServer.Start(options));
        Assert.Contains("\"basic_auth_user\" (KAGEMI_SERVER_BASIC_AUTH_USER) is not set", refused.Message);
    }

    [Fact]
    public void The_command_line_overrides_variables_and_a_mistyped_flag_is_refused()
    {
        // The three sources give 1.1.0, 1.2.0 and 1.3.0, so the result shows which one won.
        // "--urls" is read back from the configuration, as it is not one of the server's own
        // properties.
        var options = Load("""{ "min_version": "1.1.0" }""", new() { ["KAGEMI_SERVER_MIN_VERSION"] = "1.2.0" }, "--min_version", "1.3.0", "--urls", "http://127.0.0.1:5099");

        Assert.Equal("1.3.0", options.MinVersion);
        Assert.Equal("http://127.0.0.1:5099", options.Configuration["urls"]);
        Assert.Contains("did you mean --urls?", Assert.Throws<ServerOptionsException>(() => Load("{}", null, "--url", "http://127.0.0.1:5099")).Message);
    }

    [Fact]
    public void The_credentials_are_nowhere_in_code_and_the_shipped_ones_are_the_apps()
    {
        Assert.Equal(("", ""), (new ServerOptions().BasicAuthUser, new ServerOptions().BasicAuthPassword));
        // Climbs from the test's output folder until it finds the solution file, so the test must
        // run from inside the source tree. Past the drive root GetDirectoryName returns null and
        // Path.Combine throws.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "KagemiApp.slnx"))) root = Path.GetDirectoryName(root)!;
        using var app = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "App", "appsettings.json")));

        // App and server each keep their own copy of the credentials, so they have to be changed
        // together or the app can no longer sign in.
        Assert.Equal(app.RootElement.GetProperty("basic_auth_user").GetString(), TestServer.Shipped.BasicAuthUser);
        Assert.Equal(app.RootElement.GetProperty("basic_auth_password").GetString(), TestServer.Shipped.BasicAuthPassword);
    }
}
