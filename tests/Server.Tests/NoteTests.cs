/*
 * Drives the appreciation-note API through real HTTP requests: upload, list, detail, edit, photo
 * deletion and note deletion, with the photo checks and text limits around them. Each test starts
 * its own server and signs up a device, so row counts begin from a known state. Uploads take their
 * text fields from NewNote and their pictures from Photos. The refusal tests look at two things,
 * the reason given in the reply and the notes and photos left behind, because a request can carry
 * a good photo ahead of the part that spoils it.
 */
using KagemiServer.Infrastructure;
using System.Net;
using System.Text;

namespace KagemiServer.Tests;

public class NoteTests
{
    /// <summary>
    /// Builds the text fields of an upload that creates a note. "method" must stay the first entry:
    /// the "wrong method field" case drops it with NewNote()[1..] and puts PUT in its place.
    /// OwnershipTests builds its notes here too.
    /// </summary>
    internal static (string, string)[] NewNote(string title = "地鉄の美しさ", string body = "小板目がよく詰む。", long sword = 1) =>
        [("method", "POST"), ("master_sword_id", sword.ToString()), ("title", title), ("body", body)];

    /// <summary>
    /// The whole life of a note runs once per photo store, so the folder and the database must
    /// behave alike down to the headers and bytes of a fetched photo.
    /// </summary>
    [Theory]
    [InlineData(ServerOptions.PhotosInFolder)]
    [InlineData(ServerOptions.PhotosInDatabase)]
    public async Task A_note_goes_through_new_with_the_second_photo_edit_photo_delete_and_delete(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.PhotoStore = store);
        using var device = await server.NewDevice().SignUpAsync();
        var jpeg = Photos.Jpeg(4096);

        (await device.Upload("/api/user-appreciation-notes", NewNote(), ("image2", jpeg))).ShouldSucceed();

        var list = (await device.Get("/api/user-appreciation-notes?offset=1&limit=999")).ShouldSucceed().Result;
        // The key list is compared as a whole, so a field that is added or dropped fails the test
        // just as a renamed one does.
        Assert.Equal(["message", "user_appreciation_notes", "max"], list.Keys());
        var entry = Assert.Single(list.Items("user_appreciation_notes"));
        Assert.Equal(["id", "master_sword_id", "title", "created"], entry.Keys());
        Assert.Equal("2026/04/01", entry.Text("created"));
        var id = entry.Long("id");

        var detail = (await device.Get($"/api/user-appreciation-notes/{id}")).ShouldSucceed().Result;
        Assert.Equal(["id", "master_sword_id", "title", "created", "order_number", "name", "body", "image1_url", "image2_url"], detail.Keys());
        Assert.Equal(("三日月宗近", 1L, "小板目がよく詰む。", ""), (detail.Text("name"), detail.Long("order_number"), detail.Text("body"), detail.Text("image1_url")));
        // This address is kept for two later checks: the edit, which sends no second photo, must
        // leave it unchanged, and after the slot is deleted it must answer 404.
        var photo2 = detail.Text("image2_url");
        var fetched = await device.GetBytes(photo2);
        Assert.Equal("image/jpeg", fetched.Response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(["nosniff"], fetched.Response.Headers.GetValues("X-Content-Type-Options"));
        Assert.Equal(jpeg, fetched.Bytes);
        // The address must not contain this run of digits, which opens with the same day that
        // "created" showed, 2026/04/01.
        Assert.DoesNotContain("2026040112000000", photo2);

        // An edit travels as an upload too, with PUT in its "method" field. It carries only
        // image1, which was empty until now, so it fills slot 1 and must not touch slot 2.
        var png = Photos.Png();
        (await device.Upload($"/api/user-appreciation-notes/{id}", [("method", "PUT"), ("title", "改め"), ("body", "刃文は小乱れ。")], ("image1", png))).ShouldSucceed();
        detail = (await device.Get($"/api/user-appreciation-notes/{id}")).Result;
        Assert.Equal(("改め", "刃文は小乱れ。", photo2), (detail.Text("title"), detail.Text("body"), detail.Text("image2_url")));
        Assert.Equal(png, (await device.GetBytes(detail.Text("image1_url"))).Bytes);

        (await device.Delete($"/api/user-appreciation-notes/{id}/image/2")).ShouldSucceed();
        Assert.Equal("", (await device.Get($"/api/user-appreciation-notes/{id}")).Result.Text("image2_url"));
        Assert.Equal(HttpStatusCode.NotFound, (await device.GetBytes(photo2)).Response.StatusCode);
        // The editor may ask to delete a slot that holds nothing; that succeeds.
        (await device.Delete($"/api/user-appreciation-notes/{id}/image/2")).ShouldSucceed();
        (await device.Delete($"/api/user-appreciation-notes/{id}/image/3")).ShouldFail(100, HttpStatusCode.BadRequest);

        (await device.Delete($"/api/user-appreciation-notes/{id}")).ShouldSucceed();
        Assert.Empty((await device.Get("/api/user-appreciation-notes?offset=1&limit=999")).Result.Items("user_appreciation_notes"));
        // Slot 1 still held the PNG when the note was deleted, so a count of 0 shows that deleting
        // a note takes its remaining photo along.
        Assert.Equal(0, await server.StoredPhotosAsync());
    }

