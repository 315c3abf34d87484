namespace Kagemi.Engine;

/// <summary>Where the user keeps pictures: the desktop's own "Pictures" folder.</summary>
public static class PictureFolders
{
    /// <summary>
    /// XDG_PICTURES_DIR of the user directories file (~/.config/user-dirs.dirs, or under
    /// XDG_CONFIG_HOME), else ~/Pictures.
    /// </summary>
    public static string Pictures()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures entry of a user directories file; none when the file or the entry is missing.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            // The file's format allows only a path from $HOME or an absolute one.
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }
}
