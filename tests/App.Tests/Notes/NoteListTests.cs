using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Tests.Net;
using SkiaSharp;
using static KagemiApp.Tests.Notes.NoteSteps;

namespace KagemiApp.Tests.Notes;

/// <summary>The note list's photos that arrive late, its unfolding after a long frame, and notes of swords the catalog lost.</summary>
public sealed class NoteListTests
{
    [Fact]
    public void Photos_that_arrive_after_their_note_folded_or_another_opened_are_dropped()
    {
        using var served = new ServedApp();
        served.SignIn();
        var order = Order(served);
        var (first, second) = (order.MinBy(kv => kv.Value).Key, order.MaxBy(kv => kv.Value).Key);
        // The wide photo is the larger, so it tends to arrive after the tall one asked for later.
        New(served, first, "横", PhotoFixture.Plain(2400, 1600));
        New(served, second, "縦", PhotoFixture.Plain(200, 300, SKEncodedImageFormat.Png));
        OpenListFromHome(served);
        var note = served.App.App.note;
        var buffer = served.App.App.spriteImageBuffer;
        var (wide, tall) = (RowIds(served)[0], RowIds(served)[1]);

        // Unfolded and folded again before its photo came: the photo has nowhere to go.
        note.OnNoteViewOpen(wide, 0);
        note.OnNoteViewClose(-1);
        Settle(served);
        Until(served, () => note.animation == null, "the unfold to end");
        Assert.Null(buffer[0]);
        Assert.Null(note.image_details[0]!.Sprite);

        // The wide note, then at once the tall one: only the tall one's photo is shown and kept.
        note.OnNoteViewOpen(wide, 0);
        note.OnNoteViewClose(-1);
        note.OnNoteViewOpen(tall, 1);
        Settle(served);
        Until(served, () => note.animation == null, "the unfold to end");
        Assert.Equal((200, 300), (buffer[0]!.Texture.Width, buffer[0]!.Texture.Height));
        Assert.Same(buffer[0], note.image_details[0]!.Sprite);
        Assert.True(note.image_details[0]!.Enabled);

        // The list left while a photo travelled: it is released, not shown on a list that is gone.
        note.OnNoteViewClose(-1);
        note.OnNoteViewOpen(wide, 0);
        note.OnNoteButtonBack();
        Settle(served);
        Assert.All(buffer, Assert.Null);
    }

    [Fact]
    public void A_frame_longer_than_the_unfold_ends_it_at_its_goal_rather_than_nowhere()
    {
        using var served = new ServedApp();
        served.SignIn();
        for (var i = 0; i < 4; i++) New(served, 1, "帳" + i);
        OpenListFromHome(served);
        var note = served.App.App.note;
        var start = note.content!.OffsetMax;

        served.Host.Clock.Step = 2f;
        served.Host.Tap(RowObjects(served)[3]);
        served.Host.Step(2);
        served.Host.Clock.Step = 1f / 60f;
        Assert.Null(note.animation);
        Assert.Equal(new System.Numerics.Vector2(start.X, 3 * CanvasNote.RowPitch + 1), note.content.OffsetMax);
        Assert.Equal(1f, note.detail!.Transform.LocalScale.Y);

        // Folded by the same row, now at the top of the list.
        served.Host.Clock.Step = 2f;
        served.Host.Tap(RowObjects(served)[3]);
        served.Host.Step(2);
        served.Host.Clock.Step = 1f / 60f;
        Assert.Equal(start, note.content.OffsetMax);
        Assert.False(note.detail.ActiveSelf);
    }

    [Fact]
    public void A_note_of_a_sword_gone_from_the_catalog_comes_after_every_other_note()
    {
        using var served = new ServedApp();
        served.SignIn();
        var order = Order(served);
        var (gone, kept) = (order.MinBy(kv => kv.Value).Key, order.MaxBy(kv => kv.Value).Key);
        New(served, gone, "消えた刀");
        New(served, kept, "残る刀");
        OpenListFromHome(served);
        Assert.Equal(["消えた刀", "残る刀"], RowObjects(served).Take(2).Select(TitleOf));

        // The catalog no longer lists the first sword; the notes are fetched again without a fresh catalog.
        var data = AppManager.GameDataManager!;
        data.SetMasterData(data.MasterData!.Where(m => m.id != gone).ToArray());
        served.App.App.note.ToNotePage(true);
        Until(served, () => served.App.App.RunningTask == null, "the notes again");
        served.Host.Step(2);
        Assert.Equal(["残る刀", "消えた刀"], RowObjects(served).Take(2).Select(TitleOf));
        Assert.Equal(CanvasNote.MinRows, RowObjects(served).Count);
    }

    private static List<int> RowIds(ServedApp s) =>
        AppManager.GameDataManager!.NoteData!.OrderBy(n => n.order_number).Select(n => n.id).ToList();
}
