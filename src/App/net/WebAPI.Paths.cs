using System.Globalization;

namespace KagemiApp.Networking;

public sealed partial class WebAPI
{
    /// <summary>The first URL form: a fixed path, as in ".../api/users".</summary>
    private static string Fixed(string path) => URL + "/api/" + path;

    /// <summary>
    /// The second URL form: the endpoint's template with each "{:name}" replaced. Integers are written
    /// in plain decimal; a text is escaped, so that no value can add a path segment, a query or go up a level.
    /// </summary>
    private static string WithPath(string template, params (string Name, object? Value)[] values)
    {
        var path = template;
        foreach (var (name, value) in values)
            path = path.Replace("{:" + name + "}", Segment(value), StringComparison.Ordinal);
        return URL + "/api/" + path;
    }

    /// <summary>The third URL form: a path with an offset and a limit.</summary>
    private static string Query(string path, int offset, int limit) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/api/{1}?offset={2}&limit={3}", URL, path, offset, limit);

    private static string Segment(object? value)
    {
        if (value is int n) return n.ToString(CultureInfo.InvariantCulture);
        var escaped = Uri.EscapeDataString(value as string ?? "");
        // A segment of only dots would be resolved away on the way ("%2E" included), so its dots travel
        // escaped twice: the server then sees a value that names nobody rather than another address.
        return escaped.Length > 0 && escaped.All(c => c == '.') ? escaped.Replace(".", "%252E", StringComparison.Ordinal) : escaped;
    }
}
