/*
 * Two long journeys check that notes on the screen and notes on the server stay in step. Each
 * starts its own ServedApp, signs in, makes its notes through New and reaches the list by
 * OpenListFromHome. Taps and keys only queue work for the app, so they are followed by Step or by
 * Until, which waits for an animation, a photo or a message. The results are read twice: from the
 * app's objects, and from the server through a fresh WebAPI call.
 */
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;
using static KagemiApp.Tests.Notes.NoteSteps;

namespace KagemiApp.Tests.Notes;

/// <summary>
/// The note list and the editor against the server inside the app, used by taps and typing: the list
/// from home, unfolding, editing with a photo from the picker, saving, deleting.
/// </summary>
public sealed class NoteJourneyTests
{
    /// <summary>
    /// Holds a colour tag and a size tag, neither closed. If the text were read as markup, the tags
    /// would vanish from the laid out lines or 大 would take size 999.
    /// </summary>
    private const string Hostile = "<color=red>赤<size=999>大";
    private const string Browser = GalleryPicker.RootName + "/Window/Scroll View/Viewport/Content/";

    /// <summary>
    /// The button is looked up once, before the first tap, so the second tap goes to the same
    /// object even if the first has begun to close the dialog.
    /// </summary>
    private static void PressTwice(ServedApp s, string path)
    {
        var button = s.App.Below("Canvas_dialog", path);
        s.Host.Tap(button);
        s.Host.Tap(button);
    }

    /// <summary>
    /// Compares the laid out lines with the typed text, leaving out white space because line
    /// breaking may move or drop it. A tag taken as markup would be missing from the lines, and an
    /// applied size would differ from the text's own font size.
    /// </summary>
    private static void AssertLiteral(string typed, Text shown)
    {
        static string Glyphs(string t) => string.Concat(t.Where(c => !char.IsWhiteSpace(c)));
        Assert.Equal(Glyphs(typed), Glyphs(string.Concat(shown.Layout().Lines)));
        Assert.True(shown.Layout().Styles.All(st => st.Size == shown.FontSize), $"{shown.GameObject.Path} applies a typed size tag");
    }

