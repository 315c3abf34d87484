using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The note editor.</summary>
public sealed class CanvasDiary
{
    public const int TITLE_LIMIT = Networking.WebAPI.TITLE_LIMIT;
    public const int BODY_LIMIT = Networking.WebAPI.BODY_LIMIT;

    /// <summary>The picture of an empty photo slot, assigned by the page layout.</summary>
    public Sprite? image_album;
    /// <summary>Side of a photo slot's button; the page layout may set another.</summary>
    public float icon_size = 320;
    /// <summary>The page that opened the editor; it stays frozen while the editor is open.</summary>
    public CanvasGroup? cg;
    public Text? label;
    public InputField? input_date;
    public InputField? input_title;
    public InputField? input_body;
    public Button? button_save;
    public DiaryAlbum[] album = [new DiaryAlbum(), new DiaryAlbum()];
}
