/*
 * Checks the catalog of the shared build against what the app loads from it. The list of expected
 * addresses is put together from a fixed set for each sword, the home artwork and the files that
 * each sword's tour names, and is then compared with the catalog as a whole. Each asset is fetched
 * through the catalog and its bundle, so a wrong bundle or entry name fails as well as wrong
 * content. The other tests hold bundle names to their groups and scene parameters to their fields
 * and ranges.
 */
using System.Text.Json;
using KagemiContent.Audio;
using KagemiContent.Imaging;

namespace KagemiContent.Tests;

[Collection(BuiltContent.Collection)]
public class CatalogTests(BuiltContent content)
{
    /// <summary>What the pages and the viewer load for one sword, with the kind each expects.</summary>
    public static (string Address, string Type)[] SwordAddresses(int id) =>
    [
        ($"{id}/Model/model", "model"),
        ($"{id}/Param/lightparameter", "text"),
        ($"{id}/Param/KagemiVolumeProfile", "postprocess"),
        ($"{id}/Param/reflectionparameter", "text"),
        ($"{id}/Param/backgroundparameter", "text"),
        ($"{id}/Components/dataset", "text"),
        ($"{id}/Free/freemodedataset", "text"),
        ($"{id}/Free/name", "picture"),
        ($"{id}/Free/cellar", "picture"),
        ($"{id}/App/catalog", "picture"),
        ($"{id}/App/info", "picture"),
        ($"{id}/App/home", "picture"),
        ($"{id}/App/home_oot", "picture"),
        ($"{id}/Navi/i18n/ja/dataset", "text"),
    ];

    [Fact]
    public void Every_address_the_app_loads_is_listed_with_its_kind_and_an_entry_of_that_kind()
    {
        // 14 addresses for each of the two swords and 5 of the home artwork make 33, before the
        // tours add theirs.
        var expected = BuiltContent.Swords.SelectMany(SwordAddresses).Concat(
        [
            ("Home/0/layout", "text"), ("Home/0/background", "picture"), ("Home/0/frame_top", "picture"),
            ("Home/0/frame_bottom", "picture"), ("Home/1/ornament", "picture"),
        ]).Select(e => (Address: e.Item1, Type: e.Item2)).ToList();
        // The tour's own data set names its pictures and sounds, so the expected list grows by two
        // addresses for each node, relative to the folder of the data set.
        foreach (var id in BuiltContent.Swords)
        {
            using var tour = JsonDocument.Parse(content.Asset($"{id}/Navi/i18n/ja/dataset"));
            foreach (var node in tour.RootElement.GetProperty("masterData").EnumerateArray())
            {
                var view = node.GetProperty("view");
                expected.Add(($"{id}/Navi/i18n/ja/{view.GetProperty("image").GetString()}", "picture"));
                expected.Add(($"{id}/Navi/i18n/ja/{view.GetProperty("audio").GetString()}", "audio"));
            }
        }

        // Both lists are sorted and compared whole: a missing address, one too many or one listed
        // twice fails.
        Assert.Equal(expected.Select(e => e.Address).Order(StringComparer.Ordinal), content.Addresses.Order(StringComparer.Ordinal));
        foreach (var (address, type) in expected)
        {
            Assert.Equal(type, content.TypeOf(address));
            var data = content.Asset(address);
            switch (type)
            {
                case "picture":
                    // These four bytes open the signature of every PNG file; the size is then read
                    // from the data itself.
                    Assert.Equal(new byte[] { 137, 80, 78, 71 }, data[..4]);
                    var (w, h) = PngCodec.Size(data);
                    Assert.True(w > 0 && h > 0, address);
                    break;
                case "audio":
                    var (rate, channels, bits, samples) = WavFile.Read(data);
                    Assert.Contains(rate, new[] { 22050, 44100 });
                    Assert.Equal((1, 16), (channels, bits));
                    // The sound has one channel, so samples divided by rate is its length in
                    // seconds: at 22050 Hz it needs more than 11025 samples.
                    Assert.True(samples.Length > rate / 2, $"{address} is shorter than half a second");
                    break;
                case "model":
                    // A binary glTF file starts with these four letters.
                    Assert.Equal("glTF"u8.ToArray(), data[..4]);
                    break;
                default:
                    // The kinds "text" and "postprocess" both end here: each must be JSON with an
                    // object at its root.
                    using (var doc = JsonDocument.Parse(data)) Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
                    break;
            }
        }
    }

    [Fact]
    public void Assets_are_grouped_in_bundles_that_the_release_filters_name()
    {
        foreach (var a in content.Catalog.GetProperty("assets").EnumerateArray())
        {
            var address = a.GetProperty("address").GetString()!;
            var bundle = a.GetProperty("bundle").GetString()!;
            // For a sword the group is the second part of the address in lower case:
            // 1001/Free/name belongs to "free", as in the bundle free_1001. Home addresses are
            // told apart first, because their second part is a number: Home/0/layout would
            // otherwise give "0".
            var group = address.StartsWith("Home/", StringComparison.Ordinal) ? "home" : address.Split('/')[1].ToLowerInvariant();
            Assert.StartsWith(group + "_", bundle);
        }
    }

    [Fact]
    public void The_scene_parameter_files_hold_the_fields_the_viewer_reads()
    {
        foreach (var id in BuiltContent.Swords)
        {
            using var lights = JsonDocument.Parse(content.Asset($"{id}/Param/lightparameter"));
            var list = lights.RootElement.GetProperty("lightParameters").EnumerateArray().ToList();
            Assert.Contains(list, l => l.GetProperty("path").GetString() == "TouchMoveLight" && l.GetProperty("type").GetInt32() == 2);
            foreach (var l in list)
            {
                Assert.InRange(l.GetProperty("type").GetInt32(), 0, 4);
                // Each colour channel has to be present and lie between 0 and 1; a missing one
                // makes GetProperty throw.
                foreach (var c in "rgba") Assert.InRange(l.GetProperty("color").GetProperty(c.ToString()).GetDouble(), 0, 1);
                // The value is not compared with anything: reading it is the check, as GetDouble
                // throws when the member is no number.
                foreach (var c in "xyz") l.GetProperty("rotation").GetProperty(c.ToString()).GetDouble();
            }
            using var probe = JsonDocument.Parse(content.Asset($"{id}/Param/reflectionparameter"));
            // TryGetInt32 is false for a number with a fraction, such as 1.5, so the importance
            // must be written as a whole number.
            Assert.True(probe.RootElement.GetProperty("importance").TryGetInt32(out _));
            using var bg = JsonDocument.Parse(content.Asset($"{id}/Param/backgroundparameter"));
            Assert.Equal(90, bg.RootElement.GetProperty("rotationFront").GetProperty("x").GetDouble());
            using var profile = JsonDocument.Parse(content.Asset($"{id}/Param/KagemiVolumeProfile"));
            foreach (var section in new[] { "bloom", "colorGrading", "vignette", "ambientOcclusion" })
                Assert.Equal(JsonValueKind.Object, profile.RootElement.GetProperty(section).ValueKind);
        }
        using var layout = JsonDocument.Parse(content.Asset("Home/0/layout"));
        // Only x is looked at in each of these members.
        foreach (var member in new[] { "backgroundPosition", "ornamentPosition", "assetOffset" })
            Assert.Equal(JsonValueKind.Number, layout.RootElement.GetProperty(member).GetProperty("x").ValueKind);
    }
}
