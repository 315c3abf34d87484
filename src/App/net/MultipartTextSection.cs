/*
 * Holds one text field, encoded once on construction, so that the boundary search and the write in
 * MultipartBody read the same bytes.
 */
using System.Text;

namespace KagemiApp.Networking;

/// <summary>A text field of a form; its text travels as UTF-8.</summary>
public sealed class MultipartTextSection : MultipartSection
{
    private readonly byte[] bytes;

    public MultipartTextSection(string name, string text) : base(name)
    {
        // Refuses only null and empty text; a single space passes and is sent.
        if (string.IsNullOrEmpty(text))
            throw new ArgumentException($"The form field \"{name}\" has no text; leave the field out instead of sending it empty.", nameof(text));
        Text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public string Text { get; }

    public override string ContentType => "text/plain; encoding=utf-8";

    public override ReadOnlyMemory<byte> Bytes => bytes;
}
