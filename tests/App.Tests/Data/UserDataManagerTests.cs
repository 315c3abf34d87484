/*
 * Drives the user store through simulated process starts: a test loads it, changes it, then
 * inspects the decrypted file or loads again through NextStart. The fixture supplies the temporary
 * storage folder and the host's device facts. Field initialisers run before the constructor body,
 * so the fixture exists by the time the static BeforeReplace hook is set, and its Dispose clears
 * the hook. The writes counter goes up when the file is replaced, which lets the tests tell a
 * change held in memory from one that was saved.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using KagemiApp;

namespace App.Tests.Data;

public sealed partial class UserDataManagerTests : IDisposable
{
    private const string UserFile = "save/userdata";
    private readonly StoreFixture f = new();
    private int writes;

    public UserDataManagerTests() => JsonFileManager<UserDataManager>.BeforeReplace = _ => writes++;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The fixed 4 is the version digit and [89ab] the variant digit of a random GUID; upper-case
    /// hex or braces would fail.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex GuidV4();

    private JsonElement File() => f.ReadStore(UserFile, StoreFixture.UserSecret);

    /// <summary>
    /// Drops the in-memory stores but leaves the folder in place, so Load has to rebuild the user
    /// store from what the last save wrote.
    /// </summary>
    private static UserDataManager NextStart()
    {
        StoreFixture.ResetStores();
        return UserDataManager.Instance.Load();
    }

    [Fact]
    public void First_start_makes_the_identity_and_writes_it_in_field_order()
    {
        f.Host.Services.SystemLanguage = "English";
        f.Host.Services.OperatingSystem = "Linux 6.1";
        f.Host.Services.DeviceModel = "Desk";
        f.Host.Services.DeviceName = "kagemi-pc";

        var store = UserDataManager.Instance.Load();

        Assert.Matches(GuidV4(), store.GUID);
        Assert.Equal(("English", "Linux 6.1", "Desk", "kagemi-pc"), (store.Language, store.OS, store.DeviceModel, store.DeviceName));
        Assert.Equal(1, writes);
        var json = File();
        Assert.Equal(
            new[] { "userName", "userCode", "otid", "exhibition", "guid", "language", "os", "deviceModel", "deviceName" },
            json.EnumerateObject().Select(m => m.Name));
        // Compares raw text, so field order, number form and the absence of whitespace in the
        // nested object count too.
        Assert.Equal(
            """{"id":0,"homeId":0,"ornamentId":0,"assetId":0,"startedAt":"","endedAt":""}""",
            json.GetProperty("exhibition").GetRawText());
        Assert.Equal("", json.GetProperty("userName").GetString());
        Assert.Equal(store.GUID, json.GetProperty("guid").GetString());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Second_start_keeps_the_identity_and_the_first_device_facts()
    {
        var first = UserDataManager.Instance.Load().GUID;
        f.Host.Services.SystemLanguage = "ChineseSimplified";
        f.Host.Services.DeviceName = "renamed";

        var again = NextStart();

        Assert.Equal(first, again.GUID);
        // These come from the host as it stood at the first start, before the test changed it; a
        // write count of 1 shows that the second Load saved nothing.
        Assert.Equal("Japanese", again.Language);
        Assert.Equal("test-device", again.DeviceName);
        Assert.Equal(1, writes);
    }

    /// <summary>
    /// The rows break reading at different stages: @@@ fails Base64 decoding, the second row is
    /// encrypted with a secret other than the store's, and the third decrypts well but its JSON
    /// ends after the colon.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "not Base64", "@@@" },
        { "bad padding", StoreFixture.Encrypt("othersec", """{"guid":"kept-elsewhere","userCode":"U1"}""") },
        { "not JSON", StoreFixture.Encrypt(StoreFixture.UserSecret, "{\"guid\":") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_kept_aside_before_a_fresh_identity_replaces_it(string why, string content)
    {
        f.WriteRaw(UserFile, content);

        var store = UserDataManager.Instance.Load();

        var aside = Directory.GetFiles(f.PathOf("save"), "userdata.unreadable-*");
        Assert.True(aside.Length == 1, $"{why}: expected the old file kept aside once");
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));
        Assert.Contains(Path.GetFileName(aside[0]), Assert.Single(f.Errors));
        Assert.Matches(GuidV4(), store.GUID);
        Assert.Equal("", store.UserCode);
        Assert.Equal(store.GUID, File().GetProperty("guid").GetString());
    }

    [Fact]
    public void Nickname_and_user_code_are_saved_only_when_new_and_not_empty()
    {
        var store = UserDataManager.Instance.Load();
        // The first Load has already written the new identity, so the count is cleared to measure
        // the setters alone.
        writes = 0;

        store.SetUserName("");
        store.SetUserCode(null);
        Assert.Equal(0, writes);

        store.SetUserName("影見");
        store.SetUserCode("U-100");
        Assert.Equal(2, writes);
        store.SetUserName("影見");
        store.SetUserCode("U-100");
        store.SetUserName("");
        Assert.Equal(2, writes);

        var json = File();
        Assert.Equal("影見", json.GetProperty("userName").GetString());
        Assert.Equal("U-100", json.GetProperty("userCode").GetString());
        // Tuple parts are evaluated left to right: NextStart replaces the instance first, so the
        // second part reads the reloaded store as well.
        Assert.Equal(("影見", "U-100"), (NextStart().UserName, UserDataManager.Instance.UserCode));
    }

    [Fact]
    public void One_time_id_stays_in_memory_until_another_save()
    {
        var store = UserDataManager.Instance.Load();
        writes = 0;

        store.SetOneTimeId("otid-1");
        Assert.Equal("otid-1", store.OneTimeId);
        Assert.Equal(0, writes);
        Assert.Equal("", File().GetProperty("otid").GetString());

        // Saving the nickname writes the whole store, which carries the pending otid into the
        // file.
        store.SetUserName("new name");
        Assert.Equal(("new name", "otid-1"), (File().GetProperty("userName").GetString(), File().GetProperty("otid").GetString()));
    }

    [Fact]
    public void Exhibition_saves_the_whole_user_store()
    {
        var store = UserDataManager.Instance.Load();
        store.Exhibition.Id = 12;
        store.Exhibition.AssetId = 1012;
        store.Exhibition.StartedAt = "2025-04-01";
        store.Exhibition.EndedAt = "2025-05-06";

        Assert.True(store.Exhibition.Save());

        var exhibition = NextStart().Exhibition;
        Assert.Equal((12, 1012, "2025-04-01", "2025-05-06", 0, 0),
            (exhibition.Id, exhibition.AssetId, exhibition.StartedAt, exhibition.EndedAt, exhibition.HomeId, exhibition.OrnamentId));
    }

    [Fact]
    public void Ids_written_by_hand_into_the_file_are_read()
    {
        // The JSON has a guid but lacks the device facts and four of the six exhibition fields;
        // Load accepts it and, with the count at 0, writes nothing back.
        f.WriteStore(UserFile, StoreFixture.UserSecret,
            """{"guid":"00000000-0000-4000-8000-000000000000","exhibition":{"homeId":3,"ornamentId":7}}""");

        var store = UserDataManager.Instance.Load();

        Assert.Equal((3, 7), (store.Exhibition.HomeId, store.Exhibition.OrnamentId));
        Assert.Equal("00000000-0000-4000-8000-000000000000", store.GUID);
        Assert.Equal(0, writes);
    }
}
