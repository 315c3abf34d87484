using System.Security.Cryptography;
using System.Text;

namespace KagemiApp.Networking;

/// <summary>A form serialised as multipart/form-data (RFC 7578) with a boundary of its own.</summary>
public sealed class MultipartBody
{
    private const int BoundaryAttempts = 8;
    private static readonly byte[] crlf = "\r\n"u8.ToArray();

    private MultipartBody(string boundary, byte[] bytes)
    {
        Boundary = boundary;
        Bytes = bytes;
    }

    public string Boundary { get; }

    public byte[] Bytes { get; }

    /// <summary>The request's Content-Type, naming this body's boundary.</summary>
    public string ContentType => "multipart/form-data; boundary=" + Boundary;

    /// <summary>One part per section in list order, each with its Content-Disposition and Content-Type lines.</summary>
    public static MultipartBody Serialise(IReadOnlyList<MultipartSection> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var boundary = FreshBoundary(form);
        using var stream = new MemoryStream();
        foreach (var section in form)
        {
            var head = new StringBuilder()
                .Append("--").Append(boundary).Append("\r\n")
                .Append("Content-Disposition: form-data; name=\"").Append(Quoted(section.Name)).Append('"');
            if (section.FileName is { } fileName) head.Append("; filename=\"").Append(Quoted(fileName)).Append('"');
            head.Append("\r\nContent-Type: ").Append(section.ContentType).Append("\r\n\r\n");
            stream.Write(Encoding.UTF8.GetBytes(head.ToString()));
            stream.Write(section.Bytes.Span);
            stream.Write(crlf);
        }
        stream.Write(Encoding.ASCII.GetBytes("--" + boundary + "--\r\n"));
        return new MultipartBody(boundary, stream.ToArray());
    }

    // 128 random bits never turn up in a photo by chance, but a boundary must not occur in the data, so it is checked.
    private static string FreshBoundary(IReadOnlyList<MultipartSection> form)
    {
        for (var attempt = 0; attempt < BoundaryAttempts; attempt++)
        {
            var boundary = "KagemiForm" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var marker = Encoding.ASCII.GetBytes(boundary);
            if (form.All(s => s.Bytes.Span.IndexOf(marker) < 0 && !s.Name.Contains(boundary) && !(s.FileName?.Contains(boundary) ?? false)))
                return boundary;
        }
        throw new InvalidOperationException("No multipart boundary could be found that is absent from the form's data.");
    }

    // A name or file name must not end its quoted string or start a new header line: as browsers do, the
    // quote, the backslash and the line breaks are percent-encoded.
    private static string Quoted(string value) => value
        .Replace("\"", "%22", StringComparison.Ordinal)
        .Replace("\\", "%5C", StringComparison.Ordinal)
        .Replace("\r", "%0D", StringComparison.Ordinal)
        .Replace("\n", "%0A", StringComparison.Ordinal);
}
