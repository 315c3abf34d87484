namespace KagemiServer;

/// <summary>
/// Everything the server needs to run. The defaults are the development values, except the Basic
/// credentials: those are the build's secret and come only from the settings (serversettings.json,
/// or the app's own settings for the server inside it).
/// </summary>
public sealed partial class ServerOptions
{
    /// <summary>Where Kestrel listens, such as "http://127.0.0.1:5080"; port 0 takes a free port.</summary>
    public string Address { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Scheme and host that photo and picture addresses start with; empty means the bound address.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>
    /// A PostgreSQL connection string (Host=...;Database=...;Username=...;Password=...): set, the server keeps
    /// everything there and several server processes can share it. Empty: the SQLite file below.
    /// </summary>
    public string PostgresqlConnection { get; set; } = "";

    /// <summary>
    /// Where note photos are kept: "folder", beside the SQLite file, or "database", where every server
    /// process on the database finds them without a shared disk.
    /// </summary>
    public string PhotoStore { get; set; } = PhotosInFolder;

    public const string PhotosInFolder = "folder";
    public const string PhotosInDatabase = "database";

    /// <summary>The SQLite file; in the "folder" photo store, note photos go into a folder beside it.</summary>
    public string DatabaseFile { get; set; } = "data/kagemi.db";

    /// <summary>
    /// The seed loaded into an empty database; its pictures sit in "media" beside it. Empty: the content
    /// builder's seed when it has been built, else the server's own.
    /// </summary>
    public string SeedFile { get; set; } = "";

    /// <summary>The content builder's output (catalog, bundles, seed); empty: artifacts/content found from here upward.</summary>
    public string ContentDirectory { get; set; } = "";

    /// <summary>The server's own small seed, used when nothing else is named or built.</summary>
    internal const string OwnSeedFile = "Seed/seed.json";

    public string BasicAuthUser { get; set; } = "";
    public string BasicAuthPassword { get; set; } = "";

    /// <summary>Sent as "Min-Version": older apps are sent to the store.</summary>
    public string MinVersion { get; set; } = "1.0.0";

    /// <summary>Sent as "Now-Version": newer apps switch to the review server.</summary>
    public string NowVersion { get; set; } = "1.0.0";

    /// <summary>
    /// When on, every API call to this process answers the maintenance status; the web pages stay up.
    /// "KagemiServer maintenance on" switches every process on the database at once.
    /// </summary>
    public bool Maintenance { get; set; }

    /// <summary>
    /// 32 random bytes in base64 (openssl rand -base64 32), the same in every server process: it seals
    /// linkage passwords between their issue and their one read. Empty: a key of this process's own,
    /// which suits one process alone.
    /// </summary>
    public string LinkageHandoutKey { get; set; } = "";

    public int PhotoMaxBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The most pixels a note photo may declare; a larger one would cost every viewer its memory to decode.</summary>
    public int PhotoMaxPixels { get; set; } = 40_000_000;
    public int OneTimeIdLifetimeSeconds { get; set; } = 300;
    public int LinkagePasswordLifetimeMinutes { get; set; } = 1440;

    /// <summary>Relative file settings are taken from here (the settings file's folder when loaded from one).</summary>
    public string BaseDirectory { get; set; } = AppContext.BaseDirectory;

    /// <summary>The server's sense of now; tests move it to expire ids without waiting.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    internal string DatabasePath => Resolve(DatabaseFile);
    internal string SeedPath => Content.ContentFolder.SeedPath(this, Resolve);
    internal string MediaDirectory => Path.Combine(Path.GetDirectoryName(SeedPath)!, "media");

    internal string PhotoDirectory =>
        Path.Combine(Path.GetDirectoryName(DatabasePath)!, Path.GetFileNameWithoutExtension(DatabasePath) + "-photos");

    /// <summary>The largest request body: two photos and the note's texts.</summary>
    internal long MaxRequestBytes => 2L * PhotoMaxBytes + 256 * 1024;

    private string Resolve(string path) =>
        Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(BaseDirectory, path));
}
