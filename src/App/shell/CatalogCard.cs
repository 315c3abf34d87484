using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// What a catalog card and the detail page's card share: the picture in its frame, the name and the
/// reading, at the same paths below their roots.
/// </summary>
internal static class CatalogCard
{
    public const string Thumbnail = "Image_frame/Image_thumbnail";
    public const string Label = "Text_label";
    public const string Kana = "Text_kana";
    /// <summary>Only the detail page's card has the detail text; its presence selects the detail form.</summary>
    public const string DetailText = "Scroll View/Viewport/Content";
    public const float FadeDuration = 0.5f;

    public static string PictureAddress(MasterSwordWithDetail sword, string picture) => $"{sword.asset_id}/App/{picture}";

    /// <summary>
    /// Clears the picture to the empty frame, disables <paramref name="button"/>, and loads the picture.
    /// When it comes while <paramref name="stillWanted"/> holds, it fades in and the button is enabled;
    /// one that fails or comes too late leaves the empty frame and the button as they are.
    /// </summary>
    public static void Fill(MasterSwordWithDetail sword, GameObject root, Button? button, string picture, Func<bool> stillWanted)
    {
        var thumbnail = root.Find(Thumbnail)?.GetComponent<Image>();
        if (button != null)
        {
            if (thumbnail != null)
            {
                // The fade of the sword shown before would bring the empty frame back to full white.
                UIImageUtility.Stop(thumbnail);
                thumbnail.Sprite = null;
                thumbnail.Color = Color.White with { A = 0f };
            }
            button.Interactable = false;
        }
        AssetLoader.Load<Sprite>(PictureAddress(sword, picture), sprite =>
        {
            if (sprite == null || thumbnail is not { IsDestroyed: false } || !stillWanted()) return;
            thumbnail.Sprite = sprite;
            UIImageUtility.Add<UIImageFader>(thumbnail, FadeDuration);
            if (button is { IsDestroyed: false }) button.Interactable = true;
        });
        SetServerText(root.Find(Label)?.GetComponent<Text>(), sword.name);
        SetServerText(root.Find(Kana)?.GetComponent<Text>(), sword.furigana);
    }

    private static void SetServerText(Text? text, string? served)
    {
        if (text != null) text.Value = Text.Contain(served);
    }
}
