/*
 * Stores each photo as one file, written under a temporary name and then renamed, so that a final
 * name never stands for a half-written picture. Deleting and serving build their paths through
 * PathOf, which throws on a name the server could not have made.
 */
using KagemiServer.Infrastructure;

namespace KagemiServer.Notes;

/// <summary>Note photos as files in a folder of this machine: the embedded server's store.</summary>
internal sealed class PhotoFolder : PhotoStore
{
    private readonly string directory;

    public PhotoFolder(string directory)
    {
        this.directory = directory;
        Directory.CreateDirectory(directory);
    }

    public override async Task<string> SaveAsync(NotePhoto photo)
    {
        var name = NewName(photo);
        var temporary = Path.Combine(directory, name + ".part");
        await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
        {
            await file.WriteAsync(photo.Bytes);
            // Forces the bytes to disk before the rename, since a row naming this photo may be
            // committed right afterwards.
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, PathOf(name));
        return name;
    }

    public override Task DeleteAsync(IEnumerable<string> names)
    {
        // File.Delete ignores a file that is already gone, so repeating a deletion does no harm.
        foreach (var name in names) File.Delete(PathOf(name));
        return Task.CompletedTask;
    }

    public override Task<IResult> ServeAsync(string name, string contentType) => Task.FromResult(Results.File(PathOf(name), contentType));

    public override async Task RemoveUnknownAsync(Database database)
    {
        var known = (await database.ReadAsync(c => c.QueryAsync("SELECT file_name FROM note_photos", r => r.GetString(0)))).ToHashSet(StringComparer.Ordinal);
        // Abandoned ".part" files go too, as no row names them. So would a photo whose row is not
        // yet committed, which is why no upload may be under way.
        foreach (var path in Directory.EnumerateFiles(directory))
            if (!known.Contains(Path.GetFileName(path)))
                File.Delete(path);
    }

    private string PathOf(string name)
    {
        CheckName(name);
        return Path.Combine(directory, name);
    }
}
