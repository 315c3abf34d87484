/*
 * Signs up an owner and a stranger on one server and lets the stranger use the owner's ids. For
 * each kind of call the stranger makes two requests, one with the owner's id and one with an id
 * that does not exist, and the two replies must match, so that a reply never tells whether a
 * record exists. The owner's data is then read back to see that nothing changed. A second test
 * checks that lists do not mix the two users.
 */
using System.Net;

namespace KagemiServer.Tests;

/// <summary>Another user's ids get the same refusal as ids that do not exist, and leave the owner's data as it was.</summary>
public class OwnershipTests
{
    /// <summary>
    /// Used as both title and body, so it serves as the text that must not leak and as the value
    /// the owner must still find afterwards.
    /// </summary>
    private const string Secret = "持ち主だけの秘密";

    /// <summary>
    /// These names are the keys of the switch in the test below; a name without an arm there ends
    /// in ArgumentException.
    /// </summary>
    public static TheoryData<string> ForeignCalls =>
    [
        "note detail", "note edit", "note delete", "photo delete", "photo read",
        "favourite", "navigation step", "profile",
    ];

    [Theory]
    [MemberData(nameof(ForeignCalls))]
    public async Task A_call_with_another_users_id_is_refused_and_reveals_nothing(string call)
    {
        await using var server = await TestServer.StartAsync();
        using var owner = await server.NewDevice().SignUpAsync();
        using var stranger = await server.NewDevice().SignUpAsync();
        (await owner.Upload("/api/user-appreciation-notes", NoteTests.NewNote(title: Secret, body: Secret), ("image1", Photos.Jpeg()))).ShouldSucceed();
        var note = (await owner.Get("/api/user-appreciation-notes")).Result.Items("user_appreciation_notes")[0].Long("id");
        var photo = (await owner.Get($"/api/user-appreciation-notes/{note}")).Result.Text("image1_url");
        // This sword is made the owner's favourite next, which is how /api/users/me later comes to
        // report it as user_sword.
        var ownSword = (await owner.Get("/api/user-swords")).Result.Items("user_swords")[0].Long("id");
        (await owner.Put($"/api/user-swords/{ownSword}/favored")).ShouldSucceed();
        var log = (await owner.Post("/api/user-navigation-mode-logs", new { master_sword_id = 1 })).Result.Long("id");

        // Both requests in a pair come from the stranger and differ only in the id, so any
        // difference between the replies comes from the record's existence. The photo case strips
        // the host from the stored address, because the device is given paths.
        var (foreign, missing) = call switch
        {
            "note detail" => (await stranger.Get($"/api/user-appreciation-notes/{note}"), await stranger.Get("/api/user-appreciation-notes/999999")),
            "note edit" => (await stranger.Upload($"/api/user-appreciation-notes/{note}", [("method", "PUT"), ("title", "x"), ("body", "x")]),
                            await stranger.Upload("/api/user-appreciation-notes/999999", [("method", "PUT"), ("title", "x"), ("body", "x")])),
            "note delete" => (await stranger.Delete($"/api/user-appreciation-notes/{note}"), await stranger.Delete("/api/user-appreciation-notes/999999")),
            "photo delete" => (await stranger.Delete($"/api/user-appreciation-notes/{note}/image/1"), await stranger.Delete("/api/user-appreciation-notes/999999/image/1")),
            "photo read" => (await stranger.Get(new Uri(photo).AbsolutePath), await stranger.Get("/api/photos/0123456789abcdef0123456789abcdef.jpg")),
            "favourite" => (await stranger.Put($"/api/user-swords/{ownSword}/favored"), await stranger.Put("/api/user-swords/999999/favored")),
            "navigation step" => (await stranger.Put($"/api/user-navigation-mode-logs/{log}", new { step = 12 }), await stranger.Put("/api/user-navigation-mode-logs/999999", new { step = 12 })),
            "profile" => (await stranger.Put($"/api/users/{owner.UserCode}", new { birthday = "19800101", language = 1, nickname = "乗っ取り" }),
                          await stranger.Put("/api/users/0000000000000000", new { birthday = "19800101", language = 1, nickname = "乗っ取り" })),
            _ => throw new ArgumentException(call),
        };

        // Needed beside the comparison below: if both requests had wrongly succeeded, their
        // replies could still be equal.
        Assert.NotEqual(0, foreign.Status);
        Assert.Equal((missing.Http, missing.Status), (foreign.Http, foreign.Status));
        Assert.Equal(WithoutNumbers(missing.Message), WithoutNumbers(foreign.Message));
        Assert.DoesNotContain(Secret, foreign.Text);
        Assert.DoesNotContain(owner.UserCode, foreign.Text);

        // The checks from here on run after every kind of call, not only the matching one, so a
        // refused request with a side effect elsewhere is noticed too.
        var detail = (await owner.Get($"/api/user-appreciation-notes/{note}")).ShouldSucceed().Result;
        Assert.Equal((Secret, Secret), (detail.Text("title"), detail.Text("body")));
        Assert.Equal(HttpStatusCode.OK, (await owner.GetBytes(detail.Text("image1_url"))).Response.StatusCode);
        Assert.Equal(ownSword, (await owner.Get("/api/users/me")).Result.GetProperty("user_sword").Long("id"));
        // One benefit for each user means that a refused navigation step granted nothing, neither
        // to the owner nor to the stranger.
        Assert.Single((await owner.Get("/api/user-purchase-benefits")).Result.Items("user_purchase_benefits"));
        Assert.Single((await stranger.Get("/api/user-purchase-benefits")).Result.Items("user_purchase_benefits"));
        var otid = (await owner.Post("/api/otid")).Result.Text("otid");
        // The owner never set a nickname, so an empty one shows that the stranger's profile change
        // was not applied.
        Assert.Equal("", (await owner.Post("/api/login", Device.Login(owner.UserCode, otid))).Result.Text("nickname"));
    }

    /// <summary>
    /// Messages may quote the id that was asked for. A whole run of digits becomes a single N, so
    /// ids of different length compare equal: 7 and 999999 both turn into "N".
    /// </summary>
    private static string WithoutNumbers(string message) => System.Text.RegularExpressions.Regex.Replace(message, "[0-9]+", "N");

    [Fact]
    public async Task Lists_hold_only_the_callers_own_records()
    {
        await using var server = await TestServer.StartAsync();
        using var owner = await server.NewDevice().SignUpAsync();
        using var stranger = await server.NewDevice().SignUpAsync();
        (await owner.Upload("/api/user-appreciation-notes", NoteTests.NewNote(title: Secret))).ShouldSucceed();

        var notes = (await stranger.Get("/api/user-appreciation-notes")).ShouldSucceed().Result;
        Assert.Empty(notes.Items("user_appreciation_notes"));
        // The total must leave out other users' notes as well; an empty list with a "max" of 1
        // would reveal that someone else has a note.
        Assert.Equal(0, notes.Long("max"));
        var mine = (await owner.Get("/api/user-swords")).Result.Items("user_swords").Select(s => s.Long("id"));
        var theirs = (await stranger.Get("/api/user-swords")).Result.Items("user_swords").Select(s => s.Long("id"));
        // Both users own swords from the same catalog, so the record ids are compared and not the
        // swords: a shared id would mean that one user's list holds the other's record.
        Assert.Empty(mine.Intersect(theirs));
    }
}
