using System.Globalization;
using System.Text;

namespace KagemiApp;

public abstract partial class JsonFileManager<T>
{
    private static readonly UTF8Encoding utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Runs after the new content is on disk and before it replaces the old file; tests fail here to play a crash.</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Writes beside the file, forces the bytes to disk, then renames over the old file. A crash at
    /// any point leaves either the old file or the new one whole, never a half-written identity.
    /// </summary>
    private static void WriteReplacing(string path, string text)
    {
        var temp = path + ".saving";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(utf8NoBom.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            System.IO.File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves an unreadable file to a name of its own; returns that name, or null when it could not be moved.</summary>
    private string? KeepAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var aside = $"{path}.unreadable-{stamp}";
            for (var n = 2; System.IO.File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
            System.IO.File.Move(path, aside);
            return System.IO.Path.GetFileName(aside);
        }
        catch (Exception e)
        {
            Kagemi.Engine.Log.Error($"Could not keep the unreadable store \"{Dir}/{File}\" aside: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { System.IO.File.Delete(path); }
        catch (Exception) { /* a stale temporary file is overwritten by the next save */ }
    }
}
