/*
 * Holds the queries behind the note endpoints, run on a connection the caller opens. Each query
 * filters by both the user and, where one is asked for, the note, so callers learn of a foreign
 * note only as null, false or a smaller count, and turn that into the refusal made by Missing.
 */
using KagemiServer.Infrastructure;
using System.Data.Common;

namespace KagemiServer.Notes;

/// <summary>Reads of one user's notes; another user's note reads as absent.</summary>
internal static class NoteQueries
{
    public const int MaxPage = 1000;

    /// <summary>A page of notes: <paramref name="offset"/> counts from 1, as the app sends it.</summary>
    public static async Task<UserAppreciationNotesResult> PageAsync(DbConnection c, long userId, int offset, int limit)
    {
        // The order by id keeps pages from overlapping. Offset 21 with limit 20 skips 20 rows and
        // returns the 21st to the 40th; an offset below 1 would give a negative skip, so List
        // raises it first.
        var notes = await c.QueryAsync("""
            SELECT id, master_sword_id, title, created_at FROM notes WHERE user_id = @user ORDER BY id LIMIT @limit OFFSET @skip
            """, r => new UserAppreciationNote(r.GetInt64(0), r.GetInt64(1), r.GetString(2), ServerClock.Date(r.GetInt64(3))),
            ("@user", userId), ("@limit", limit), ("@skip", offset - 1));
        // Counted without the page limits, so a page past the end is empty but still reports the
        // full number.
        var max = await c.CountAsync("SELECT COUNT(*) FROM notes WHERE user_id = @user", ("@user", userId));
        return new UserAppreciationNotesResult("The notes.", notes, max);
    }

    /// <summary>
    /// Columns are read by position, so the SELECT list and the reader must change together. An
    /// empty slot makes its subquery null, which PhotoUrl turns into an empty address.
    /// </summary>
    public static Task<UserAppreciationNoteWithDetail?> DetailAsync(DbConnection c, long noteId, long userId, PublicAddress address) => c.FirstAsync("""
        SELECT n.id, n.master_sword_id, n.title, n.created_at, s.order_number, s.name, n.body,
               (SELECT file_name FROM note_photos WHERE note_id = n.id AND slot = 1 AND user_id = n.user_id),
               (SELECT file_name FROM note_photos WHERE note_id = n.id AND slot = 2 AND user_id = n.user_id)
        FROM notes n JOIN master_swords s ON s.id = n.master_sword_id
        WHERE n.id = @note AND n.user_id = @user
        """, r => new UserAppreciationNoteWithDetail(
            r.GetInt64(0), r.GetInt64(1), r.GetString(2), ServerClock.Date(r.GetInt64(3)), r.GetInt32(4), r.GetString(5), r.GetString(6),
            PhotoUrl(r.IsDBNull(7) ? null : r.GetString(7), address), PhotoUrl(r.IsDBNull(8) ? null : r.GetString(8), address)),
        ("@note", noteId), ("@user", userId));

    public static async Task<bool> OwnsAsync(DbConnection c, long noteId, long userId) =>
        await c.CountAsync("SELECT COUNT(*) FROM notes WHERE id = @note AND user_id = @user", ("@note", noteId), ("@user", userId)) == 1;

    public static ApiProblem Missing(long noteId) =>
        ApiProblem.NotFound($"You have no note {noteId}; use an id from GET /api/user-appreciation-notes.");

    private static string PhotoUrl(string? fileName, PublicAddress address) =>
        fileName == null ? "" : address.Of("api/photos/" + fileName);
}
