/*
 * Exercises loading and saving through SaveDataManager, with StoreFixture supplying a directory,
 * known secrets and the list of logged errors. Stores are encrypted JSON in Base64, and a save
 * writes a temporary file that is then renamed over the old one. Failures are logged and not
 * thrown, so the tests read f.Errors beside the file and the values in memory. SetAgree saves by
 * itself, which several tests use to produce a file without calling Save.
 */
using KagemiApp;
using KagemiApp.Audio;

namespace App.Tests.Data;

/// <summary>The file format and failure rules every store shares, shown on the save data store.</summary>
public sealed class JsonFileStoreTests : IDisposable
{
    private const string SaveFile = "save/savedata";
    private readonly StoreFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Saved_file_matches_an_openssl_vector_byte_for_byte()
    {
        var store = SaveDataManager.Instance.Load();
        // The layers are stored in the order BGM, VOICE, SE, so the mute lands in the second
        // config entry and 0.25 in the third. SetAgree comes last because its save must include
        // both changes.
        store.AuduioSettings.SetMute(Layer.VOICE, true);
        store.AuduioSettings.SetVolume(Layer.SE, 0.25f);
        store.SetAgree(true);

        // Made once outside this code:
        //   printf '%s' '{"locale":0,"hasAgreed":true,"audioSettings":{"config":[{"mute":false,"volume":1},{"mute":true,"volume":1},{"mute":false,"volume":0.25}]}}' \
        //     | openssl enc -aes-128-cbc -K 74657374736176650000000000000000 -iv 74657374736176650000000000000000 -base64 -A
        // (the key and IV are "testsave" in ASCII, padded with zeros to 16 bytes).
        const string expected = "gOP8C7mmkXlsCijDfzCo7byye4SyNZwUnmQYrnq8WaDEYmkU9dXT3m8mr1PZCXOFfY9d5GSoVlmbB0OxzooN3ndKj2OPOpocNs9QGseCwnGZ624ctWMjXfdZxpvp+n0deYDZxuT51yIn5P070Te+cRVzEbjBhphJXN2zJgUJ7zC9+qTleW59o3zHltDqmHqP";
        Assert.Equal(expected, File.ReadAllText(f.PathOf(SaveFile)));
        // ReadAllText drops a byte order mark, so the text comparison cannot see one. Base64 takes
        // one byte a character, so the file size reveals any extra bytes.
        Assert.Equal(expected.Length, new FileInfo(f.PathOf(SaveFile)).Length);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void First_start_reads_nothing_writes_nothing_and_leaves_the_directory()
    {
        var store = SaveDataManager.Instance.Load();
        GameDataManager.Instance.Load();

        // Load returns the shared instance itself, which is why calls can be chained on it.
        Assert.Same(SaveDataManager.Instance, store);
        Assert.Equal(i18n.Locale.JA, store.Locale);
        Assert.False(store.HasAgreed);
        Assert.All(store.AuduioSettings.Layer, l => { Assert.False(l.Mute); Assert.Equal(1f, l.VolumeValue); });
        Assert.Equal(3, store.AuduioSettings.Layer.Length);
        Assert.True(Directory.Exists(f.PathOf("save")));
        Assert.True(Directory.Exists(f.PathOf("db")));
        // Loading creates the directories but no files, and a missing file is not an error.
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.PathOf("save")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.PathOf("db")));
        Assert.Empty(f.Errors);
        Assert.False(store.Exist());
    }

    [Fact]
    public void Empty_object_changes_nothing()
    {
        var store = SaveDataManager.Instance;
        // Both values differ from the defaults (false and 1), so a load that reset the store would
        // be noticed. The file SetAgree wrote is then replaced by an empty object.
        store.SetAgree(true);
        store.AuduioSettings.SetVolume(Layer.SE, 0.5f);
        f.WriteStore(SaveFile, StoreFixture.SaveSecret, "{}");

        store.Load();

        Assert.True(store.HasAgreed);
        Assert.Equal(0.5f, store.AuduioSettings.SE.VolumeValue);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Reads_members_by_name_in_any_order_and_skips_unknown_ones()
    {
        f.WriteStore(SaveFile, StoreFixture.SaveSecret,
            """{"unknown":{"deep":[1,2]},"audioSettings":{"extra":true,"config":[{"volume":0.5,"mute":true,"x":1}]},"hasAgreed":true,"locale":0}""");

        var store = SaveDataManager.Instance.Load();

        Assert.True(store.HasAgreed);
        // Config entries are matched by position: the single entry in the file belongs to BGM, the
        // first layer.
        Assert.True(store.AuduioSettings.BGM.Mute);
        Assert.Equal(0.5f, store.AuduioSettings.BGM.VolumeValue);
        // The file named one layer; the other two keep their values and the table keeps its three entries.
        Assert.Equal(3, store.AuduioSettings.Layer.Length);
        Assert.False(store.AuduioSettings.SE.Mute);
        Assert.Equal(1f, store.AuduioSettings.SE.VolumeValue);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Extra_layers_in_the_file_do_not_grow_the_table()
    {
        f.WriteStore(SaveFile, StoreFixture.SaveSecret,
            """{"audioSettings":{"config":[{"volume":0.1},{"volume":0.2},{"volume":0.3},{"volume":0.4}]}}""");

        var settings = SaveDataManager.Instance.Load().AuduioSettings;

        // Four entries go in and the fourth, 0.4, is dropped.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, settings.Layer.Select(l => l.VolumeValue));
    }

    /// <summary>
    /// The cases fail at successive stages: Base64, decryption, JSON parsing, the type of the root
    /// and the type of a member.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "not Base64", "this is *not* base64" },
        { "another secret", StoreFixture.Encrypt("othersec", """{"hasAgreed":true,"locale":0,"audioSettings":{"config":[]}}""") },
        { "not JSON", StoreFixture.Encrypt(StoreFixture.SaveSecret, "{\"hasAgreed\":tru") },
        { "not an object", StoreFixture.Encrypt(StoreFixture.SaveSecret, "[true]") },
        { "wrong member type", StoreFixture.Encrypt(StoreFixture.SaveSecret, """{"hasAgreed":true,"audioSettings":{"config":[{"volume":"loud"}]}}""") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_logs_once_keeps_the_values_and_stays_until_the_next_save(string why, string content)
    {
        f.WriteRaw(SaveFile, content);

        var store = SaveDataManager.Instance.Load();

        Assert.True(f.Errors.Count == 1, $"{why}: expected one error line, got {f.Errors.Count}");
        Assert.Contains("save/savedata", f.Errors[0]);
        // Nothing is half-applied: "wrong member type" has a readable hasAgreed before the bad volume.
        Assert.False(store.HasAgreed);
        // Loading must not repair or delete the unreadable file; its content stays until something
        // is saved.
        Assert.Equal(content, File.ReadAllText(f.PathOf(SaveFile)));

        store.SetAgree(true);
        Assert.True(f.ReadStore(SaveFile, StoreFixture.SaveSecret).GetProperty("hasAgreed").GetBoolean());
    }

    [Fact]
    public void Saving_the_same_state_twice_or_after_a_reload_gives_identical_bytes()
    {
        var store = SaveDataManager.Instance;
        store.AuduioSettings.SetVolume(Layer.SE, 0.3f);
        // One third has no exact short decimal, so it shows whether a float survives being written
        // and read. A lost digit would also change the bytes of the save after the reload.
        store.AuduioSettings.SetVolume(Layer.VOICE, 1f / 3f);
        Assert.True(store.Save());
        var first = File.ReadAllBytes(f.PathOf(SaveFile));
        Assert.True(store.Save());
        Assert.Equal(first, File.ReadAllBytes(f.PathOf(SaveFile)));

        // Without the reset the instance would still hold the volumes, and the check would pass
        // without reading the file.
        StoreFixture.ResetStores();
        var reloaded = SaveDataManager.Instance.Load();
        Assert.Equal(1f / 3f, reloaded.AuduioSettings.VOICE.VolumeValue);
        Assert.True(reloaded.Save());
        Assert.Equal(first, File.ReadAllBytes(f.PathOf(SaveFile)));
    }

    [Fact]
    public void Save_that_fails_before_the_rename_leaves_the_old_file_whole()
    {
        var store = SaveDataManager.Instance;
        store.SetAgree(true);
        var before = File.ReadAllBytes(f.PathOf(SaveFile));
        // The hook is a static member of the closed generic type, so it acts on this store's saves
        // alone. It receives the path of the temporary file and, by throwing, stands in for a
        // failure between writing and renaming.
        JsonFileManager<SaveDataManager>.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp), "the new content should be on disk before the rename");
            throw new IOException("power lost");
        };

        // Does not throw although its save fails; the new value stays in memory while the file
        // keeps the old one.
        store.SetAgree(false);

        Assert.Equal(before, File.ReadAllBytes(f.PathOf(SaveFile)));
        // The directory listing proves that the temporary file was cleaned up after the failure.
        Assert.Equal(new[] { "savedata" }, Directory.GetFiles(f.PathOf("save")).Select(Path.GetFileName));
        Assert.Single(f.Errors);
        Assert.Contains("power lost", f.Errors[0]);

        // The hook must be cleared first, or this save would fail too. No second SetAgree is
        // needed, because the store still holds false from the failed attempt.
        JsonFileManager<SaveDataManager>.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.False(f.ReadStore(SaveFile, StoreFixture.SaveSecret).GetProperty("hasAgreed").GetBoolean());
    }

    [Fact]
    public void Delete_and_Exist_follow_the_file()
    {
        var store = SaveDataManager.Instance;
        Assert.False(store.Exist());
        store.Save();
        Assert.True(store.Exist());
        store.Delete();
        Assert.False(store.Exist());
        // Deleting a file that is already gone is allowed and logs nothing.
        store.Delete();
        Assert.Empty(f.Errors);
    }
}
