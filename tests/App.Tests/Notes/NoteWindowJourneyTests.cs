using System.Numerics;
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Networking;
using KagemiApp.Tests.Window;
using SkiaSharp;

namespace KagemiApp.Tests.Notes;

/// <summary>
/// A note written in the app's real window by mouse and keyboard: a sword's page → ノートを書く →
/// a Japanese title and body → two photos from the picker (one a phone took on its side) → save →
/// the list shows them upright → the app restarts and the note is still there → one photo is
/// replaced → the note is deleted. Each stop is saved in artifacts/screenshots/notes.
/// </summary>
public sealed class NoteWindowJourneyTests : IDisposable
{
    private const string Title = "鞘の月";
    private const string Body = "刃文の沸えが美しい。";
    private const string Browser = GalleryPicker.RootName + "/Window/Scroll View/Viewport/Content/";
    private readonly PictureFolderFixture pictures = new();
    private WindowJourney? w;

    public void Dispose()
    {
        w?.Dispose();
        pictures.Dispose();
    }

    [WindowFact]
    public void A_note_with_two_photos_written_by_hand_survives_a_restart_takes_a_new_photo_and_is_deleted()
    {
        File.WriteAllBytes(Path.Combine(pictures.Pictures, "garden.png"), PhotoFixture.Plain(600, 900, SKEncodedImageFormat.Png));
        w = new WindowJourney("影見 note journey", "notes");
        w.Start();
        w.SignInToHome();
        var app = w.App;
        var diary = app.diary;

        // The first sword's page, and its note button.
        w.Click("Canvas_home/Panel_safearea/Button_select");
        w.Until(() => w.Shows("Canvas_catalog") && Cards().Length > 0 && Cards().All(c => c.GetComponent<Button>()!.Interactable), "the catalog");
        w.Click(Cards()[0]);
        w.Until(() => w.Shows("Canvas_info") && app.info.button_product!.Interactable && app.RunningTask == null, "the first sword's page");
        var sword = AppManager.CurrentCardId;
        w.Click(app.info.button_note!.GameObject);
        w.Until(() => w.Shows("Canvas_diary"), "the editor");
        Assert.False(diary.button_save!.Interactable, "nothing typed yet");

        w.Click(diary.input_title!.GameObject);
        w.Type(diary.input_title, Title);
        w.Click(diary.input_body!.GameObject);
        w.Type(diary.input_body, Body);
        Assert.Equal((Title, Body), (diary.input_title.Value, diary.input_body!.Value));

        Pick(diary.button_image1!.GameObject, "landscape.jpg");
        w.Until(() => diary.album[0].image_data != null, "the landscape photo in slot 1");
        Pick(diary.button_image2!.GameObject, "phone.jpg");
        w.Until(() => diary.album[1].image_data != null, "the phone's photo in slot 2");
        Assert.Equal((400, 800), (diary.album[1].texture!.Width, diary.album[1].texture!.Height));
        w.Step(20);
        var editorShot = w.Save("1-editor");
        AssertUpright(editorShot, diary.button_image2.GameObject);

        w.Click(diary.button_save.GameObject);
        ConfirmAndClose();
        w.Until(() => w.Shows("Canvas_info"), "the sword's page after the save");

        // Home, then the list from its note button: the note with both photos, the side one upright.
        w.Click("Canvas_info/Panel_safearea/Button_back");
        w.Until(() => w.Shows("Canvas_catalog"), "the catalog again");
        w.Click("Canvas_catalog/Panel_safearea/Button_back");
        w.Until(() => w.Shows("Canvas_home") && app.RunningTask == null, "home");
        OpenUnfolded(sword);
        AssertUpright(w.Save("2-list"), app.note.image_details[1]!.GameObject);

        // A new start of the app on the same storage: the note and its photos come from the server again.
        w.Restart();
        w.SignInToHome(newAccount: false);
        app = w.App;
        diary = app.diary;
        OpenUnfolded(sword);
        var stored = AppManager.GameDataManager!.NoteData!.Single();
        var firstPhoto = stored.image1_url;
        AssertUpright(w.Save("3-list-after-restart"), app.note.image_details[1]!.GameObject);

        // Edit: slot 1 gets another picture.
        w.Click(app.note.detail!.Find("Button_edit")!);
        w.Until(() => w.Shows("Canvas_diary") && diary.album.All(a => a.texture != null), "the editor with the stored photos");
        Assert.Equal((Title, Body), (diary.input_title!.Value, diary.input_body!.Value));
        Pick(diary.button_image1!.GameObject, "garden.png");
        w.Until(() => diary.album[0].image_data != null, "the garden picture in slot 1");
        Assert.True(diary.album[0].delete_file, "the stored photo of slot 1 is replaced");
        w.Step(20);
        w.Save("4-editor-replaced");
        w.Click(diary.button_save!.GameObject);
        ConfirmAndClose();
        w.Until(() => w.Shows("Canvas_note") && !app.diary.Group!.GameObject.ActiveSelf, "the list after the edit");
        var edited = w.Await<UserAppreciationNoteWithDetail?>(done => new WebAPI().UserAppreciationNotesWithDetail(stored.id, done))!;
        Assert.NotEqual(firstPhoto, edited.image1_url);
        var garden = w.Await<WebResponse>(done => WebRequest.GetTexture(edited.image1_url, done)).content as Texture;
        Assert.Equal((600, 900), (garden!.Width, garden.Height));
        OpenUnfolded(sword);
        w.Save("5-list-edited");

        // Delete, confirmed once.
        w.Click(app.note.detail!.Find("Button_delete")!);
        ConfirmAndClose();
        w.Until(() => Rows().All(r => r.Name == "Button_Note_Empty"), "the list without the note");
        w.Step(20);
        w.Save("6-list-deleted");
        Assert.Empty(w.Await<UserAppreciationNote[]?>(done => new WebAPI().UserAppreciationNotes(1, 999, done))!);
        Assert.Equal(CanvasNote.MinRows, Rows().Count);
    }

