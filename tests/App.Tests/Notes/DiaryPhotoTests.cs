using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Tests.Net;
using SkiaSharp;
using static KagemiApp.Tests.Notes.NoteSteps;

namespace KagemiApp.Tests.Notes;

/// <summary>The editor's stored photos that arrive after the user moved on: a new pick, an emptied slot, a closed editor.</summary>
public sealed class DiaryPhotoTests
{
    [Fact]
    public void A_stored_photo_arriving_late_covers_no_new_pick_no_emptied_slot_and_no_closed_editor()
    {
        using var served = new ServedApp();
        served.SignIn();
        New(served, 1, "旧", PhotoFixture.Plain(300, 200));
        OpenListFromHome(served);
        var note = AppManager.GameDataManager!.NoteData!.Single();
        var diary = served.App.App.diary;
        var slot = diary.album[0];
        var image = slot.button_image!.GetComponent<Image>()!;

        // The stored photo is on its way when the user picks a new one for its slot.
        diary.OnDiaryOpen(note.id, served.App.App.note.Group);
        var picked = Texture.Decode(PhotoFixture.Plain(120, 240, SKEncodedImageFormat.Png))!;
        diary.OnDiaryAlbumAddImage(slot, 0, "/home/visitor/Pictures/new.png", picked, [1, 2, 3]);
        Settle(served);
        Assert.Same(picked, slot.texture);
        Assert.Same(picked, image.Sprite!.Texture);
        Assert.True(slot.delete_file, "the stored photo is replaced");
        Assert.Equal(3, slot.image_data!.Length);

        // Emptied before the stored photo came: it stays empty.
        diary.OnDiaryClose();
        diary.OnDiaryOpen(note.id, served.App.App.note.Group);
        diary.OnDiaryAlbumDeleteImage(slot);
        Settle(served);
        Assert.Same(diary.image_album, image.Sprite);
        Assert.Null(slot.texture);

        // Closed before it came: nothing is shown, and the next opening shows the photo once.
        diary.OnDiaryOpen(note.id, served.App.App.note.Group);
        diary.OnDiaryClose();
        Settle(served);
        Assert.Same(diary.image_album, image.Sprite);
        Assert.Null(slot.texture);
        diary.OnDiaryOpen(note.id, served.App.App.note.Group);
        Until(served, () => slot.texture != null, "the stored photo");
        Assert.Equal((300, 200), (slot.texture!.Width, slot.texture.Height));
        Assert.False(diary.IsRewriteDiary(), "showing the stored photo changes nothing");
    }
}
