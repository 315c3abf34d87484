/*
 * Holds one file part, checked on construction, so that MultipartBody.Serialise can write its
 * header lines and bytes without testing them again.
 */
namespace KagemiApp.Networking;

/// <summary>A file of a form: its bytes, the file name it is sent under and its content type.</summary>
public sealed class MultipartFileSection : MultipartSection
{
    private readonly byte[] data;

    public MultipartFileSection(string name, byte[] data, string fileName, string contentType) : base(name)
    {
        if (data == null || data.Length == 0)
            throw new ArgumentException($"The form file \"{name}\" has no bytes; leave the section out when there is no file.", nameof(data));
        if (string.IsNullOrEmpty(fileName))
            throw new ArgumentException($"The form file \"{name}\" needs a file name, such as \"photo.jpg\".", nameof(fileName));
        // Serialise percent-encodes the name and file name but writes this value as it is, so a
        // line break here would start a new header line.
        if (string.IsNullOrEmpty(contentType) || contentType.Any(char.IsControl))
            throw new ArgumentException($"The form file \"{name}\" needs a content type on one line, such as \"image/jpg\".", nameof(contentType));
        // Kept without a copy, so the caller must leave the array unchanged until the form is
        // serialised.
        this.data = data;
        FileName = fileName;
        ContentType = contentType;
    }

    public override string FileName { get; }

    public override string ContentType { get; }

    public override ReadOnlyMemory<byte> Bytes => data;
}
