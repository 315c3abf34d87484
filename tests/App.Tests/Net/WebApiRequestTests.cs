/*
 * Compares what each call of the web client sends with the exact method, address and body
 * expected, using a scripted server that keeps the requests it received. Plain endpoints run from
 * one table, where a row's name picks the call in Send; login, record parsing and the multipart
 * notes have tests of their own. The note tests build the expected body byte by byte around the
 * boundary found in the request. Notes that may not be sent are checked the other way round, by a
 * server that received nothing.
 */
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>What each endpoint puts on the wire: method, address and body, and what its callback receives.</summary>
public class WebApiRequestTests
{
    /// <summary>
    /// Compared byte for byte after sending; 0xFF is not valid in UTF-8, so building the body as
    /// text would alter it.
    /// </summary>
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0xFF, 0xD9];

    /// <summary>
    /// The first value must match a case in Send. Calls without a payload send "{}" with POST and
    /// PUT but an empty body with GET and DELETE.
    /// </summary>
    public static TheoryData<string, string, string, string> Requests => new()
    {
        // endpoint, method, path and query, body
        { "Users", "POST", "/api/users", "{}" },
        { "UsersUserCode without a code", "PUT", "/api/users/", """{"birthday":"19800101","language":1,"nickname":"影見 太郎"}""" },
        { "UsersUserCode with path characters", "PUT", "/api/users/..%2Fmaster-swords%3Fx%3D1", """{"birthday":"19800101","language":1,"nickname":"n"}""" },
        { "UsersUserCode with dots only", "PUT", "/api/users/%252E%252E", """{"birthday":"19800101","language":1,"nickname":"n"}""" },
        { "OneTimeId", "POST", "/api/otid", "{}" },
        { "Logout", "DELETE", "/api/logout", "" },
        { "UsersMe", "GET", "/api/users/me", "" },
        { "MasterSwords", "GET", "/api/master-swords", "" },
        { "MasterSwordsWithDetail", "GET", "/api/master-swords/7", "" },
        { "UserSwords", "GET", "/api/user-swords", "" },
        { "UserSwordsFavored with id 0", "PUT", "/api/user-swords/0/favored", "{}" },
        { "UserPurchaseBenefits", "GET", "/api/user-purchase-benefits", "" },
        { "UserAppreciationNotes 0 0", "GET", "/api/user-appreciation-notes?offset=1&limit=1000", "" },
        { "UserAppreciationNotes 1 999", "GET", "/api/user-appreciation-notes?offset=1&limit=999", "" },
        { "UserAppreciationNotesWithDetail", "GET", "/api/user-appreciation-notes/15", "" },
        { "AppreciationNoteDelete", "DELETE", "/api/user-appreciation-notes/15", "" },
        { "AppreciationImageDelete", "DELETE", "/api/user-appreciation-notes/15/image/2", "" },
    };

    /// <summary>
    /// Passes on only that the callback ran and drops its result, as the table is about the
    /// request.
    /// </summary>
    private static void Send(string endpoint, Action done)
    {
        var api = new WebAPI();
        switch (endpoint)
        {
            case "Users": api.Users(_ => done()); break;
            // A null code leaves the last path segment empty, so the address ends in a slash.
            case "UsersUserCode without a code": api.UsersUserCode(null, "19800101", 1, "影見 太郎", _ => done()); break;
            // The slash, question mark and equals sign are escaped, which keeps the whole code
            // inside one path segment instead of leading to another endpoint.
            case "UsersUserCode with path characters": api.UsersUserCode("../master-swords?x=1", "19800101", 1, "n", _ => done()); break;
            // Dots are not escaped by ordinary URL encoding, and a segment of ".." would be folded
            // away along with its parent. They go out as %2E with the percent sign escaped once
            // more, giving %252E%252E.
            case "UsersUserCode with dots only": api.UsersUserCode("..", "19800101", 1, "n", _ => done()); break;
            case "OneTimeId": api.OneTimeId(_ => done()); break;
            case "Logout": api.Logout(_ => done()); break;
            case "UsersMe": api.UsersMe(_ => done()); break;
            case "MasterSwords": api.MasterSwords(_ => done()); break;
            case "MasterSwordsWithDetail": api.MasterSwordsWithDetail(7, _ => done()); break;
            case "UserSwords": api.UserSwords(_ => done()); break;
            case "UserSwordsFavored with id 0": api.UserSwordsFavored(0, _ => done()); break;
            case "UserPurchaseBenefits": api.UserPurchaseBenefits(_ => done()); break;
            // Zeros are replaced before sending: the offset becomes 1 and the limit 1000.
            case "UserAppreciationNotes 0 0": api.UserAppreciationNotes(0, 0, _ => done()); break;
            case "UserAppreciationNotes 1 999": api.UserAppreciationNotes(1, 999, _ => done()); break;
            case "UserAppreciationNotesWithDetail": api.UserAppreciationNotesWithDetail(15, _ => done()); break;
            case "AppreciationNoteDelete": api.AppreciationNoteDelete(15, _ => done()); break;
            case "AppreciationImageDelete": api.AppreciationImageDelete(15, 2, _ => done()); break;
            // A row without a matching case fails here at once instead of waiting for a callback.
            default: throw new ArgumentException(endpoint);
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_endpoint_sends_its_method_address_and_body(string endpoint, string method, string target, string body)
    {
        using var net = new PeerApp();
        net.Production.Expect(method, target, CannedReply.Envelope(0));
        net.Await<bool>(done => Send(endpoint, () => done(true)), endpoint);

        // Single also rules out a repeated request.
        var got = Assert.Single(net.Production.Received);
        Assert.Equal(body, got.BodyText);
    }

    [Fact]
    public void Login_takes_the_device_facts_from_the_user_store_and_sends_an_absent_language_as_empty_text()
    {
        using var net = new PeerApp();
        net.Production
            .Expect("POST", "/api/login", CannedReply.Envelope(0, """{"message":"ok","user_code":"U-2","nickname":"刀"}"""))
            .Expect("POST", "/api/login", CannedReply.Envelope(0, """{"message":"ok","user_code":"U-2","nickname":"刀"}"""));
        // The expected body is built from this shared store, so the test holds whatever device it
        // runs on.
        var user = JsonFileManager<UserDataManager>.Instance;

        var result = net.Await<Login.Result?>(done => new WebAPI().Login("U-1", "otid-1", done), "the login");

        // The reply names U-2 although U-1 was sent, which shows that the result comes from the
        // reply.
        Assert.Equal(("U-2", "刀"), (result!.user_code, result.nickname));
        Assert.Equal(
            $$"""{"user_code":"U-1","otid":"otid-1","language":"{{user.Language}}","os":"{{user.OS}}","terminal":"{{user.DeviceName}}/{{user.DeviceModel}}"}""",
            net.Production.Received[0].BodyText);
        Assert.Equal("Japanese", user.Language);

        // A store that recorded nothing: the texts go as empty text, never as null.
        JsonFileManager<UserDataManager>.ResetForTests();
        // The terminal joins name and model with a slash, so two empty texts leave just "/".
        net.Await<Login.Result?>(done => new WebAPI().Login("U-1", "otid-2", done), "the login without device facts");
        Assert.Equal("""{"user_code":"U-1","otid":"otid-2","language":"","os":"","terminal":"/"}""", net.Production.Received[1].BodyText);
    }

    [Fact]
    public void Records_in_the_result_reach_the_callback_whole_and_lists_as_they_came()
    {
        using var net = new PeerApp();
        net.Production
            .Expect("GET", "/api/master-swords/7", CannedReply.Envelope(0, """{"id":7,"name":"太刀","user_sword_id":4,"ended_at":"2030-12-31","extra":1}"""))
            .Expect("GET", "/api/master-swords", CannedReply.Envelope(0, """{"message":"ok","master_swords":[{"id":1,"order_number":2},{"id":3}]}"""))
            .Expect("GET", "/api/user-appreciation-notes?offset=1&limit=999", CannedReply.Envelope(0, """{"message":"ok","max":1,"user_appreciation_notes":[{"id":9,"title":"t"}]}"""));

        var detail = net.Await<MasterSwordWithDetail?>(done => new WebAPI().MasterSwordsWithDetail(7, done), "the detail");
        // The unknown field "extra" is ignored, and the commentary missing from the reply arrives
        // as empty text rather than null.
        Assert.Equal((7, "太刀", 4, "2030-12-31", ""), (detail!.id, detail.name, detail.user_sword_id, detail.ended_at, detail.commentary));

        var swords = net.Await<MasterSword[]?>(new WebAPI().MasterSwords, "the catalog");
        // The second record has no order_number and gets 0; the order of the list is kept.
        Assert.Equal([(1, 2), (3, 0)], swords!.Select(s => (s.id, s.order_number)));

        var notes = net.Await<UserAppreciationNote[]?>(done => new WebAPI().UserAppreciationNotes(1, 999, done), "the notes");
        Assert.Equal((9, "t"), (Assert.Single(notes!).id, notes![0].title));
    }

    /// <summary>
    /// The first photo has a name but no bytes, so its part is left out entirely; a file name alone
    /// does not make a photo.
    /// </summary>
    [Fact]
    public void A_new_note_with_only_the_second_photo_sends_method_sword_title_body_and_image2_only()
    {
        using var net = new PeerApp();
        net.Production.Expect("POST", "/api/user-appreciation-notes", CannedReply.Envelope(0));

        Assert.True(net.Await<bool>(done => new WebAPI().AppreciationNoteNew(3, "見どころ", "刃文が\r\n美しい", "unused.jpg", null, "2026040112000000.jpg", Jpeg, done), "the new note"));

        var got = Assert.Single(net.Production.Received);
        var b = WebRequestTests.MultipartBoundary(got);
        // The line break inside the note's body travels unescaped, and the parts must come in
        // exactly this order.
        Assert.Equal(WebRequestTests.Concat(
            Text(b, "method", "POST"), Text(b, "master_sword_id", "3"), Text(b, "title", "見どころ"), Text(b, "body", "刃文が\r\n美しい"),
            $"--{b}\r\nContent-Disposition: form-data; name=\"image2\"; filename=\"2026040112000000.jpg\"\r\nContent-Type: image/jpg\r\n\r\n",
            Jpeg, $"\r\n--{b}--\r\n"), got.Body);
    }

    /// <summary>
    /// The request itself is a POST; the server learns that it is an edit from the method field.
    /// With no photos given, no image parts appear.
    /// </summary>
    [Fact]
    public void An_edit_without_photos_posts_exactly_method_title_and_body_with_put_only_inside_the_method_field()
    {
        using var net = new PeerApp();
        net.Production.Expect("POST", "/api/user-appreciation-notes/15", CannedReply.Envelope(0));

        Assert.True(net.Await<bool>(done => new WebAPI().AppreciationNoteEdit(15, "題", "本文", null, null, null, null, done), "the edit"));

        var got = Assert.Single(net.Production.Received);
        var b = WebRequestTests.MultipartBoundary(got);
        Assert.Equal(WebRequestTests.Concat(Text(b, "method", "PUT"), Text(b, "title", "題"), Text(b, "body", "本文"), $"--{b}--\r\n"), got.Body);
    }

    /// <summary>
    /// Size is limited twice, by visible characters and by code units. The title of 33 characters
    /// breaks the first limit; the title of one character with 300 combining marks, 301 code units
    /// in all, breaks the second. The last body does the same with 100 characters and 5100 code
    /// units. A lone combining mark counts as showing nothing.
    /// </summary>
    public static TheoryData<string, string> UnsendableNotes => new()
    {
        { "", "本文" },
        { "題", "" },
        { "\u3000 \u200B\u3164", "本文" },                    // blanks, a zero-width space and a filler show nothing
        { "題", "\n\t\u0301" },
        { new string('題', 33), "本文" },
        { "刀" + new string('\u0301', 300), "本文" },            // one character to the eye, 301 code units
        { "題", new string('文', 100) + new string('\u0301', 5000) },
    };

    [Theory]
    [MemberData(nameof(UnsendableNotes))]
    public void A_note_that_would_show_nothing_or_is_over_its_size_is_not_sent_and_fails_through_the_callback(string title, string body)
    {
        using var net = new PeerApp();
        // A new note and an edit share the same checks but report different codes.
        foreach (var (edit, code) in new[] { (false, 4041), (true, 4043) })
        {
            var answers = new List<bool>();
            if (edit) new WebAPI().AppreciationNoteEdit(15, title, body, null, null, null, null, answers.Add);
            else new WebAPI().AppreciationNoteNew(3, title, body, null, null, null, null, answers.Add);

            var box = net.AwaitDialog("the note's refusal");
            Assert.Equal(i18n.Placeholder + $"(E{code})", box.Message);
            net.Host.Step(5);
            // Though nothing is sent, the callback still waits for the button, just as after a
            // failed reply.
            Assert.Empty(answers);
            net.Host.AnswerMessageBox(i18n.Title!);
            net.Host.Step(3);
            Assert.False(Assert.Single(answers));
        }
        // Checked after both rounds, so neither the new note nor the edit got through.
        Assert.Empty(net.Production.Received);
        Assert.False(Indicator.Actived);
    }

    /// <summary>
    /// Each part ends with its own line break, so parts can be joined directly and the closing
    /// boundary put right behind the last one.
    /// </summary>
    private static string Text(string boundary, string name, string value) =>
        $"--{boundary}\r\nContent-Disposition: form-data; name=\"{name}\"\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\n{value}\r\n";
}
