namespace Kagemi.Engine;

/// <summary>What a folder holds for the picture picker: its folders and its JPEG and PNG files, by name.</summary>
public sealed record FolderListing(string Folder, IReadOnlyList<string> Folders, IReadOnlyList<string> Pictures, bool Refused)
{
    /// <summary>Reads a folder; one that cannot be read (no right, or gone) comes back empty and refused.</summary>
    public static FolderListing Read(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(folder);
            var entries = dir.EnumerateFileSystemInfos().Where(e => !e.Name.StartsWith('.')).ToList();
            var folders = entries.OfType<DirectoryInfo>().Select(d => d.FullName).Order(StringComparer.Ordinal).ToList();
            var pictures = entries.OfType<FileInfo>().Where(f => PhotoImage.IsPictureName(f.Name))
                .Select(f => f.FullName).Order(StringComparer.Ordinal).ToList();
            return new FolderListing(dir.FullName, folders, pictures, false);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or System.Security.SecurityException)
        {
            return new FolderListing(Path.GetFullPath(folder), [], [], true);
        }
    }
}
