using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp.Networking;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Notes;

/// <summary>
/// Each call of a save failing, by the network or by the server's refusal: the user reads the
/// failure with its code, and the editor stays with what was typed and picked, to save again.
/// </summary>
public sealed class DiarySaveFailureTests
{
    private const string Photo = "/storage/notes/15/photo_1.jpg";

    // The calls of a save in their order, and which of them fails, how.
    [Theory]
    [InlineData("new note", 0, true, 4040)]
    [InlineData("new note", 0, false, 4041)]
    [InlineData("edit's photo delete", 0, true, 4046)]
    [InlineData("edit's photo delete", 0, false, 4047)]
    [InlineData("edit", 1, true, 4042)]
    [InlineData("edit", 1, false, 4043)]
    [InlineData("saved note's fetch", 2, true, 4038)]
    [InlineData("saved note's fetch", 2, false, 4039)]
    public void A_failed_save_shows_its_code_and_keeps_the_editor_as_it_was(string step, int failing, bool network, int code)
    {
        using var net = new PeerApp();
        var app = net.App.App;
        var diary = app.diary;
        var isNew = step.StartsWith("new", StringComparison.Ordinal);
        AppManager.GameDataManager!.SetMasterData([new MasterSwordWithDetail { id = 3, name = "三日月宗近", order_number = 1 }]);
        AppManager.GameDataManager.SetNoteData([new UserAppreciationNoteWithDetail
        {
            id = 15, master_sword_id = 3, name = "三日月宗近", title = "旧題", body = "旧文", created = "2026/04/01", image1_url = net.Production.BaseUrl + Photo,
        }]);
        app.currentCardId = 3;
        string[] targets = isNew ? ["/api/user-appreciation-notes"] : ["/api/user-appreciation-notes/15/image/1", "/api/user-appreciation-notes/15", "/api/user-appreciation-notes/15"];
        string[] methods = isNew ? ["POST"] : ["DELETE", "POST", "GET"];
        if (!isNew) net.Production.Expect("GET", Photo, CannedReply.Text(404, ""));
        for (var i = 0; i < failing; i++) net.Production.Expect(methods[i], targets[i], CannedReply.Envelope(0));
        net.Production.Expect(methods[failing], targets[failing], network ? CannedReply.Text(500, "") : CannedReply.Envelope(1));

        net.App.ShowOnly(isNew ? "Canvas_info" : "Canvas_note");
        diary.OnDiaryOpen(isNew ? -1 : 15, isNew ? app.canvas_info : app.canvas_note);
        // The saved photo's fetch goes out first, as the peer expects; on a busy machine it can
        // otherwise leave after the save's first call.
        if (!isNew) net.Host.StepUntil(() => net.Production.Received.Any(r => r.Target == Photo), PeerApp.ReplyFrames, "the saved photo asked for");
        net.Host.Step(2);
        net.Host.Tap(diary.input_title!.GameObject);
        net.Host.PressKey(Key.End);
        net.Host.Type("・改");
        net.Host.Tap(diary.input_body!.GameObject);
        net.Host.Type("本文");
        var picked = Texture.Decode(PhotoFixture.Plain(64, 48))!;
        diary.OnDiaryAlbumAddImage(diary.album[0], 0, "/home/visitor/Pictures/new.jpg", picked, [9, 9, 9]);
        var typed = (diary.input_title.Value, diary.input_body!.Value);

        net.Host.Tap(diary.button_save!.GameObject);
        net.Host.Step();
        net.Host.Tap(net.App.Below("Canvas_dialog", "Image_back/Button_ok"));
        var box = net.AwaitDialog("the failure's message");
        Assert.EndsWith($"(E{code})", box.Message);
        net.Host.AnswerMessageBox(box.Buttons[0]);
        net.Host.Step(3);

        Assert.True(net.App.GroupOf("Canvas_diary").GameObject.ActiveSelf, "the editor stays");
        Assert.True(net.App.GroupOf("Canvas_diary").Interactable, "and takes input again");
        Assert.False(net.App.GroupOf("Canvas_dialog").GameObject.ActiveSelf, "the confirmation is gone");
        Assert.Equal(typed, (diary.input_title.Value, diary.input_body.Value));
        Assert.Same(picked, diary.album[0].texture);
        Assert.Equal(3, diary.album[0].image_data!.Length);
        Assert.True(diary.button_save.IsInteractable());
        Assert.False(Indicator.Actived);
        // A photo the server already deleted is not asked for again at the next save.
        Assert.Equal(!isNew && failing == 0, diary.album[0].delete_file);
        Assert.Equal(failing + 1, net.Production.Received.Count(r => r.Target.StartsWith("/api/", StringComparison.Ordinal)));
    }
}
