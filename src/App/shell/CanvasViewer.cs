using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>The full-screen picture and video viewer; a tap anywhere on the picture closes it.</summary>
public sealed class CanvasViewer : Page
{
    [At("Image")] public Image? image_root;
    [At("Video")] public Image? video_root;
    [At("Image")] public Button? button_image;
    [At("Video")] public Button? button_video;
    /// <summary>The page that opened the viewer; it stays frozen while the viewer is open.</summary>
    public CanvasGroup? cg;

    protected override void OnBind()
    {
        OnClick(button_image, Sound(SYS.OK, OnViewerClose), press: false);
        OnClick(button_video, Sound(SYS.OK, OnViewerClose), press: false);
    }

    /// <summary>Opens the viewer on what the caller put into <see cref="image_root"/> or <see cref="video_root"/> and showed.</summary>
    public void OnViewerOpen(CanvasGroup? cg, string? uri)
    {
        AppManager.CanvasGroupInteractable(cg, false);
        AppManager.CanvasGroupShow(Group);
        this.cg = cg;
        foreach (var shown in new[] { image_root, video_root })
            if (shown is { GameObject.ActiveSelf: true }) CalcStrech(shown);
        if (!string.IsNullOrEmpty(uri)) Video.VideoPlayer.Play(video_root?.GameObject, null, null);
    }

    public void OnViewerClose()
    {
        Video.VideoPlayer.Stop();
        AppManager.CanvasGroupInteractable(cg, true);
        AppManager.CanvasGroupHide(Group);
    }

    /// <summary>Fits a picture into the viewer: the panel's width, or its height when that is too tall, keeping its aspect.</summary>
    public void CalcStrech(Image image)
    {
        if (image.Sprite == null || image.RectTransform == null || Group?.GameObject.GetComponent<RectTransform>() is not { } panel) return;
        var size = Strech(image.Sprite.Rect.Width, image.Sprite.Rect.Height, panel.Rect.Width, panel.Rect.Height);
        image.RectTransform.SetSize(size.X, size.Y);
    }

    /// <summary>The size a <paramref name="w"/> × <paramref name="h"/> picture takes in a <paramref name="W"/> × <paramref name="H"/> panel.</summary>
    public static Vector2 Strech(float w, float h, float W, float H)
    {
        var height = W * h / w;
        return height > H ? new Vector2(W * H / height, H) : new Vector2(W, height);
    }

    /// <summary>The scale that keeps a picture's aspect inside a square frame.</summary>
    public static Vector3 CalcAspect(float width, float height)
    {
        var scale = Vector3.One;
        if (width > height) scale.Y = height / width;
        else if (width < height) scale.X = width / height;
        return scale;
    }
}