    [Fact]
    public async Task Replacing_a_photo_in_an_edit_removes_the_old_file()
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        (await device.Upload("/api/user-appreciation-notes", NewNote(), ("image1", Photos.Jpeg()))).ShouldSucceed();
        var id = (await device.Get("/api/user-appreciation-notes")).Result.Items("user_appreciation_notes")[0].Long("id");

        (await device.Upload($"/api/user-appreciation-notes/{id}", [("method", "PUT"), ("title", "t"), ("body", "b")], ("image1", Photos.Jpeg(fill: 0x22)))).ShouldSucceed();

        // Two photos were uploaded to the same slot. A count of 2 would mean the replaced one
        // stayed behind, and 0 that the new one was lost.
        Assert.Equal(1, await server.StoredPhotosAsync());
    }

    [Fact]
    public async Task A_photo_table_start_clears_photos_no_note_names_once_no_upload_can_still_be_committing_them()
    {
        await using var server = await TestServer.StartAsync(o => o.PhotoStore = ServerOptions.PhotosInDatabase);
        using var device = await server.NewDevice().SignUpAsync();
        (await device.Upload("/api/user-appreciation-notes", NewNote(), ("image1", Photos.Jpeg()))).ShouldSucceed();
        // stored_at holds Unix milliseconds. The ages are taken off the server's own clock rather
        // than the machine's, because the test clock stands at a fixed time.
        var now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Plants two photos that no note names, one stored two hours ago and one a minute ago. The
        // young one stands for an upload whose note is not committed yet, so only the old one may
        // be cleared. The exact age limit is not pinned here, only that it lies between the two.
        foreach (var (name, age) in new[] { ("0123456789abcdef0123456789abcdef.jpg", TimeSpan.FromHours(2)), ("fedcba9876543210fedcba9876543210.png", TimeSpan.FromMinutes(1)) })
            await server.Running.Database.WriteAsync(c => c.ExecuteAsync("INSERT INTO photo_files (file_name, content, stored_at) VALUES (@name, @content, @at)",
                ("@name", name), ("@content", new byte[] { 1 }), ("@at", now - (long)age.TotalMilliseconds)));

        // The second server starts while the first is still running and works on the same photo
        // table; its start is what clears the old row.
        await using var restarted = await server.StartBesideAsync();

        // Lists the photos without a note: the two-hour-old row must be gone and the
        // one-minute-old row must remain.
        Assert.Equal(["fedcba9876543210fedcba9876543210.png"], await restarted.Running.Database.ReadAsync(c => c.QueryAsync(
            "SELECT file_name FROM photo_files p WHERE NOT EXISTS (SELECT 1 FROM note_photos n WHERE n.file_name = p.file_name)", r => r.GetString(0))));
        // Two photos are left, the one the note names and the young one without a note, so the
        // clearing did not reach a photo in use.
        Assert.Equal(2, await restarted.StoredPhotosAsync());
    }

    /// <summary>
    /// Each row gives the situation, the status in the reply body, the HTTP status and a phrase the
    /// message must contain. The situation is also the key of the switch in the test below, so a
    /// new row needs an arm there or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, int, HttpStatusCode, string> RefusedUploads => new()
    {
        { "oversized photo", 100, HttpStatusCode.RequestEntityTooLarge, "at most 65536" },
        { "text file as photo", 100, HttpStatusCode.UnsupportedMediaType, "neither a JPEG nor a PNG" },
        { "JPEG start then a web page", 100, HttpStatusCode.UnsupportedMediaType, "neither a JPEG nor a PNG" },
        { "PNG start then a web page", 100, HttpStatusCode.UnsupportedMediaType, "neither a JPEG nor a PNG" },
        { "more pixels than allowed", 100, HttpStatusCode.BadRequest, "100 × 50 pixels; a photo may have at most 4096" },
        { "third photo field", 100, HttpStatusCode.BadRequest, "at most two photos" },
        { "same slot twice", 100, HttpStatusCode.BadRequest, "sent twice" },
        { "wrong method field", 100, HttpStatusCode.BadRequest, "must be \"POST\"" },
        { "blank title", 100, HttpStatusCode.BadRequest, "\"title\" is empty" },
        { "unknown sword", 100, HttpStatusCode.NotFound, "the catalog has the ids" },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task A_refused_upload_says_why_and_stores_nothing(string situation, int status, HttpStatusCode http, string says)
    {
        // Low limits let small files cross them. 64 * 1024 is the 65536 quoted in the expected
        // message, and the oversized photo has 65537 bytes, one too many. A 100 × 50 PNG has 5000
        // pixels, above 4096.
        await using var server = await TestServer.StartAsync(o => { o.PhotoMaxBytes = 64 * 1024; o.PhotoMaxPixels = 4096; });
        using var device = await server.NewDevice().SignUpAsync();
        var ok = Photos.Jpeg();
        // Several cases put a good image1 before the faulty part, so the refusal must leave no
        // trace of a photo that was already read. The two web-page cases begin with genuine
        // picture bytes, four for JPEG and sixteen for PNG, so a check of the opening bytes alone
        // would let them through.
        var (fields, files) = situation switch
        {
            "oversized photo" => (NewNote(), new[] { ("image1", ok), ("image2", Photos.Jpeg(64 * 1024 + 1)) }),
            "text file as photo" => (NewNote(), [("image1", ok), ("image2", "こんにちは, not a picture"u8.ToArray())]),
            "JPEG start then a web page" => (NewNote(), [("image1", [0xFF, 0xD8, 0xFF, 0xE0, .. "<html><script>alert(1)</script></html>"u8])]),
            "PNG start then a web page" => (NewNote(), [("image1", [.. Photos.Png()[..16], .. "<html><script>alert(1)</script></html>"u8])]),
            "more pixels than allowed" => (NewNote(), [("image1", ok), ("image2", Photos.Png(width: 100, height: 50))]),
            "third photo field" => (NewNote(), [("image1", ok), ("image2", ok), ("image3", ok)]),
            "same slot twice" => (NewNote(), [("image1", ok), ("image1", ok)]),
            "wrong method field" => ([("method", "PUT"), .. NewNote()[1..]], [("image1", ok)]),
            "blank title" => (NewNote(title: "  "), [("image1", ok)]),
            "unknown sword" => (NewNote(sword: 42), [("image1", ok)]),
            _ => throw new ArgumentException(situation),
        };

        var reply = (await device.Upload("/api/user-appreciation-notes", fields, files)).ShouldFail(status, http);

        Assert.Contains(says, reply.Message);
        Assert.Equal(0, await server.CountAsync("notes"));
        Assert.Equal(0, await server.StoredPhotosAsync());
    }

    [Theory]
    [InlineData("in a photo")]
    [InlineData("in a part's headers")]
    [InlineData("before the closing boundary")]
    public async Task A_form_cut_short_is_a_clean_bad_request_and_stores_nothing(string where)
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        // The body is written by hand because a form library would close it properly. With the
        // boundary "cut", parts start with "--cut" and a complete form ends with "--cut--", which
        // none of the cases sends.
        var head = "--cut\r\nContent-Disposition: form-data; name=\"method\"\r\n\r\nPOST\r\n"
                   + "--cut\r\nContent-Disposition: form-data; name=\"master_sword_id\"\r\n\r\n1\r\n"
                   + "--cut\r\nContent-Disposition: form-data; name=\"title\"\r\n\r\nt\r\n"
                   + "--cut\r\nContent-Disposition: form-data; name=\"body\"\r\n\r\nb\r\n";
        var photoHead = "--cut\r\nContent-Disposition: form-data; name=\"image1\"; filename=\"a.jpg\"\r\nContent-Type: image/jpeg\r\n\r\n";
        // The head already holds all four text fields, so the last case lacks nothing but the
        // closing boundary: a form that looks complete must still be refused. The other two stop
        // inside the photo's bytes and in the middle of a header name.
        byte[] body = where switch
        {
            "in a photo" => [.. Encoding.UTF8.GetBytes(head + photoHead), .. Photos.Jpeg()[..1000]],
            "in a part's headers" => Encoding.UTF8.GetBytes(head + "--cut\r\nContent-Disposition: form-da"),
            "before the closing boundary" => Encoding.UTF8.GetBytes(head),
            _ => throw new ArgumentException(where),
        };

        var reply = (await device.PostRaw("/api/user-appreciation-notes", "multipart/form-data; boundary=cut", body))
            .ShouldFail(100, HttpStatusCode.BadRequest);

        Assert.Contains("cut short", reply.Message);
        Assert.Equal(0, await server.CountAsync("notes"));
        Assert.Equal(0, await server.StoredPhotosAsync());
    }

    /// <summary>
    /// Combining marks join the letter before them, so the first text shows one character yet takes
    /// 9001 UTF-16 units, and the second shows 8 characters in 8 × 1101 = 8808 units. Counting
    /// visible characters alone would accept both. The remaining texts are not empty, and some are
    /// not plain white space either, but a reader would see nothing.
    /// </summary>
    public static TheoryData<string, string, string> UnstorableTexts => new()
    {
        { "one letter with 9000 combining marks", "a" + new string('\u0301', 9000), "UTF-16 code units" },
        { "within the visible length, far beyond the size", string.Concat(Enumerable.Repeat("a" + new string('\u0301', 1100), 8)), "UTF-16 code units" },
        { "zero-width spaces and joiners", "\u200B\u200C\u200D\u2060\uFEFF", "shows nothing" },
        { "direction marks", "\u200E\u200F\u202A\u202C", "shows nothing" },
        { "Hangul fillers", "\u3164\u115F\uFFA0", "shows nothing" },
        { "combining marks and variation selectors only", "\u0301\u20DD\uFE0F", "shows nothing" },
        { "braille blank between ideographic spaces", "\u3000\u2800\u3000", "shows nothing" },
    };

    [Theory]
    [MemberData(nameof(UnstorableTexts))]
    public async Task Texts_that_show_nothing_or_outgrow_their_stored_size_are_refused_in_every_field(string situation, string text, string says)
    {
        // The situation only labels the case in the test report; this assertion is its one use in
        // the test.
        Assert.NotEmpty(situation);
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();

        // The same text goes into the nickname, the title and the body in turn, so the three
        // fields must share one rule and one wording.
        var replies = new[]
        {
            await device.Put($"/api/users/{device.UserCode}", new { birthday = "19800101", language = 1, nickname = text }),
            await device.Upload("/api/user-appreciation-notes", NewNote(title: text)),
            await device.Upload("/api/user-appreciation-notes", NewNote(body: text)),
        };

        Assert.All(replies, r => Assert.Contains(says, r.ShouldFail(100, HttpStatusCode.BadRequest).Message));
        Assert.Equal(0, await server.CountAsync("notes"));
        var otid = (await device.Post("/api/otid")).Result.Text("otid");
        // Login is used to read the nickname back. It is still empty, so the refused profile
        // change stored nothing. Login needs a one-time id, which is why one is requested just
        // before.
        Assert.Equal("", (await device.Post("/api/login", Device.Login(device.UserCode, otid))).Result.Text("nickname"));
    }

    [Fact]
    public async Task Long_emoji_sequences_and_a_single_visible_mark_on_a_blank_are_stored()
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        // One flag is a black flag followed by six tag characters, seven code points of two UTF-16
        // units each. Thirty-two of them show 32 characters but take 448 units, so a title limit
        // must go by what is visible. The nickname below likewise has zero-width spaces around one
        // visible character and must pass.
        var flags = string.Concat(Enumerable.Repeat("🏴\U000E0067\U000E0062\U000E0065\U000E006E\U000E0067\U000E007F", 32));

        (await device.Upload("/api/user-appreciation-notes", NewNote(title: flags, body: " ・ "))).ShouldSucceed();
        (await device.Put($"/api/users/{device.UserCode}", new { birthday = "19800101", language = 1, nickname = "\u200B刀\u200B" })).ShouldSucceed();
    }

    public static TheoryData<string> LiteralTexts =>
    [
        "'; DROP TABLE notes; --",
        "Robert\"); DELETE FROM users WHERE ('1'='1",
        "100% _under_ \\back\\ `tick` $1 ?",
        "🗡️ 👨‍👩‍👧 刀🌙",
        "<script>alert(1)</script> &amp;",
    ];

    [Theory]
    [MemberData(nameof(LiteralTexts))]
    public async Task Texts_with_sql_and_markup_characters_or_emoji_come_back_exactly_as_sent(string text)
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        // The cut counts UTF-16 units: "'; DROP TABLE notes; --" has 23 and loses its last three.
        // It could split an emoji in half, but the emoji text is shorter than 20 units and stays
        // whole; a longer one added to the list might not.
        var nickname = text.Length > 20 ? text[..20] : text;

        (await device.Put($"/api/users/{device.UserCode}", new { birthday = "19800101", language = 1, nickname })).ShouldSucceed();
        (await device.Upload("/api/user-appreciation-notes", NewNote(title: nickname, body: text + "\n" + text))).ShouldSucceed();

        var otid = (await device.Post("/api/otid")).Result.Text("otid");
        Assert.Equal(nickname, (await device.Post("/api/login", Device.Login(device.UserCode, otid))).Result.Text("nickname"));
        var id = (await device.Get("/api/user-appreciation-notes")).Result.Items("user_appreciation_notes").Single().Long("id");
        var note = (await device.Get($"/api/user-appreciation-notes/{id}")).Result;
        Assert.Equal((nickname, text + "\n" + text), (note.Text("title"), note.Text("body")));
        // The user row is still there, so the text with DELETE FROM users was stored as text and
        // not run as SQL.
        Assert.Equal(1, await server.CountAsync("users"));
    }

    [Fact]
    public async Task The_list_pages_by_offset_from_one_and_reads_a_missing_page_size_as_the_largest()
    {
        await using var server = await TestServer.StartAsync();
        using var device = await server.NewDevice().SignUpAsync();
        foreach (var title in new[] { "一", "二", "三" })
            (await device.Upload("/api/user-appreciation-notes", NewNote(title: title))).ShouldSucceed();

        // Checks for success before reading the titles, so a failed request shows up as its own
        // error and not as a wrong list.
        string[] Titles(Reply r) => r.ShouldSucceed().Result.Items("user_appreciation_notes").Select(n => n.Text("title")).ToArray();
        Assert.Equal(["二"], Titles(await device.Get("/api/user-appreciation-notes?offset=2&limit=1")));
        // Offset 2 with limit 1 gave the second title, so counting starts at one. Zero for both
        // values must read as the first entry and the largest page, which returns all three notes
        // in the order they were sent.
        Assert.Equal(["一", "二", "三"], Titles(await device.Get("/api/user-appreciation-notes?offset=0&limit=0")));
        // "max" is the number of notes the user has, not the size of the page: this page holds one
        // entry and still reports 3.
        Assert.Equal(3, (await device.Get("/api/user-appreciation-notes?offset=3&limit=1")).Result.Long("max"));
    }
}
