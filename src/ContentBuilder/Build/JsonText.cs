/*
 * Builds a JSON document in memory and returns it as UTF-8 bytes. Write is the usual way in: it
 * hands the writer to a callback, then collects the result. Round and Triple give numbers their
 * fixed precision.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace KagemiContent.Build;

/// <summary>
/// Writes the content's JSON files: indented, Japanese left readable, numbers rounded to four places so
/// that the same build always writes the same text.
/// </summary>
internal sealed class JsonText : IDisposable
{
    private static readonly JsonWriterOptions options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly MemoryStream stream = new();

    public JsonText() => W = new Utf8JsonWriter(stream, options);

    public Utf8JsonWriter W { get; }

    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var j = new JsonText();
        body(j.W);
        return j.Bytes();
    }

    public byte[] Bytes()
    {
        // The writer holds text back in its own buffer; without the flush the stream would lack
        // the end of the document.
        W.Flush();
        var bytes = stream.ToArray().ToList();
        bytes.Add((byte)'\n');
        return [.. bytes];
    }

    public void Dispose()
    {
        W.Dispose();
        stream.Dispose();
    }

    public static double Round(float v) => Math.Round((double)v, 4);

    /// <summary>
    /// Invariant culture keeps the decimal point a point on every machine, and trailing zeros are
    /// dropped: (1, 0.5, 0.12346) gives "1,0.5,0.1235".
    /// </summary>
    public static string Triple(Vector3 v) =>
        string.Join(",", new[] { v.X, v.Y, v.Z }.Select(f => Math.Round((double)f, 4).ToString("0.####", CultureInfo.InvariantCulture)));

    public static string Utf8(byte[] b) => Encoding.UTF8.GetString(b);
}
