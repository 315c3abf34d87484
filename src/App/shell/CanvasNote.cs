using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The appreciation note list: one row per note in catalog order (at least nine rows, the rest empty),
/// a detail panel that unfolds below the tapped row with the note's body and photos, and from there
/// the editor and the delete.
/// </summary>
public sealed class CanvasNote : Page
{
    /// <summary>The largest photo side, in pixels, asked of the gallery picker.</summary>
    public const int MAX_TEXTURE_SIZE = 2532;

    /// <summary>The list always shows at least this many rows.</summary>
    public const int MinRows = 9;

    /// <summary>Distance from one row's top to the next in the list container.</summary>
    public const float RowPitch = 219.5f;

    public const float AnimationDuration = 0.3f;
    public const float PhotoFadeDuration = 0.5f;

    [At("Scroll View/Viewport/Content")] public RectTransform? content;
    [At("Panel_safearea/Button_back")] public Button? button_back;

    public bool fromHome;
    /// <summary>Offset and page size of the list request.</summary>
    public int page = 1;
    public int limit = 999;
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

    /// <summary>Changes at every unfold and fold: a photo that arrives for an earlier one is dropped.</summary>
    private int openToken;
    /// <summary>Set at the first OK of the delete confirmation, so a second OK sends nothing.</summary>
    private bool deleting;

    protected override void OnBind() => OnClick(button_back, Sound(SYS.Cancel, OnNoteButtonBack));

    private static GameDataManager? Data => AppManager.GameDataManager;

    public void OnHomeButtonNote() =>
        App.StartTask(App.SyncMasterDataAsync(success =>
        {
            if (!success) App.RebootApp();
            else ToNotePage(true);
        }));

    /// <summary>From home: fetches the notes and shows the list. Otherwise the editor for a new note on the detail page's sword.</summary>
    public void ToNotePage(bool fromHome)
    {
        if (!fromHome)
        {
            App.diary.OnDiaryOpen(-1, App.canvas_info);
            return;
        }
        this.fromHome = true;
        App.StartTask(SyncAppreciationNotesDataAsync(success =>
        {
            if (!success)
            {
                App.RebootApp();
                return;
            }
            AppManager.CanvasGroupHide(App.canvas_top);
            AppManager.CanvasGroupHide(App.canvas_home);
            AppManager.CanvasGroupHide(App.canvas_catalog);
            AppManager.CanvasGroupHide(App.canvas_info);
            AppManager.CanvasGroupShow(Group);
            AppManager.CanvasGroupHide(App.canvas_vault);
            RemoveNoteList();
            CreateNoteList();
        }));
    }

    /// <summary>The list, then each note's details one at a time; a list of n notes costs n + 1 requests.</summary>
    public System.Collections.IEnumerator SyncAppreciationNotesDataAsync(Action<bool>? callback) =>
        new SyncAppreciationNotesTask(Data, page, limit, fromHome ? App.canvas_home : App.canvas_info, callback).Run();

    /// <summary>
    /// Copies a fetched note over the stored one, with its sword's order number. A note whose sword
    /// the catalog no longer has sorts after every other note rather than first.
    /// </summary>
    public static void Store(UserAppreciationNoteWithDetail reply)
    {
        reply.order_number = Data?.Find(reply.master_sword_id)?.order_number ?? int.MaxValue;
        if (Data?.FindNote(reply.id) is { } stored) reply.CopyTo(stored);
    }

    /// <summary>The stored notes in catalog order (notes of one sword in the server's order), padded with empty entries to <see cref="MinRows"/>.</summary>
    public static List<UserAppreciationNoteWithDetail> ListEntries(IEnumerable<UserAppreciationNoteWithDetail>? notes)
    {
        var list = (notes ?? []).Where(n => n != null).OrderBy(n => n.order_number).ToList();
        while (list.Count < MinRows) list.Add(new UserAppreciationNoteWithDetail { id = -1 });
        return list;
    }

    public void CreateNoteList()
    {
        if (content == null) return;
        var list = ListEntries(Data?.NoteData);
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            var template = Resources.Load<GameObject>(entry.id < 0 ? "UI/Button_Note_Empty" : "UI/Button_Note");
            if (template == null) continue;
            var row = GameObject.Instantiate(template, content);
            var button = row.GetComponent<Button>();
            if (button != null) button.Interactable = false;
            if (entry.id < 0) continue;
            var (id, idx) = (entry.id, i);
            button?.OnClick.AddListener(Sound(SYS.OK, () => OnNoteSelect(id, idx, count)));
            CreateNote(id, row, button);
        }

