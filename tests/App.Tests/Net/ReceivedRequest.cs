using System.Text;

namespace KagemiApp.Tests.Net;

/// <summary>One request as the scripted peer read it off the wire: header lines in their order, the raw body.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    /// <summary>The value of a header, by the case-insensitive name HTTP gives it; none when it was not sent.</summary>
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public string BodyText => Encoding.UTF8.GetString(Body);
}
