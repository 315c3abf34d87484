using KagemiServer.Infrastructure;

using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace KagemiServer;

public sealed partial class ServerOptions
{
    public const string FileName = "serversettings.json";
    public const string EnvironmentPrefix = "KAGEMI_SERVER_";

    private static readonly PropertyInfo[] settings = typeof(ServerOptions)
        .GetProperties(BindingFlags.Instance | BindingFlags.Public)
        .Where(p => p.CanWrite && p.Name != nameof(BaseDirectory)
                    && (p.PropertyType == typeof(string) || p.PropertyType == typeof(int) || p.PropertyType == typeof(bool)))
        .OrderBy(p => p.MetadataToken)
        .ToArray();

    /// <summary>The JSON key of a setting ("database_file" for DatabaseFile).</summary>
    public static string KeyOf(string propertyName) => JsonNamingPolicy.SnakeCaseLower.ConvertName(propertyName);

    /// <summary>The environment variable that overrides a setting (KAGEMI_SERVER_DATABASE_FILE).</summary>
    public static string VariableOf(string propertyName) => EnvironmentPrefix + KeyOf(propertyName).ToUpperInvariant();

    /// <summary>The settings file beside the server, with the environment's overrides.</summary>
    public static ServerOptions Load() => Load(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads a settings file and applies the environment's overrides. A key the file leaves out keeps
    /// its development value; an unknown key or a value of the wrong kind is refused with its fix.
    /// </summary>
    public static ServerOptions Load(string path, Func<string, string?> environment)
    {
        var root = ReadFile(path);
        var problems = new List<string>();
        var known = settings.Select(p => KeyOf(p.Name)).ToArray();
        foreach (var member in root.EnumerateObject())
            if (!known.Contains(member.Name))
                problems.Add($"\"{member.Name}\" is not a setting; did you mean \"{Nearest.Of(member.Name, known)}\"? Correct or remove it.");

        var options = new ServerOptions { BaseDirectory = Path.GetDirectoryName(Path.GetFullPath(path))! };
        foreach (var p in settings)
        {
            var variable = VariableOf(p.Name);
            var text = environment(variable);
            object? value = null;
            if (text != null) value = FromText(text, p.PropertyType, variable, problems);
            else if (root.TryGetProperty(KeyOf(p.Name), out var json)) value = FromJson(json, p.PropertyType, KeyOf(p.Name), problems);
            if (value != null) p.SetValue(options, value);
        }

        if (problems.Count == 0) problems.AddRange(options.Problems());
        if (problems.Count > 0)
            throw new ServerOptionsException($"The server settings from \"{path}\" cannot be used:\n- " + string.Join("\n- ", problems));
        return options;
    }

    private static JsonElement ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ServerOptionsException($"There is no settings file at \"{path}\"; the build copies src/Server/{FileName} beside the server, so rebuild it or copy the file there.");
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ServerOptionsException($"\"{path}\" must hold one JSON object of settings; it holds a {doc.RootElement.ValueKind}.");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ServerOptionsException($"\"{path}\" is not valid JSON ({e.Message}); fix the file.");
        }
    }

    private static object? FromText(string text, Type type, string variable, List<string> problems)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var flag)) return flag;
            if (text is "0" or "1") return text == "1";
            problems.Add($"{variable} must be true or false.");
            return null;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        problems.Add($"{variable} must be a whole number.");
        return null;
    }

    private static object? FromJson(JsonElement json, Type type, string key, List<string> problems)
    {
        if (type == typeof(string) && json.ValueKind == JsonValueKind.String) return json.GetString();
        if (type == typeof(bool) && json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
        if (type == typeof(int) && json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n)) return n;
        var kind = type == typeof(string) ? "a JSON string" : type == typeof(bool) ? "true or false" : "a whole number";
        problems.Add($"\"{key}\" in {FileName} must be {kind}.");
        return null;
    }
}
