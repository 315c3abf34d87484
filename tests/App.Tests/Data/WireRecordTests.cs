/*
 * Pins down the JSON contract between the app's request and reply records and WireJson. Requests
 * are written and compared as exact text or as an ordered list of property names, while replies
 * are read from hand-written JSON with keys missing, null or unknown. The last tests cover the
 * copies made between a list entry, a detail record and a cached one; they walk the public fields
 * by reflection through Filled, AssertSameFields and StringFields, so a newly added int or string
 * field is checked without editing them.
 */
using System.Reflection;
using System.Text.Json;
using KagemiApp.Networking;

namespace App.Tests.Data;

public class WireRecordTests
{
    [Fact]
    public void Requests_carry_every_field_in_order_as_compact_json()
    {
        var login = new Login.Request { user_code = "U-1", otid = "ot", language = null!, os = "Linux 6.1", terminal = "kagemi-pc/Desk" };
        Assert.Equal("""{"user_code":"U-1","otid":"ot","language":"","os":"Linux 6.1","terminal":"kagemi-pc/Desk"}""", WireJson.Write(login));

        var nickname = new UsersUserCode.Request { birthday = "19800101", language = 1, nickname = "影見 \"刀\"" };
        Assert.Equal("""{"birthday":"19800101","language":1,"nickname":"影見 \"刀\""}""", WireJson.Write(nickname));

        Assert.Equal("""{"user_code":"","data_linkage_password":""}""", WireJson.Write(new UserDataLinkageConfirm.Request()));
        Assert.Equal("""{"master_sword_id":0}""", WireJson.Write(new UserNavigationModeLogs.Request()));
        Assert.Equal("""{"step":7}""", WireJson.Write(new UserNavigationModeLogsStep.Request { step = 7 }));
    }

    [Fact]
    public void Requests_without_fields_are_two_characters()
    {
        Assert.Equal("{}", WireJson.Write(new Users.Request()));
        Assert.Equal("{}", WireJson.Write(new OneTimeId.Request()));
        Assert.Equal("{}", WireJson.Write(new UserDataLinkage.Request()));
        Assert.Equal("{}", WireJson.Write(new UserSwordsFavored.Request()));
    }

    [Fact]
    public void Extended_records_write_their_base_fields_first()
    {
        using var sword = JsonDocument.Parse(WireJson.Write(new MasterSwordWithDetail()));
        // The first five names belong to MasterSword and the other ten to the derived record.
        // Assert.Equal compares the sequences in order, so a derived field written ahead of its
        // base fields fails.
        Assert.Equal(
            new[] { "id", "asset_id", "order_number", "name", "furigana", "user_sword_id", "collection_location_name", "collection_location_url",
                    "specified_information", "age", "legal_amount", "exhibition_period", "commentary", "started_at", "ended_at" },
            sword.RootElement.EnumerateObject().Select(m => m.Name));

        using var note = JsonDocument.Parse(WireJson.Write(new UserAppreciationNoteWithDetail()));
        Assert.Equal(
            new[] { "id", "master_sword_id", "title", "created", "order_number", "name", "body", "image1_url", "image2_url" },
            note.RootElement.EnumerateObject().Select(m => m.Name));

        using var result = JsonDocument.Parse(WireJson.Write(new UserNavigationModeLogs.Result()));
        Assert.Equal(new[] { "message", "id", "master_sword_id", "step" }, result.RootElement.EnumerateObject().Select(m => m.Name));
    }

    [Fact]
    public void Replies_skip_unknown_keys_and_leave_missing_ones_empty()
    {
        // One reply with several kinds of gap: "extra" is an unknown nested value to skip, null
        // for an int reads as 0, null for a string reads as "", and "Furigana" does not match
        // furigana because names are case-sensitive. The absent started_at also ends up as "".
        var reply = WireJson.Read<UsersMe.Response>("""
            {"result_status":0,"server_time":"now","result":{"message":"ok","extra":{"a":[1,{"b":null}]},
             "user_sword":{"id":3,"master_sword":{"id":8,"name":"太刀","user_sword_id":null,"commentary":null,"Furigana":"wrong case"}}}}
            """);

        var sword = reply.result!.user_sword!.master_sword!;
        Assert.Equal((3, 8, "太刀"), (reply.result.user_sword.id, sword.id, sword.name));
        Assert.Equal(0, sword.user_sword_id);
        Assert.Equal("", sword.commentary);
        Assert.Equal("", sword.furigana);
        Assert.Equal("", sword.started_at);
    }

