namespace KagemiServer.Content;

/// <summary>
/// Where the content builder's output is: the folder the settings name, else "artifacts/content" found
/// from the server's folder upward (a checkout) or beside it (a copied build).
/// </summary>
internal static class ContentFolder
{
    public const string Default = "artifacts/content";
    public const string AndroidFolder = "asset-bundle/Android";
    public const string BuildCommand = "dotnet run -c Release --project src/ContentBuilder -- --out artifacts/content";

    /// <summary>The content folder, or none when the builder has not run.</summary>
    public static string? Find(ServerOptions options)
    {
        if (options.ContentDirectory.Length > 0)
            return Path.GetFullPath(Path.IsPathRooted(options.ContentDirectory) ? options.ContentDirectory : Path.Combine(options.BaseDirectory, options.ContentDirectory));
        foreach (var start in new[] { options.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, Default);
                if (Directory.Exists(Path.Combine(candidate, AndroidFolder)) || File.Exists(Path.Combine(candidate, "seed", "seed.json")))
                    return candidate;
            }
        return null;
    }

    /// <summary>
    /// The seed to load: the one the settings name; when they name none, the builder's seed if it was
    /// built, else the server's own small seed.
    /// </summary>
    public static string SeedPath(ServerOptions options, Func<string, string> resolve)
    {
        if (options.SeedFile.Length > 0) return resolve(options.SeedFile);
        var content = Find(options);
        var built = content == null ? null : Path.Combine(content, "seed", "seed.json");
        return built != null && File.Exists(built) ? built : resolve(ServerOptions.OwnSeedFile);
    }
}
