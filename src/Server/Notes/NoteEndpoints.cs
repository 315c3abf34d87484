/*
 * Maps the signed-in user's note and photo routes to handlers that take the user from the request
 * and limit note and photo rows to that user's id. Create and Edit check the whole form first,
 * then save the photos, then write the rows in one database call; if that call fails, the photos
 * just saved are deleted again. Edit, Delete and DeletePhoto collect the old file names inside the
 * write and hand them to the photo store once it has succeeded. Refusals are thrown as ApiProblem
 * instead of being returned.
 */
using KagemiServer.Infrastructure;
using KagemiServer.Swords;

namespace KagemiServer.Notes;

/// <summary>
/// Appreciation notes with up to two photos. Photos are saved before the rows that name them are
/// committed, or with them, and removed only after the rows are gone, so a row never names a missing photo.
/// </summary>
internal static class NoteEndpoints
{
    public static void MapNotes(this RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("user-appreciation-notes", List);
        signedIn.MapGet("user-appreciation-notes/{id:long}", Detail);
        signedIn.MapPost("user-appreciation-notes", Create);
        // The app uploads edits as POST; the form's "method" field says PUT.
        signedIn.MapPost("user-appreciation-notes/{id:long}", Edit);
        signedIn.MapDelete("user-appreciation-notes/{id:long}", Delete);
        // The route accepts any integer as the slot, so DeletePhoto itself has to refuse numbers
        // other than 1 and 2.
        signedIn.MapDelete("user-appreciation-notes/{id:long}/image/{number:int}", DeletePhoto);
        signedIn.MapGet("photos/{name}", Photo);
    }

    private static async Task<IResult> List(HttpContext http, Database database, int? offset, int? limit)
    {
        var user = http.User();
        // Positions count from 1, so a missing, zero or negative offset means the first note.
        var first = Math.Max(offset ?? 1, 1);
        // A missing, zero or negative limit gives a full page and a larger one is cut: 20 stays
        // 20, while 0 and 5000 both become 1000.
        var count = limit is > 0 ? Math.Min(limit.Value, NoteQueries.MaxPage) : NoteQueries.MaxPage;
        return Wire.Ok(await database.ReadAsync(c => NoteQueries.PageAsync(c, user.Id, first, count)));
    }

    /// <summary>
    /// DetailAsync gives null both for an id that does not exist and for another user's note, so
    /// the two get the same refusal.
    /// </summary>
    private static async Task<IResult> Detail(HttpContext http, long id, Database database, PublicAddress address)
    {
        var user = http.User();
        // The detail record sits directly in the result, without a message around it.
        return Wire.Ok(await database.ReadAsync(c => NoteQueries.DetailAsync(c, id, user.Id, address)) ?? throw NoteQueries.Missing(id));
    }

    private static async Task<IResult> Create(HttpContext http, Database database, PhotoStore photos, ServerClock clock, ServerOptions options)
    {
        var user = http.User();
        var form = await NoteForm.ReadAsync(http, "POST", options);
        // This stands outside the try because SaveAllAsync removes its own partial work when it
        // fails; the catch below deals only with a complete set.
        var saved = await SaveAllAsync(photos, form);
        try
        {
            // The reader yields a nullable id, so an insert that matched no sword shows as null
            // and becomes the refusal. Throwing inside this delegate also keeps the photo rows
            // from being written without a note.
            await database.WriteAsync(async c =>
            {
                // Inserted only when the sword exists, which spares a round trip to ask first.
                var noteId = await c.FirstAsync("""
                    INSERT INTO notes (user_id, master_sword_id, title, body, created_at, updated_at)
                    SELECT @user, id, @title, @body, @now, @now FROM master_swords WHERE id = @sword RETURNING id
                    """, r => (long?)r.GetInt64(0),
                    ("@user", user.Id), ("@sword", form.MasterSwordId), ("@title", form.Title), ("@body", form.Body), ("@now", clock.NowMs))
                    ?? throw ApiProblem.NotFound($"There is no sword {form.MasterSwordId}; the catalog has the ids {await SwordQueries.KnownIdsAsync(c)}.");
                foreach (var photo in saved) await InsertPhotoAsync(c, photos, noteId, user.Id, photo);
            });
        }
        catch
        {
            // The catch takes every exception, refusals included, because the photos were saved
            // ahead of the rows; the rethrow passes the error on unchanged.
            await photos.DeleteAsync(saved.Select(p => p.Name));
            throw;
        }
        return Wire.Ok("The note was saved.");
    }

