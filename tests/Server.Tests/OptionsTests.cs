using System.Text.Json;

namespace KagemiServer.Tests;

public class OptionsTests
{
    private static ServerOptions Load(string json, Dictionary<string, string>? environment = null)
    {
        var folder = Directory.CreateTempSubdirectory("kagemi-options-").FullName;
        try
        {
            var path = Path.Combine(folder, ServerOptions.FileName);
            File.WriteAllText(path, json);
            return ServerOptions.Load(path, name => environment?.GetValueOrDefault(name));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_file_sets_values_the_environment_overrides_them_and_relative_files_sit_beside_the_settings()
    {
        var options = Load("""{ "min_version": "1.1.0", "maintenance": false, "database_file": "db/k.db" }""",
            new() { ["KAGEMI_SERVER_MAINTENANCE"] = "true", ["KAGEMI_SERVER_PHOTO_MAX_BYTES"] = "2048" });

        Assert.Equal(("1.1.0", true, 2048), (options.MinVersion, options.Maintenance, options.PhotoMaxBytes));
        Assert.Equal("k.db", Path.GetFileName(options.DatabasePath));
        Assert.Equal("db", Path.GetFileName(Path.GetDirectoryName(options.DatabasePath)));
        Assert.Equal("1.0.0", options.NowVersion);
    }

    [Theory]
    [InlineData("""{ "min_verson": "1.0.0" }""", "did you mean \"min_version\"")]
    [InlineData("""{ "photo_max_bytes": "big" }""", "\"photo_max_bytes\" in serversettings.json must be a whole number")]
    [InlineData("""{ "now_version": "1.0.x" }""", "\"now_version\" (KAGEMI_SERVER_NOW_VERSION)")]
    [InlineData("""{ "basic_auth_user": "a:b" }""", "without ':'")]
    [InlineData("""{ "address": "ftp://host" }""", "such as \"http://127.0.0.1:5080\"")]
    [InlineData("""[1, 2]""", "must hold one JSON object")]
    public void Unusable_settings_are_refused_with_their_fix(string json, string says)
    {
        var error = Assert.Throws<ServerOptionsException>(() => Load(json));

        Assert.Contains(says, error.Message);
    }

    [Fact]
    public void The_development_credentials_are_the_apps_development_credentials()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "KagemiApp.slnx"))) root = Path.GetDirectoryName(root)!;
        using var app = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "App", "appsettings.json")));
        var shipped = ServerOptions.Load(Path.Combine(AppContext.BaseDirectory, ServerOptions.FileName), _ => null);

        foreach (var options in new[] { new ServerOptions(), shipped })
        {
            Assert.Equal(app.RootElement.GetProperty("basic_auth_user").GetString(), options.BasicAuthUser);
            Assert.Equal(app.RootElement.GetProperty("basic_auth_password").GetString(), options.BasicAuthPassword);
        }
    }
}
