/*
 * Drives the sync that OnHomeButtonSelect(-1) starts, from a home page shown without a login.
 * Expect queues the replies of the scripted server, the headless host steps frames until
 * RunningTask is null, and the tests then inspect the stored master data, the requests received
 * and the visible pages. One test follows a complete sync through to its cards. The other breaks
 * one call at a time and checks the error code and the return to the top page.
 */
using Kagemi.Engine;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Catalog;

/// <summary>The master-data sync and the cards it leads to, against a scripted server that lists swords in any order.</summary>
public class MasterDataSyncTests
{
    // Server order A, B, C with order numbers 2, 1, 2; D has a negative id.
    private const string List = """
        {"message":"ok","master_swords":[
          {"id":7,"asset_id":1007,"order_number":2,"name":"A","furigana":"えー"},
          {"id":3,"asset_id":1003,"order_number":1,"name":"B","furigana":"びー"},
          {"id":5,"asset_id":1005,"order_number":2,"name":"C","furigana":"しー"},
          {"id":-2,"asset_id":1002,"order_number":0,"name":"D","furigana":"でぃー"}]}
        """;

    /// <summary>
    /// The asset id is 1000 plus the absolute id, so -2 gives 1002, as in List. The name goes into
    /// the JSON unescaped and must not hold quotes or backslashes. The commentary carries the id,
    /// which shows later whose details were merged.
    /// </summary>
    private static string Detail(int id, string name, int order = 1) =>
        $$"""{"id":{{id}},"asset_id":{{1000 + Math.Abs(id)}},"order_number":{{order}},"name":"{{name}}","furigana":"","commentary":"解説{{id}}","started_at":"2025-01-01 00:00:00","ended_at":"2035-01-01 00:00:00"}""";

    /// <summary>
    /// The caller owns the returned PeerApp and must dispose it.
    /// </summary>
    private static PeerApp Home()
    {
        var net = new PeerApp();
        net.App.ShowOnly("Canvas_home");
        return net;
    }

    /// <summary>
    /// RunningTask is null before a sync starts as well, so call this after OnHomeButtonSelect. It
    /// waits at most ReplyFrames frames.
    /// </summary>
    private static void AwaitIdle(PeerApp net) =>
        net.Host.StepUntil(() => net.App.App.RunningTask == null, PeerApp.ReplyFrames, "the sync to end");

    [Fact]
    public void The_sync_asks_for_the_list_then_each_swords_details_in_list_order_then_the_users_swords_and_cards_follow_the_order_numbers()
    {
        using var net = Home();
        // The replies are scripted in list order (7, 3, 5, -2), not by order number. The sword
        // request for 5 is answered with id 99, and one user sword points to master 123, which is
        // not in the list. Both must be ignored without stopping the sync.
        net.Production
            .Expect("GET", "/api/master-swords", CannedReply.Envelope(0, List))
            .Expect("GET", "/api/master-swords/7", CannedReply.Envelope(0, Detail(7, "A", 2)))
            .Expect("GET", "/api/master-swords/3", CannedReply.Envelope(0, Detail(3, "B", 1)))
            .Expect("GET", "/api/master-swords/5", CannedReply.Envelope(0, Detail(99, "stray")))   // matches nothing: changes nothing
            .Expect("GET", "/api/master-swords/-2", CannedReply.Envelope(0, Detail(-2, "D", 0)))
            .Expect("GET", "/api/user-swords", CannedReply.Envelope(0, """{"message":"ok","user_swords":[{"id":30,"master_sword_id":3},{"id":40,"master_sword_id":123}]}"""));
        var home = net.App.GroupOf("Canvas_home");

        net.App.App.OnHomeButtonSelect(-1);
        // Two frames are enough for the sync to start and freeze the page, but the check must come
        // before AwaitIdle, while the sync is still running.
        net.Host.Step(2);
        Assert.False(home.Interactable, "the sync freezes home");
        AwaitIdle(net);

        Assert.Equal(["/api/master-swords", "/api/master-swords/7", "/api/master-swords/3", "/api/master-swords/5", "/api/master-swords/-2", "/api/user-swords"],
            net.Production.Received.Select(r => r.Target));
        var data = AppManager.GameDataManager!.MasterData!;
        // The stored array keeps the server's order; sorting by order number affects the cards
        // alone.
        Assert.Equal([7, 3, 5, -2], data.Select(s => s.id));
        // Sword 5 keeps an empty commentary because its details came back under id 99.
        Assert.Equal(["解説7", "解説3", "", "解説-2"], data.Select(s => s.commentary));
        // User sword 30 belongs to master 3, so the second entry gets 30. The others have no user
        // sword and stay 0.
        Assert.Equal([0, 30, 0, 0], data.Select(s => s.user_sword_id));

        var cards = net.App.App.catalog.content!.Children.Select(c => c.GameObject).ToArray();
        // B has order 1 and comes first. A and C share order 2 and keep their list order. D, with
        // id -2, gets no card, although its order 0 would have put it in front.
        Assert.Equal(["B", "A", "C"], cards.Select(c => c.Find("Text_label")!.GetComponent<Text>()!.Value));
        Assert.True(net.App.GroupOf("Canvas_catalog").Interactable);
        // No content catalog here: every picture fails, and each card stays an empty, untappable frame.
        foreach (var card in cards)
        {
            Assert.False(card.GetComponent<Button>()!.Interactable);
            var thumbnail = card.Find("Image_frame/Image_thumbnail")!.GetComponent<Image>()!;
            Assert.Null(thumbnail.Sprite);
            Assert.Equal(0f, thumbnail.Color.A);
        }
        // Tapping a card whose button is not interactable must not open the detail page.
        net.Host.Tap(cards[0]);
        Assert.False(net.App.GroupOf("Canvas_info").GameObject.ActiveSelf);
    }

