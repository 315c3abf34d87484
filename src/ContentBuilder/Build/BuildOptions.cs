/*
 * Turns the command line into one settings object whose properties can be set only during
 * initialisation. Parse walks the arguments once from left to right, collects values in locals,
 * and builds the object only after the whole line has been accepted. Unknown options, missing
 * values and malformed ids end it with an ArgumentException.
 */
namespace KagemiContent.Build;

/// <summary>What one run of the builder is asked to do.</summary>
internal sealed class BuildOptions
{
    public const string KeyVariable = "KAGEMI_BUNDLE_KEY";

    public const string Usage = """
        usage: ContentBuilder --out DIR [--key KEY] [--settings FILE] [--force] [--only ID,ID] [--no-voice] [--no-video] [--contact-sheet PATH]
          --out DIR            where the catalog, bundles and seed go (artifacts/content)
          --key KEY            the 16-character bundle key; else KAGEMI_BUNDLE_KEY; else "bundle_key" of --settings
          --settings FILE      the app's settings file to read the key from (default: src/App/appsettings.json of this repository)
          --force              rebuild everything even when it is current
          --only ID,ID         build only these swords (by asset id), for quick looks; the catalog then lists only them
          --no-voice           write silent narration instead of calling espeak-ng
          --no-video           skip the vault video instead of calling ffmpeg
          --contact-sheet PATH also write one picture of every sword's pictures and model renders
        """;

    public string OutDirectory { get; init; } = "";
    /// <summary>
    /// Null when neither the command line nor the environment gives a key; SettingsFile is only
    /// carried along here, not read.
    /// </summary>
    public string? Key { get; init; }
    public string? SettingsFile { get; init; }
    public bool Force { get; init; }
    /// <summary>
    /// Null means no --only was given, which differs from an empty set: "--only ," yields the
    /// latter, because empty parts are dropped.
    /// </summary>
    public IReadOnlySet<int>? Only { get; init; }
    public bool Voice { get; init; } = true;
    public bool Video { get; init; } = true;
    public string? ContactSheet { get; init; }

    /// <summary>
    /// The environment lookup is passed in as a function and is called only when --key is absent.
    /// </summary>
    public static BuildOptions Parse(string[] args, Func<string, string?> environment)
    {
        string? output = null, key = null, settings = null, sheet = null;
        bool force = false, voice = true, video = true;
        HashSet<int>? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so a value is not read again as an option. It takes
            // whatever comes next: "--out --force" makes "--force" the folder. On failure i has
            // not moved, so the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--out": output = Next(); break;
                case "--key": key = Next(); break;
                case "--settings": settings = Next(); break;
                case "--force": force = true; break;
                case "--no-voice": voice = false; break;
                case "--no-video": video = false; break;
                case "--contact-sheet": sheet = Next(); break;
                case "--only":
                    // A fresh set each time, so a repeated --only replaces the earlier list, as
                    // repeats of the other value options do; duplicate ids within one list
                    // collapse.
                    only = [];
                    foreach (var part in Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        only.Add(int.TryParse(part, out var id) ? id : throw new ArgumentException($"--only takes asset ids such as 1001,1002; \"{part}\" is not one."));
                    break;
                default: throw new ArgumentException($"\"{args[i]}\" is not an option.");
            }
        }
        // Checked after the loop because the options may come in any order.
        if (output == null) throw new ArgumentException("--out is missing; give the content folder, such as --out artifacts/content.");
        return new BuildOptions
        {
            OutDirectory = Path.GetFullPath(output),
            Key = key ?? environment(KeyVariable),
            SettingsFile = settings,
            Force = force,
            Only = only,
            Voice = voice,
            Video = video,
            ContactSheet = sheet == null ? null : Path.GetFullPath(sheet),
        };
    }
}
