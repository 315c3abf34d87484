using System.Numerics;
using System.Text;
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;
using KagemiApp.Video;

namespace KagemiApp;

/// <summary>
/// The vault: the bonus pictures and videos granted to the user as rows, the places of those not
/// yet granted as empty rows, a search over names and texts, and a panel that unfolds below a row
/// with the item's text and its picture or video.
/// </summary>
public sealed class CanvasVault : Page
{
    /// <summary>Character limit of the search field.</summary>
    public const int WORD_LIMIT = 10;
    /// <summary>The list shows at least this many rows; empty ones stand for items still to come.</summary>
    public const int MinRows = 8;
    public const float OpenDuration = 0.3f;
    /// <summary>Height of a row and the gap below it, for the list's move when a panel unfolds.</summary>
    public const float RowPitch = 219.5f;
    public const float ThumbnailFade = 0.5f;

    /// <summary>The current search word, trimmed; empty means no filter.</summary>
    public string search_filter = "";
    [At("Image_search/InputField")] public InputField? input_field;
    [At("Image_search/Button_search")] public Button? button_search;
    [At("Scroll View/Viewport/Content")] public RectTransform? content;
    [At("Scroll View")] public ScrollRect? scroll_list;
    [At("Panel_safearea/Button_back")] public Button? button_back;
    public GameObject? detail;
    public RectTransform? scroll_root;
    public ScrollRect? scroll_detail;
    public RectTransform? text_root;
    public Text? text_detail;
    public Image? image_detail;
    public Image? video_detail;
    public Text? video_message;
    public Coroutine? animation;
    public Vector2 offsetMax;
    /// <summary>Address of the unfolded item's picture or video.</summary>
    public string? content_url;

    // A picture asked for by one opening (or one list) is dropped when it arrives after another began.
    private int openToken;
    private int listToken;
    private readonly List<Texture> thumbnails = new();

    protected override void OnBind()
    {
        OnClick(button_back, Sound(SYS.Cancel, OnVaultButtonBack));
        if (input_field != null)
        {
            input_field.CharacterLimit = WORD_LIMIT;
            input_field.OnEndEdit.AddListener(_ => Sound(SYS.OK, UpdateVaultInputField)());
        }
        OnClick(button_search, Sound(SYS.OK, OnVaultButtonSearch));
    }

    private static UserPurchaseBenefit[] Items => AppManager.GameDataManager?.VaultData ?? [];

    /// <summary>The home page's vault button: the items afresh from the server, then the page.</summary>
    public void OnHomeButtonVault() => App.StartTask(SyncPurchaseBenefitsDataAsync(success =>
    {
        if (success) ToVaultPage();
        else App.RebootApp();
    }));

    public System.Collections.IEnumerator SyncPurchaseBenefitsDataAsync(Action<bool>? callback) =>
        new SyncPurchaseBenefitsTask(AppManager.GameDataManager, App.canvas_home, callback).Run();

    public void ToVaultPage()
    {
        AppManager.CanvasGroupHide(App.canvas_top);
        AppManager.CanvasGroupHide(App.canvas_home);
        AppManager.CanvasGroupHide(App.canvas_catalog);
        AppManager.CanvasGroupHide(App.canvas_info);
        AppManager.CanvasGroupHide(App.canvas_note);
        AppManager.CanvasGroupShow(Group);
        search_filter = "";
        if (input_field != null) input_field.Value = "";
        RemoveVaultList();
        CreateVaultList();
    }

    public void OnVaultButtonBack() => App.ToHomePage(RemoveVaultList);

    public void UpdateVaultInputField() => search_filter = (input_field?.Value ?? "").Trim();

    public void OnVaultButtonSearch()
    {
        RemoveVaultList();
        CreateVaultList();
    }

