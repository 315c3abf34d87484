using System.Globalization;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The note editor, over the detail page (a new note on its sword) or over the note list (the
/// unfolded note): title, body and two photo slots, saved after a confirmation. A save that fails
/// leaves the editor open with everything typed and picked, so nothing is lost.
/// </summary>
public sealed class CanvasDiary : Page
{
    public const int TITLE_LIMIT = WebAPI.TITLE_LIMIT;
    public const int BODY_LIMIT = WebAPI.BODY_LIMIT;

    private const string Back = "Panel_safearea/Image_back";

    /// <summary>The picture of an empty photo slot; the layout's own picture of the slot buttons unless it assigns one.</summary>
    public Sprite? image_album;
    /// <summary>Side of a photo slot's button; the page layout may set another.</summary>
    public float icon_size = 320;
    /// <summary>The page that opened the editor; it stays frozen while the editor is open.</summary>
    public CanvasGroup? cg;

    [At(Back + "/TMP_label")] public Text? label;
    [At(Back + "/TMP_date")] public Text? label_date;
    [At(Back + "/TMP_title")] public Text? label_title;
    [At(Back + "/InputField_date")] public InputField? input_date;
    [At(Back + "/InputField_title")] public InputField? input_title;
    [At(Back + "/InputField_body")] public InputField? input_body;
    [At(Back + "/InputField_date/Text Area/Placeholder")] public Text? placeholder_date;
    [At(Back + "/InputField_title/Text Area/Placeholder")] public Text? placeholder_title;
    [At(Back + "/InputField_body/Text Area/Placeholder")] public Text? placeholder_body;
    [At(Back + "/Button_image1")] public Button? button_image1;
    [At(Back + "/Button_image2")] public Button? button_image2;
    [At(Back + "/Button_delete1")] public Button? button_delete1;
    [At(Back + "/Button_delete2")] public Button? button_delete2;
    [At(Back + "/Button_save")] public Button? button_save;
    [At(Back + "/Button_close")] public Button? button_close;

    public DiaryAlbum[] album = [new DiaryAlbum(), new DiaryAlbum()];

    /// <summary>Set at the first OK of the save confirmation, so a second OK saves nothing twice.</summary>
    private bool saving;
    /// <summary>Counts the editor's openings: a photo picked for an editor closed since is dropped.</summary>
    private int opened;

    private static GameDataManager? Data => AppManager.GameDataManager;

    protected override void OnBind()
    {
        image_album ??= button_image1?.GetComponent<Image>()?.Sprite;
        if (input_date != null) input_date.Interactable = false;
        foreach (var (field, limit) in new[] { (input_title, TITLE_LIMIT), (input_body, BODY_LIMIT) })
        {
            if (field == null) continue;
            field.CharacterLimit = limit;
            field.OnEndEdit.AddListener(_ =>
            {
                AudioPlayer.PlaySE(SYS.OK);
                UpdateDiaryInputField();
            });
            // Also while typing, so the save button is ready the moment both fields hold text.
            field.OnValueChanged.AddListener(_ => UpdateDiaryInputField());
        }

        album[0].button_image = button_image1;
        album[1].button_image = button_image2;
        album[0].button_delete = button_delete1;
        album[1].button_delete = button_delete2;
        for (var i = 0; i < album.Length; i++)
        {
            var (slot, index) = (album[i], i);
            // The sound waits for the photo: a picker that is cancelled stays silent.
            OnClick(slot.button_image, () => OpenDiaryAlbumPicker(slot, index));
            OnClick(slot.button_delete, Sound(SYS.OK, () => OnDiaryAlbumDeleteImage(slot)));
        }
        OnClick(button_save, Sound(SYS.OK, OnDiarySave));
        OnClick(button_close, Sound(SYS.Cancel, OnDiaryCancel));
    }

    public override void InitLocale()
    {
        SetText(label_date, AppManager.SPRITE_ICON + i18n.NoteDate);
        SetText(label_title, AppManager.SPRITE_ICON + i18n.NoteTitle);
        SetText(placeholder_date, "");
        SetText(placeholder_title, i18n.Placeholder);
        SetText(placeholder_body, i18n.Placeholder);
    }

    public bool ExistDiary() => App.currentNoteId >= 0;

    /// <summary>Whether the edited note has a stored photo in slot index <paramref name="number"/> (0 or 1).</summary>
    public bool ExistAlbumImage(int number)
    {
        if (!ExistDiary() || Data?.FindNote(App.currentNoteId) is not { } n) return false;
        return !string.IsNullOrEmpty(number == 0 ? n.image1_url : n.image2_url);
    }

    public void OnDiaryOpen(int id, CanvasGroup? cg)
    {
        AppManager.CanvasGroupInteractable(cg, false);
        AppManager.CanvasGroupShow(Group);
        App.currentNoteId = id;
        this.cg = cg;
        saving = false;
        opened++;
        foreach (var slot in album)
        {
            slot.Clear();
            ShowEmpty(slot);
        }

        if (id < 0)
        {
            SetText(label, Data?.Find(App.currentCardId)?.name);
            SetField(input_date, "");
            SetField(input_title, "");
            SetField(input_body, "");
        }
        else
        {
            var n = Data?.FindNote(id);
            SetText(label, n?.name);
            SetField(input_date, n?.created);
            SetField(input_title, n?.title);
            SetField(input_body, n?.body);
            string?[] addresses = [n?.image1_url, n?.image2_url];
            for (var i = 0; i < album.Length; i++)
            {
                var slot = album[i];
                var has = !string.IsNullOrEmpty(addresses[i]);
                slot.button_delete?.GameObject.SetActive(has);
                if (!has) continue;
                var token = slot.token;
                TextureCache.GetSprite(addresses[i], sprite =>
                {
                    // The slot was picked again, emptied or the editor closed while the photo travelled.
                    if (token != slot.token || Group is not { GameObject.ActiveSelf: true })
                    {
                        sprite.Texture.Dispose();
                        return;
                    }
                    Show(slot, sprite);
                });
            }
        }
        UpdateDiaryInputField();
    }

    public void OnDiaryClose()
    {
        AppManager.CanvasGroupInteractable(cg, true);
        AppManager.CanvasGroupHide(Group);
        opened++;
        GalleryPicker.Cancel();
        foreach (var slot in album)
        {
            slot.Clear();
            ShowEmpty(slot);
        }
    }

    private static void SetField(InputField? field, string? value) => field?.SetTextWithoutNotify(value ?? "");

    /// <summary>The save button works once the title and the body each hold more than blanks.</summary>
    public void UpdateDiaryInputField()
    {
        if (button_save == null) return;
        button_save.Interactable = !string.IsNullOrWhiteSpace(input_title?.Value) && !string.IsNullOrWhiteSpace(input_body?.Value);
    }

    private void OpenDiaryAlbumPicker(DiaryAlbum slot, int index)
    {
        var openedAtPick = opened;
        TextureCache.GetAlbum(CanvasNote.MAX_TEXTURE_SIZE, true, (uri, tex2d, data) =>
        {
            if (openedAtPick != opened || Group is not { GameObject.ActiveSelf: true })
            {
                tex2d.Dispose();
                return;
            }
            AudioPlayer.PlaySE(SYS.OK);
            OnDiaryAlbumAddImage(slot, index, uri, tex2d, data);
        });
    }

    /// <summary>The file name of a photo picked now: local time to the hundredth of a second, 16 digits, then ".jpg".</summary>
    public static string StampFileName(DateTime now) => now.ToString("yyyyMMddHHmmssff", CultureInfo.InvariantCulture) + ".jpg";

    public void OnDiaryAlbumAddImage(DiaryAlbum slot, int number, string uri, Texture tex2d, byte[]? data)
    {
        var stamp = StampFileName(DateTime.Now);
        Show(slot, new Sprite(tex2d));
        slot.button_delete?.GameObject.SetActive(true);
        // A stored photo in this slot is replaced, so it is deleted on save.
        slot.delete_file = ExistAlbumImage(number);
        slot.save_file = stamp;
        slot.image_data = data;
    }

    /// <summary>
    /// Empties a slot. Only a photo the server holds is marked for deletion: a photo picked and
    /// dropped before saving was never sent, and asking the server to delete it would fail the save.
    /// </summary>
    public void OnDiaryAlbumDeleteImage(DiaryAlbum slot)
    {
        slot.delete_file = ExistAlbumImage(Array.IndexOf(album, slot));
        ShowEmpty(slot);
        slot.save_file = null;
        slot.image_data = null;
    }

    private void Show(DiaryAlbum slot, Sprite sprite)
    {
        slot.token++;
        slot.ReleaseTexture();
        slot.texture = sprite.Texture;
        if (slot.button_image?.GetComponent<Image>() is { } image) image.Sprite = sprite;
        var aspect = CanvasViewer.CalcAspect(sprite.Rect.Width, sprite.Rect.Height);
        slot.button_image?.RectTransform?.SetSize(icon_size * aspect.X, icon_size * aspect.Y);
    }

    private void ShowEmpty(DiaryAlbum slot)
    {
        slot.token++;
        if (slot.button_image?.GetComponent<Image>() is { } image) image.Sprite = image_album;
        slot.button_image?.RectTransform?.SetSize(icon_size, icon_size);
        slot.button_delete?.GameObject.SetActive(false);
        slot.ReleaseTexture();
    }

    public void OnDiarySave()
    {
        saving = false;
        App.OpenDialog(i18n.Confirm, i18n.NoteSave, Group, () =>
        {
            if (saving) return;
            saving = true;
            App.dialog.HoldButtons();
            if (!ExistDiary()) SaveNew();
            else App.StartTask(OnDiarySaveAsync(success =>
            {
                if (!success)
                {
                    KeepAfterFailure();
                    return;
                }
                App.CloseDialog();
                OnDiaryClose();
                App.note.RemoveNoteList();
                App.note.CreateNoteList();
            }));
        }, App.CloseDialog, null);
    }

    private void SaveNew() =>
        new WebAPI().AppreciationNoteNew(App.currentCardId, input_title?.Value ?? "", input_body?.Value ?? "",
            album[0].save_file, album[0].image_data, album[1].save_file, album[1].image_data, done =>
            {
                if (!done)
                {
                    KeepAfterFailure();
                    return;
                }
                App.OpenDialog(null, i18n.NoteSaveComplete, Group, null, null, () =>
                {
                    App.CloseDialog();
                    OnDiaryClose();
                });
            });

    // The user has read the failure; the editor comes back with what was typed and picked, to save again.
    private void KeepAfterFailure()
    {
        saving = false;
        App.CloseDialog();
        AppManager.CanvasGroupInteractable(Group, true);
    }

    /// <summary>Deletes the photos marked for it (slot 1, then 2), sends the edit, then fetches the saved note.</summary>
    public System.Collections.IEnumerator OnDiarySaveAsync(Action<bool>? callback) =>
        new DiarySaveTask(this, App, App.currentNoteId, callback).Run();

    public void OnDiaryCancel()
    {
        if (!IsRewriteDiary())
        {
            OnDiaryClose();
            return;
        }
        App.OpenDialog(i18n.Caution, i18n.NoteCancel, Group, () =>
        {
            App.CloseDialog();
            OnDiaryClose();
        }, App.CloseDialog, null);
    }

    /// <summary>Whether closing would lose something: always for a new note; for an edit, changed texts or photos.</summary>
    public bool IsRewriteDiary()
    {
        if (!ExistDiary()) return true;
        var n = Data?.FindNote(App.currentNoteId);
        if (n == null) return true;
        if ((input_title?.Value ?? "") != n.title || (input_body?.Value ?? "") != n.body) return true;
        return album.Any(a => a.delete_file || !string.IsNullOrEmpty(a.save_file));
    }
}
