using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Base of the app's stores: one object per store class for the life of the process, written as
/// one JSON document (encrypted where the store asks for it) to one file under the app's storage.
/// </summary>
/// <typeparam name="T">The concrete store, which derives from this class.</typeparam>
public abstract partial class JsonFileManager<T> where T : JsonFileManager<T>
{
    private static T? instance;

    /// <summary>The store. Stores have no public constructor, so this is the only way to get one.</summary>
    public static T Instance => instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    /// <summary>Drops the store object so that a test starts from construction defaults.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>Sub-directory of the storage root.</summary>
    protected virtual string Dir => "dir";

    /// <summary>File name, without extension.</summary>
    protected virtual string File => "file";

    /// <summary>Whether the file should stay out of device backups. Declared for each store; nothing acts on it on the desktop.</summary>
    protected virtual bool NoBackupFlag => true;

    /// <summary>Whether the file holds the JSON encrypted.</summary>
    protected virtual bool Encrypt => false;

    /// <summary>The text the cipher key is folded from; required when <see cref="Encrypt"/> is true.</summary>
    protected virtual string? SecretKey => null;

    /// <summary>
    /// Whether a file that cannot be read is moved aside before anything overwrites it. The user
    /// store sets this: its file holds the device's identity, which a fresh start would replace.
    /// </summary>
    protected virtual bool KeepUnreadableFile => false;

    private static string Path => Platform.PersistentDataPath;

    /// <summary>Writes the persisted fields to the file; false (and an error line in the log) on any failure.</summary>
    public bool Save()
    {
        try
        {
            var path = GetPath();
            var text = StoreJson.Serialize(this);
            if (Encrypt)
            {
                using var cipher = new Rijndael(RequireSecret(), 128);
                text = cipher.Encode(text);
            }
            WriteReplacing(path, text);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save the store \"{Dir}/{File}\": {e.Message} The file on disk is unchanged.");
            return false;
        }
    }

    /// <summary>
    /// Overwrites the persisted fields from the file, if there is one. A file that cannot be read
    /// is logged and leaves the fields as they were; the next save replaces it.
    /// </summary>
    public T Load()
    {
        string path;
        try { path = GetPath(); }
        catch (Exception e)
        {
            Log.Error($"Could not open the store directory \"{Dir}\": {e.Message}");
            return Instance;
        }
        if (!System.IO.File.Exists(path)) return Instance;

        try
        {
            var text = System.IO.File.ReadAllText(path, System.Text.Encoding.UTF8);
            if (Encrypt)
            {
                using var cipher = new Rijndael(RequireSecret(), 128);
                text = cipher.Decode(text);
            }
            StoreJson.Populate(this, text);
        }
        catch (Exception e)
        {
            var keptAs = KeepUnreadableFile ? KeepAside(path) : null;
            var what = keptAs == null
                ? "The store keeps its current values; the next save replaces the file."
                : $"The file was kept as \"{keptAs}\"; the store starts afresh.";
            Log.Error($"Could not read the store \"{Dir}/{File}\": {e.Message} {what}");
        }
        return Instance;
    }

    /// <summary>Removes the file if it exists; failures are ignored.</summary>
    public void Delete()
    {
        try
        {
            var path = GetPath();
            if (System.IO.File.Exists(path)) System.IO.File.Delete(path);
        }
        catch (Exception)
        {
            // Deleting is a courtesy; a file that cannot go stays, and the next save replaces it.
        }
    }

    /// <summary>Whether the file exists; false on any failure.</summary>
    public bool Exist()
    {
        try { return System.IO.File.Exists(GetPath()); }
        catch (Exception) { return false; }
    }

    /// <summary>The file's full path; creates its directory so every store operation leaves it in place.</summary>
    private string GetPath()
    {
        var path = Path + "/" + Dir + "/" + File;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
        return path;
    }

    private string RequireSecret() =>
        string.IsNullOrEmpty(SecretKey)
            ? throw new InvalidOperationException($"{typeof(T).Name} is encrypted but has no secret key; set its secret in appsettings.json.")
            : SecretKey;
}
