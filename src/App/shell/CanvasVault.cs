using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The vault list of bonus pictures and videos, with its search field and detail panel.</summary>
public sealed class CanvasVault
{
    /// <summary>Character limit of the search field.</summary>
    public const int WORD_LIMIT = 10;

    /// <summary>The current search word, trimmed; empty means no filter.</summary>
    public string search_filter = "";
    public InputField? input_field;
    public RectTransform? content;
    public GameObject? detail;
    public RectTransform? scroll_root;
    public ScrollRect? scroll_detail;
    public RectTransform? text_root;
    public Text? text_detail;
    public Image? image_detail;
    public Image? video_detail;
    public Coroutine? animation;
    public Vector2 offsetMax;
    /// <summary>Address of the unfolded item's picture or video.</summary>
    public string? content_url;
}
