using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The photo picker: the user's Pictures folder in the window's picture browser. A Pictures folder
/// that cannot be read is a refused permission. The operations call back with none when nothing
/// became of the pick; what went wrong the user has been told in Japanese by then.
/// </summary>
public static class Gallery
{
    private static PictureBrowserLabels Labels => new(
        i18n.PhotoPickTitle ?? "", i18n.PhotoFolderUp ?? "", i18n.Cancel ?? "", i18n.PhotoFolderEmpty ?? "",
        i18n.PhotoFolderRefused ?? "", i18n.PhotoNotPicture ?? "", i18n.PhotoDropHint ?? "");

    /// <summary>Where the picker opens; a desktop without a Pictures folder starts in the home folder.</summary>
    public static string StartFolder()
    {
        var pictures = PictureFolders.Pictures();
        return Directory.Exists(pictures) ? pictures : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>Lets the user pick one picture; calls back with its path, or none on cancel or refusal.</summary>
    public static void GetPath(Action<string?> callback)
    {
        if (GalleryPicker.Open(StartFolder(), Labels, callback)) return;
        Dialog.Show(i18n.PhotoRefused);
        callback(null);
    }

    /// <summary>
    /// <see cref="GetPath"/>, then the picture upright, no side above <paramref name="maxSize"/>.
    /// A file that is too large or no picture is refused with a message; the texture is then none.
    /// </summary>
    public static void LoadImageAtPath(int maxSize, Action<string?, Texture?> callback) =>
        GetPath(path =>
        {
            if (string.IsNullOrEmpty(path))
            {
                callback(null, null);
                return;
            }
            var load = PhotoImage.Load(path, maxSize);
            if (load.Texture == null)
                Dialog.Show(load.Failure switch
                {
                    PhotoFailure.TooLarge => i18n.PhotoTooLarge,
                    PhotoFailure.Unreadable => i18n.PhotoFolderRefused,
                    _ => i18n.PhotoNotPicture,
                });
            callback(path, load.Texture);
        });

    /// <summary>The texture as JPEG at <paramref name="quality"/> (1 to 100); the bytes carry no metadata.</summary>
    public static byte[] Encoding(Texture tex2d, int quality) => PhotoImage.EncodeJpeg(tex2d, quality);
}
