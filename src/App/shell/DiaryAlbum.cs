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
    /// <summary>The picture the slot shows (a picked photo or the stored one); the editor releases it.</summary>
    public Texture? texture;
    /// <summary>Changes whenever the slot's picture is replaced, so a stored photo arriving late does not cover a new pick.</summary>
    public int token;

    public void Clear()
    {
        delete_file = false;
        save_file = null;
        image_data = null;
    }

    /// <summary>Releases the picture shown, once nothing shows it any more.</summary>
    public void ReleaseTexture()
    {
        texture?.Dispose();
        texture = null;
    }
}