    /// <summary>Whether an item is kept by the search word: in its name or in the text it shows (not in its markup).</summary>
    public static bool Matches(MasterPurchaseBenefit? b, string filter) =>
        filter.Length == 0 || b != null && (b.name.Contains(filter, StringComparison.Ordinal) || VisibleText(b.detail).Contains(filter, StringComparison.Ordinal));

    public void CreateVaultList()
    {
        if (content == null) return;
        var token = ++listToken;
        var filter = search_filter;
        var ids = Items.Where(i => Matches(i.master_purchase_benefit, filter)).Select(i => i.id).ToList();
        while (ids.Count < MinRows) ids.Add(-1);
        var count = ids.Count;
        for (var idx = 0; idx < count; idx++)
        {
            var id = ids[idx];
            var template = Resources.Load<GameObject>(id < 0 ? "UI/Button_Vault_Empty" : "UI/Button_Vault");
            if (template == null) continue;
            var row = GameObject.Instantiate(template, content.Transform);
            var button = row.GetComponent<Button>();
            if (button != null) button.Interactable = false;
            if (id < 0) continue;
            var position = idx;
            button?.OnClick.AddListener(() =>
            {
                AudioPlayer.PlaySE(SYS.OK);
                OnVaultSelect(id, position, count);
            });
            CreateVault(id, row, button, token);
        }

        var panelTemplate = Resources.Load<GameObject>("UI/Image_Vault_Detail");
        if (panelTemplate == null) return;
        var panel = GameObject.Instantiate(panelTemplate, content.Transform);
        scroll_root = panel.Find("Content/TMP_text/Scroll View")?.RectTransform;
        scroll_detail = panel.Find("Content/TMP_text/Scroll View")?.GetComponent<ScrollRect>();
        if (scroll_detail != null) scroll_detail.Vertical = true;
        text_root = panel.Find("Content/TMP_text")?.RectTransform;
        text_detail = panel.Find("Content/TMP_text/Scroll View/Viewport/Content")?.GetComponent<Text>();
        image_detail = panel.Find("Content/Image")?.GetComponent<Image>();
        video_detail = panel.Find("Content/Video")?.GetComponent<Image>();
        video_message = panel.Find("Content/TMP_video_message")?.GetComponent<Text>();
        var viewer = App.viewer;
        if (image_detail?.GetComponent<Button>() is { } pictureButton)
        {
            pictureButton.Interactable = false;
            pictureButton.OnClick.AddListener(() =>
            {
                if (viewer.image_root is { } shown)
                {
                    shown.Sprite = App.spriteImageBuffer[0];
                    shown.GameObject.SetActive(true);
                    shown.SetNativeSize();
                }
                AudioPlayer.PlaySE(SYS.OK);
                App.OnViewerOpen(App.canvas_vault, null);
            });
        }
        if (video_detail?.GetComponent<Button>() is { } videoButton)
        {
            videoButton.Interactable = false;
            videoButton.OnClick.AddListener(() =>
            {
                if (viewer.video_root is { } shown)
                {
                    shown.Sprite = App.spriteImageBuffer[0];
                    shown.GameObject.SetActive(true);
                }
                AudioPlayer.PlaySE(SYS.OK);
                App.OnViewerOpen(App.canvas_vault, content_url);
            });
        }
        panel.Transform.LocalScale = new Vector3(1, 0, 1);
        panel.SetActive(false);
        detail = panel;
    }

    public void CreateVault(int id, GameObject root, Button? button) => CreateVault(id, root, button, listToken);