    [Fact]
    public void Missing_records_and_lists_read_as_none()
    {
        // Strings fall back to "", but a missing record or a null list stays null, so readers must
        // test result and the lists before using them.
        var me = WireJson.Read<UsersMe.Response>("""{"result_status":101}""");
        Assert.Equal(101, me.result_status);
        Assert.Null(me.result);

        var swords = WireJson.Read<MasterSwords.Response>("""{"result_status":0,"result":{"message":"","master_swords":null}}""");
        Assert.Null(swords.result!.master_swords);

        var notes = WireJson.Read<UserAppreciationNotes.Response>("""{"result":{"user_appreciation_notes":[{"id":1,"title":"t"},{"id":2}],"max":50}}""");
        Assert.Equal(new[] { 1, 2 }, notes.result!.user_appreciation_notes!.Select(n => n.id));
        Assert.Equal("", notes.result.user_appreciation_notes![1].title);
    }

    [Fact]
    public void Shared_records_sit_directly_in_the_result()
    {
        // The result is the sword record itself, with no wrapper object around it, so message has
        // no field to land in and is dropped.
        var detail = WireJson.Read<MasterSwordsWithDetail.Response>("""{"result_status":0,"result":{"id":4,"started_at":"2025-04-01","message":"ignored"}}""");
        Assert.Equal((4, "2025-04-01"), (detail.result!.id, detail.result.started_at));

        var vault = WireJson.Read<UserPurchaseBenefits.Response>(
            """{"result_status":0,"result":{"message":"","user_purchase_benefits":[{"id":2,"master_purchase_benefit":{"id":20,"content_type":2,"content_url":"http://x/v.mp4"}}]}}""");
        var item = Assert.Single(vault.result!.user_purchase_benefits!);
        Assert.Equal((2, 20, 2, "http://x/v.mp4", ""), (item.id, item.master_purchase_benefit!.id, item.master_purchase_benefit.content_type, item.master_purchase_benefit.content_url, item.master_purchase_benefit.name));
    }

    /// <summary>
    /// The rows are text that is not JSON, valid JSON that holds no object, and an object whose
    /// result_status is a string where a number is expected. ThrowsAny also accepts types derived
    /// from JsonException.
    /// </summary>
    [Theory]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("null")]
    [InlineData("""{"result_status":"OK"}""")]
    public void Reply_that_is_not_an_envelope_is_an_error(string text)
    {
        Assert.ThrowsAny<JsonException>(() => WireJson.Read<Login.Response>(text));
    }

    [Fact]
    public void Detail_record_seeded_from_a_list_entry_has_empty_details()
    {
        var entry = new MasterSword { id = 1, asset_id = 1001, order_number = 3, name = "太刀", furigana = "たち" };
        var seeded = new MasterSwordWithDetail(entry);

        Assert.Equal((1, 1001, 3, "太刀", "たち"), (seeded.id, seeded.asset_id, seeded.order_number, seeded.name, seeded.furigana));
        Assert.Equal(0, seeded.user_sword_id);
        // GetFields returns inherited fields too; the DeclaringType filter leaves out name and
        // furigana, which the constructor filled from the entry.
        Assert.All(StringFields(typeof(MasterSwordWithDetail)).Where(fi => fi.DeclaringType == typeof(MasterSwordWithDetail)),
            fi => Assert.Equal("", fi.GetValue(seeded)));

        var note = new UserAppreciationNoteWithDetail(new UserAppreciationNote { id = 6, master_sword_id = 1, title = "鑑賞", created = "2025-04-01" });
        Assert.Equal((6, 1, "鑑賞", "2025-04-01", 0, "", ""), (note.id, note.master_sword_id, note.title, note.created, note.order_number, note.body, note.image1_url));
    }

    [Fact]
    public void CopyTo_copies_every_field_into_the_existing_record()
    {
        var sword = Filled<MasterSwordWithDetail>();
        var held = new MasterSwordWithDetail();
        // The target is an existing object, so code that already holds a reference to it sees the
        // new values.
        sword.CopyTo(held);
        AssertSameFields(sword, held);

        var note = Filled<UserAppreciationNoteWithDetail>();
        var cached = new UserAppreciationNoteWithDetail();
        note.CopyTo(cached);
        AssertSameFields(note, cached);
    }

    // Every field gets its own value, so a field that CopyTo forgets shows up as a mismatch.
    private static T Filled<T>() where T : new()
    {
        var record = new T();
        // Counting from 100 keeps the values away from the defaults 0 and "". An int field may get
        // 100 and the string after it "value 101", so a field left out of the copy cannot match by
        // chance.
        var n = 100;
        // Handles int and string fields; SetValue would throw on a field of another type.
        foreach (var fi in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            fi.SetValue(record, fi.FieldType == typeof(int) ? n++ : (object)$"value {n++}");
        return record;
    }

    private static void AssertSameFields<T>(T expected, T actual)
    {
        foreach (var fi in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(Equals(fi.GetValue(expected), fi.GetValue(actual)), $"{fi.Name} was not copied");
    }

    private static IEnumerable<FieldInfo> StringFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(fi => fi.FieldType == typeof(string));
}
