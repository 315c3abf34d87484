using System.Data.Common;
using System.Text.RegularExpressions;
using KagemiServer.Infrastructure;

namespace KagemiServer.Notes;

/// <summary>
/// Where note photos are kept, under names the server makes. A photo is saved before the row that
/// names it is committed, or in the same transaction, and deleted only after that row is gone, so a row
/// never names a missing photo; a crash in between leaves at most a photo nobody names, which
/// <see cref="RemoveUnknownAsync"/> clears.
/// </summary>
internal abstract partial class PhotoStore
{
    /// <summary>The folder beside the database (the default), or the database itself, which several processes share.</summary>
    public static PhotoStore Open(ServerOptions options, Database database, ServerClock clock) =>
        options.PhotoStore == ServerOptions.PhotosInDatabase ? new PhotoTable(database, clock) : new PhotoFolder(options.PhotoDirectory);

    /// <summary>Only names of this form are ever looked up, so nothing a client sends can point elsewhere.</summary>
    public static bool IsServerName(string name) => ServerName().IsMatch(name);

    /// <summary>Before the transaction that will name the photo: keeps it durably, or makes ready to; returns its new name.</summary>
    public abstract Task<string> SaveAsync(NotePhoto photo);

    /// <summary>In the transaction that names the photo: a store inside the database writes it here, so that photo and row commit together.</summary>
    public virtual Task SaveWithinAsync(DbConnection c, string name, NotePhoto photo) => Task.CompletedTask;

    public abstract Task DeleteAsync(IEnumerable<string> names);

    /// <summary>The reply with the photo of a name the caller has checked is the user's own.</summary>
    public abstract Task<IResult> ServeAsync(string name, string contentType);

    /// <summary>Removes photos that no note names: left by a crash between saving a photo and committing, or after deleting its row.</summary>
    public abstract Task RemoveUnknownAsync(Database database);

    protected static string NewName(NotePhoto photo) => Secrets.NewToken() + photo.Kind.Extension;

    protected static void CheckName(string name)
    {
        if (!IsServerName(name)) throw new ArgumentException($"\"{name}\" is not a photo name the server made.", nameof(name));
    }

    [GeneratedRegex("^[0-9a-f]{32}\\.(jpg|png)$")]
    private static partial Regex ServerName();
}