    private void CreateVault(int id, GameObject root, Button? button, int token)
    {
        var b = AppManager.GameDataManager?.FindVault(id)?.master_purchase_benefit;
        var thumbnail = root.Find("Image_frame/Image_thumbnail")?.GetComponent<Image>();
        if (button != null)
        {
            if (thumbnail != null) thumbnail.Color = thumbnail.Color with { A = 0 };
            button.Interactable = false;
        }
        TextureCache.GetSprite(b?.thumbnail_url, sprite =>
        {
            if (token != listToken || root.IsDestroyed)
            {
                sprite.Texture.Dispose();
                return;
            }
            thumbnails.Add(sprite.Texture);
            if (thumbnail != null)
            {
                thumbnail.Sprite = sprite;
                UIImageUtility.Add<UIImageFader>(thumbnail, ThumbnailFade);
            }
            if (button != null) button.Interactable = true;
        });
        if (root.Find("Image_frame/TMP_label")?.GetComponent<Text>() is { } label)
        {
            // The name is the server's plain text, shown as it stands.
            label.RichText = false;
            label.Value = b?.name ?? "";
        }
    }

    public void OnVaultSelect(int id, int idx, int count)
    {
        if (animation is { IsRunning: true }) return;
        App.currentVaultId = id;
        if (detail is { ActiveSelf: true }) OnVaultViewClose(count);
        else OnVaultViewOpen(id, idx);
    }

    public void OnVaultViewOpen(int id, int idx)
    {
        var b = AppManager.GameDataManager?.FindVault(id)?.master_purchase_benefit;
        if (b == null || content == null || detail == null) return;
        var token = ++openToken;
        offsetMax = content.OffsetMax;
        if (scroll_detail != null)
        {
            scroll_detail.VerticalNormalizedPosition = 1f;
            scroll_detail.Vertical = true;
        }
        if (text_detail != null) text_detail.Value = Highlight(b.detail, search_filter);
        video_message?.GameObject.SetActive(false);

        content_url = b.content_url;
        var hasContent = !string.IsNullOrEmpty(content_url);
        var viewer = App.viewer;
        if (!hasContent)
        {
            image_detail?.GameObject.SetActive(false);
            video_detail?.GameObject.SetActive(false);
        }
        else
        {
            if (b.content_type == 1 && image_detail != null)
            {
                ShowOff(image_detail);
                TextureCache.GetSprite(content_url, sprite =>
                {
                    if (token != openToken)
                    {
                        sprite.Texture.Dispose();
                        return;
                    }
                    App.spriteImageBuffer[0] = sprite;
                    Reveal(image_detail, sprite);
                    viewer.video_root?.GameObject.SetActive(false);
                });
            }
            else image_detail?.GameObject.SetActive(false);

            if (b.content_type == 2 && video_detail != null)
            {
                ShowOff(video_detail);
                VideoPlayer.Load(content_url!, texture =>
                {
                    if (token != openToken)
                    {
                        texture?.Dispose();
                        return;
                    }
                    if (texture == null)
                    {
                        ShowVideoMessage();
                        return;
                    }
                    App.videoTextureBuffer = texture;
                    var sprite = new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero);
                    App.spriteImageBuffer[0] = sprite;
                    Reveal(video_detail, sprite);
                    viewer.image_root?.GameObject.SetActive(false);
                });
            }
            else video_detail?.GameObject.SetActive(false);
        }

        if (text_root != null) text_root.SizeDelta = text_root.SizeDelta with { Y = hasContent ? 900 : 1400 };
        if (scroll_root != null) scroll_root.OffsetMax = scroll_root.OffsetMax with { Y = hasContent ? -100 : 0 };