    /// <summary>
    /// The sword of a note cannot be changed here: for "PUT" the form leaves MasterSwordId at 0 and
    /// the UPDATE does not touch that column. A slot for which the form brings no photo keeps the
    /// one it has.
    /// </summary>
    private static async Task<IResult> Edit(HttpContext http, long id, Database database, PhotoStore photos, ServerClock clock, ServerOptions options)
    {
        var user = http.User();
        var form = await NoteForm.ReadAsync(http, "PUT", options);
        var saved = await SaveAllAsync(photos, form);
        List<string> replaced;
        try
        {
            replaced = await database.WriteAsync(async c =>
            {
                // The UPDATE doubles as the ownership check: zero changed rows means the note is
                // absent or another user's, and the throw comes before any photo row is touched.
                var changed = await c.ExecuteAsync("UPDATE notes SET title = @title, body = @body, updated_at = @now WHERE id = @note AND user_id = @user",
                    ("@title", form.Title), ("@body", form.Body), ("@now", clock.NowMs), ("@note", id), ("@user", user.Id));
                if (changed == 0) throw NoteQueries.Missing(id);
                var old = new List<string>();
                foreach (var photo in saved)
                {
                    // The file name is read before its row is deleted, as the name is needed later
                    // to remove the photo. If a note has photos in both slots and only image2 is
                    // sent, the list ends up with just the old name of slot 2.
                    old.AddRange(await c.QueryAsync("SELECT file_name FROM note_photos WHERE note_id = @note AND slot = @slot AND user_id = @user",
                        r => r.GetString(0), ("@note", id), ("@slot", photo.Photo.Slot), ("@user", user.Id)));
                    await c.ExecuteAsync("DELETE FROM note_photos WHERE note_id = @note AND slot = @slot AND user_id = @user",
                        ("@note", id), ("@slot", photo.Photo.Slot), ("@user", user.Id));
                    // The old row of the slot is deleted first, so the slot holds one photo when
                    // the new row goes in.
                    await InsertPhotoAsync(c, photos, id, user.Id, photo);
                }
                return old;
            });
        }
        catch
        {
            await photos.DeleteAsync(saved.Select(p => p.Name));
            throw;
        }
        // Kept outside the try on purpose: by now the committed rows name the new photos, and a
        // failure here must not lead to the catch that deletes them.
        await photos.DeleteAsync(replaced);
        return Wire.Ok("The note was saved.");
    }

    private static async Task<IResult> Delete(HttpContext http, long id, Database database, PhotoStore photos)
    {
        var user = http.User();
        var files = await database.WriteAsync(async c =>
        {
            // The names are read while the note still exists. For another user's note the list is
            // simply empty, and the DELETE below, changing no row, raises the refusal.
            var names = await c.QueryAsync("SELECT file_name FROM note_photos WHERE note_id = @note AND user_id = @user",
                r => r.GetString(0), ("@note", id), ("@user", user.Id));
            if (await c.ExecuteAsync("DELETE FROM notes WHERE id = @note AND user_id = @user", ("@note", id), ("@user", user.Id)) == 0)
                throw NoteQueries.Missing(id);
            return names;
        });
        await photos.DeleteAsync(files);
        return Wire.Ok("The note was deleted.");
    }

    /// <summary>Deleting an empty slot succeeds: the editor may ask for it after a photo was picked and dropped.</summary>
    private static async Task<IResult> DeletePhoto(HttpContext http, long id, int number, Database database, PhotoStore photos)
    {
        var user = http.User();
        if (number is not (1 or 2))
            throw ApiProblem.Invalid($"There is no photo slot {number}; a note has the slots 1 and 2.");
        var files = await database.WriteAsync(async c =>
        {
            // Ownership needs its own query here, because finding no photo row could mean either
            // an empty slot or a note that is not the user's.
            if (!await NoteQueries.OwnsAsync(c, id, user.Id)) throw NoteQueries.Missing(id);
            var names = await c.QueryAsync("SELECT file_name FROM note_photos WHERE note_id = @note AND slot = @slot AND user_id = @user",
                r => r.GetString(0), ("@note", id), ("@slot", number), ("@user", user.Id));
            await c.ExecuteAsync("DELETE FROM note_photos WHERE note_id = @note AND slot = @slot AND user_id = @user",
                ("@note", id), ("@slot", number), ("@user", user.Id));
            return names;
        });
        await photos.DeleteAsync(files);
        return Wire.Ok(files.Count > 0 ? "The photo was deleted." : "The slot had no photo.");
    }

    private static async Task<IResult> Photo(HttpContext http, string name, Database database, PhotoStore photos)
    {
        var user = http.User();
        // A name of the wrong form skips the query and ends in the same refusal as an unknown one.
        // The query proves that the photo belongs to the user, which ServeAsync leaves to its
        // caller, and supplies the content type recorded at upload.
        var contentType = PhotoStore.IsServerName(name)
            ? await database.ReadAsync(c => c.FirstAsync("SELECT content_type FROM note_photos WHERE file_name = @name AND user_id = @user",
                r => r.GetString(0), ("@name", name), ("@user", user.Id)))
            : null;
        if (contentType == null)
            throw ApiProblem.NotFound("You have no photo at this address; take photo addresses from GET /api/user-appreciation-notes/{id}.");
        return await photos.ServeAsync(name, contentType);
    }

    /// <summary>
    /// Saves the photos one after another and returns each with its new name, or leaves none of the
    /// finished ones behind.
    /// </summary>
    private static async Task<List<(NotePhoto Photo, string Name)>> SaveAllAsync(PhotoStore photos, NoteForm form)
    {
        var saved = new List<(NotePhoto, string)>();
        try
        {
            foreach (var p in form.Photos) saved.Add((p, await photos.SaveAsync(p)));
        }
        catch
        {
            // A photo enters the list only after its save has returned, so if the second save
            // fails, this deletes the first.
            await photos.DeleteAsync(saved.Select(p => p.Item2));
            throw;
        }
        return saved;
    }

    private static async Task InsertPhotoAsync(System.Data.Common.DbConnection c, PhotoStore photos, long noteId, long userId,
        (NotePhoto Photo, string Name) saved)
    {
        // Uses the caller's connection so that PhotoTable writes the picture in the same
        // transaction as the row below; for PhotoFolder the call does nothing, its file being on
        // disk already.
        await photos.SaveWithinAsync(c, saved.Name, saved.Photo);
        await c.ExecuteAsync("INSERT INTO note_photos (note_id, slot, user_id, file_name, content_type) VALUES (@note, @slot, @user, @name, @type)",
            ("@note", noteId), ("@slot", saved.Photo.Slot), ("@user", userId), ("@name", saved.Name), ("@type", saved.Photo.Kind.ContentType));
    }
}
