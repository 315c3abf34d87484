using System.Text.RegularExpressions;
using KagemiServer.Infrastructure;

namespace KagemiServer.Notes;

/// <summary>
/// Note photos on disk, under names the server makes. Only names of that form are ever turned into
/// paths, so nothing a client sends can point outside the folder.
/// </summary>
internal sealed partial class PhotoFolder
{
    private readonly string directory;

    public PhotoFolder(string directory)
    {
        this.directory = directory;
        Directory.CreateDirectory(directory);
    }

    public static bool IsServerName(string name) => ServerName().IsMatch(name);

    /// <summary>Writes the photo to the disk before its row is committed; returns its new name.</summary>
    public string Save(NotePhoto photo)
    {
        var name = Secrets.NewToken() + photo.Kind.Extension;
        var temporary = Path.Combine(directory, name + ".part");
        using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
        {
            file.Write(photo.Bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, PathOf(name));
        return name;
    }

    public string PathOf(string name) =>
        IsServerName(name) ? Path.Combine(directory, name) : throw new ArgumentException($"\"{name}\" is not a photo name the server made.", nameof(name));

    public void Delete(IEnumerable<string> names)
    {
        foreach (var name in names) File.Delete(PathOf(name));
    }

    /// <summary>Removes files that no note refers to: left by a crash between writing a file and committing or after deleting its row.</summary>
    public void RemoveUnknown(Database database)
    {
        var known = database.Read(c => c.Query("SELECT file_name FROM note_photos", r => r.GetString(0))).ToHashSet(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(directory))
            if (!known.Contains(Path.GetFileName(path)))
                File.Delete(path);
    }

    [GeneratedRegex("^[0-9a-f]{32}\\.(jpg|png)$")]
    private static partial Regex ServerName();
}
