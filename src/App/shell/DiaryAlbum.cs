using Kagemi.Engine;

namespace KagemiApp;

/// <summary>One photo slot of the note editor.</summary>
public sealed class DiaryAlbum
{
    public Button? button_image;
    public Button? button_delete;
    /// <summary>On save, delete the photo that the stored note has in this slot.</summary>
    public bool delete_file;
    /// <summary>File name of a newly picked photo; none when no photo was picked.</summary>
    public string? save_file;
    /// <summary>The newly picked photo as JPEG bytes; none when no photo was picked.</summary>
    public byte[]? image_data;

    public void Clear()
    {
        delete_file = false;
        save_file = null;
        image_data = null;
    }
}
