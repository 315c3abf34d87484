using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The home page: the artwork of the user's own exhibition (background, two frames, an ornament and
/// the chosen sword's picture, from the content catalog), the nickname and, in review mode, the version.
/// </summary>
public sealed class CanvasHome : Page
{
    /// <summary>How long the sword picture takes to fade in; the other pictures appear at once.</summary>
    public const float AssetFadeDuration = 0.5f;

    [At("Image_exhibition/Image_background")] public Image? image_background;
    [At("Image_exhibition/Image_ornament")] public Image? image_ornament;
    [At("Image_exhibition/Image_assets")] public Image? image_assets;
    [At("Image_exhibition/Image_frame_top")] public Image? image_frame_top;
    [At("Image_exhibition/Image_frame_bottom")] public Image? image_frame_bottom;
    [At("Panel_safearea/Image_username/TMP_username")] public Text? username;
    [At("Panel_safearea/Text_ver")] public Text? version;
    [At("Panel_safearea/Button_setting")] public Button? button_setting;
    [At("Panel_safearea/Button_news")] public Button? button_news;
    [At("Panel_safearea/Button_select")] public Button? button_select;
    [At("Panel_safearea/Button_vault")] public Button? button_vault;
    [At("Panel_safearea/Button_note")] public Button? button_note;

    private static ExhibitionData Exhibition => AppManager.UserDataManager?.Exhibition ?? new ExhibitionData();

    protected override void OnBind()
    {
        // Without a chosen sword the picture is not a way anywhere, so it stays silent.
        OnTap(image_assets, () =>
        {
            var id = Exhibition.Id;
            if (id <= 0) return;
            AudioPlayer.PlaySE(SYS.OK);
            App.OnHomeButtonSelect(id);
        });
        OnTap(username, Sound(SYS.OK, App.profile.OnProfileOpen));
        OnClick(button_setting, Sound(SYS.OK, App.OnSettingOpen));
        OnClick(button_news, Sound(SYS.OK, () => App.news.OnNewsOpen(0)));
        OnClick(button_select, Sound(SYS.OK, () => App.OnHomeButtonSelect(-1)));
        OnClick(button_vault, Sound(SYS.OK, App.OnHomeButtonVault));
        OnClick(button_note, Sound(SYS.OK, App.OnHomeButtonNote));
    }

    public override void InitLocale()
    {
        SetText(version, AppManager.VersionText);
        SetNickname(AppManager.UserDataManager?.UserName);
    }

    /// <summary>The greeting around the nickname; the nickname shows as typed, whatever marks it holds.</summary>
    // Before a nickname is given the greeting stops at its first word, not on an honorific with no name.
    public void SetNickname(string? nickname) => SetText(username, string.IsNullOrEmpty(nickname)
        ? (i18n.ProfilePrefix ?? "").TrimEnd('、', ',', ' ')
        : i18n.ProfilePrefix + Text.Escape(nickname) + i18n.ProfileSuffix);

    /// <summary>
    /// Shows the home page once its pictures are in place, then runs <paramref name="callback"/>; the
    /// page shown before stays until then.
    /// </summary>
    public void ToHomePage(Action? callback)
    {
        var ex = Exhibition;
        version?.GameObject.SetActive(WebAPI.ReviewVersion);
        AssetLoader.Load<TextAsset>($"Home/{ex.HomeId}/layout", text =>
        {
            // Without its layout file the artwork still comes, centred, rather than the page never opening.
            var layout = HomeLayout.Parse(text?.Text);
            OnHomeVisualization(ex, layout, () =>
            {
                AppManager.CanvasGroupHide(App.canvas_top);
                AppManager.CanvasGroupShow(Group);
                AppManager.CanvasGroupHide(App.canvas_catalog);
                AppManager.CanvasGroupHide(App.canvas_info);
                AppManager.CanvasGroupHide(App.canvas_note);
                AppManager.CanvasGroupHide(App.canvas_vault);
                callback?.Invoke();
            });
        });
    }