        var panelTemplate = Resources.Load<GameObject>("UI/Image_Note_Detail");
        if (panelTemplate == null) return;
        var panel = GameObject.Instantiate(panelTemplate, content);
        scroll_root = panel.Find("Content/Scroll View")?.RectTransform;
        scroll_detail = panel.Find("Content/Scroll View")?.GetComponent<ScrollRect>();
        if (scroll_detail != null) scroll_detail.Vertical = true;
        var textObject = panel.Find("Content/Scroll View/Viewport/Content/TMP_text");
        text_root = textObject?.RectTransform;
        text_detail = textObject?.GetComponent<Text>();
        for (var slot = 1; slot <= 2; slot++)
        {
            var image = panel.Find($"Content/Scroll View/Viewport/Content/Image{slot}")?.GetComponent<Image>();
            image_details[slot - 1] = image;
            var photoButton = image?.GetComponent<Button>();
            if (photoButton == null) continue;
            photoButton.Interactable = false;
            var index = slot - 1;
            photoButton.OnClick.AddListener(() => OnNotePhotoOpen(index));
        }
        App.viewer.video_root?.GameObject.SetActive(false);
        OnClick(panel.Find("Button_edit")?.GetComponent<Button>(), Sound(SYS.OK, OnNoteEdit));
        OnClick(panel.Find("Button_delete")?.GetComponent<Button>(), Sound(SYS.OK, OnNoteDelete));
        panel.Transform.LocalScale = new Vector3(1, 0, 1);
        panel.SetActive(false);
        detail = panel;
    }

    // The viewer shows the slot's photo from the buffer; the list keeps owning it.
    private void OnNotePhotoOpen(int index)
    {
        var viewer = App.viewer.image_root;
        if (viewer == null) return;
        viewer.GameObject.SetActive(true);
        viewer.Sprite = App.spriteImageBuffer[index];
        viewer.SetNativeSize();
        AudioPlayer.PlaySE(SYS.OK);
        App.viewer.OnViewerOpen(Group, null);
    }

    public void CreateNote(int id, GameObject root, Button? button)
    {
        var n = Data?.FindNote(id);
        if (n == null) return;
        SetText(root.Find("Image_frame/TMP_label")?.GetComponent<Text>(), n.name);
        SetText(root.Find("Image_frame/TMP_date")?.GetComponent<Text>(), n.created);
        SetText(root.Find("Image_frame/TMP_title")?.GetComponent<Text>(), n.title);
        if (button != null) button.Interactable = true;
    }

    public void OnNoteSelect(int id, int idx, int count)
    {
        if (animation is { IsRunning: true }) return;
        App.currentNoteId = id;
        App.currentNoteIdx = idx;
        App.currentNoteCount = count;
        if (detail is { ActiveSelf: true }) OnNoteViewClose(count);
        else OnNoteViewOpen(id, idx);
    }

    public void OnNoteViewOpen(int id, int idx)
    {
        var n = Data?.FindNote(id);
        if (n == null || content == null || detail == null) return;
        var token = ++openToken;
        offsetMax = content.OffsetMax;
        if (scroll_detail != null)
        {
            scroll_detail.VerticalNormalizedPosition = 1;
            scroll_detail.Vertical = true;
        }
        SetText(text_detail, n.body);
        string[] addresses = [n.image1_url, n.image2_url];
        for (var i = 0; i < 2; i++)
        {
            var image = image_details[i];
            if (image == null) continue;
            if (string.IsNullOrEmpty(addresses[i]))
            {
                image.GameObject.SetActive(false);
                continue;
            }
            image.GameObject.SetActive(true);
            image.Enabled = false;
            var slot = i;
            TextureCache.GetSprite(addresses[i], sprite => OnNotePhotoArrived(token, slot, sprite));
        }
        var panel = detail;
        animation = App.StartCoroutine(OnViewerAnimationAsync(content, panel, idx + 1, 0, 1,
            new Vector2(offsetMax.X, idx * RowPitch + 1), AnimationDuration, () => animation = null));
    }

    /// <summary>A photo of the unfolded note; one for a note folded or opened since is released, not shown.</summary>
    private void OnNotePhotoArrived(int token, int slot, Sprite sprite)
    {
        var image = image_details[slot];
        if (token != openToken || image == null || image.IsDestroyed || detail is not { ActiveSelf: true })
        {
            sprite.Texture.Dispose();
            return;
        }
        App.spriteImageBuffer[slot]?.Texture.Dispose();
        App.spriteImageBuffer[slot] = sprite;
        image.Sprite = sprite;
        // The photo's row is as wide as the panel and fits the photo keeping its shape; scaling it
        // once more by the photo's aspect would squash it.
        image.Transform.LocalScale = Vector3.One;
        image.Enabled = true;
        UIImageUtility.Add<UIImageFader>(image, PhotoFadeDuration);
        if (image.GetComponent<Button>() is { } button) button.Interactable = true;
    }

    public void OnNoteViewClose(int idx)
    {
        openToken++;
        for (var i = 0; i < App.spriteImageBuffer.Length; i++)
        {
            App.spriteImageBuffer[i]?.Texture.Dispose();
            App.spriteImageBuffer[i] = null;
        }
        foreach (var image in image_details)
        {
            if (image == null) continue;
            image.Sprite = null;
            image.GameObject.SetActive(false);
            if (image.GetComponent<Button>() is { } button) button.Interactable = false;
        }
        if (idx < 0)
        {
            if (Group?.GameObject.Find("Scroll View")?.GetComponent<ScrollRect>() is { } list)
            {
                list.VerticalNormalizedPosition = 1;
                list.Vertical = true;
            }
            return;
        }
        if (content == null || detail == null) return;
        animation = App.StartCoroutine(OnViewerAnimationAsync(content, detail, idx, 1, 0, offsetMax, AnimationDuration, () => animation = null));
    }

    public void OnNoteEdit() => App.diary.OnDiaryOpen(App.currentNoteId, Group);

    public void OnNoteDelete()
    {
        deleting = false;
        App.OpenDialog(i18n.Confirm, i18n.NoteDelete, Group, () =>
        {
            if (deleting) return;
            deleting = true;
            App.dialog.HoldButtons();
            new WebAPI().AppreciationNoteDelete(App.currentNoteId, done =>
            {
                if (!done)
                {
                    App.RebootApp();
                    return;
                }
                App.OpenDialog(null, i18n.NoteDeleteComplete, Group, null, null, () =>
                {
                    App.CloseDialog();
                    if (Data?.NoteData is { } notes) Data.SetNoteData(notes.Where(n => n.id != App.currentNoteId).ToArray());
                    RemoveNoteList();
                    CreateNoteList();
                });
            });
        }, App.CloseDialog, null);
    }

    public void OnNoteButtonBack()
    {
        if (fromHome)
        {
            App.ToHomePage(RemoveNoteList);
            return;
        }
        App.BackToInfo();
        RemoveNoteList();
    }

    public void RemoveNoteList()
    {
        OnNoteViewClose(-1);
        if (content != null)
            foreach (var child in content.Children.ToArray())
            {
                // Out of the container at once, so a list built in the same frame counts only its own rows.
                child.GameObject.SetActive(false);
                child.SetParent(null);
                GameObject.Destroy(child.GameObject);
            }
        detail = null;
        scroll_root = null;
        scroll_detail = null;
        text_root = null;
        text_detail = null;
        image_details = new Image?[2];
        if (animation != null)
        {
            App.StopCoroutine(animation);
            animation = null;
        }
        App.UnloadAsset(null);
    }

    /// <summary>
    /// Unfolds (<paramref name="s"/> 0, <paramref name="e"/> 1) or folds (1, 0) a detail panel at child
    /// position <paramref name="idx"/> of its list while the list moves to <paramref name="goal"/>; the
    /// list cannot be scrolled while a panel is unfolded. Shared with the vault.
    /// </summary>
    public static System.Collections.IEnumerator OnViewerAnimationAsync(RectTransform content, GameObject detail, int idx,
        float s, float e, Vector2 goal, float duration, Action? callback)
    {
        var scroll = content.GameObject.GetComponentInParent<ScrollRect>();
        var bar = scroll?.GameObject.Find("Scrollbar Vertical")?.GetComponent<Scrollbar>();
        if (scroll != null) scroll.Vertical = false;
        if (bar != null) bar.Interactable = false;
        detail.SetActive(true);
        if (s == 0) detail.Transform.SetSiblingIndex(idx);
        var start = content.OffsetMax;
        var scale = detail.Transform.LocalScale;
        var t = 0f;
        while (t < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            t = Math.Clamp(t + Time.DeltaTime, 0, 1);
            // A frame longer than the animation would take the curve past its end, where it is not defined.
            var p = Easing.Lerp(Easing.Type.CircInOut, Math.Min(t / duration, 1), 0, 1);
            content.OffsetMax = start + (goal - start) * Math.Clamp(p, 0, 1);
            detail.Transform.LocalScale = new Vector3(scale.X, s + p * (e - s), scale.Z);
        }
        detail.Transform.LocalScale = new Vector3(1, e, 1);
        if (e == 0) detail.Transform.SetSiblingIndex(idx);
        detail.SetActive(s == 0);
        if (bar != null) bar.Interactable = e == 0;
        if (scroll != null) scroll.Vertical = e == 0;
        callback?.Invoke();
    }
}
