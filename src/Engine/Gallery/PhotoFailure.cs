namespace Kagemi.Engine;

/// <summary>Why a picked file did not become a photo.</summary>
public enum PhotoFailure
{
    None,
    /// <summary>The file could not be read (gone, or no right to read it).</summary>
    Unreadable,
    /// <summary>The file holds no JPEG or PNG picture.</summary>
    NotAPicture,
    /// <summary>The file or its picture is larger than a photo may be.</summary>
    TooLarge,
}
