using System.Data.Common;
using KagemiServer.Infrastructure;

namespace KagemiServer.Notes;

/// <summary>Note photos in a table of the database, so that server processes on several machines share them without a shared disk.</summary>
internal sealed class PhotoTable(Database database, ServerClock clock) : PhotoStore
{
    /// <summary>
    /// Another process may have saved a photo whose note it has not committed yet; a photo nobody names
    /// is only taken for left over once it is older than any upload can take.
    /// </summary>
    private static readonly long LeftOverAfterMs = (long)TimeSpan.FromHours(1).TotalMilliseconds;

    /// <summary>Only names the photo: it is written with its note's row, which saves a commit of its own per photo.</summary>
    public override Task<string> SaveAsync(NotePhoto photo) => Task.FromResult(NewName(photo));

    public override Task SaveWithinAsync(DbConnection c, string name, NotePhoto photo)
    {
        CheckName(name);
        return c.ExecuteAsync("INSERT INTO photo_files (file_name, content, stored_at) VALUES (@name, @content, @now)",
            ("@name", name), ("@content", photo.Bytes), ("@now", clock.NowMs));
    }

    public override async Task DeleteAsync(IEnumerable<string> names)
    {
        var list = names.ToList();
        list.ForEach(CheckName);
        if (list.Count == 0) return;
        await database.WriteAsync(async c =>
        {
            foreach (var name in list) await c.ExecuteAsync("DELETE FROM photo_files WHERE file_name = @name", ("@name", name));
        });
    }

    public override async Task<IResult> ServeAsync(string name, string contentType)
    {
        CheckName(name);
        var content = await database.ReadAsync(c => c.FirstAsync("SELECT content FROM photo_files WHERE file_name = @name", r => (byte[])r[0], ("@name", name)));
        return content == null
            ? throw new InvalidOperationException($"The photo {name} is named by a note but missing from photo_files.")
            : Results.Bytes(content, contentType);
    }

    public override Task RemoveUnknownAsync(Database database) => database.WriteAsync(c => c.ExecuteAsync("""
        DELETE FROM photo_files WHERE stored_at < @cutoff AND NOT EXISTS (SELECT 1 FROM note_photos p WHERE p.file_name = photo_files.file_name)
        """, ("@cutoff", clock.NowMs - LeftOverAfterMs)));
}
