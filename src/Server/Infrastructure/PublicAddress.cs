namespace KagemiServer.Infrastructure;

/// <summary>
/// The scheme and host that addresses in replies start with: the configured public address, or the
/// bound one. It never comes from the request's Host header, which the caller controls.
/// </summary>
internal sealed class PublicAddress
{
    private string baseUrl = "";

    public string BaseUrl => baseUrl;

    public void Set(string url) => baseUrl = url.TrimEnd('/');

    /// <summary>An absolute address for a stored path; stored absolute addresses pass unchanged.</summary>
    public string Of(string path) =>
        path.Length == 0 || path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal)
            ? path
            : baseUrl + "/" + path.TrimStart('/');
}
