/*
 * Runs whole user journeys through the web client against the embedded server: moving an account,
 * choosing a sword, finishing a tour and keeping notes with photos. Every test boots its own app
 * with a fresh database and signs in first, since the later calls belong to that account. Changes
 * are confirmed by asking the server again, not by the reply to the change alone.
 */
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp.Tests.Net;

/// <summary>The app's client against the real server inside the app, as the pages will use it.</summary>
public class WebApiServerTests
{
    /// <summary>
    /// A real picture is needed here, because the test loads it back from the server and decodes
    /// it.
    /// </summary>
    private static readonly byte[] Photo = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "UI", "Sprites", "album_empty.png"));

    [Fact]
    public void Sign_in_nickname_and_moving_the_account_to_a_second_device()
    {
        using var served = new ServedApp();
        // Kept because the device code is static and gets replaced below; the last part of the
        // test returns to the old device.
        var oldDevice = WebRequest.DeviceCode;
        var code = served.SignIn();
        var me = served.Await<UsersMe.Result?>(new WebAPI().UsersMe, "the user's own record");
        Assert.Null(me!.user_sword);

        // Quotes, SQL and a character outside the basic plane must all come back unchanged, which
        // shows the text is stored as data.
        const string nickname = "影'; DROP TABLE users;--😀";
        Assert.True(served.Await<bool>(done => new WebAPI().UsersUserCode(code, "19800101", 1, nickname, done), "the nickname"));
        // Each of the two logins fetches a one-time id of its own.
        Assert.Equal((code, nickname), (served.Login(code)!.user_code, served.Login(code)!.nickname));

        Assert.False(string.IsNullOrEmpty(served.Await<string?>(new WebAPI().OneTimeId, "the issue's one-time id")));
        var issued = served.Await<UserDataLinkage.Result?>(new WebAPI().PostUserDataLinkage, "the issued credentials");
        Assert.Equal(code, issued!.user_code);
        Assert.False(string.IsNullOrEmpty(issued.data_linkage_password));

        // From here on the calls come from another device, as the code is the only thing that
        // changes.
        WebRequest.DeviceCode = Guid.NewGuid().ToString("D");
        served.Await<string?>(new WebAPI().OneTimeId, "the new device's one-time id");
        Assert.Null(served.Await<UserDataLinkageConfirm.Result?>(done => new WebAPI().UserDataLinkageConfirm(code, issued.data_linkage_password + "x", done), "a wrong password"));
        // A wrong password is left to the caller to report, so no dialog may appear.
        Assert.Null(served.Host.ReadMessageBox());
        // Each attempt spends a one-time id, as the settings page asks for one before every attempt.
        served.Await<string?>(new WebAPI().OneTimeId, "the second attempt's one-time id");
        var taken = served.Await<UserDataLinkageConfirm.Result?>(done => new WebAPI().UserDataLinkageConfirm(code, issued.data_linkage_password, done), "the right password");
        Assert.Equal((code, nickname), (taken!.user!.user_code, taken.user.nickname));
        Assert.Equal(code, served.Login(code)!.user_code);

        // The account has left the old device: its login is refused as a session error.
        WebRequest.DeviceCode = oldDevice;
        var otid = served.Await<string?>(new WebAPI().OneTimeId, "the old device's one-time id");
        var answers = new List<Login.Result?>();
        // Called without Await, because the refusal answers only after the button is pressed.
        new WebAPI().Login(code, otid!, answers.Add);
        Assert.Equal(i18n.SessionError + "(E4013)", served.AwaitDialog("the refused login").Message);
        served.Host.AnswerMessageBox(i18n.Title!);
        Assert.Null(Assert.Single(answers));
    }

    [Fact]
    public void Catalog_details_user_swords_and_the_favourite_toggled_both_ways()
    {
        using var served = new ServedApp();
        served.SignIn();
        var list = served.Await<MasterSword[]?>(new WebAPI().MasterSwords, "the catalog");
        Assert.NotEmpty(list!);
        // Starts from the short catalog records and fills them from the detail replies, merging by
        // CopyTo into the same objects.
        var cached = list!.Select(s => new MasterSwordWithDetail(s)).ToList();
        foreach (var record in cached)
        {
            var detail = served.Await<MasterSwordWithDetail?>(done => new WebAPI().MasterSwordsWithDetail(record.id, done), "sword " + record.id);
            detail!.CopyTo(record);
        }
        Assert.All(cached, s => Assert.False(string.IsNullOrEmpty(s.commentary)));

        var owned = served.Await<UserSword[]?>(new WebAPI().UserSwords, "the user's swords");
        // The new account holds one entry for each sword in the catalog, so any of them can be
        // chosen.
        Assert.Equal(cached.Select(s => s.id).Order(), owned!.Select(u => u.master_sword_id).Order());
        var chosen = owned!.First(u => u.master_sword_id == cached[1].id);

        // The call takes the id of the user's entry, not the catalog id; the check below compares
        // both.
        Assert.True(served.Await<bool>(done => new WebAPI().UserSwordsFavored(chosen.id, done), "choosing the sword"));
        var me = served.Await<UsersMe.Result?>(new WebAPI().UsersMe, "the chosen sword");
        Assert.Equal((chosen.id, cached[1].id, cached[1].name), (me!.user_sword!.id, me.user_sword.master_sword!.id, me.user_sword.master_sword.name));

        // The same call again clears the choice, as the endpoint toggles.
        Assert.True(served.Await<bool>(done => new WebAPI().UserSwordsFavored(chosen.id, done), "unchoosing the sword"));
        Assert.Null(served.Await<UsersMe.Result?>(new WebAPI().UsersMe, "no chosen sword")!.user_sword);
    }

    [Fact]
    public void A_completed_tour_puts_its_bonus_in_the_vault_through_the_log_chain()
    {
        using var served = new ServedApp();
        served.SignIn();
        var before = served.Await<UserPurchaseBenefits.Result?>(new WebAPI().UserPurchaseBenefits, "the vault")!.user_purchase_benefits!;

        // Step 4 lies before the end of the tour, so the vault must keep its size.
        Assert.True(served.Await<bool>(done => new WebAPI().UserNavigationModeLogs(1, 4, done), "a step on the way"));
        Assert.Equal(before.Length, served.Await<UserPurchaseBenefits.Result?>(new WebAPI().UserPurchaseBenefits, "the vault")!.user_purchase_benefits!.Length);

        // The first sword's tour ends at node 12.
        Assert.True(served.Await<bool>(done => new WebAPI().UserNavigationModeLogs(1, 12, done), "the last step"));
        var after = served.Await<UserPurchaseBenefits.Result?>(new WebAPI().UserPurchaseBenefits, "the vault")!.user_purchase_benefits!;
        // Compared by id, so exactly one entry may be new, wherever it stands in the list.
        var added = Assert.Single(after, a => before.All(b => b.id != a.id));
        Assert.False(string.IsNullOrEmpty(added.master_purchase_benefit!.name));
    }

    [Fact]
    public void Notes_with_photos_from_a_new_note_to_its_deletion()
    {
        using var served = new ServedApp();
        served.SignIn();
        const string body = "刃文は小乱れ。\n<b>&\"'; --";
        // Only the second photo is given, which leaves the first address empty in the detail.
        Assert.True(served.Await<bool>(done => new WebAPI().AppreciationNoteNew(1, "初めての鑑賞", body, null, null, "2026040112000000.jpg", Photo, done), "the new note"));

        var note = Assert.Single(served.Await<UserAppreciationNote[]?>(done => new WebAPI().UserAppreciationNotes(1, 999, done), "the notes")!);
        var detail = Detail(served, note.id);
        Assert.Equal((1, "初めての鑑賞", body, ""), (detail.master_sword_id, detail.title, detail.body, detail.image1_url));
        var picture = served.Await<WebResponse>(done => WebRequest.GetTexture(detail.image2_url, done), "the photo");
        Assert.Equal(Texture.Decode(Photo)!.Width, picture.content!.Width);

        // Now only the first photo is sent. The second is left null, which means keep: both
        // addresses are filled afterwards.
        Assert.True(served.Await<bool>(done => new WebAPI().AppreciationNoteEdit(note.id, "二度目", body, "2026040113000000.jpg", Photo, null, null, done), "the edit"));
        detail = Detail(served, note.id);
        Assert.Equal("二度目", detail.title);
        Assert.NotEqual("", detail.image1_url);
        Assert.NotEqual("", detail.image2_url);

        Assert.True(served.Await<bool>(done => new WebAPI().AppreciationImageDelete(note.id, 2, done), "deleting photo 2"));
        Assert.Equal("", Detail(served, note.id).image2_url);
        // Deleting twice still counts as success, so a repeated request does no harm.
        Assert.True(served.Await<bool>(done => new WebAPI().AppreciationImageDelete(note.id, 2, done), "deleting a photo that is gone"));

        Assert.True(served.Await<bool>(done => new WebAPI().AppreciationNoteDelete(note.id, done), "deleting the note"));
        Assert.Empty(served.Await<UserAppreciationNote[]?>(done => new WebAPI().UserAppreciationNotes(1, 999, done), "no notes")!);
    }

    /// <summary>
    /// Fetches the note anew on each call, so the checks see what the server stored. The note must
    /// still exist.
    /// </summary>
    private static UserAppreciationNoteWithDetail Detail(ServedApp served, int id) =>
        served.Await<UserAppreciationNoteWithDetail?>(done => new WebAPI().UserAppreciationNotesWithDetail(id, done), "note " + id)!;
}
