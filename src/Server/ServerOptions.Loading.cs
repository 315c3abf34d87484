using KagemiServer.Infrastructure;

using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Configuration.Memory;

namespace KagemiServer;

public sealed partial class ServerOptions
{
    public const string FileName = "serversettings.json";
    public const string EnvironmentPrefix = "KAGEMI_SERVER_";
    private const string HostPrefix = "ASPNETCORE_";

    /// <summary>
    /// The host's own sections, which Kestrel and the logging read as in any ASP.NET Core server;
    /// they are known settings too, so that a typo among them is refused like one of ours.
    /// </summary>
    private static readonly string[] hostKeys = ["urls", "http_ports", "https_ports", "Kestrel", "Logging", "AllowedHosts"];

    private static readonly PropertyInfo[] settings = typeof(ServerOptions)
        .GetProperties(BindingFlags.Instance | BindingFlags.Public)
        .Where(p => p.CanWrite && p.Name != nameof(BaseDirectory)
                    && (p.PropertyType == typeof(string) || p.PropertyType == typeof(int) || p.PropertyType == typeof(bool)))
        .OrderBy(p => p.MetadataToken)
        .ToArray();

    /// <summary>
    /// Everything the settings said, the host's sections included; the server run alone hands it to
    /// the host. Empty for options made in code.
    /// </summary>
    internal IConfiguration Configuration { get; private set; } = new ConfigurationBuilder().Build();

    /// <summary>The JSON key of a setting ("database_file" for DatabaseFile).</summary>
    public static string KeyOf(string propertyName) => JsonNamingPolicy.SnakeCaseLower.ConvertName(propertyName);

    /// <summary>The environment variable that overrides a setting (KAGEMI_SERVER_DATABASE_FILE).</summary>
    public static string VariableOf(string propertyName) => EnvironmentPrefix + KeyOf(propertyName).ToUpperInvariant();

    /// <summary>The settings file beside the server, with the environment's and the command line's overrides.</summary>
    public static ServerOptions Load(string[] args) => Load(Path.Combine(AppContext.BaseDirectory, FileName), ProcessEnvironment(), args);

    /// <summary>A settings file with the process environment's overrides.</summary>
    public static ServerOptions Load(string path) => Load(path, ProcessEnvironment());

    /// <summary>
    /// Reads the settings as the ASP.NET Core configuration does, later sources winning: ASPNETCORE_
    /// variables, the settings file, KAGEMI_SERVER_ variables ("__" for a section's ':'), then the
    /// command line (--urls, --database_file ...). A setting nobody sets keeps its development value;
    /// an unknown key or a value of the wrong kind is refused with its fix, naming where it was written.
    /// </summary>
    public static ServerOptions Load(string path, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        CheckFile(path);
        var host = new MemoryConfigurationSource { InitialData = Variables(environment, HostPrefix) };
        var file = new JsonConfigurationSource { Path = Path.GetFullPath(path), Optional = false };
        file.ResolveFileProvider();
        var variables = new MemoryConfigurationSource { InitialData = Variables(environment, EnvironmentPrefix) };
        var commandLine = new CommandLineConfigurationSource { Args = args };
        var configuration = new ConfigurationBuilder().Add(host).Add(file).Add(variables).Add(commandLine).Build();

        // The host's variables are shared with every other ASP.NET Core program, so only our own sources are checked for strangers.
        var ours = configuration.Providers.Skip(1).Zip(new Func<string, string>[]
        {
            key => $"\"{key}\" in {FileName}", key => EnvironmentPrefix + key.ToUpperInvariant(), key => "--" + key,
        }).ToArray();
        var problems = new List<string>();
        var known = settings.Select(p => KeyOf(p.Name)).Concat(hostKeys).ToArray();
        foreach (var (provider, name) in ours)
            foreach (var key in provider.GetChildKeys([], null).Distinct(StringComparer.OrdinalIgnoreCase))
                if (!known.Contains(key, StringComparer.OrdinalIgnoreCase))
                    problems.Add($"{name(key)} is not a setting; did you mean {name(Nearest.Of(key.ToLowerInvariant(), known))}? Correct or remove it.");

        var options = new ServerOptions { BaseDirectory = Path.GetDirectoryName(Path.GetFullPath(path))!, Configuration = configuration };
        foreach (var p in settings)
        {
            var key = KeyOf(p.Name);
            var source = ours.LastOrDefault(o => o.First.TryGet(key, out _));
            if (source.First == null)
            {
                if (configuration.GetSection(key).GetChildren().Any())
                    problems.Add($"\"{key}\" must be a single value, not a section.");
                continue;
            }
            source.First.TryGet(key, out var text);
            var value = FromText(text ?? "", p.PropertyType, source.Second(key), problems);
            if (value != null) p.SetValue(options, value);
        }

        if (problems.Count == 0) problems.AddRange(options.Problems());
        if (problems.Count > 0)
            throw new ServerOptionsException($"The server settings from \"{path}\" cannot be used:\n- " + string.Join("\n- ", problems));
        return options;
    }

    private static Dictionary<string, string?> ProcessEnvironment() =>
        Environment.GetEnvironmentVariables().Cast<DictionaryEntry>().ToDictionary(e => (string)e.Key, e => (string?)e.Value);

    /// <summary>Variables with the prefix, as the configuration keys they stand for.</summary>
    private static Dictionary<string, string?> Variables(IReadOnlyDictionary<string, string?> environment, string prefix) =>
        environment.Where(e => e.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            .ToDictionary(e => e.Key[prefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter), e => e.Value, StringComparer.OrdinalIgnoreCase);

    /// <summary>The file's faults in words a person can act on, before the configuration reads it.</summary>
    private static void CheckFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ServerOptionsException($"There is no settings file at \"{path}\"; the build copies src/Server/{FileName} beside the server, so rebuild it or copy the file there.");
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ServerOptionsException($"\"{path}\" must hold one JSON object of settings; it holds a {doc.RootElement.ValueKind}.");
        }
        catch (JsonException e)
        {
            throw new ServerOptionsException($"\"{path}\" is not valid JSON ({e.Message}); fix the file.");
        }
    }

    private static object? FromText(string text, Type type, string where, List<string> problems)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var flag)) return flag;
            if (text is "0" or "1") return text == "1";
            problems.Add($"{where} must be true or false.");
            return null;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        problems.Add($"{where} must be a whole number.");
        return null;
    }
}