    /// <summary>Places the pictures of <paramref name="ex"/> that are not on screen yet, then waits for them.</summary>
    public void OnHomeVisualization(ExhibitionData ex, HomeLayout layout, Action? callback)
    {
        var cache = App.cache;
        cache.reference.Clear();

        if (ex.HomeId != cache.background)
            Place(image_background, $"Home/{ex.HomeId}/background", 0f, (image, sprite) =>
            {
                cache.background = ex.HomeId;
                image.SetNativeSize();
                image.Transform.LocalPosition = layout.BackgroundPosition;
            });
        if (ex.HomeId != cache.topFrame)
            Place(image_frame_top, $"Home/{ex.HomeId}/frame_top", 0f, (image, sprite) =>
            {
                cache.topFrame = ex.HomeId;
                ScaleFrame(image.RectTransform, sprite.Rect.Width, sprite.Rect.Height, Screen.Width, top: true);
            });
        if (ex.HomeId != cache.bottomFrame)
            Place(image_frame_bottom, $"Home/{ex.HomeId}/frame_bottom", 0f, (image, sprite) =>
            {
                cache.bottomFrame = ex.HomeId;
                ScaleFrame(image.RectTransform, sprite.Rect.Width, sprite.Rect.Height, Screen.Width, top: false);
            });
        if (ex.OrnamentId != cache.ornament)
        {
            image_ornament?.GameObject.SetActive(false);
            if (ex.OrnamentId > 0)
                Place(image_ornament, $"Home/{ex.OrnamentId}/ornament", 0f, (image, sprite) =>
                {
                    cache.ornament = ex.OrnamentId;
                    image.SetNativeSize();
                    image.Transform.LocalPosition = layout.OrnamentPosition;
                });
        }
        if (ex.AssetId != cache.asset)
        {
            image_assets?.GameObject.SetActive(false);
            if (ex.AssetId > 0)
                Place(image_assets, $"{ex.AssetId}/App/{(ex.IsPeriod() ? "home" : "home_oot")}", AssetFadeDuration, (image, sprite) =>
                {
                    cache.asset = ex.AssetId;
                    image.SetNativeSize();
                    image.Transform.LocalPosition = layout.AssetOffset;
                });
        }

        App.StartTask(OnHomeVisualizationAsync(callback));
    }

    /// <summary>
    /// Hides the picture and loads it; when it arrives it is set, placed by <paramref name="place"/> and
    /// shown. One that does not arrive stays hidden and counts as arrived, so the wait still ends.
    /// </summary>
    private void Place(Image? image, string address, float fade, Action<Image, Sprite> place)
    {
        if (image == null) return;
        var obj = image.GameObject;
        obj.SetActive(false);
        App.cache.reference.Add(obj);
        AssetLoader.Load<Sprite>(address, sprite =>
        {
            if (sprite == null)
            {
                App.cache.reference.Remove(obj);
                return;
            }
            image.Sprite = sprite;
            place(image, sprite);
            obj.SetActive(true);
            UIImageUtility.Add<UIImageFader>(image, fade);
        });
    }

    /// <summary>Waits until every picture of this showing has arrived, then runs <paramref name="callback"/>.</summary>
    // Each look takes every picture that has come, in whatever order they came: the pictures load
    // side by side and mostly land together, and the page opens in the frame the last of them does,
    // not one frame per picture later (frames in which nothing moves, each waiting out its turn).
    public System.Collections.IEnumerator OnHomeVisualizationAsync(Action? callback)
    {
        Indicator.Start();
        var reference = App.cache.reference;
        reference.RemoveAll(Arrived);
        while (reference.Count > 0)
        {
            yield return null;
            reference.RemoveAll(Arrived);
        }
        Indicator.Stop();
        reference.Clear();
        callback?.Invoke();
    }

    private static bool Arrived(GameObject picture) => picture.ActiveSelf;

    /// <summary>
    /// Fits a frame picture of <paramref name="width"/> × <paramref name="height"/> pixels to the screen
    /// width; the extra height grows away from the screen's middle (up for the top frame, down for the bottom one).
    /// </summary>
    public static void ScaleFrame(RectTransform? rt, float width, float height, float screenWidth, bool top)
    {
        if (rt == null || width <= 0) return;
        var newHeight = height * (screenWidth / width);
        var d = newHeight - height;
        rt.SizeDelta = rt.SizeDelta with { Y = newHeight };
        var y = top ? (d > 0 ? d : 0) : (d >= 0 ? -d : 0);
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
    }
}