        animation = App.StartCoroutine(AppManager.OnViewerAnimationAsync(content, detail, idx + 1, 0, 1,
            new Vector2(offsetMax.X, idx * RowPitch + 1), OpenDuration, () => animation = null));
    }

    // Shown but switched off until its picture is there; its button waits too.
    private static void ShowOff(Image image)
    {
        image.GameObject.SetActive(true);
        image.Enabled = false;
        if (image.GetComponent<Button>() is { } button) button.Interactable = false;
    }

    private static void Reveal(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Transform.LocalScale = AppManager.CalcAspect(sprite.Rect.Width, sprite.Rect.Height);
        image.Enabled = true;
        UIImageUtility.Add<UIImageFader>(image, ThumbnailFade);
        if (image.GetComponent<Button>() is { } button) button.Interactable = true;
    }

    // A video that cannot be played says so where its picture would be.
    private void ShowVideoMessage()
    {
        if (VideoManager.Instance?.FaultMessage is not { } message || video_message == null) return;
        video_detail?.GameObject.SetActive(false);
        video_message.Value = message;
        video_message.GameObject.SetActive(true);
    }

    public void OnVaultViewClose(int idx)
    {
        openToken++;
        var buffer = App.spriteImageBuffer;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i]?.Texture.Dispose();
            buffer[i] = null;
        }
        App.videoTextureBuffer?.Dispose();
        App.videoTextureBuffer = null;
        // The viewer must not keep drawing a picture that is gone.
        if (App.viewer.image_root != null) App.viewer.image_root.Sprite = null;
        if (App.viewer.video_root != null) App.viewer.video_root.Sprite = null;
        image_detail?.GameObject.SetActive(false);
        video_detail?.GameObject.SetActive(false);
        video_message?.GameObject.SetActive(false);
        VideoPlayer.Unload();
        if (idx < 0)
        {
            if (scroll_list != null)
            {
                scroll_list.VerticalNormalizedPosition = 1f;
                scroll_list.Vertical = true;
            }
            return;
        }
        if (content == null || detail == null) return;
        animation = App.StartCoroutine(AppManager.OnViewerAnimationAsync(content, detail, idx, 1, 0, offsetMax, OpenDuration, () => animation = null));
    }

    public void RemoveVaultList()
    {
        OnVaultViewClose(-1);
        listToken++;
        if (content != null)
            foreach (var child in content.Transform.Children.ToArray())
            {
                // Out of the container at once: a list built in the same frame (a search) must count
                // only its own rows, or a row's place and the list's move on unfolding take the old ones in.
                child.GameObject.SetActive(false);
                child.SetParent(null);
                GameObject.Destroy(child.GameObject);
            }
        detail = null;
        if (animation != null) App.StopCoroutine(animation);
        animation = null;
        foreach (var t in thumbnails) t.Dispose();
        thumbnails.Clear();
        App.UnloadAsset(null);
    }

    /// <summary>
    /// The detail text with each occurrence of <paramref name="word"/> marked. Only the visible text is
    /// searched, never the inside of a tag, and the word goes in as typed, never as markup.
    /// </summary>
    public static string Highlight(string? detail, string? word)
    {
        if (string.IsNullOrEmpty(detail) || string.IsNullOrEmpty(word)) return detail ?? "";
        var marked = "<mark=#ffff0040>" + Text.Escape(word) + "</mark>";
        var s = new StringBuilder(detail.Length + 32);
        foreach (var (piece, isTag) in Pieces(detail))
            s.Append(isTag ? piece : piece.Replace(word, marked, StringComparison.Ordinal));
        return s.ToString();
    }

    /// <summary>The text as it reads on screen, without its tags.</summary>
    public static string VisibleText(string? detail) =>
        string.Concat(Pieces(detail ?? "").Where(p => !p.IsTag).Select(p => p.Text));

    // A tag runs from '<' to the next '>' with no other '<' between; anything else is text.
    private static IEnumerable<(string Text, bool IsTag)> Pieces(string s)
    {
        var from = 0;
        while (from < s.Length)
        {
            var open = s.IndexOf('<', from);
            if (open < 0) break;
            var close = s.IndexOf('>', open + 1);
            var next = s.IndexOf('<', open + 1);
            if (close < 0) break;
            if (next >= 0 && next < close)
            {
                yield return (s[from..next], false);
                from = next;
                continue;
            }
            if (open > from) yield return (s[from..open], false);
            yield return (s[open..(close + 1)], true);
            from = close + 1;
        }
        if (from < s.Length) yield return (s[from..], false);
    }
}
