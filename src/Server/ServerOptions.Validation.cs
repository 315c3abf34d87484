/*
 * Checks the option values themselves, once they have their types. Load calls Problems only after
 * its own checks of keys and types found nothing, and throws if the list is not empty. Problems
 * does not stop at the first fault, so one run names them together, each led by the setting's two
 * names from Where. ConnectionProblems and IsKey do the checks that need a parser of their own.
 */
using KagemiServer.Infrastructure;

namespace KagemiServer;

public sealed partial class ServerOptions
{
    /// <summary>What is wrong with these options, each with the fix; empty when they can be used.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        // An address without a path parses with the AbsolutePath "/" and passes; one ending in
        // "/api" is refused. The parse must come first, because address is null when it fails and
        // the later tests would read it.
        if (!Uri.TryCreate(Address, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https") || address.AbsolutePath != "/")
            problems.Add($"{Where(nameof(Address))} is \"{Address}\"; give a scheme, host and port such as \"http://127.0.0.1:5080\".");
        // Empty passes and means the bound address. Unlike Address, this one may carry a path.
        if (PublicBaseUrl.Length > 0 && (!Uri.TryCreate(PublicBaseUrl, UriKind.Absolute, out var pub) || pub.Scheme is not ("http" or "https")))
            problems.Add($"{Where(nameof(PublicBaseUrl))} is \"{PublicBaseUrl}\"; leave it empty or give an address such as \"https://kagemi.example\".");
        if (BasicAuthUser.Length == 0)
            problems.Add($"{Where(nameof(BasicAuthUser))} is not set; set the Basic user name the app's build sends.");
        else if (BasicAuthUser.Contains(':'))
            problems.Add($"{Where(nameof(BasicAuthUser))} must be without ':' (HTTP Basic splits user and password there).");
        if (BasicAuthPassword.Length == 0)
            problems.Add($"{Where(nameof(BasicAuthPassword))} is not set; set the Basic password the app's build sends.");
        if (!AppVersion.TryParse(MinVersion, out _))
            problems.Add($"{Where(nameof(MinVersion))} is \"{MinVersion}\"; write two to four numbers with dots, such as \"1.0.0\".");
        if (!AppVersion.TryParse(NowVersion, out _))
            problems.Add($"{Where(nameof(NowVersion))} is \"{NowVersion}\"; write two to four numbers with dots, such as \"1.0.0\".");
        if (PhotoMaxBytes < 1024)
            problems.Add($"{Where(nameof(PhotoMaxBytes))} is {PhotoMaxBytes}; allow at least 1024 bytes per photo.");
        if (PhotoMaxPixels < 1)
            problems.Add($"{Where(nameof(PhotoMaxPixels))} is {PhotoMaxPixels}; allow at least 1 pixel, such as 40000000.");
        if (OneTimeIdLifetimeSeconds <= 0)
            problems.Add($"{Where(nameof(OneTimeIdLifetimeSeconds))} must be at least 1.");
        if (LinkagePasswordLifetimeMinutes <= 0)
            problems.Add($"{Where(nameof(LinkagePasswordLifetimeMinutes))} must be at least 1.");
        // An empty key is no fault here; the PostgreSQL check below decides whether one is needed.
        if (LinkageHandoutKey.Length > 0 && !IsKey(LinkageHandoutKey))
            problems.Add($"{Where(nameof(LinkageHandoutKey))} must be 32 bytes in base64; make one with \"openssl rand -base64 32\" and set it in every process.");
        // Matched exactly, case included, so "Folder" is refused.
        if (PhotoStore is not (PhotosInFolder or PhotosInDatabase))
            problems.Add($"{Where(nameof(PhotoStore))} is \"{PhotoStore}\"; write \"{PhotosInFolder}\" (beside the database file) or \"{PhotosInDatabase}\" (shared by every server process).");
        if (PostgresqlConnection.Length > 0)
            problems.AddRange(ConnectionProblems());
        if (PostgresqlConnection.Length > 0 && LinkageHandoutKey.Length == 0)
            problems.Add($"{Where(nameof(LinkageHandoutKey))} is needed with PostgreSQL, where several processes share the work: make one with \"openssl rand -base64 32\" and set the same in every process.");
        else if (DatabaseFile.Length == 0)
            problems.Add($"{Where(nameof(DatabaseFile))} is empty; name the SQLite file, such as \"data/kagemi.db\".");
        return problems;
    }

    /// <summary>The connection string holds a password, so no message repeats it.</summary>
    private IEnumerable<string> ConnectionProblems()
    {
        // This only parses the text; no connection is opened, so a wrong host name or password
        // goes unnoticed here.
        Npgsql.NpgsqlConnectionStringBuilder parsed;
        try { parsed = new Npgsql.NpgsqlConnectionStringBuilder(PostgresqlConnection); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            return [$"{Where(nameof(PostgresqlConnection))} cannot be read ({e.Message}); write it as \"Host=db.example;Database=kagemi;Username=kagemi;Password=...\"."];
        }
        return string.IsNullOrEmpty(parsed.Host)
            ? [$"{Where(nameof(PostgresqlConnection))} names no Host; add Host=... with the database server's name."]
            : [];
    }

    private static bool IsKey(string text)
    {
        // One byte more than a key, so a 33-byte value still decodes and then fails on its length.
        // A longer one does not fit and the call returns false, as it does for text that is not
        // base64.
        var bytes = new byte[33];
        return Convert.TryFromBase64String(text, bytes, out var length) && length == 32;
    }

    /// <summary>
    /// For DatabaseFile this gives "database_file" (KAGEMI_SERVER_DATABASE_FILE), the names to look
    /// for in the settings file and in the environment.
    /// </summary>
    private static string Where(string property) => $"\"{KeyOf(property)}\" ({VariableOf(property)})";
}
