/*
 * Turns the JSON settings file and the environment into a checked AppSettings. Load walks the
 * writable properties by reflection, takes each value from its environment variable first and from
 * the file second, and sets it on a fresh instance. Unknown keys, missing values and failed
 * conversions gather in one list, so a single AppSettingsException reports them together. A file
 * that is absent or not a JSON object ends the load at once.
 */
using System.Reflection;
using System.Text.Json;

namespace KagemiApp;

public sealed partial record AppSettings
{
    /// <summary>
    /// An init accessor counts as writable, so a new public property becomes a required setting
    /// without being listed here. Token order follows declaration, which fixes the order of
    /// reported problems.
    /// </summary>
    private static readonly PropertyInfo[] members = typeof(AppSettings)
        .GetProperties(BindingFlags.Instance | BindingFlags.Public)
        .Where(p => p.CanWrite)
        .OrderBy(p => p.MetadataToken)
        .ToArray();

    /// <summary>The JSON key of a setting ("api_base_url" for ApiBaseUrl).</summary>
    public static string KeyOf(string propertyName) => JsonNamingPolicy.SnakeCaseLower.ConvertName(propertyName);

    /// <summary>The environment variable that overrides a setting (KAGEMI_API_BASE_URL for ApiBaseUrl).</summary>
    public static string VariableOf(string propertyName) => EnvironmentPrefix + KeyOf(propertyName).ToUpperInvariant();

    /// <summary>Reads the settings file, applies the environment's overrides and checks the result.</summary>
    public static AppSettings Load(string path) => Load(path, Environment.GetEnvironmentVariable);

    /// <summary>
    /// A null from the lookup means the variable is not set; an empty string is a value and
    /// overrides the file.
    /// </summary>
    internal static AppSettings Load(string path, Func<string, string?> environment)
    {
        var root = ReadFile(path);
        var problems = new List<string>();
        var known = members.Select(p => KeyOf(p.Name)).ToArray();
        // Names are compared case-sensitively, so "Api_base_url" is refused and answered with
        // "api_base_url".
        foreach (var member in root.EnumerateObject())
            if (!known.Contains(member.Name))
                problems.Add($"\"{member.Name}\" is not a setting; did you mean \"{Nearest(member.Name, known)}\"? Correct or remove it.");

        var settings = new AppSettings();
        foreach (var p in members)
        {
            var key = KeyOf(p.Name);
            var variable = VariableOf(p.Name);
            var fromEnvironment = environment(variable);
            object? value;
            if (fromEnvironment != null) value = FromText(fromEnvironment, p.PropertyType, variable, problems);
            else if (root.TryGetProperty(key, out var json)) value = FromJson(json, p.PropertyType, key, problems);
            else
            {
                // A property's default never stands in for a missing key.
                problems.Add($"\"{key}\" is missing; add it to {FileName} or set {variable}.");
                continue;
            }
            // Null means the converter has already recorded a problem. Reflection may call init
            // accessors after construction.
            if (value != null) p.SetValue(settings, value);
        }

        // Values are checked only once all were read; otherwise a property left at its default
        // would be reported a second time.
        ThrowIfUnusable(problems.Count > 0 ? problems : settings.Problems(), $"\"{path}\"");
        return settings;
    }

    private static JsonElement ReadFile(string path)
    {
        string text;
        // Other read errors, such as denied access, pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new AppSettingsException($"There is no settings file at \"{path}\"; the build copies src/App/{FileName} beside the app, so rebuild it or copy the file there.");
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new AppSettingsException($"\"{path}\" must hold one JSON object of settings; it holds a {doc.RootElement.ValueKind}.");
            // The clone outlives the document, which is disposed on return.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new AppSettingsException($"\"{path}\" is not valid JSON ({e.Message}); fix the file.");
        }
    }

    /// <summary>
    /// Every type but string is treated as int, so a setting of another type needs its own branch
    /// here and in FromJson.
    /// </summary>
    private static object? FromText(string text, Type type, string variable, List<string> problems)
    {
        if (type == typeof(string)) return text;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
        problems.Add($"{variable} must be a whole number.");
        return null;
    }

    /// <summary>
    /// Nothing is coerced: a quoted "30" is refused for a number, and so are 30.5 and values beyond
    /// the int range.
    /// </summary>
    private static object? FromJson(JsonElement json, Type type, string key, List<string> problems)
    {
        if (type == typeof(string) && json.ValueKind == JsonValueKind.String) return json.GetString();
        if (type == typeof(int) && json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n)) return n;
        problems.Add(type == typeof(string)
            ? $"\"{key}\" in {FileName} must be a JSON string."
            : $"\"{key}\" in {FileName} must be a whole number.");
        return null;
    }

    private static void ThrowIfUnusable(IReadOnlyCollection<string> problems, string source)
    {
        if (problems.Count == 0) return;
        throw new AppSettingsException($"The settings from {source} cannot be used:\n- " + string.Join("\n- ", problems));
    }

    /// <summary>
    /// The sort is stable, so among equally near keys the one declared first wins.
    /// </summary>
    private static string Nearest(string name, IEnumerable<string> candidates) =>
        candidates.OrderBy(c => Distance(name, c)).First();

    /// <summary>
    /// Edit distance kept in a single row: after pass i, row[j] is the cost of turning the first i
    /// characters of a into the first j of b. For "ab" and "b" the row goes from 0,1 to 1,1 to 2,1,
    /// giving 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // Saved before it is overwritten, since the next column needs it as its diagonal.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