    [Fact]
    public void The_list_orders_by_catalog_pads_to_nine_rows_shows_typed_titles_as_typed_and_a_double_OK_deletes_once()
    {
        using var served = new ServedApp();
        served.SignIn();
        var order = Order(served);
        // A and C go to the sword with the highest order number and B, made between them, to the
        // lowest. The expected B, A, C therefore shows both rules: order number first, then the
        // order of making within one sword.
        var (late, early) = (order.MaxBy(kv => kv.Value).Key, order.MinBy(kv => kv.Value).Key);
        New(served, late, "A " + Hostile, PhotoFixture.Plain(300, 200));
        New(served, early, "B");
        New(served, late, "C");

        OpenListFromHome(served);
        var rows = RowObjects(served);
        Assert.Equal(CanvasNote.MinRows, rows.Count);
        // Three notes leave 9 - 3 = 6 rows to fill.
        Assert.Equal(6, rows.Count(r => r.Name == "Button_Note_Empty"));
        var titles = rows.Take(3).Select(r => r.Find("Image_frame/TMP_title")!.GetComponent<Text>()!).ToList();
        Assert.Equal(["B", "A " + Hostile, "C"], titles.Select(t => t.Value));
        // Stricter than AssertLiteral: the space after A must survive too.
        Assert.Equal("A " + Hostile, string.Concat(titles[1].Layout().Lines));
        Assert.True(titles[1].Layout().Styles.All(st => st.Size == titles[1].FontSize), "the typed size tag is not applied");

        // Row 2 (A) unfolds below itself with its photo; a tap during the animation does nothing.
        served.Host.Tap(rows[1]);
        served.Host.Tap(rows[0]);
        var detail = served.App.App.note.detail!;
        Until(served, () => served.App.App.note.animation == null, "the unfold");
        Assert.True(detail.ActiveSelf);
        // B and A take places 0 and 1, so 2 is directly under A. The early tap on B has not moved
        // the panel.
        Assert.Equal(2, detail.Transform.GetSiblingIndex());
        var photo = served.App.App.note.image_details[0]!;
        Until(served, () => photo.Enabled && photo.Sprite != null, "the photo");
        Assert.False(served.App.App.note.image_details[1]!.GameObject.ActiveSelf);
        // Kept now, because its disposal is checked after the deletion has rebuilt the list.
        var shown = photo.Sprite!.Texture;
        // The body as typed in the unfolded panel, and the title as typed in the editor.
        AssertLiteral("本文 A " + Hostile, served.App.App.note.text_detail!);
        served.Host.Tap(detail.Find("Button_edit")!);
        served.Host.Step();
        AssertLiteral("A " + Hostile, served.App.App.diary.input_title!.TextComponent!);
        served.App.App.diary.OnDiaryCancel();
        served.Host.Step();

        served.Host.Tap(detail.Find("Button_delete")!);
        served.Host.Step();
        PressTwice(served, "Image_back/Button_ok");
        // The pattern also fails on null, so the wait covers the time before the button exists.
        Until(served, () => served.App.App.dialog.button_close is { GameObject.ActiveSelf: true }, "the deletion's message");
        served.Host.Tap(served.App.App.dialog.button_close!.GameObject);
        served.Host.Step(2);

        var left = served.Await<UserAppreciationNote[]?>(done => new WebAPI().UserAppreciationNotes(1, 999, done), "the notes")!;
        // Sorted by title, so the order of the server's reply does not matter.
        Assert.Equal(["B", "C"], left.Select(n => n.title).Order());
        Assert.True(shown.IsDisposed, "the list releases the photos it showed");
        rows = RowObjects(served);
        Assert.Equal(["B", "C"], rows.Take(2).Select(r => r.Find("Image_frame/TMP_title")!.GetComponent<Text>()!.Value));
        // Two notes are left, so 9 - 2 = 7 rows are empty.
        Assert.Equal(7, rows.Count(r => r.Name == "Button_Note_Empty"));
        Assert.False(served.App.App.note.detail!.ActiveSelf);
    }

