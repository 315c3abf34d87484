using System.Globalization;

namespace KagemiApp.Networking;

// The appreciation-note endpoints: the list, one note, a new or edited note with up to two photos
// in one multipart upload, and deleting a note or one of its photos.
public sealed partial class WebAPI
{
    private const string PhotoType = "image/jpg";

    /// <summary>A page of the user's notes. An offset below 1 is sent as 1, a limit of 0 or below as 1000.</summary>
    public void UserAppreciationNotes(int offset, int limit, Action<UserAppreciationNote[]?>? callback) =>
        Call<Networking.UserAppreciationNotes.Response, Networking.UserAppreciationNotes.Result>(
            done => WebRequest.Get(Query(Networking.UserAppreciationNotes.API, Math.Max(offset, 1), limit <= 0 ? 1000 : limit), done),
            4036, 4037, r => callback?.Invoke(r.user_appreciation_notes), () => callback?.Invoke(null));

    /// <summary>One note with its body and photo addresses, which the reply puts directly in its result.</summary>
    public void UserAppreciationNotesWithDetail(int id, Action<UserAppreciationNoteWithDetail?>? callback) =>
        Call<Networking.UserAppreciationNotesWithDetail.Response, UserAppreciationNoteWithDetail>(
            done => WebRequest.Get(WithPath(Networking.UserAppreciationNotesWithDetail.API, ("id", id)), done),
            4038, 4039, r => callback?.Invoke(r), () => callback?.Invoke(null));

    /// <summary>Most characters of a note's title, as the editor's field holds them.</summary>
    public const int TITLE_LIMIT = 32;

    /// <summary>Most characters of a note's body.</summary>
    public const int BODY_LIMIT = 512;

    /// <summary>
    /// A new note about the sword. A photo goes only when its bytes are given. A title or body that
    /// shows nothing or is over its limit is not sent: the user is asked to fill it in, then the
    /// callback receives false.
    /// </summary>
    public void AppreciationNoteNew(int master_sword_id, string title, string body,
        string? file1, byte[]? data1, string? file2, byte[]? data2, Action<bool>? callback)
    {
        if (!IsSendableNote(title, body, 4041, callback)) return;
        var form = NoteForm("POST", master_sword_id, title, body, file1, data1, file2, data2);
        Call<Networking.AppreciationNoteNew.Response, Networking.AppreciationNoteNew.Result>(
            done => WebRequest.MultipartForm(Fixed(Networking.AppreciationNoteNew.API), "POST", form, done),
            4040, 4041, _ => callback?.Invoke(true), () => callback?.Invoke(false));
    }

    /// <summary>An edited note. It travels as a POST; the "method" field tells the server it is a PUT. Unchanged photos are not sent again.</summary>
    public void AppreciationNoteEdit(int id, string title, string body,
        string? file1, byte[]? data1, string? file2, byte[]? data2, Action<bool>? callback)
    {
        if (!IsSendableNote(title, body, 4043, callback)) return;
        var form = NoteForm("PUT", null, title, body, file1, data1, file2, data2);
        Call<Networking.AppreciationNoteEdit.Response, Networking.AppreciationNoteEdit.Result>(
            done => WebRequest.MultipartForm(WithPath(Networking.AppreciationNoteEdit.API, ("id", id)), "POST", form, done),
            4042, 4043, _ => callback?.Invoke(true), () => callback?.Invoke(false));
    }

    // The server would refuse such a note; the user hears it before anything is sent, as for any refusal.
    private static bool IsSendableNote(string? title, string? body, int code, Action<bool>? callback)
    {
        if (TypedText.IsSendable(title, TITLE_LIMIT) && TypedText.IsSendable(body, BODY_LIMIT)) return true;
        Alert(i18n.Placeholder, code, () => callback?.Invoke(false));
        return false;
    }

    public void AppreciationNoteDelete(int id, Action<bool>? callback) =>
        Call<Networking.AppreciationNoteDelete.Response, Networking.AppreciationNoteDelete.Result>(
            done => WebRequest.Delete(WithPath(Networking.AppreciationNoteDelete.API, ("id", id)), done),
            4044, 4045, _ => callback?.Invoke(true), () => callback?.Invoke(false));

    /// <summary>Deletes photo <paramref name="number"/> (1 or 2) of a note.</summary>
    public void AppreciationImageDelete(int id, int number, Action<bool>? callback) =>
        Call<Networking.AppreciationImageDelete.Response, Networking.AppreciationImageDelete.Result>(
            done => WebRequest.Delete(WithPath(Networking.AppreciationImageDelete.API, ("id", id), ("number", number)), done),
            4046, 4047, _ => callback?.Invoke(true), () => callback?.Invoke(false));

    private static List<MultipartSection> NoteForm(string method, int? masterSwordId, string title, string body,
        string? file1, byte[]? data1, string? file2, byte[]? data2)
    {
        var form = new List<MultipartSection> { new MultipartTextSection("method", method) };
        if (masterSwordId is { } sword)
            form.Add(new MultipartTextSection("master_sword_id", sword.ToString(CultureInfo.InvariantCulture)));
        form.Add(new MultipartTextSection("title", title));
        form.Add(new MultipartTextSection("body", body));
        if (data1 is { Length: > 0 }) form.Add(new MultipartFileSection("image1", data1, string.IsNullOrEmpty(file1) ? "image1.jpg" : file1, PhotoType));
        if (data2 is { Length: > 0 }) form.Add(new MultipartFileSection("image2", data2, string.IsNullOrEmpty(file2) ? "image2.jpg" : file2, PhotoType));
        return form;
    }
}
