using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The appreciation note list with its unfolding detail panel.</summary>
public sealed class CanvasNote
{
    /// <summary>The largest photo side, in pixels, asked of the gallery picker.</summary>
    public const int MAX_TEXTURE_SIZE = 2532;

    public bool fromHome;
    /// <summary>Offset and page size of the list request.</summary>
    public int page = 1;
    public int limit = 999;
    public RectTransform? content;
    /// <summary>The detail panel; none while no list is built.</summary>
    public GameObject? detail;
    public RectTransform? scroll_root;
    public ScrollRect? scroll_detail;
    public RectTransform? text_root;
    public Text? text_detail;
    public Image?[] image_details = new Image?[2];
    /// <summary>The running fold or unfold animation, so that taps on rows can be ignored meanwhile.</summary>
    public Coroutine? animation;
    /// <summary>The list container's top-right offset, saved when the panel unfolds.</summary>
    public Vector2 offsetMax;
}