    [Fact]
    public void Editing_replaces_a_photo_with_one_picked_upright_a_double_OK_saves_once_and_a_failed_save_keeps_the_text()
    {
        // Comes before the app because its constructor points XDG_CONFIG_HOME at the test's
        // folder. Disposal runs in reverse, so the app ends before the folder is deleted.
        using var pictures = new PictureFolderFixture();
        using var served = new ServedApp();
        served.SignIn();
        New(served, 1, "鑑賞", PhotoFixture.Plain(300, 200));
        OpenListFromHome(served);
        var row = RowObjects(served)[0];
        served.Host.Tap(row);
        Until(served, () => served.App.App.note.animation == null, "the unfold");
        served.Host.Tap(served.App.App.note.detail!.Find("Button_edit")!);
        served.Host.Step();

        var diary = served.App.App.diary;
        Assert.True(served.App.GroupOf("Canvas_diary").GameObject.ActiveSelf);
        Assert.Equal("鑑賞", diary.input_title!.Value);
        Assert.False(diary.IsRewriteDiary(), "nothing changed yet");

        // Slot 2 gets the photo a phone took on its side; slot 1 gets a photo too (replacing the stored one).
        served.Host.Tap(diary.button_image2!.GameObject);
        served.Host.Step(2);
        Assert.True(GalleryPicker.IsOpen);
        served.Host.Tap(Browser + "Picture_phone.jpg");
        served.Host.Step(2);
        Assert.NotNull(diary.album[1].image_data);
        // The photo is saved under a new name of 16 digits, not under the picked phone.jpg.
        Assert.Matches("^[0-9]{16}\\.jpg$", diary.album[1].save_file!);
        Assert.False(diary.album[1].delete_file, "slot 2 had no stored photo");

        served.Host.Tap(diary.button_image1!.GameObject);
        served.Host.Step(2);
        served.Host.Tap(Browser + "landscape.jpg".Insert(0, "Picture_"));
        served.Host.Step(2);
        Assert.True(diary.album[0].delete_file, "the stored photo of slot 1 is replaced");
        var landscape = diary.album[0].texture!;
        // The file is 4000 by 3000. The longer side is cut to the limit and the other follows:
        // 1899 / 3000 = 0.633, so the limit is about 2532.
        Assert.Equal((CanvasNote.MAX_TEXTURE_SIZE, 1899), (landscape.Width, landscape.Height));

        served.Host.Tap(diary.input_body!.GameObject);
        // Control with End goes to the end of the whole body, not of one line; the EndsWith check
        // on the saved body relies on it.
        served.Host.PressKey(Key.End, control: true);
        served.Host.Type(" 追記");
        served.Host.Step();
        Assert.True(diary.button_save!.IsInteractable());

        served.Host.Tap(diary.button_save!.GameObject);
        served.Host.Step();
        PressTwice(served, "Image_back/Button_ok");
        Until(served, () => served.App.App.dialog.button_close is { GameObject.ActiveSelf: true }, "the save's message");
        served.Host.Tap(served.App.App.dialog.button_close!.GameObject);
        Until(served, () => !served.App.GroupOf("Canvas_diary").GameObject.ActiveSelf, "the editor closing");

        var notes = served.Await<UserAppreciationNote[]?>(done => new WebAPI().UserAppreciationNotes(1, 999, done), "the notes")!;
        // Single also proves that the edit changed the note in place and made no second one.
        var saved = served.Await<UserAppreciationNoteWithDetail?>(done => new WebAPI().UserAppreciationNotesWithDetail(Assert.Single(notes).id, done), "the note")!;
        Assert.EndsWith(" 追記", saved.body);
        var upright = served.Await<WebResponse>(done => WebRequest.GetTexture(saved.image2_url, done), "photo 2").content as Texture;
        // The file holds 800 by 400 pixels with EXIF orientation 6, so 400 by 800 means the stored
        // pixels themselves were turned.
        Assert.Equal((400, 800), (upright!.Width, upright.Height));
        var replaced = served.Await<WebResponse>(done => WebRequest.GetTexture(saved.image1_url, done), "photo 1").content as Texture;
        Assert.Equal((CanvasNote.MAX_TEXTURE_SIZE, 1899), (replaced!.Width, replaced.Height));
        // The app's own copy must carry the saved body as well, not just the server's.
        Assert.Equal(saved.body, AppManager.GameDataManager!.FindNote(saved.id)!.body);

        // A save the server refuses: the editor stays, with all that was typed.
        served.Host.Tap(RowObjects(served)[0]);
        Until(served, () => served.App.App.note.animation == null, "the unfold");
        served.Host.Tap(served.App.App.note.detail!.Find("Button_edit")!);
        served.Host.Step();
        served.Host.Tap(diary.input_title!.GameObject);
        served.Host.PressKey(Key.End);
        served.Host.Type("・二");
        served.Host.Step();
        served.Host.Tap(diary.button_save!.GameObject);
        served.Host.Step();
        // Gone on the server meanwhile (deleted on another device): the server refuses the edit.
        Assert.True(served.Await<bool>(done => new WebAPI().AppreciationNoteDelete(saved.id, done), "deleting it elsewhere"));
        // The confirmation was already open when the note was deleted, so OK sends an edit for an
        // id the server no longer has.
        served.Host.Tap(served.App.Below("Canvas_dialog", "Image_back/Button_ok"));
        var box = served.AwaitDialog("the failed save's message");
        // 4043 is the edit refused by the server; a network failure at the same call gives 4042.
        // No photo was changed, so no photo deletion goes out first.
        Assert.Contains("(E4043)", box.Message);
        served.Host.AnswerMessageBox(box.Buttons[0]);
        served.Host.Step(3);
        Assert.True(served.App.GroupOf("Canvas_diary").GameObject.ActiveSelf, "the editor stays after a failed save");
        Assert.Equal("鑑賞・二", diary.input_title.Value);
        Assert.True(diary.button_save.IsInteractable(), "it can be saved again");
    }
}