    /// <summary>
    /// Pairs the failing call with the code its dialog must show. A code of 0 means that no dialog
    /// is expected: an empty list leads straight to the top page.
    /// </summary>
    public static TheoryData<string, int> Failures() => new()
    {
        { "list unreachable", 4016 }, { "list refused", 4017 }, { "list empty", 0 },
        { "details unreachable", 4020 }, { "details refused", 4021 },
        { "user swords unreachable", 4022 }, { "user swords refused", 4023 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_call_shows_its_code_then_the_top_page_without_the_catalog(string failure, int code)
    {
        using var net = Home();
        var one = """{"message":"ok","master_swords":[{"id":4,"asset_id":1004,"order_number":1,"name":"E","furigana":""}]}""";
        // "Unreachable" is an HTTP 502 with an empty body, while "refused" is a reply whose
        // envelope carries 100 instead of the 0 used for success. The two must give different
        // codes, such as 4016 and 4017 for the list.
        CannedReply Fails(string call) => failure == call + " unreachable" ? CannedReply.Text(502, "") : CannedReply.Envelope(100);
        var p = net.Production;
        // The script stops at the call that fails. Calls before it succeed with a list of one
        // sword, so a failure in the user swords is reached after the list and the details of
        // sword 4.
        if (failure.StartsWith("list", StringComparison.Ordinal))
            p.Expect("GET", "/api/master-swords", failure == "list empty" ? CannedReply.Envelope(0, """{"message":"ok","master_swords":[]}""") : Fails("list"));
        else
        {
            p.Expect("GET", "/api/master-swords", CannedReply.Envelope(0, one));
            if (failure.StartsWith("details", StringComparison.Ordinal)) p.Expect("GET", "/api/master-swords/4", Fails("details"));
            else
            {
                p.Expect("GET", "/api/master-swords/4", CannedReply.Envelope(0, Detail(4, "E")));
                p.Expect("GET", "/api/user-swords", Fails("user swords"));
            }
        }

        net.App.App.OnHomeButtonSelect(-1);
        if (code > 0)
        {
            var box = net.AwaitDialog("the error dialog");
            Assert.EndsWith($"(E{code})", box.Message);
            // The task must still be running here: the move to the top page happens after the
            // dialog is answered, not behind it.
            Assert.True(net.App.App.RunningTask != null, "the sync waits for the dialog's answer");
            net.Host.AnswerMessageBox(box.Buttons[0]);
        }
        AwaitIdle(net);

        // Covers both kinds of case: no dialog ever appeared for code 0, and no second one follows
        // the answer for the others.
        Assert.Null(net.Host.ReadMessageBox());
        Assert.True(net.App.GroupOf("Canvas_top").Interactable);
        Assert.False(net.App.GroupOf("Canvas_home").GameObject.ActiveSelf);
        Assert.False(net.App.GroupOf("Canvas_catalog").GameObject.ActiveSelf);
        Assert.False(Indicator.Actived, "the busy indicator is off again");
    }
}
