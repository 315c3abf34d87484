/*
 * Picks the key that bundles are packed with and refuses one of the wrong shape. Resolve tries the
 * key in the options first, then a settings file, named or found by FindSettings. Either source
 * passes through Checked, and failure ends in a BuildException that says how to supply a key.
 */
using System.Text.Json;

namespace KagemiContent.Build;

/// <summary>Where the bundle key comes from: the option, else KAGEMI_BUNDLE_KEY, else "bundle_key" of the app's settings file.</summary>
internal static class BundleKey
{
    public static string Resolve(BuildOptions options)
    {
        if (!string.IsNullOrEmpty(options.Key)) return Checked(options.Key, "--key or " + BuildOptions.KeyVariable);
        // A settings file named in the options replaces the search; if it does not exist, the
        // build stops instead of looking further.
        var file = options.SettingsFile ?? FindSettings();
        if (file == null || !File.Exists(file))
            throw new BuildException($"no bundle key: give --key, set {BuildOptions.KeyVariable}, or run inside the repository so src/App/appsettings.json is found (or name it with --settings).");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.TryGetProperty("bundle_key", out var k) && k.ValueKind == JsonValueKind.String)
                return Checked(k.GetString()!, $"\"bundle_key\" of {file}");
        }
        catch (JsonException e)
        {
            throw new BuildException($"{file} is not valid JSON ({e.Message}); fix it or pass --key.");
        }
        throw new BuildException($"{file} has no \"bundle_key\"; add it or pass --key.");
    }

    private static string Checked(string key, string from)
    {
        // The message gives the key's source and length but not its text, so the key stays out of
        // logs.
        if (key.Length != 16 || key.Any(c => c > 127))
            throw new BuildException($"the bundle key from {from} has {key.Length} characters; it must be 16 ASCII characters.");
        return key;
    }

    /// <summary>src/App/appsettings.json of the repository that holds the working folder.</summary>
    public static string? FindSettings()
    {
        // Climbs from the working folder to the root; the nearest match wins.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "App", "appsettings.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
