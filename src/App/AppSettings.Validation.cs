/*
 * Checks the values of a settings record, whether loaded or handed to Override. Problems() throws
 * nothing itself: its helpers append messages to one list, which the callers pass to
 * ThrowIfUnusable. Address settings go through OrEmbedded, which wraps the actual check, and keys
 * go through CheckAscii.
 */
namespace KagemiApp;

public sealed partial record AppSettings
{
    private const int BundleKeyLength = 16;
    private const int SecretLength = 8;

    /// <summary>What is wrong with these settings, each with the fix; empty when they can be used.</summary>
    internal List<string> Problems()
    {
        var problems = new List<string>();
        // These four are hosts that get paths appended, so they take the stricter CheckHost; the
        // store pages below may end in '/'.
        foreach (var (property, value) in new[]
                 {
                     (nameof(ApiBaseUrl), ApiBaseUrl), (nameof(ApiBaseUrlReview), ApiBaseUrlReview),
                     (nameof(ContentCatalogUrl), ContentCatalogUrl), (nameof(ContentCatalogUrlReview), ContentCatalogUrlReview),
                 })
            OrEmbedded(property, value, problems, CheckHost);
        OrEmbedded(nameof(StorePageUrl), StorePageUrl, problems, CheckAddress);
        OrEmbedded(nameof(StorePageUrlReview), StorePageUrlReview, problems, CheckAddress);

        // Only the user name is restricted, because Basic splits at the first ':' and a password
        // may contain more.
        if (BasicAuthUser.Contains(':'))
            problems.Add($"{Where(nameof(BasicAuthUser))} cannot hold ':' (HTTP Basic splits user and password there); choose a user name without it.");

        CheckAscii(nameof(BundleKey), BundleKey, BundleKeyLength, problems);
        var secrets = new[] { nameof(GameDataSecret), nameof(UserDataSecret), nameof(SaveDataSecret) };
        var values = new[] { GameDataSecret, UserDataSecret, SaveDataSecret };
        for (var i = 0; i < secrets.Length; i++)
        {
            CheckAscii(secrets[i], values[i], SecretLength, problems);
            // Compares with earlier secrets only, so each pair is reported once; three equal
            // secrets give three problems.
            for (var j = 0; j < i; j++)
                if (values[i] == values[j])
                    problems.Add($"{Where(secrets[j])} and {Where(secrets[i])} are the same; give each store its own secret.");
        }

        if (RequestTimeoutSeconds <= 0)
            problems.Add($"{Where(nameof(RequestTimeoutSeconds))} must be a positive number of seconds (it is {RequestTimeoutSeconds}); 30 is usual.");
        if (string.IsNullOrWhiteSpace(DisplayName))
            problems.Add($"{Where(nameof(DisplayName))} is empty; set it to the app's display name.");
        return problems;
    }

    /// <summary>
    /// Names both places a value can come from, for example "api_base_url" (KAGEMI_API_BASE_URL).
    /// </summary>
    private static string Where(string property) => $"\"{KeyOf(property)}\" ({VariableOf(property)})";

    private static void CheckAddress(string property, string value, List<string> problems)
    {
        // The scheme test is needed besides parsing: "localhost:5080" parses as an absolute URI
        // whose scheme is "localhost".
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            problems.Add($"{Where(property)} must be an absolute http or https address such as \"http://127.0.0.1:5080\"; it is \"{value}\".");
    }

    // Besides an address, every address setting may name the server the app hosts itself.
    private static void OrEmbedded(string property, string value, List<string> problems, Action<string, string, List<string>> check)
    {
        // The match is exact, including case.
        if (value == Networking.EmbeddedServer.Setting) return;
        // A grown count is how a failed check is noticed. Each check adds at most one problem, so
        // the last entry is the one to extend with the hint.
        var before = problems.Count;
        check(property, value, problems);
        if (problems.Count > before)
            problems[^1] += $" Or write \"{Networking.EmbeddedServer.Setting}\" for the server inside the app.";
    }

    private static void CheckHost(string property, string value, List<string> problems)
    {
        var before = problems.Count;
        CheckAddress(property, value, problems);
        // Looked at only when the address itself passed, which keeps it to one problem per
        // setting. TrimEnd drops every trailing slash, so the suggested value passes this test.
        if (problems.Count == before && value.EndsWith('/'))
            problems.Add($"{Where(property)} must not end in '/' (paths are appended to it); use \"{value.TrimEnd('/')}\".");
    }

    // The value itself is never put into the message: these are keys.
    private static void CheckAscii(string property, string value, int length, List<string> problems)
    {
        // Space through tilde. Within this range one char is one byte in ASCII or UTF-8, so the
        // length checked is also the byte length.
        var ascii = value.All(c => c >= 0x20 && c <= 0x7E);
        if (value.Length == length && ascii) return;
        // A 15-character key gives "it has 15"; one of the right length with an accented letter
        // also gets the note about ASCII.
        var found = ascii ? $"it has {value.Length}" : $"it has {value.Length}, not all of them printable ASCII";
        problems.Add($"{Where(property)} must be exactly {length} ASCII characters ({found}); set it to a {length}-character key.");
    }
}