    /// <summary>A slot's photo button, then the picture by its thumbnail in the picker.</summary>
    private void Pick(GameObject slot, string file)
    {
        w!.Click(slot);
        w.Until(() => GalleryPicker.IsOpen && GameObject.FindGlobal(Browser + "Picture_" + file) != null, "the picker with " + file);
        w.Step(10);
        w.Save("picker-" + Path.GetFileNameWithoutExtension(file));
        w.Click(GameObject.FindGlobal(Browser + "Picture_" + file)!);
        w.Until(() => !GalleryPicker.IsOpen, "the picker to close");
    }

    /// <summary>OK on the confirmation, then the close button of the message that follows it.</summary>
    private void ConfirmAndClose()
    {
        var dialog = w!.App.dialog;
        w.Until(() => w.Shows("Canvas_dialog") && dialog.button_ok is { GameObject.ActiveInHierarchy: true }, "the confirmation");
        w.Step(10);
        w.Click(dialog.button_ok!.GameObject);
        w.Until(() => dialog.button_close is { GameObject.ActiveInHierarchy: true, Interactable: true }, "the completion message");
        w.Step(10);
        w.Click(dialog.button_close!.GameObject);
        w.Step(10);
    }

    /// <summary>The list from home's note button, its one note unfolded with both photos faded in.</summary>
    private void OpenUnfolded(int sword)
    {
        var note = w!.App.note;
        if (!w.Shows("Canvas_note"))
        {
            w.Click("Canvas_home/Panel_safearea/Button_note");
            w.Until(() => w.Shows("Canvas_note") && w.App.RunningTask == null && Rows().Count > 0, "the note list");
        }
        var row = Rows()[0];
        Assert.Equal("Button_Note", row.Name);
        Assert.Equal(Title, row.Find("Image_frame/TMP_title")!.GetComponent<Text>()!.Value);
        Assert.Equal(AppManager.GameDataManager!.Find(sword)!.name, row.Find("Image_frame/TMP_label")!.GetComponent<Text>()!.Value);
        w.Click(row);
        w.Until(() => note.animation == null && note.detail is { ActiveSelf: true }
            && note.image_details.All(i => i is { Enabled: true, Sprite: not null }), "the unfolded note with its photos");
        w.Step(60);
        Assert.Equal(Body, note.text_detail!.Value);
    }

    private static List<GameObject> Rows() =>
        AppManager.Instance!.note.content!.Children.Select(c => c.GameObject)
            .Where(o => !o.IsDestroyed && o.Name.StartsWith("Button_Note", StringComparison.Ordinal)).ToList();

    private static GameObject[] Cards() =>
        AppManager.Instance!.catalog.content!.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject).ToArray();

    /// <summary>The phone's photo as the window shows it: red above, blue below, as the phone was held.</summary>
    private void AssertUpright(string shot, GameObject photo)
    {
        var png = Texture.Decode(File.ReadAllBytes(shot))!;
        var rect = photo.RectTransform!.CanvasRect;
        Color At(float dy)
        {
            var (x, y) = w!.Person.ToWindow(rect.Center + new Vector2(0, dy));
            return png.GetPixel(x, y);
        }
        var (above, below) = (At(rect.Height / 4), At(-rect.Height / 4));
        Assert.True(above.R8 > 150 && above.B8 < 100, $"{photo.Path} shows {above} above its middle, not the red top of the photo");
        Assert.True(below.B8 > 150 && below.R8 < 100, $"{photo.Path} shows {below} below its middle, not the blue bottom of the photo");
    }
}
