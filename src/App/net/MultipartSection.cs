namespace KagemiApp.Networking;

/// <summary>One part of a multipart/form-data body: a text field or a file.</summary>
public abstract class MultipartSection
{
    protected MultipartSection(string name)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A form section needs a name, such as \"title\" or \"image1\".", nameof(name));
        Name = name;
    }

    /// <summary>The field name the server reads the section by.</summary>
    public string Name { get; }

    /// <summary>The value of the section's Content-Type line.</summary>
    public abstract string ContentType { get; }

    /// <summary>The section's content, as it travels.</summary>
    public abstract ReadOnlyMemory<byte> Bytes { get; }

    /// <summary>The file name for the Content-Disposition line; none for a text field.</summary>
    public virtual string? FileName => null;
}
